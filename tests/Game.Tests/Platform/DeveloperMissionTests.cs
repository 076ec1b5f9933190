using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Platform;
using Nightward.Tests.App;
using Nightward.Tests.Data;
using Nightward.Tests.Level;

namespace Nightward.Tests.Platform;

/// <summary>The developer's close-kill keys on the Easy story mission: they only take a monster the player can reach.</summary>
public sealed class DeveloperMissionTests : IDisposable
{
    private readonly AppHarness app = new(ContentPaths.Content);

    public DeveloperMissionTests() => LevelPropsFlowTests.StartEasy(app);

    public void Dispose() => app.Dispose();

    private static Player Player => PlayerCtrl.Instance.player;

    private Monster WaitForMonster(int uid)
    {
        Assert.True(app.RunUntil(() => MonsterCtrl.Instance.Monsters.Any(m => m != null && m.key == uid && m.monsterAgent), 2000),
            "monster " + uid + " never came");
        return MonsterCtrl.Instance.Monsters.First(m => m.key == uid);
    }

    private static void Take(InteractiveToBag item)
    {
        item.Interactive();
        item.OnButtonPutToBag();
    }

    [Fact]
    public void The_sitting_waste_down_the_corridor_is_in_reach_from_the_start()
    {
        Monster sitting = WaitForMonster(7001);
        app.Frames(5);
        Assert.Same(sitting, DeveloperMission.CloseKillTarget(Player));
    }

    [Fact]
    public void A_ward_monster_behind_the_walls_is_not_taken_so_the_player_is_not_carried_into_the_ward()
    {
        // The next node entered while the player still stands in the lobby: the ward's waste is the only monster.
        LevelPropsFlowTests.Prop<PropsBase>(106).Interactive();
        Monster waste = WaitForMonster(7011);
        app.Frames(5);

        Assert.Null(DeveloperMission.CloseKillTarget(Player));

        // Out in the open corridor B, with nothing between them, it is taken.
        Stand(new Vector3(30f, 0f, 0f), waste, new Vector3(34f, 0f, 0f));
        Assert.Same(waste, DeveloperMission.CloseKillTarget(Player));
    }

    [Fact]
    public void The_fire_man_is_in_reach_face_to_face_in_corridor_C_and_out_of_it_behind_the_boiler_room_door()
    {
        // Through the first three nodes by what enters the next: the toilet, the dagger, the guard card.
        LevelPropsFlowTests.Prop<PropsBase>(106).Interactive();
        Assert.True(app.RunUntil(() => LevelPropsFlowTests.Prop<Dagger>(209)?.isActive == true, 2000), "the wards' props never started");
        Take(LevelPropsFlowTests.Prop<Dagger>(209));
        Assert.True(app.RunUntil(() => LevelPropsFlowTests.Prop<EntranceGuardCard>(306)?.isActive == true, 2000), "the operation area's props never started");
        Take(LevelPropsFlowTests.Prop<EntranceGuardCard>(306));
        Monster fireMan = WaitForMonster(7031);
        app.Frames(5);

        Stand(new Vector3(60f, 0f, 0.5f), fireMan, new Vector3(61.5f, 0f, 0.5f));
        Assert.Same(fireMan, DeveloperMission.CloseKillTarget(Player));

        // Behind the boiler room's locked door he is out of reach.
        Stand(new Vector3(63f, 0f, -0.4f), fireMan, new Vector3(63f, 0f, -2.8f));
        Assert.Null(DeveloperMission.CloseKillTarget(Player));
    }

    // Both stood still where the case needs them: the player's controller and the monster's agent would move them back.
    private void Stand(Vector3 playerAt, Monster monster, Vector3 monsterAt)
    {
        Player.characterController.enabled = false;
        Player.transform.position = playerAt;
        Player.characterController.enabled = true;
        monster.MoveCtrl?.Enable(false);
        monster.transform.position = monsterAt;
        Physics.SyncTransforms();
    }
}
