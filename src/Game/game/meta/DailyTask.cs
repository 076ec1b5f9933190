using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Economy;
using Nightward.Platform;

namespace Nightward.Game.Meta;

/// <summary>The rolled terms of one daily task: difficulty, target and reward.</summary>
public struct TaskInfo
{
    public int difficulte;
    public int completeCount;
    public Commodity? commodity;
    public string rewardId;
    public int getDes;
    public DailyTask dailyTask;

    public void GetIcon(RewardIconType type, Action<Sprite?> callback)
    {
        if (commodity == null)
            callback?.Invoke(null);
        else
            commodity.GetIcon(type, callback);
    }

    /// <summary>Grants the reward, doubled by the bag's multiplier when an advert paid for it; answers the amount.</summary>
    public float GetReward(IapReward? bag)
    {
        float multiple = bag == null ? 1f : Commercialize.GetRewardMutiple(bag.GetCommodity(0));
        float amount = commodity?.GetReward(multiple) ?? 0f;
        UIController.Instance.Popup(IapGetUI.WindowName, UITweenType.None, dailyTask, amount);
        AudioPlay.PlayOneShot(Achievement.ClaimSound, 0)?.SetIgnorePause(true);
        return amount;
    }
}

/// <summary>
/// One of the day's three tasks: rolled from its row when made, counted like an achievement, claimed once, and
/// rewritten to its save slot at every change.
/// </summary>
public abstract class DailyTask : ITask, IDailyTaskSave
{
    public const int doubleDailyTask = 9801;
    public const int refreshDailyTask = 9802;
    public const int defaultTaskCount = 3;
    public const string DayKey = "DailyTask";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public List<DailyTask> dailyTask = new();
        public Action<DailyTask, TaskStation>? taskStation;
        public Action<List<DailyTask>>? refreshed;
        public IapReward? doubleBag;
        public IapReward? refreshBag;
        public Action? onNewDay;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>The kinds a row's <c>field</c> may name.</summary>
    public static readonly ClassRegistry<(DailyTaskData row, int index, DailyTaskSaveData? save), DailyTask> Kinds =
        Childeren.DailyTaskKindTable.Register(new ClassRegistry<(DailyTaskData row, int index, DailyTaskSaveData? save), DailyTask>(TableClasses.DailyTaskPrefix));

    /// <summary>The current tasks, in the order they were made.</summary>
    public static List<DailyTask> dailyTask => Session.dailyTask;

    public static event Action<DailyTask, TaskStation> OnDailyTaskStation
    {
        add => Session.taskStation += value;
        remove => Session.taskStation -= value;
    }

    public static event Action<List<DailyTask>> onRefreshDailyTask
    {
        add => Session.refreshed += value;
        remove => Session.refreshed -= value;
    }

    public static IapReward? doubleRewardBag => Session.doubleBag ??= Commercialize.GetGameIap(doubleDailyTask, 0);

    public static IapReward? refreshDailyTaskBag => Session.refreshBag ??= Commercialize.GetGameIap(refreshDailyTask, 0);

    public DailyTaskData dbData;
    public TaskInfo taskInfo;
    public int index;

    private TaskStation _station;
    private int _currentCount;

    public event Action<bool>? onSwitchRedPointStation;

    public event Action<TaskStation>? onStationChagned;

    /// <summary>A new task: its terms are rolled from the row.</summary>
    protected DailyTask(DailyTaskData row, int index)
    {
        dbData = row;
        this.index = index;
        DailyTaskTerms terms = row.MakeTerms();
        taskInfo = new TaskInfo
        {
            difficulte = terms.difficulty,
            completeCount = terms.target,
            rewardId = terms.rewardID,
            commodity = Commercialize.GetCommodity(terms.rewardID, (long)terms.rewardCount),
            getDes = terms.getDes,
            dailyTask = this,
        };
    }

    /// <summary>A task restored from its save slot: nothing rolled, nothing saved.</summary>
    protected DailyTask(DailyTaskData row, DailyTaskSaveData save)
    {
        dbData = row;
        index = save.targetIndex;
        _station = (TaskStation)save.targetStation;
        _currentCount = save.targetCurrentCount;
        taskInfo = new TaskInfo
        {
            difficulte = save.targetDifficulte,
            completeCount = save.targetComleteCount,
            rewardId = save.targetRewardID,
            commodity = Commercialize.GetCommodity(save.targetRewardID, save.targetRewardCount),
            getDes = save.getDes,
            dailyTask = this,
        };
    }

