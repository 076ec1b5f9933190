using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Framework.Agent;

/// <summary>
/// The game's sound service and, at once, the handle of one play. A request names a sound by its row in the sound
/// table; the clip loads, a source is bound (a fixed one or a pooled one) and the play is stepped once per frame
/// until it completes. Handles are fluent, can be paused, continued and stopped one by one or in bulk, and can be
/// waited on. Background music runs on one source with a back stack of names.
/// </summary>
public sealed class AudioPlay : IDMark<object?, AudioPlay>, IProcess, IEnumerator
{
    [Flags]
    public enum AudioFlag
    {
        None = 0,

        /// <summary>A non-one-shot request restarts its source even when it already holds the same clip.</summary>
        RestartOnSame = 1,
    }

    /// <summary>One pending setting: applied to the source only once it was changed.</summary>
    public struct AudioArg<T>
    {
        public T value;
        public bool isChanged;

        public AudioArg(T value)
        {
            this.value = value;
            isChanged = false;
        }

        public void ChangeValue(T v)
        {
            value = v;
            isChanged = true;
        }
    }

    private const string audioPrefabPath = "AudioCompont/AudioPrefab.prefab";
    private const string audioRootPath = "GamePlay/Audio";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public bool isLog;
        public Dictionary<string, AudioInfo> _audioPath = new(StringComparer.Ordinal);

        // Names the table had no row for: a footstep of such a name asks again many times a second.
        public readonly HashSet<string> unlisted = new(StringComparer.Ordinal);
        public List<AudioPlay> _allPlay = new();
        public List<AudioPlay>? spareSelection;
        public List<string> _musicQueue = new();
        public AudioPlay? _currentMusic;
        public AudioListener? _listener;
        public Audio? _2dAudioSource;
        public Audio? _bgm;
        public Func<string, AudioData?> soundTable = DefaultTable;
        public float MusicVolume = 1f;
        public float AudioVolume = 1f;
        public bool Mute;
        public Action<float>? onMusicVolumeChanged;
        public Action<float>? onAudioVolumeChanged;
        public Action<bool>? onMuteChanged;

        // Handles of plays nobody holds (footsteps), back from their end for the next such play.
        public readonly Stack<AudioPlay> unheld = new();

        // The enabled sources, told of level changes in the order they were enabled: a list, since an event's += and
        // -= build a new invocation list each time, and a pooled source is enabled and disabled per footstep.
        public readonly List<Audio> listening = new();

