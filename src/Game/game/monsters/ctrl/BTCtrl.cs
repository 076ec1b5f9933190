using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Monsters.SecondChapter;

namespace Nightward.Game.Monsters;

/// <summary>
/// Puts the tree of the current <see cref="AIBT"/> on the monster's model, switches trees with the fight state
/// and station that go with each, follows the monster's pause and resume, and turns a hurt into a chase or attack.
/// </summary>
public class BTCtrl : IMonsterCtrl
{
    public const string SwitchLog = "AI {0}: {1} -> {2}";

    public BehaviorTree? curBt;
    public AIBT curAIBT = AIBT.None;
    public AIBT lastBT = AIBT.None;

    public BTCtrl(Monster monster) => this.monster = monster;

    /// <summary>The trees a monster switches to in a fight, built as it is made (see <see cref="Prepare"/>).</summary>
    public static readonly IReadOnlyList<AIBT> FightTrees = new[]
    {
        AIBT.Chase, AIBT.Attack, AIBT.MoveCheck, AIBT.StayCheck, AIBT.Back2LastPosition, AIBT.Swich2Chase, AIBT.Patrol,
    };

    // Built and waiting, each taken by the first switch to its kind: the first sight's chase built its tasks (tens
    // of kilobytes) in the middle of the battle.
    private readonly Dictionary<AIBT, BehaviorTree> prepared = new();

    /// <summary>How many built trees wait for their first switch.</summary>
    public int PreparedCount => prepared.Count;

    // Trees switched away from, switched off and kept for the next switch to their kind: chases start and end all
    // battle long, and a new tree per switch cost 0.8-2.4 KB each time. A restarted tree's tasks begin as new ones.
    // Sized as the monster is made, so the battle's first switches do not grow them.
    private readonly Dictionary<AIBT, BehaviorTree> kept = new(FightTrees.Count + 1);

    // The switch log's lines, made once per pair of kinds.
    private readonly Dictionary<(AIBT from, AIBT to), string> switchLines = new(16);
    private int linesKey;

    /// <summary>How many trees switched away from wait for the next switch to their kind.</summary>
    public int KeptCount => kept.Count;

    /// <summary>Whether a tree of the kind waits, built, for a switch to it.</summary>
    public bool Holds(AIBT kind) => prepared.ContainsKey(kind) || kept.ContainsKey(kind);

    public Monster monster { get; set; }

    /// <summary>The fight state and station a switch to <paramref name="bt"/> sets; a null state leaves it as it is.</summary>
    public static (int? fightState, AIStation station) SwitchEffect(AIBT bt) => bt switch
    {
        AIBT.Bron => (0, AIStation.None),
        AIBT.Patrol => (0, AIStation.Patrol),
        AIBT.MoveCheck or AIBT.StayCheck => (1, AIStation.Check),
        AIBT.Chase => (2, AIStation.Chase),
        AIBT.Attack => (2, AIStation.Attack),
        AIBT.Back2LastPosition => (0, AIStation.None),
        AIBT.Swich2Chase => (2, AIStation.None),
        _ => (null, AIStation.None),
    };

    public void SwitchBT(AIBT bt)
    {
        if (!monster.CanSwitchBT || monster.Hp <= 0)
            return;
        var (fight, station) = SwitchEffect(bt);
        if (fight.HasValue)
            monster.monsterFightState = fight.Value;
        if (station != AIStation.None)
            monster.StationCtrl?.AddStation(station);
        lastBT = curAIBT;
        SwitchOff();
        AddBT(bt, true);
        // One line per switch: the log is where a developer follows what a monster is doing.
        Log.Info(SwitchLine(lastBT, bt));
    }

    private string SwitchLine(AIBT from, AIBT to)
    {
        if (linesKey != monster.key)
        {
            switchLines.Clear();
            linesKey = monster.key;
        }
        if (!switchLines.TryGetValue((from, to), out var line))
        {
            line = string.Format(SwitchLog, monster.key, from, to);
            switchLines[(from, to)] = line;
        }
        return line;
    }

    // Stops the current tree and keeps it, switched off, for the next switch to its kind.
    private void SwitchOff()
    {
        var tree = curBt;
        if (!tree || curAIBT == AIBT.None || kept.ContainsKey(curAIBT) || tree.ExternalBehavior == null)
        {
            RemoveBT();
            return;
        }
        StopBT();
        curBt = null;
        tree.StartWhenEnabled = false;
        tree.enabled = false;
        kept[curAIBT] = tree;
    }

    public void AddBT(AIBT bt, bool run)
    {
        curAIBT = bt;
        var agent = monster.monsterAgent;
        if (!agent)
            return;
        // A kept tree was stopped when switched away: enabling starts it from its root, its tasks reset by their
        // starts. A prepared one was never started: its Start runs as a new tree's would, and finds its tasks built.
        // A kind is never in both.
        if ((kept.Remove(bt, out var waiting) || prepared.Remove(bt, out waiting)) && waiting)
        {
            waiting.StartWhenEnabled = run;
            waiting.enabled = true;
            curBt = waiting;
            return;
        }
        curBt = NewTree(agent, bt, run);
    }

