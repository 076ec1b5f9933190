using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Players;
using Transform = Nightward.Engine.Transform;

namespace Nightward.Game.Level;

/// <summary>What a look point needs of the player: eye, view camera, body and reach values.</summary>
public readonly record struct Viewer(
    Vector3 eye, Vector3 cameraPosition, Vector3 cameraForward, Vector3 body,
    float interDistance = 5f, float interAngle = 30f, float circleDistance = 3.5f, Camera? camera = null, bool hidden = false);

/// <summary>
/// The spot of a prop the player must look at. While it is visible it tests each frame whether the player faces
/// it, is near and sees it; then it holds an interaction button, whose press uses the prop.
/// </summary>
public class LookPoint : Behaviour
{
    public const int RayMask = unchecked((int)0xff27effe);
    // The wing's walls and doors are on layer 0, which the mask above leaves out: without it a pick-up behind a
    // shut door or a wall offered its button through it.
    public const int SightMask = RayMask | 1;
    public const int HandsLayer = 14;
    public const int MaxLookups = 11;
    public const string NoPropLog = "物品不能为空: ";
    public const float HoldFactor = 1.2f;

    /// <summary>
    /// Within this distance on the floor the spot counts as looked at by the view's heading alone: a player pressed
    /// against a door looks at the door, not down at its handle, which is then below the view.
    /// </summary>
    public const float NearReach = 1f;

    /// <summary>How far either side of the heading a spot within <see cref="NearReach"/> is still looked at.</summary>
    public const float NearAngle = 60f;

    /// <summary>
    /// How far below the view a spot within the circle distance still counts as looked at while the view heads
    /// toward it. The desktop view is 45 degrees high: a standing player who walks up to a key on a bench or a pill
    /// on the floor and looks at it over a level view has it 30-55 degrees below the view's centre.
    /// </summary>
    public const float BelowAngle = 60f;

    /// <summary>
    /// How far from a small pick-up's spot the view may pass and still be on it: the crosshair on the key beside a
    /// door's leaf lies on both, and the leaf took E.
    /// </summary>
    public const float PickRadius = 0.12f;

    /// <summary>The viewer stood within <see cref="NearReach"/> of the prop at the last test.</summary>
    public bool nearBy;

    /// <summary>The prop was within the viewer's circle distance at the last test: the spot stays awake off screen.</summary>
    public bool inReach;

    /// <summary>
    /// The prop was within the viewer's view distance at the last test: it stays awake off screen, so a pill that
    /// drops below a level view on the way in still answers once in reach.
    /// </summary>
    public bool nearView;

    /// <summary>The view's cone met the prop's shape at the last test, wherever on it the spot sits.</summary>
    public bool looked;

    /// <summary>How far the eye was from the nearest point of the prop's shape at the last test.</summary>
    public float reachDistance = 10;

    public bool inCamera;
    public bool isForward;
    public bool forwardShow;
    private PropsBase? _props;
    private int getCount;
    public float interactiveDistance = 10;
    public bool isCircle = true;
    public bool needCircle = true;
    public event Action<bool>? OnInteractiveLookPoint;
    public UIInteractionNode? uiNode;
    public bool isCreatInterUI;
    public int interactiveCount;
    public bool interactiveProps = true;
    private bool loggedNoProp;

    /// <summary>The player as the look points see it; none when there is no player. Replaced by tests.</summary>
    public static Func<Viewer?> CurrentViewer
    {
        get => GameSession.Of<ViewerSource>().get;
        set => GameSession.Of<ViewerSource>().get = value ?? (() => null);
    }

    private sealed class ViewerSource
    {
        public Func<Viewer?> get;
        private Player? tagged;
        private int taggedFrame = -1;

        public ViewerSource() => get = Find;

        // Every look point asks every frame: the battle's player first, a scene search at most once a frame.
        private Viewer? Find()
        {
            var p = PlayerCtrl.Instance.player;
            if (p == null)
            {
                if (taggedFrame != Time.frameCount)
                {
                    taggedFrame = Time.frameCount;
                    tagged = GameObject.FindWithTag("Player")?.GetComponent<Player>();
                }

                p = tagged;
            }

            if (p == null || p.eye == null)
                return null;
            Transform cam = p.playerCamera?.transform ?? p.eye;
            return new Viewer(p.eye.position, cam.position, cam.forward, p.transform.position, p.interDistance, p.interAngle, p.circleDistance, p.playerCamera,
                p.ContainStation(Station.Hiding));
        }
    }

