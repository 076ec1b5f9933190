using System.Numerics;
using Nightward.Game.Players;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The Normal story mission's route: Easy's rooms and props, with the crawler in the wards' vent, a third waste in
/// ward 3 and the nurse walking corridor C.
/// </summary>
internal static class NormalRoute
{
    /// <summary>The Normal menu entry, opened by a won Easy: the win stored if none is, a relaunch, then the advert card.</summary>
    public static void Start(PlaythroughDriver play)
    {
        var easy = Nightward.Game.Battle.MissionSystem.Instance.GetMission(1001);
        if (!easy.isComplete)
        {
            CrossSessionRoute.WinEasy(play);
            play.Relaunch();
        }
        CrossSessionRoute.StartBehindAdvert(play, 1);
        Assert.Equal(Nightward.Game.Battle.MissionDifficulte.Normal, PlaythroughDriver.Procedure.currentMission.difficulte);
    }

    public static void ToTheBoilerRoomDoor(PlaythroughDriver play) => EasyRoute.ToTheBoilerRoomDoor(play, Start);

    /// <summary>
    /// From the open boiler room door to the result: the fire man doused and executed, the boiler room's puzzle,
    /// Lisa in the boiler room and the landing's exit. Normal has none of Easy's extra supplies in corridor C.
    /// </summary>
    public static void FromTheBoilerRoomDoorToTheResult(PlaythroughDriver play)
    {
        // Below half life, a pill before the fire man: his claw takes 40.
        play.HealIfLow();
        play.App.Frames(30);
        EasyFireManRoute.ExecuteTheFireMan(play);
        TakeTheCageRifle(play);
        StairwellRoute.ThroughTheBoilerRoomPuzzle(play);
        StairwellRoute.PastLisaToTheLanding(play);
    }

    /// <summary>
    /// The pump cage's chain shot off from the boiler room, the cage opened and the assault rifle and its bullets
    /// taken: the pistol's few rounds are spent by the stairwell, where Lisa takes more than they give.
    /// </summary>
    /// <param name="fromTheCorridor">Walked to from corridor C through the doorway; else from inside the boiler room.</param>
    public static void TakeTheCageRifle(PlaythroughDriver play, bool fromTheCorridor = true)
    {
        var cage = (Nightward.Game.Level.ChainDoor)PlaythroughDriver.Prop(411);
        play.Fights = false;
        if (fromTheCorridor)
        {
            play.WalkTo(new Vector3(63, 0, -1.5f));
            play.WalkTo(new Vector3(63, 0, -3));
        }
        // From inside, the pad just worked, Lisa is on her way: the chain shot from where he stands, then run.
        if (!fromTheCorridor)
        {
            for (int shot = 0; shot < 2 && cage.ContainStation(Nightward.Game.Level.PropsStation.Locked); shot++)
            {
                play.FireAt(cage.chain.transform.position);
                play.App.Frames(10);
            }
            play.Milestone(cage.ContainStation(Nightward.Game.Level.PropsStation.Locked) ? "chain missed from afar" : "chain cut from afar");
            play.Input.Press(Nightward.Engine.KeyCode.LeftShift);
        }
        play.WalkTo(new Vector3(64.4f, 0, -3.8f));
        play.Input.Release(Nightward.Engine.KeyCode.LeftShift);
        play.Expect("the cage's chain cut", () =>
        {
            if (!cage.ContainStation(Nightward.Game.Level.PropsStation.Locked))
                return true;
            play.FireAt(cage.chain.transform.position);
            play.App.Frames(20);
            return !cage.ContainStation(Nightward.Game.Level.PropsStation.Locked);
        }, 600);
        play.Milestone("chain cut");
        play.Use(411);
        play.Expect("the cage open", () => !cage.ContainStation(Nightward.Game.Level.PropsStation.Off), 120);
        play.App.Frames(60);
        play.Milestone("cage open");
        play.Use(412);
        // A rifle first taken goes to the hands; one the player had already (a later battle on a folder that took it)
        // stays in its slot, and its number key takes it.
        play.Expect("the rifle in the hands", () =>
        {
            var player = PlaythroughDriver.Player;
            if (player.ContainStation(Station.WeaponChanging))
                return false;
            if (player.currentPossessWeapon is Nightward.Game.Weapons.WeaponAssaultRifle)
                return true;
            int slot = Array.FindIndex(player.weaponManager.weaponSlots, w => w?.weapon is Nightward.Game.Weapons.WeaponAssaultRifle);
            if (slot is >= 0 and < 6)
                play.Input.Tap(Nightward.Engine.KeyCode.Alpha1 + slot);
            return false;
        }, 600);
        play.Use(413);
        play.Milestone("rifle taken");
        play.Fights = true;
    }
}
