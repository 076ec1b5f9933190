using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Players;
using Nightward.Tests.Framework;
using Nightward.Tests.UI;

namespace Nightward.Tests.Players;

/// <summary>A headless engine on the real content with the player statics reset.</summary>
internal sealed class PlayerTestWorld : IDisposable
{
    public readonly Nightward.Engine.EngineHost Engine;
    public readonly LogCapture Log = new();
    private readonly string data;

    public PlayerTestWorld(IInputSource input = null)
    {
        Nightward.Engine.Log.ConsoleEnabled = false;
        data = Path.Combine(Path.GetTempPath(), "nightward-player-" + Guid.NewGuid().ToString("N"));
        ComponentRegistry.RegisterAssembly(typeof(Player).Assembly);
        Engine = Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions
        {
            Clock = new ManualFrameClock(0.02f),
            DataPath = data,
            ContentRoot = UIFixture.RealContent,
            Input = input,
        });
        GameFrame.Register(Engine);
        Reset();
    }

    public static void Reset()
    {
        // Every hub and singleton lives in the game session: one call drops them all.
        GameSession.ResetCurrent();
    }

    public Player NewPlayer()
    {
        var go = new GameObject("Player");
        return go.AddComponent<Player>();
    }

    /// <summary>The real player template, instantiated and awake; its desktop controls off unless asked for.</summary>
    public Player LoadPlayer(bool desktopControls = false)
    {
        var handle = Assets.LoadAsync<GameObject>(PlayerCtrl.PlayerPrefab);
        for (int i = 0; i < 5 && !handle.IsDone; i++)
            Engine.RunFrame();
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        var player = EngineObject.Instantiate(handle.Result).GetComponent<Player>();
        player.GetComponent<PlayerDesktopControls>().enabled = desktopControls;
        return player;
    }

    public void Dispose()
    {
        Reset();
        Engine.Dispose();
        Log.Dispose();
        try
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A buff row without a lifetime.</summary>
internal sealed class TestBuffRow : IBuffData
{
    public int ID { get; init; } = 202;
    public int maxCount { get; init; } = 1;
    public float totalTime { get; init; }
    public float interval { get; init; }
}
