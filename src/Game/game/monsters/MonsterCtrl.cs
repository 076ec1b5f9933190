using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters.SecondChapter;

namespace Nightward.Game.Monsters;

/// <summary>
/// Owns the first-generation monsters of the current node: picks one of the node's AI groups, leaves out the
/// ones a saved game records as dead, creates the rest (the node's start waits for all), follows the battle's
/// pause, the player's death and revival, re-creates them on a reward and saves the dead list.
/// </summary>
public class MonsterCtrl : BattleSystemCtrl<MonsterCtrl>, ILocalSave
{
    public const string SaveKey = "MonsterCtrl";
    public const uint RecreateEvent = 4031;
    public const string ResurgenceKey = "PlayerResurgence";

    public List<Monster>? curNodeMonsters;
    public RunTimeAction? initMonsters;
    public MonsterInfo? monsterInfo;
    public int currentIndex;
    public bool isRefreshNewAIGroup;
    public List<AIGroup> currentAIGroup = new();
    public List<string>? deathAI;
    public Mission? curMission;
    public int DeathAICount;

    /// <summary>Fire bosses outside the node's monsters that the level's water also reaches.</summary>
    public readonly List<IFireBoss> otherFireBosses = new();

    private bool resurgenceRegistered, awaitingResurgence;
    private Action? onResurgence;

    /// <summary>The node's monsters in creation order (dead ones included); empty before the first node.</summary>
    public IReadOnlyList<Monster> Monsters => (IReadOnlyList<Monster>?)curNodeMonsters ?? Array.Empty<Monster>();

    /// <summary>Every fire boss the level's water may reach.</summary>
    public IEnumerable<IFireBoss> FireBosses => Monsters.OfType<IFireBoss>().Concat(otherFireBosses);

    private static bool SecondGeneration => MonsterWorld.SecondGeneration;

    public string localUid => (MissionDifficulte)Mission.currModle + SaveKey;

    public override void OnRestart(Mission? mission, EnterNodeType enterType)
    {
        curMission = mission;
        if (enterType == EnterNodeType.FromSave)
            LocalSave.Read(this, Mission.SaveFile);
    }

    public override void OnNodeEnter(Node? node, EnterNodeType enterType)
    {
        var data = node?.editorData;
        isRefreshNewAIGroup = data?.isRefreshNewAIGroup ?? false;
        currentAIGroup = data?.aiGroup ?? new List<AIGroup>();
        RecycleCurrentNodeMonsters();
        if (SecondGeneration || currentAIGroup.Count == 0)
            return;
        string? nodeKey = node?.key;
        bool fromSave = enterType == EnterNodeType.FromSave;
        initMonsters = new RunTimeAction(() => Spawn(nodeKey, fromSave));
    }

    private void Spawn(string? nodeKey, bool fromSave)
    {
        curNodeMonsters = new List<Monster>();
        int r = RandomIndex();
        currentIndex = r;
        var records = new List<AIEditorData>(currentAIGroup[r].aiList ?? new List<AIEditorData>());
        if (fromSave && deathAI != null)
        {
            for (int i = records.Count - 1; i >= 0; i--)
                if (records[i] == null || deathAI.Contains(records[i].uid.ToString(CultureInfo.InvariantCulture)))
                    records.RemoveAt(i);
        }
        var voter = new Voter(records.Count, () =>
        {
            BattleController.Instance.NextFinishAction(nodeKey, "initMonsters");
            initMonsters = null;
        });
        Create(records, voter, fromSave);
    }

    /// <summary>How near the continued player a monster may start; nearer ones start at a farther point of their own.</summary>
    public const float ContinueClearance = 8f;

    /// <summary>
    /// A continued battle puts the player at the node's revive point; a monster whose start lies within reach of it
    /// would be on the player before the first step. It starts instead at whichever of its own start and patrol
    /// points lies farthest from the player.
    /// </summary>
    private static void KeepClearOfContinuedPlayer(MonsterInfo info)
    {
        if (MonsterWorld.PlayerPosition() is not Vector3 player || Vector3.Distance(info.bronPoint, player) >= ContinueClearance)
            return;
        Vector3 best = info.bronPoint;
        foreach (var item in info.patrolItems ?? new List<PatrolItem>())
            if (item != null && Vector3.Distance(item.point, player) > Vector3.Distance(best, player))
                best = item.point;
        if (best == info.bronPoint)
            return;
        Log.Info("AI " + info.UID + ": starts at " + best + ", clear of the continued player");
        info.bronPoint = best;
    }

    private int RandomIndex() => RandomHelper.Random(Enumerable.Range(0, currentAIGroup.Count).ToList());

