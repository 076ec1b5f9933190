using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// A room of the level for drawing: a world box (<see cref="center"/>, <see cref="size"/>). Renderers on this object
/// and below it belong to it unless a <see cref="RoomMember"/> nearer to them says otherwise. Portals name rooms by
/// their object's name.
/// </summary>
public sealed class VisibilityRoom : Behaviour
{
    public Vector3 center;

    public Vector3 size;

    internal Bounds Box => new(center, size);

    protected override void OnEnable() => RoomCulling.For(gameObjectRef.engine)?.Add(this);

    protected override void OnDisable() => RoomCulling.For(gameObjectRef.engine)?.Remove(this);
}

/// <summary>
/// The rooms the renderers on this object and below it belong to, by name (a wall two rooms share, a door): drawn when
/// any of them is seen.
/// </summary>
public sealed class RoomMember : Component
{
    public string[] rooms = Array.Empty<string>();
}

/// <summary>
/// An opening between two rooms: a <see cref="size"/> (width along the object's X, height along its Y) rectangle
/// centred on the object, through which one room sees the other while <see cref="door"/> (if any) is open.
/// </summary>
public sealed class VisibilityPortal : Behaviour
{
    public string from = "";

    public string to = "";

    public Vector2 size = new(1f, 2f);

    /// <summary>The door that closes this opening; none: always open.</summary>
    public OcclusionPortal? door;

    protected override void OnEnable() => RoomCulling.For(gameObjectRef.engine)?.Add(this);

    protected override void OnDisable() => RoomCulling.For(gameObjectRef.engine)?.Remove(this);
}

/// <summary>A door's say over the openings it closes: shut (<see cref="open"/> false) and enabled, they hide what is behind.</summary>
public sealed class OcclusionPortal : Behaviour
{
    public bool open = true;

    internal bool Blocks => !open && isActiveAndEnabled;
}

/// <summary>
/// Which rooms the window's camera sees this frame: its own room, then every room behind an open portal whose screen
/// rectangle lies inside what is seen of the room before it, each with the view narrowed to that rectangle. A
/// renderer of a room that is not seen is not drawn; one outside every room, or with the camera outside every room,
/// is left to the view alone.
/// </summary>
public sealed class RoomCulling
{
    /// <summary>How far outside its box the camera still counts as in a room (a doorway's thickness).</summary>
    public const float CameraMargin = 0.25f;

    // Openings are widened this much on every side: the frame and the leaf's edge stay inside the narrowed view.
    private const float PortalSlack = 0.08f;
    private const int MaxRooms = 64, MaxDepth = 12, MaxVisits = 512;

    private readonly List<VisibilityRoom> roomComponents = new();
    private readonly List<VisibilityPortal> portalComponents = new();
    private int version, builtVersion = -1;
    private bool warnedTooMany;

    private readonly List<VisibilityRoom> rooms = new();
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    private readonly List<Opening> openings = new();
    private readonly List<List<int>> openingsOf = new();

    private ulong visible;
    private readonly Rect[] rects = new Rect[MaxRooms];
    private readonly Frustum[] frusta = new Frustum[MaxRooms];
    private int visits;

    // The camera of the frame being worked out.
    private Vector3 camPos, camForward, camRight, camUp;
    private float tanH, tanV, near, far, fov, aspect;
    private Matrix4x4 camWorld;

    private sealed class Opening
    {
        public int a, b;
        public readonly Vector3[] corners = new Vector3[4];
        public readonly List<OcclusionPortal> doors = new();

        public bool Open
        {
            get
            {
                for (int i = 0; i < doors.Count; i++)
                {
                    if (doors[i] && doors[i].Blocks)
                        return false;
                }
                return true;
            }
        }
    }

    private struct Rect
    {
        public float x0, x1, y0, y1;

        public readonly bool Empty => x0 >= x1 || y0 >= y1;

        public static Rect Full => new() { x0 = -1, x1 = 1, y0 = -1, y1 = 1 };

        public readonly Rect Intersect(in Rect o) => new()
        {
            x0 = MathF.Max(x0, o.x0), x1 = MathF.Min(x1, o.x1), y0 = MathF.Max(y0, o.y0), y1 = MathF.Min(y1, o.y1),
        };

        public readonly Rect Union(in Rect o) => new()
        {
            x0 = MathF.Min(x0, o.x0), x1 = MathF.Max(x1, o.x1), y0 = MathF.Min(y0, o.y0), y1 = MathF.Max(y1, o.y1),
        };
    }

    [return: NotNullIfNotNull(nameof(engine))]
    public static RoomCulling? For(EngineHost? engine) => engine?.GetOrAddService(() => new RoomCulling());

