using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Game.Monsters;

/// <summary>Loads and keeps the behaviour-tree assets.</summary>
public static class BTMgr
{
    public const string Folder = "BT/";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Dictionary<AIBT, ExternalBehavior> bt_dic = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>The loaded trees by kind; a tree whose asset is missing is absent.</summary>
    public static Dictionary<AIBT, ExternalBehavior> bt_dic => Session.bt_dic;

    /// <summary>The loaded tree of <paramref name="bt"/>, or none.</summary>
    public static ExternalBehavior? GetExternalBehaviorByBehaviorName(AIBT bt) => bt_dic.TryGetValue(bt, out var tree) ? tree : null;

    /// <summary>
    /// Start-up step: loads every tree and completes when each has answered. A missing or unreadable tree is
    /// logged once and counted all the same, so the start-up never waits for a file that is not there.
    /// </summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        SecondChapter.MonsterTasks.Register();
        var kinds = Enum.GetValues<AIBT>();
        var voter = new Voter(kinds.Length, () => process.SetComplete());
        var missing = new List<string>();
        voter.Add(); // "None" has no tree.
        foreach (var kind in kinds)
        {
            if (kind == AIBT.None)
                continue;
            string path = Folder + kind + ".asset";
            if (!Assets.Exists(path))
            {
                missing.Add(path);
                continue;
            }
            var handle = Assets.LoadAsync<ExternalBehavior>(path);
            var k = kind;
            handle.Completed += h =>
            {
                if (h.Result != null)
                    bt_dic[k] = h.Result;
                else
                    Log.Warning("behaviour tree could not be read: " + path);
                voter.Add();
            };
        }
        if (missing.Count > 0)
        {
            Log.Warning("behaviour trees missing: " + string.Join(", ", missing));
            foreach (var _ in missing)
                voter.Add();
        }
        return process;
    }

    internal static void ResetState() => bt_dic.Clear();
}