        // The plays being stepped, in the order they started; a play that leaves leaves a hole (null) until the
        // walk is over, so a play started or stopped while the list is walked never shifts it.
        public readonly List<AudioPlay?> stepped = new();
        public int holes;
        public int walking;
        public bool stepRegistered;
    }

    /// <summary>The name of the service's step of its plays in the frame pipeline (after the engine's routines).</summary>
    public const string StepSystemName = "audio plays";

    private static readonly Action StepAll = StepPlays;

    /// <summary>An enabled source hears the music and sound levels and the mute from now on (until <see cref="StopListening"/>).</summary>
    internal static void Listen(Audio source) => Session.listening.Add(source);

    internal static void StopListening(Audio source) => Session.listening.Remove(source);

    private static void TellSources<T>(T value, Action<Audio, T> tell)
    {
        List<Audio> sources = Session.listening;
        if (sources.Count == 0)
            return;
        // A copy: a source told may be disabled by what it does.
        foreach (Audio source in sources.ToArray())
            tell(source, value);
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>Switch of the service's error log; off unless a developer turns it on.</summary>
    public static bool isLog { get => Session.isLog; set => Session.isLog = value; }

    private static Dictionary<string, AudioInfo> _audioPath => Session._audioPath;
    private static List<AudioPlay> _allPlay => Session._allPlay;
    private static List<string> _musicQueue => Session._musicQueue;
    private static AudioPlay? _currentMusic { get => Session._currentMusic; set => Session._currentMusic = value; }
    private static AudioListener? _listener { get => Session._listener; set => Session._listener = value; }
    private static Audio? _2dAudioSource { get => Session._2dAudioSource; set => Session._2dAudioSource = value; }
    private static Audio? _bgm { get => Session._bgm; set => Session._bgm = value; }

    /// <summary>The first sound-table row with exactly this name, or null. Replaceable for tools and tests.</summary>
    public static Func<string, AudioData?> soundTable
    {
        get => Session.soundTable;
        set
        {
            Session.soundTable = value;
            Session.unlisted.Clear();
        }
    }

    public static float MusicVolume { get => Session.MusicVolume; set => Session.MusicVolume = value; }

    public static float AudioVolume { get => Session.AudioVolume; set => Session.AudioVolume = value; }

    public static bool Mute { get => Session.Mute; set => Session.Mute = value; }

    public static event Action<float>? onMusicVolumeChanged { add => Session.onMusicVolumeChanged += value; remove => Session.onMusicVolumeChanged -= value; }

    public static event Action<float>? onAudioVolumeChanged { add => Session.onAudioVolumeChanged += value; remove => Session.onAudioVolumeChanged -= value; }

    public static event Action<bool>? onMuteChanged { add => Session.onMuteChanged += value; remove => Session.onMuteChanged -= value; }

    // ------------------------------------------------------------------ handle state

    public bool isOneShot { get; private set; }
    private AudioArg<bool> _isPause = new(false);
    private AudioArg<float> _3dBlend = new(0f);
    private AudioArg<float> _3dRange = new(15f);
    private AudioArg<bool> _isLoop = new(false);
    private AudioArg<float> _speed = new(1f);
    private AudioArg<bool> _ignorePause = new(false);

    private AudioPlay(string? soundName, bool oneShot, AudioPlayType type)
    {
        name = soundName;
        isOneShot = oneShot;
        playType = type;
    }

    /// <summary>The sound name the play was requested with.</summary>
    public string? name { get; private set; }

    public object? ID { get; set; }

    public string? tag { get; private set; }

    public Func<bool>? listener { get; set; }

    public Audio? audioSource { get; private set; }

    public AudioInfo? info { get; private set; }

    public AudioPlayType playType { get; private set; }

    public event Action<bool>? onStop;

    public bool ignorePause => _ignorePause.value;

    /// <summary>The requested paused state (applied to the source at the next step).</summary>
    public bool isPause => _isPause.value;

    public bool isLoop => _isLoop.value;

    public float spatialBlend => _3dBlend.value;

    public float maxDistance => _3dRange.value;

    public float speed => _speed.value;

    /// <summary>True once <see cref="Stop"/> ran; a stopped handle is never bound or started again.</summary>
    public bool isStopped { get; private set; }

    // Where the play sits in the stepped list (-1: not stepped), the source stepping it and the frame it started.
    private int stepSlot = -1;
    private Audio? stepOwner;
    private int stepFrame;

    // A play whose caller keeps no handle: once it ended, and when no load still holds it, the handle is reused.
    private bool recycled;

    /// <summary>How many plays this handle has started: a pooled handle is the same object for many sounds.</summary>
    internal int starts;
    private bool loadPending;

    // ------------------------------------------------------------------ static state

    public static IReadOnlyList<AudioPlay> AllPlays => _allPlay;

    public static IReadOnlyList<string> MusicStack => _musicQueue;

    public static AudioPlay? currentMusic => _currentMusic;

    /// <summary>The listener on "GamePlay/Audio"; looked up again only when the last one is gone.</summary>
    public static AudioListener? defaultListener
    {
        get
        {
            if (!_listener)
                _listener = GameObject.Find(audioRootPath)?.GetComponent<AudioListener>();
            return _listener;
        }
    }

    /// <summary>The global source: the <see cref="Audio"/> beside the listener.</summary>
    public static Audio? globleAudioSource
    {
        get
        {
            if (!_2dAudioSource)
            {
                _2dAudioSource = defaultListener ? defaultListener.GetComponent<Audio>() : null;
                if (_2dAudioSource)
                    _2dAudioSource.autoCollection = false;
            }
            return _2dAudioSource;
        }
    }

    /// <summary>The music source: the <see cref="Audio"/> of the listener object's first child.</summary>
    public static Audio? bgm
    {
        get
        {
            if (!_bgm)
            {
                Transform? root = defaultListener ? defaultListener.transform : null;
                _bgm = root && root.childCount > 0 ? root.GetChild(0).GetComponent<Audio>() : null;
                if (_bgm)
                    _bgm.autoCollection = false;
            }
            return _bgm;
        }
    }

    // ------------------------------------------------------------------ requests

    public static AudioPlay Play(string? name, Audio? audio, AudioFlag flag = AudioFlag.None) =>
        PlayPrivate(name, audio, true, null, false, AudioPlayType.Audio, (p, clip, a) => StartSound(p, clip, a, flag));

    public static AudioPlay Play(string? name, Transform? parent, Vector3 pos, AudioFlag flag = AudioFlag.None) =>
        PlayPrivate(name, null, false, parent, false, AudioPlayType.Audio, (p, clip, a) =>
        {
            StartSound(p, clip, a, flag);
            a.transform.position = pos;
        });

    public static AudioPlay Play(string? name, Vector3 pos, AudioFlag flag = AudioFlag.None) => Play(name, null, pos, flag);

    public static AudioPlay Play(string? name, Transform? parent, AudioFlag flag = AudioFlag.None) =>
        PlayPrivate(name, null, false, parent, false, AudioPlayType.Audio, (p, clip, a) => StartSound(p, clip, a, flag));

    public static AudioPlay Play(string? name, AudioFlag flag = AudioFlag.None) => Play(name, globleAudioSource, flag);

    public static AudioPlay PlayOneShot(string? name, Audio? audio, AudioFlag flag = AudioFlag.None) =>
        PlayPrivate(name, audio, true, null, true, AudioPlayType.Audio, flag == AudioFlag.None ? PlainOneShot : OneShotWith(flag));

    /// <summary>
    /// A one-shot on a fixed source whose caller keeps no handle (footsteps, many a second): the handle comes from a
    /// pool and goes back to it when the play ends. Set it up at once (3D, speed, id) and do not keep it.
    /// </summary>
    public static AudioPlay PlayOneShotUnheld(string? name, Audio? audio)
    {
        AudioPlay play = PlayPrivate(name, audio, true, null, true, AudioPlayType.Audio, PlainOneShot, unheld: true);
        // Stopped already (it could not start): back at once.
        if (play.isStopped)
            play.Recycle();
        return play;
    }

    /// <summary>
    /// A one-shot on a pooled source placed at <paramref name="parent"/> whose caller keeps no handle (the player's
    /// footsteps): the handle comes from a pool and goes back when the play ends. With the clip loaded and the pool
    /// ready it starts at once, with no closure.
    /// </summary>
    public static AudioPlay PlayOneShotUnheld(string? name, Transform? parent)
    {
        // The pool puts the source at the parent's position, as the held form's start sets it again.
        AudioPlay play = PlayPrivate(name, null, false, parent, true, AudioPlayType.Audio, PlainOneShot, unheld: true);
        if (play.isStopped)
            play.Recycle();
        return play;
    }

    // Steps and other frequent one-shots on a source play without flags: one start for all of them.
    private static readonly Action<AudioPlay, AudioClip, Audio> PlainOneShot = static (p, clip, a) => a.Play(clip, p, true, AudioFlag.None);

    private static Action<AudioPlay, AudioClip, Audio> OneShotWith(AudioFlag flag) => (p, clip, a) => a.Play(clip, p, true, flag);

    public static AudioPlay PlayOneShot(string? name, Transform? parent, Vector3 pos, AudioFlag flag = AudioFlag.None) =>
        PlayPrivate(name, null, false, parent, true, AudioPlayType.Audio, (p, clip, a) =>
        {
            a.Play(clip, p, true, flag);
            a.transform.position = pos;
        });

    public static AudioPlay PlayOneShot(string? name, Vector3 pos, AudioFlag flag = AudioFlag.None) => PlayOneShot(name, null, pos, flag);

    public static AudioPlay PlayOneShot(string? name, Transform? parent, AudioFlag flag = AudioFlag.None) =>
        PlayPrivate(name, null, false, parent, true, AudioPlayType.Audio, (p, clip, a) =>
        {
            a.Play(clip, p, true, flag);
            if (parent)
                a.transform.position = parent.position;
        });

    public static AudioPlay PlayOneShot(string? name, AudioFlag flag = AudioFlag.None) =>
        PlayPrivate(name, globleAudioSource, true, null, true, AudioPlayType.Audio,
            flag == AudioFlag.None ? GlobalOneShot : (p, clip, a) =>
            {
                a.playType = AudioPlayType.Audio;
                a.Play(clip, p, true, flag);
            });

    /// <summary>A one-shot on the global source whose caller keeps no handle (a hurt's cry): pooled as above.</summary>
    public static AudioPlay PlayOneShotUnheld(string? name)
    {
        AudioPlay play = PlayPrivate(name, globleAudioSource, true, null, true, AudioPlayType.Audio, GlobalOneShot, unheld: true);
        if (play.isStopped)
            play.Recycle();
        return play;
    }

    private static readonly Action<AudioPlay, AudioClip, Audio> GlobalOneShot = static (p, clip, a) =>
    {
        a.playType = AudioPlayType.Audio;
        a.Play(clip, p, true, AudioFlag.None);
    };

    /// <summary>Starts the named music looped on the music source and updates the back stack.</summary>
    public static AudioPlay PlayBackGroundMusic(string name, AudioFlag flag = AudioFlag.None, bool clearStack = false)
    {
        AudioPlay play = PlayPrivate(name, bgm, true, null, false, AudioPlayType.Music, (p, clip, a) =>
        {
            a.playType = AudioPlayType.Music;
            a.Play(clip, p, false, flag);
        });
        play.SetLoop(true);
        _currentMusic = play;

        if (clearStack && _musicQueue.Contains(name))
        {
            for (int i = _musicQueue.Count - 1; i >= 0; i--)
            {
                if (_musicQueue[i] == name)
                    break;
                _musicQueue.RemoveAt(i);
            }
        }
        else
        {
            _musicQueue.Add(name);
        }
        return play;
    }

    /// <summary>Back to the previous music on the stack; null (and nothing changes) with fewer than two names.</summary>
    public static AudioPlay? PlayBackMusic()
    {
        if (_musicQueue.Count < 2)
            return null;
        return PlayBackGroundMusic(_musicQueue[_musicQueue.Count - 2], AudioFlag.None, true);
    }

    public static void ClearMusicStack() => _musicQueue.Clear();

    /// <summary>Loads the named clip without playing it; the callback gets it (null when the load failed).</summary>
    public static void GetAudioClip(string name, Action<AudioClip?>? callback)
    {
        if (!TryResolve(name, out AudioInfo? found))
            return;
        LoadClip(found, callback ?? IgnoreClip);
    }

    private static readonly Action<AudioClip?> IgnoreClip = static _ => { };

    // ------------------------------------------------------------------ levels

    public static void SetMusicVolume(float volume)
    {
        MusicVolume = volume;
        TellSources(volume, static (a, v) => a.OnMusicVolumeChanged(v));
        Session.onMusicVolumeChanged?.Invoke(volume);
    }

    public static void SetAudioVolume(float volume)
    {
        AudioVolume = volume;
        TellSources(volume, static (a, v) => a.OnAudioVolumeChanged(v));
        Session.onAudioVolumeChanged?.Invoke(volume);
    }

    public static void SetMute(bool mute)
    {
        Mute = mute;
        TellSources(mute, static (a, v) => a.OnMuteChanged(v));
        Session.onMuteChanged?.Invoke(mute);
    }

    // ------------------------------------------------------------------ bulk operations

    public static void PauseAudio(Func<AudioPlay, bool>? predicate = null) => Bulk(predicate, null, BulkOp.Pause);

    public static void ContinueAudio(Func<AudioPlay, bool>? predicate = null) => Bulk(predicate, null, BulkOp.Continue);

    /// <summary>Stops every selected play; each stop leaves the list, so the selection is taken first.</summary>
    public static void StopAudio(Func<AudioPlay, bool>? predicate = null) => Bulk(predicate, null, BulkOp.Stop);

    /// <summary>Stops the plays whose <see cref="ID"/> equals <paramref name="id"/>: no test made at each call.</summary>
    public static void StopAudioOf(object id) => Bulk(null, id, BulkOp.Stop);

    private enum BulkOp
    {
        Pause,
        Continue,
        Stop,
    }

    private static void Bulk(Func<AudioPlay, bool>? predicate, object? id, BulkOp op)
    {
        // The selection in a kept list (one taken inside an operation below makes its own): a death pauses,
        // stops and continues the plays.
        var session = Session;
        var picked = session.spareSelection ?? new List<AudioPlay>();
        session.spareSelection = null;
        try
        {
            foreach (AudioPlay play in session._allPlay)
            {
                if (id != null ? Equals(play.ID, id) : predicate == null || predicate(play))
                    picked.Add(play);
            }
            for (int i = 0; i < picked.Count; i++)
            {
                switch (op)
                {
                    case BulkOp.Pause: picked[i].Pause(); break;
                    case BulkOp.Continue: picked[i].Continue(); break;
                    default: picked[i].Stop(false); break;
                }
            }
        }
        finally
        {
            picked.Clear();
            session.spareSelection = picked;
        }
    }

    // ------------------------------------------------------------------ handle operations

    public AudioPlay SetLoop(bool loop)
    {
        if (!isOneShot)
            _isLoop.ChangeValue(loop);
        return this;
    }

    public AudioPlay Set3D(float blend)
    {
        if (BoundToFixedSource())
            return this;
        _3dBlend.ChangeValue(playType == AudioPlayType.Music ? 0f : blend);
        return this;
    }

    public AudioPlay Set3DRange(float range)
    {
        if (!BoundToFixedSource())
            _3dRange.ChangeValue(range);
        return this;
    }

    public AudioPlay SetSpeed(float pitch)
    {
        if (!BoundToFixedSource())
            _speed.ChangeValue(pitch);
        return this;
    }

    public AudioPlay SetIgnorePause(bool ignore)
    {
        _ignorePause.ChangeValue(ignore);
        return this;
    }

    public AudioPlay SetTag(string? value)
    {
        if (value != null)
            tag = value;
        return this;
    }

    public AudioPlay SetID(object? id, string? newTag)
    {
        if (id == null)
            return this;
        ID = id;
        if (newTag != null)
            tag = newTag;
        return this;
    }

    public AudioPlay SetListener(Func<bool> predicate)
    {
        listener = predicate;
        return this;
    }

    void IProcess.SetListener(Func<bool> predicate) => SetListener(predicate);

    public AudioPlay Pause()
    {
        _isPause.ChangeValue(true);
        return this;
    }

    public AudioPlay Continue()
    {
        _isPause.ChangeValue(false);
        return this;
    }

    /// <summary>
    /// Ends the play: out of the current plays, and when bound the source is silenced (one-shots of other plays on
    /// it too), <see cref="onStop"/> is raised and a pooled source goes back to its pool. A second stop does nothing.
    /// </summary>
    public void Stop(bool isComplete = false)
    {
        if (isStopped)
            return;
        isStopped = true;
        _allPlay.Remove(this);
        Audio? source = audioSource;
        if (source is null)
        {
            Recycle();
            return;
        }
        // A source destroyed with its owner has nothing left to silence or give back.
        bool alive = source;
        if (alive)
            source.StopFor(this);
        else
            StopStepping(this);
        onStop?.Invoke(isComplete);
        if (!alive)
        {
            Reset();
        }
        else if (source.autoCollection)
        {
            source.ReturnToPool();
            Reset();
        }
        Recycle();
    }

    // An unheld handle that ended goes back to the pool, as new; a load still under way keeps it until it lands.
    private void Recycle()
    {
        if (!recycled || !isStopped || loadPending)
            return;
        recycled = false;
        Reset();
        Session.unheld.Push(this);
    }

    /// <summary>
    /// Complete when unbound, when the source is silent (not merely paused) and the play neither paused nor looping,
    /// or when the listener says so.
    /// </summary>
    public bool isComplete
    {
        get
        {
            Audio? source = audioSource;
            if (source == null || source.audioSource == null || isStopped)
                return true;
            // A source paused from outside the play (an agent's pause keys) resumes later: not over yet.
            if (!source.audioSource.isPlaying && !source.audioSource.isPaused && !_isPause.value && !_isLoop.value)
                return true;
            if (listener != null)
                return listener();
            return false;
        }
    }

    /// <summary>One step: music only waits; any other play applies its changed settings and goes on until complete.</summary>
    public bool MoveNext()
    {
        if (playType == AudioPlayType.Music)
            return true;
        SetArgs();
        return !isComplete;
    }

    public object? Current => audioSource;

    /// <summary>Leaves the current plays as stopped without touching its source (a start the source refused).</summary>
    internal void Discard()
    {
        isStopped = true;
        _allPlay.Remove(this);
    }

    /// <summary>All settings back to their defaults with no change marks; source and info cleared.</summary>
    public void Reset()
    {
        _isPause = new AudioArg<bool>(false);
        _3dBlend = new AudioArg<float>(0f);
        _3dRange = new AudioArg<float>(15f);
        _isLoop = new AudioArg<bool>(false);
        _speed = new AudioArg<float>(1f);
        _ignorePause = new AudioArg<bool>(false);
        audioSource = null;
        info = null;
    }

    // ------------------------------------------------------------------ inner working

    private bool BoundToFixedSource()
    {
        Audio? source = audioSource;
        return source != null && (ReferenceEquals(source, _2dAudioSource) || ReferenceEquals(source, _bgm));
    }

    private void SetArgs()
    {
        AudioSource? source = audioSource != null ? audioSource.audioSource : null;
        if (source == null)
            return;
        if (_isLoop.isChanged)
        {
            source.loop = _isLoop.value;
            _isLoop.isChanged = false;
        }
        if (_3dBlend.isChanged)
        {
            source.spatialBlend = _3dBlend.value;
            _3dBlend.isChanged = false;
        }
        if (_ignorePause.isChanged)
        {
            if (!_ignorePause.value)
            {
                if (TimeHelper.isPause)
                    Pause();
                else
                    Continue();
            }
            _ignorePause.isChanged = false;
        }
        if (_isPause.isChanged)
        {
            // Music is never paused by a setting: the game pause must not reach it.
            if (playType != AudioPlayType.Music)
            {
                if (_isPause.value)
                    source.Pause();
                else
                    source.UnPause();
            }
            _isPause.isChanged = false;
        }
        if (_speed.isChanged)
        {
            source.pitch = _speed.value;
            _speed.isChanged = false;
        }
        if (_3dRange.isChanged)
        {
            source.maxDistance = _3dRange.value;
            _3dRange.isChanged = false;
        }
    }

    private static void StartSound(AudioPlay play, AudioClip clip, Audio source, AudioFlag flag)
    {
        source.playType = play.playType;
        source.Play(clip, play, false, flag);
    }

    private static AudioPlay PlayPrivate(string? name, Audio? audio, bool fixedSource, Transform? parent, bool oneShot,
        AudioPlayType type, Action<AudioPlay, AudioClip, Audio> start, bool unheld = false)
    {
        AudioPlay play;
        if (unheld && Session.unheld.TryPop(out AudioPlay? reused))
        {
            play = reused;
            // As new: whatever was set on it after it went back (a chained setting on a play that never started) goes.
            play.Reset();
            play.name = name;
            play.isOneShot = oneShot;
            play.playType = type;
            play.isStopped = false;
            play.ID = null;
            play.tag = null;
            play.listener = null;
            play.onStop = null;
        }
        else
        {
            play = new AudioPlay(name, oneShot, type);
        }
        play.recycled = unheld;
        play.starts++;
        _allPlay.Add(play);
        if (fixedSource && (audio == null || !audio.gameObject.activeInHierarchy))
            return Unbound(play);
        if (!TryResolve(name, out AudioInfo? found))
            return Unbound(play);
        play.info = found;

        // A loaded clip on a fixed source starts at once, without the load's closure.
        if (fixedSource && audio != null && found.clip != null)
        {
            play.Bind(audio, found.clip, start);
            return play;
        }

        // A loaded clip on a pooled source, the pool ready: at once, the handle and start passed as state.
        if (found.clip != null && !fixedSource &&
            ObjectPool.GetPool(audioPrefabPath, ObjectPool.poolRoot).TryHandOutNow(parent, (play, found.clip, start), BindTaken))
            return play;

        LoadAndBind(play, found, audio, fixedSource, parent, start);
        return play;
    }

    // A play that cannot start stays listed, unbound and complete, for the caller that holds it; one that nobody
    // holds (a footstep of a sound with no row) would stay listed for good, one more at every step: it goes back.
    private static AudioPlay Unbound(AudioPlay play)
    {
        if (play.recycled)
        {
            play.Discard();
            play.Recycle();
        }
        return play;
    }

    private static readonly Action<GameObject, (AudioPlay play, AudioClip clip, Action<AudioPlay, AudioClip, Audio> start)> BindTaken =
        static (go, s) =>
        {
            Audio? taken = go ? go.GetComponent<Audio>() : null;
            if (taken == null)
                return;
            s.play.Bind(taken, s.clip, s.start);
        };

    // Apart from the call above: the closure's captures are made only when a clip or a pooled source is awaited.
    private static void LoadAndBind(AudioPlay play, AudioInfo found, Audio? audio, bool fixedSource, Transform? parent,
        Action<AudioPlay, AudioClip, Audio> start)
    {
        play.loadPending = true;
        LoadClip(found, clip =>
        {
            play.loadPending = false;
            if (clip == null || play.isStopped)
            {
                if (!play.isStopped)
                    Unbound(play);
                else
                    play.Recycle();
                return;
            }
            if (fixedSource)
            {
                if (audio == null)
                    return;
                play.Bind(audio, clip, start);
                return;
            }

            ObjectPool pool = ObjectPool.GetPool(audioPrefabPath, ObjectPool.poolRoot);
            pool.GetObject<Audio>(parent, taken =>
            {
                if (taken == null)
                    return;
                if (play.isStopped)
                {
                    // Stopped while its clip or source was on the way: it never plays.
                    pool.ReturnObject(taken, true);
                    return;
                }
                play.Bind(taken, clip, start);
            });
        });
    }

    private void Bind(Audio source, AudioClip clip, Action<AudioPlay, AudioClip, Audio> start)
    {
        audioSource = source;
        start(this, clip, source);
        SetArgs();
    }

    private static bool TryResolve(string? name, [NotNullWhen(true)] out AudioInfo? found)
    {
        if (name != null && _audioPath.TryGetValue(name, out found))
            return true;
        if (name != null && Session.unlisted.Contains(name))
        {
            if (isLog)
                GameDebug.LogError("无法找到音频文件: " + name);
            found = null;
            return false;
        }
        AudioData? row = null;
        try
        {
            row = name != null ? soundTable?.Invoke(name) : null;
            // No row (not a failed lookup, which may pass later): not asked again until the table is replaced.
            if (row == null && name != null && soundTable != null && TablesReady())
                Session.unlisted.Add(name);
        }
        catch (Exception e)
        {
            GameDebug.LogError(e);
        }
        if (name == null || row == null || string.IsNullOrEmpty(row.path))
        {
            if (isLog)
                GameDebug.LogError("无法找到音频文件: " + name);
            found = null;
            return false;
        }
        found = new AudioInfo(name, row.path);
        _audioPath[name] = found;
        return true;
    }

    private static void LoadClip(AudioInfo target, Action<AudioClip?> done)
    {
        if (target.clip != null)
        {
            done(target.clip);
            return;
        }
        AssetHandle<AudioClip> handle = Assets.LoadAsync<AudioClip>(target.path);
        handle.Completed += h =>
        {
            if (h.Result != null)
                target.clip = h.Result;
            done(h.Result);
        };
    }

    private static readonly Func<string, AudioData?> DefaultTable = FindInTable;

    // The game's table answers only once the tables are loaded; a lookup before that says nothing of the name.
    private static bool TablesReady() =>
        !ReferenceEquals(soundTable, DefaultTable) || DataInit.config != null || DataMgr.tableDic.Count > 0;

    private static AudioData? FindInTable(string name)
    {
        SqlService<AudioData>? table = DataInit.config != null || DataMgr.tableDic.Count > 0 ? DataInit.GetSqlService<AudioData>() : null;
        return table?.Where(row => string.Equals(row.name, name, StringComparison.Ordinal));
    }

    // ------------------------------------------------------------------ stepping

    /// <summary>
    /// Steps <paramref name="play"/> on <paramref name="source"/> once now and then once per frame, after the
    /// engine's routines, until it completes (its source ends it) or is stopped. False when it is already over.
    /// </summary>
    internal static bool StartStepping(Audio source, AudioPlay play)
    {
        SessionState state = Session;
        EnsureStepSystem(state);
        StopStepping(play);
        play.stepOwner = source;
        play.stepFrame = Time.frameCount;
        play.stepSlot = state.stepped.Count;
        state.stepped.Add(play);
        Step(state, play);
        return play.stepSlot >= 0 && !play.isStopped;
    }

    /// <summary>Ends the steps of <paramref name="play"/> without ending the play itself.</summary>
    internal static void StopStepping(AudioPlay play)
    {
        if (play.stepSlot < 0)
            return;
        SessionState state = Session;
        if (play.stepSlot < state.stepped.Count && ReferenceEquals(state.stepped[play.stepSlot], play))
        {
            state.stepped[play.stepSlot] = null;
            state.holes++;
        }
        play.stepSlot = -1;
        play.stepOwner = null;
    }

    // The step runs in the engine this session belongs to; a session made again on the same engine finds it there.
    private static void EnsureStepSystem(SessionState state)
    {
        if (state.stepRegistered)
            return;
        EngineHost? engine = EngineHost.Current;
        if (engine == null)
            return;
        if (!engine.HasSystem(StepSystemName))
            engine.AddSystem(FramePhase.Coroutines, StepSystemName, StepAll);
        state.stepRegistered = true;
    }

    /// <summary>One step of every play being stepped (a play started this frame had its step at its start).</summary>
    internal static void StepPlays()
    {
        SessionState state = Session;
        List<AudioPlay?> list = state.stepped;
        if (list.Count == 0)
            return;
        int frame = Time.frameCount;
        state.walking++;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            AudioPlay? play = list[i];
            if (play is null || play.stepFrame >= frame)
                continue;
            Step(state, play);
        }
        state.walking--;
        Compact(state);
    }

    // As a routine on the source ran: a source gone or inactive drops the steps (the play stays as it is); a play
    // that ran out by itself is ended by its source.
    private static void Step(SessionState state, AudioPlay play)
    {
        Audio? owner = play.stepOwner;
        if (!owner || !owner.gameObject.activeInHierarchy || play.isStopped)
        {
            StopStepping(play);
            return;
        }
        bool going;
        try
        {
            going = play.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            StopStepping(play);
            return;
        }
        if (going || play.stepSlot < 0)
            return;
        StopStepping(play);
        if (!play.isStopped)
            owner.EndPlay(play);
    }

    private static void Compact(SessionState state)
    {
        if (state.holes == 0 || state.walking > 0)
            return;
        List<AudioPlay?> list = state.stepped;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            AudioPlay? play = list[r];
            if (play is null)
                continue;
            play.stepSlot = w;
            list[w++] = play;
        }
        list.RemoveRange(w, list.Count - w);
        state.holes = 0;
    }

    /// <summary>Back to the state at launch (tests, a new run).</summary>
    internal static void StopAll()
    {
        _allPlay.Clear();
        _musicQueue.Clear();
        _audioPath.Clear();
        _currentMusic = null;
        _listener = null;
        _2dAudioSource = null;
        _bgm = null;
        soundTable = DefaultTable;
        MusicVolume = 1f;
        AudioVolume = 1f;
        Mute = false;
        Session.onMusicVolumeChanged = null;
        Session.onAudioVolumeChanged = null;
        Session.onMuteChanged = null;
        Session.listening.Clear();
        foreach (AudioPlay? play in Session.stepped)
        {
            if (play != null)
                play.stepSlot = -1;
        }
        Session.stepped.Clear();
        Session.holes = 0;
        isLog = false;
    }
}
