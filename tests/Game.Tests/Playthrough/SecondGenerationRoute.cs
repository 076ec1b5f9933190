using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Gen2 = Nightward.Game.Monsters.RMonster;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The Easy route's steps where the second generation plays them differently: the same props and doors, the
/// levels' creators' monsters in the way.
/// </summary>
internal static class SecondGenerationRoute
{
    /// <summary>The living second-generation monster the creator of that uid made in the current node.</summary>
    public static Gen2.Monster Creature(int uid) => RMonsterCtrl.Instance.currNodeMonster.FirstOrDefault(m => m && m.key == uid);

    [Flags]
    public enum Met
    {
        Created = 0,
        Fought = 1,
        Died = 2,
    }

    /// <summary>What became of each second-generation monster the route's nodes made, by creator uid, noted every frame.</summary>
    public static Dictionary<int, Met> Watch(PlaythroughDriver play)
    {
        var met = new Dictionary<int, Met>();
        play.App.Engine.AddSystem(Nightward.Engine.FramePhase.LateUpdate, "second generation met", () =>
        {
            foreach (Gen2.Monster m in RMonsterCtrl.Instance.currNodeMonster)
            {
                if (!m)
                    continue;
                met.TryGetValue(m.key, out Met was);
                met[m.key] = was | (m.ContainStation(Gen2.MonsterStation.Fight) ? Met.Fought : 0) | (m.isDead ? Met.Died : 0);
            }
        });
        return met;
    }

    /// <summary>
    /// The fire man 7031 paces the pump end: the driver holds its fire, shoots the sprinkler head over the way in,
    /// inside, and the water puts him out ("RemoveFire").
    /// </summary>
    public static Gen2.FireMan DouseTheFireMan(PlaythroughDriver play)
    {
        var fireMan = RMonsterCtrl.Instance.currNodeMonster.OfType<Gen2.FireMan>().Single();
        Assert.True(fireMan.isFire);
        Assert.False(fireMan.canBeHurt);
        play.Fights = false;
        // He waits in the pit, sees the player at the door, roars and walks up: the water reaches him once he
        // is under the sprinkler, not before.
        var sprinkler = (Nightward.Game.Level.Sprinkler)PlaythroughDriver.Prop(428);
        Vector3 head = sprinkler.transform.position + new Vector3(0, -0.05f, 0);
        play.LookAt(head);
        play.Expect("the fire man under the sprinkler", () =>
        {
            Vector3 d = fireMan.transform.position - sprinkler.transform.position;
            return new Vector2(d.X, d.Z).Length() < sprinkler.radius - 0.5f;
        }, 1200);
        play.Milestone("fire man under the sprinkler");
        EasyRoute.ShootTheSprinkler(play, () => fireMan.isFire, 428);
        play.Expect("the sprinkler runs and the fire man's fire is out", () => !fireMan.isFire, 180);
        play.Fights = true;
        play.Milestone("fire man doused");
        return fireMan;
    }

    /// <summary>
    /// The boiler room with the second generation: the fire man cannot leave the boiler room, so Easy's corridor
    /// supplies are taken first; then he is doused at the door and shot dead from the doorway, doused again should
    /// his fire come back, the next gun taken when the one in the hands is spent.
    /// </summary>
    public static Gen2.FireMan KillTheFireMan(PlaythroughDriver play)
    {
        // Bullets at him while he burns are wasted: he is left alone until the water is on him.
        var leftAlone = play.LeftAlone;
        play.LeftAlone = m => m is Gen2.FireMan { isFire: true } || (leftAlone?.Invoke(m) ?? false);
        // Easy's supplies only: the higher difficulties place none.
        if (PlaythroughDriver.Prop(424) is { } supply && supply.gameObject.activeInHierarchy)
            EasyFireManRoute.TakeCorridorSupplies(play);
        // Back in the doorway, where the sprinkler head over the way in is in clear view.
        play.WalkTo(new Vector3(63, 0, -0.3f));
        var fireMan = DouseTheFireMan(play);
        // Put out, he is shot, not executed: the goal line of the step (the boiler's valve, 403) says so.
        string shoot = Nightward.Framework.Data.Language.GetContent(Nightward.Game.Screens.ObjectiveLine.OnceOutSecondGoals + 403);
        play.Expect("the goal line: " + shoot, () => PlaythroughDriver.GoalLine?.line?.text == shoot, 60);
        play.FightUntilHurt(fireMan, "fire man");
        play.Expect("the fire man dead", () =>
        {
            if (fireMan.isFire)
            {
                play.Milestone("fire man burns again");
                DouseTheFireMan(play);
            }
            if (!TakeAGunWithRounds(play))
                play.FightNearby();
            return fireMan.isDead;
        }, 3000);
        play.LeftAlone = leftAlone;
        play.Milestone("fire man killed");
        return fireMan;
    }

    /// <summary>
    /// Normal (the menu's second difficulty) opens once Easy is won: the win is stored as a won battle stores it
    /// (the seam of <see cref="CrossSessionRoute.WinEasy"/>) and the game is started again on the same data folder;
    /// the new game then watches the difficulty's advert card.
    /// </summary>
    public static void OpenNormal(PlaythroughDriver play)
    {
        CrossSessionRoute.WinEasy(play);
        play.Relaunch();
    }

