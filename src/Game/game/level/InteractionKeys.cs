using Nightward.Engine;

namespace Nightward.Game.Level;

/// <summary>
/// The live interaction buttons on the desktop: placed after the frame's updates, and pressed with E (a click on the
/// button works as on any button). E uses the button the player looks at, never one only showing its circle.
/// The same step lets props go on without a window that could not load.
/// </summary>
public static class InteractionKeys
{
    public const string SystemName = "interaction buttons";
    public const KeyCode UseKey = KeyCode.E;

    /// <summary>Adds the step to the running engine once.</summary>
    public static void Register()
    {
        EngineHost engine = EngineHost.Current;
        if (engine == null || engine.HasSystem(SystemName))
            return;
        engine.AddSystem(FramePhase.LateUpdate, SystemName, Update);
    }

    public static void Update()
    {
        PickupKeys.Poll();
        var ctrl = PropsCtrl.Instance;
        if (ctrl.interList.Count == 0)
            return;
        Viewer? viewer = LookPoint.CurrentViewer();
        UIInteractionNode[] live = ctrl.interList.ToArray();
        Transform hud = Nightward.Framework.UI.UICommpont.UICanvas?.transform;
        // A window that holds the battle (bag, item view, code pad) covers the buttons: they neither show nor take E.
        bool held = Nightward.Game.Battle.BattleController.Instance.pauseList?.Count > 0;
        foreach (UIInteractionNode node in live)
        {
            if (node == null)
                continue;
            node.gameObject.SetActive(!held);
            if (!held)
                node.UpdateNode(hud, viewer);
        }

        // Of several buttons in the view cone, E takes the one nearest the centre of the view, and only that one
        // shows the key: the player sees which item E takes.
        UIInteractionNode aimed = held ? null : Aimed(live, viewer);
        foreach (UIInteractionNode node in live)
            node?.ShowKey(ReferenceEquals(node, aimed));
        if (aimed == null || !Input.GetKeyDown(UseKey))
            return;
        aimed.Press();
    }

    /// <summary>The live, pressable button nearest the view's centre; none when no button is.</summary>
    public static UIInteractionNode Aimed(IEnumerable<UIInteractionNode> live, Viewer? viewer) =>
        live.Where(n => n != null && n.lookPoint != null && !n.lookPoint.onCircle && n.interactable)
            .OrderBy(n => viewer == null ? 0f : Vector3Ext.Angle(n.lookPoint.position - viewer.Value.cameraPosition, viewer.Value.cameraForward))
            .FirstOrDefault();
}
