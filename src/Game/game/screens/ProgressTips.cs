using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Players;

namespace Nightward.Game.Screens;

/// <summary>
/// The objective marker: over the current hint target with its distance in metres when it is on screen and in
/// front, else at the left or right screen edge with an arrow. It also says whether the hint button is offered.
/// </summary>
public class ProgressTips : Behaviour
{
    public const float Margin = 15f;
    public const float EdgeInset = 50f;

    // Filled by the scene loader from the prefab.
    public Text progressDistance = null!;
    public Image zhishi = null!;
    public RectTransform bg = null!;
    public bool _showTips = true;
    public bool _showTipsButton = true;
    public bool simulation;

    /// <summary>Where the target is on the HUD canvas; the camera conversion unless a test says otherwise.</summary>
    [NonSerialized] public Func<Camera, Vector3, Vector2> toScreen = (cam, p) => UIController.Instance.Convert3DToUI(cam, p);

    [NonSerialized] public bool edgeMode;

    public float width => RootCanvas.Instance ? RootCanvas.Instance.Width : 1920f;

    public float safeWidth => (RootCanvas.Instance ? RootCanvas.Instance.SafeWidth : 1920f) - (simulation ? 200f : 0f);

    public float liuhaiOffset => (width - safeWidth) * 0.5f;

    public bool showTips => _showTips && ShowTipsService.Instance.isActive;

    public bool showTipsButton => _showTipsButton && !ProgressCtrl.Instance.isComplete && !showTips;

    protected override void Start()
    {
        EventCenter.Register<uint, string, IEventCallback>(Player.EventSenderKey, OnEvent);
        gameObject.SetActive(false);
    }

    protected override void OnDestroy() => EventCenter.UnRegister<uint, string, IEventCallback>(Player.EventSenderKey, OnEvent);

    private void OnEvent(uint id, string text, IEventCallback callback)
    {
        switch (id)
        {
            case 3000: _showTips = false; break;
            case 3001: _showTips = true; break;
            case 3002: _showTipsButton = false; break;
            case 3003: _showTipsButton = true; break;
        }
    }

    public void Refresh(Action<bool> callback)
    {
        Progress? target = ProgressCtrl.Instance.currentProgress;
        Player? player = PlayerCtrl.Instance.player;
        if (target == null || !player)
        {
            gameObject.SetActive(false);
            callback?.Invoke(showTipsButton);
            return;
        }

        Vector3 pos = target.GetPos();
        Vector3 at = player.transform.position;
        float d = Vector3.Distance(pos, at);
        // Within reach the prop's own button takes over; while it does not show (the valve on the boiler's far
        // side, a shelf behind the player) the marker stays, or a paid hint showed nothing at all.
        bool active = showTips && (d > player.circleDistance || !ButtonShows(target.target));
        callback?.Invoke(false);
        gameObject.SetActive(active);
        if (!active)
            return;
        Lead(at, pos, NodeDoor(target));
        Vector3 to = aimPoint - at;
        float facing = Vector3.Dot(to, player.transform.forward);
        Vector2 screen = toScreen(player.evCamera ?? player.playerCamera, aimPoint);
        float side = Vector3.Dot(to, player.transform.right);
        Place(screen, facing, side, wayLength);
    }

    // Every frame while the hint stands: a plain pass over the live buttons.
    private static bool ButtonShows(IProgressObject? target)
    {
        if (target is not PropsBase prop)
            return true;
        List<UIInteractionNode> live = PropsCtrl.Instance.interList;
        for (int i = 0; i < live.Count; i++)
        {
            UIInteractionNode node = live[i];
            if (node != null && node.lookPoint != null && ReferenceEquals(node.lookPoint.props, prop) && node.gameObject.activeInHierarchy
                && !node.lookPoint.onCircle)
                return true;
        }
        return false;
    }

    /// <summary>Where the marker points: the target, or the next corner of the walk to it while a wall is between.</summary>
    [NonSerialized] public Vector3 aimPoint;

    /// <summary>True while the marker points at a corner of the way rather than at the target.</summary>
    [NonSerialized] public bool leading;

    /// <summary>The length of the walk to the target (straight when no way is known), m.</summary>
    [NonSerialized] public float wayLength;

