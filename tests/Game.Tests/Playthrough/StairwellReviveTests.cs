using System.Numerics;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Easy's stairwell node, the player dead in the boiler room as Lisa comes out and revived with an advert: back at
/// the node's revive point at corridor B's west end, facing down it, where Lisa comes along corridor B and strikes.
/// Revived at the ward wing door instead, in corridor A past the end of her mesh, a blind tester found her standing
/// in the doorway for two minutes, out of his reach and he out of hers.
/// </summary>
public sealed class StairwellReviveTests : PlaythroughCase
{
    public StairwellReviveTests() : base(BoilerRoomSaves.Easy.Continue())
    {
    }

    [Fact]
    public void Revived_in_the_stairwell_node_the_player_is_at_its_revive_point_and_Lisa_comes_down_corridor_B()
    {
        EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play);
        EasyFireManRoute.ExecuteTheFireMan(play);
        StairwellRoute.ThroughTheBoilerRoomPuzzle(play);
        play.Expect("Lisa born", () => PlaythroughDriver.LivingMonsters().Any(m => m.key == StairwellRoute.Lisa), 600);
        // Killed as she reaches him, as she kills a player who cannot stop her.
        play.Fights = false;
        Player player = PlaythroughDriver.Player;
        IRMonster born = PlaythroughDriver.LivingMonsters().Single(m => m.key == StairwellRoute.Lisa);
        // Straight down from the boiler room's doorway she comes for him through the stair door (from by the pad she
        // waits in the stairwell's far corner).
        play.WalkTo(new Vector3(63.4f, 0, -10.8f));
        play.Expect("Lisa at the player", () => Vector3.Distance(born.transform.position, player.transform.position) < 3f, 3000);
        player.Die();
        play.AcceptRevival();
        BattleState.ExpectAtTheRevivePoint("revived in node 4");

        IRMonster lisa = PlaythroughDriver.LivingMonsters().Single(m => m.key == StairwellRoute.Lisa);
        int life = player.life;
        play.Expect("Lisa strikes the revived player", () => player.life < life, 2400);
        Vector3 at = lisa.transform.position;
        Assert.True(at.X > 23.5f && at.X < 48f && MathF.Abs(at.Z) < 1.5f, "Lisa struck from outside corridor B, at " + at);
    }
}