    /// <summary>Off: every room is drawn (a comparison that wants the view's cull alone).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether the last prepared frame culled by rooms (the camera stood in one).</summary>
    public bool Active { get; private set; }

    /// <summary>The rooms seen in the last prepared frame, by name (empty when not <see cref="Active"/>).</summary>
    public IEnumerable<string> SeenRooms
    {
        get
        {
            if (!Active)
                yield break;
            for (int i = 0; i < rooms.Count; i++)
            {
                if ((visible & (1UL << i)) != 0)
                    yield return rooms[i].gameObjectRef.name;
            }
        }
    }

    /// <summary>Renderers inside the view that a room left out in the last prepared frame.</summary>
    public int HiddenCount { get; internal set; }

    internal void Add(VisibilityRoom r)
    {
        if (!roomComponents.Contains(r))
            roomComponents.Add(r);
        version++;
    }

    internal void Remove(VisibilityRoom r)
    {
        roomComponents.Remove(r);
        version++;
    }

    internal void Add(VisibilityPortal p)
    {
        if (!portalComponents.Contains(p))
            portalComponents.Add(p);
        version++;
    }

    internal void Remove(VisibilityPortal p)
    {
        portalComponents.Remove(p);
        version++;
    }

    internal int Version => version;

    private void Build()
    {
        builtVersion = version;
        rooms.Clear();
        index.Clear();
        openings.Clear();
        openingsOf.Clear();
        foreach (var r in roomComponents)
        {
            if (!r || !r.isActiveAndEnabled)
                continue;
            string name = r.gameObjectRef.name;
            if (rooms.Count == MaxRooms)
            {
                if (!warnedTooMany)
                    Log.Warning("rooms: more than " + MaxRooms + " rooms; " + name + " and later ones are drawn by the view alone");
                warnedTooMany = true;
                break;
            }
            if (!index.TryAdd(name, rooms.Count))
                continue;
            rooms.Add(r);
            openingsOf.Add(new List<int>());
        }

        foreach (var p in portalComponents)
        {
            if (!p || !p.isActiveAndEnabled || !index.TryGetValue(p.from, out int a) || !index.TryGetValue(p.to, out int b) || a == b)
                continue;
            var m = p.transform.localToWorldMatrix;
            var centre = m.Translation;
            var side = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, m)) * (p.size.X / 2f + PortalSlack);
            var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m)) * (p.size.Y / 2f + PortalSlack);
            // Sections each list the openings onto their rooms, so one opening may come twice: one entry, all doors.
            Opening? same = null;
            foreach (var o in openings)
            {
                if ((o.a == a && o.b == b || o.a == b && o.b == a) && Vector3.DistanceSquared((o.corners[0] + o.corners[2]) / 2f, centre) < 0.01f)
                    same = o;
            }
            if (same == null)
            {
                same = new Opening { a = a, b = b };
                same.corners[0] = centre - side - up;
                same.corners[1] = centre + side - up;
                same.corners[2] = centre + side + up;
                same.corners[3] = centre - side + up;
                openingsOf[a].Add(openings.Count);
                openingsOf[b].Add(openings.Count);
                openings.Add(same);
            }
            if (p.door is { } d && d && !same.doors.Contains(d))
                same.doors.Add(d);
        }
    }

    /// <summary>Works out the rooms a camera sees; false when it stands in no room (nothing is culled by rooms).</summary>
    internal bool Prepare(Matrix4x4 cameraWorld, float fieldOfView, float viewAspect, float nearPlane, float farPlane)
    {
        if (builtVersion != version)
            Build();
        visible = 0;
        HiddenCount = 0;
        Active = false;
        if (rooms.Count == 0 || !Enabled)
            return false;

        camWorld = cameraWorld;
        camPos = cameraWorld.Translation;
        camForward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, cameraWorld));
        camUp = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, cameraWorld));
        camRight = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, cameraWorld));
        fov = fieldOfView;
        aspect = viewAspect;
        near = nearPlane;
        far = farPlane;
        tanV = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 360f);
        tanH = tanV * Math.Max(0.01f, viewAspect);

        ulong start = 0;
        var margin = new Vector3(CameraMargin);
        for (int i = 0; i < rooms.Count; i++)
        {
            var box = rooms[i].Box;
            box.extents += margin;
            if (box.Contains(camPos))
                start |= 1UL << i;
        }
        if (start == 0)
            return false;

        Active = true;
        visits = 0;
        for (int i = 0; i < rooms.Count; i++)
        {
            if ((start & (1UL << i)) != 0)
                Visit(i, Rect.Full, 0, start);
        }
        for (int i = 0; i < rooms.Count; i++)
        {
            if ((visible & (1UL << i)) != 0)
            {
                var r = rects[i];
                frusta[i] = Frustum.FromCamera(camWorld, fov, aspect, near, far, r.x0, r.x1, r.y0, r.y1);
            }
        }
        return true;
    }

    private void Visit(int room, Rect rect, int depth, ulong path)
    {
        ulong bit = 1UL << room;
        rects[room] = (visible & bit) != 0 ? rects[room].Union(rect) : rect;
        visible |= bit;
        if (depth >= MaxDepth || ++visits > MaxVisits)
            return;
        var list = openingsOf[room];
        for (int k = 0; k < list.Count; k++)
        {
            var o = openings[list[k]];
            int other = o.a == room ? o.b : o.a;
            if ((path & (1UL << other)) != 0 || !o.Open || !Project(o, out var seen))
                continue;
            var through = seen.Intersect(rect);
            if (!through.Empty)
                Visit(other, through, depth + 1, path | (1UL << other));
        }
    }

    private readonly Vector3[] clipIn = new Vector3[8];
    private readonly Vector3[] clipOut = new Vector3[8];

    // The opening's screen rectangle (-1..1 on both axes): its corners in the camera's axes, cut at the near plane.
    private bool Project(Opening o, out Rect rect)
    {
        rect = default;
        for (int i = 0; i < 4; i++)
        {
            var d = o.corners[i] - camPos;
            clipIn[i] = new Vector3(Vector3.Dot(d, camRight), Vector3.Dot(d, camUp), Vector3.Dot(d, camForward));
        }

        int n = 0;
        float cut = Math.Max(0.001f, near * 0.5f);
        for (int i = 0; i < 4; i++)
        {
            var p = clipIn[i];
            var q = clipIn[(i + 1) % 4];
            bool pIn = p.Z >= cut, qIn = q.Z >= cut;
            if (pIn)
                clipOut[n++] = p;
            if (pIn != qIn)
                clipOut[n++] = Vector3.Lerp(p, q, (cut - p.Z) / (q.Z - p.Z));
        }
        if (n == 0)
            return false;

        rect = new Rect { x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue };
        for (int i = 0; i < n; i++)
        {
            var p = clipOut[i];
            float x = p.X / (p.Z * tanH), y = p.Y / (p.Z * tanV);
            rect.x0 = MathF.Min(rect.x0, x);
            rect.x1 = MathF.Max(rect.x1, x);
            rect.y0 = MathF.Min(rect.y0, y);
            rect.y1 = MathF.Max(rect.y1, y);
        }
        rect = rect.Intersect(Rect.Full);
        return !rect.Empty;
    }

    /// <summary>Whether a renderer inside the view is drawn as far as the rooms go.</summary>
    internal bool Passes(Renderer r, in Bounds b, EngineHost engine)
    {
        ulong mask = MaskOf(r, b, engine);
        if (mask == 0)
            return true;
        ulong seen = mask & visible;
        while (seen != 0)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(seen);
            if (frusta[i].Intersects(b))
                return true;
            seen &= seen - 1;
        }
        HiddenCount++;
        return false;
    }

    // The rooms a renderer belongs to: those its nearest room or member above it names, else (it moves about) the
    // rooms its box reaches into. Zero: none, drawn by the view alone.
    private ulong MaskOf(Renderer r, in Bounds b, EngineHost engine)
    {
        if (r.roomVersion != builtVersion || r.roomStamp != engine.hierarchyStamp)
        {
            r.roomVersion = builtVersion;
            r.roomStamp = engine.hierarchyStamp;
            r.roomStatic = Resolve(r.transform, out r.roomMask);
        }
        if (r.roomStatic)
            return r.roomMask;
        ulong mask = 0;
        for (int i = 0; i < rooms.Count; i++)
        {
            if (rooms[i].Box.Intersects(b))
                mask |= 1UL << i;
        }
        return mask;
    }

    private bool Resolve(Transform? t, out ulong mask)
    {
        mask = 0;
        for (; t != null; t = t.parent)
        {
            var list = t.gameObjectRef.components;
            for (int i = 0; i < list.Count; i++)
            {
                switch (list[i])
                {
                    case RoomMember m:
                        foreach (var name in m.rooms ?? Array.Empty<string>())
                        {
                            if (name != null && index.TryGetValue(name, out int k))
                                mask |= 1UL << k;
                        }
                        return true;
                    case VisibilityRoom room:
                        if (index.TryGetValue(room.gameObjectRef.name, out int j) && ReferenceEquals(rooms[j], room))
                            mask |= 1UL << j;
                        return true;
                }
            }
        }
        return false;
    }
}
