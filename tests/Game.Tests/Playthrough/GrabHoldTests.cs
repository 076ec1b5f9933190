using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Ward 2's waste grabs a full-life player at each difficulty: the grab takes its row's attack once, the life
/// stands through the hold, and the hold lets go after its cutscene with the player alive and the waste free.
/// Deaths in the wards came as a claw, the grab and three claws more; this keeps the grab itself one hit.
/// </summary>
public sealed class GrabHoldTests : IDisposable
{
    // The hold is 0.3 s before its cutscene and the cutscene's 1.8 s: twice that in frames of 1/60 s or longer.
    private const int HoldFramesAtMost = 4 * 60;

    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    [Theory]
    [InlineData(0, 1007)]
    [InlineData(1, 1001)]
    [InlineData(HardRoute.Hard, 1001)]
    public void A_grab_from_full_life_takes_one_attack_and_lets_go(int difficulty, int row)
    {
        ToWardTwosWaste(play, difficulty);
        Player player = PlaythroughDriver.Player;
        Monster waste = AssassinationRoute.TheWaste;
        Assert.Equal(row, waste.monsterData?.ID);
        // The row's own attack, so that a factor put on it anywhere on the way shows.
        int damage = (int)waste.monsterData!.attack;
        Assert.True(damage > 0 && damage < player.maxHp, $"row {row}: attack {damage} of {player.maxHp}");

        // Its claws come first; the life is kept full until the grab is under way.
        play.Expect("the waste's grab under way", () =>
        {
            if (waste.SkillCtrl?.curSkill is QinBao && !player.inhurt && !player.ContainStation(Station.Hurt))
                return true;
            if (!player.ContainStation(Station.Death))
                player.life = player.maxHp;
            return false;
        }, 3000);
        play.Expect("the grab's hit", () => player.ContainStation(Station.Hurt) || player.ContainStation(Station.Death), 300);
        Assert.False(player.ContainStation(Station.Death), "a grab from full life killed");
        Assert.Equal(MonsterAttackType.Qinbao, player.lastHurtType);

        var lives = new List<int> { player.life };
        bool held = false;
        for (int f = 0; f < HoldFramesAtMost && player.ContainStation(Station.Hurt); f++)
        {
            play.App.Frames(1);
            lives.Add(player.life);
            held |= ReferenceEquals(player.hurtMonster, waste);
        }

        Assert.True(held, "the waste never held the player");
        Assert.False(player.ContainStation(Station.Hurt), $"the hold did not let go in {HoldFramesAtMost} frames");
        Assert.Null(player.hurtMonster);
        Assert.False(waste.StationCtrl.ContainStation(AIStation.Block), "the waste still holds after letting go");
        Assert.All(lives, life => Assert.Equal(player.maxHp - damage, life));
        Assert.False(player.ContainStation(Station.Death));
    }

    // Into the wards armed, ward 2 opened as the difficulty has it, and the waste drawn out to the player.
    private static void ToWardTwosWaste(PlaythroughDriver play, int difficulty)
    {
        if (difficulty >= HardRoute.Hard)
        {
            EasyRoute.IntoTheWards(play, armed: true, start: p => HardRoute.StartFromTheMenu(p, difficulty), difficulty: difficulty);
            HardRoute.OpenWardTwo(play);
        }
        else
        {
            EasyRoute.IntoTheWards(play, armed: true, start: difficulty == 1 ? NormalRoute.Start : null);
            EasyRoute.OpenWardTwo(play);
        }
        play.Fights = false;
        EasyRoute.ShowYourselfInWardTwo(play);
    }
}
