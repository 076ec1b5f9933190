/*
 * Loads navigation meshes, obstacles and agents from JSON files through the real scene loader. The
 * constructor writes a small set of content files and then starts a headless engine on that
 * folder; Dispose stops the engine and removes the folder. Tests go through Load, which runs
 * frames until the scene is in, and then look at the components or ask StatusOf for a path. Log
 * errors and warnings are gathered in two lists from before the engine starts, so tests can check
 * for clean loads and for expected complaints.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.Navigation;

/// <summary>Meshes, obstacles and agents read from scene and mesh files in a content folder of the test's own.</summary>
public sealed class NavMeshContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so a fresh Guid gives every test a folder of its
    /// own.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "nightward-nav-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> errors = new();
    private readonly List<string> warnings = new();
    /// <summary>
    /// Kept in a field because Dispose has to unsubscribe the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> capture;
    private EngineHost engine;

    public NavMeshContentTests()
    {
        capture = (level, text) =>
        {
            if (level == LogLevel.Error)
                errors.Add(text);
            else if (level == LogLevel.Warning)
                warnings.Add(text);
        };
        Log.MessageLogged += capture;
        // This switch is static and outlives the test, so Dispose turns it on again.
        Log.ConsoleEnabled = false;

        // Centre and size describe a floor from x = 0 to 10 and z = 0 to 4.
        Write("Navigation/Ward.json", """
            { "cellSize": 0.25, "walkable": [ { "center": [5, 0, 2], "size": [10, 0, 4] } ] }
            """);
        // The door stands at x = 5 and is 4 deep, the full width of the floor, so it parts the
        // nurse at x = 1 from the far half.
        Write("Scenes/Ward.scene", """
            { "objects": [
              { "name": "Navigation", "components": [
                { "type": "NavMeshSurface", "fields": { "navMeshData": { "asset": "Navigation/Ward.json" } } } ] },
              { "name": "Door", "transform": { "position": [5, 1, 2] }, "components": [
                { "type": "NavMeshObstacle", "fields": { "size": [0.2, 2.5, 4] } } ] },
              { "name": "Nurse", "transform": { "position": [1, 0, 2] }, "components": [
                { "type": "NavMeshAgent", "fields": { "speed": 2, "stoppingDistance": 0.5, "autoBraking": false, "updateRotation": false } } ] }
            ] }
            """);
        // This mesh is written inside the scene and not in a file of its own. Its points are
        // relative to the object at x = 50, which puts the floor at x 48 to 52.
        Write("Scenes/Annex.scene", """
            { "objects": [
              { "name": "Annex", "transform": { "position": [50, 0, 0] }, "components": [
                { "type": "NavMeshSurface", "fields": { "navMeshData": { "cellSize": 0.5, "walkable": [ { "center": [0, 0, 2], "size": [4, 0, 4] } ] } } } ] }
            ] }
            """);
        // Names the same mesh file as Ward, for the test of shared placement.
        Write("Scenes/WardEast.scene", """
            { "objects": [
              { "name": "Navigation", "components": [
                { "type": "NavMeshSurface", "fields": { "navMeshData": { "asset": "Navigation/Ward.json" } } } ] }
            ] }
            """);
        // No file is written for this name, so loading the mesh has to fail.
        Write("Scenes/Lost.scene", """
            { "objects": [
              { "name": "Navigation", "components": [
                { "type": "NavMeshSurface", "fields": { "navMeshData": { "asset": "Navigation/Missing.json" } } } ] }
            ] }
            """);
        engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.05f), ContentRoot = root, DataPath = Path.Combine(root, "data") });
    }

    public void Dispose()
    {
        // The engine stops before its folder is deleted and while the log is still captured. An
        // IOException from the delete is ignored, so a file still in use leaves a folder behind
        // but fails no test.
        engine.Dispose();
        Log.MessageLogged -= capture;
        Log.ConsoleEnabled = true;
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    private void Write(string asset, string text)
    {
        // Assets are looked up under a Bundles folder inside the content root, while scene files
        // name them without it.
        var file = Path.Combine(root, "Bundles", asset);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    private void Load(string scene, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = SceneManager.LoadSceneAsync(scene, mode);
        // Loading is spread over frames, so nothing happens unless frames run. The limit of five
        // makes a stuck load fail the assert below and not hang the test.
        for (int i = 0; i < 5 && !op.isDone; i++)
            engine.RunFrame();
        Assert.True(op.isDone);
        // One more frame lets the new scene's components run before a test looks at them.
        engine.RunFrame();
    }

    private static NavMeshPathStatus StatusOf(Vector3 from, Vector3 to)
    {
        var p = new NavMeshPath();
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, p);
        return p.status;
    }

    [Fact]
    public void ASceneBringsItsMeshObstacleAndAgent()
    {
        Load("Ward");
        Assert.Empty(errors);

        var nurse = GameObject.Find("Nurse").GetComponent<NavMeshAgent>();
        Assert.Equal(2f, nurse.speed);
        Assert.Equal(0.5f, nurse.stoppingDistance);
        Assert.False(nurse.autoBraking);
        Assert.True(nurse.isOnNavMesh);
        // The closed door cuts the floor, so the far side cannot be reached.
        Assert.Equal(NavMeshPathStatus.PathPartial, StatusOf(new Vector3(1, 0, 2), new Vector3(9, 0, 2)));

        // The door opens: the whole hall connects, and the nurse walks to within her stopping distance.
        GameObject.Find("Door").GetComponent<NavMeshObstacle>().enabled = false;
        Assert.True(nurse.SetDestination(new Vector3(9, 0, 2)));
        Assert.Equal(NavMeshPathStatus.PathComplete, nurse.pathStatus);
        // At 2 m/s the walk of about 7.5 m takes some 75 frames of 0.05 s; 400 is only a stop for
        // a walk that never ends.
        for (int i = 0; i < 400 && (nurse.pathPending || nurse.remainingDistance > nurse.stoppingDistance); i++)
            engine.RunFrame();
        Assert.True(nurse.remainingDistance <= 0.5f);
    }

    [Fact]
    public void ClonesKeepTheSettingsButNotTheWalk()
    {
        Load("Ward");
        var original = GameObject.Find("Door");
        // Switching the door off clears the way, so the nurse has a full path when she is cloned.
        original.SetActive(false);
        var nurse = GameObject.Find("Nurse").GetComponent<NavMeshAgent>();
        nurse.SetDestination(new Vector3(9, 0, 2));
        engine.RunFrame();

        var twin = EngineObject.Instantiate(nurse);
        engine.RunFrame();
        Assert.Equal(2f, twin.speed);
        Assert.Equal(0.5f, twin.stoppingDistance);
        Assert.True(twin.isOnNavMesh);
        Assert.True(nurse.hasPath);
        // The copy takes over speed and stopping distance but starts idle, while the original goes
        // on walking.
        Assert.False(twin.hasPath);

        var door = EngineObject.Instantiate(original, new Vector3(3, 1, 2), Quaternion.Identity);
        // The door was cloned while inactive, so the copy has to be switched on. At x = 3, with
        // the copied size, it blocks the floor between 1 and 9 again.
        door.SetActive(true);
        Assert.Equal(NavMeshPathStatus.PathPartial, StatusOf(new Vector3(1, 0, 2), new Vector3(9, 0, 2)));
    }

    [Fact]
    public void InlineMeshesAddUpAcrossScenesAndGoWithThem()
    {
        Load("Ward");
        Load("Annex", LoadSceneMode.Additive);

        // Both floors answer samples at the same time, so the additive load added its mesh without
        // replacing the first.
        Assert.True(NavMesh.SamplePosition(new Vector3(50, 0.2f, 2), out var hit, 0.5f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(50, 0, 2), hit.position);
        Assert.True(NavMesh.SamplePosition(new Vector3(2, 0.2f, 2), out _, 0.5f, NavMesh.AllAreas));
        // Separate meshes never join.
        Assert.Equal(NavMeshPathStatus.PathPartial, StatusOf(new Vector3(2, 0, 2), new Vector3(50, 0, 2)));

        // Unloading must take away the annex floor alone; the ward's floor still answers
        // afterwards.
        var op = SceneManager.UnloadSceneAsync("Annex");
        for (int i = 0; i < 5 && !op.isDone; i++)
            engine.RunFrame();
        Assert.False(NavMesh.SamplePosition(new Vector3(50, 0, 2), out _, 0.5f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(2, 0, 2), out _, 0.5f, NavMesh.AllAreas));
    }

    // Two sections baked into one mesh both name its file: the mesh is in the world once, while either is loaded.
    [Fact]
    public void ScenesNamingOneMeshShareOnePlacementUntilTheLastGoes()
    {
        Load("Ward");
        Load("WardEast", LoadSceneMode.Additive);
        // Both scenes call their object Navigation, so the surfaces are collected scene by scene.
        // Ward's comes first and WardEast's second.
        var surfaces = new[] { "Ward", "WardEast" }.SelectMany(n => SceneManager.GetSceneByName(n).GetRootGameObjects()).Select(g => g.GetComponent<NavMeshSurface>()).Where(s => s != null).ToArray();
        Assert.Equal(2, surfaces.Length);
        // Both references lead to one data object, which is what lets the world see that the mesh
        // is already placed.
        Assert.Same(surfaces[0].navMeshData, surfaces[1].navMeshData);
        Assert.All(surfaces, s => Assert.True(s.isPlaced));
        Assert.Equal(1, NavMeshWorld.Require().InstanceCount);

        // The surfaces are switched off in both orders. Either one alone keeps the mesh in the
        // world, whichever came first, and only when both are off does the count fall from 1 to 0.
        surfaces[0].enabled = false;
        Assert.Equal(1, NavMeshWorld.Require().InstanceCount);
        Assert.True(NavMesh.SamplePosition(new Vector3(2, 0.2f, 2), out _, 0.5f, NavMesh.AllAreas));
        surfaces[0].enabled = true;
        surfaces[1].enabled = false;
        Assert.True(NavMesh.SamplePosition(new Vector3(2, 0.2f, 2), out _, 0.5f, NavMesh.AllAreas));
        surfaces[0].enabled = false;
        Assert.Equal(0, NavMeshWorld.Require().InstanceCount);
        Assert.False(NavMesh.SamplePosition(new Vector3(2, 0.2f, 2), out _, 0.5f, NavMesh.AllAreas));
    }

    [Fact]
    public void AMissingMeshFileIsLoggedAndLeavesNoMesh()
    {
        Load("Lost");

        // The scene itself still loads. The missing file is logged as an error with its name, and
        // a warning says that there is no mesh.
        Assert.Contains(errors, e => e.Contains("asset not found") && e.Contains("Navigation/Missing.json"));
        Assert.Contains(warnings, w => w.Contains("no navigation mesh"));
        // With no mesh at all the result is invalid, not partial, since there is not even a place
        // to start from.
        Assert.Equal(NavMeshPathStatus.PathInvalid, StatusOf(Vector3.Zero, Vector3.One));
    }
}
