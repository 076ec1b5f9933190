/*
 * Checks AudioPlay, the static entry point that starts sounds and hands out handles, together with
 * the Audio sources they are bound to: a music source, a global source, pooled sources and fixed
 * ones on an object. AudioWorld supplies these sources and the clips, and steps time by 0.1 s a
 * frame. A play usually spends its first frame loading; once the clip is cached and the source
 * ready, it is bound within the call. Tests then follow the handle through AllPlays, onStop and
 * its audioSource until the source is given back. The plays and the music stack are static, so the
 * tests count on a fresh world each time and on its disposal.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;

namespace Nightward.Tests.Agent;

public sealed class AudioPlayTests : IDisposable
{
    /// <summary>
    /// Made anew for each test, since xUnit builds a new instance per test; the tests expect to
    /// begin with no plays and an empty music stack.
    /// </summary>
    private readonly AudioWorld world = new();

    public void Dispose() => world.Dispose();

    // Ops: "+X" plays music X, "*X" plays X clearing the stack back to it, "<" goes back one.
    [Theory]
    [InlineData("<", "", true)]
    [InlineData("+A <", "A", true)]
    [InlineData("+A +B +C <", "A B", false)]
    [InlineData("+A +B +C < +A", "A B A", false)]
    [InlineData("+A +B *X", "A B X", false)]
    [InlineData("+A +B +C *A", "A", false)]
    [InlineData("+A +A", "A A", false)]
    [InlineData("+A +B +A *A", "A B A", false)]
    [InlineData("+A +B < <", "A", true)]
    public void Music_back_stack(string ops, string stack, bool lastBackReturnedNothing)
    {
        // Holds the handle of the latest step, or null after a "<" that found nothing to go back
        // to.
        AudioPlay last = null;
        bool backWasNull = false;
        foreach (string op in ops.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // For "<" this is just the bare prefix, and it goes unused.
            string name = "music" + op[1..];
            if (op == "<")
            {
                // Taken before the call, because a back step that returns null must leave the
                // current music as it was. On an empty stack both are null.
                AudioPlay before = AudioPlay.currentMusic;
                last = AudioPlay.PlayBackMusic();
                backWasNull = last == null;
                if (backWasNull)
                    Assert.Same(before, AudioPlay.currentMusic);
            }
            else
            {
                // A plain play pushes even a name already on top, so "+A +A" gives "A A". With "*"
                // the stack is cut back to the nearest entry of that name: "+A +B +A *A" keeps "A
                // B A", where a search from the bottom would leave just "A". A name not on the
                // stack is pushed as usual.
                last = AudioPlay.PlayBackGroundMusic(name, 0, op[0] == '*');
                backWasNull = false;
            }
            if (last != null)
                Assert.Same(last, AudioPlay.currentMusic);
        }

        Assert.Equal(stack, string.Join(" ", AudioPlay.MusicStack.Select(n => n["music".Length..])));
        Assert.Equal(lastBackReturnedNothing, backWasNull);
    }

    /// <summary>
    /// Asking again for the music already on the source yields a new current handle but does not
    /// restart the clip: its time moves on by one frame's 0.1 s. Different music replaces the clip,
    /// and two frames later stands at 0.1 s, as the first went to loading.
    /// </summary>
    [Fact]
    public void Music_loops_on_its_source_and_a_repeat_request_keeps_it_going()
    {
        AudioPlay first = AudioPlay.PlayBackGroundMusic("musicA");
        world.Frames(25);
        AudioSource source = world.Music.audioSource;
        Assert.Same(world.Music, first.audioSource);
        Assert.True(source.isPlaying && source.loop);
        Assert.False(first.isComplete);
        float at = source.time;

        AudioPlay again = AudioPlay.PlayBackGroundMusic("musicA");
        world.Frames(1);
        Assert.Equal(at + 0.1f, source.time, 3);
        Assert.Same(again, AudioPlay.currentMusic);
        // The earlier handle is neither stopped nor completed.
        Assert.Contains(first, AudioPlay.AllPlays);

        AudioPlay.PlayBackGroundMusic("musicB");
        world.Frames(2);
        Assert.Equal("musicB", source.clip.name);
        Assert.Equal(0.1f, source.time, 3);
    }

    /// <summary>
    /// Footsteps keep no handle: an unheld one-shot's handle goes back when the step ends (not before, and not while
    /// its first clip still loads) and the next step reuses it as new; a held handle is never reused.
    /// </summary>
    [Fact]
    public void An_unheld_one_shot_gives_its_handle_back_when_it_ends_and_the_next_reuses_it_as_new()
    {
        var owner = new GameObject("walker");
        // An ID, a tag and a 3D blend are set here so that the later checks can tell whether a
        // reused handle was wiped.
        AudioPlay first = AudioPlay.PlayOneShotUnheld("long", world.Global).Set3D(1f).SetID(owner, "Dead");
        world.Frames(2);
        Assert.Contains(first, AudioPlay.AllPlays);
        // Still playing: the next step gets a handle of its own.
        AudioPlay second = AudioPlay.PlayOneShotUnheld("click", world.Global).SetID(owner, "Dead");
        Assert.NotSame(first, second);
        // Enough frames for both clips to end, after which both handles are free again.
        world.Frames(12);
        Assert.Empty(AudioPlay.AllPlays);

        // A loaded clip on a fixed source starts at once.
        AudioPlay third = AudioPlay.PlayOneShotUnheld("click", world.Global);
        // Two handles were given back and either may come first, so the test does not fix the
        // order.
        Assert.True(third == first || third == second);
        Assert.Equal("click", third.name);
        Assert.Null(third.ID);
        Assert.Null(third.tag);
        Assert.False(third.isStopped);
        Assert.Equal(0f, third.spatialBlend);
        Assert.Same(world.Global, third.audioSource);
        Assert.Contains(third, AudioPlay.AllPlays);
        world.Frames(1);
        Assert.True(world.Global.audioSource.isPlaying);

        // Stopped by a sweep (a monster's death), it goes back too; a held play is never handed out again.
        AudioPlay.StopAudio(p => p == third);
        AudioPlay held = AudioPlay.PlayOneShot("click", world.Global);
        world.Frames(4);
        Assert.DoesNotContain(held, AudioPlay.AllPlays);
        // Three requests within one frame go beyond the two handles given back so far, so a held
        // handle that had slipped in among them would turn up here.
        var next = new[] { AudioPlay.PlayOneShotUnheld("click", world.Global), AudioPlay.PlayOneShotUnheld("click", world.Global), AudioPlay.PlayOneShotUnheld("click", world.Global) };
        Assert.DoesNotContain(held, next);
    }

    /// <summary>
    /// Ways in which a sound can meet a game pause. What matters is the kind of sound, its ignore
    /// flag, and whether it was created before or during the pause.
    /// </summary>
    public enum PauseCase
    {
        Plain,
        IgnorePause,
        Music,
        CreatedWhilePaused,
        CreatedWhilePausedThenFollows,
    }

    /// <summary>
    /// Music and sounds told to ignore the pause play on. So does a sound created while the game is
    /// already paused, until SetIgnorePause(false) makes it follow. The clip "long" is used so that
    /// it cannot run out within the seven frames stepped here, which would look like silence.
    /// </summary>
    [Theory]
    [InlineData(PauseCase.Plain, true)]
    [InlineData(PauseCase.IgnorePause, false)]
    [InlineData(PauseCase.Music, false)]
    [InlineData(PauseCase.CreatedWhilePaused, false)]
    [InlineData(PauseCase.CreatedWhilePausedThenFollows, true)]
    public void Game_pause_reaches_sounds_through_the_service(PauseCase kind, bool silencedByPause)
    {
        bool pauseFirst = kind is PauseCase.CreatedWhilePaused or PauseCase.CreatedWhilePausedThenFollows;
        // Must come before the play is created, since the pause state at creation decides whether
        // the sound starts out ignoring it.
        if (pauseFirst)
            TimeHelper.Pause();
        AudioPlay play = kind == PauseCase.Music
            ? AudioPlay.PlayBackGroundMusic("musicA")
            : AudioPlay.Play("long", new Vector3(1, 0, 0));
        if (kind == PauseCase.IgnorePause)
            play.SetIgnorePause(true);
        if (kind == PauseCase.CreatedWhilePausedThenFollows)
            play.SetIgnorePause(false);
        world.Frames(3);
        if (!pauseFirst)
            TimeHelper.Pause();
        world.Frames(3);

        AudioSource source = play.audioSource.audioSource;
        // A silenced sound is held, not ended: the source is paused and the play stays listed, so
        // it can resume.
        Assert.Equal(!silencedByPause, source.isPlaying);
        Assert.Equal(silencedByPause, source.isPaused);
        Assert.Contains(play, AudioPlay.AllPlays);

        TimeHelper.Continue();
        world.Frames(1);
        Assert.True(source.isPlaying);
    }

    /// <summary>
    /// Paused frames must neither move the clip nor bring its end closer; twenty of them would
    /// otherwise outlast the whole sound.
    /// </summary>
    [Fact]
    public void A_paused_sound_keeps_its_place_and_ends_after_its_remaining_length()
    {
        AudioPlay play = AudioPlay.Play("long", new Vector3(0, 0, 2));
        world.Frames(5);
        TimeHelper.Pause();
        world.Frames(20);
        AudioSource source = play.audioSource.audioSource;
        // Loading took the first frame.
        Assert.Equal(0.4f, source.time, 2);
        Assert.False(play.isComplete);

        TimeHelper.Continue();
        bool stoppedComplete = false;
        // Of the seven frames after the continue the first plays nothing, so six remain. They take
        // the clip from 0.4 s to 1.0 s, its end: after six frames it stands at 0.9 s, after the
        // seventh it is complete.
        play.onStop += complete => stoppedComplete = complete;
        // The continue reaches the source at the play's next step, after that frame's playback step.
        world.Frames(6);
        Assert.False(stoppedComplete);
        world.Frames(1);
        Assert.True(stoppedComplete);
        Assert.DoesNotContain(play, AudioPlay.AllPlays);
    }

    /// <summary>
    /// One-shots share the source as voices, and a play there is over only once the whole source is
    /// silent. After four frames the 0.2 s "click" has run out, but the 0.4 s "shot" still sounds,
    /// so neither handle is complete; two frames later both are, in the order they were started.
    /// </summary>
    [Fact]
    public void One_shots_on_the_global_source_overlap_and_complete_when_the_source_is_silent()
    {
        var stops = new List<string>();
        AudioPlay a = AudioPlay.PlayOneShot("click");
        AudioPlay b = AudioPlay.PlayOneShot("shot");
        a.onStop += c => stops.Add("a:" + c);
        b.onStop += c => stops.Add("b:" + c);
        world.Frames(2);
        Assert.Equal(2, world.Global.audioSource.voiceCount);

        world.Frames(2);
        Assert.Empty(stops);
        Assert.False(a.isComplete);
        world.Frames(2);
        Assert.Equal(new[] { "a:True", "b:True" }, stops);
        Assert.Empty(AudioPlay.AllPlays);
        Assert.Null(world.Global.audioSource.clip);
    }

    /// <summary>
    /// The voices cannot be stopped one by one: stopping a handle stops the shared source and takes
    /// the other sound with it. The other play finds the source silent on its next step and reports
    /// a normal completion, not a stop.
    /// </summary>
    [Fact]
    public void Stopping_one_of_two_one_shots_silences_both_and_the_other_completes_at_its_next_step()
    {
        AudioPlay a = AudioPlay.PlayOneShot("long");
        AudioPlay b = AudioPlay.PlayOneShot("long");
        world.Frames(2);
        bool? bComplete = null;
        b.onStop += c => bComplete = c;

        a.Stop();
        Assert.False(world.Global.audioSource.isPlaying);
        Assert.Equal(0, world.Global.audioSource.voiceCount);
        world.Frames(1);
        Assert.True(bComplete);
        Assert.Empty(AudioPlay.AllPlays);
    }

    /// <summary>
    /// Follows one pooled source through its whole round: placed at the position, given the
    /// handle's settings, returned under the pool root with the 3D blend reset, then taken again by
    /// the next play.
    /// </summary>
    [Fact]
    public void Pooled_sources_are_placed_reused_and_returned()
    {
        AudioPlay play = AudioPlay.Play("click", new Vector3(4, 0, 0)).Set3D(1f).Set3DRange(30f).SetSpeed(2f);
        world.Frames(2);
        Audio taken = Assert.Single(world.PooledInUse());
        Assert.Same(taken, play.audioSource);
        Assert.Equal(new Vector3(4, 0, 0), taken.transform.position);
        Assert.Equal(1f, taken.audioSource.spatialBlend);
        Assert.Equal(30f, taken.audioSource.maxDistance);
        Assert.Equal(2f, taken.audioSource.pitch);

        // 0.2 s at double speed is over after one more step.
        world.Frames(2);
        Assert.Empty(world.PooledInUse());
        Assert.Null(play.audioSource);
        Assert.Same(world.PoolRoot, taken.transform.parent);
        Assert.Equal(0f, taken.audioSource.spatialBlend);
        Assert.Equal(1, world.Pool.Entries.Count(e => e.active));

        var parent = new GameObject("Monster").transform;
        parent.position = new Vector3(0, 0, 9);
        // The clip is cached and the template loaded: the source is bound at once.
        AudioPlay next = AudioPlay.PlayOneShot("click", parent);
        // The same source must come back, now moved under the new parent; a second one would mean
        // that the first was not returned.
        Assert.Same(taken, next.audioSource);
        Assert.Same(parent, taken.transform.parent);
        Assert.Equal(parent.position, taken.transform.position);
    }

    /// <summary>The player's footsteps: pooled sources at the player, no handle kept, both handed back when the step ends.</summary>
    [Fact]
    public void An_unheld_one_shot_at_a_parent_plays_there_and_gives_handle_and_source_back()
    {
        // Away from the origin, so that a source left unplaced would fail the position check.
        var walker = new GameObject("Walker").transform;
        walker.position = new Vector3(3, 0, -2);
        AudioPlay first = AudioPlay.PlayOneShotUnheld("shot", walker);
        world.Frames(2);
        Audio source = Assert.Single(world.PooledInUse());
        Assert.Same(source, first.audioSource);
        Assert.Same(walker, source.transform.parent);
        Assert.Equal(walker.position, source.transform.position);
        Assert.True(source.audioSource.isPlaying);

        // "shot" lasts 0.4 s, so after these frames it is over, and the handle and the source are
        // both free for the next step.
        world.Frames(6);
        Assert.Empty(world.PooledInUse());
        Assert.Empty(AudioPlay.AllPlays);

        // The clip is loaded and the pool ready: the next step binds at once, on the same handle and source.
        walker.position = new Vector3(5, 0, -2);
        AudioPlay second = AudioPlay.PlayOneShotUnheld("shot", walker);
        Assert.Same(first, second);
        Assert.Same(source, second.audioSource);
        Assert.Equal(walker.position, source.transform.position);
        Assert.False(second.isStopped);
    }

    /// <summary>
    /// Where a footstep sounds, and whether its caller keeps the handle.
    /// </summary>
    public enum StepKind
    {
        OnFixedSource,
        AtParent,
        HeldOnFixedSource,
    }

    /// <summary>Thirty monsters' footsteps, many a second: once warm, a step from its start to its end allocates nothing.</summary>
    [Theory]
    [InlineData(StepKind.OnFixedSource)]
    [InlineData(StepKind.AtParent)]
    [InlineData(StepKind.HeldOnFixedSource)]
    public void A_warm_footstep_allocates_nothing_from_its_start_to_its_end(StepKind kind)
    {
        var walker = new GameObject("Walker").transform;
        var feet = new GameObject("Feet");
        feet.AddComponent<AudioSource>();
        Audio source = feet.AddComponent<Audio>();
        // One whole footstep: "click" lasts 0.2 s, and four frames carry it past its end, so
        // nothing is left over for the next call.
        void Step()
        {
            switch (kind)
            {
                case StepKind.OnFixedSource:
                    AudioPlay.PlayOneShotUnheld("click", source);
                    break;
                case StepKind.AtParent:
                    AudioPlay.PlayOneShotUnheld("click", walker);
                    break;
                default:
                    AudioPlay.PlayOneShot("click", source);
                    break;
            }
            world.Frames(4);
        }

        // Warm-up: the first steps load the clip and create the handle and the source, and those
        // allocations must not be counted.
        for (int i = 0; i < 3; i++)
            Step();
        // Checked before and after measuring, as plays that pile up would show that a step had not
        // reached its end.
        Assert.Empty(AudioPlay.AllPlays);
        long bytes = Allocations.Steady(Step);
        Assert.Empty(AudioPlay.AllPlays);
        Assert.DoesNotContain(world.PooledInUse(), a => a != source);
        // A held handle is the caller's own object; only its making is allowed.
        Assert.InRange(bytes, 0, kind == StepKind.HeldOnFixedSource ? 512 : 0);
    }

    /// <summary>The source's object switched off mid-play takes its steps with it, as its routines went; on again, nothing resumes.</summary>
    [Fact]
    public void A_source_switched_off_mid_play_is_no_longer_stepped()
    {
        // The play gets no stop event and stays in AllPlays even after the object is active again,
        // so whoever switches a source off must stop its plays by hand to be rid of them.
        var feet = new GameObject("Feet");
        feet.AddComponent<AudioSource>();
        Audio source = feet.AddComponent<Audio>();
        AudioPlay play = AudioPlay.PlayOneShot("click", source);
        bool stopped = false;
        play.onStop += _ => stopped = true;
        world.Frames(1);
        feet.SetActive(false);
        world.Frames(4);
        feet.SetActive(true);
        world.Frames(4);
        Assert.False(stopped);
        Assert.Contains(play, AudioPlay.AllPlays);
        // Stopped by hand it still ends as any play does.
        play.Stop();
        Assert.True(stopped);
        Assert.DoesNotContain(play, AudioPlay.AllPlays);
    }

    /// <summary>
    /// Volume and mute changes reach a source only while it is enabled. One resting in the pool
    /// keeps 0.4 while the level goes to 0.9 and mute is set, and has to read both again when it is
    /// taken out; otherwise it would sound at the old level.
    /// </summary>
    [Fact]
    public void A_pooled_source_hears_the_levels_only_while_enabled_and_takes_them_when_enabled_again()
    {
        AudioPlay play = AudioPlay.Play("click", Vector3.Zero);
        world.Frames(2);
        Audio source = play.audioSource;
        AudioPlay.SetAudioVolume(0.4f);
        Assert.Equal(0.4f, source.audioSource.volume);

        // Lets "click" run out, so that the source is back in the pool and inactive before the
        // levels change.
        world.Frames(5);
        Assert.False(source.gameObject.activeSelf);
        AudioPlay.SetAudioVolume(0.9f);
        AudioPlay.SetMute(true);
        Assert.Equal(0.4f, source.audioSource.volume);
        Assert.False(source.audioSource.mute);

        AudioPlay again = AudioPlay.Play("click", Vector3.One);
        Assert.Same(source, again.audioSource);
        Assert.Equal(0.9f, source.audioSource.volume);
        Assert.True(source.audioSource.mute);
        AudioPlay.SetMute(false);
        Assert.False(source.audioSource.mute);
    }

    /// <summary>
    /// A looping play has no end of its own, so the listener is what finishes it, and that counts
    /// as a completion: onStop gets true.
    /// </summary>
    [Fact]
    public void A_listener_that_ends_a_play_completes_it_and_returns_its_source()
    {
        bool done = false;
        bool? completed = null;
        AudioPlay play = AudioPlay.Play("long", Vector3.Zero).SetLoop(true).SetListener(() => done);
        play.onStop += c => completed = c;
        // Fifteen frames are 1.5 s, beyond the 1 s length of "long", so the sound has already
        // wrapped round without completing.
        world.Frames(15);
        Assert.Single(world.PooledInUse());
        Assert.Null(completed);

        done = true;
        world.Frames(1);
        Assert.True(completed);
        Assert.Empty(world.PooledInUse());
        Assert.Equal(1, world.Pool.Entries.Count(e => e.active));
    }

    /// <summary>
    /// A pooled source played at a parent becomes its child and is destroyed along with it. The
    /// play notices on its next step and ends with onStop(false), unlike a source that is merely
    /// switched off, whose plays remain.
    /// </summary>
    [Fact]
    public void A_source_destroyed_with_its_owner_ends_its_plays()
    {
        var monster = new GameObject("Monster");
        AudioPlay growl = AudioPlay.Play("long", monster.transform).SetLoop(true);
        world.Frames(2);
        Assert.Same(monster.transform, growl.audioSource.transform.parent);
        bool? completed = null;
        growl.onStop += c => completed = c;

        EngineObject.Destroy(monster);
        world.Frames(1);
        Assert.False(completed);
        Assert.DoesNotContain(growl, AudioPlay.AllPlays);
        Assert.Null(growl.audioSource);
    }

    /// <summary>
    /// Stopping during the load must cancel the start as well: when the clip arrives, no source may
    /// be taken from the pool or begin to sound. As nothing ever played, onStop is not raised, so
    /// cleanup that hangs on that event does not run here.
    /// </summary>
    [Fact]
    public void A_handle_stopped_before_its_clip_arrives_never_plays()
    {
        bool stopEvent = false;
        AudioPlay pooled = AudioPlay.Play("long", Vector3.Zero).SetLoop(true);
        AudioPlay global = AudioPlay.Play("long");
        pooled.onStop += _ => stopEvent = true;
        global.onStop += _ => stopEvent = true;
        pooled.Stop();
        global.Stop();
        // Gives the load time to finish, so that a late start would show up.
        world.Frames(3);

        Assert.Empty(world.PooledInUse());
        Assert.False(world.Global.audioSource.isPlaying);
        Assert.Null(pooled.audioSource);
        Assert.Null(global.audioSource);
        Assert.False(stopEvent);
        Assert.Empty(AudioPlay.AllPlays);
    }

    /// <summary>
    /// Setters ignore what does not fit the kind of play instead of failing. Music loops by itself
    /// and stays 2D, and a one-shot cannot loop.
    /// </summary>
    [Fact]
    public void Setters_follow_the_kind_and_the_bound_source()
    {
        AudioPlay music = AudioPlay.PlayBackGroundMusic("musicA");
        Assert.True(music.isLoop);
        music.Set3D(0.7f);
        Assert.Equal(0f, music.spatialBlend);

        AudioPlay shot = AudioPlay.PlayOneShot("long").SetLoop(true);
        Assert.False(shot.isLoop);

        AudioPlay onGlobal = AudioPlay.Play("long");
        // Binds the play to the global source first. From then on blend, range and speed keep
        // their values of 0, 15 and 1, since that source is shared with other sounds.
        world.Frames(1);
        onGlobal.Set3D(0.7f).Set3DRange(40f).SetSpeed(3f);
        Assert.Equal(0f, onGlobal.spatialBlend);
        Assert.Equal(15f, onGlobal.maxDistance);
        Assert.Equal(1f, onGlobal.speed);

        // A null ID discards the whole call, the tag included, whereas a null tag still lets the
        // ID through.
        onGlobal.SetID(null, "tag");
        Assert.Null(onGlobal.ID);
        Assert.Null(onGlobal.tag);
        onGlobal.SetID(this, null).SetTag(null);
        Assert.Same(this, onGlobal.ID);
        Assert.Null(onGlobal.tag);
        onGlobal.SetID(this, "x");
        Assert.Equal("x", onGlobal.tag);
    }

    /// <summary>
    /// The first play stands at 0.2 s after three frames, one of them spent loading. Without the
    /// flag the clip runs on to 0.3 s; with RestartOnSame it goes back to 0 and reaches 0.1 s.
    /// </summary>
    [Theory]
    [InlineData(AudioPlay.AudioFlag.None, 0.3f)]
    [InlineData(AudioPlay.AudioFlag.RestartOnSame, 0.1f)]
    public void A_fixed_source_already_holding_the_clip_restarts_only_with_the_flag(AudioPlay.AudioFlag flag, float timeAfter)
    {
        AudioPlay.Play("long", world.Global);
        world.Frames(3);
        AudioPlay.Play("long", world.Global, flag);
        world.Frames(1);
        Assert.Equal(timeAfter, world.Global.audioSource.time, 3);
    }

    /// <summary>
    /// The two "door" plays are neighbours in the list on purpose: removing an entry while walking
    /// forward by index would skip the one after it and leave the second door sounding.
    /// </summary>
    [Fact]
    public void Bulk_stop_takes_every_selected_play_also_adjacent_ones()
    {
        AudioPlay a = AudioPlay.Play("long", Vector3.Zero).SetTag("door");
        AudioPlay b = AudioPlay.Play("long", Vector3.One).SetTag("door");
        AudioPlay c = AudioPlay.Play("long", Vector3.UnitX).SetTag("wind");
        world.Frames(1);
        AudioPlay.StopAudio(p => p.tag == "door");
        Assert.Equal(new[] { c }, AudioPlay.AllPlays);
        world.Frames(1);
        Assert.Single(world.PooledInUse());
    }

    /// <summary>
    /// The music volume reaches only the music source, and the audio volume reaches the global and
    /// pooled ones, so raising the music to 0.75 leaves the sound at 0.5. Mute applies to both
    /// kinds.
    /// </summary>
    [Fact]
    public void Volumes_and_mute_reach_sources_by_kind()
    {
        AudioPlay.SetAudioVolume(0.5f);
        AudioPlay.SetMusicVolume(0.25f);
        AudioPlay.PlayBackGroundMusic("musicA");
        AudioPlay sound = AudioPlay.Play("long", Vector3.Zero);
        world.Frames(2);
        Assert.Equal(0.25f, world.Music.audioSource.volume);
        Assert.Equal(0.5f, world.Global.audioSource.volume);
        Assert.Equal(0.5f, sound.audioSource.audioSource.volume);

        AudioPlay.SetMusicVolume(0.75f);
        AudioPlay.SetMute(true);
        Assert.Equal(0.75f, world.Music.audioSource.volume);
        Assert.Equal(0.5f, sound.audioSource.audioSource.volume);
        Assert.True(world.Music.audioSource.mute && world.Global.audioSource.mute && sound.audioSource.audioSource.mute);
    }

    /// <summary>
    /// A sound that cannot play still gives its caller a handle, so chained setters need no null
    /// check. It counts as complete, but a held one stays in AllPlays until Stop is called.
    /// </summary>
    [Fact]
    public void Unlisted_names_and_missing_files_leave_the_handle_unbound_and_complete()
    {
        AudioPlay unlisted = AudioPlay.Play("nothing", Vector3.Zero);
        Assert.True(unlisted.isComplete);
        Assert.Contains(unlisted, AudioPlay.AllPlays);
        Assert.Empty(world.Log.Errors);

        // With this on, an unlisted name is reported as an error; the play before it left the log
        // empty.
        AudioPlay.isLog = true;
        AudioPlay.PlayOneShot("nothing");
        Assert.Contains("无法找到音频文件: nothing", world.Log.Errors);

        // Unlike "nothing", this name is known and fails only when its file is loaded, hence the
        // frames before the checks.
        AudioPlay lost = AudioPlay.Play("lost", Vector3.Zero);
        world.Frames(2);
        Assert.Null(lost.audioSource);
        Assert.True(lost.isComplete);
        Assert.Empty(world.PooledInUse());

        // An inactive source is turned down before the clip is looked up, which leaves the
        // handle's info null.
        world.Global.gameObject.SetActive(false);
        AudioPlay inactive = AudioPlay.PlayOneShot("click");
        Assert.Null(inactive.info);
        unlisted.Stop();
        Assert.DoesNotContain(unlisted, AudioPlay.AllPlays);
    }

    /// <summary>
    /// The points at which a footstep can fail: the name lookup, the file load, or the source
    /// itself.
    /// </summary>
    public enum UnboundStep
    {
        Unlisted,
        MissingFile,
        InactiveSource,
    }

    /// <summary>A footstep whose sound cannot play is not kept by anybody: it must not stay among the plays, one more per step.</summary>
    [Theory]
    [InlineData(UnboundStep.Unlisted)]
    [InlineData(UnboundStep.MissingFile)]
    [InlineData(UnboundStep.InactiveSource)]
    public void An_unheld_step_that_cannot_play_leaves_the_plays_and_its_handle_is_reused(UnboundStep kind)
    {
        var feet = new GameObject("Feet");
        feet.AddComponent<AudioSource>();
        Audio source = feet.AddComponent<Audio>();
        if (kind == UnboundStep.InactiveSource)
            feet.SetActive(false);
        string name = kind switch { UnboundStep.Unlisted => "nothing", UnboundStep.MissingFile => "lost", _ => "click" };
        var handles = new HashSet<AudioPlay>();
        for (int i = 0; i < 4; i++)
        {
            // The handle is still usable right after the failure, as the chained Set3D shows, and
            // is taken back during the frames that follow.
            handles.Add(AudioPlay.PlayOneShotUnheld(name, source).Set3D(1f));
            world.Frames(2);
        }
        Assert.Empty(AudioPlay.AllPlays);
        // Four steps must share one handle; more than one in the set would mean that failed steps
        // do not return theirs.
        Assert.Single(handles);
    }

    /// <summary>
    /// The clip comes through the callback after a frame of loading, and no handle is created for
    /// it.
    /// </summary>
    [Fact]
    public void A_clip_can_be_fetched_without_playing()
    {
        AudioClip got = null;
        AudioPlay.GetAudioClip("shot", c => got = c);
        world.Frames(1);
        Assert.Equal(0.4f, got.length, 3);
        Assert.Empty(AudioPlay.AllPlays);
    }
}
