using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Player;
using Nightward.Game.Level;
using Nightward.Game.Tutorial;
using Nightward.Game.Weapons;
using Nightward.Tests.App;

namespace Nightward.Tests.Tutorial;

/// <summary>The first game over the shipped content: the lesson's weapons reach the Easy mission that follows it.</summary>
public sealed class LessonHandOverTests : IDisposable
{
    private readonly AppHarness app = new();

    public void Dispose()
    {
        app.Input.ReleaseAll();
        Async.StopAll();
        app.Dispose();
    }

    [Fact]
    public void The_lessons_weapons_are_recorded_and_owned_in_the_Easy_battle_after_the_hand_over()
    {
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == NewGameTeaching.TeachWindow && NewGameTeaching.Instance.player, 1500),
            "no lesson: " + string.Join(" | ", app.Log.Errors));
        var lesson = NewGameTeaching.Instance;
        var lessonWeapons = lesson.player.weaponManager;
        Assert.True(app.RunUntil(() => lessonWeapons.ContainsWeapon(NewGameTeaching.LessonWeapon), 100), "the lesson's pistol never arrived");
        int third = lessonWeapons.weaponConfigs[2].weaponId;
        // While taught, the pistol's shots take no bullet.
        Assert.True(((WeaponPistol)lessonWeapons.GetWeaponConfig(NewGameTeaching.LessonWeapon).weapon).teaching);
        Assert.Same(lessonWeapons.weaponConfigs[2].weapon, lessonWeapons.weaponSlots[2].weapon);
        foreach (int id in new[] { NewGameTeaching.LessonWeapon, third })
            Assert.True(WeaponManager.Instance.GetEntity(id).isGet, "weapon " + id + " not recorded by the collection");

        // The boss reaches the player: the kill, the last cutscene and the hand-over into the first mission.
        lesson.HurtPlayer();
        Assert.True(app.RunUntil(() => BattleController.Instance.gameStation == GameStation.Battle && PlayerCtrl.Instance.player
            && PlayerCtrl.Instance.player != lesson.player && UIController.Instance.currentUI?.winName == UICtrl.GameWindow, 3000),
            "no Easy battle: " + string.Join(" | ", app.Log.Errors));
        Assert.True(LocalFileMgr.ContainKey(NewGameTeaching.key));
        Assert.Equal(MissionDifficulte.Easy, BattleController.Instance.ctrlProcedure.currentMission.difficulte);

        var battle = PlayerCtrl.Instance.player.weaponManager;
        foreach (int id in new[] { NewGameTeaching.LessonWeapon, third })
            Assert.True(battle.ContainsWeapon(id), "weapon " + id + " not owned in the Easy battle");
        Assert.Contains(battle.weaponSlots, s => s.weapon == battle.GetWeaponConfig(NewGameTeaching.LessonWeapon).weapon);
        Assert.False(((WeaponPistol)battle.GetWeaponConfig(NewGameTeaching.LessonWeapon).weapon).teaching);
    }
}
