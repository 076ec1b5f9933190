using Raylib_cs;

namespace Nightward.Engine.Backends;

/// <summary>
/// Sound through raylib's audio device. Each clip is decoded once into a sound; every voice plays on its own
/// alias of it, so voices of one clip overlap. Without a device (no sound card) the device opens once, fails
/// quickly, and from then on every voice is dropped.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound?> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Sound> voices = new();
    private bool opened;
    private bool ready;
    private int nextVoice = 1;
    private Task? opening;

    public RaylibAudioBackend()
    {
    }

    /// <summary>
    /// With <paramref name="openAhead"/> the device opens on a worker at once (while the window opens), not at the
    /// first sound: opening it took the frame of a level's first sound 100-170 ms.
    /// </summary>
    public RaylibAudioBackend(bool openAhead)
    {
        if (openAhead)
            opening = Task.Run(Open);
    }

    public bool IsReady
    {
        get
        {
            EnsureOpen();
            return ready;
        }
    }

    private void EnsureOpen()
    {
        if (opening != null)
        {
            opening.Wait();
            opening = null;
        }
        if (opened)
            return;
        Open();
    }

    private void Open()
    {
        opened = true;
        try
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            ready = false;
        }
        if (!ready)
            Log.Warning("no audio device: sounds are silent");
    }

    public int StartVoice(AudioClip clip, VoiceMix mix)
    {
        if (clip == null || !IsReady)
            return 0;
        Sound? source = SoundOf(clip);
        if (source == null)
            return 0;
        Sound alias = Raylib.LoadSoundAlias(source.Value);
        Apply(alias, mix);
        Raylib.PlaySound(alias);
        int id = nextVoice++;
        voices[id] = alias;
        return id;
    }

    public void SetVoice(int voice, VoiceMix mix)
    {
        if (voices.TryGetValue(voice, out Sound s))
            Apply(s, mix);
    }

    public void PauseVoice(int voice)
    {
        if (voices.TryGetValue(voice, out Sound s))
            Raylib.PauseSound(s);
    }

    public void ResumeVoice(int voice)
    {
        if (voices.TryGetValue(voice, out Sound s))
            Raylib.ResumeSound(s);
    }

    public void StopVoice(int voice)
    {
        if (!voices.Remove(voice, out Sound s))
            return;
        Raylib.StopSound(s);
        Raylib.UnloadSoundAlias(s);
    }

    public void Update() { }

    private Sound? SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out Sound? known))
            return known;
        Sound? made = null;
        byte[] bytes = clip.bytes;
        if (bytes != null && bytes.Length > 0)
        {
            Wave wave = Raylib.LoadWaveFromMemory("." + (clip.format ?? "wav"), bytes);
            if (Raylib.IsWaveValid(wave))
            {
                made = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
            }
        }
        if (made == null)
            Log.Error("audio clip could not be decoded: " + clip.name);
        sounds[clip] = made;
        return made;
    }

    private static void Apply(Sound s, VoiceMix mix)
    {
        Raylib.SetSoundVolume(s, Math.Clamp(mix.Volume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Max(0.01f, mix.Pitch));
        // raylib takes 0..1 with 0.5 in the middle.
        Raylib.SetSoundPan(s, 0.5f + Math.Clamp(mix.Pan, -1f, 1f) * 0.5f);
    }

    public void Dispose()
    {
        opening?.Wait();
        opening = null;
        if (!opened)
            return;
        foreach (Sound s in voices.Values)
        {
            Raylib.StopSound(s);
            Raylib.UnloadSoundAlias(s);
        }
        voices.Clear();
        foreach (Sound? s in sounds.Values)
        {
            if (s != null)
                Raylib.UnloadSound(s.Value);
        }
        sounds.Clear();
        if (ready)
            Raylib.CloseAudioDevice();
        opened = false;
        ready = false;
    }
}
