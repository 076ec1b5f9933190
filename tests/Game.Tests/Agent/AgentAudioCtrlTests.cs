/*
 * Tests how an agent's sound controller files plays under numbered layers, pauses them by key and
 * sets volume from what its owner answers. The Voiced owner supplies the sound points and holds
 * the controller in its list, so running world frames also updates the controller. Tests start
 * sounds through the controller, advance frames, then inspect the returned plays, the layers and
 * the audio sources. Pausing, breaking a layer and ending naturally are kept apart: a paused play
 * is not stopped, and an emptied layer is not a removed one.
 */
using Nightward.Engine;
using Nightward.Framework.Agent;

namespace Nightward.Tests.Agent;

/// <summary>An agent's sound controller over two sound points, "Head" and "Foot", in the audio test world.</summary>
public sealed class AgentAudioCtrlTests : IDisposable
{
    /// <summary>
    /// Its answers come from public fields, so a test can change volume or activity midway and see
    /// when the controller asks again.
    /// </summary>
    private sealed class Voiced : TestAgentOwner, IAgentAudioObject
    {
        public AgentAudio[] points = Array.Empty<AgentAudio>();
        public float factor = 1f;
        public bool footActive = true;

        public AgentAudio[] allAudio => points;

        /// <summary>
        /// Array.Find gives null when no key matches, which is the case "NoSuchPoint" brings about.
        /// </summary>
        public AgentAudio GetAudio(string name) => Array.Find(points, p => p.key == name);

        public float GetAudioVolume(AgentAudio tar) => factor;

        public bool GetAudioActive(AgentAudio tar) => tar.key != "Foot" || footActive;
    }

    private readonly AudioWorld world = new();
    private readonly Voiced agent;
    private readonly AgentAudioCtrl ctrl;

    public AgentAudioCtrlTests()
    {
        // The agent comes first because Point parents each sound point to it, and its points are
        // filled in before the controller is built and created.
        agent = new GameObject("Monster").AddComponent<Voiced>();
        agent.points = new[] { Point("Head"), Point("Foot") };
        ctrl = new AgentAudioCtrl(agent);
        agent.ctrls.Add(ctrl);
        agent.CreateAll();
        world.Frames(1);
    }

    public void Dispose() => world.Dispose();

    private AgentAudio Point(string key)
    {
        var go = new GameObject(key);
        go.transform.SetParent(agent.transform);
        go.AddComponent<AudioSource>();
        var point = go.AddComponent<AgentAudio>();
        point.key = key;
        return point;
    }

    private AgentAudio Head => agent.points[0];

    private AgentAudio Foot => agent.points[1];

    [Fact]
    public void Breaking_a_layer_stops_exactly_the_sounds_filed_under_it()
    {
        AudioPlay growl = ctrl.PlayAnimation("long", "Head", 1, true);
        // A point name that matches nothing still yields a play with an audio source, filed under
        // layer 1 like the others.
        AudioPlay spare = ctrl.PlayAnimation("long", "NoSuchPoint", 1, false);
        AudioPlay swipe = ctrl.PlayAnimationOneShot("shot", "Head", 1);
        AudioPlay step = ctrl.PlayAnimation("long", "Foot", 2, true);
        world.Frames(2);
        Assert.NotNull(spare.audioSource);
        Assert.NotSame(Head, spare.audioSource);
        Assert.Equal(3, ctrl.PlaysOf(1).Count);
        // One log line per call, in call order; the one-shot has its own wording.
        Assert.Equal(new[] { "播放声音long", "播放声音long", "播放音效shot", "播放声音long" }, agent.logs);

        // Three plays share layer 1 and one is in layer 2, so the break has to stop the first
        // three, drop their layer and leave the foot sound running.
        ctrl.BreakAnimationAudio(1);

        Assert.True(growl.isStopped && spare.isStopped && swipe.isStopped);
        Assert.False(Head.audioSource.isPlaying);
        Assert.False(ctrl.HasLayer(1));
        Assert.False(step.isStopped);
        Assert.True(Foot.audioSource.isPlaying);
        Assert.Same(step, Assert.Single(ctrl.PlaysOf(2)));
        // Breaking a layer that holds nothing must pass without an exception.
        ctrl.BreakAnimationAudio(7);
    }

