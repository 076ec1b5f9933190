/*
 * Runs an engine without a window on a manual 1/60 second clock, so that model tests can load,
 * spawn and step prefabs by hand. Construction hooks the log, registers the game's components and
 * then starts the engine; loading and running both advance it frame by frame. Dispose must be
 * called, as the log hook is static and outlives the instance.
 */
using Nightward.Engine;
using Nightward.Game.Players;

namespace Nightward.Tests.Models;

/// <summary>A headless engine over the real content that loads model prefabs and keeps every warning it logs.</summary>
public sealed class ModelWorld : IDisposable
{
    public readonly List<string> Problems = new();
    private readonly Action<LogLevel, string> capture;
    public readonly EngineHost Engine;

    public ModelWorld()
    {
        capture = (level, text) =>
        {
            if (level >= LogLevel.Warning)
                Problems.Add(text);
        };
        // Hooked before the engine is created, so that warnings from its start are kept too.
        Log.MessageLogged += capture;
        ComponentRegistry.RegisterAssembly(typeof(Player).Assembly);
        Engine = EngineHost.CreateHeadless(new EngineOptions
        {
            Clock = new ManualFrameClock(1f / 60f),
            DataPath = Path.Combine(Path.GetTempPath(), "nightward-models-" + Guid.NewGuid().ToString("N")),
        });
    }

    public T Load<T>(string path) where T : class
    {
        var h = Assets.LoadAsync<T>(path);
        // Loading is asynchronous and finishes as frames run; five frames are allowed before the
        // load counts as failed.
        for (int i = 0; i < 5 && !h.IsDone; i++)
            Engine.RunFrame();
        Assert.True(h.IsDone, path + " did not load");
        Assert.True(h.Result != null, path + " loaded as nothing: " + string.Join(" | ", Problems));
        return h.Result;
    }

    /// <summary>A live copy of the prefab at <paramref name="path"/> in the running scene.</summary>
    public GameObject Spawn(string path) => EngineObject.Instantiate(Load<GameObject>(path));

    public void Run(float seconds)
    {
        // Rounds up to whole frames: 0.51 s is 30.6 frames and runs 31.
        int frames = (int)Math.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++)
            Engine.RunFrame();
    }

    public void Dispose()
    {
        // The engine goes first, so warnings from its shutdown are still recorded and its data
        // folder is no longer in use when deleted.
        Engine.Dispose();
        Log.MessageLogged -= capture;
        try
        {
            Directory.Delete(Engine.Options.DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
