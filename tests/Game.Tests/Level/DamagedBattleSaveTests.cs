using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Weapons;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>
/// A story battle saved in the ward wing (nodes, player, weapons, props, bag, areas, buffs, monsters, clock), then
/// entries of the save damaged as a bad disk or an edited file would leave them: continuing must reach the game
/// screen, name what it could not read, and keep what was not damaged.
/// </summary>
[StartsEarly]
public sealed class DamagedBattleSaveTests : IDisposable
{
    private readonly AppHarness app = new(ContentPaths.Content);

    public DamagedBattleSaveTests() => LevelPropsFlowTests.StartEasy(app);

    public void Dispose() => app.Dispose();

    private static T Prop<T>(int uid) where T : PropsBase => LevelPropsFlowTests.Prop<T>(uid);

    private static Dictionary<string, string> File(string path) =>
        LocalSaveFile.saveDic.First(p => p.Key == path).Value.saveFileDic;

    /// <summary>Takes the hook and the pistol's box, walks into the ward wing and saves there.</summary>
    private long PlayAndSave()
    {
        Prop<SmallIronHook>(107).OnButtonPutToBag();
        Prop<PistolBullet>(114).OnButtonPutToBag();
        Prop<PropsBase>(106).Interactive();
        Assert.True(app.RunUntil(() => BattleController.Instance.ctrlProcedure?.CurrentNode?.key == "1", 2000), "the wards' node was not entered");
        app.Frames(20);
        var saving = BattleController.Instance.Save(SaveFlag.None);
        Assert.True(app.RunUntil(() => saving.GetAwaiter().IsCompleted, 300), "the save did not finish");
        return BulletEntity.GetBulletCount(BulletType.Bullet_045);
    }

    /// <summary>Quits with the damaged file written, starts again and continues the battle from the menus.</summary>
    private void ContinueAfterRestart()
    {
        LocalSaveFile.Update();
        app.Restart();
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => GamePlay.Instance != null && GamePlay.Instance.startupStep == 21, 1000), "the game did not come back to the menus");
        MissionSystem.Instance.OpenGame(0, EnterNodeType.FromSave);
        Assert.True(app.RunUntil(() => BattleController.Instance?.gameStation == GameStation.Battle
                                       && UIController.Instance.currentUI?.winName == UICtrl.GameWindow, 3000),
            "the damaged battle never reached its game screen: " + UIController.Instance.currentUI?.winName + " at node "
            + BattleController.Instance?.ctrlProcedure?.CurrentNode?.key);
        app.Frames(30);
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "" },
        { "words", "not a save" },
        { "separators only", "|_|__|" },
        { "out of range", "99999999999999999999|-99999999999999999999_1e309_NaN" },
        { "cut short", "\u0001" },
        { "control characters", "\0\uFFFF\uD800|_" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Every_entry_of_the_battle_save_damaged_alike_still_continues_and_names_what_it_could_not_read(string kind, string text)
    {
        PlayAndSave();
        var save = File(LocalSaveFile.SaveDataName);
        // No monster has died yet: its entry is damaged as if one had.
        save["Easy" + Nightward.Game.Monsters.MonsterCtrl.SaveKey] = "1|2_3";
        var keys = save.Keys.Where(k => k != LocalSave.localTime).ToList();
        foreach (string key in keys)
            save[key] = text;
        var clocks = File(LocalSaveFile.LocalSaveName);
        foreach (string key in clocks.Keys.Where(k => k.StartsWith("BattleTime", StringComparison.Ordinal)).ToList())
            clocks[key] = text;
        LocalSaveFile.saveDic.ForEach(p => p.Value.isChanged = true);

        ContinueAfterRestart();
        var player = PlayerCtrl.Instance.player;
        Assert.True(player != null, kind + ": no player");
        // A damaged life is not a dead player; the lost node reads as the first one.
        Assert.Equal(player.maxHp, player.life);
        Assert.Equal("0", BattleController.Instance.ctrlProcedure?.CurrentNode?.key);
        Assert.Contains(app.Log.Lines, l => l.Level >= LogLevel.Warning && l.Text.StartsWith("节点存档无效: 1", StringComparison.Ordinal));
        Assert.DoesNotContain(app.Log.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void Damaged_props_and_areas_leave_the_bag_and_the_stock_as_saved()
    {
        long stock = PlayAndSave();
        var save = File(LocalSaveFile.SaveDataName);
        foreach (string key in save.Keys.Where(k => k.Contains("Props") || k.Contains("Area")).ToList())
            save[key] = "garbage|_|";
        LocalSaveFile.saveDic.ForEach(p => p.Value.isChanged = true);

        ContinueAfterRestart();
        Assert.Equal(1, PropEntity.Find(240102)?.count);
        Assert.Equal(stock, BulletEntity.GetBulletCount(BulletType.Bullet_045));
        Assert.Equal("1", BattleController.Instance.ctrlProcedure?.CurrentNode?.key);
        Assert.Contains(app.Log.Lines, l => l.Text.Contains("EasyProps", StringComparison.Ordinal) && l.Level >= LogLevel.Warning);
    }
}