    // A corner nearer than this is as good as reached: the next one is shown, or the marker would flick about it.
    public const float CornerReached = 0.6f;

    // Corners lie on the floor; the marker is put about a hand's height above, where a doorway is seen.
    public const float CornerHeight = 1.2f;

    // Two turns of the way nearer together than this are taken for the two sides of one doorway, m.
    public const float DoorwayDepth = 2f;

    // The way is asked again only after the player or the target has moved this far.
    public const float Repath = 0.25f;

    private readonly NavMeshPath way = new();
    private readonly NavMeshPath beyond = new();
    private Vector3[] corners = new Vector3[32];
    private Vector3[] spare = new Vector3[32];
    private int cornerCount;
    private Vector3 pathFrom = new(float.NaN), pathTo = new(float.NaN);

    /// <summary>
    /// The door into the target's node (the node's first entry), while it is not the target itself: a room whose
    /// monsters keep to it walks on a mesh of its own, and the way to its insides from outside goes by that door.
    /// </summary>
    internal static Vector3? NodeDoor(Progress target)
    {
        List<Progress>? list = ProgressCtrl.Instance.progressData?.progress;
        if (list == null)
            return null;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] != null && list[i].nodeId == target.nodeId)
                return ReferenceEquals(list[i], target) ? null : list[i].GetPos();
        }
        return null;
    }

    /// <summary>
    /// Points the marker along the walk: a straight arrow at a target behind a partition sends the player into
    /// the wall. With the target in a straight walkable line the target itself; else the next corner or doorway.
    /// A target on a mesh the player's does not reach is led to through <paramref name="door"/>: the walk's
    /// partial way ends wherever the player's mesh comes nearest, which can be the next room's back wall.
    /// </summary>
    public void Lead(Vector3 from, Vector3 target, Vector3? door = null)
    {
        if (!(Vector3.Distance(from, pathFrom) < Repath && Vector3.Distance(target, pathTo) < Repath))
        {
            pathFrom = from;
            pathTo = target;
            cornerCount = 0;
            if (NavMesh.CalculatePath(from, target, NavMesh.AllAreas, way))
            {
                // Only when the door reaches the target where the player cannot: a way cut short by something
                // else (a shut door on the way) is led as before, not back to a node's door long passed.
                if (way.status != NavMeshPathStatus.PathComplete && door is { } d
                    && NavMesh.CalculatePath(d, target, NavMesh.AllAreas, beyond) && beyond.status == NavMeshPathStatus.PathComplete
                    && NavMesh.CalculatePath(from, d, NavMesh.AllAreas, way))
                {
                    cornerCount = Corners(way, 0);
                    cornerCount = Corners(beyond, cornerCount);
                }
                else
                {
                    cornerCount = Corners(way, 0);
                }
            }
        }

        // Off the mesh, or a way of one leg: the target is in a straight line.
        int next = 1;
        while (next < cornerCount - 1 && Vector3.Distance(Flat(corners[next]), Flat(from)) < CornerReached)
            next++;
        leading = next < cornerCount - 1;
        if (!leading)
        {
            aimPoint = target;
            wayLength = Vector3.Distance(from, target);
            return;
        }

        Vector3 corner = corners[next];
        // A doorway turns the way twice, once either side of the opening: the marker sits in the opening itself.
        if (next + 1 < cornerCount && Vector3.Distance(corner, corners[next + 1]) < DoorwayDepth)
            corner = (corner + corners[next + 1]) * 0.5f;
        aimPoint = new Vector3(corner.X, corner.Y + CornerHeight, corner.Z);
        float length = Vector3.Distance(Flat(from), Flat(corner));
        for (int i = next; i < cornerCount - 1; i++)
            length += Vector3.Distance(corners[i], corners[i + 1]);
        wayLength = length + Vector3.Distance(corners[cornerCount - 1], target);
    }

    /// <summary>Adds the path's corners after the first <paramref name="count"/>; the count after.</summary>
    private int Corners(NavMeshPath path, int count)
    {
        int need = count + path.cornerCount;
        if (need > corners.Length)
            Array.Resize(ref corners, need);
        if (count == 0)
            return path.GetCornersNonAlloc(corners);
        if (spare.Length < path.cornerCount)
            spare = new Vector3[path.cornerCount];
        int n = path.GetCornersNonAlloc(spare);
        // The next path starts where the last ended (the door): its first corner is not repeated.
        for (int i = 1; i < n; i++)
            corners[count++] = spare[i];
        return count;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // Within 30 degrees of straight behind (tan 30), the edge the arrow stands at does not change.
    private const float BehindSlope = 0.577f;
    private float edgeSide;

    /// <summary>Puts the marker for a target at <paramref name="screen"/> (HUD units), given how far in front and to the right it lies.</summary>
    public void Place(Vector2 screen, float facing, float side, float distance)
    {
        float bw = bg ? bg.rect.width : 1920f;
        float bh = bg ? bg.rect.height : 1080f;
        float hw = bw * 0.5f - Margin;
        float hh = bh * 0.5f - Margin;
        edgeMode = screen.X <= -hw || screen.X >= hw || screen.Y <= -hh || screen.Y >= hh || facing <= 0f;
        Vector3 local;
        // In front, only above or below the view (the next landing up a stairwell, a wire by the floor): the arrow
        // stands at that edge and points up or down. A side arrow at mid height sent testers turning round.
        bool upOrDown = edgeMode && facing > 0f && MathF.Abs(side) < facing && MathF.Abs(screen.X) < hw;
        if (upOrDown)
        {
            local = new Vector3(screen.X, screen.Y > 0f ? bh * 0.5f - TopBand : -bh * 0.5f + BottomBand, 0f);
        }
        else if (edgeMode)
        {
            // Nearly straight behind, the side flips with each small turn and the arrow jumped from edge to edge:
            // it keeps its edge until the target lies clearly to the other side.
            bool behind = facing < 0f && MathF.Abs(side) < -facing * BehindSlope;
            if (side != 0f && (!behind || edgeSide == 0f))
                edgeSide = MathF.Sign(side);
            local = side == 0f ? Vector3.Zero : new Vector3(edgeSide * (bw * 0.5f - EdgeInset - liuhaiOffset), 0f, 0f);
        }
        else
        {
            local = new Vector3(screen.X, screen.Y, 0f);
            KeepClearOfTheTopBand(ref local, bw, bh);
            if (progressDistance)
                ShowDistance(distance);
        }

        if (zhishi && local != Vector3.Zero)
        {
            // The arrow's right axis points back at the centre.
            Vector3 back = -local;
            zhishi.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(back.Y, back.X));
        }

        if (edgeMode && !upOrDown)
            local.Y += bh * 0.2f;
        transform.localPosition = local;
        if (progressDistance)
            GameUI.SetActive(progressDistance, !edgeMode);
        if (zhishi)
            GameUI.SetActive(zhishi, edgeMode);
    }

    /// <summary>The HUD's top band, from the screen's top: the goal line, the top bar and the alarm.</summary>
    public const float TopBand = 190f;

    /// <summary>The HUD's foot band, from the screen's bottom: the key legend and the caption line over it.</summary>
    public const float BottomBand = 130f;

    /// <summary>The life ring and its figures, at the top left corner: its width and height.</summary>
    public static readonly Vector2 LifeCorner = new(260f, 300f);

    // A target high in the view put the marker and its metres under the goal line's words or on the life ring, where
    // testers read neither: it stays below the band and right of the ring, still on the target's side.
    private static void KeepClearOfTheTopBand(ref Vector3 local, float bw, float bh)
    {
        local.Y = MathF.Min(local.Y, bh * 0.5f - TopBand);
        // Nor under the key legend and the caption line at the foot: a live wire by the floor put it there.
        local.Y = MathF.Max(local.Y, -bh * 0.5f + BottomBand);
        if (local.X < -bw * 0.5f + LifeCorner.X && local.Y > bh * 0.5f - LifeCorner.Y)
            local.X = -bw * 0.5f + LifeCorner.X;
    }

    // The marker moves every frame but its text changes only with the whole metre: the string is built only then.
    private void ShowDistance(float distance)
    {
        Span<char> digits = stackalloc char[16];
        string shown = progressDistance.text;
        if (distance.TryFormat(digits, out int n, "0", CultureInfo.InvariantCulture) && shown != null && shown.Length == n + 1
            && shown[n] == 'M' && digits[..n].SequenceEqual(shown.AsSpan(0, n)))
            return;
        progressDistance.text = distance.ToString("0", CultureInfo.InvariantCulture) + "M";
    }
}

