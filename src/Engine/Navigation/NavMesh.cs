using System.Numerics;

namespace Nightward.Engine;

/// <summary>How far a path reaches: to the target, only as near as the mesh allows, or nowhere.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends at the target.</summary>
    PathComplete = 0,

    /// <summary>The target cannot be reached (another island, cut off by obstacles, or off the mesh); the path ends at
    /// the reachable point nearest to it.</summary>
    PathPartial = 1,

    /// <summary>No path: the start is not on the mesh (or no mesh is loaded).</summary>
    PathInvalid = 2,
}

/// <summary>Result of a mesh query. <see cref="hit"/> says whether the query found (or, for a ray, met) something.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;

    /// <summary>Area bit of the polygon found (1 &lt;&lt; area index).</summary>
    public int mask;

    public bool hit;
}

/// <summary>A computed path: its status and its corner points (start first). Reusable: a query overwrites it.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> points = new();
    private Vector3[] cornerArray = Array.Empty<Vector3>();
    private bool arrayStale = true;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The corners; the array is the path's own and is made again only when the path changes.</summary>
    public Vector3[] corners
    {
        get
        {
            if (arrayStale)
            {
                cornerArray = points.ToArray();
                arrayStale = false;
            }
            return cornerArray;
        }
    }

    public int cornerCount => points.Count;

    /// <summary>Copies the corners into <paramref name="results"/>; returns how many were written.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        if (results == null)
            return 0;
        int n = Math.Min(results.Length, points.Count);
        for (int i = 0; i < n; i++)
            results[i] = points[i];
        return n;
    }

    /// <summary>Empties the path (status invalid).</summary>
    public void ClearCorners()
    {
        points.Clear();
        status = NavMeshPathStatus.PathInvalid;
        Changed();
    }

    /// <summary>Length along the corners.</summary>
    public float length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < points.Count; i++)
                sum += Vector3.Distance(points[i - 1], points[i]);
            return sum;
        }
    }

    internal void Changed() => arrayStale = true;

    internal void CopyFrom(NavMeshPath other, int firstCorner = 0)
    {
        points.Clear();
        for (int i = firstCorner; i < other.points.Count; i++)
            points.Add(other.points[i]);
        status = other.status;
        Changed();
    }
}

/// <summary>A navigation mesh placed in the world; <see cref="Remove"/> takes it out again.</summary>
public readonly struct NavMeshDataInstance
{
    internal readonly NavMeshWorld.Instance instance;

    internal NavMeshDataInstance(NavMeshWorld.Instance instance)
    {
        this.instance = instance;
    }

    public bool valid => instance != null && instance.live;

    public void Remove() => NavMesh.RemoveNavMeshData(this);
}

/// <summary>
/// Queries over the navigation meshes of the current engine: sampling the nearest walkable point, paths between
/// points and straight walks along the surface. Obstacles (<see cref="NavMeshObstacle"/>) cut or block at once.
/// Without an engine or a mesh every query fails (false, invalid path).
/// </summary>
public static class NavMesh
{
    /// <summary>Mask of every area.</summary>
    public const int AllAreas = -1;

    private static readonly string[] areaNames = { "Walkable", "Not Walkable", "Jump" };

    internal static NavMeshWorld? World => EngineHost.Current?.GetOrAddService(() => new NavMeshWorld());

    /// <summary>
    /// Polygons the path requests of agents may expand per frame; a request over it waits, pending,
    /// for a later frame, first come first served. Direct queries (<see cref="CalculatePath"/>) are never held.
    /// </summary>
    public static int pathfindingIterationsPerFrame
    {
        get => World?.iterationsPerFrame ?? 0;
        set => NavMeshWorld.Require().iterationsPerFrame = Math.Max(1, value);
    }

    /// <summary>Index of a built-in area name ("Walkable" 0, "Not Walkable" 1, "Jump" 2), or -1.</summary>
    public static int GetAreaFromName(string areaName) => Array.IndexOf(areaNames, areaName);

    /// <summary>Places a mesh with its own coordinates moved by <paramref name="position"/>.</summary>
    public static NavMeshDataInstance AddNavMeshData(NavMeshData data, Vector3 position = default)
    {
        if (data == null)
            throw new ArgumentNullException(nameof(data));
        var world = NavMeshWorld.Require();
        return new NavMeshDataInstance(world.Add(data, position));
    }

    public static void RemoveNavMeshData(NavMeshDataInstance handle)
    {
        if (handle.instance != null)
            handle.instance.world.Remove(handle.instance);
    }

    /// <summary>
    /// Finds the walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>
    /// (straight-line distance) among the areas of <paramref name="areaMask"/>.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        var world = World;
        return world != null && world.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);
    }

    /// <summary>
    /// Computes a path into <paramref name="path"/>. The start is pulled onto the mesh from nearby (the mesh's snap
    /// radius sideways, its agent height from above); if it is off the mesh the path is invalid. A target that cannot be
    /// reached (another island, cut off by obstacles, off the mesh) gives a partial path to the reachable point nearest
    /// to it. Returns false only for an invalid path.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        if (path == null)
            throw new ArgumentNullException(nameof(path));
        var world = World;
        if (world == null)
        {
            path.ClearCorners();
            return false;
        }
        return world.CalculatePath(sourcePosition, targetPosition, areaMask, path);
    }

    /// <summary>
    /// Walks the surface in a straight line (seen from above) from <paramref name="sourcePosition"/> toward
    /// <paramref name="targetPosition"/>. True when an edge or obstacle stops it; <paramref name="hit"/> holds the
    /// stopping point (or the target when nothing was in the way). A source off the mesh counts as blocked at once.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        var world = World;
        if (world == null)
        {
            hit.position = sourcePosition;
            hit.hit = true;
            return true;
        }
        return world.Raycast(sourcePosition, targetPosition, out hit, areaMask);
    }
}
