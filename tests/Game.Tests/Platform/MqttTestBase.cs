using System.Text.Json.Nodes;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Platform;

namespace Nightward.Tests.Platform;

/// <summary>
/// A headless engine holding the MQTT link, a local broker with the backend behind it, and a frame pump that
/// ticks the waits and the link's frame routine by hand. Resends and time-outs read a scripted clock.
/// </summary>
public abstract class MqttTestBase : IAsyncLifetime
{
    internal const string Pid = "0123456789abcdef0123456789abcdef";

    private Nightward.Engine.EngineHost engine;
    internal BrokerPeer Broker;
    internal BackendFrames Frames;
    internal MqttLink Link;
    internal float Clock;

    protected virtual bool StartBroker => true;

    // The engine and the log capture are made on the test's own flow: made inside the async set-up they would
    // stop being current (and hearing) when it returns.
    protected MqttTestBase()
    {
        engine = Nightward.Engine.EngineHost.CreateHeadless();
        Frames = new BackendFrames();
    }

    public virtual async Task InitializeAsync()
    {
        if (StartBroker)
            Broker = await BrokerPeer.StartAsync();
        MakeLink(BrokerPeer_Settings());
    }

    internal (string, string)[] BrokerPeer_Settings() => Broker == null
        ? Array.Empty<(string, string)>()
        : new[] { ("brokerAddress", "127.0.0.1"), ("brokerPort", Broker.Port.ToString()), ("brokerUserName", "game"), ("brokerPassword", "s3cret") };

    internal void MakeLink(params (string, string)[] settings)
    {
        // The engine's session is fresh: only what these tests need is set.
        AppConfig.Use(BackendFrames.Settings(settings));
        PlayerInfo.pid = Pid;
        Nightward.Platform.Platform.Instance.Init(new Nightward.Framework.Core.AsyncLoadProcess());
        Clock = 0;
        MqttLink.Now = () => Clock;
        MqttLink.NetworkReachable = () => true;
        Link = new GameObject("Backend").AddComponent<MqttLink>();
        Link.connectionDelay = 0;
        Frames.Tick = Link.FrameRoutine;
    }

    public virtual async Task DisposeAsync()
    {
        Link?.CloseConnection();
        Frames?.Dispose();
        // Every setting and service of the test goes with the engine's session.
        engine?.Dispose();
        if (Broker != null)
            await Broker.DisposeAsync();
    }

    /// <summary>Frames until the link is idle again (nothing waiting, connection closed).</summary>
    internal void UntilIdle() => Frames.Until(() => Link.WaitingCount == 0 && !Link.IsConnecting && !Link.IsConnected, what: "the link to close");

    internal static string ErrorOf(JsonObject answer) => (string)answer?["Error"];
}
