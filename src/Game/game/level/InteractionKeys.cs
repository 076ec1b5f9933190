using Nightward.Engine;
using Nightward.Framework.Core;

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

    /// <summary>The key's label on every button, made once.</summary>
    public static readonly string UseKeyLabel = UseKey.ToString();

    /// <summary>Adds the step to the running engine once.</summary>
    public static void Register()
    {
        EngineHost engine = EngineHost.Current;
        if (engine == null || engine.HasSystem(SystemName))
            return;
        engine.AddSystem(FramePhase.LateUpdate, SystemName, Update);
    }

    // The buttons walked this frame: a press may add or remove buttons while they are walked.
    private sealed class LiveButtons
    {
        public readonly List<UIInteractionNode> nodes = new();
        public Transform layer;
        public int keyTakenFrame = -1;
    }

    /// <summary>
    /// This frame's E has done something else already (it let the player out of a hiding place): no button takes it,
    /// though the out point faces one.
    /// </summary>
    public static void KeyTaken() => GameSession.Of<LiveButtons>().keyTakenFrame = Time.frameCount;

    /// <summary>
    /// The HUD's own layer for the buttons. Inside the HUD they draw under every window and popup opened over it;
    /// at the canvas root they drew over the speed run's question and the result window.
    /// </summary>
    public static void SetLayer(Transform layer) => GameSession.Of<LiveButtons>().layer = layer;

    /// <summary>The parent the buttons are placed under: the HUD's layer while it stands, else the main canvas.</summary>
    public static Transform Layer()
    {
        Transform layer = GameSession.Of<LiveButtons>().layer;
        return layer is not null && layer ? layer : Nightward.Framework.UI.UICommpont.UICanvas?.transform;
    }

    public static void Update()
    {
        PickupKeys.Poll();
        var ctrl = PropsCtrl.Instance;
        if (ctrl.interList.Count == 0)
            return;
        Viewer? viewer = LookPoint.CurrentViewer();
        List<UIInteractionNode> live = GameSession.Of<LiveButtons>().nodes;
        live.Clear();
        live.AddRange(ctrl.interList);
        Transform hud = Layer();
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
        if (aimed == null || !Input.GetKeyDown(UseKey) || GameSession.Of<LiveButtons>().keyTakenFrame == Time.frameCount)
            return;
        aimed.Press();
    }

    /// <summary>The live, pressable button nearest the view's centre; none when no button is.</summary>
    public static UIInteractionNode Aimed(IEnumerable<UIInteractionNode> live, Viewer? viewer) =>
        live.Where(n => n != null && n.lookPoint != null && !n.lookPoint.onCircle && n.interactable)
            .OrderBy(n => viewer == null ? 0f : Vector3Ext.Angle(n.lookPoint.position - viewer.Value.cameraPosition, viewer.Value.cameraForward))
            .FirstOrDefault();
}