    // Hits of the sight line, kept between frames; a full buffer falls back to the allocating query.
    private RaycastHit[]? sightHits;

    /// <summary>The prop this spot belongs to, searched in the parents a limited number of times.</summary>
    public PropsBase? props
    {
        get
        {
            while (_props == null && getCount < MaxLookups)
            {
                getCount++;
                _props = gameObject.GetComponentInParent<PropsBase>(true);
            }

            return _props;
        }
    }

    public Vector3 position => transform.position;

    public bool onCircle => needCircle && isCircle;

    public virtual InterActiveStyle interActiveStyle => props?.interActiveStyle ?? InterActiveStyle.None;

    public virtual int tipsContent => props?.tipsContent ?? 0;

    public virtual bool isShowTips => props?.isShowTips ?? false;

    public bool takesAnItem => props?.takesAnItem ?? false;

    public PropEntity? ItemThatFits() => props?.ItemThatFits();

    public bool interactiveButton => props?.interactiveButton ?? false;

    public virtual bool canInteractive
    {
        get
        {
            PropsBase? p = props;
            if (!(inCamera || nearBy || looked) || !isForward || p == null || !p.canInteractive)
                return false;
            if (!forwardShow)
                return true;
            Viewer? v = CurrentViewer();
            return v != null && Vector3.Dot(v.Value.body - position, transform.forward) > 0;
        }
    }

    // Every spot of the session: the sleeping ones near the viewer are woken (see WakeNear).
    private sealed class Spots
    {
        public readonly List<LookPoint> all = new();
    }

    protected override void Awake() => GameSession.Of<Spots>().all.Add(this);

    /// <summary>Whether the session holds any spot at all.</summary>
    public static bool AnySpots => GameSession.Of<Spots>().all.Count > 0;

    protected override void OnDestroy() => GameSession.Of<Spots>().all.Remove(this);

    /// <summary>
    /// Wakes the sleeping spots within the viewer's circle distance. A spot sleeps once out of the view, and only
    /// its renderer coming into view woke it: a pill on the floor that dropped below a level view on the way in,
    /// or a spot the player turned onto at arm's length, stayed asleep however near the player stood.
    /// </summary>
    public static void WakeNear(Viewer? viewer)
    {
        if (viewer == null)
            return;
        List<LookPoint> all = GameSession.Of<Spots>().all;
        float reach = viewer.Value.circleDistance * viewer.Value.circleDistance;
        Vector3 eye = viewer.Value.eye;
        for (int i = 0; i < all.Count; i++)
        {
            LookPoint spot = all[i];
            if (spot == null || spot.enabled || !spot.gameObject.activeInHierarchy || Vector3.DistanceSquared(spot.position, eye) >= reach)
                continue;
            // An idle prop's spot would only go back to sleep.
            if (spot.props is { isActive: true, dontShowUI: false })
                spot.enabled = true;
        }
    }

    protected override void OnBecameVisible()
    {
        inCamera = true;
        enabled = true;
    }

    // Out of the view a spot sleeps, unless the viewer stands at it (the handle under the view of a player at the door).
    protected override void OnBecameInvisible()
    {
        inCamera = false;
        enabled = nearBy || inReach || nearView;
    }

    protected override void OnDisable() => CloseInteractionNode();

    protected override void Update()
    {
        Tick(CurrentViewer());
        if (!inCamera && !nearBy && !inReach && !nearView)
            enabled = false;
    }

    /// <summary>One frame's test against the viewer: ask for the button, keep it or give it back.</summary>
    public void Tick(Viewer? viewer)
    {
        PropsBase? p = props;
        if (p == null)
        {
            // Every frame would flood the log; once per spot says it.
            if (!loggedNoProp)
            {
                loggedNoProp = true;
                GameDebug.LogError(NoPropLog + name);
            }

            return;
        }

        if (p.dontShowUI || !p.isActive)
        {
            CloseInteractionNode();
            return;
        }

        if (viewer == null)
            return;
        Viewer v = viewer.Value;
        // From inside a hiding place the only thing to do is to leave it (the HUD's own button): a spot seen through
        // the door gap would otherwise take the E that leaves.
        if (v.hidden)
        {
            CloseInteractionNode();
            return;
        }

        isCircle = true;
        Bounds shape = Shape();
        Vector3 nearest = shape.ClosestPoint(v.eye), aim = AimPoint(shape, v.cameraPosition, v.cameraForward);
        bool nearSpot = FloorDistance(v.eye, position) < NearReach, nearShape = FloorDistance(v.eye, nearest) < NearReach;
        nearBy = nearSpot || nearShape;
        isForward = Vector3.Dot(v.eye - position, nearSpot ? Flat(v.cameraForward) : v.cameraForward) <= 0
            || Vector3.Dot(v.eye - aim, nearShape ? Flat(v.cameraForward) : v.cameraForward) <= 0;
        interactiveDistance = Vector3.Distance(v.eye, position);
        reachDistance = MathF.Min(interactiveDistance, Vector3.Distance(v.eye, nearest));
        inReach = reachDistance < v.circleDistance;
        nearView = reachDistance < v.interDistance;
        looked = InCone(v, 1);
        if (canInteractive && inReach && !FarFromOpenDoor(p, v, aim) && !NearerSpotShows(p) && RayPlayer(v.eye))
        {
            OpenInteractionNode();
            if (uiNode != null)
                isCircle = !IsInVisiable(v, 1);
            return;
        }

        CloseInteractionNode();
    }