    private void Create(List<AIEditorData> records, Voter? voter, bool fromSave = false)
    {
        var list = curNodeMonsters;
        foreach (var record in records)
        {
            if (record == null)
                continue;
            monsterInfo = MonsterFactory.GetInfo(record);
            if (fromSave)
                KeepClearOfContinuedPlayer(monsterInfo);
            MonsterFactory.CreateMonster(monsterInfo, (monster, agent, info) =>
            {
                voter?.Add();
                if (monster == null || !agent)
                    return;
                monster.Init(info, agent);
                list?.Add(monster);
            });
        }
    }

    public void RecycleCurrentNodeMonsters()
    {
        if (curNodeMonsters is { Count: > 0 })
        {
            foreach (var m in curNodeMonsters.ToArray())
            {
                if (m.monsterAgent)
                {
                    m.Reset();
                    m.Recycle();
                    AssetLoad.Destroy(m.monsterAgent.gameObject);
                }
            }
        }
        curNodeMonsters?.Clear();
    }

    // The monsters by index in the steps a death and a revival take: the list's interface boxes its enumerator.
    public override void OnPause()
    {
        var monsters = Monsters;
        for (int i = 0; i < monsters.Count; i++)
            monsters[i].Pause();
    }

    public override void OnContinue()
    {
        var monsters = Monsters;
        for (int i = 0; i < monsters.Count; i++)
            monsters[i].Resume();
    }

    public override void OnPlayerDead(Node? node)
    {
        // Registered once and armed at each death: a registration per death made and dropped handlers each time.
        if (!resurgenceRegistered)
        {
            EventCenter.Register(ResurgenceKey, onResurgence ??= OnPlayerResurgence);
            resurgenceRegistered = true;
        }
        awaitingResurgence = true;
        var holder = Monster.Player ? Monster.Player.hurtMonster : null;
        var monsters = Monsters;
        for (int i = 0; i < monsters.Count; i++)
        {
            var m = monsters[i];
            if (ReferenceEquals(m, holder) || m.isDead || !m.monsterAgent || !m.monsterAgent.gameObject.activeInHierarchy)
                continue;
            // Stopped now, kept for the monster made again below (its trees are not built again).
            m.BTCtrl?.Shelve();
            m.StationCtrl?.AddStation(AIStation.Die);
            m.Reset();
            m.monsterAgent.gameObject.SetActive(false);
        }
    }

    private void OnPlayerResurgence()
    {
        if (!awaitingResurgence)
            return;
        awaitingResurgence = false;
        if (!SecondGeneration)
            RefreshNewAIGroup();
    }

    public void RefreshNewAIGroup()
    {
        if (!isRefreshNewAIGroup)
        {
            var monsters = Monsters;
            for (int i = 0; i < monsters.Count; i++)
            {
                var m = monsters[i];
                if (m.isDead || !m.monsterAgent)
                    continue;
                m.monsterAgent.gameObject.SetActive(true);
                m.Reset();
            }
            return;
        }
        RecycleCurrentNodeMonsters();
        if (currentAIGroup.Count == 0)
            return;
        int index = currentIndex < currentAIGroup.Count ? currentIndex : 0;
        currentIndex++;
        curNodeMonsters ??= new List<Monster>();
        Create(currentAIGroup[index].aiList ?? new List<AIEditorData>(), null);
    }

    public void ReCreatMonster()
    {
        RecycleCurrentNodeMonsters();
        if (currentAIGroup.Count > 0)
        {
            int r = RandomIndex();
            currentIndex = r;
            curNodeMonsters ??= new List<Monster>();
            Create(currentAIGroup[r].aiList ?? new List<AIEditorData>(), null);
        }
        deathAI?.Clear();
        EventCenter.Dispatch<uint, string?, IEventCallback?>(EventID.SenderKey, RecreateEvent, null, null);
    }

    public void AddDeathAI(int uid, bool save)
    {
        deathAI ??= new List<string>();
        if (save)
            deathAI.Add(uid.ToString(CultureInfo.InvariantCulture));
        DeathAICount++;
    }

    public override void Save()
    {
        if (deathAI != null)
            LocalSave.Write(this, true, Mission.SaveFile);
    }

    public string GetWriteDate() =>
        string.Join("|", deathAI ?? new List<string>()) + "_" + DeathAICount.ToString(CultureInfo.InvariantCulture);

    public void ReadData(string? data)
    {
        if (data == null)
            return;
        var fields = data.Split('_');
        deathAI ??= new List<string>();
        foreach (var uid in fields[0].Split('|', StringSplitOptions.RemoveEmptyEntries))
            deathAI.Add(uid);
        if (fields.Length > 1)
            DeathAICount = int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    public override void Dispose()
    {
        foreach (var m in Monsters.ToArray())
            m.Dispose();
        curNodeMonsters?.Clear();
        curNodeMonsters = null;
        if (resurgenceRegistered)
            EventCenter.UnRegister(ResurgenceKey, onResurgence ??= OnPlayerResurgence);
        resurgenceRegistered = false;
        awaitingResurgence = false;
        base.Dispose();
    }
}
