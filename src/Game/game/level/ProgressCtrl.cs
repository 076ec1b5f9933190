using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Economy;

namespace Nightward.Game.Level;

public enum ProgressType
{
    PropsProgress = 0,
    MonsterProgress = 1,
}

public enum CompleteProgressPredicate
{
    Interactive = 0,
    PutToBag = 1,
    Watch = 2,
    KillMonster = 3,
    Unlock = 4,
    RemoveOff = 5,
    AddOff = 6,
}

public enum ProgressSkip
{
    None = 0,
    GetWeapon = 1,
}

/// <summary>A hint target in the level.</summary>
public interface IProgressObject
{
    Vector3 progressPos { get; }
}

/// <summary>One progress entry: a prop to use or a monster to kill, in the order the level is meant to be solved.</summary>
[Serializable]
public class Progress : ILocalSave
{
    public ProgressType type;
    public CompleteProgressPredicate completeType;
    public int progressId;
    public Vector3 pos;
    public float index;
    public string? nodeId;
    public ProgressSkip skip;
    public string? skipArg;
    public bool isComplete;
    [NonSerialized] private IProgressObject? _target;

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Func<Progress, IProgressObject?> FindTarget = FindProp;
        public Func<int, bool> OwnsWeapon = _ => false;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    // The entry's prop as the level placed it, so the hint points at the thing itself rather than at the entry's
    // authored point, which can stand metres off on another shelf; a monster to kill, the living one of the node,
    // wherever it went (Lisa's point is the foot of the stairs she leaves: a tester on the landing was led back
    // down to it while she stood in corridor C).
    private static IProgressObject? FindProp(Progress p)
    {
        if (p.type == ProgressType.MonsterProgress)
            return FindMonster(p.progressId);
        if (p.type != ProgressType.PropsProgress || PropsCtrl.Instance == null)
            return null;
        foreach (List<PropsBase> props in PropsCtrl.Instance.allProps.Values)
        {
            foreach (PropsBase prop in props)
            {
                if (prop && prop.key == p.progressId)
                    return prop;
            }
        }

        return null;
    }

    private static IProgressObject? FindMonster(int uid)
    {
        var first = Monsters.MonsterCtrl.Instance.Monsters;
        for (int i = 0; i < first.Count; i++)
        {
            if (first[i] is { isDead: false } m && m.key == uid && m.monsterAgent)
                return m;
        }
        var second = Monsters.RMonsterCtrl.Instance.currNodeMonster;
        for (int i = 0; i < second.Count; i++)
        {
            if (second[i] is { } m && m && m.key == uid && !m.isDead)
                return m;
        }
        return null;
    }

    /// <summary>Finds the entry's target among the current props or node monsters; none until it is there.</summary>
    public static Func<Progress, IProgressObject?> FindTarget { get => Session.FindTarget; set => Session.FindTarget = value; }

    /// <summary>Whether the weapon of an item id is owned; the weapons subsystem answers.</summary>
    public static Func<int, bool> OwnsWeapon { get => Session.OwnsWeapon; set => Session.OwnsWeapon = value; }

    public void Init(EnterNodeType enterType)
    {
        if (enterType == EnterNodeType.FromSave)
            LocalSave.Read(this, Mission.SaveFile);
    }

    // A monster is looked up each time: it walks, dies and is made again at a revival.
    public IProgressObject? target => type == ProgressType.MonsterProgress ? FindTarget(this) : _target ??= FindTarget(this);

    public Vector3 GetPos() => target?.progressPos ?? pos;

    public bool HasGet() =>
        skip == ProgressSkip.GetWeapon && int.TryParse(skipArg, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && OwnsWeapon(id);

    public void Complete() => isComplete = true;

    public void Save() => LocalSave.Write(this, true, Mission.SaveFile);

    // Invariant text: a decimal comma would give another key on some machines.
    public string localUid => Mission.DifficultyName((MissionDifficulte)Mission.currModle) + type + index.ToString(CultureInfo.InvariantCulture);

    public void ReadData(string? data)
    {
        if (data != null)
            isComplete = data == "1";
    }

    public string GetWriteDate() => isComplete ? "1" : "0";

    public override string ToString() => index.ToString(CultureInfo.InvariantCulture);

    public Progress Copy() => (Progress)MemberwiseClone();
}

/// <summary>A mission's progress entries, "Config/Progress{id}.asset".</summary>
public class ProgressData
{
    public const string PathFormat = "Config/Progress{0}.asset";

    public int missionId;
    public List<Progress> progress = new();

    public void Init(EnterNodeType enterType)
    {
        foreach (Progress p in progress)
            p.Init(enterType);
    }

    /// <summary>A copy for one battle: the asset stays as loaded.</summary>
    public ProgressData Copy() => new()
    {
        missionId = missionId,
        progress = progress?.Where(p => p != null).Select(p => p.Copy()).ToList() ?? new List<Progress>(),
    };
}

/// <summary>The progress hints of a story battle: which entries are done, and the hint the player paid for.</summary>
public class ProgressCtrl : BattleSystemCtrl<ProgressCtrl>
{
    public const int HintOfferId = 9701;

