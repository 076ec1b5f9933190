/*
 * Builds a small game on disk and in memory for the audio tests. The constructor first fills a
 * temporary content folder with tone files and the prefab, then starts the host on that folder,
 * then points the static sound table at the tones and builds the scene objects. Tests advance time
 * with Frames and read the outcome from the two fixed sources, the pool and the log.
 */
using System.Numerics;
using Nightward.ContentBuild;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Agent;

/// <summary>
/// A headless engine on a 0.1 s manual clock with the audio scene objects ("GamePlay/Audio" with the listener and
/// the global source, its first child the music source, "GamePlay/PoolRoot"), the shipped pooled-source template
/// and a sound table of test tones of exact lengths.
/// </summary>
internal sealed class AudioWorld : IDisposable
{
    /// <summary>
    /// At 0.1 s a frame these lengths come out as whole frames, so "shot" ends after four and
    /// "long" after ten.
    /// </summary>
    public static readonly (string name, float seconds)[] Tones =
    {
        ("click", 0.2f), ("shot", 0.4f), ("long", 1f), ("musicA", 2f), ("musicB", 2f), ("musicC", 2f),
    };

    public readonly GameHost Host;
    public readonly Audio Global;
    public readonly Audio Music;
    public readonly Transform PoolRoot;
    private readonly Data.TempFolder folder = new();

    public AudioWorld()
    {
        string bundles = Path.Combine(folder.Path, "Bundles");
        Directory.CreateDirectory(Path.Combine(bundles, "Sounds"));
        Directory.CreateDirectory(Path.Combine(bundles, "AudioCompont"));
        // The samples are all zero, so each file is silent and just its length counts: seconds
        // times the sample rate.
        foreach (var (name, seconds) in Tones)
            File.WriteAllBytes(Path.Combine(bundles, "Sounds", name + ".wav"), SoundSynth.Wav(new float[(int)(seconds * SoundSynth.SampleRate)]));
        File.Copy(Path.Combine(Data.ContentPaths.Content, "Bundles", "AudioCompont", "AudioPrefab.prefab"),
            Path.Combine(bundles, "AudioCompont", "AudioPrefab.prefab"));

        Host = new GameHost(new GameParts { FrameSeconds = 0.1f, Content = folder.Path, LongFrames = true, EngineTime = true });
        // Array.Find returns a default tuple with a null name when nothing matches, hence the test
        // on name. "lost" has a row but no file on disk, and other names get no row at all.
        AudioPlay.soundTable = name => Array.Find(Tones, t => t.name == name).name != null
            ? new AudioData { name = name, path = "Sounds/" + name + ".wav" }
            : name == "lost" ? new AudioData { name = name, path = "Sounds/lost.wav" } : null;

        var gamePlay = new GameObject("GamePlay");
        var root = new GameObject("Audio");
        root.transform.SetParent(gamePlay.transform);
        root.AddComponent<AudioListener>();
        root.AddComponent<AudioSource>();
        Global = root.AddComponent<Audio>();
        var music = new GameObject("Music");
        music.transform.SetParent(root.transform);
        music.AddComponent<AudioSource>();
        Music = music.AddComponent<Audio>();
        Music.playType = AudioPlayType.Music;
        var pool = new GameObject("PoolRoot");
        pool.transform.SetParent(gamePlay.transform);
        PoolRoot = pool.transform;
    }

    public ManualFrameClock Clock => Host.Clock;

    public Nightward.Engine.EngineHost Engine => Host.Engine;

    public LogCapture Log => Host.Log;

    public void Frames(int count) => Host.Frames(count);

    /// <summary>Pooled sources now taken (active ones other than the two fixed sources).</summary>
    public List<Audio> PooledInUse() =>
        EngineObject.FindObjectsOfType<Audio>().Where(a => a != Global && a != Music).ToList();

    /// <summary>
    /// Null until a pool exists for the prefab, so a test can tell "never used" from "empty".
    /// </summary>
    public ObjectPool Pool => ObjectPool.HasPool(PoolPath) ? ObjectPool.GetPool(PoolPath, null) : null;

    private const string PoolPath = "AudioCompont/AudioPrefab.prefab";

    public void Dispose()
    {
        // The host goes first because its content lies in the folder.
        Host.Dispose();
        folder.Dispose();
    }
}
