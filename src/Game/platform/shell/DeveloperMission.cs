#nullable enable
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Level;

namespace Nightward.Platform;

/// <summary>
/// <c>--mission ID</c>: once start-up is done, opens that mission from the menus as its menu entry would. While
/// it runs, F5 reports the interaction the next node waits for (standing in for the props) and F8 lets the player
/// die as a deadly hit would kill it; F6 and F7 let the nearest monster grab or claw the player. F4 and F9 stand in for
/// what the levels do not give yet: F4 hands the player the knife and the pistol with a stock of ammunition, F9 asks
/// for a free hint so the objective marker shows; F3 starts the speed run's clock as the start prop's confirmation
/// would.
/// </summary>
public static class DeveloperMission
{
    public const float DeathTextSeconds = 3f;

    public static void Open(int? id)
    {
        if (id == null)
            return;
        Mission mission = MissionSystem.Instance.GetMission(id.Value);
        if (mission == null)
        {
            Log.Warning("--mission: no mission " + id + "; staying in the menus");
            return;
        }

        EngineHost.Current?.AddSystem(FramePhase.Update, "DeveloperMissionKeys", Keys);
        Log.Info("--mission: opening " + id);
        mission.GetEditorData(info =>
        {
            if (info == null)
                return;
            BattleController.Instance.EnterBattle(mission, EnterNodeType.Restart);
        });
    }

    private static void Keys()
    {
        BattleController battle = BattleController.Instance;
        if (battle.gameStation != GameStation.Battle || battle.ctrlProcedure == null || battle.ctrlProcedure.isResult)
            return;
        if (Input.GetKeyDown(KeyCode.F5))
            ReportNext(battle);
        else if (Input.GetKeyDown(KeyCode.F8))
            _ = Die(battle);
        else if (Input.GetKeyDown(KeyCode.F6))
            NearestStrikes(Nightward.Game.Monsters.MonsterAttackType.Qinbao);
        else if (Input.GetKeyDown(KeyCode.F7))
            NearestStrikes(Nightward.Game.Monsters.MonsterAttackType.Zhuaji);
        else if (Input.GetKeyDown(KeyCode.F4))
            GiveWeapons();
        else if (Input.GetKeyDown(KeyCode.F3))
            StartClock(battle);
        else if (Input.GetKeyDown(KeyCode.F9))
            Nightward.Game.Level.ProgressCtrl.Instance.ShowTips(() => Log.Info("developer hint shown"), true);
    }

    private static void StartClock(BattleController battle)
    {
        battle.ctrlProcedure.battleClock?.StartTick();
        Log.Info("developer: run clock started");
    }

    private static void GiveWeapons()
    {
        var player = Nightward.Game.Player.PlayerCtrl.Instance.player;
        if (!player)
            return;
        player.AddWeapon(101);
        player.AddWeapon(111);
        Nightward.Game.Weapons.BulletEntity.OwnBullet(Nightward.Game.Weapons.BulletType.Bullet_045, 30, Nightward.Game.Weapons.PutBagFlag.None);
        Log.Info("developer: knife and pistol given");
    }

    /// <summary>The report a prop would send to enter the first successor of the current node.</summary>
    public static (NodeCondition condition, string[] args) NextReport(Node? current)
    {
        Node? next = current?.nextNode?.FirstOrDefault();
        NodeCondition condition = next?.type == NodeType.End
            ? (next.nodeBase as EndNode)?.enterCondition ?? NodeCondition.AlwaysTrue
            : next?.editorData?.enterCondition ?? NodeCondition.AlwaysTrue;
        string[]? wanted = next?.type == NodeType.End ? (next.nodeBase as EndNode)?.argsEnter : next?.editorData?.argsEnter;
        wanted ??= Array.Empty<string>();
        string[] args = condition == NodeCondition.Interactive && wanted.Length == 1 ? new[] { wanted[0], "0" } : wanted;
        return (condition, args);
    }

    private static void ReportNext(BattleController battle)
    {
        (NodeCondition condition, string[] args) = NextReport(battle.ctrlProcedure.CurrentNode);
        TryNextNodeReslut result = battle.TryNextNode(condition, args);
        Log.Info("developer report " + condition + " [" + string.Join(", ", args) + "]: " + result);
    }

    /// <summary>The nearest living monster of the node strikes the player as its attack would (F6 grab, F7 claw).</summary>
    private static void NearestStrikes(Nightward.Game.Monsters.MonsterAttackType kind)
    {
        var player = Nightward.Game.Player.PlayerCtrl.Instance.player;
        if (!player)
            return;
        Nightward.Game.Monsters.Monster nearest = Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters
            .Where(m => m != null && !m.isDead && m.transform)
            .OrderBy(m => System.Numerics.Vector3.Distance(m.transform.position, player.transform.position))
            .FirstOrDefault();
        if (nearest == null)
        {
            Log.Info("developer strike: no monster in this node");
            return;
        }
        player.OnHurt(nearest, kind);
    }

    private static async AsyncTask Die(BattleController battle)
    {
        // With a player the real death runs: the revive offer, then the revival or the lost battle.
        var player = Nightward.Game.Player.PlayerCtrl.Instance.player;
        if (player)
        {
            player.Die();
            return;
        }

        BattleProcedure procedure = battle.ctrlProcedure;
        battle.OnPlayerDead();
        BlackMaskChange black = ScreenMasks.Black;
        black?.Black();
        black?.ShowText();
        await Async.WaitforSecondsRealTime(DeathTextSeconds);
        black?.Close(0.5f);
        procedure.OnTaskResult(false);
    }
}
