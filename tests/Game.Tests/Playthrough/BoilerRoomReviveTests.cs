using System.Numerics;
using Nightward.Game.Monsters;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Easy's boiler room node continued at its revive point: the burning fire man, set at his spawn or in the open
/// doorway and turned to the player, neither sees nor hears him there; and with the door left open, as a player who
/// died at it left it, ten seconds standing still bring no blow and no fire man out of the boiler room.
/// </summary>
public sealed class BoilerRoomReviveTests : PlaythroughCase
{
    public BoilerRoomReviveTests() : base(BoilerRoomSaves.Easy.Continue())
    {
    }

    private const int TenSeconds = 600;

    // His own sight and hearing tests from a place, facing the player: the worst way he could stand there.
    private static string Notices(FireMan2 fireMan, Vector3 from)
    {
        var player = PlaythroughDriver.Player;
        Vector3 was = fireMan.transform.position;
        var turned = fireMan.transform.rotation;
        fireMan.transform.position = from;
        fireMan.transform.forward = Monster.Flat(player.transform.position - from);
        var notes = new List<string>();
        if (fireMan.IsSeePlayer(false))
            notes.Add("sees him");
        float step = player.AttsRef().footstepRange.value;
        float d = Vector3.Distance(from, player.transform.position);
        if (d < step && fireMan.IsSeePlayerOnHearSound())
            notes.Add($"would hear a step of {step:0.0} m at {d:0.0} m");
        fireMan.transform.position = was;
        fireMan.transform.rotation = turned;
        return string.Join(", ", notes);
    }

    [Fact]
    public void At_the_revive_point_the_fire_man_neither_notices_nor_reaches_a_player_standing_still()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        BattleState.ExpectAtTheRevivePoint("continued in the boiler room's node");
        Vector3 revive = PlaythroughDriver.Procedure.CurrentNode.editorData.reBronDatas[0].point;
        var fireMan = MonsterCtrl.Instance.Monsters.OfType<FireMan2>().Single();
        var faults = new List<string>();

        // The door opened and left open, as a player who died at it left it: he comes to the doorway.
        EasyRoute.OpenTheBoilerRoomDoor(play);
        play.Fights = false;
        play.WalkTo(revive);
        foreach (var (place, at) in new[] { ("his spawn", new Vector3(62, 0, -10)), ("the doorway", new Vector3(63, 0, -1.5f)) })
            if (Notices(fireMan, at) is { Length: > 0 } notes)
                faults.Add($"from {place}: {notes}");

        int life = PlaythroughDriver.Player.life;
        float nearest = float.MaxValue;
        for (int frame = 0; frame < TenSeconds; frame++)
        {
            play.App.Frames(1);
            nearest = MathF.Min(nearest, Vector3.Distance(fireMan.transform.position, PlaythroughDriver.Player.transform.position));
            if (fireMan.transform.position.Z > -1.2f)
                faults.Add($"he came out into corridor C at {fireMan.transform.position}, frame {frame}");
            if (PlaythroughDriver.Player.life < life)
                faults.Add($"the player was hurt, {life} to {PlaythroughDriver.Player.life}, frame {frame}");
            if (faults.Count > 0)
                break;
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults) + "\nfire man at " + fireMan.transform.position);
        // Along the room's wall at best, a wall between: well out of his charge's 2.5 m.
        Assert.True(nearest > 4f, $"he came within {nearest:0.0} m");
    }
}
