using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Players;

namespace Nightward.Platform;

/// <summary>
/// <c>--mission ID</c>: once start-up is done, opens that mission from the menus as its menu entry would. While
/// it runs, F5 reports the interaction the next node waits for (standing in for the props) and F8 lets the player
/// die as a deadly hit would kill it; F6 and F7 let the nearest monster grab or claw the player, F9 and F10
/// assassinate or execute it. F2, F3, F4 and F12 stand in for what the levels give further on: F2 opens the weapon
/// equip screen as the nurse station's gun rack does, F3 asks for a free hint so the objective marker shows, F4 hands the
/// player the knife and the pistol with a stock of ammunition and what the chapter's weapon, map and currency
/// pick-ups hold (in a speed run its tokens), F12 opens the memory-link window as the device would, F1 starts a speed run's clock as the start prop's
/// confirmation would. F11 logs where the player stands and looks. A saved battle of the mission is continued.
/// </summary>
public static class DeveloperMission
{
    public const float DeathTextSeconds = 3f;

    public static void Open(int? id)
    {
        if (id == null)
            return;
        Mission? mission = MissionSystem.Instance.GetMission(id.Value);
        if (mission == null)
        {
            Log.Warning("--mission: no mission " + id + "; staying in the menus");
            return;
        }

        EngineHost.Current?.AddSystem(FramePhase.Update, "DeveloperMissionKeys", Keys);
        EnterNodeType how = HoldsSavedBattleOf(mission) ? EnterNodeType.FromSave : EnterNodeType.Restart;
        Log.Info("--mission: " + (how == EnterNodeType.FromSave ? "continuing the saved battle of " : "opening ") + id);
        mission.GetEditorData(info =>
        {
            if (info == null)
                return;
            BattleController.Instance.EnterBattle(mission, how);
        });
    }

    /// <summary>Whether the data folder's saved battle is one of this mission, as the menu's continue would open it.</summary>
    public static bool HoldsSavedBattleOf(Mission mission)
    {
        if (!LocalSave.hasSave || !LocalFileMgr.ContainKey(BattleController.LastMissionKey))
            return false;
        int index = LocalFileMgr.GetInt(BattleController.LastMissionKey);
        return index is >= 0 and <= 30 && ReferenceEquals(MissionSystem.Instance.GetMission((MissionDifficulte)(1 << index)), mission);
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
        else if (Input.GetKeyDown(KeyCode.F1))
            StartClock(battle);
        else if (Input.GetKeyDown(KeyCode.F9))
            CloseKillNearest(assassinate: true);
        else if (Input.GetKeyDown(KeyCode.F10))
            CloseKillNearest(assassinate: false);
        else if (Input.GetKeyDown(KeyCode.F4))
        {
            GiveWeapons();
            TakePickups();
        }
        else if (Input.GetKeyDown(KeyCode.F2))
            PlayerCtrl.Instance.player?.weaponManager?.OpenWeaponEquipUI();
        else if (Input.GetKeyDown(KeyCode.F12))
            Nightward.Framework.UI.UIController.Instance.Open(Nightward.Game.Screens.BuffSelect.WindowName, Nightward.Framework.UI.UITweenType.None);
        else if (Input.GetKeyDown(KeyCode.F3))
            Nightward.Game.Level.ProgressCtrl.Instance.ShowTips(() => Log.Info("developer hint shown"), true);
        else if (Input.GetKeyDown(KeyCode.F11))
            ReportWhere(battle);
    }

