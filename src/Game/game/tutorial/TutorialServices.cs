using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;

namespace Nightward.Game.Tutorial;

// The least of the tutorial that the app driver uses; replaced by the tutorial subsystem.

/// <summary>How a teaching's completion is recorded.</summary>
public enum TeachRecordType
{
    None = 0,
    Complete = 1,
}

/// <summary>The first-game teaching.</summary>
public class NewGameTeaching : Singleton<NewGameTeaching>
{
    /// <summary>The preference key stored once the first-game teaching is done.</summary>
    public static string key = "Teach_NewGame";

    /// <summary>
    /// Starts the teaching's own flow. None while this build has no first-game teaching: the game then starts as a
    /// later run does, so a first start still reaches the menus.
    /// </summary>
    public static Action<RunTimeSequence> teaching;

    /// <summary>
    /// With <see cref="TeachRecordType.Complete"/>: on the first game (key not stored) and when the driver allows it,
    /// disables the back key and starts the teaching instead of the normal action; otherwise the normal action runs.
    /// </summary>
    public void GameStart(string id, Action<RunTimeSequence> teachAction, Action normalAction, TeachRecordType type)
    {
        bool firstGame = type == TeachRecordType.Complete && !LocalFileMgr.ContainKey(id ?? key) && GamePlay.Instance != null && GamePlay.Instance.newGameTeaching;
        if (firstGame && teaching != null)
        {
            UIController.Instance.canPhysiceback = false;
            teaching(null);
            return;
        }
        if (firstGame)
            Log.Info("no first-game teaching in this build; starting as a later game");
        normalAction?.Invoke();
    }

    /// <summary>What the teaching does when it ends: stores the key and gives the back key back.</summary>
    public static void Finish()
    {
        LocalFileMgr.Record(key);
        UIController.Instance.canPhysiceback = true;
    }
}

/// <summary>The in-battle teachings.</summary>
public class TeachingManager : Singleton<TeachingManager>
{
    public AsyncLoadProcess Init(AsyncLoadProcess process) => process;

    /// <summary>The preference key that records a finished teaching (the first-game teaching keeps its own key).</summary>
    public static string GetKey(string id) => "GameTeach_" + id;

    public static string CompleteKey(TeachName name) => GetKey(name.ToString());

    /// <summary>Whether the teaching has been finished.</summary>
    public static bool TeachComplete(string id) => LocalFileMgr.ContainKey(GetKey(id));

    public static bool TeachComplete(TeachName name) => TeachComplete(name.ToString());
}

/// <summary>The in-battle teachings the game asks about by name.</summary>
public enum TeachName
{
    RunTeach = 7,
}
