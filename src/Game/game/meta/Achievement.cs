using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Economy;
using Nightward.Platform;

namespace Nightward.Game.Meta;

/// <summary>
/// One long-term goal: counts the happenings its kind accepts up to the row's target, then waits to be claimed.
/// Every change is written back through a queue that performs one write per frame.
/// </summary>
public abstract class Achievement : ITask
{
    public const string ClaimSound = "purchase_cg";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public readonly List<Achievement> allAchievement = new();
        public readonly Queue<Action> actionList = new();
        public Action<Achievement, TaskStation>? stationChanged;
        public Action<Achievement>? addCount;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>The kinds a row's <c>field</c> may name.</summary>
    public static readonly ClassRegistry<(AchievementData row, AchievementSaveData? save), Achievement> Kinds =
        Achieve.AchievementKindTable.Register(new ClassRegistry<(AchievementData row, AchievementSaveData? save), Achievement>(TableClasses.AchievePrefix));

    /// <summary>Every built achievement, in table order; built once per run.</summary>
    public static List<Achievement> allAchievement => Session.allAchievement;

    /// <summary>Pending saves, one run per frame.</summary>
    public static Queue<Action> actionList => Session.actionList;

    public static event Action<Achievement, TaskStation> OnAchievementStationChanged
    {
        add => Session.stationChanged += value;
        remove => Session.stationChanged -= value;
    }

    public static event Action<Achievement> OnAddCount
    {
        add => Session.addCount += value;
        remove => Session.addCount -= value;
    }

    public AchievementData dbData;
    public Commodity[] reward;

    private TaskStation _station;
    private int _currentCount;
    private Achievement? preAchievement;

    public event Action<bool>? onSwitchRedPointStation;

    public event Action<TaskStation>? onStationChagned;

    protected Achievement(AchievementData row, AchievementSaveData? save)
    {
        dbData = row;
        if (save != null)
        {
            _currentCount = save.currentCount;
            _station = (TaskStation)save.station;
            // The count's save ran but the station's did not: the goal was reached, so it is claimable now.
            if (_station == TaskStation.UnComplete && row != null && _currentCount >= row.targetCount)
            {
                _station = TaskStation.CompleteUnReward;
                QueueSave();
            }
        }

        string[] ids = (row?.reward ?? "").Split('_');
        string[] counts = (row?.rewardCount ?? "").Split('_');
        reward = new Commodity[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            long count = i < counts.Length && long.TryParse(counts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) ? n : 0;
            reward[i] = Commercialize.GetCommodity(ids[i], count);
        }
    }

    public virtual bool canBeShow
    {
        get
        {
            if (dbData == null || dbData.lastid == 0)
                return true;
            preAchievement ??= allAchievement.Find(a => a.dbData?.ID == dbData.lastid);
            return preAchievement == null || preAchievement.station == TaskStation.Rewarded;
        }
    }

    public virtual int currentCount
    {
        get => _currentCount;
        set => _currentCount = value;
    }

    public bool isComplete => currentCount >= (dbData?.targetCount ?? 0);

    public bool redPointIsOn => station == TaskStation.CompleteUnReward;

    public TaskStation station
    {
        get => _station;
        set
        {
            TaskStation old = _station;
            _station = value;
            onStationChagned?.Invoke(value);
            Session.stationChanged?.Invoke(this, value);
            QueueSave();
            if (TaskRedPoint.Switch(old, value) is bool on)
                onSwitchRedPointStation?.Invoke(on);
        }
    }

    public abstract bool IsAchieve(object[] args);

    /// <summary>Subscribes the kind's handler; called while the count is below the target.</summary>
    public virtual void Register()
    {
    }

    public virtual void UnRegister()
    {
    }

    /// <summary>Start-up step: builds the registry and lets the unfinished achievements listen.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        foreach (AchievementData row in DataInit.GetSqlService<AchievementData>()?.WhereList(null) ?? new List<AchievementData>())
        {
            Achievement? a = GetAchievement(row);
            if (a == null)
                continue;
            allAchievement.Add(a);
            if (a.currentCount < row.targetCount)
                a.Register();
        }

        EngineHost? engine = EngineHost.Current;
        if (engine != null)
        {
            // Saves still queued when the game is paused or ends would be lost.
            engine.PauseChanged += paused =>
            {
                if (paused)
                    Flush();
            };
            engine.Quitting += Flush;
        }

        process.SetComplete(1);
        return process;
    }

    /// <summary>The achievement of a row with its saved progress; none when the row names no kind.</summary>
    public static Achievement? GetAchievement(AchievementData? row)
    {
        if (row == null)
            return null;
        AchievementSaveData? save = DataInit.GetSqlService<AchievementSaveData>()?.Where(s => s.achievementID == row.ID);
        return Kinds.Create(row.field, (row, save));
    }

    /// <summary>Offers one happening to every achievement of exactly that kind.</summary>
    public static void TryAchieve(Type kind, int count, object[] args)
    {
        List<Achievement> all = allAchievement;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].GetType() == kind)
                all[i].TryAddCount(count, args);
        }
    }

    /// <summary>One step; true when it completed the achievement.</summary>
    public bool TryAddCount(int count, object[] args)
    {
        int target = dbData?.targetCount ?? 0;
        if (currentCount >= target || !IsAchieve(args))
            return false;
        AddCompleteCount(count);
        if (currentCount < target)
            return false;
        Complete();
        return true;
    }

    public void AddCompleteCount(int add)
    {
        currentCount += add;
        QueueSave();
        Session.addCount?.Invoke(this);
    }

    public void Complete()
    {
        if (_station != TaskStation.UnComplete)
            return;
        station = TaskStation.CompleteUnReward;
        UnRegister();
    }

    /// <summary>Grants every reward once and marks the achievement claimed; the screen claims only finished ones.</summary>
    public IapReward? GetReward(DailyRewardFlag flag)
    {
        foreach (Commodity c in reward)
            c?.GetReward(1f);
        station = TaskStation.Rewarded;
        UIController.Instance.Popup(IapGetUI.WindowName, UITweenType.None, this);
        AudioPlay.PlayOneShot(ClaimSound, 0)?.SetIgnorePause(true);
        Analytics.SendEvent(AnalyticsType.Achievement, this);
        return null;
    }

    public void GetIcon(Action<Sprite?> callback) => IconLoader.LoadIcon(dbData?.icon, callback);

    /// <summary>Runs at most one queued save; the frame loop calls it last of the framework ticks.</summary>
    public static void Update()
    {
        Queue<Action> queue = actionList;
        if (queue.Count > 0)
            queue.Dequeue()();
    }

    /// <summary>Runs every queued save: at pause and quit nothing of the player's progress may stay behind.</summary>
    public static void Flush()
    {
        Queue<Action> queue = actionList;
        while (queue.Count > 0)
            queue.Dequeue()();
    }

    private void QueueSave() => actionList.Enqueue(Save);

    // Writes the values current when it runs, so two queued saves both store the latest.
    private void Save()
    {
        if (dbData == null)
            return;
        SqlService<AchievementSaveData> saves = DataInit.GetSqlService<AchievementSaveData>();
        if (saves == null)
            return;
        int id = dbData.ID;
        if (saves.Where(s => s.achievementID == id) == null)
            saves.Insert(new AchievementSaveData { achievementID = id, currentCount = currentCount, station = (int)station });
        else
            saves.UpdateAll(s => s.achievementID == id, new[] { "currentCount", "station" }, new object[] { currentCount, (int)station });
    }

    public override string ToString() => dbData?.ID.ToString(CultureInfo.InvariantCulture) ?? "";
}