    /// <summary>How near a door standing open must be for its button (E shuts it) to show.</summary>
    public const float OpenDoorReach = 2f;

    // An open leaf lies back along its wall: from across the room, or beside a player walking through, its "E shuts
    // it" sat on what looked like bare wall, and testers took it for a way on. Shutting a door is done standing at
    // it and looking at it: the plain view cone, without the allowances for a spot beside or below a player pressed
    // against it.
    // The leaf must be in sight too: looking at the wall beside a doorway, the leaf's box behind it came nearest the
    // view and its "E shuts it" floated on the bare wall with the door nowhere to be seen.
    private bool FarFromOpenDoor(PropsBase p, Viewer v, Vector3 aim) => p is DoorBase { standsOpen: true }
        && (reachDistance > OpenDoorReach || Vector3Ext.Angle(aim - v.cameraPosition, v.cameraForward) >= v.interAngle
            || !Unhidden(v.cameraPosition, aim - v.cameraPosition, Vector3.Distance(aim, v.cameraPosition)));

    // The prop's spots, found once: a door has one on each side of its leaf.
    private LookPoint[]? spots;

    // A prop with several spots (a door's two sides) showed a button for each, side by side on the same door: the
    // spot nearest the viewer keeps it, the others give way while it shows.
    private bool NearerSpotShows(PropsBase prop)
    {
        spots ??= prop.GetComponentsInChildren<LookPoint>(true);
        if (spots.Length < 2)
            return false;
        foreach (LookPoint other in spots)
        {
            if (other != this && other && other.uiNode != null && other.interactiveDistance < interactiveDistance)
                return true;
        }
        return false;
    }

    /// <summary>In reach and in the view cone, both scaled by k (the button holds its look up to 1.2).</summary>
    public bool IsInVisiable(Viewer? viewer, float k)
    {
        if (viewer == null)
        {
            interactiveDistance = 0;
            return false;
        }

        return reachDistance < viewer.Value.interDistance * k && InCone(viewer.Value, k);
    }

    // The spot, or the point of the prop's shape the view comes nearest (an open door's leaf has swung off its spot).
    private bool InCone(Viewer v, float k)
    {
        Bounds shape = Shape();
        return InCone(v, k, position, position) || InCone(v, k, AimPoint(shape, v.cameraPosition, v.cameraForward), shape.ClosestPoint(v.cameraPosition));
    }

    private static bool InCone(Viewer v, float k, Vector3 aim, Vector3 nearest)
    {
        float floor = FloorDistance(v.cameraPosition, nearest);
        if (floor < MathF.Max(NearReach, v.circleDistance))
        {
            Vector3 to = aim - v.cameraPosition, along = Flat(to), heading = Flat(v.cameraForward);
            if (along != Vector3.Zero && heading != Vector3.Zero)
            {
                float aside = Vector3Ext.Angle(along, heading);
                if (floor < NearReach && aside < MathF.Max(NearAngle, v.interAngle) * k)
                    return true;
                // Below the view, heading toward it: looked at over a level view, not only straight down at it.
                float below = Pitch(v.cameraForward) - Pitch(to);
                if (aside < v.interAngle * k && below > 0f && below < BelowAngle * k)
                    return true;
            }
        }
        return Vector3Ext.Angle(aim - v.cameraPosition, v.cameraForward) < v.interAngle * k;
    }

    // Degrees above the floor's plane.
    private static float Pitch(Vector3 v)
    {
        float flat = new Vector2(v.X, v.Z).Length();
        return MathF.Atan2(v.Y, flat) * 180f / MathF.PI;
    }

