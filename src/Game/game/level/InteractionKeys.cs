using System.Numerics;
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
        EngineHost? engine = EngineHost.Current;
        if (engine == null || engine.HasSystem(SystemName))
            return;
        engine.AddSystem(FramePhase.LateUpdate, SystemName, Update);
    }

    // The buttons walked this frame: a press may add or remove buttons while they are walked.
    private sealed class LiveButtons
    {
        public readonly List<UIInteractionNode> nodes = new();
        public Transform? layer;
        public int keyTakenFrame = -1;
        public readonly List<UIInteractionNode> tipless = new();
        public readonly List<RectTransform> clear = new();
        // Every frame for every pair of buttons shown: one array for a box's corners.
        public readonly Vector3[] corners = new Vector3[4];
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

    /// <summary>The HUD's lines along the screen's foot that the buttons keep clear of while they show.</summary>
    public static void KeepClearOf(params RectTransform?[] lines)
    {
        List<RectTransform> clear = GameSession.Of<LiveButtons>().clear;
        clear.Clear();
        foreach (RectTransform? line in lines)
            if (line != null && line)
                clear.Add(line);
    }

    public static IReadOnlyList<RectTransform> KeptClear() => GameSession.Of<LiveButtons>().clear;

    /// <summary>The parent the buttons are placed under: the HUD's layer while it stands, else the main canvas.</summary>
    public static Transform? Layer()
    {
        Transform? layer = GameSession.Of<LiveButtons>().layer;
        return layer is not null && layer ? layer : Nightward.Framework.UI.UICommpont.UICanvas?.transform;
    }

    public static void Update()
    {
        PickupKeys.Poll();
        var ctrl = PropsCtrl.Instance;
        // The viewer is looked up only where there are spots: without a battle's player it is a scene search.
        Viewer? viewer = ctrl.interList.Count > 0 || LookPoint.AnySpots ? LookPoint.CurrentViewer() : null;
        LookPoint.WakeNear(viewer);
        if (ctrl.interList.Count == 0)
            return;
        List<UIInteractionNode> live = GameSession.Of<LiveButtons>().nodes;
        live.Clear();
        live.AddRange(ctrl.interList);
        Transform? hud = Layer();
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

        if (!held)
            OneTipPerProp(live, viewer);

        // Of several buttons in the view cone, E takes the one nearest the centre of the view, and only that one
        // shows the key: the player sees which item E takes.
        UIInteractionNode? aimed = held ? null : Aimed(live, viewer);
        ClearAroundAimed(live, aimed);
        foreach (UIInteractionNode node in live)
            node?.ShowKey(ReferenceEquals(node, aimed));
        if (aimed == null || !Input.GetKeyDown(UseKey) || GameSession.Of<LiveButtons>().keyTakenFrame == Time.frameCount)
            return;
        aimed.Press();
    }

    /// <summary>
    /// A prop with several spots (a door's two sides) shows its tip once: on its spot nearest the view's centre.
    /// Each spot wrote the same text, a little apart on the screen.
    /// </summary>
    public static void OneTipPerProp(List<UIInteractionNode> live, Viewer? viewer)
    {
        List<UIInteractionNode> tipless = GameSession.Of<LiveButtons>().tipless;
        tipless.Clear();
        for (int i = 0; i < live.Count; i++)
        {
            UIInteractionNode node = live[i];
            if (node == null || !node.tipShown || node.lookPoint?.props == null)
                continue;
            float angle = ViewAngle(node, viewer);
            for (int j = 0; j < live.Count; j++)
            {
                UIInteractionNode other = live[j];
                if (j == i || other == null || !other.tipShown || !ReferenceEquals(other.lookPoint?.props, node.lookPoint.props))
                    continue;
                float otherAngle = ViewAngle(other, viewer);
                if (otherAngle < angle || (otherAngle == angle && j < i))
                {
                    tipless.Add(node);
                    break;
                }
            }
        }

        foreach (UIInteractionNode node in tipless)
            node.HideTip();
        tipless.Clear();
    }

    /// <summary>How near another button stands to the aimed one, on the HUD, before it is hidden.</summary>
    public const float CrowdWidth = 160f, CrowdHeight = 56f;

    /// <summary>
    /// The buttons standing close around the one E takes are hidden while it is aimed at: a cup beside a certificate
    /// on one trolley drew two hands and two tips over each other, and the player could not tell which item E takes.
    /// Turning toward the other makes it the aimed one.
    /// </summary>
    public static void ClearAroundAimed(List<UIInteractionNode> live, UIInteractionNode? aimed)
    {
        if (aimed != null && aimed.GetComponent<RectTransform>() is { } at)
        {
            Vector2 centre = at.anchoredPosition;
            for (int i = 0; i < live.Count; i++)
            {
                UIInteractionNode node = live[i];
                if (node == null || ReferenceEquals(node, aimed) || node.circleShown || node.shownStyle == InterActiveStyle.None && !node.tipShown)
                    continue;
                if (!ReferenceEquals(node.transform.parent, aimed.transform.parent) || node.GetComponent<RectTransform>() is not { } rect)
                    continue;
                Vector2 d = rect.anchoredPosition - centre;
                // Tips are wider than their buttons: the boiler room door's and the chained cage's, a button and a
                // half apart, were written over each other.
                float width = MathF.Max(CrowdWidth, TipHalfWidth(aimed) + TipHalfWidth(node));
                if (MathF.Abs(d.X) < width && MathF.Abs(d.Y) < CrowdHeight || Covers(node, aimed))
                    node.CloseIcon();
            }
        }

        // Of two others written over each other (the two cups beside the aimed certificate), the one nearer the
        // view's centre keeps its words.
        for (int i = 0; i < live.Count; i++)
        {
            UIInteractionNode a = live[i];
            if (!Worded(a, aimed) || a.GetComponent<RectTransform>() is not { } ra)
                continue;
            for (int j = i + 1; j < live.Count && Worded(a, aimed); j++)
            {
                UIInteractionNode b = live[j];
                if (!Worded(b, aimed) || !ReferenceEquals(a.transform.parent, b.transform.parent) || b.GetComponent<RectTransform>() is not { } rb)
                    continue;
                Vector2 d = ra.anchoredPosition - rb.anchoredPosition;
                if (MathF.Abs(d.X) < TipHalfWidth(a) + TipHalfWidth(b) && MathF.Abs(d.Y) < CrowdHeight || Covers(a, b))
                    (ra.anchoredPosition.LengthSquared() > rb.anchoredPosition.LengthSquared() ? a : b).CloseIcon();
            }
        }
    }

    /// <summary>
    /// Whether the tip of either runs over the other's button or tip on the HUD. A cup's tip a line under the
    /// certificate's was written through the certificate's hand and its E: further apart than the crowd the centres
    /// tell, on the window's own scale.
    /// </summary>
    private static bool Covers(UIInteractionNode a, UIInteractionNode b)
    {
        if (!a.tipShown && !b.tipShown || a.GetComponent<RectTransform>() is not { } ra || b.GetComponent<RectTransform>() is not { } rb)
            return false;
        var buttonA = Box(ra);
        var buttonB = Box(rb);
        var tipA = a.tipShown && a.showTips.GetComponent<RectTransform>() is { } ta ? Box(ta) : (Vector2.Zero, Vector2.Zero);
        var tipB = b.tipShown && b.showTips.GetComponent<RectTransform>() is { } tb ? Box(tb) : (Vector2.Zero, Vector2.Zero);
        return a.tipShown && (Overlap(tipA, buttonB) || b.tipShown && Overlap(tipA, tipB)) || b.tipShown && Overlap(tipB, buttonA);
    }

    private static (Vector2 min, Vector2 max) Box(RectTransform rect)
    {
        Vector3[] corners = GameSession.Of<LiveButtons>().corners;
        rect.GetWorldCorners(corners);
        return (new Vector2(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y)),
            new Vector2(MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y)));
    }

    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    private static bool Worded(UIInteractionNode? node, UIInteractionNode? aimed) =>
        node != null && !ReferenceEquals(node, aimed) && !node.circleShown && node.tipShown;

    private static float TipHalfWidth(UIInteractionNode node) =>
        node.tipShown && node.showTips.GetComponent<RectTransform>() is { } tip ? tip.rect.width / 2f : 0f;

    private static float ViewAngle(UIInteractionNode node, Viewer? viewer) =>
        viewer == null || node.lookPoint == null ? 0f : Vector3Ext.Angle(node.lookPoint.position - viewer.Value.cameraPosition, viewer.Value.cameraForward);

    /// <summary>The live, pressable button nearest the view's centre; none when no button is.</summary>
    public static UIInteractionNode? Aimed(IReadOnlyList<UIInteractionNode> live, Viewer? viewer)
    {
        // Every frame while a button stands: a plain pass, no query, so standing by a prop allocates nothing.
        UIInteractionNode? best = null, pickUp = null;
        float bestAim = 0f, bestView = 0f, pickUpAim = PickUpBesideDoor;
        bool bestRefused = false;
        for (int i = 0; i < live.Count; i++)
        {
            UIInteractionNode n = live[i];
            if (n == null || n.lookPoint == null || n.lookPoint.onCircle || !n.interactable)
                continue;
            float aim = viewer == null ? 0f : n.lookPoint.AimAngle(viewer.Value);
            float view = ViewAngle(n, viewer);
            // A pick-up that would be refused (a full stock) gives way to one that can be taken beside it: a full box
            // of rounds next to a pill took E, and the pill beside it could not be had.
            bool refused = n.lookPoint.interActiveStyle == InterActiveStyle.noPickUp;
            // The first of equals stays, as the ordered query kept it.
            if (best == null || bestRefused && !refused || refused == bestRefused && (aim < bestAim || aim == bestAim && view < bestView))
                (best, bestAim, bestView, bestRefused) = (n, aim, view, refused);
            if (viewer != null && !refused && n.lookPoint.props is InteractiveToBag && aim < pickUpAim)
                (pickUp, pickUpAim) = (n, aim);
        }

        // An open door's leaf stands beside what lies by it: testers aimed a little high at the storage key on its
        // trolley by the operation door, and E shut the door. A pick-up near the aim is what they meant.
        return pickUp != null && best?.lookPoint?.props is NormalDoor { standsOpen: true } ? pickUp : best;
    }

    /// <summary>How far off the aim, in degrees, a pick-up still takes E from an open door's leaf.</summary>
    public const float PickUpBesideDoor = 12f;
}