    [Fact]
    public void A_sound_that_ends_by_itself_leaves_its_layer_but_the_layer_stays_until_broken()
    {
        AudioPlay click = ctrl.PlayAnimationOneShot("click", "Head", 3);
        world.Frames(1);
        Assert.Single(ctrl.PlaysOf(3));
        // By now the clip has run out. The play leaves the list, but HasLayer stays true, unlike
        // after a break, which removes the layer itself.
        world.Frames(5);
        Assert.True(click.isStopped);
        Assert.Empty(ctrl.PlaysOf(3));
        Assert.True(ctrl.HasLayer(3));
    }

    // Pauses, then continues, a list of keys: the sound points stay paused while any key is held, each held once.
    [Theory]
    [InlineData("a,b", "a", true)]
    [InlineData("a,b", "a,b", false)]
    [InlineData("k,k", "k", false)]
    [InlineData("", "never", false)]
    public void Pause_keys_are_a_set_over_every_sound_point(string pauses, string continues, bool stillPaused)
    {
        AudioPlay growl = ctrl.PlayAnimation("long", "Head", 1, true);
        AudioPlay step = ctrl.PlayAnimation("long", "Foot", 2, true);
        world.Frames(2);
        // Removing empty entries turns "" into no keys at all instead of one empty key.
        foreach (var k in pauses.Split(',', StringSplitOptions.RemoveEmptyEntries))
            ctrl.Pause(k);
        foreach (var k in continues.Split(',', StringSplitOptions.RemoveEmptyEntries))
            ctrl.Continue(k);
        Assert.Equal(stillPaused, ctrl.isPause);
        Assert.Equal(stillPaused, Head.audioSource.isPaused);
        Assert.Equal(stillPaused, Foot.audioSource.isPaused);
        Assert.Equal(!stillPaused, Head.audioSource.isPlaying && Foot.audioSource.isPlaying);
        // Paused or not, the plays must not count as stopped, or they could not resume.
        Assert.False(growl.isStopped || step.isStopped);
    }

    [Fact]
    public void A_sound_paused_by_the_agent_resumes_and_ends_after_it_continues()
    {
        AudioPlay swipe = ctrl.PlayAnimation("shot", "Head", 1, false);
        world.Frames(1);
        ctrl.Pause("stun");
        // Paused far longer than the clip: it waits, it does not count as over.
        world.Frames(20);
        Assert.False(swipe.isStopped);
        Assert.Single(ctrl.PlaysOf(1));
        ctrl.Continue("stun");
        // The clip picks up its remaining time, ends, and then leaves its layer like a sound that
        // was not paused.
        world.Frames(10);
        Assert.True(swipe.isStopped);
        Assert.Empty(ctrl.PlaysOf(1));
    }

    [Fact]
    public void The_owner_decides_whether_a_point_sounds_and_how_loud_on_each_station_notice()
    {
        AudioPlay.SetAudioVolume(0.5f);
        // The new factor has no effect until the station notice makes the controller ask again;
        // then the volume is 0.5 x 0.8 = 0.4.
        agent.factor = 0.8f;
        Assert.Equal(0.5f, Head.audioSource.volume, 3);
        agent.RaiseStation();
        Assert.Equal(0.4f, Head.audioSource.volume, 3);
        Assert.Equal(0.4f, Foot.audioSource.volume, 3);

        // No notice is raised here, so the refusal takes effect for the sound started next: the
        // source stays silent and the play is not kept in the list.
        agent.footActive = false;
        AudioPlay step = ctrl.PlayAnimation("long", "Foot", 2, false);
        world.Frames(3);
        Assert.False(Foot.audioSource.isPlaying);
        Assert.DoesNotContain(step, AudioPlay.AllPlays);

        // After the controller is gone, a station change no longer reaches the points.
        ctrl.OnDestroy();
        agent.factor = 1f;
        agent.RaiseStation();
        // A controller still listening would have set 0.5 x 1 = 0.5.
        Assert.Equal(0.4f, Head.audioSource.volume, 3);
    }

    [Fact]
    public void Music_at_birth_and_the_music_before_it_at_death()
    {
        AudioPlay.PlayBackGroundMusic("musicA");
        // Starting musicB has to remember musicA, since PlayBackMusic takes no name and must find
        // its way back to it.
        ctrl.PlayMusic("musicB");
        Assert.Equal("musicB", AudioPlay.currentMusic.name);
        ctrl.PlayBackMusic();
        Assert.Equal("musicA", AudioPlay.currentMusic.name);
    }
}
