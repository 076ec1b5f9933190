using System.Numerics;
using Nightward.ContentBuild;
using Nightward.Engine;

namespace Nightward.Tests.Data;

/// <summary>
/// The content build bakes the light of a scene's static trees, and the scene's start hands it to their renderers;
/// what moves (the props) keeps being lit per pixel.
/// </summary>
public sealed class SceneLightBakeTests : IDisposable
{
    private readonly string content = Path.Combine(Path.GetTempPath(), "nw-lightbake-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = new();
    private readonly Action<LogLevel, string> capture;

    private const string Lamps = """
        { "name": "Lamp", "transform": { "position": [1, 2.6, 0] }, "components": [ { "type": "Light", "fields": { "range": 6, "intensity": 1.05 } } ] }
        """;

    public SceneLightBakeTests()
    {
        Log.ConsoleEnabled = false;
        capture = (level, text) =>
        {
            if (level >= LogLevel.Warning)
                warnings.Add(text);
        };
        Log.MessageLogged += capture;
        WriteScene(Lamps);
    }

    public void Dispose()
    {
        Log.MessageLogged -= capture;
        Log.ConsoleEnabled = true;
        if (Directory.Exists(content))
            Directory.Delete(content, true);
    }

    // A room (wall, floor, a lamp, a glowing bulb drawn unlit), a door among the props with a torch of its own, and a
    // monster.
    private void WriteScene(string lamps)
    {
        var path = Path.Combine(content, "Bundles", "Scenes", "Ward.scene");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, $$"""
            { "objects": [
              { "name": "Lighting", "components": [ { "type": "BakedLighting", "fields": {
                  "bake": true, "staticRoots": [ { "ref": "Room" } ], "stillRoots": [ { "ref": "Props" } ], "data": { "asset": "Scenes/Ward.light" } } } ] },
              { "name": "Room", "children": [
                { "name": "Wall", "transform": { "position": [0, 1.5, 3], "scale": [8, 3, 0.2] }, "components": [ { "type": "MeshRenderer" } ] },
                { "name": "Floor", "transform": { "position": [0, -0.05, 0], "scale": [8, 0.1, 6] }, "components": [ { "type": "MeshRenderer" } ] },
                { "name": "Bulb", "transform": { "position": [1, 2.7, 0], "scale": [0.3, 0.05, 0.3] }, "components": [
                  { "type": "MeshRenderer", "fields": { "material": { "shaderName": "Unlit/Color" } } } ] },
                {{lamps}}
              ] },
              { "name": "Props", "children": [
                { "name": "Door", "transform": { "position": [-2, 1.1, 2.9] }, "components": [ { "type": "MeshRenderer" },
                  { "type": "Light", "fields": { "range": 3 } } ] }
              ] },
              { "name": "MonsterRoot", "children": [
                { "name": "Monster", "transform": { "position": [0, 1, 1] }, "components": [ { "type": "MeshRenderer", "fields": { "mesh": "Capsule" } } ] }
              ] }
            ] }
            """);
    }

    private string LightFile => Path.Combine(content, "Bundles", "Scenes", "Ward" + SceneLightBakes.Suffix);

    private EngineHost LoadWard()
    {
        var engine = EngineHost.CreateHeadless(new EngineOptions { ContentRoot = content, DataPath = Path.Combine(content, "data"), Clock = new ManualFrameClock(0.02f) });
        SceneManager.LoadScene("Ward");
        engine.Run(2);
        return engine;
    }

    [Fact]
    public void A_static_renderer_carries_its_baked_light_and_a_moving_one_does_not()
    {
        var errors = new List<ContentError>();
        SceneNavMeshes.BakeAll(content, errors);
        Assert.Empty(errors);
        Assert.True(File.Exists(LightFile));

        using var engine = LoadWard();
        MeshRenderer R(string name) => GameObject.Find(name).GetComponent<MeshRenderer>();
        var wall = R("Wall").bakedLight;
        Assert.NotNull(wall);
        Assert.NotNull(R("Floor").bakedLight);
        // The door stands still until it swings: baked, but its torch, which moves with it, is not. The bulb draws its own
        // colour and the monster walks: neither has baked light.
        Assert.NotNull(R("Door").bakedLight);
        Assert.Null(R("Bulb").bakedLight);
        Assert.Null(R("Monster").bakedLight);
        Assert.True(GameObject.Find("Lamp").GetComponent<Light>().isBaked);
        Assert.False(GameObject.Find("Door").GetComponent<Light>().isBaked);
        Assert.Equal(3, GameObject.Find("Lighting").GetComponent<BakedLighting>().bakedRenderers);

        // The wall's face towards the lamp is lit as the lamp lights it: brightest nearest the lamp, dark past its reach.
        var world = R("Wall").transform.localToWorldMatrix;
        var lamp = new[] { StaticLightBake.LampOf(GameObject.Find("Lamp").GetComponent<Light>()) };
        var facing = Enumerable.Range(0, wall!.positions.Length).Where(i => wall.normals[i] == -Vector3.UnitZ).ToList();
        Assert.NotEmpty(facing);
        foreach (var i in facing)
        {
            var expected = StaticLightBake.LightAt(Vector3.Transform(wall.positions[i], world), -Vector3.UnitZ, lamp);
            var stored = new Vector3(wall.light[i].r, wall.light[i].g, wall.light[i].b) / 255f * BakedMesh.LightScale;
            Assert.True(Vector3.Distance(expected, stored) < 0.015f, "vertex " + i + ": " + stored + " stored, " + expected + " lit");
        }
        var near = facing.MinBy(i => Vector3.Distance(Vector3.Transform(wall.positions[i], world), new Vector3(1, 2.6f, 0)));
        var far = facing.MaxBy(i => Vector3.Distance(Vector3.Transform(wall.positions[i], world), new Vector3(1, 2.6f, 0)));
        Assert.True(wall.light[near].g > 25 && wall.light[far].g < wall.light[near].g / 4, wall.light[near] + " near, " + wall.light[far] + " far");
        Assert.Empty(warnings);
    }

    // A file that no longer fits the scene, or cannot be read, bakes nothing in: one line, and everything drawn lit.
    [Theory]
    [InlineData("another lamp", "was baked with 1 lamps, the scene has 2")]
    [InlineData("garbage", "cannot be read (not a baked light file)")]
    [InlineData("no file", "asset not found")]
    public void A_baked_light_that_does_not_fit_the_scene_is_left_out(string fault, string line)
    {
        SceneNavMeshes.BakeAll(content, new List<ContentError>());
        switch (fault)
        {
            case "another lamp":
                WriteScene(Lamps + "," + Lamps.Replace("[1, 2.6, 0]", "[-2, 2.6, 0]"));
                break;
            case "garbage":
                File.WriteAllText(LightFile, "{ \"light\": 1 }");
                break;
            case "no file":
                File.Delete(LightFile);
                break;
        }

        using var engine = LoadWard();
        Assert.All(new[] { "Wall", "Floor", "Door" }, n => Assert.Null(GameObject.Find(n).GetComponent<MeshRenderer>().bakedLight));
        Assert.False(GameObject.Find("Lamp").GetComponent<Light>().isBaked);
        Assert.Contains(warnings, w => w.Contains(line));
    }
}
