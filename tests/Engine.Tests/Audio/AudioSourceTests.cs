/*
 * Checks how audio sources start, time, mix and end their voices, and how the raylib backend
 * behaves with or without a sound device. Most tests drive a headless engine at 0.1 s per frame
 * and look at what the sources asked of a fake device. That device never ends a voice by itself,
 * so a voice leaves its list just when the engine stops it. The allocation tests swap in a device
 * that merely counts, and replace the engine built by the constructor with their own.
 */
using System.Numerics;
using Nightward.Engine;
using Xunit;

namespace Nightward.Engine.Tests;

/// <summary>Records what the engine asks of the device.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    /// <summary>
    /// Voices started and not yet stopped, with their latest mix and pause state.
    /// </summary>
    public readonly Dictionary<int, (AudioClip clip, VoiceMix mix, bool paused)> Live = new();
    public readonly List<string> Calls = new();
    /// <summary>
    /// Ids start at 1, in line with the raylib test below, where a started voice has an id above 0.
    /// </summary>
    private int next = 1;

    public bool IsReady => true;

    public int StartVoice(AudioClip clip, VoiceMix mix)
    {
        int id = next++;
        Live[id] = (clip, mix, false);
        Calls.Add("start " + clip.name);
        return id;
    }

    public void SetVoice(int voice, VoiceMix mix)
    {
        // The tuple read from the dictionary is a copy, so the changed one has to be stored back.
        // An unknown voice throws here and fails the test.
        var v = Live[voice];
        Live[voice] = (v.clip, mix, v.paused);
    }

    public void PauseVoice(int voice)
    {
        var v = Live[voice];
        Live[voice] = (v.clip, v.mix, true);
    }

    public void ResumeVoice(int voice)
    {
        var v = Live[voice];
        Live[voice] = (v.clip, v.mix, false);
    }

    public void StopVoice(int voice)
    {
        // Stopping a voice twice, or one never started, fails the test.
        Assert.True(Live.Remove(voice, out var v), "stop of a voice that is not playing");
        Calls.Add("stop " + v.clip.name);
    }

    public void Update() { }
}

/// <summary>Counts voices without keeping anything.</summary>
internal sealed class CountingAudioBackend : IAudioBackend
{
    public int Starts;
    public int Updates;

    public bool IsReady => true;

    /// <summary>
    /// Returns the count as the voice id: 1 for the first voice, then 2. No list is kept, so the
    /// device adds no allocations of its own.
    /// </summary>
    public int StartVoice(AudioClip clip, VoiceMix mix) => ++Starts;

    public void SetVoice(int voice, VoiceMix mix) => Updates++;

    public void PauseVoice(int voice) { }

    public void ResumeVoice(int voice) { }

    public void StopVoice(int voice) { }

    public void Update() { }
}

public sealed class AudioSourceTests : IDisposable
{
    private readonly ManualFrameClock clock = new(0.1f);
    private readonly RecordingAudioBackend device = new();
    private readonly EngineHost engine;

    public AudioSourceTests()
    {
        engine = EngineHost.CreateHeadless(new EngineOptions { Clock = clock, Audio = device });
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Describes a mono clip with no sample data. Tests count its seconds, and the sample total
    /// follows from them: 0.5 s gives 11025.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        new(seconds, 22050, 1, (long)(seconds * 22050), Array.Empty<byte>()) { name = name, format = "wav" };

    private static AudioSource Source(string name = "src") => new GameObject(name).AddComponent<AudioSource>();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            engine.RunFrame();
    }

    [Fact]
    public void Main_voice_ends_after_its_length_and_loops_when_asked()
    {
        var src = Source();
        src.clip = Clip("a", 0.3f);
        src.Play();
        Assert.True(src.isPlaying);
        // Two frames reach 0.2 s of 0.3 s, so the voice still plays; the third reaches the end,
        // and the engine stops it on the device.
        Frames(2);
        Assert.True(src.isPlaying);
        Frames(1);
        Assert.False(src.isPlaying);
        Assert.Empty(device.Live);

        src.loop = true;
        src.Play();
        Frames(10);
        Assert.True(src.isPlaying);
        // Ten frames are 1 s, over three passes. The position wraps, and each pass leaves just one
        // live voice.
        Assert.InRange(src.time, 0f, 0.3f);
        Assert.Single(device.Live);
    }

    [Fact]
    public void One_shots_overlap_and_stop_silences_them_all()
    {
        var src = Source();
        src.clip = Clip("music", 5f);
        src.Play();
        src.PlayOneShot(Clip("shot1", 0.2f));
        src.PlayOneShot(Clip("shot2", 0.4f));
        Assert.Equal(3, src.voiceCount);
        Assert.Equal(3, device.Live.Count);

        Frames(2);
        // The 0.2 s shot has ended; the music and the 0.4 s shot remain.
        Assert.Equal(2, src.voiceCount);
        Assert.DoesNotContain(device.Live.Values, v => v.clip.name == "shot1");

        // Play restarts only the main voice.
        src.Play();
        // Still two: the old main voice was replaced, and the one-shot was left alone.
        Assert.Equal(2, src.voiceCount);

        src.Stop();
        Assert.False(src.isPlaying);
        Assert.Equal(0, src.voiceCount);
        Assert.Empty(device.Live);
    }