/// <summary>
/// The assassination hint of easy story battles: a panel slides in while a monster that can be assassinated is on
/// screen, stays at least 5 s, and its close button turns it off for good.
/// </summary>
public class AssMonsterTips : Behaviour
{
    public const string ShowKey = "AssTipShow";

    // Filled by the scene loader from the prefab.
    public RectTransform tipObj = null!;
    public UIBtnBase closeBtn = null!;
    public Vector3 startPos;
    public Vector3 endPos;
    public float movetime = 0.3f;
    public float hideTime = 5f;

    [NonSerialized] public Tween? tween;
    [NonSerialized] public bool showTip;
    [NonSerialized] public bool isShow;
    [NonSerialized] public float m_time;
    [NonSerialized] public bool lastState;

    /// <summary>Whether an assassinable monster is on screen; the monster lists and the view camera answer.</summary>
    [NonSerialized] public Func<bool> candidate = AnyOnScreen;

    protected override void Start()
    {
        closeBtn?.AddListener(Close);
        var battle = BattleController.Instance;
        showTip = battle.ctrlProcedure != null
                  && battle.ctrlProcedure.currentMission?.difficulte == MissionDifficulte.Easy
                  && LocalFileMgr.GetInt(ShowKey) == 0
                  && battle.playMode == PlayMode.Story;
        if (!showTip && tipObj)
            tipObj.gameObject.SetActive(false);
    }

