using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Players;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Easy's waste 7011 on its patrol of ward 2's far end, killed from behind. The player opens the door crouched and
/// waits just inside the doorway, out of the view of a waste walking along the far beds; once it turns east at its
/// west end, its back is to him and he follows it crouched (a crouched step is heard within half a metre, a walking
/// one within six) until the assassinate button shows, and takes it with V.
/// </summary>
internal static class AssassinationRoute
{
    public const int Waste = 7011;

    // Just inside ward 2's doorway: off to the side of a waste walking along the far beds either way.
    public static readonly Vector3 Hideout = new(41, 0, 2.3f);

    private static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();

    public static Nightward.Game.Monsters.Monster TheWaste => Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters
        .FirstOrDefault(m => m != null && m.key == Waste && m.transform);

    private static bool Crouched => PlaythroughDriver.Player.ContainStation(Station.Crouch);

    private static void Crouch(PlaythroughDriver play)
    {
        if (!Crouched)
            play.Input.Tap(KeyCode.C);
        play.Expect("crouched", () => Crouched, 60);
    }

    /// <summary>Ward 2's handle from ward 1, and ward 2's door opened crouched while the waste is at the far end of the ward.</summary>
    public static void LetTheWasteOut(PlaythroughDriver play)
    {
        play.Fights = false;
        var waste = TheWaste;
        Assert.NotNull(waste);
        EasyRoute.TakeWardTwosHandle(play);
        play.WalkTo(new Vector3(38, 0, 0));
        play.Expect("the waste at the far end of ward 2", () => waste.transform.position.Z > 4.5f || waste.transform.position.X < 37.2f, 3000);
        // From here on crouched: a walking step at the open door is heard across ward 2, and a waste that heard the
        // player hunts him with its claws ready though it walks on as before.
        Crouch(play);
        play.WalkAndUse(205, new Vector3(41, 0, 0.3f));
        play.App.Frames(30);
        if (PlaythroughDriver.Prop(205).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.Use(205);
        Assert.False(PlaythroughDriver.Prop(205).ContainStation(Nightward.Game.Level.PropsStation.Off));
        play.App.Frames(60);
        play.WalkTo(Hideout);
    }

    public static void AssassinateThePatrollingWaste(PlaythroughDriver play)
    {
        var waste = TheWaste;
        Crouch(play);
        var track = new List<string>();
        bool wasWest = false;
        int frame = 0;
        string Where() => $"{waste.transform.position.X:0.0},{waste.transform.position.Z:0.0} f{waste.transform.forward.X:0.0},{waste.transform.forward.Z:0.0} {waste.BTCtrl?.curAIBT} fs{waste.monsterFightState}";
        try
        {
            play.Expect("the waste turned back east at the ward's west end", () =>
            {
                Vector3 at = waste.transform.position;
                if (frame++ % 60 == 0)
                    track.Add(Where());
                wasWest |= at.X < 38.9f;
                return wasWest && at.X > 38.7f && waste.transform.forward.X > 0.7f;
            }, 7200);
        }
        catch (Exception e)
        {
            throw new Exception(string.Join(" | ", track), e);
        }
        Assert.False(waste.isDead);
        Assert.NotEqual(2, waste.monsterFightState);
        Assert.Equal(Nightward.Game.Monsters.AIBT.Patrol, waste.BTCtrl.curAIBT);
        play.Milestone("waiting in ward 2's doorway as the waste turns back");

        // After it as soon as its back is to the doorway, still crouched: caught by the east end, where it stands
        // a while before it turns.
        bool crouched = false;
        var follow = new List<string>();
        try
        {
            play.Expect("behind the waste with the assassinate button showing", () =>
            {
                var button = GameObject.FindObjectsOfType<AssExcuteBtn>()
                    .FirstOrDefault(b => b && b.gameObject.activeInHierarchy && b.InRange && b.isAssBtn && ReferenceEquals(b.monster, waste));
                if (button != null)
                {
                    crouched = Crouched;
                    play.Milestone("behind the waste, V showing");
                    Assert.True(HardRoute.CloseKill(play), "the button went before V");
                    play.App.Frames(1);
                    play.Input.Release(KeyCode.W);
                    return true;
                }

                Vector3 eye = PlaythroughDriver.Player.transform.position;
                float gap = Flat(waste.transform.position - eye);
                if (frame++ % 20 == 0)
                    follow.Add($"{Where()} d{gap:0.00} {waste.StationCtrl?.Station} ass{waste.CanBeAss(false)} cr{Crouched}");
                if (!Crouched)
                    play.Input.Tap(KeyCode.C);
                Vector3 behind = waste.transform.position - waste.transform.forward * 0.8f;
                bool facing = play.TurnToward(new Vector3(behind.X, eye.Y + 1.2f, behind.Z), false, 10f);
                if (facing && gap > 1.0f)
                    play.Input.Press(KeyCode.W);
                else
                    play.Input.Release(KeyCode.W);
                return false;
            }, 1800);
        }
        catch (Exception e)
        {
            throw new Exception(string.Join(" | ", follow), e);
        }

        Assert.True(crouched, "not crouched behind it");
        play.Expect("the assassination cutscene", () => PlaythroughDriver.Player.ContainStation(Station.Ass) || waste.isDead, 300);
        play.App.Frames(30);
        play.Milestone("assassination cutscene");
        play.Expect("the waste killed", () => waste.isDead && !PlaythroughDriver.Player.ContainStation(Station.Ass), 1200);
        play.App.Frames(30);
        play.Milestone("the waste killed");
    }
}