    [Fact]
    public void Pause_holds_the_position_and_new_voices_still_play()
    {
        var src = Source();
        src.clip = Clip("a", 0.5f);
        src.Play();
        Frames(2);
        src.Pause();
        Assert.False(src.isPlaying);
        Assert.True(src.isPaused);
        Assert.All(device.Live.Values, v => Assert.True(v.paused));
        Frames(20);
        // Twenty frames while paused leave the position at the 0.2 s reached before.
        Assert.Equal(0.2f, src.time, 3);

        // Pausing holds the voices that exist at that moment. A later one-shot plays, and makes
        // isPlaying true although the main voice is still held.
        src.PlayOneShot(Clip("click", 0.1f));
        Assert.True(src.isPlaying);
        Frames(1);
        Assert.False(src.isPlaying);

        src.UnPause();
        // 0.3 s of the 0.5 s clip were left at the pause, so it plays through two more frames and
        // ends in the third.
        Frames(2);
        Assert.True(src.isPlaying);
        Frames(1);
        Assert.False(src.isPlaying);
        Assert.False(src.isPaused);
    }

    [Fact]
    public void Pitch_speeds_playback_and_time_scale_does_not()
    {
        var src = Source();
        src.clip = Clip("a", 0.4f);
        src.pitch = 2f;
        Time.timeScale = 0f;
        src.Play();
        // At pitch 2 the 0.4 s clip lasts 0.2 s, which is two frames, and a time scale of 0 does
        // not hold it back.
        Frames(2);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Disabled_or_inactive_sources_do_not_play_and_deactivation_stops()
    {
        var src = Source();
        src.clip = Clip("a", 1f);
        src.enabled = false;
        src.Play();
        Assert.False(src.isPlaying);
        src.enabled = true;
        src.Play();
        src.PlayOneShot(Clip("b", 1f));
        // Deactivating the object stops the main voice and the one-shot, on the device as well.
        src.gameObject.SetActive(false);
        Assert.Equal(0, src.voiceCount);
        Assert.Empty(device.Live);
    }

    [Theory]
    [InlineData(0f, 0.5f, 1f)]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(8f, 1f, 0.5f)]
    [InlineData(15f, 1f, 0f)]
    [InlineData(30f, 1f, 0f)]
    [InlineData(8f, 0.5f, 0.75f)]
    [InlineData(8f, 0f, 1f)]
    public void Spatial_sources_fall_off_with_distance_to_the_listener(float distance, float blend, float gain)
    {
        // The listener stands away from the origin, so the gain can come out right only if the
        // distance is measured to it.
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        ears.transform.position = new Vector3(10, 0, 0);
        var src = Source();
        src.clip = Clip("a", 2f);
        src.volume = 1f;
        src.spatialBlend = blend;
        src.minDistance = 1f;
        src.maxDistance = 15f;
        src.transform.position = new Vector3(10, 0, distance);
        src.Play();
        Frames(1);
        // The gain falls in a straight line between the two distances: at 8, 1 - (8 - 1) / 14 =
        // 0.5. The blend sets how much of that loss applies, so a blend of 0.5 gives 1 - 0.5 x 0.5
        // = 0.75.
        Assert.Equal(gain, src.audibleVolume, 3);
        Assert.Equal(gain, device.Live.Values.Single().mix.Volume, 3);
    }

    [Fact]
    public void Pan_follows_the_listener_orientation_and_mute_silences()
    {
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        var src = Source();
        src.clip = Clip("a", 2f);
        src.spatialBlend = 1f;
        src.transform.position = new Vector3(3, 0, 0);
        src.Play();
        Frames(1);
        Assert.Equal(1f, src.audiblePan, 3);

        // Turned round, the sound is on the left.
        ears.transform.rotation = QuaternionExt.Euler(0, 180, 0);
        Frames(1);
        Assert.Equal(-1f, src.audiblePan, 3);

        src.mute = true;
        Frames(1);
        // Muting sets the volume to 0 but keeps the voice alive; Single would throw if it had been
        // stopped.
        Assert.Equal(0f, device.Live.Values.Single().mix.Volume);
    }