    /// <summary>The angle between the view and the spot or the nearest point of the prop's shape to it: 0 on the shape.</summary>
    public float AimAngle(Viewer v)
    {
        Bounds box = Shape();
        Vector3 to = AimPoint(box, v.cameraPosition, v.cameraForward) - v.cameraPosition, spot = position - v.cameraPosition;
        // The crosshair on a wall in front of an open leaf's box is not on the door.
        float shape = to == Vector3.Zero ? 0f : Vector3Ext.Angle(to, v.cameraForward);
        if (shape == 0f && to != Vector3.Zero && !Unhidden(v.cameraPosition, v.cameraForward, to.Length()))
            shape = float.MaxValue;
        if (spot == Vector3.Zero)
            return 0f;
        float onSpot = Vector3Ext.Angle(spot, v.cameraForward);
        if (box.size == Vector3.Zero)
        {
            // A pick-up without a solid shape is its spot: a view passing within its size is on it, and one below the
            // view on its heading counts in the taller cone it is looked at in (the key on the trolley, seen over
            // the view's lower half, lost E to the door whose leaf lay nearer the view's centre).
            if (FloorDistance(v.cameraPosition, position) < v.circleDistance)
            {
                Vector3 along = Flat(spot), heading = Flat(v.cameraForward);
                float below = Pitch(v.cameraForward) - Pitch(spot);
                if (along != Vector3.Zero && heading != Vector3.Zero && below > 0f)
                {
                    float aside = Vector3Ext.Angle(along, heading), down = below * v.interAngle / BelowAngle;
                    onSpot = MathF.Min(onSpot, MathF.Sqrt(aside * aside + down * down));
                }
            }
            onSpot = MathF.Max(0f, onSpot - MathF.Atan2(PickRadius, spot.Length()) * 180f / MathF.PI);
        }
        return MathF.Min(shape, onSpot);
    }

    /// <summary>
    /// Where the button sits: where the view meets the prop's shape (a door's prompt at the crosshair, not down at
    /// its handle under the HUD's panels), else on the spot while it is in the view's cone, else nearest the view.
    /// </summary>
    public Vector3 ButtonPosition(Viewer v)
    {
        Bounds shape = Shape();
        if (shape.size != Vector3.Zero && RayHits(shape, v.cameraPosition, v.cameraForward, out float t) && t > 0f
            && Unhidden(v.cameraPosition, v.cameraForward, t))
            return v.cameraPosition + v.cameraForward * t;
        Vector3 to = position - v.cameraPosition;
        if (to == Vector3.Zero || Vector3Ext.Angle(to, v.cameraForward) < v.interAngle)
            return position;
        return AimPoint(Shape(), v.cameraPosition, v.cameraForward);
    }

    // A door is used from anywhere on its leaf, not only at its handle: the player looks at the door, and a spot
    // on the handle sat outside a 30 degree cone from 1-3 m while the view rested on the leaf.
    private Collider[]? ownColliders;

    /// <summary>The world box of the prop's solid colliders (a door's leaf with it as it swings), else the spot alone.</summary>
    public Bounds Shape()
    {
        PropsBase? p = props;
        if (p != null && ownColliders == null)
            ownColliders = p.GetComponentsInChildren<Collider>(true);
        var box = new Bounds(position, Vector3.Zero);
        bool any = false;
        if (ownColliders != null)
        {
            foreach (Collider c in ownColliders)
            {
                if (c == null || c.isTrigger || !c.enabled || !c.gameObject.activeInHierarchy)
                    continue;
                if (any)
                    box.Encapsulate(c.bounds);
                else
                    box = c.bounds;
                any = true;
            }
        }

        return box;
    }

    /// <summary>The point of the box nearest the ray from <paramref name="from"/> along <paramref name="forward"/>.</summary>
    public static Vector3 AimPoint(Bounds box, Vector3 from, Vector3 forward)
    {
        // From inside the box every direction meets it: its centre stands for it.
        if (box.Contains(from))
            return box.center;
        if (RayHits(box, from, forward, out float t))
            return from + forward * t;
        // Alternating projections between the ray and the box close in on their nearest pair.
        Vector3 q = box.ClosestPoint(from);
        for (int i = 0; i < 6; i++)
        {
            float along = MathF.Max(0f, Vector3.Dot(q - from, forward));
            q = box.ClosestPoint(from + forward * along);
        }
        return q;
    }

