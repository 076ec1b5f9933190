namespace Nightward.Framework.Core;

/// <summary>
/// The least of the audio service the game clock needs (pause and continue of play handles) until the audio
/// subsystem provides the real one; drop this file then.
/// </summary>
public partial class AudioPlay
{
    private static readonly List<AudioPlay> allPlays = new();

    public string name { get; private set; }

    public bool ignorePause { get; private set; }

    public bool isPause { get; private set; }

    public static IReadOnlyList<AudioPlay> AllPlays => allPlays;

    public static AudioPlay PlayOneShot(string name, int flags)
    {
        var play = new AudioPlay { name = name };
        allPlays.Add(play);
        return play;
    }

    public AudioPlay SetIgnorePause(bool value)
    {
        ignorePause = value;
        return this;
    }

    /// <summary>Ends the play; it leaves the list of live handles.</summary>
    public void Stop() => allPlays.Remove(this);

    public static void PauseAudio(Func<AudioPlay, bool> predicate = null)
    {
        for (int i = 0; i < allPlays.Count; i++)
        {
            if (predicate == null || predicate(allPlays[i]))
                allPlays[i].isPause = true;
        }
    }

    public static void ContinueAudio(Func<AudioPlay, bool> predicate = null)
    {
        for (int i = 0; i < allPlays.Count; i++)
        {
            if (predicate == null || predicate(allPlays[i]))
                allPlays[i].isPause = false;
        }
    }

    internal static void StopAll() => allPlays.Clear();
}