    protected override void OnDestroy() => tween?.Kill();

    protected override void Update() => Step(TimeHelper.deltaTimeIgnorePause);

    public void Step(float dt)
    {
        if (!showTip)
            return;
        if (isShow)
        {
            m_time += dt;
            if (!lastState && m_time > hideTime)
                Hide();
        }

        bool now = candidate();
        if (now == lastState)
            return;
        lastState = now;
        if (now)
        {
            m_time = 0f;
            Show();
        }
        else if (m_time > hideTime)
        {
            Hide();
        }
    }

    private static bool AnyOnScreen()
    {
        Player? player = PlayerCtrl.Instance.player;
        Camera? cam = player ? player.evCamera ?? player.playerCamera : null;
        IReadOnlyList<IHudMonster> monsters = HudMonsters.Current();
        if (cam == null || monsters == null)
            return false;
        for (int i = 0; i < monsters.Count; i++)
        {
            IHudMonster m = monsters[i];
            if (m == null || !m.CanBeAssIgnoringDistance())
                continue;
            Vector3 sp = RectTransformUtility.WorldToScreenPoint(cam, m.position);
            float vx = Screen.width > 0 ? sp.X / Screen.width : -1f, vy = Screen.height > 0 ? sp.Y / Screen.height : -1f;
            bool front = Vector3.Dot(m.position - cam.transform.position, cam.transform.forward) > 0f;
            if (front && vx >= 0f && vx <= 1f && vy >= 0f && vy <= 1f)
                return true;
        }

        return false;
    }

    public void Show()
    {
        if (isShow || tipObj == null)
            return;
        tween?.Kill();
        tipObj.anchoredPosition = new Vector2(startPos.X, startPos.Y);
        tipObj.gameObject.SetActive(true);
        tween = tipObj.DOAnchorPos(new Vector2(endPos.X, endPos.Y), movetime).SetUpdate(true).SetId(this);
        isShow = true;
    }

    public void Hide()
    {
        if (tipObj == null)
            return;
        tween?.Kill();
        tipObj.anchoredPosition = new Vector2(endPos.X, endPos.Y);
        RectTransform panel = tipObj;
        tween = tipObj.DOAnchorPos(new Vector2(startPos.X, startPos.Y), movetime).SetUpdate(true).SetId(this)
            .OnComplete(() => panel.gameObject.SetActive(false));
        isShow = false;
        m_time = 0f;
    }

    public void Close()
    {
        showTip = false;
        Hide();
        LocalFileMgr.SetInt(ShowKey, 1);
    }
}
