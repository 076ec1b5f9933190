using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>
/// Writes to the data folder that the disk refuses (read-only folder, full disk): play goes on, each kind of write
/// is logged once until it works again, and the player is told once a run, by the UI's short notice, that progress
/// is not being kept. What is already on disk is left as it was; the writers try again at a slowing pace.
/// </summary>
public static class SaveTrouble
{
    public const string Notice = "Progress cannot be saved: the data folder cannot be written. Play goes on.";

    /// <summary>The kind name of the engine's preference file.</summary>
    public const string PreferencesKind = "preferences";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public readonly HashSet<string> failing = new(StringComparer.Ordinal);
        public bool told;
        public bool tellPending;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>Whether that kind of write is failing now.</summary>
    public static bool IsFailing(string kind) => EngineHost.Current != null && Session.failing.Contains(kind);

    /// <summary>Whether the player has been told this run.</summary>
    public static bool PlayerTold => EngineHost.Current != null && Session.told;

    /// <summary>A write of <paramref name="kind"/> was refused; logged when it is the first since it last worked.</summary>
    public static void Failed(string kind, string reason, bool alreadyLogged = false)
    {
        if (EngineHost.Current == null)
        {
            Log.Error(kind + " could not be written: " + reason);
            return;
        }
        SessionState s = Session;
        if (s.failing.Add(kind) && !alreadyLogged)
            Log.Error(kind + " could not be written: " + reason + "; play goes on and it is tried again later");
        if (!s.told)
            s.tellPending = true;
        TellPlayer();
    }

    /// <summary>A write of <paramref name="kind"/> got through again.</summary>
    public static void Recovered(string kind)
    {
        if (EngineHost.Current != null && Session.failing.Remove(kind))
            Log.Info(kind + " written again");
    }

    /// <summary>The per-frame pass: follows the preference file's state and shows a notice still owed.</summary>
    public static void Tick()
    {
        if (EngineHost.Current == null)
            return;
        if (Preferences.WriteFailing)
            Failed(PreferencesKind, "", alreadyLogged: true);
        else if (Session.failing.Contains(PreferencesKind))
            Session.failing.Remove(PreferencesKind);
        if (Session.tellPending)
            TellPlayer();
    }

    // Before the UI root is up there is nowhere to show it: it waits for a later frame.
    private static void TellPlayer()
    {
        SessionState s = Session;
        if (!s.tellPending || !Nightward.Game.Screens.C2UICommpont.ShowTip(Notice))
            return;
        s.tellPending = false;
        s.told = true;
    }
}
