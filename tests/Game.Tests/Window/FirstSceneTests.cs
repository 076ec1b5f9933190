/*
 * Loads the start room in an engine without a window and checks that it has a main camera, lights,
 * fog and enough to draw. The constructor prepares the engine before the test, and Dispose ends it
 * before the shots object whose folder holds its data.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Platform;

namespace Nightward.Tests.Window;

/// <summary>The room the game shows once started must load cleanly even where no window can open.</summary>
public sealed class FirstSceneTests : IDisposable
{
    private readonly WindowShots shots = new(null);
    private readonly Engine.EngineHost engine;

    public FirstSceneTests()
    {
        ComponentRegistry.RegisterAssembly(typeof(GameLaunch).Assembly);
        engine = Engine.EngineHost.CreateHeadless(new EngineOptions
        {
            Clock = new ManualFrameClock(0.02f),
            DataPath = Path.Combine(shots.Folder, "data"),
        });
        GameFrame.Register(engine);
    }

    public void Dispose()
    {
        engine.Dispose();
        shots.Dispose();
    }

    [Fact]
    public void StartRoomHasACameraLightsAndSomethingToSee()
    {
        SceneManager.LoadScene(Nightward.Framework.Core.GamePlay.StartRoom, LoadSceneMode.Single);
        // Runs three frames so the load can take effect before the scene is inspected.
        for (int i = 0; i < 3; i++)
            engine.RunFrame();

        // Warnings fail the test as well as errors, so a room that loads with complaints is not
        // accepted.
        Assert.Empty(shots.Errors.Concat(shots.Warnings));
        Assert.Equal(Nightward.Framework.Core.GamePlay.StartRoom, SceneManager.GetActiveScene().name);
        var camera = Camera.main;
        Assert.NotNull(camera);
        Assert.Equal("MainCamera", camera.tag);
        Assert.NotNull(camera.GetComponent<Nightward.Platform.FirstPersonLook>());

        var registry = RenderRegistry.For(engine);
        Assert.True(registry.Renderers.Count >= 10, registry.Renderers.Count + " renderers");
        Assert.NotEmpty(registry.Lights);
        Assert.True(RenderSettings.fog);
        Assert.True(RenderSettings.ambientLight.r < 0.2f, "the room should be dark");
    }
}
