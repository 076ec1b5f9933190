/*
 * Pins down how the backend services fail when nothing can be reached: both tests expect the error
 * "1". Each drops the service singleton first, so no instance left by earlier code answers.
 * Without an engine the callback must have run by the time StartTopic returns; with one, the test
 * waits through frames.Until.
 */
using System.Text.Json.Nodes;
using Nightward.Platform;

namespace Nightward.Tests.Platform;

public class ServiceLinkTests
{
    [Fact]
    public void Without_an_engine_a_request_fails_at_once()
    {
        using var frames = new BackendFrames();
        ConfigService.ResetInstance();
        JsonObject answer = null;
        ConfigService.Instance.StartTopic("HD_GetConfig", "{}", a => answer = a);
        Assert.Equal("1", (string)answer?["Error"]);
        Assert.Null(MqttLink.Instance);
    }

    [Fact]
    public void With_an_engine_the_link_is_made_on_first_use_and_stays_offline_without_an_address()
    {
        using var frames = new BackendFrames();
        using var engine = Nightward.Engine.EngineHost.CreateHeadless();
        RedeemService.ResetInstance();
        // Looked up again on each tick, as the link may not exist yet here.
        frames.Tick = () => MqttLink.Instance?.FrameRoutine();
        string failure = null;
        RedeemService.Instance.Redeem(null, _ => { }, e => failure = e);
        Assert.NotNull(MqttLink.Instance);
        Assert.Equal("MqttLink", MqttLink.Instance.gameObject.name);
        frames.Until(() => failure != null);
        Assert.Equal("1", failure);
        RedeemService.ResetInstance();
    }
}
