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

    /// <summary>The asset path of a generated sound, as its sound table row names it.</summary>
    public static string AssetPathOf(string name) => "Audio/Generated/" + name + ".wav";

    /// <summary>The sounds the game names in its sound table.</summary>
    public static IReadOnlyList<SynthSound> Sounds => SoundRecipes.All;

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
