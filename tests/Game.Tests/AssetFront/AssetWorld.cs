using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Tests.Framework;

namespace Nightward.Tests.AssetFront;


/// <summary>A pooled component that records its hooks.</summary>
public sealed class PoolProbe : Behaviour, IPoolObject
{
    public int fromPool;
    public ObjectPool pool { get; set; }

    public void OnGetObjectFromPool() => fromPool++;

    public void ReturnToPool() => pool.ReturnObject(gameObject, true);
}

/// <summary>
/// A headless engine over a temporary content folder with a few prefabs and scenes, and fresh statics of the
/// asset front, pools, scene front and input freeze. The frame-polled waits run once per frame after Update.
/// </summary>
internal sealed class AssetWorld : IDisposable
{
    public const string Crate = "Prefabs/Crate.prefab";
    public const string Probe = "Prefabs/Probe.prefab";
    public const string Missing = "Prefabs/Missing.prefab";

    private readonly Data.TempFolder content = new();
    public readonly GameHost Host;

    public AssetWorld()
    {
        ComponentRegistry.Register(typeof(PoolProbe));
        Write(Crate, "{ \"root\": { \"name\": \"Crate\", \"children\": [ { \"name\": \"Lid\" } ] } }");
        Write(Probe, "{ \"root\": { \"name\": \"Probe\", \"components\": [ { \"type\": \"PoolProbe\" } ] } }");
        Write("Config/note.txt", "hello");
        Write("Video/intro.video", "{ \"width\": 8, \"height\": 4, \"frameCount\": 3, \"top\": [\"#000000FF\", \"#FFFFFFFF\"] }");
        Write("Video/broken.video", "{ \"width\": 8, \"frameRate\": 0, \"top\": [\"#000000FF\"] }");
        // The first scene: the app driver's object with its pool root.
        WriteScene("Start", "{ \"name\": \"GamePlay\", \"children\": [ { \"name\": \"PoolRoot\" } ] }");
        foreach (string name in new[] { "A", "B", "C", "D", "E" })
            WriteScene(name, "{ \"name\": \"" + name + "Root\" }");

        Host = new GameHost(new GameParts { Content = Content, GameFrame = true });
    }

    public string Content => content.Path;

    public EngineHost Engine => Host.Engine;

    public LogCapture Log => Host.Log;

    public void Write(string path, string text)
    {
        string file = Path.Combine(Content, "Bundles", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void WriteScene(string name, string objects) => Write("Scenes/" + name + ".scene", "{ \"objects\": [ " + objects + " ] }");

    public void Frame() => Engine.RunFrame();

    public void Frames(int count) => Host.Frames(count);

    /// <summary>Runs frames until the condition holds; fails after a generous bound instead of hanging.</summary>
    public void RunUntil(Func<bool> done, int maxFrames = 30)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
            Engine.RunFrame();
        Assert.True(done(), "condition not reached within " + maxFrames + " frames");
    }

    /// <summary>Loads the start scene directly through the engine so "GamePlay/PoolRoot" exists.</summary>
    public Transform LoadStartScene()
    {
        AsyncOperation op = SceneManager.LoadSceneAsync("Start", LoadSceneMode.Single);
        RunUntil(() => op.isDone);
        return ObjectPool.poolRoot;
    }

    public static int FreezeHolds => UICommpont.GetFreezeList().Count(k => Equals(k, GameScene.FreezeKey));

    public void Dispose()
    {
        Host.Dispose();
        content.Dispose();
    }
}
