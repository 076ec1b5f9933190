using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Level;
using Nightward.Platform;

namespace Nightward.Game.Battle;

/// <summary>Runs a story battle: saved and restored, with a battle clock kept in the save file "LocalSave".</summary>
public class NormalProcedure : BattleProcedure
{
    public const string ClockPrefix = "BattleTime";
    public const string AbyssWinEvent = "limit_f_4";

    public NormalProcedure(Mission miss) : base(miss)
    {
    }

    /// <summary>The battle clock, kept under "BattleTime" and the mission ID.</summary>
    public LocalClock? clock => battleClock as LocalClock;

    protected override bool isStory => true;

    public static string ClockId(Mission? mission) => ClockPrefix + (mission?.dbData?.ID ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void BattlePrepare()
    {
        Analytics.SendEvent(AnalyticsType.EnterGame, m_currMission);
        base.BattlePrepare();
    }

    public override void StartBattle(EnterNodeType enterType)
    {
        if (enterType != EnterNodeType.FromSave)
            Analytics.Reset();
        if (enterType == EnterNodeType.Restart)
            ClearBattleSave(m_currMission);
        base.StartBattle(enterType);
        // Made after the first node: a restored battle goes on from its saved time, a fresh one from 0.
        battleClock = new LocalClock(ClockId(m_currMission))
        {
            autoSave = false,
            ignoreTimescale = true,
            ignorePause = false,
        };
        battleClock.StartTick();
    }

    public override void Save()
    {
        // A decided battle has emptied its save and must stay so.
        if (m_isResult)
            return;
        clock?.Save();
        base.Save();
    }

    public override void OnTaskResult(bool result)
    {
        if (m_isResult)
            return;
        if (result && m_currMission?.difficulte == MissionDifficulte.abyss)
            SDKMgr.GetInstance().MyAnalyticsSDK?.OnEvent(AbyssWinEvent, E_AnalyticsType.GameAnalytics);
        base.OnTaskResult(result);
    }
}
