using System.Numerics;
using Nightward.Game.Battle;
using Nightward.Engine;
using Nightward.Game.Level;
using Nightward.Game.Players;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The Hard and abyss story missions' route: Easy's steps where the rooms are the same, and where they differ ward 1
/// boarded up and left alone, ward 2's handle from the washroom shelf, more monsters fought from a distance.
/// </summary>
internal static class HardRoute
{
    public const int Hard = 2, Abyss = 3;

    /// <summary>The door handle's bag item.</summary>
    public const int HandleItem = 240104;

    /// <summary>
    /// The wins before the difficulty. Seam: the story playthroughs of the lower difficulties are their own tests,
    /// so their wins are stored in the data folder as a won battle's result stores them (the cross-session route's
    /// seam), read by the game at its next start; the difficulty itself is then opened from the menu.
    /// </summary>
    public static void StoreEarlierWins(PlaythroughDriver play, int difficulty)
    {
        for (int d = 0; d < difficulty; d++)
            SpeedRoute.StoreWin(1001 + d, 900f);
        play.Milestone("earlier wins stored");
        play.Relaunch();
    }

    /// <summary>From a menu with the earlier wins: the difficulty behind its advert offer, then the battle.</summary>
    public static void StartFromTheMenu(PlaythroughDriver play, int difficulty)
    {
        StoreEarlierWins(play, difficulty);
        CrossSessionRoute.StartBehindAdvert(play, difficulty);
        Assert.Equal((MissionDifficulte)(1 << difficulty), PlaythroughDriver.Procedure.currentMission.difficulte);
        Assert.Equal("0", play.CurrentNode);
        ExpectTheMonsters(difficulty);
    }

    /// <summary>
    /// The first generation's monsters of the running battle's graph: the crawler and the third waste in the wards,
    /// the walking fire man in the boiler room, and at abyss Lisa walking corridor C.
    /// </summary>
    public static void ExpectTheMonsters(int difficulty)
    {
        var nodes = PlaythroughDriver.Procedure.currentMission.editorData.editorNodes.OfType<NewNode>().ToDictionary(n => n.name);
        int[] Uids(string node) => nodes[node].aiGroup.SelectMany(g => g.aiList).Select(a => a.uid).ToArray();
        Assert.Equal(new[] { 7011, 7012, 7013 }, Uids("1"));
        Assert.Contains(7032, Uids("3"));
        Assert.Equal(difficulty == Abyss, Uids("2").Contains(7022));
        var lisa = nodes["2"].aiGroup.SelectMany(g => g.aiList).FirstOrDefault(a => a.uid == 7022);
        if (lisa != null)
            Assert.All(lisa.patrolItems, p => Assert.InRange(p.point.Z, -1.5f, 1.5f)); // corridor C
    }

    /// <summary>The first section as Hard has it: the handle on the washroom shelf, no pill in the nurse station.</summary>
    public static void ExpectTheHardFirstSection()
    {
        Assert.True(PlaythroughDriver.Prop(219), "the handle on the washroom shelf");
        Assert.Null(PlaythroughDriver.Prop(117));
    }

    /// <summary>The wards as Hard has them: ward 1's door boarded for good, no handle in its cabinet.</summary>
    public static void ExpectTheHardWards()
    {
        Assert.Null(PlaythroughDriver.Prop(203));
        Assert.Null(PlaythroughDriver.Prop(204));
        PropsBase boarded = PlaythroughDriver.Prop(226);
        Assert.True(boarded, "ward 1's boarded door");
        Assert.True(boarded.ContainStation(PropsStation.LockDead));
    }

    /// <summary>Once the wards' node is entered: the handle on the washroom shelf, beside where the hook hung.</summary>
    public static void TakeTheWashroomHandle(PlaythroughDriver play)
    {
        play.WalkTo(new Vector3(5.3f, 0, 4.4f));
        play.LookAt(PlaythroughDriver.Prop(219).transform.position);
        play.Milestone("the handle on the washroom shelf");
        play.Use(219);
        Assert.Contains(Nightward.Game.Weapons.BagPackCtrl.Instance.bagList, e => e.dbData?.ID == HandleItem);
        play.Milestone("washroom handle");
    }

    /// <summary>Ward 1 boarded is passed by: the washroom handle goes on ward 2's door, and the door opens.</summary>
    public static void OpenWardTwo(PlaythroughDriver play)
    {
        ExpectTheHardWards();
        // Ward 1's planks, seen from across corridor B on the way.
        play.WalkTo(new Vector3(31, 0, -0.8f));
        play.LookAt(new Vector3(31, 1.3f, 1.3f));
        play.Milestone("ward 1 boarded");
        play.WalkAndUse(205, new Vector3(41, 0, 0.3f));
        play.App.Frames(60);
        if (PlaythroughDriver.Prop(205).ContainStation(PropsStation.Off))
            play.Use(205);
        play.App.Frames(40);
        Assert.False(PlaythroughDriver.Prop(205).ContainStation(PropsStation.Off));
        // The wards' three monsters are out: the patrolling waste, the crawler of the vent and ward 3's.
        Assert.Equal(new[] { 7011, 7012, 7013 }, Living.Select(m => m.key).Where(k => k / 10 == 701).OrderBy(k => k));
        play.Milestone("ward 2 open");
    }

