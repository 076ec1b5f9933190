/*
 * Bakes small scenes written to a temporary content folder and checks the resulting navigation
 * meshes, both as files and in a running headless engine. The constructor writes a kit prefab and
 * two scenes, one asking for a bake and one not; each test then calls SceneNavMeshes.BakeAll on
 * that folder. One test loads the baked scene and asks for paths through a door, the other adds
 * scenes that must fail and looks at the collected errors.
 */
using System.Numerics;
using Nightward.ContentBuild;
using Nightward.Engine;

namespace Nightward.Tests.Data;

/// <summary>The content build bakes the meshes scenes ask for, from their colliders, and the scenes then walk them.</summary>
public sealed class SceneNavMeshTests : IDisposable
{
    /// <summary>
    /// A fresh GUID in the name gives each test instance its own folder, so bakes never meet files
    /// left by another run.
    /// </summary>
    private readonly string content = Path.Combine(Path.GetTempPath(), "nw-navbake-" + Guid.NewGuid().ToString("N"));

    public SceneNavMeshTests()
    {
        // Console logging is a static switch, so Dispose has to turn it back on for whatever runs
        // next in the process.
        Log.ConsoleEnabled = false;
        // A kit floor tile placed twice, a wall between the halves with a door in it, and the door's link.
        Write("Kit/Floor.prefab", """
            { "root": { "name": "Floor", "components": [ { "type": "BoxCollider", "fields": { "center": [0, -0.5, 0], "size": [6, 1, 4] } } ] } }
            """);
        // The tiles' tops lie at y 0 and cover x 0 to 6 and 6 to 12, both with z 0 to 4. The wall
        // fills x 5.5 to 6.5 over the full depth, so the halves meet only through the door's link,
        // which runs from x 4.6 to 7.4 at floor height. Those ends stay clear of the wall by more
        // than the agent radius of 0.3.
        Write("Scenes/Ward.scene", """
            { "objects": [
              { "name": "Navigation", "components": [ { "type": "NavMeshSurface", "fields": {
                  "bake": true, "settings": { "agentRadius": 0.3, "voxelSize": 0.1 }, "navMeshData": { "asset": "Scenes/Ward.navmesh.json" } } } ] },
              { "prefab": "Kit/Floor.prefab", "transform": { "position": [3, 0, 2] } },
              { "prefab": "Kit/Floor.prefab", "transform": { "position": [9, 0, 2] } },
              { "name": "Wall", "transform": { "position": [6, 1.5, 2] }, "components": [ { "type": "BoxCollider", "fields": { "size": [1, 3, 4] } } ] },
              { "name": "Door", "transform": { "position": [6, 1, 2] }, "components": [
                { "type": "NavMeshLink", "fields": { "startPoint": [-1.4, -1, 0], "endPoint": [1.4, -1, 0] } },
                { "type": "NavMeshObstacle", "fields": { "carving": false, "size": [1.2, 2, 1] } } ] },
              { "name": "Trigger", "components": [ { "type": "BoxCollider", "fields": { "isTrigger": true, "center": [3, 5, 2], "size": [2, 0.1, 2] } } ] }
            ] }
            """);
        // This surface does not set `bake`, so BakeAll must pass it over: it is neither counted
        // nor given a file.
        Write("Scenes/Plain.scene", """{ "objects": [ { "name": "Navigation", "components": [ { "type": "NavMeshSurface" } ] } ] }""");
    }

    public void Dispose()
    {
        Log.ConsoleEnabled = true;
        // The engine's data folder lies inside this one, so deleting it recursively clears both.
        if (Directory.Exists(content))
            Directory.Delete(content, true);
    }

    private void Write(string key, string text)
    {
        var path = Path.Combine(content, "Bundles", key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The baked mesh lies next to its scene, named after it with the bake's own suffix.
    /// </summary>
    private string Beside(string scene) => Path.Combine(content, "Bundles", "Scenes", scene + SceneNavMeshes.Suffix);

    [Fact]
    public void ABakedSceneWalksThroughItsDoorOnlyWhileTheDoorIsOpen()
    {
        var errors = new List<ContentError>();
        // The count is of scenes baked: Ward alone, since Plain did not ask.
        Assert.Equal(1, SceneNavMeshes.BakeAll(content, errors));
        Assert.Empty(errors);
        Assert.True(File.Exists(Beside("Ward")));
        Assert.False(File.Exists(Beside("Plain")));

        using var engine = EngineHost.CreateHeadless(new EngineOptions { ContentRoot = content, DataPath = Path.Combine(content, "data"), Clock = new ManualFrameClock(0.02f) });
        SceneManager.LoadScene("Ward");
        // One frame lets the loaded scene start, which has to happen before its surface can be
        // placed and found.
        engine.RunFrame();
        var surface = GameObject.Find("Navigation").GetComponent<NavMeshSurface>();
        Assert.True(surface.isPlaced);
        Assert.True(surface.navMeshData.isBaked);
        // The trigger up in the air is no floor.
        Assert.False(NavMesh.SamplePosition(new Vector3(3, 5, 2), out _, 0.5f, NavMesh.AllAreas));

        var path = new NavMeshPath();
        // The start is in the left half and the goal in the right, so a complete path has to cross
        // the link. While the obstacle stands in the door the path ends short, which is reported
        // as partial.
        NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(11, 0, 3), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // The obstacle does not carve, so opening the door needs no new bake: the same query on
        // the same mesh now gets through.
        GameObject.Find("Door").GetComponent<NavMeshObstacle>().enabled = false;
        NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(11, 0, 3), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
    }

    [Fact]
    public void ASceneThatBakesToNothingOrDoesNotLoadIsAnErrorAndKeepsItsOldMesh()
    {
        Write("Scenes/Empty.scene", """{ "objects": [ { "name": "N", "components": [ { "type": "NavMeshSurface", "fields": { "bake": true } } ] } ] }""");
        // The misspelt field name is deliberate: a field the component does not have must stop the
        // scene from loading, and the error must name it.
        Write("Scenes/Broken.scene", """{ "objects": [ { "name": "N", "components": [ { "type": "NavMeshSurface", "fields": { "bake": true, "agentRadus": 1 } } ] } ] }""");
        // A mesh from an earlier bake, there to show that a failed bake does not overwrite it.
        File.WriteAllText(Beside("Empty"), "old");

        var errors = new List<ContentError>();
        SceneNavMeshes.BakeAll(content, errors);

        Assert.Contains(errors, e => e.File.EndsWith("Empty.scene") && e.Message.Contains("no walkable surface"));
        Assert.Contains(errors, e => e.File.EndsWith("Broken.scene") && e.Message.Contains("agentRadus"));
        Assert.Equal("old", File.ReadAllText(Beside("Empty")));
    }
}
