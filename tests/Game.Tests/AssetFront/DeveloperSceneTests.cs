/*
 * Checks that DeveloperScene.Open replaces the loaded scene with a named level that has one
 * walking main camera, and that a missing level leaves the old scene standing. Each test first
 * loads "A" through GameScene as the room to be replaced, writes the level file if there is one,
 * then opens it and runs frames until the engine reports the change. xUnit builds a new instance
 * for each case, so each has its own AssetWorld.
 */
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Platform;

namespace Nightward.Tests.AssetFront;

public sealed class DeveloperSceneTests : IDisposable
{
    private const string Camera = "{ \"name\": \"Main Camera\", \"tag\": \"MainCamera\", \"transform\": { \"position\": [1, 1.6, 2] }, \"components\": [ { \"type\": \"Camera\" } ] }";
    private const string Walker = "{ \"name\": \"Main Camera\", \"tag\": \"MainCamera\", \"components\": [ { \"type\": \"Camera\" }, { \"type\": \"FirstPersonLook\" } ] }";

    private readonly AssetWorld world = new();

    public DeveloperSceneTests() => ComponentRegistry.Register(typeof(FirstPersonLook));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The cases differ in what the level brings: a plain camera, a camera that already walks, and
    /// no camera. The last still expects "Main Camera", so one has to be made.
    /// </summary>
    public static TheoryData<string, string> Levels => new()
    {
        // objects of the level scene, name of the object that ends up walking
        { Camera, "Main Camera" },
        { Walker, "Main Camera" },
        { "{ \"name\": \"Ward\" }", "Main Camera" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_named_level_replaces_the_start_room_and_is_walked_by_one_main_camera(string objects, string walker)
    {
        GameScene.Load("A", (Action)null);
        world.RunUntil(() => SceneManager.GetActiveScene().name == "A");
        world.WriteScene("Level", objects);

        DeveloperScene.Open("Level");
        world.RunUntil(() => SceneManager.GetActiveScene().name == "Level");
        // The level is already active here; the extra frames give the camera setup time to finish.
        world.Frames(2);

        Assert.Equal(1, SceneManager.sceneCount);
        var looks = EngineObject.FindObjectsOfType<FirstPersonLook>();
        var look = Assert.Single(looks);
        Assert.Equal(walker, look.gameObject.name);
        // The full name is needed because the constant Camera hides the type in an expression.
        Assert.Same(Nightward.Engine.Camera.main, look.GetComponent<Camera>());
    }

    [Fact]
    public void A_level_without_a_camera_is_walked_from_the_eyes_of_its_player_start()
    {
        GameScene.Load("A", (Action)null);
        world.RunUntil(() => SceneManager.GetActiveScene().name == "A");
        world.WriteScene("Level", "{ \"name\": \"PlayerStart\", \"transform\": { \"position\": [3, 0, 4], \"euler\": [0, 90, 0] } }");

        DeveloperScene.Open("Level");
        world.RunUntil(() => SceneManager.GetActiveScene().name == "Level");
        world.Frames(2);

        var eye = Nightward.Engine.Camera.main.transform;
        // The start stands at height 0, so 1.6 is the eye height added to it.
        Assert.Equal(new System.Numerics.Vector3(3, 1.6f, 4), eye.position);
        // A yaw of 90 degrees turns forward from +Z to +X; the tolerance absorbs rounding.
        Assert.True(System.Numerics.Vector3.Distance(System.Numerics.Vector3.UnitX, eye.forward) < 1e-3f, "facing " + eye.forward);
    }

    [Fact]
    public void A_missing_scene_logs_one_line_and_the_start_room_stays()
    {
        GameScene.Load("A", (Action)null);
        world.RunUntil(() => SceneManager.GetActiveScene().name == "A");

        DeveloperScene.Open("NoSuchLevel");
        world.Frames(3);

        Assert.Equal("A", SceneManager.GetActiveScene().name);
        var line = Assert.Single(world.Log.Lines, l => l.Text.Contains("NoSuchLevel"));
        Assert.Equal(LogLevel.Warning, line.Level);
    }
}
