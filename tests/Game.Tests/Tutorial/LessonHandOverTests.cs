using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Players;
using Nightward.Game.Level;
using Nightward.Game.Tutorial;
using Nightward.Game.Weapons;
using Nightward.Tests.App;

namespace Nightward.Tests.Tutorial;

/// <summary>
/// The first game over the shipped content: the lesson's weapons are its own; the Easy mission that follows starts
/// with the knives, as every story battle does, and finds its guns with their rounds in the wing.
/// </summary>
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
    public void The_lessons_weapons_stay_in_the_lesson_and_Easy_starts_with_the_knives_and_no_empty_gun()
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
        // The weapon button shows the weapon's picture or nothing, never a white block.
        var icon = lesson.GameUI.weaponIcon;
        Assert.True(app.RunUntil(() => icon.sprite != null || !icon.enabled, 30), "the lesson's weapon button shows a white block");
        Assert.Equal(30, lessonWeapons.weaponConfigs[2].weapon.bulletCount.value);
        Assert.True(BulletEntity.GetBulletCount(BulletType.Bullet_045) > 0, "the lesson gives the pistol its rounds");
        foreach (int id in new[] { NewGameTeaching.LessonWeapon, third })
            Assert.False(WeaponManager.Instance.GetEntity(id).isGet, "weapon " + id + " recorded as found by the lesson");

        // The boss reaches the player: the kill, the last cutscene and the hand-over into the first mission.
        lesson.HurtPlayer();
        Assert.True(app.RunUntil(() => BattleController.Instance.gameStation == GameStation.Battle && PlayerCtrl.Instance.player
            && PlayerCtrl.Instance.player != lesson.player && UIController.Instance.currentUI?.winName == UICtrl.GameWindow, 3000),
            "no Easy battle: " + string.Join(" | ", app.Log.Errors));
        Assert.True(LocalFileMgr.ContainKey(NewGameTeaching.key));
        Assert.Equal(MissionDifficulte.Easy, BattleController.Instance.ctrlProcedure.currentMission.difficulte);

        var battle = PlayerCtrl.Instance.player.weaponManager;
        foreach (int id in new[] { NewGameTeaching.LessonWeapon, third })
            Assert.False(battle.ContainsWeapon(id), "weapon " + id + " carried out of the lesson");
        Assert.Contains(battle.weaponSlots, s => s.weapon is { weaponType: WeaponType.Knife });
        // No gun in hand or in a slot without a round to fire.
        foreach (var slot in battle.weaponSlots)
        {
            if (slot?.weapon is { } w && w.weaponType != WeaponType.Knife && w.weaponType != WeaponType.Thrown)
                Assert.True(w.bulletCount.value + BulletEntity.GetBulletCount(w.bulletType) > 0, "weapon " + w.weaponID + " has no ammunition");
        }
    }
    // Each cutscene of the room plays through its director for a while, seen through its own camera, then ends.
    [Fact]
    public void The_rooms_cutscenes_play_through_their_directors_with_their_own_view()
    {
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => NewGameTeaching.Instance.roomManager, 600), "no lesson: " + string.Join(" | ", app.Log.Errors));
        var room = NewGameTeaching.Instance.roomManager;
        foreach (var cut in new[] { room.newGameTimeline, room.teachAnima01, room.teachAnima02, room.teachAnima03, room.boosKillAnima, room.startAnim })
        {
            Assert.True(cut.playable && cut.playable.playableAsset, cut.name + " has no director or timeline");
            Assert.NotNull(cut.GetComponentInChildren<Camera>(true));
        }
        // The room's tagged camera is drawn before any other: while a cutscene plays the window shows its view.
        void PlaysInView(TimelineController cut)
        {
            Assert.True(app.RunUntil(() => cut.isPlaying, 1500), cut.name + " never started: " + string.Join(" | ", app.Log.Errors));
            app.Frames(20);
            Assert.True(cut.isPlaying, cut.name + " ended at once");
            Assert.Same(cut.GetComponentInChildren<Camera>(), Camera.main);
            Assert.True(app.RunUntil(() => !cut.isPlaying, 600), cut.name + " never ended");
        }
        PlaysInView(room.newGameTimeline);
        PlaysInView(room.teachAnima01);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == NewGameTeaching.TeachWindow, 600), "no lesson screen");
        Assert.Same(NewGameTeaching.Instance.player.evCamera, Camera.main);

        NewGameTeaching.Instance.HurtPlayer();
        PlaysInView(room.boosKillAnima);
        PlaysInView(room.startAnim);
        // Until the first mission has loaded the room's own view stands, never a window with no camera.
        Assert.NotNull(Camera.main);
        Assert.True(app.RunUntil(() => BattleController.Instance.gameStation == GameStation.Battle, 3000), "no hand-over");
    }
}
