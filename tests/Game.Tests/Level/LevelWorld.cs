/*
 * Boots a headless engine over the real content so tests can load levels and prefabs without a
 * window. Loading moves on only while frames run, so both load methods run them and then assert
 * success. Each instance has its own temporary data folder, removed on disposal.
 */
using Nightward.Engine;
using Nightward.Game.Level;
using Nightward.Tests.UI;

namespace Nightward.Tests.Level;

/// <summary>A headless engine on a manual clock reading the real content folder, for the level kit and scenes.</summary>
internal sealed class LevelWorld : IDisposable
{
    public readonly EngineHost Engine;
    private readonly string data;

    public LevelWorld()
    {
        Nightward.Engine.Log.ConsoleEnabled = false;
        ComponentRegistry.RegisterAssembly(typeof(SceneLayer).Assembly);
        data = Path.Combine(Path.GetTempPath(), "nightward-level-" + Guid.NewGuid().ToString("N"));
        Engine = EngineHost.CreateHeadless(new EngineOptions
        {
            Clock = new ManualFrameClock(0.02f),
            DataPath = data,
            ContentRoot = UIFixture.RealContent,
            Renderer = new NullRenderBackend(640, 360),
            Input = new ScriptedInput(),
        });
    }

    public static string Bundles => Path.Combine(UIFixture.RealContent, "Bundles");

    /// <summary>Loads a level scene additively and runs frames until it is in; fails when it never loads.</summary>
    public Scene Load(string name)
    {
        var op = SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
        // A null operation counts as done, so an unknown scene skips the loop and fails at the
        // assertion below.
        for (int i = 0; i < 20 && !(op?.isDone ?? true); i++)
            Engine.RunFrame();
        Engine.RunFrame();
        var scene = SceneManager.GetSceneByName(name);
        Assert.True(scene.IsValid() && scene.isLoaded, name + " did not load");
        return scene;
    }

    public GameObject LoadPrefab(string path)
    {
        var handle = Assets.LoadAsync<GameObject>(path);
        // At most 10 frames are given; a handle still pending then fails the status check.
        for (int i = 0; i < 10 && !handle.IsDone; i++)
            Engine.RunFrame();
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        return handle.Result;
    }

    public void Dispose()
    {
        // The engine goes first, so that it no longer uses the folder being deleted.
        Engine.Dispose();
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
    }
}
