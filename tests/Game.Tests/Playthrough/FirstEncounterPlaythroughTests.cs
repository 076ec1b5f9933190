namespace Nightward.Tests.Playthrough;

using System.Numerics;
using Nightward.Game.Monsters;

/// <summary>Easy's first monster as a newcomer meets it, with every lesson still to come and the camera watched.</summary>
public sealed class FirstEncounterPlaythroughTests : IDisposable
{
    private readonly PlaythroughDriver play = new(teachings: true);

    public void Dispose() => play.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_lessons_come_in_the_order_of_their_subjects_none_in_a_chase_and_the_first_waste_falls_to_the_taught_assassination(bool standForTheRun)
    {
        play.WatchTheCamera();
        FirstEncounterRoute.Play(play, standForTheRun);
        Assert.Equal(new[] { "BagTeach", "TipTeach", "CrouchTeach", "AssTeach", "RunTeach" }, FirstEncounterRoute.Started.Select(s => s.id));
        Assert.DoesNotContain(FirstEncounterRoute.Started, s => s.chased);
        Assert.True(FirstEncounterRoute.TheWaste.isDead);
        Assert.Empty(play.CameraInsideMonsters);
        // Each lesson of the route left its pages to read.
        Assert.Equal(new[] { "pages bag", "pages crouch", "pages assassinate", "pages run" }, play.Milestones.Where(m => m.StartsWith("pages", StringComparison.Ordinal)));
        Assert.Equal(Nightward.Game.Battle.GameStation.Battle, Nightward.Game.Battle.BattleController.Instance.gameStation);
        Assert.Empty(Nightward.Game.Battle.BattleController.Instance.pauseList ?? new());

        FirstEncounterRoute.CrouchedAtTheWardWingDoor(play);
    }
}

/// <summary>The first waste is met sitting against the corridor wall: a seated monster wakes only from its sitting pose.</summary>
public sealed class FirstWasteSitsTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void The_first_waste_sits_at_its_spot_until_woken()
    {
        play.StartStory(0);
        bool sat = play.App.RunUntil(() => MonsterCtrl.Instance.Monsters.Any(m => m.monsterInfo?.UID == FirstEncounterRoute.Waste
            && m.AnimCtrl?.curAnim is AIAnim.SitIdle or AIAnim.SitIdle1), 900);
        var waste = MonsterCtrl.Instance.Monsters.FirstOrDefault(m => m.monsterInfo?.UID == FirstEncounterRoute.Waste);
        Assert.True(sat, "the first waste plays " + waste?.AnimCtrl?.curAnim + ", not a sitting clip");
    }
}

/// <summary>
/// The first waste fought with the knife, as a player who wakes it does: the swings land, the HUD shows the hit
/// mark and the waste flinches, and the camera never ends inside its body while it claws at close range.
/// </summary>
public sealed class FirstWasteKnifeFightTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void Knife_hits_on_the_first_waste_show_the_hit_mark_and_its_flinch_with_the_camera_outside_it()
    {
        play.WatchTheCamera();
        play.StartStory(0);
        var fight = FirstWasteKnifeFight.Fight(play);
        Assert.True(fight.Hits > 0, "no knife hit reached the waste");
        Assert.True(fight.Marked, "no hit mark on the screen");
        Assert.True(fight.Flinched, "the waste never flinched");
        Assert.True((PlaythroughDriver.Player.station & Nightward.Game.Players.Station.Death) == 0, "the waste killed the player");
        Assert.Empty(play.CameraInsideMonsters);
    }
}

/// <summary>Straight at Easy's first waste from the start of the battle, hammering the knife once it is in reach.</summary>
internal static class FirstWasteKnifeFight
{
    public readonly record struct Outcome(int Hits, bool Marked, bool Flinched);

    /// <summary>The game screen's sight, whose markers show the hits.</summary>
    public static Nightward.Game.Weapons.WeaponSightManager Sight =>
        (Nightward.Framework.UI.UIController.Instance.Get(Nightward.Game.Level.UICtrl.GameWindow)?.viewBase as Nightward.Game.Screens.GameUI)?.weaponSight;

    /// <summary>Whether a hit or kill marker is on the screen now.</summary>
    public static bool MarkShown(Nightward.Game.Weapons.WeaponSightManager sight) =>
        sight != null && new[] { sight.hiteffect, sight.headHitEffect, sight.killffect, sight.headKillEffect }.Any(m => m && m.activeInHierarchy);

    /// <summary>Fights until the waste has lost a third of its life.</summary>
    public static Outcome Fight(PlaythroughDriver play)
    {
        var waste = FirstEncounterRoute.TheWaste;
        long life = waste.Hp;
        bool marked = false, flinched = false;
        int hits = 0;
        void OnHit(bool survives, IMonsterPart part) => hits++;
        Nightward.Framework.Core.EventCenter.Register<bool, IMonsterPart>(Nightward.Game.Weapons.Weapon.HitMonsterKey, OnHit);
        try
        {
            var sight = Sight;
            Assert.NotNull(sight);
            play.Expect("the waste cut down to two thirds", () =>
            {
                Vector3 chest = waste.transform.position + new Vector3(0, 1.2f, 0);
                if (!play.FightNearby() && play.TurnToward(chest, true, 10f))
                    play.Input.Press(Nightward.Engine.KeyCode.W);
                marked |= MarkShown(sight);
                flinched |= waste.StationCtrl?.ContainStation(AIStation.Hurt) == true;
                return waste.isDead || waste.Hp <= life * 2 / 3;
            }, 1200);
        }
        finally
        {
            Nightward.Framework.Core.EventCenter.UnRegister<bool, IMonsterPart>(Nightward.Game.Weapons.Weapon.HitMonsterKey, OnHit);
            play.Input.ReleaseMouse(0);
            play.Input.Release(Nightward.Engine.KeyCode.W);
        }

        return new Outcome(hits, marked, flinched);
    }
}
