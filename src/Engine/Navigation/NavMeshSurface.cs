namespace Nightward.Engine;

/// <summary>
/// Puts a navigation mesh into the world while enabled, moved by the object's position when it was enabled. A scene
/// names the mesh file as {"asset": "Navigation/Room.json"} or writes the mesh inline. With <see cref="bake"/> set the
/// content build bakes the scene's colliders for <see cref="settings"/> into "{scene}.navmesh.json" beside the scene
/// file, which the surface then names: {"asset": "Scenes/Ward.navmesh.json"}. Neighbouring scenes that share one
/// mesh name the same file; while one of them has it in the world the others hold the same placement.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    public NavMeshData? navMeshData;

    /// <summary>Whether the content build bakes this scene's mesh.</summary>
    public bool bake;

    /// <summary>The agent the baked mesh is made for.</summary>
    public NavMeshBuildSettings settings = new();

    /// <summary>
    /// Scenes (paths under the bundles folder) baked together with this one into its mesh: their colliders and links
    /// join this scene's, so walkers cross from one into the other.
    /// </summary>
    public List<string> bakeWith = new();

    private NavMeshDataInstance placed;

    /// <summary>Whether the mesh is in the world now.</summary>
    public bool isPlaced => placed.valid;

    protected override void OnEnable()
    {
        if (navMeshData == null)
        {
            Log.Warning("NavMeshSurface '" + name + "' has no navigation mesh" + (bake ? " (run the content build to bake it)" : ""));
            return;
        }
        placed = new NavMeshDataInstance(NavMeshWorld.Require().AddShared(navMeshData, transform.position));
    }

    protected override void OnDisable()
    {
        placed.Remove();
        placed = default;
    }

    /// <summary>Takes the mesh out and puts it in again (after its data or the object's position changed).</summary>
    public void Refresh()
    {
        if (!isActiveAndEnabled)
            return;
        OnDisable();
        navMeshData?.Rebuild();
        OnEnable();
    }
}