    /// <summary>F11: where the player stands and looks, for driving the window from outside.</summary>
    private static void ReportWhere(BattleController battle)
    {
        var player = PlayerCtrl.Instance.player;
        if (player == null)
            return;
        Transform eye = player.playerCamera?.transform ?? player.eye ?? player.transform;
        System.Numerics.Vector3 at = player.transform.position;
        System.Numerics.Vector3 f = eye.forward;
        float yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        float pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * 180f / MathF.PI;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"developer: at {at.X:0.00} {at.Y:0.00} {at.Z:0.00} yaw {yaw:0.0} pitch {pitch:0.0} node {battle.ctrlProcedure?.CurrentNode?.key}"));
    }

    private static void StartClock(BattleController battle)
    {
        battle.ctrlProcedure?.battleClock?.StartTick();
        Log.Info("developer: run clock started");
    }

    private static void GiveWeapons()
    {
        var player = PlayerCtrl.Instance.player;
        if (!player)
            return;
        player.AddWeapon(101);
        // The pistol through its item, as the counter's pistol gives it: the teachings that wait for it see it owned.
        if (Nightward.Game.Weapons.WeaponManager.Instance.weaponAllEntitys.TryGetValue(111, out var pistol))
            pistol.Acquire();
        else
            player.AddWeapon(111);
        Nightward.Game.Weapons.BulletEntity.OwnBullet(Nightward.Game.Weapons.BulletType.Bullet_045, 30, Nightward.Game.Weapons.PutBagFlag.None);
        Log.Info("developer: knife and pistol given");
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

        var manager = PlayerCtrl.Instance.player ? PlayerCtrl.Instance.player.weaponManager : null;
        foreach (int id in PickupWeapons)
        {
            if (manager == null || manager.ContainsWeapon(id))
                continue;
            // As a pick-up gives it: through the weapon's item, so the collection records the find.
            if (Nightward.Game.Weapons.WeaponManager.Instance.weaponAllEntitys.TryGetValue(id, out var weapon))
                weapon.Acquire();
            else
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
        (NodeCondition condition, string[] args) = NextReport(battle.ctrlProcedure?.CurrentNode);
        TryNextNodeReslut result = battle.TryNextNode(condition, args);
        Log.Info("developer report " + condition + " [" + string.Join(", ", args) + "]: " + result);
    }

    /// <summary>The nearest living monster of the node strikes the player as its attack would (F6 grab, F7 claw).</summary>
    private static void NearestStrikes(Nightward.Game.Monsters.MonsterAttackType kind)
    {
        var player = PlayerCtrl.Instance.player;
        if (player && Nearest(player) is { } monster)
            player.OnHurt(monster, kind);
    }

    /// <summary>
    /// The player assassinates (F9) or executes (F10) the nearest monster it can reach, whatever the monster's other
    /// gates say.
    /// </summary>
    private static void CloseKillNearest(bool assassinate)
    {
        var player = PlayerCtrl.Instance.player;
        if (!player)
            return;
        // The second generation's launch scene has no first-generation monsters: its creators' ones stand in.
        Nightward.Game.Monsters.IRMonster? monster = Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters.Any(m => m != null && !m.isDead)
            ? CloseKillTarget(player)
            : NearestSecond(player);
        if (monster == null)
            return;
        if (assassinate)
            player.AssEnemy(monster);
        else
            player.ExcuteMonster(monster);
    }

    /// <summary>
    /// The nearest monster with nothing solid between it and the player. The close kill walks the player to its
    /// monster with the collider off, so one behind a wall (a ward's monster while the player is still in the
    /// corridor) would carry the player through the wall and leave it in a shut room.
    /// </summary>
    public static Nightward.Game.Monsters.Monster? CloseKillTarget(Player player)
    {
        Nightward.Game.Monsters.Monster? nearest = Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters
            .Where(m => m != null && !m.isDead && m.transform && m.monsterAgent)
            .Where(m => NothingSolidBetween(player, m))
            .OrderBy(m => System.Numerics.Vector3.Distance(m.transform.position, player.transform.position))
            .FirstOrDefault();
        if (nearest == null)
            Log.Info("developer: no monster in reach (none in this node, or each behind a wall)");
        return nearest;
    }

    // Walls and shut doors block; trigger volumes and the two bodies themselves do not.
    private static bool NothingSolidBetween(Player player, Nightward.Game.Monsters.Monster monster)
    {
        System.Numerics.Vector3 from = player.playerCenter ? player.playerCenter.position : player.transform.position + System.Numerics.Vector3.UnitY;
        Transform point = monster.monsterAgent.beAssRayPoint ? monster.monsterAgent.beAssRayPoint : monster.transform;
        System.Numerics.Vector3 to = point.position;
        float length = System.Numerics.Vector3.Distance(from, to);
        if (length < 1e-4f)
            return true;
        foreach (RaycastHit hit in Physics.RaycastAll(from, (to - from) / length, length, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            Transform? t = hit.collider ? hit.collider.transform : null;
            if (t && !t.IsChildOf(player.transform) && !t.IsChildOf(monster.transform))
                return false;
        }

        return true;
    }

    private static Nightward.Game.Monsters.Monster? Nearest(Player player)
    {
        Nightward.Game.Monsters.Monster? nearest = Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters
            .Where(m => m != null && !m.isDead && m.transform)
            .OrderBy(m => System.Numerics.Vector3.Distance(m.transform.position, player.transform.position))
            .FirstOrDefault();
        if (nearest == null)
            Log.Info("developer: no monster in this node");
        return nearest;
    }

    private static Nightward.Game.Monsters.RMonster.Monster? NearestSecond(Player player)
    {
        var nearest = Nightward.Game.Monsters.RMonsterCtrl.Instance.currNodeMonster
            .Where(m => m && m.isActive)
            .OrderBy(m => System.Numerics.Vector3.Distance(m.transform.position, player.transform.position))
            .FirstOrDefault();
        if (nearest == null)
            Log.Info("developer: no monster in this node");
        return nearest;
    }

    private static async AsyncTask Die(BattleController battle)
    {
        // With a player the real death runs: the revive offer, then the revival or the lost battle.
        var player = PlayerCtrl.Instance.player;
        if (player)
        {
            player.Die();
            return;
        }

        BattleProcedure? procedure = battle.ctrlProcedure;
        battle.OnPlayerDead();
        BlackMaskChange? black = ScreenMasks.Black;
        black?.Black();
        black?.ShowText();
        await Async.WaitforSecondsRealTime(DeathTextSeconds);
        black?.Close(0.5f);
        procedure?.OnTaskResult(false);
    }
}