    private static bool RayHits(Bounds box, Vector3 from, Vector3 dir, out float t)
    {
        // A ray along an axis would divide by zero: a hair off it meets the same box.
        static float Safe(float d) => MathF.Abs(d) < 1e-7f ? 1e-7f : d;
        Vector3 inv = new(1f / Safe(dir.X), 1f / Safe(dir.Y), 1f / Safe(dir.Z));
        Vector3 t1 = (box.min - from) * inv, t2 = (box.max - from) * inv;
        Vector3 lo = Vector3.Min(t1, t2), hi = Vector3.Max(t1, t2);
        t = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        return t <= MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
    }

    private static float FloorDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Whether nothing but the spot, its prop (with its parts), glass or the hands' layer lies between the spot and the eye.</summary>
    public bool RayPlayer(Vector3 eye)
    {
        Vector3 dir = eye - position;
        if (dir.LengthSquared() < 1e-8f)
            return true;
        // Trigger volumes (a room's map volume, a walk-in trigger) are invisible: they never hide a spot.
        sightHits ??= new RaycastHit[16];
        var direction = Vector3.Normalize(dir);
        int count = Physics.RaycastNonAlloc(position, direction, sightHits, interactiveDistance, SightMask, QueryTriggerInteraction.Ignore);
        if (count >= sightHits.Length)
            return Clear(Physics.RaycastAll(position, direction, interactiveDistance, SightMask, QueryTriggerInteraction.Ignore), int.MaxValue);
        return Clear(sightHits, count);
    }

    /// <summary>
    /// Whether the view reaches <paramref name="distance"/> along <paramref name="forward"/> unhidden: an open leaf's
    /// box reaches behind the wall beside its doorway, and the button sat on the plain wall there.
    /// </summary>
    public bool Unhidden(Vector3 from, Vector3 forward, float distance)
    {
        if (distance <= 1e-4f || forward == Vector3.Zero)
            return true;
        sightHits ??= new RaycastHit[16];
        int count = Physics.RaycastNonAlloc(from, Vector3.Normalize(forward), sightHits, distance - 1e-3f, SightMask, QueryTriggerInteraction.Ignore);
        if (count >= sightHits.Length)
            return Clear(Physics.RaycastAll(from, Vector3.Normalize(forward), distance - 1e-3f, SightMask, QueryTriggerInteraction.Ignore), int.MaxValue);
        return Clear(sightHits, count);
    }

    private bool Clear(RaycastHit[] hits, int count)
    {
        count = Math.Min(count, hits.Length);
        for (int i = 0; i < count; i++)
        {
            GameObject? go = hits[i].collider?.gameObject;
            // Window glass is seen through: the nurse station's pistol lies behind the counter's pane.
            if (go == null || go == gameObject || go.layer == HandsLayer || OwnPart(go) || go.GetComponent<SceneLayer>()?.material == Nightward.Game.Weapons.LayerMaterial.Glass)
                continue;
            return false;
        }

        return true;
    }

    // The prop's own colliders (a door's leaf, a cabinet's shell) never hide its own spot.
    private bool OwnPart(GameObject go)
    {
        PropsBase? p = props;
        return p != null && (go == p.gameObject || go.transform.IsChildOf(p.transform));
    }

    public void OpenInteractionNode()
    {
        if (uiNode != null || isCreatInterUI)
            return;
        isCreatInterUI = true;
        PropsCtrl.Instance.OnCreatUINode(this);
    }

    public void CloseInteractionNode()
    {
        if (uiNode == null)
            return;
        PropsCtrl.Instance.OnRemoveUINode(this);
        isCreatInterUI = false;
        uiNode = null;
    }

    /// <summary>A press: counted, announced, and (unless the spot is a plain trigger) handed to the prop.</summary>
    public virtual InteractiveResult Interactive()
    {
        PropsBase? p = props;
        if (p == null)
            return InteractiveResult.fail;
        interactiveCount++;
        OnInteractiveLookPoint?.Invoke(interactiveProps);
        return interactiveProps ? p.Interactive() : InteractiveResult.fail;
    }
}

/// <summary>Shown only while its prop is not Off.</summary>
public class OnShowPoint : LookPoint
{
    public override bool canInteractive => base.canInteractive && props != null && !props.ContainStation(PropsStation.Off);
}

/// <summary>Shown only while its prop is Off.</summary>
public class OffShowPoint : LookPoint
{
    public override bool canInteractive => base.canInteractive && props != null && props.ContainStation(PropsStation.Off);
}

/// <summary>Shown while its prop is Off; a press first lifts the prop's LockDead.</summary>
public class RemoveLockPoint : OffShowPoint
{
    public override InteractiveResult Interactive()
    {
        props?.RemoveStation(PropsStation.LockDead);
        return base.Interactive();
    }
}