    /// <summary>
    /// Normal's node "1" with the second generation, armed from the counter: ward 2 opened, the creators' monsters
    /// of the wards fought where they come at the player, the intensive care key and door, the dagger into node "2".
    /// </summary>
    public static void NormalThroughTheWards(PlaythroughDriver play)
    {
        EasyRoute.IntoTheWards(play, armed: true, start: p => CrossSessionRoute.StartBehindAdvert(p, 1));
        EasyRoute.OpenWardTwo(play);
        play.WalkTo(new Vector3(41, 0, -0.8f));
        play.HoldAndFight(new Vector3(41, 0, 5), 8f);
        EasyRoute.IntensiveCareToTheDagger(play);
    }

    /// <summary>
    /// The gun in the hands is empty with nothing left to load: Q takes the next weapon until a gun with rounds is
    /// in the hands. False, pressing nothing, while the gun in the hands can still fire or reload.
    /// </summary>
    public static bool TakeAGunWithRounds(PlaythroughDriver play)
    {
        static bool Empty(Nightward.Game.Weapons.Weapon w) => w is not Nightward.Game.Weapons.Gun g
            || (g.bulletCount.value <= 0 && Nightward.Game.Weapons.BulletEntity.GetBulletCount(g.bulletType) <= 0);
        var player = PlaythroughDriver.Player;
        if (player.currentPossessWeapon is not Nightward.Game.Weapons.Gun || !Empty(player.currentPossessWeapon))
            return false;
        play.Input.ReleaseMouse(0);
        for (int i = 0; i < 8 && Empty(player.currentPossessWeapon); i++)
        {
            play.Input.Tap(KeyCode.Q);
            play.App.Frames(2);
            play.Expect("the next weapon in the hands", () => !player.ContainStation(Station.WeaponChanging), 300);
        }
        Assert.False(Empty(player.currentPossessWeapon), "no gun with rounds left");
        play.Milestone("took the " + player.currentPossessWeapon.name);
        return true;
    }

    /// <summary>The shotgun and its shells on ward 2's bed, taken from beside the bed; the shotgun is then in the hands.</summary>
    public static void TakeTheShotgun(PlaythroughDriver play)
    {
        play.WalkTo(new Vector3(41, 0, 3));
        play.WalkAndUse(206, new Vector3(43.4f, 0, 5));
        play.Use(207);
        play.Expect("the shotgun in the hands", () => PlaythroughDriver.Player.currentPossessWeapon is Nightward.Game.Weapons.WeaponShotGun
            && !PlaythroughDriver.Player.ContainStation(Station.WeaponChanging), 600);
        play.Milestone("shotgun taken");
    }

    /// <summary>
    /// Normal's whole route with the second generation: Easy's props and doors with the wards' three monsters and the
    /// nurse in the way, ward 2's shotgun taken for them, the fire man shot dead once doused, the boiler room's
    /// puzzle and the landing's nurse, to the landing's exit.
    /// </summary>
    public static void NormalToTheResult(PlaythroughDriver play)
    {
        EasyRoute.ToTheBoilerRoomDoor(play, p => CrossSessionRoute.StartBehindAdvert(p, 1), inWardTwo: TakeTheShotgun);
        KillTheFireMan(play);
        StairwellRoute.ThroughTheBoilerRoomPuzzle(play);
        StairwellRoute.PastLisaToTheLanding(play);
    }

    /// <summary>
    /// Unarmed in corridor B, the patrolling waste 7011 sees the player and comes for him: he runs back through the
    /// ward wing door to the nurse station's cabinet 121 and hides in it, out of its sight. Five seconds unseen, it
    /// gives up ("LosePlayer"), searches where it saw him last and walks its patrol again.
    /// </summary>
    public static Gen2.Monster LoseTheWasteInTheCabinet(PlaythroughDriver play)
    {
        EasyRoute.IntoTheWards(play);
        Gen2.Monster waste = Creature(7011);
        Assert.NotNull(waste);
        play.Fights = false;
        // The player stands facing down corridor B, the way the waste's patrol comes.
        play.Expect("the waste 7011 chases the player", () => waste.ContainStation(Gen2.MonsterStation.Fight), 1800);
        play.Milestone("the waste chases");
        play.Input.Press(KeyCode.LeftShift);
        play.WalkTo(new Vector3(20, 0, 0));
        play.WalkTo(new Vector3(13, 0, 0));
        play.WalkTo(new Vector3(13, 0, -3));
        play.WalkTo(new Vector3(8, 0, -5.5f));
        play.Input.Release(KeyCode.LeftShift);
        play.Use(121);
        play.Expect("the player in the cabinet", () => PlaythroughDriver.Player.isInHiding, 300);
        play.Milestone("hidden");
        play.Expect("the waste gives up", () => !waste.ContainStation(Gen2.MonsterStation.Fight), 1200);
        Assert.False(waste.ContainStation(Gen2.MonsterStation.KillPlayerInHide));
        play.Milestone("the waste lost the player");
        // It searches where it last knew him (the end of its mesh at the ward wing door), then walks home and on.
        play.Expect("the waste walks its patrol again", () => waste.behaviorCtrl.currBT?.name == "Parallel", 2400);
        play.Milestone("the waste went back");
        return waste;
    }
}