    [Fact]
    public void Steady_playback_frames_allocate_nothing()
    {
        // The engine's facades are process-wide, so the constructor's engine goes before another
        // is created. The test's own Dispose then calls Dispose on it a second time.
        engine.Dispose();
        var quiet = new CountingAudioBackend();
        using var steady = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.1f), Audio = quiet });
        new GameObject("ears").AddComponent<AudioListener>();
        // Not a multiple of the 0.1 s frame, so the end of a pass can fall inside a frame.
        AudioClip loop = Clip("loop", 0.35f);
        for (int i = 0; i < 16; i++)
        {
            var src = Source("s" + i);
            src.clip = loop;
            src.loop = true;
            src.spatialBlend = 1f;
            src.transform.position = new Vector3(i, 0, 2);
            src.Play();
        }
        for (int i = 0; i < 10; i++)
            steady.RunFrame();
        // 100 frames are 10 s, or 28 passes of 0.35 s. Even if every pass were stretched to four
        // whole frames there would be 25 per source, above the 20 asked for below.
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++)
                steady.RunFrame();
        }));
        // Every loop came round and was handed to the device again.
        Assert.True(quiet.Starts > 16 * 20);
    }

    /// <summary>Footsteps: a one-shot a few times a second on each walker; once warm, they allocate nothing.</summary>
    [Fact]
    public void Repeated_one_shots_allocate_nothing_once_warm()
    {
        engine.Dispose();
        var quiet = new CountingAudioBackend();
        using var steady = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.1f), Audio = quiet });
        new GameObject("ears").AddComponent<AudioListener>();
        // Shorter than the 0.4 s between two steps, so a walker's voice has ended and can be used
        // again when the next one starts.
        AudioClip step = Clip("step", 0.25f);
        var walkers = Enumerable.Range(0, 8).Select(i => Source("w" + i)).ToList();
        void Walk(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                // The frame count starts at 0 on each call, so every Walk begins with a one-shot
                // on each walker.
                if (f % 4 == 0)
                    walkers.ForEach(w => w.PlayOneShot(step, 0.8f));
                steady.RunFrame();
            }
        }
        Walk(8);
        int before = quiet.Starts;
        Assert.Equal(0, Allocations.Steady(() => Walk(40)));
        // 40 frames hold 10 steps for each of 8 walkers. The check is a lower bound because the
        // measured callback may run more than once.
        Assert.True(quiet.Starts >= before + 8 * 10);
        // A reused voice plays its whole clip again and then ends.
        Walk(1);
        // After one frame the voice is at 0.1 s of 0.25 s. It still plays at 0.2 s and ends in the
        // third frame; a position left over from its last use would end it sooner.
        Assert.True(walkers[0].isPlaying);
        steady.RunFrame();
        Assert.True(walkers[0].isPlaying);
        steady.RunFrame();
        Assert.False(walkers[0].isPlaying);
    }

    [Fact]
    public void Without_a_device_timing_is_the_same()
    {
        engine.Dispose();
        // No audio device is given, so the end of the 0.25 s clip, in the third frame, comes from
        // the engine's own timing.
        using var silent = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.1f) });
        var src = Source();
        src.clip = Clip("a", 0.25f);
        src.Play();
        Assert.True(src.isPlaying);
        silent.RunFrame();
        silent.RunFrame();
        Assert.True(src.isPlaying);
        silent.RunFrame();
        Assert.False(src.isPlaying);
        Assert.False(AudioMixer.For(silent).Backend.IsReady);
    }
}

// The native library keeps process-wide state: never open its audio device while a window test runs.
[Collection(Rendering.WindowCollection.Name)]
public sealed class RaylibAudioBackendTests
{
    // 0.1 s of 16-bit mono silence.
    private static byte[] SilentWav()
    {
        // 800 frames at 8000 Hz are 0.1 s; at two bytes each, the data block has 1600 bytes.
        const int rate = 8000, frames = 800;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size counts what follows it: 36 header bytes plus 1600 of data, 1636.
        // BinaryWriter writes little-endian, as the format requires.
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVEfmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16); w.Write("data"u8); w.Write(frames * 2);
        w.Write(new byte[frames * 2]);
        w.Flush();
        return ms.ToArray();
    }

    // Opened ahead, the device opens on a worker and the first voice waits for it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Voices_play_with_a_device_and_are_dropped_harmlessly_without_one(bool openAhead)
    {
        // The setting is static, so it is switched back in the finally block even if an assertion
        // fails.
        Log.ConsoleEnabled = false;
        try
        {
            using var backend = new Nightward.Engine.Backends.RaylibAudioBackend(openAhead);
            var clip = new AudioClip(0.1f, 8000, 1, 800, SilentWav()) { name = "silence", format = "wav" };
            int voice = backend.StartVoice(clip, new VoiceMix(0.5f, 1f, -1f));
            // Read after StartVoice, which waits for a device still being opened. A machine
            // without a sound device gives no positive id, and the test passes there too.
            Assert.Equal(backend.IsReady, voice > 0);
            // Without a device the calls from here on get an id that names no voice and must do
            // nothing; the second StopVoice checks the same for a voice already stopped.
            backend.SetVoice(voice, new VoiceMix(1f, 2f, 1f));
            backend.PauseVoice(voice);
            backend.ResumeVoice(voice);
            backend.StopVoice(voice);
            backend.StopVoice(voice);
            backend.Update();
        }
        finally
        {
            Log.ConsoleEnabled = true;
        }
    }
}