    public virtual void RegisterEvent()
    {
    }

    public virtual void UnRegisterEvent()
    {
    }

    public abstract bool IsAchieve(object[] args);

    public int currentCount => _currentCount;

    public virtual bool isComplete => _currentCount >= taskInfo.completeCount;

    public bool redPointIsOn => _station == TaskStation.CompleteUnReward;

    public TaskStation station
    {
        get => _station;
        set
        {
            TaskStation old = _station;
            _station = value;
            onStationChagned?.Invoke(value);
            Session.taskStation?.Invoke(this, value);
            Save();
            if (TaskRedPoint.Switch(old, value) is bool on)
                onSwitchRedPointStation?.Invoke(on);
        }
    }

    // ---------------------------------------------------------------- start-up and renewal

    /// <summary>Start-up step: renews the tasks on a new day or a first start, else restores them.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        SqlService<DailyTaskSaveData> saves = DataInit.GetSqlService<DailyTaskSaveData>();
        bool newDay = TimeHelper.IsNewDay(DayKey);
        if (newDay || saves == null || saves.tableList.Count == 0)
            RefreshNewTask(defaultTaskCount, RenewalMode());
        else
        {
            foreach (DailyTaskSaveData row in saves.tableList.ToList())
            {
                DailyTask? task = Restore(row);
                if (task == null)
                    continue;
                dailyTask.Add(task);
                task.RegisterEvent();
            }
        }