    /// <summary>
    /// What comes out of ward 2 (its waste and the crawler) is met in corridor B: the player steps back from the
    /// door, fires at the heads as they come and backs away down the corridor, executing each one brought down.
    /// </summary>
    public static void FightWardTwo(PlaythroughDriver play)
    {
        // The crawler waits at its vent in ward 2 for a player at ward 1's end, boarded at Hard: shots at it there
        // are wasted, and aiming at it turns the player off the way in.
        play.LeftAlone = m => m is Nightward.Game.Monsters.Monster { BTCtrl.curAIBT: Nightward.Game.Monsters.AIBT.Crawl };
        FightOff(play, new Vector3(41, 0, 4), 9f, backTo: 27f);
        // Back up the corridor to face the doorway square on, as the way in to the key under the pillow starts.
        play.WalkTo(new Vector3(41, 0, -0.8f));
    }

    /// <summary>
    /// A close-kill button shown over a monster in reach (a kneeling one to execute, an unaware one to assassinate
    /// from behind): V takes it, as the HUD offers. False when none shows.
    /// </summary>
    public static bool CloseKill(PlaythroughDriver play)
    {
        var button = GameObject.FindObjectsOfType<AssExcuteBtn>()
            .FirstOrDefault(b => b && b.gameObject.activeInHierarchy && b.InRange && b.monster is Nightward.Game.Monsters.Monster { isDead: false });
        if (button == null)
            return false;
        play.Input.ReleaseMouse(0);
        play.Input.Release(KeyCode.S);
        play.Input.Tap(KeyCode.V);
        play.Milestone((button.isAssBtn ? "assassinated " : "executed ") + button.monster.key);
        return true;
    }

    private static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();

    private static IEnumerable<Nightward.Game.Monsters.Monster> Living => Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters
        .Where(m => m != null && !m.isDead && m.transform);

    /// <summary>
    /// Fights whatever comes near the point as a careful player does with a gun: fires at the heads from a
    /// distance, backs away (S) while one is close and there is room behind (down to <paramref name="backTo"/> on
    /// the corridor's x), and executes a monster brought to its knees as soon as the button shows.
    /// </summary>
    public static void FightOff(PlaythroughDriver play, Vector3 around, float radius, float backTo, int maxFrames = 4000,
        Action<PlaythroughDriver> eachFrame = null)
    {
        int swing = 0;
        try
        {
        play.Expect("the monsters near " + around + " fought off", () =>
        {
            if (CloseKill(play))
                return false;
            eachFrame?.Invoke(play);
            Vector3 at = PlaythroughDriver.Player.transform.position;
            var nearest = Living.OrderBy(m => Flat(m.transform.position - at)).FirstOrDefault();
            float distance = nearest == null ? float.MaxValue : Flat(nearest.transform.position - at);
            if (distance < 6f && at.X > backTo)
                play.Input.Press(KeyCode.S);
            else
                play.Input.Release(KeyCode.S);
            if (play.FightNearby())
                return false;
            if (distance < 2.5f)
            {
                // One in reach behind another's body: still the nearest to strike.
                play.TurnToward(nearest.transform.position + new Vector3(0, 1.2f, 0), true, 10f);
                if (swing++ % 20 == 0)
                {
                    play.TakeTheMouse();
                    play.Input.PressMouse(0);
                }
                else if (swing % 20 == 6)
                    play.Input.ReleaseMouse(0);
                return false;
            }
            // A crawler still waiting at its vent has not come out: Hard's boarded ward 1 never lets it out.
            if (!Living.Any(m => Flat(m.transform.position - around) < radius && m.BTCtrl?.curAIBT != Nightward.Game.Monsters.AIBT.Crawl))
                return true;
            play.TurnToward(new Vector3(around.X, at.Y + 1.5f, around.Z), false, 8f);
            return false;
        }, maxFrames);
        }
        catch (Xunit.Sdk.XunitException e)
        {
            // Which monsters were still up, and where, is what a failed fight needs to be read.
            throw new Xunit.Sdk.XunitException(e.Message + "; still up: " + string.Join(", ",
                Living.Select(m => m.key + " at " + m.transform.position + " hp " + m.LifeCtrl.Hp)));
        }
        play.Input.Release(KeyCode.S);
        play.Input.ReleaseMouse(0);
        play.Milestone("fought off at " + around);
    }
}
