using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Platform;

namespace Nightward.Tests.Window;

/// <summary>The room the game shows once started must load cleanly even where no window can open.</summary>
public sealed class FirstSceneTests : IDisposable
{
    private readonly List<string> problems = new();
    private readonly Action<LogLevel, string> capture;
    private readonly Engine.EngineHost engine;

    public FirstSceneTests()
    {
        capture = (level, text) =>
        {
            if (level >= LogLevel.Warning)
                problems.Add(text);
        };
        Log.MessageLogged += capture;
        ComponentRegistry.RegisterAssembly(typeof(GameLaunch).Assembly);
        engine = Engine.EngineHost.CreateHeadless(new EngineOptions
        {
            Clock = new ManualFrameClock(0.02f),
            DataPath = Path.Combine(Path.GetTempPath(), "nightward-first-scene-" + Guid.NewGuid().ToString("N")),
        });
        GameFrame.Register(engine);
    }

    public void Dispose()
    {
        engine.Dispose();
        Log.MessageLogged -= capture;
        try
        {
            Directory.Delete(engine.Options.DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void StartRoomHasACameraLightsAndSomethingToSee()
    {
        SceneManager.LoadScene(Nightward.Framework.Core.GamePlay.StartRoom, LoadSceneMode.Single);
        for (int i = 0; i < 3; i++)
            engine.RunFrame();

        Assert.Empty(problems);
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
