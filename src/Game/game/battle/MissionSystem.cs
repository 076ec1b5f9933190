using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Game.Battle;

/// <summary>Every mission: built at start-up with the first-run and catch-up unlocks, found by flag or id, opened into a battle.</summary>
public class MissionSystem : Singleton<MissionSystem>
{
    public const string TimeResetKey = "MissionTimeReset";

    public readonly List<Mission> missionList = new();

    /// <summary>Start-up step; the start-up does not wait for it, so the process is left as it is.</summary>
    public AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        missionList.Clear();
        List<MissionData> rows;
        try
        {
            rows = DataInit.GetSqlService<MissionData>().WhereList(null) ?? new List<MissionData>();
        }
        catch (Exception e)
        {
            GameDebug.LogError("任务表读取失败: " + e.Message);
            rows = new List<MissionData>();
        }

        foreach (MissionData row in rows)
        {
            if (row == null)
                continue;
            missionList.Add(new Mission(row));
        }

        if (missionList.Count == 0)
            GameDebug.LogError("任务表为空");

        if (!LocalFileMgr.ContainKey(TimeResetKey))
        {
            LocalFileMgr.SetString(TimeResetKey, "");
            foreach (Mission m in missionList)
                m.ResetTime();
        }

        missionList.Sort((a, b) => (a.dbData?.ID ?? 0).CompareTo(b.dbData?.ID ?? 0));

        SqlService<MissionSaveData>? saves = Mission.SaveTable;
        if (saves != null && saves.tableList.Count == 0)
        {
            foreach (Mission m in missionList)
            {
                if (m.playMode == PlayMode.Story && m.difficulte == MissionDifficulte.Easy)
                    m.RunningMission();
            }
        }

        Mission? hard = Story(2);
        Mission? abyss = Story(3);
        if (hard != null && hard.isComplete && abyss != null && abyss.station == CommonStation.Locked)
            abyss.Unlocked(true);

        Mission? speed = Mission.speedMission;
        if (speed != null)
        {
            Mission? before = GetMission(speed.dbData?.unlock ?? 0);
            if (before != null && before.isComplete && !speed.isComplete)
                speed.RunningMission();
        }

        return process;
    }

    private Mission? Story(int difficulty) =>
        missionList.Find(m => m.dbData?.mode == MissionData.StoryMode && m.dbData.difficulty == difficulty);

    /// <summary>The first mission that is open or being played, else the last one.</summary>
    public Mission? currMission =>
        missionList.Find(m => m.station is CommonStation.Unlocked or CommonStation.Running) ?? missionList.LastOrDefault();

    public Mission? GetMission(MissionDifficulte type) => missionList.Find(m => m.dbData?.GetDifficultyFlag() == (int)type);

    public Mission? GetMission(int id) => missionList.Find(m => m.dbData?.ID == id);

    /// <summary>Loads the level graph of the mission of flag 2^index, then enters the battle.</summary>
    public void OpenGame(int index, EnterNodeType type)
    {
        Mission? mission = index is >= 0 and <= 30 ? GetMission((MissionDifficulte)(1 << index)) : null;
        if (mission == null)
        {
            GameDebug.LogError("没有这个难度的任务: " + index);
            return;
        }

        mission.GetEditorData(info =>
        {
            if (info == null)
            {
                // Without its graph a battle has no node to start from.
                GameDebug.LogError("关卡数据为空: " + mission.dbData?.ID);
                return;
            }

            BattleController.Instance.EnterBattle(mission, type);
        });
    }
}
