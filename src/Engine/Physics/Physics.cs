using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// Queries and settings of the running engine's physics world. Casts bring moved objects up to date first
/// (<see cref="autoSyncTransforms"/>); a ray that starts inside a collider does not hit that collider.
/// </summary>
public static class Physics
{
    /// <summary>Mask of the built-in layer that default casts leave out (layer 2).</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but the ignore-ray layer.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int AllLayers = ~0;

    private static PhysicsWorld? World => PhysicsWorld.Current;

    public static Vector3 gravity
    {
        get => World?.gravity ?? new Vector3(0f, -9.81f, 0f);
        set
        {
            var w = World ?? throw new InvalidOperationException("No engine is running");
            w.gravity = value;
        }
    }

    /// <summary>Whether casts hit triggers when they do not say (default true).</summary>
    public static bool queriesHitTriggers
    {
        get => World?.queriesHitTriggers ?? true;
        set
        {
            if (World is { } w)
                w.queriesHitTriggers = value;
        }
    }

    /// <summary>Whether every cast first picks up moved transforms (default true).</summary>
    public static bool autoSyncTransforms
    {
        get => World?.autoSyncTransforms ?? true;
        set
        {
            if (World is { } w)
                w.autoSyncTransforms = value;
        }
    }

    /// <summary>Picks up every moved transform and changed collider now.</summary>
    public static void SyncTransforms() => World?.SyncTransforms();

    // ---------------------------------------------------------------- rays

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider on the ray within <paramref name="maxDistance"/> whose layer is in the mask.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        var w = World;
        return w != null && w.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        hitInfo = default;
        if (len <= 0f)
            return false;
        return Raycast(start, d, out hitInfo, len, layerMask, queryTriggerInteraction);
    }

    /// <summary>Every collider on the ray, nearest first (a new array).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        if (w == null)
            return Array.Empty<RaycastHit>();
        var list = new List<RaycastHit>();
        w.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, list, null);
        list.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return list.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Hits written into <paramref name="results"/> (as many as fit, in no set order); returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results == null)
            throw new ArgumentNullException(nameof(results));
        var w = World;
        return w == null ? 0 : w.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, null, results);
    }

    // ---------------------------------------------------------------- overlaps

    /// <summary>Every collider touching or inside the sphere (a new array).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        if (w == null || !(radius >= 0f))
            return Array.Empty<Collider>();
        var list = new List<Collider>();
        w.Overlap(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction, list);
        return list.ToArray();
    }

    /// <summary>Colliders in the sphere written into <paramref name="results"/> (as many as fit); returns how many.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results == null)
            throw new ArgumentNullException(nameof(results));
        var w = World;
        if (w == null || !(radius >= 0f))
            return 0;
        var list = w.overlapScratch;
        list.Clear();
        w.Overlap(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction, list);
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++)
            results[i] = list[i];
        list.Clear();
        return n;
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        if (w == null || !(radius >= 0f))
            return false;
        var list = w.overlapScratch;
        list.Clear();
        w.Overlap(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction, list);
        bool any = list.Count > 0;
        list.Clear();
        return any;
    }
}
