#nullable enable
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Level;

namespace Nightward.Platform;

/// <summary>
/// <c>--mission ID</c>: once start-up is done, opens that mission from the menus as its menu entry would. While
/// it runs, F5 reports the interaction the next node waits for (standing in for the props), F6 gives what the
/// chapter's weapon, map and currency pick-ups hold, in a speed run its tokens (standing in for those props) and F8 lets the player die (standing
/// in for the player's death).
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
        else if (Input.GetKeyDown(KeyCode.F6))
            TakePickups();
        else if (Input.GetKeyDown(KeyCode.F8))
            _ = Die(battle);
    }

    /// <summary>The chapter's firearms, its three maps and the currencies lying in the wing.</summary>
    public static readonly IReadOnlyList<int> PickupWeapons = new[] { 111, 121, 131, 161 };

    public static readonly IReadOnlyList<int> PickupMaps = new[] { 230019, 230020, 230021 };

    private static void TakePickups()
    {
        // A speed run's pick-ups are its token coins; its weapons are bought in the armory.
        if (BattleController.Instance.playMode == PlayMode.Speed)
        {
            Nightward.Game.Economy.MoneyInfo.OwnMoney(Nightward.Game.Economy.MoneyType.Token, 100, Nightward.Game.Weapons.PutBagFlag.NotAnalystic);
            Log.Info("developer pick-ups: 100 tokens");
            return;
        }

        var manager = Nightward.Game.Player.PlayerCtrl.Instance.player ? Nightward.Game.Player.PlayerCtrl.Instance.player.weaponManager : null;
        foreach (int id in PickupWeapons)
        {
            if (manager != null && !manager.ContainsWeapon(id))
                manager.AddWeapon(id);
        }

        manager?.RefeshUpgradeState();
        foreach (int map in PickupMaps)
        {
            if ((PropEntity.Find(map)?.count ?? 0) == 0)
                Nightward.Game.Weapons.BagPackCtrl.Instance.PutToBag(map, 1, Nightward.Game.Weapons.PutBagFlag.NotAnalystic);
        }

        Nightward.Game.Economy.MoneyInfo.OwnMoney(Nightward.Game.Economy.MoneyType.Element, 300, Nightward.Game.Weapons.PutBagFlag.NotAnalystic);
        Nightward.Game.Economy.MoneyInfo.OwnMoney(Nightward.Game.Economy.MoneyType.Alloy, 20, Nightward.Game.Weapons.PutBagFlag.NotAnalystic);
        Log.Info("developer pick-ups: weapons " + string.Join(", ", PickupWeapons) + ", the three maps, 300 element, 20 alloy");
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

    private static async AsyncTask Die(BattleController battle)
    {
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
