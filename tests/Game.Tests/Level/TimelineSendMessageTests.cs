/*
 * Plays a short activation timeline on a headless engine and checks which message names reach a
 * component on the object the timeline turns on. Cutscene builds the scene, runs it and returns
 * the probe, whose counter the tests read together with the captured log.
 */
using Nightward.Engine;
using Nightward.Game.Level;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Level;

public sealed class FireProbe : Behaviour
{
    /// <summary>
    /// Zero means nothing was called, a positive value counts RemoveFire messages, and -1 would
    /// show that Kill had been reached by its bare method name.
    /// </summary>
    public int removed;

    static FireProbe() => NamedMessages.Register<FireProbe>("RemoveFire", f => f.removed++);

    public void Kill() => removed = -1;
}

/// <summary>A cutscene turns a send-message step on, and only registered names are answered.</summary>
public sealed class TimelineSendMessageTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly EngineHost engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.1f) });

    public void Dispose()
    {
        engine.Dispose();
        log.Dispose();
    }

    private FireProbe Cutscene(string message)
    {
        var monster = new GameObject("FireMan");
        var step = new GameObject("Step");
        // Off until the Activation clip turns it on, so the message can be put down to the
        // cutscene.
        step.SetActive(false);
        step.AddComponent<TimelineSendMessage>().message = message;
        step.AddComponent<FireProbe>();
        step.transform.SetParent(monster.transform, false);

        var director = new GameObject("Cutscene").AddComponent<PlayableDirector>();
        director.playableAsset = TimelineAsset.FromJson("""
            { "duration": 2, "tracks": [ { "kind": "Activation", "name": "Step", "clips": [ { "start": 0.5, "duration": 1 } ] } ] }
            """, "Timeline/Burn.asset");
        director.SetGenericBinding("Step", step);
        director.Play();
        // Ten frames of 0.1 s end near 1.0 s, inside the clip that runs from 0.5 to 1.5.
        for (int i = 0; i < 10; i++)
            engine.RunFrame();
        return step.GetComponent<FireProbe>();
    }

    [Fact]
    public void TheStepSendsItsRegisteredMessageToItsOwnObjectWhenTheCutsceneTurnsItOn()
    {
        var probe = Cutscene("RemoveFire");
        Assert.Equal(1, probe.removed);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void ANameNoComponentRegisteredCallsNothingAndIsLogged()
    {
        var probe = Cutscene("Kill");
        Assert.Equal(0, probe.removed);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("\"Kill\""));
    }
}