    public RunTimeAction? progressInit;
    public RunTimeAction? progressRefresh;
    public Progress? currentProgress;
    public ProgressData? progressData;
    public IapReward? iapBag;
    public bool isComplete;

    /// <summary>Reward flags of the hint offer: the paid hint's, and the free one's (no sound, no analytics, free).</summary>
    public const int NoAudioFlag = 1;
    public const int FreeFlags = 13;

    public override void OnRestart(Mission? mission, EnterNodeType enterType)
    {
        int id = mission?.dbData?.ID ?? 0;
        progressInit = new RunTimeAction(() => LoadData(id, enterType));
    }

    private void LoadData(int missionId, EnterNodeType enterType)
    {
        iapBag = Commercialize.GetGameIap(HintOfferId, 0);
        string path = string.Format(CultureInfo.InvariantCulture, ProgressData.PathFormat, missionId);
        void Done(ProgressData? data)
        {
            progressData = data?.Copy();
            progressData?.Init(enterType);
            progressInit = null;
            BattleController.Instance.NextFinishAction(BattleController.Instance.ctrlProcedure?.CurrentNode?.key, "progressInit");
        }

        AssetHandle<ProgressData> handle;
        try
        {
            handle = Assets.LoadAsync<ProgressData>(path);
        }
        catch (Exception e)
        {
            GameDebug.LogError("进度数据读取失败: " + path + " " + e.Message);
            Done(null);
            return;
        }

        handle.Completed += h =>
        {
            // A mission without hints must still start: the step ends with no data.
            if (h.Result == null)
                GameDebug.LogError("进度数据读取失败: " + path);
            Done(h.Result);
        };
    }

    public override void OnNodeEnter(Node? node, EnterNodeType enterType)
    {
        progressRefresh = new RunTimeAction(() =>
        {
            progressRefresh = null;
            BattleController.Instance.NextFinishAction(node?.key, "progressRefresh");
        });
    }

    public override void Save()
    {
        if (progressData?.progress == null)
            return;
        foreach (Progress p in progressData.progress)
        {
            if (p.isComplete)
                p.Save();
        }
    }

    /// <summary>Completes the first entry that matches; true when one matched.</summary>
    public bool TryNextProgress(int id, ProgressType type, CompleteProgressPredicate completeType)
    {
        List<Progress>? list = progressData?.progress;
        if (list == null)
            return false;
        for (int i = 0; i < list.Count; i++)
        {
            Progress p = list[i];
            if ((p.isComplete && !p.HasGet()) || p.progressId != id || p.type != type || p.completeType != completeType)
                continue;
            p.isComplete = true;
            if (i == list.Count - 1)
                isComplete = true;
            if (currentProgress == p)
                currentProgress = null;
            // A step that gets at something ends the use or reading that leads to it: the key taken ends the drawer's
            // step, the safe opened ends the notebook's (its code can be had elsewhere). Left open, they kept the hint on
            // a drawer whose key was already in the bag.
            if (completeType is CompleteProgressPredicate.PutToBag or CompleteProgressPredicate.Unlock && i > 0
                && list[i - 1] is { isComplete: false } before && before.nodeId == p.nodeId
                && before.completeType is CompleteProgressPredicate.Interactive or CompleteProgressPredicate.Watch)
            {
                before.isComplete = true;
                if (currentProgress == before)
                    currentProgress = null;
            }
            PropsCtrl.Instance.ResetTime();
            return true;
        }

        return false;
    }

    /// <summary>
    /// Pays for a hint through the hint offer (free with <paramref name="skipIap"/>; otherwise its advert), then chooses
    /// the next open entry and calls back. A refused or unfinished advert gives nothing.
    /// </summary>
    public void ShowTips(Action callback, bool skipIap)
    {
        void Granted()
        {
            Progress? next = progressData?.progress?.Find(p => !p.isComplete && !p.HasGet());
            if (next != null)
                currentProgress = next;
            callback?.Invoke();
        }

        if (iapBag == null)
        {
            // Without the offer's row there is nothing to pay through: the free hint still shows.
            GameDebug.LogError("提示的广告配置不存在: " + HintOfferId.ToString(CultureInfo.InvariantCulture));
            if (skipIap)
                Granted();
            return;
        }

        iapBag.GetReward(result =>
        {
            if (result?.result == IapResultMessage.Success)
                Granted();
        }, (IapRewardFlag)(skipIap ? FreeFlags : NoAudioFlag));
    }

    /// <summary>Completes every entry of the node <paramref name="key"/>.</summary>
    public void CompleteNodeProgress(string? key)
    {
        if (progressData?.progress != null)
        {
            foreach (Progress p in progressData.progress)
            {
                if (p.nodeId == key)
                    p.isComplete = true;
            }
        }

        currentProgress = null;
    }
}