    private static BehaviorTree NewTree(MonsterAgent agent, AIBT bt, bool run)
    {
        var tree = agent.gameObject.AddComponent<BehaviorTree>();
        tree.StartWhenEnabled = run;
        var asset = BTMgr.GetExternalBehaviorByBehaviorName(bt);
        if (asset != null)
        {
            tree.BehaviorName = asset.name;
            tree.BehaviorDescription = asset.description ?? "";
        }
        tree.ExternalBehavior = asset;
        return tree;
    }

    /// <summary>
    /// Builds each fight tree the monster does not run now, switched off until its first switch takes it; a kind
    /// without a tree asset is left to the switch (which logs it as before).
    /// </summary>
    public void Prepare()
    {
        var agent = monster.monsterAgent;
        if (!agent)
            return;
        // By index: the list's interface would box its enumerator at every monster's making.
        for (int i = 0; i < FightTrees.Count; i++)
        {
            var bt = FightTrees[i];
            if (bt == curAIBT || prepared.ContainsKey(bt) || kept.ContainsKey(bt) || BTMgr.GetExternalBehaviorByBehaviorName(bt) == null)
                continue;
            var tree = NewTree(agent, bt, false);
            tree.enabled = false;
            if (tree.Prepare())
                prepared[bt] = tree;
            else
                EngineObject.Destroy(tree);
        }
    }

    private void DropPrepared()
    {
        Drop(prepared);
        Drop(kept);
    }

    private static void Drop(Dictionary<AIBT, BehaviorTree> trees)
    {
        foreach (var tree in trees.Values)
        {
            if (tree)
                EngineObject.Destroy(tree);
        }
        trees.Clear();
    }

    /// <summary>
    /// Stops every tree and keeps it, switched off with its values as its asset has them, for the monster made
    /// again over the same model: its trees start from their roots as new ones would, and are not built again.
    /// </summary>
    public void Shelve()
    {
        SwitchOff();
        foreach (var tree in kept.Values)
            if (tree)
                tree.ResetValues();
        curAIBT = AIBT.None;
        lastBT = AIBT.None;
    }

    public void RemoveBT()
    {
        if (!curBt)
            return;
        StopBT();
        var tree = curBt;
        curBt = null;
        // A tree removed while the model is hidden outlived its removal and started again when the model was shown:
        // after a revival the old chase ran beside the new tree.
        tree.StartWhenEnabled = false;
        tree.enabled = false;
        EngineObject.Destroy(tree);
    }

    public void StopBT()
    {
        if (curBt)
            curBt.DisableBehavior();
    }

    public void StartBT()
    {
        if (curBt)
            curBt.EnableBehavior();
    }

    /// <summary>A 0.1 s halt of the navigation agent; it moves again unless the monster died meanwhile.</summary>
    public void ChaseStop() => _ = ChaseStopRoutine();

    private async AsyncTask ChaseStopRoutine()
    {
        var nav = monster.monsterAgent ? monster.monsterAgent.meshAgent : null;
        if (!nav || nav.isStopped || monster.isDead || !nav.isOnNavMesh)
            return;
        nav.isStopped = true;
        await Async.WaitforSeconds(0.1f, monster.monsterAgent.gameObject);
        if (!monster.isDead && nav && nav.isOnNavMesh)
            nav.isStopped = false;
    }

    public void Init()
    {
        AddBT(monster.monsterInfo?.AIBT ?? AIBT.None, false);
        Prepare();
    }

    public void ReInit() => Init();

    public void Run() => StartBT();

    public void Pause()
    {
        if (curBt)
            curBt.DisableBehavior(true);
    }

    public void Resume()
    {
        if (curBt)
            curBt.EnableBehavior();
    }

    public void OnHurt(Damage damage, MonsterPart? monsterPart)
    {
        if (curAIBT == AIBT.Chase || monster.isDead)
            return;
        bool boss = monster is BigBossMonster;
        bool chasing = monster.StationCtrl != null && monster.StationCtrl.ContainStation(AIStation.Chase);
        if (boss && chasing)
            return;
        var agent = monster.monsterAgent;
        if (!agent)
            return;
        var player = Monster.Player;
        var playerPos = player ? player.transform.position : System.Numerics.Vector3.Zero;
        float d = System.Numerics.Vector3.Distance(playerPos, agent.transform.position);
        if (d <= agent.zhuajiPDDistance)
        {
            var last = monster.AnimCtrl?.curAnim;
            if (monster.monsterInfo.isSit && last is AIAnim.SitIdle1 or AIAnim.SitIdle or AIAnim.GetM1911 or AIAnim.GetM1911idle)
                SwitchBT(AIBT.Chase);
            else
                SwitchBT(chasing ? AIBT.Attack : AIBT.Chase);
            return;
        }
        if (boss || chasing)
            return;
        SwitchBT(AIBT.Chase);
    }

    public void OnDie() => RemoveBT();

    public void Dispose()
    {
        RemoveBT();
        DropPrepared();
    }
}