        SessionState session = Session;
        TimeHelper.onNewDay -= session.onNewDay;
        // One renewal per calendar day: the check stores today, so the next start on this day keeps the tasks.
        session.onNewDay = () =>
        {
            if (TimeHelper.IsNewDay(DayKey))
                RefreshNewTask(defaultTaskCount, RenewalMode());
        };
        TimeHelper.onNewDay += session.onNewDay;
        process.SetComplete(1);
        return process;
    }

    private static int RenewalMode() => refreshDailyTaskBag?.iapState == IapState.Invalid ? 2 : 1;

    private static DailyTask? Restore(DailyTaskSaveData save)
    {
        DailyTaskData? row = DataInit.GetSqlService<DailyTaskData>()?.WhereID(save.targetID);
        if (row == null)
        {
            GameDebug.LogError("DailyTask connot be null" + save.ID.ToString(CultureInfo.InvariantCulture));
            return null;
        }

        return Create(row, -1, save);
    }

    private static DailyTask? Create(DailyTaskData row, int index, DailyTaskSaveData? save)
    {
        if (!Kinds.Contains(row.field))
        {
            GameDebug.LogError("DailyTask is Null" + row.field);
            return null;
        }

        return Kinds.Create(row.field, (row, index, save));
    }

    /// <summary>Replaces the day's tasks (old ones go with their progress, claimed or not).</summary>
    public static void RefreshNewTask(int count, int type)
    {
        foreach (DailyTask old in dailyTask)
            old.UnRegisterEvent();
        List<DailyTaskData> rows = DataInit.GetSqlService<DailyTaskData>()?.WhereList(null) ?? new List<DailyTaskData>();
        var chosen = new List<DailyTaskData>();
        if (type == 2)
            chosen.AddRange(RandomHelper.Random(rows, count, r => !r.IsFixed()));
        else
        {
            chosen.AddRange(rows.Where(r => r.IsFixed()));
            if (chosen.Count < count)
            {
                float[] weights = rows.Select(r => r.IsFixed() ? 0f : 1f).ToArray();
                foreach (int i in RandomHelper.RandomSeveralWeight(weights, count - chosen.Count))
                {
                    // Every index comes back when the table is small: the must-show rows are in already.
                    if (!rows[i].IsFixed())
                        chosen.Add(rows[i]);
                }
            }
        }

        var tasks = new List<DailyTask>();
        foreach (DailyTaskData row in chosen)
        {
            DailyTask? task = Create(row, tasks.Count, null);
            if (task != null)
                tasks.Add(task);
        }

        Session.dailyTask = tasks;
        foreach (DailyTask task in tasks)
            task.RegisterEvent();
        Session.refreshed?.Invoke(tasks);
        Save();
    }

    // ---------------------------------------------------------------- counting and claiming

    /// <summary>Offers one happening to every current task of exactly that kind.</summary>
    public static void TryAchieve(Type kind, int count, object[] args)
    {
        List<DailyTask> tasks = dailyTask;
        for (int i = 0; i < tasks.Count; i++)
        {
            if (tasks[i].GetType() == kind)
                tasks[i].TryAddCount(count, args);
        }
    }

    public bool TryAddCount(int count, object[] args)
    {
        if (isComplete || !IsAchieve(args))
            return false;
        AddCompleteCount(count);
        if (!isComplete)
            return false;
        Complete();
        return true;
    }

    public virtual void AddCompleteCount(int add)
    {
        _currentCount += add;
        Save();
    }

    public virtual void Complete()
    {
        if (_station == TaskStation.UnComplete)
            station = TaskStation.CompleteUnReward;
    }

    /// <summary>Claims a finished task; with an advert the double offer runs first and the task stays claimable if it fails.</summary>
    public virtual IapReward? GetReward(DailyRewardFlag flag)
    {
        if (_station != TaskStation.CompleteUnReward)
            return null;
        Analytics.SendEvent(AnalyticsType.DailyTask, this);
        if ((flag & DailyRewardFlag.WatchAds) == 0)
        {
            taskInfo.GetReward(null);
            station = TaskStation.Rewarded;
            return null;
        }

        IapReward? bag = doubleRewardBag;
        if (bag == null)
            return null;
        bag.GetReward(result =>
        {
            // A second answer for the same advert must not pay twice.
            if (result.result != IapResultMessage.Success || _station != TaskStation.CompleteUnReward)
                return;
            taskInfo.GetReward(bag);
            station = TaskStation.Rewarded;
        }, IapRewardFlag.None);
        return bag;
    }

    public virtual void GetIcon(Action<Sprite?> callback) => IconLoader.LoadIcon(dbData?.icon, callback);

    // ---------------------------------------------------------------- saving

    /// <summary>Rewrites the save slots by position: slot i holds task i.</summary>
    public static void Save()
    {
        SqlService<DailyTaskSaveData> saves = DataInit.GetSqlService<DailyTaskSaveData>();
        if (saves == null)
            return;
        DailyTaskSaveData[] rows = DailyTaskSaveData.GetSaveData(dailyTask.Cast<IDailyTaskSave>().ToArray());
        List<DailyTaskSaveData> stored = saves.tableList;
        if (stored.Count == 0)
        {
            saves.InsertAll(rows);
            return;
        }

        int kept = Math.Min(rows.Length, stored.Count);
        for (int i = 0; i < kept; i++)
            rows[i].ID = stored[i].ID;
        if (kept > 0)
            saves.Update(rows.Take(kept).ToArray());
        // A renewal that made a different number of tasks: no slot may keep a dropped task, none may go missing.
        for (int i = kept; i < rows.Length; i++)
        {
            rows[i].ID = 0;
            saves.Insert(rows[i]);
        }

        var surplus = stored.Skip(kept).Select(r => r.ID).ToList();
        foreach (int id in surplus)
            saves.Delete(r => r.ID == id);
    }

    int IDailyTaskSave.taskID => dbData?.ID ?? 0;
    int IDailyTaskSave.station => (int)_station;
    int IDailyTaskSave.currentCount => _currentCount;
    int IDailyTaskSave.difficulty => taskInfo.difficulte;
    int IDailyTaskSave.completeCount => taskInfo.completeCount;
    string IDailyTaskSave.rewardID => taskInfo.rewardId;
    int IDailyTaskSave.getDes => taskInfo.getDes;
    float IDailyTaskSave.rewardCount => taskInfo.commodity?.count.value ?? 0f;
    int IDailyTaskSave.index => index;

    public override string ToString() => (dbData?.ID ?? 0).ToString(CultureInfo.InvariantCulture);
}
