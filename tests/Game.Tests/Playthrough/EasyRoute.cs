using System.Numerics;

namespace Nightward.Tests.Playthrough;

/// <summary>The Easy story mission's route in readable steps, shared by the headless and the window playthroughs.</summary>
internal static class EasyRoute
{
    // Ward 1's bedside cabinet holds the door handle of ward 2; the handle goes on and the door opens.
    public static void OpenWardTwo(PlaythroughDriver play)
    {
        play.WalkTo(new Vector3(31, 0, 0));
        if (PlaythroughDriver.Prop(203).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.Use(203);
        play.WalkTo(new Vector3(31, 0, 3));
        play.WalkAndUse(204, new Vector3(31.25f, 0, 7.8f));
        play.WalkTo(new Vector3(31, 0, 3));
        play.WalkAndUse(205, new Vector3(41, 0, 0.3f));
        play.App.Frames(60);
        if (PlaythroughDriver.Prop(205).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.Use(205);
        play.App.Frames(40);
    }

    /// <summary>From the menu through node "0": the washrooms' hook and toilet card, the drawer's key, the ward wing door.</summary>
    public static void IntoTheWards(PlaythroughDriver play, bool armed = false)
    {
        play.StartStory(0);
        Assert.Equal("0", play.CurrentNode);
        play.Milestone("first room");
        // Where to go first: the free hint's marker points at the hook on the washroom shelf.
        play.AskForHint();
        Assert.Equal(107, Nightward.Game.Level.ProgressCtrl.Instance.currentProgress?.progressId);

        // The node's start shuts its doors, though it is announced before the props are initialised.
        Assert.True(PlaythroughDriver.Prop(108).ContainStation(Nightward.Game.Level.PropsStation.Off));
        play.WalkAndUse(108, new Vector3(9, 0, 0.3f)); // the washroom door
        Assert.False(PlaythroughDriver.Prop(108).ContainStation(Nightward.Game.Level.PropsStation.Off));
        play.Milestone("door opened");
        play.WalkAndUse(107, new Vector3(5.3f, 0, 4)); // the hook on the shelf
        play.WalkAndUse(105, new Vector3(11, 0, 5.8f)); // the toilet: the bag opens on the hook, the card comes out

        Assert.True(play.App.RunUntil(() => play.CurrentNode == "1", 600), "the wards node was not entered: " + string.Join(", ", play.Milestones));
        play.Milestone("key taken");
        Assert.Contains(Nightward.Game.Weapons.BagPackCtrl.Instance.bagList, e => e.dbData?.ID == 240101); // the ward card

        // The nurse station: the drawer holds the second ward key.
        play.WalkTo(new Vector3(9, 0, 0));
        play.WalkTo(new Vector3(13, 0, 0));
        play.WalkTo(new Vector3(13, 0, -3));
        play.WalkAndUse(111, new Vector3(8.45f, 0, -5.4f));
        play.App.Frames(60);
        play.Use(112);
        Assert.Contains(Nightward.Game.Weapons.BagPackCtrl.Instance.bagList, e => e.dbData?.ID == 240103); // the second ward key
        if (armed)
            TakeThePistol(play);
        play.WalkTo(new Vector3(13, 0, -3));
        play.WalkTo(new Vector3(13, 0, 0));
        play.WalkAndUse(201, new Vector3(23, 0, 0)); // the ward wing door takes both keys
        play.App.Frames(60);
        play.WalkTo(new Vector3(26, 0, 0));
        play.Milestone("wards");
    }

    /// <summary>The pistol and its bullets on the nurse-station counter, taken from behind the counter.</summary>
    public static void TakeThePistol(PlaythroughDriver play)
    {
        play.WalkAndUse(113, new Vector3(9.4f, 0, -3.3f));
        play.WalkAndUse(114, new Vector3(9.8f, 0, -3.3f));
        play.Expect("the pistol in the hands", () => PlaythroughDriver.Player.currentPossessWeapon is Nightward.Game.Weapons.WeaponPistol
            && !PlaythroughDriver.Player.ContainStation(Nightward.Game.Player.Station.WeaponChanging), 600);
        play.Milestone("pistol taken");
    }

    /// <summary>
    /// In the waste's way in ward 2: the player fights back while its life is above half (or not at all), then
    /// stands, dies, refuses the revive offer and reads the lost result.
    /// </summary>
    public static void LoseOnPurpose(PlaythroughDriver play, bool fightFirst)
    {
        play.Fights = fightFirst;
        if (fightFirst)
            play.Expect("hurt in a fight", () =>
            {
                play.FightNearby();
                return PlaythroughDriver.Player.life <= PlaythroughDriver.Player.maxHp / 2;
            }, 6000);
        play.Fights = false;
        play.RefuseRevival(6000);
        play.ExpectResult(won: false);
    }
}
