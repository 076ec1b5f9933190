using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Easy's nurse 7021 stands still at corridor C's east end with her back to the operation door: the player walks in
/// to the storage and office doors past her notice, and creeps up behind her crouched to kill her with V.
/// </summary>
internal static class EasyNurseRoute
{
    public const int Nurse = 7021;

    public static Monster TheNurse => MonsterCtrl.Instance.Monsters.FirstOrDefault(m => m != null && m.key == Nurse && m.transform);

    private static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();

    public static bool Crouched => PlaythroughDriver.Player.ContainStation(Station.Crouch);

    /// <summary>C toggles the stance: pressed only when it is not the one wanted.</summary>
    public static void Stance(PlaythroughDriver play, bool crouched)
    {
        if (Crouched != crouched)
            play.Input.Tap(KeyCode.C);
        play.Expect(crouched ? "crouched" : "standing", () => Crouched == crouched, 60);
    }

    /// <summary>Whether she is the gen-1 nurse standing in corridor C, not turned on the player.</summary>
    public static bool StandsUnaware(Monster nurse) =>
        nurse is { isDead: false } && nurse.monsterFightState != 2 && nurse.BTCtrl?.curAIBT != AIBT.Chase;

    /// <summary>
    /// Easy from the menu to just inside corridor C, the operation door cut open; the route stops fighting there.
    /// Hands back the nurse.
    /// </summary>
    public static Monster IntoCorridorC(PlaythroughDriver play)
    {
        EasyRoute.ToTheOperationArea(play);
        play.Fights = false;
        ThroughTheTapeDoor(play);
        var nurse = TheNurse;
        Assert.NotNull(nurse);
        return nurse;
    }

    /// <summary>The operation door cut open with the dagger and stepped through, the player just inside corridor C.</summary>
    public static void ThroughTheTapeDoor(PlaythroughDriver play)
    {
        play.WalkTo(new Vector3(37, 0, -3));
        play.WalkTo(new Vector3(37, 0, 0));
        play.WalkAndUse(301, new Vector3(46, 0, 0));
        play.App.Frames(60);
        if (PlaythroughDriver.Prop(301).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.Use(301);
        play.App.Frames(60);
        play.WalkTo(new Vector3(48.5f, 0, 0));
    }

    /// <summary>
    /// Crouched down corridor C to a step behind her back until the assassinate button shows for her; the button
    /// found is handed back before V is pressed, and V takes her.
    /// </summary>
    public static AssExcuteBtn CreepUpAndAssassinate(PlaythroughDriver play, Action<AssExcuteBtn> beforeV = null)
    {
        var nurse = TheNurse;
        Assert.NotNull(nurse);
        Stance(play, true);
        AssExcuteBtn shown = null;
        var track = new List<string>();
        int frame = 0;
        try
        {
            play.Expect("behind the nurse with the assassinate button showing", () =>
            {
                shown = GameObject.FindObjectsOfType<AssExcuteBtn>()
                    .FirstOrDefault(b => b && b.gameObject.activeInHierarchy && b.InRange && b.isAssBtn && ReferenceEquals(b.monster, nurse));
                if (shown != null)
                {
                    play.Input.Release(KeyCode.W);
                    return true;
                }
                Assert.True(StandsUnaware(nurse), "the nurse turned on the player as he crept up");
                Vector3 at = PlaythroughDriver.Player.transform.position;
                if (frame++ % 30 == 0)
                    track.Add($"p{at.X:0.0},{at.Z:0.0} n{nurse.transform.position.X:0.0},{nurse.transform.position.Z:0.0} f{nurse.transform.forward.X:0.0} {nurse.BTCtrl?.curAIBT} cr{Crouched}");
                if (!Crouched)
                    play.Input.Tap(KeyCode.C);
                Vector3 behind = nurse.transform.position - nurse.transform.forward * 0.8f;
                bool facing = play.TurnToward(new Vector3(behind.X, at.Y + 1.2f, behind.Z), false, 10f);
                if (facing && Flat(nurse.transform.position - at) > 1.4f)
                    play.Input.Press(KeyCode.W);
                else
                    play.Input.Release(KeyCode.W);
                return false;
            }, 2400);
        }
        catch (Exception e)
        {
            throw new Exception(string.Join(" | ", track), e);
        }
        play.Milestone("behind the nurse, V showing");
        beforeV?.Invoke(shown);
        Assert.True(HardRoute.CloseKill(play), "the button went before V");
        play.App.Frames(1);
        play.Expect("the nurse's assassination", () => PlaythroughDriver.Player.ContainStation(Station.Ass) || nurse.isDead, 300);
        play.Expect("the nurse killed", () => nurse.isDead && !PlaythroughDriver.Player.ContainStation(Station.Ass), 1200);
        play.App.Frames(30);
        play.Milestone("the nurse killed");
        Stance(play, false);
        return shown;
    }
}
