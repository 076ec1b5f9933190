using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Nightward.ContentBuild;

/// <summary>Shape of one layer of a synthesised sound.</summary>
public enum SynthWave
{
    Sine,
    Square,
    Saw,
    Noise,
}

/// <summary>
/// One layer: a wave gliding from <paramref name="From"/> Hz to <paramref name="To"/> Hz, starting at
/// <paramref name="Start"/> s for <paramref name="Length"/> s, with a linear attack and an exponential decay
/// (time constant in seconds; 0 holds the level and fades out over the last tenth), an optional one-pole
/// low-pass (0 = none) and a slow tremolo (Hz, 0 = none).
/// </summary>
public readonly record struct SynthLayer(
    SynthWave Wave, float From, float To, float Start, float Length, float Attack, float Decay, float Gain,
    float LowPass = 0, float Tremolo = 0)
{
    internal string Key() => string.Join(",", Wave, F(From), F(To), F(Start), F(Length), F(Attack), F(Decay), F(Gain), F(LowPass), F(Tremolo));

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>A named sound made of layers; the seed fixes its noise.</summary>
public sealed record SynthSound(string Name, int Seed, params SynthLayer[] Layers)
{
    internal string Key() => Name + "|" + Seed + "|" + string.Join(";", Layers.Select(l => l.Key()));

    public float Length => Layers.Length == 0 ? 0 : Layers.Max(l => l.Start + l.Length);
}

/// <summary>
/// Makes the game's stand-in sounds (clicks, thumps, noise bursts, drones) as 16-bit mono WAV files, so the
/// repository holds no recorded audio. Deterministic, and incremental: a file is rewritten only when its recipe
/// changed or it is missing; a stamp file beside the sounds keeps each recipe's fingerprint.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;
    public const string StampFileName = ".stamp";

    /// <summary>Where the sounds go, relative to the content folder.</summary>
    public static readonly string OutputFolder = Path.Combine("Bundles", "Audio", "Generated");

    // Bump when the generator itself changes, so every sound is remade.
    private const int GeneratorVersion = 1;

    private static SynthLayer L(SynthWave w, float from, float to, float start, float length, float attack, float decay, float gain, float lowPass = 0, float tremolo = 0)
        => new(w, from, to, start, length, attack, decay, gain, lowPass, tremolo);

    /// <summary>The sounds the game names in its sound table.</summary>
    public static readonly IReadOnlyList<SynthSound> Sounds = new[]
    {
        // The common UI click: a dry tick over a short high blip.
        new SynthSound("tongyongButton", 11,
            L(SynthWave.Noise, 0, 0, 0, 0.02f, 0.001f, 0.004f, 0.35f, 6000),
            L(SynthWave.Sine, 1800, 1200, 0, 0.06f, 0.001f, 0.015f, 0.5f)),
        // Purchase confirmation: two rising bell notes.
        new SynthSound("purchase_cg", 12,
            L(SynthWave.Sine, 880, 880, 0, 0.35f, 0.004f, 0.12f, 0.45f),
            L(SynthWave.Sine, 1320, 1320, 0.09f, 0.45f, 0.004f, 0.16f, 0.4f),
            L(SynthWave.Sine, 2640, 2640, 0.09f, 0.3f, 0.002f, 0.05f, 0.12f)),
        // Out of breath: a low breathy noise swell.
        new SynthSound("tired", 13,
            L(SynthWave.Noise, 0, 0, 0, 0.7f, 0.25f, 0.2f, 0.5f, 900),
            L(SynthWave.Noise, 0, 0, 0.75f, 0.6f, 0.2f, 0.18f, 0.4f, 700)),
        // Hurt: body thumps of three weights.
        new SynthSound("hurted", 14,
            L(SynthWave.Sine, 140, 45, 0, 0.3f, 0.002f, 0.08f, 0.9f),
            L(SynthWave.Noise, 0, 0, 0, 0.08f, 0.001f, 0.02f, 0.4f, 1500)),
        new SynthSound("hurted2", 15,
            L(SynthWave.Sine, 110, 40, 0, 0.35f, 0.002f, 0.1f, 0.9f),
            L(SynthWave.Noise, 0, 0, 0, 0.1f, 0.001f, 0.03f, 0.45f, 1200)),
        new SynthSound("hurted3", 16,
            L(SynthWave.Sine, 90, 35, 0, 0.45f, 0.003f, 0.14f, 1f),
            L(SynthWave.Noise, 0, 0, 0, 0.14f, 0.001f, 0.04f, 0.5f, 900)),
        // Passage: a rising filtered whoosh over a low drone.
        new SynthSound("chuansong", 17,
            L(SynthWave.Noise, 0, 0, 0, 1.6f, 0.8f, 0, 0.35f, 2500, 3),
            L(SynthWave.Saw, 55, 110, 0, 1.6f, 0.5f, 0, 0.2f, 600)),
        // Footsteps on hospital floor: a soft heel thud with a short scuff, two variants to alternate.
        new SynthSound("walk1", 20,
            L(SynthWave.Sine, 95, 50, 0, 0.12f, 0.002f, 0.03f, 0.6f),
            L(SynthWave.Noise, 0, 0, 0.01f, 0.09f, 0.004f, 0.025f, 0.3f, 2200)),
        new SynthSound("walk2", 21,
            L(SynthWave.Sine, 85, 45, 0, 0.13f, 0.002f, 0.035f, 0.6f),
            L(SynthWave.Noise, 0, 0, 0.015f, 0.1f, 0.004f, 0.03f, 0.28f, 1900)),
        // Squatting steps: quieter, muffled.
        new SynthSound("squatWalk1", 22,
            L(SynthWave.Noise, 0, 0, 0, 0.1f, 0.01f, 0.03f, 0.22f, 900),
            L(SynthWave.Sine, 70, 45, 0, 0.08f, 0.003f, 0.02f, 0.25f)),
        new SynthSound("squatWalk2", 23,
            L(SynthWave.Noise, 0, 0, 0, 0.11f, 0.01f, 0.035f, 0.2f, 800),
            L(SynthWave.Sine, 65, 42, 0, 0.09f, 0.003f, 0.022f, 0.24f)),
        // Going down and getting up: cloth rustle, down in pitch and up.
        new SynthSound("squat", 24,
            L(SynthWave.Noise, 0, 0, 0, 0.28f, 0.03f, 0.09f, 0.3f, 1400),
            L(SynthWave.Sine, 120, 60, 0.05f, 0.2f, 0.005f, 0.05f, 0.3f)),
        new SynthSound("stand", 25,
            L(SynthWave.Noise, 0, 0, 0, 0.3f, 0.05f, 0.1f, 0.28f, 1600),
            L(SynthWave.Sine, 60, 110, 0.05f, 0.2f, 0.01f, 0.05f, 0.25f)),
        // Menu music loop: a dark, slowly beating drone.
        new SynthSound("bgm_menu", 18,
            L(SynthWave.Sine, 55, 55, 0, 8f, 1.5f, 0, 0.35f, 0, 0.125f),
            L(SynthWave.Sine, 55.4f, 55.4f, 0, 8f, 1.5f, 0, 0.3f),
            L(SynthWave.Saw, 82.5f, 82.5f, 0, 8f, 2.5f, 0, 0.12f, 400, 0.25f),
            L(SynthWave.Noise, 0, 0, 0, 8f, 3f, 0, 0.05f, 300)),
        // Battle music loop: a tenser, higher drone with a pulse.
        new SynthSound("bgm_battle", 19,
            L(SynthWave.Saw, 73.4f, 73.4f, 0, 8f, 0.5f, 0, 0.2f, 700, 2),
            L(SynthWave.Sine, 110, 110, 0, 8f, 0.5f, 0, 0.25f, 0, 0.5f),
            L(SynthWave.Sine, 116.5f, 116.5f, 0, 8f, 1f, 0, 0.15f)),
    };

    /// <summary>Writes the sounds that are missing or changed under contentDir; returns how many were written.</summary>
    public static int Generate(string contentDir) => Generate(Sounds, Path.Combine(contentDir, OutputFolder));

    public static int Generate(IEnumerable<SynthSound> sounds, string outputDir)
    {
        Directory.CreateDirectory(outputDir);
        string stampPath = Path.Combine(outputDir, StampFileName);
        Dictionary<string, string> stamps = ReadStamps(stampPath);
        var next = new Dictionary<string, string>(StringComparer.Ordinal);
        int written = 0;
        foreach (SynthSound sound in sounds)
        {
            string fingerprint = Fingerprint(sound);
            string path = Path.Combine(outputDir, sound.Name + ".wav");
            next[sound.Name] = fingerprint;
            if (File.Exists(path) && stamps.TryGetValue(sound.Name, out string old) && old == fingerprint)
                continue;
            WriteAtomically(path, Wav(Render(sound)));
            written++;
        }

        var lines = next.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + " " + p.Value);
        string stampText = string.Join("\n", lines) + "\n";
        if (!File.Exists(stampPath) || File.ReadAllText(stampPath) != stampText || written > 0)
            WriteAtomically(stampPath, Encoding.UTF8.GetBytes(stampText));
        else
            File.SetLastWriteTimeUtc(stampPath, DateTime.UtcNow);
        return written;
    }

    private static string Fingerprint(SynthSound sound)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(GeneratorVersion + "|" + sound.Key()));
        return Convert.ToHexString(hash, 0, 12);
    }

    private static Dictionary<string, string> ReadStamps(string path)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
            return map;
        foreach (string line in File.ReadAllLines(path))
        {
            int space = line.IndexOf(' ');
            if (space > 0)
                map[line[..space]] = line[(space + 1)..];
        }
        return map;
    }

    /// <summary>The sound's samples in -1..1, peak-limited to 0.9.</summary>
    public static float[] Render(SynthSound sound)
    {
        int total = (int)Math.Ceiling(sound.Length * SampleRate);
        var mix = new float[total];
        var random = new Random(sound.Seed);
        foreach (SynthLayer layer in sound.Layers)
            RenderLayer(layer, mix, random);

        float peak = 0;
        foreach (float s in mix)
            peak = Math.Max(peak, Math.Abs(s));
        if (peak > 0.9f)
        {
            float k = 0.9f / peak;
            for (int i = 0; i < mix.Length; i++)
                mix[i] *= k;
        }
        return mix;
    }

    private static void RenderLayer(SynthLayer l, float[] mix, Random random)
    {
        int first = (int)(l.Start * SampleRate);
        int count = (int)(l.Length * SampleRate);
        double phase = 0;
        float lowPassed = 0;
        float alpha = l.LowPass > 0 ? 1f - MathF.Exp(-2f * MathF.PI * l.LowPass / SampleRate) : 1f;
        float fadeOut = l.Length * 0.1f;
        for (int i = 0; i < count && first + i < mix.Length; i++)
        {
            float t = (float)i / SampleRate;
            float u = l.Length > 0 ? t / l.Length : 0;
            double freq = l.From > 0 && l.To > 0 ? l.From * Math.Pow(l.To / l.From, u) : l.From + (l.To - l.From) * u;
            phase += freq / SampleRate;
            phase -= Math.Floor(phase);

            float v = l.Wave switch
            {
                SynthWave.Sine => MathF.Sin((float)(phase * 2 * Math.PI)),
                SynthWave.Square => phase < 0.5 ? 1f : -1f,
                SynthWave.Saw => (float)(phase * 2 - 1),
                _ => (float)(random.NextDouble() * 2 - 1),
            };
            lowPassed += alpha * (v - lowPassed);
            v = lowPassed;

            float env = l.Attack > 0 && t < l.Attack ? t / l.Attack : 1f;
            if (l.Decay > 0)
                env *= MathF.Exp(-Math.Max(0, t - l.Attack) / l.Decay);
            else if (fadeOut > 0 && t > l.Length - fadeOut)
                env *= (l.Length - t) / fadeOut;
            if (l.Tremolo > 0)
                env *= 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * l.Tremolo * t);
            mix[first + i] += v * env * l.Gain;
        }
    }

    /// <summary>A 16-bit mono PCM WAV file of the samples.</summary>
    public static byte[] Wav(float[] samples)
    {
        int dataBytes = samples.Length * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in samples)
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        w.Flush();
        return stream.ToArray();
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
