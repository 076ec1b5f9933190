using System.Numerics;
using Nightward.Game.Players;

namespace Nightward.Tests.Playthrough;

/// <summary>The Easy story mission's route in readable steps, shared by the headless and the window playthroughs.</summary>
internal static class EasyRoute
{
    // Ward 1's bedside cabinet holds the door handle of ward 2; the handle goes on and the door opens.
    public static void OpenWardTwo(PlaythroughDriver play)
    {
        TakeWardTwosHandle(play);
        play.WalkAndUse(205, new Vector3(41, 0, 0.3f));
        play.App.Frames(60);
        if (PlaythroughDriver.Prop(205).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.Use(205);
        play.App.Frames(40);
    }

    /// <summary>
    /// A few steps into ward 2 from its open door, into the sight of the waste pacing the far end, which the doorway
    /// keeps out of its view.
    /// </summary>
    public static void ShowYourselfInWardTwo(PlaythroughDriver play)
    {
        play.App.Frames(60);
        var waste = AssassinationRoute.TheWaste;
        bool Coming() => waste == null || waste.isDead || waste.BTCtrl?.curAIBT == Nightward.Game.Monsters.AIBT.Chase
            || PlaythroughDriver.Player.ContainStation(Station.Death);
        // A shot into the ward, where a gun is in the hands, and a few steps in bring it.
        if (PlaythroughDriver.Player.currentPossessWeapon is Nightward.Game.Weapons.WeaponPistol)
            play.FireAt(new Vector3(41, 1.2f, 6));
        play.Expect("in the waste's sight", () =>
        {
            play.TurnToward(new Vector3(41, PlaythroughDriver.Player.transform.position.Y + 1.6f, 4.5f), false, 8f);
            if (PlaythroughDriver.Player.transform.position.Z < 4.5f && !Coming())
                play.Input.Press(Nightward.Engine.KeyCode.W);
            else
                play.Input.Release(Nightward.Engine.KeyCode.W);
            return Coming();
        }, 1200);
        play.Input.Release(Nightward.Engine.KeyCode.W);
    }

    private static IEnumerable<Nightward.Game.Monsters.IRMonster> LivingInCorridorC() =>
        PlaythroughDriver.LivingMonsters().Where(m => m.transform.position.X > 48.5f && Math.Abs(m.transform.position.Z) < 1.5f);

    /// <summary>Into ward 1 and out again with ward 2's door handle from its bedside cabinet.</summary>
    public static void TakeWardTwosHandle(PlaythroughDriver play)
    {
        play.WalkTo(new Vector3(31, 0, 0));
        if (PlaythroughDriver.Prop(203).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.Use(203);
        play.WalkTo(new Vector3(31, 0, 3));
        play.WalkAndUse(204, new Vector3(31.25f, 0, 7.8f));
        play.WalkTo(new Vector3(31, 0, 3));
    }

    /// <summary>From the menu through node "0": the washrooms' hook and toilet card, the drawer's key, the ward wing door.</summary>
    public static void IntoTheWards(PlaythroughDriver play, bool armed = false, Action<PlaythroughDriver> start = null, int difficulty = 0)
    {
        // A higher difficulty is started behind its menu offer by its own route.
        if (start != null)
            start(play);
        else if (difficulty == 0)
            play.StartStory(0);
        Assert.Equal("0", play.CurrentNode);
        play.Milestone("first room");
        // Where to go first: the free hint's marker points at the hook on the washroom shelf. The hint is free once
        // a data folder: a later battle on it (after a won Easy) goes without.
        if (!Nightward.Framework.Data.LocalFileMgr.ContainKey(Nightward.Game.Screens.TopBtnsGroup.ShowTipsKey))
        {
            play.AskForHint();
            Assert.Equal(107, Nightward.Game.Level.ProgressCtrl.Instance.currentProgress?.progressId);
        }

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
        if (difficulty >= HardRoute.Hard)
            HardRoute.TakeTheWashroomHandle(play);

        // The nurse station: the drawer holds the second ward key.
        OpenTheNurseStationDrawer(play);
        play.Use(112);
        Assert.Contains(Nightward.Game.Weapons.BagPackCtrl.Instance.bagList, e => e.dbData?.ID == 240103); // the second ward key
        if (armed)
            TakeThePistol(play);
        if (difficulty == HardRoute.Abyss)
            AbyssRoute.TakeTheCups(play);
        play.WalkTo(new Vector3(13, 0, -3));
        play.WalkTo(new Vector3(13, 0, 0));
        play.WalkAndUse(201, new Vector3(23, 0, 0)); // the ward wing door takes both keys
        play.App.Frames(60);
        play.WalkTo(new Vector3(26, 0, 0));
        play.Milestone("wards");
    }

    /// <summary>From ward 2's doorway: the intensive care key under the pillow, its door, and the dagger in ward 3 (node "2").</summary>
    public static void IntensiveCareToTheDagger(PlaythroughDriver play)
    {
        play.WalkTo(new Vector3(41, 0, 3));
        play.WalkAndUse(211, new Vector3(40.5f, 0, 6.6f)); // the intensive care key under the pillow
        play.WalkTo(new Vector3(41, 0, 3));
        play.WalkAndUse(210, new Vector3(37, 0, -0.3f)); // the intensive care door
        play.App.Frames(60);
        if (PlaythroughDriver.Prop(210).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.Use(210);
        play.App.Frames(40);
        play.WalkTo(new Vector3(37, 0, -3));
        play.WalkAndUse(209, new Vector3(43, 0, -6.6f)); // the dagger: enters the operation area
        Assert.True(play.App.RunUntil(() => play.CurrentNode == "2", 600), "the operation area was not entered: " + string.Join(", ", play.Milestones));
        play.Milestone("operation area");
    }

    /// <summary>The pistol and its bullets on the nurse-station counter, taken from behind the counter.</summary>
    public static void TakeThePistol(PlaythroughDriver play)
    {
        play.WalkAndUse(113, new Vector3(9.4f, 0, -3.3f));
        play.WalkAndUse(114, new Vector3(9.8f, 0, -3.3f));
        play.Expect("the pistol in the hands", () => PlaythroughDriver.Player.currentPossessWeapon is Nightward.Game.Weapons.WeaponPistol
            && !PlaythroughDriver.Player.ContainStation(Station.WeaponChanging), 600);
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

    /// <summary>
    /// Armed from the counter: ward 2's waste shot as it comes out, the intensive care key and door, the dagger
    /// (node "2"), the tape door, storage, the office, the safe's code off the notebook, the guard card (node "3")
    /// and the boiler room's door opened from corridor C.
    /// </summary>
    /// <param name="inWardTwo">A step of the route's own once ward 2's waste is dealt with (its bed's shotgun).</param>
    public static void ToTheBoilerRoomDoor(PlaythroughDriver play, Action<PlaythroughDriver> start = null, int difficulty = 0,
        Action<PlaythroughDriver> pastTheTapeDoor = null, Action<PlaythroughDriver> beforeTheTapeDoor = null, Action<PlaythroughDriver> inWardTwo = null)
    {
        ToTheBoilerRoomNode(play, start, difficulty, pastTheTapeDoor, beforeTheTapeDoor, inWardTwo);
        // Out of the office into corridor C.
        play.WalkTo(new Vector3(55, 0, 3));
        play.WalkTo(new Vector3(55, 0, 0));
        OpenTheBoilerRoomDoor(play);
    }

    /// <summary>Armed from the counter, ward 2's waste dealt with, up to the dagger that begins node "2".</summary>
    public static void ToTheOperationArea(PlaythroughDriver play, Action<PlaythroughDriver> start = null, int difficulty = 0, Action<PlaythroughDriver> inWardTwo = null)
    {
        EasyRoute.IntoTheWards(play, armed: true, start, difficulty);
        if (difficulty >= HardRoute.Hard)
        {
            HardRoute.OpenWardTwo(play);
            HardRoute.FightWardTwo(play);
        }
        else
        {
            EasyRoute.OpenWardTwo(play);
            // The waste comes out at the open door: step back into the corridor and shoot it as it comes.
            play.WalkTo(new Vector3(41, 0, -0.8f));
            play.HoldAndFight(new Vector3(41, 0, 5), 8f);
        }
        inWardTwo?.Invoke(play);
        IntensiveCareToTheDagger(play);
    }

    /// <summary>
    /// <see cref="ToTheBoilerRoomDoor"/> as far as the guard card out of the office's safe, which begins the boiler
    /// room's node (node "3"), the player still at the safe.
    /// </summary>
    public static void ToTheBoilerRoomNode(PlaythroughDriver play, Action<PlaythroughDriver> start = null, int difficulty = 0,
        Action<PlaythroughDriver> pastTheTapeDoor = null, Action<PlaythroughDriver> beforeTheTapeDoor = null, Action<PlaythroughDriver> inWardTwo = null)
    {
        ToTheOperationArea(play, start, difficulty, inWardTwo);

        // The dagger cuts the tape of the operation door.
        play.WalkTo(new Vector3(37, 0, -3));
        play.WalkTo(new Vector3(37, 0, 0));
        beforeTheTapeDoor?.Invoke(play);
        // Normal's nurse waits just behind the door: it is opened from as far as E reaches, and she is shot as she
        // comes through.
        play.WalkAndUse(301, new Vector3(46, 0, 0));
        play.App.Frames(60);
        if (PlaythroughDriver.Prop(301).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.Use(301);
        // Abyss's corridor C holds more than the nurse: its route has its own way past.
        if (pastTheTapeDoor != null)
            pastTheTapeDoor(play);
        else
        {
            play.HoldAndFight(new Vector3(48, 0, 0), 8f);
            // Easy's nurse stands at the far end of corridor C with her back to the door: she is crept up on and
            // killed from behind. The second generation's nurse walks there: a few steps toward her bring her
            // into sight. Above Easy she walks corridor C from end to end: she is waited for at the door wherever
            // she is.
            bool easy = PlaythroughDriver.Procedure.currentMission.difficulte == Nightward.Game.Battle.MissionDifficulte.Easy;
            if (easy && EasyNurseRoute.StandsUnaware(EasyNurseRoute.TheNurse))
                EasyNurseRoute.CreepUpAndAssassinate(play);
            else if (easy && LivingInCorridorC().Any())
            {
                play.WalkTo(new Vector3(51, 0, 0));
                play.App.RunUntil(() => LivingInCorridorC().All(m => m is not Nightward.Game.Monsters.Monster { BTCtrl.curAIBT: not Nightward.Game.Monsters.AIBT.Chase }), 240);
                // Back to the door, where she is met as a walking one is.
                play.WalkTo(new Vector3(48, 0, 0));
            }
            play.HoldAndFight(new Vector3(56, 0, 0), 9f);
        }
        play.App.Frames(40);
        play.WalkTo(new Vector3(49.5f, 0, 0));
        play.Use(303); // the anaesthesia room key on the trolley
        play.WalkAndUse(302, new Vector3(53, 0, -0.3f)); // storage
        play.App.Frames(60);
        if (PlaythroughDriver.Prop(302).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.Use(302);
        play.App.Frames(40);
        play.WalkTo(new Vector3(53, 0, -3));
        play.WalkAndUse(305, new Vector3(54.5f, 0, -6.3f)); // the office key on the shelf
        play.WalkAndUse(314, new Vector3(51.6f, 0, -6.3f)); // the insulating gloves
        // The pill on storage's shelf, where the difficulty stands one: above Easy the fire man's claw takes 40.
        // Easy's own routes were made without it and are left as they play.
        if (PlaythroughDriver.Procedure.currentMission.difficulte != Nightward.Game.Battle.MissionDifficulte.Easy
            && PlaythroughDriver.Prop(318) is { } pill && pill.gameObject.activeInHierarchy)
            play.WalkAndUse(318, new Vector3(51.4f, 0, -4.5f));
        play.WalkTo(new Vector3(53, 0, -3));
        play.WalkTo(new Vector3(53, 0, 0));
        play.WalkAndUse(304, new Vector3(55, 0, 0.3f)); // the office door
        play.App.Frames(60);
        if (PlaythroughDriver.Prop(304).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.Use(304);
        play.App.Frames(40);
        play.WalkTo(new Vector3(55, 0, 3));
        play.Milestone("office");

        // The notebook on the desk gives the safe's code; the safe under the desk holds the guard card (node "3").
        play.WalkAndUse(308, new Vector3(55.3f, 0, 7.4f));
        play.WalkAndUse(307, new Vector3(56.6f, 0, 7.6f), answer: false);
        play.TypeCode();
        play.App.Frames(60);
        play.Use(306);
        Assert.True(play.App.RunUntil(() => play.CurrentNode == "3", 600), "the boiler room was not entered: " + string.Join(", ", play.Milestones));
        play.Milestone("boiler room node");
    }

    /// <summary>
    /// The battle continued in the boiler room's node: from its revive point a few steps west of the boiler room
    /// door back to the office's doorway, and the door opened from there as on the way from the menu.
    /// </summary>
    /// <param name="atTheOffice">A step of the route's own at the office's doorway.</param>
    public static void FromTheRevivePointToTheBoilerRoomDoor(PlaythroughDriver play, Action<PlaythroughDriver> atTheOffice = null)
    {
        // The fire man follows the player along the room's wall: come to the door from the office, he stands
        // where he stands on the way from the menu when it opens, clear of the shot at the sprinkler.
        play.WalkTo(new Vector3(55, 0, 0));
        atTheOffice?.Invoke(play);
        OpenTheBoilerRoomDoor(play);
    }

    /// <summary>The guard card opens the boiler room door, walked to along corridor C.</summary>
    public static void OpenTheBoilerRoomDoor(PlaythroughDriver play)
    {
        play.WalkAndUse(401, new Vector3(63, 0, -0.3f));
        play.App.Frames(60);
        if (PlaythroughDriver.Prop(401).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.Use(401);
        play.App.Frames(10);
        Assert.False(PlaythroughDriver.Prop(401).ContainStation(Nightward.Game.Level.PropsStation.Off));
        play.Milestone("boiler room door opened");
    }

    /// <summary>
    /// The sprinkler head over the boiler room's way in, shot at until its water runs (or the fire man's fire is
    /// out): the spread of a shot may miss it, so the shots are not counted on.
    /// </summary>
    public static void ShootTheSprinkler(PlaythroughDriver play, Func<bool> burning, int uid = 406)
    {
        var sprinkler = (Nightward.Game.Level.Sprinkler)PlaythroughDriver.Prop(uid);
        var head = sprinkler.transform.position + new Vector3(0, -0.05f, 0);
        for (int shot = 0; shot < 5 && !sprinkler.isRead && burning(); shot++)
        {
            if (shot > 0)
                play.App.Frames(8);
            play.FireAt(head);
        }
        Assert.True(sprinkler.isRead || !burning(), "the sprinkler never ran: " + AbyssRoute.Status(play));
    }

    /// <summary>
    /// The fire man comes at the open boiler room door: the driver holds its fire, shoots the sprinkler head over
    /// the way in, and the water puts him out.
    /// </summary>
    public static Nightward.Game.Monsters.BigBossMonster DouseTheFireMan(PlaythroughDriver play, int difficulty = 0)
    {
        // From Hard on a second, unhurtable fire man walks the room: the one at the door is the burning one.
        var fireMan = Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters.OfType<Nightward.Game.Monsters.FireMan2>().Single();
        Assert.True(fireMan.isFire);
        play.Fights = false;
        ComeUnderTheSprinkler(play, fireMan);
        ShootTheSprinkler(play, () => fireMan.isFire);
        play.Expect("the sprinkler runs and the fire man's fire is out", () => !fireMan.isFire, 180);
        play.Fights = true;
        play.Milestone("fire man doused");
        return fireMan;
    }

    /// <summary>
    /// He waits by the pump pit until he sees the player in the open doorway, then comes at them: the player steps
    /// back into corridor C, out of his reach, and waits until he stands in the doorway under the sprinkler.
    /// </summary>
    public static void ComeUnderTheSprinkler(PlaythroughDriver play, Nightward.Game.Monsters.BigBossMonster fireMan)
    {
        var sprinkler = (Nightward.Game.Level.Sprinkler)PlaythroughDriver.Prop(406);
        play.WalkTo(EasyEndRoute.OutOfReach);
        play.Expect("the fire man comes to the doorway, under the sprinkler", () =>
        {
            Vector3 at = fireMan.transform.position, head = sprinkler.transform.position;
            return Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(head.X, head.Z)) <= sprinkler.radius - 0.8f;
        }, 900);
        play.App.Frames(30);
    }

    /// <summary>From the washroom door along corridor A into the nurse station, and its drawer opened: the second ward key lies in it.</summary>
    public static void OpenTheNurseStationDrawer(PlaythroughDriver play)
    {
        play.WalkTo(new Vector3(9, 0, 0));
        play.WalkTo(new Vector3(13, 0, 0));
        play.WalkTo(new Vector3(13, 0, -3));
        play.WalkAndUse(111, new Vector3(8.45f, 0, -5.4f));
        play.App.Frames(60);
    }
}

/// <summary>The Easy route past the fire man: what of it the driver plays so far.</summary>
internal static class EasyEndRoute
{
    /// <summary>Where the player stands in corridor C out of the fire man's reach: he cannot leave the boiler room.</summary>
    public static readonly Vector3 OutOfReach = new(63, 0, 1.2f);

    /// <summary>
    /// Doused at the door, the fire man kneels under the water that runs on, while the player steps back into the
    /// corridor out of his claws.
    /// </summary>
    public static Nightward.Game.Monsters.BigBossMonster DouseAndStepBack(PlaythroughDriver play, int difficulty = 0)
    {
        var fireMan = EasyRoute.DouseTheFireMan(play, difficulty);
        bool knelt = false;
        play.Fights = false;
        play.App.Frames(1);
        play.WalkTo(OutOfReach);
        play.Expect("the fire man kneels under the water", () => knelt |= fireMan.StationCtrl.ContainStation(Nightward.Game.Monsters.AIStation.Onknees), 300);
        play.Milestone("fire man kneels");
        play.Fights = true;
        return fireMan;
    }
}

/// <summary>The fire man brought to his knees is executed from in front, as the HUD's execute button offers.</summary>
internal static class EasyFireManRoute
{
    /// <summary>
    /// Easy from the boiler room door to the landing's exit: the fire man, the corridor's supplies, the cage rifle,
    /// the boiler room's puzzle and Lisa, met there.
    /// </summary>
    public static void FromTheBoilerRoomDoorToTheLanding(PlaythroughDriver play)
    {
        ExecuteTheFireMan(play);
        TakeCorridorSupplies(play);
        NormalRoute.TakeTheCageRifle(play);
        StairwellRoute.ThroughTheBoilerRoomPuzzle(play);
        StairwellRoute.PastLisaToTheLanding(play);
    }

    /// <summary>
    /// Doused and kneeling, the fire man is faced from the doorway: V, with the execute button shown, plays the
    /// execution that kills him.
    /// </summary>
    public static Nightward.Game.Monsters.BigBossMonster ExecuteTheFireMan(PlaythroughDriver play, int difficulty = 0)
    {
        var fireMan = EasyEndRoute.DouseAndStepBack(play, difficulty);
        play.Fights = false;
        // He kneels just inside the door, turned to the player: the doorway is in front of him, walked into up to
        // a step from him.
        play.WalkTo(new Vector3(63, 0, MathF.Min(-0.6f, fireMan.transform.position.Z + 1.1f)), 600);
        // Knelt a step back from the doorway, the wall beside it stands between: stepped in through the door.
        if (fireMan.transform.position.X < 62f)
            play.WalkTo(new Vector3(62.9f, 0, -2.1f), 300);
        int inCutscene = 0;
        play.Expect("the doused fire man executed from in front", () =>
        {
            // A moment into the execution, for the window's screenshot.
            if (PlaythroughDriver.Player.ContainStation(Station.Excute))
            {
                if (++inCutscene == 40)
                    play.Milestone("fire man execution");
                return false;
            }
            play.TurnToward(fireMan.transform.position + new Vector3(0, 1.2f, 0), true, 5f);
            HardRoute.CloseKill(play);
            return fireMan.isDead;
        }, 900);
        play.Milestone("fire man executed");
        play.Fights = true;
        return fireMan;
    }

    /// <summary>
    /// Easy's two more ammunition boxes and pills on corridor C's north wall, taken on the way back from the
    /// boiler room door: Lisa on the stairs takes more bullets than the counter's box holds.
    /// </summary>
    public static void TakeCorridorSupplies(PlaythroughDriver play)
    {
        play.WalkTo(new Vector3(63, 0, 0.4f));
        foreach (var (uid, x) in new[] { (424, 59.2f), (425, 58.6f), (426, 58f), (427, 57.4f) })
        {
            var prop = PlaythroughDriver.Prop(uid);
            play.Milestone("supply " + uid + " " + (prop ? prop.gameObject.activeInHierarchy + " " + prop.station : "none"));
            if (prop && prop.gameObject.activeInHierarchy)
                play.WalkAndUse(uid, new Vector3(x, 0, 0.4f));
        }
        play.Milestone("corridor supplies taken");
        play.WalkTo(new Vector3(63, 0, 0.4f));
    }
}
