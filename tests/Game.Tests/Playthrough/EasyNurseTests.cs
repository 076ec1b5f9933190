using System.Numerics;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Easy's nurse of corridor C, met as the goal line sends the player: from the operation door to the storage and
/// office doors she neither sees nor hears him, standing or crouched, and crept up on crouched she is killed from
/// behind with the assassinate button.
/// </summary>
public sealed class EasyNurseTests
{
    // Where the route stands in corridor C: the storage door, the office door and the walk between them.
    private static readonly (string place, Vector3 at)[] Places =
    {
        ("the storage door", new Vector3(53, 0, -0.8f)),
        ("the walk between", new Vector3(54, 0, 0)),
        ("the office door", new Vector3(55, 0, 0.8f)),
        ("back at the storage door", new Vector3(53, 0, -0.3f)),
    };

    /// <summary>Her own tests: the sight cone with its ray, the check points, and a step's hearing as it would be heard now.</summary>
    private static string Notices(Monster nurse, bool crouched)
    {
        var player = PlaythroughDriver.Player;
        var notes = new List<string>();
        if (nurse.IsSeePlayer(false))
            notes.Add("sees him");
        if (nurse.ConditionalRight())
            notes.Add("sees his check points");
        float step = crouched ? player.squatStepRange : player.AttsRef().footstepRange.value;
        float d = Vector3.Distance(nurse.transform.position, player.transform.position);
        if (d < step && nurse.IsSeePlayerOnHearSound())
            notes.Add($"hears a step of {step:0.0} m at {d:0.0} m");
        if (!EasyNurseRoute.StandsUnaware(nurse))
            notes.Add("turned on him: " + nurse.BTCtrl?.curAIBT);
        return string.Join(", ", notes);
    }

    // Life comes back over time: a blow shows as a drop from one frame to the next.
    private static void WatchForHurt(PlaythroughDriver play)
    {
        int last = PlaythroughDriver.Player.life;
        play.MilestoneWhen("hurt", () =>
        {
            bool hurt = PlaythroughDriver.Player.life < last;
            last = PlaythroughDriver.Player.life;
            return hurt;
        });
    }

    public sealed class PastHer : PlaythroughCase
    {
        [Fact]
        public void Storage_and_office_doors_are_reached_standing_and_crouched_unseen_and_unheard()
        {
            SynchronizationContext.SetSynchronizationContext(null);
            var nurse = EasyNurseRoute.IntoCorridorC(play);
            play.MilestoneWhen("the nurse turned", () => !EasyNurseRoute.StandsUnaware(nurse));
            WatchForHurt(play);

            var faults = new List<string>();
            foreach (bool crouched in new[] { false, true })
            {
                EasyNurseRoute.Stance(play, crouched);
                foreach (var (place, at) in Places)
                {
                    play.WalkTo(at);
                    play.App.Frames(45);
                    string notes = Notices(nurse, crouched);
                    if (notes.Length > 0)
                        faults.Add($"{(crouched ? "crouched" : "standing")} at {place} ({at}): {notes}");
                }
            }
            // The storage door opens with the trolley's key, standing where the table stood.
            EasyNurseRoute.Stance(play, false);
            play.WalkTo(new Vector3(49.5f, 0, 0));
            play.Use(303);
            play.WalkAndUse(302, new Vector3(53, 0, -0.3f));
            bool Shut() => PlaythroughDriver.Prop(302).ContainStation(Nightward.Game.Level.PropsStation.Off);
            play.Expect("the storage door open", () =>
            {
                if (Shut())
                    play.Use(302);
                return !Shut();
            }, 300);
            play.App.Frames(60);

            Assert.True(faults.Count == 0, string.Join("\n", faults) + "\nnurse at " + nurse.transform.position + " facing " + nurse.transform.forward);
            Assert.DoesNotContain("the nurse turned", play.Milestones);
            Assert.DoesNotContain("hurt", play.Milestones);
        }
    }

    public sealed class FromBehind : PlaythroughCase
    {
        [Fact]
        public void Crept_up_on_crouched_she_shows_the_assassinate_button_and_dies_to_V()
        {
            SynchronizationContext.SetSynchronizationContext(null);
            var nurse = EasyNurseRoute.IntoCorridorC(play);
            WatchForHurt(play);

            bool crouched = false;
            float gap = 0, fromHerBack = 0;
            IRMonster buttonFor = null;
            EasyNurseRoute.CreepUpAndAssassinate(play, b =>
            {
                buttonFor = b.monster;
                crouched = EasyNurseRoute.Crouched;
                Vector3 toPlayer = PlaythroughDriver.Player.transform.position - nurse.transform.position;
                gap = new Vector2(toPlayer.X, toPlayer.Z).Length();
                fromHerBack = Nightward.Engine.Vector3Ext.Angle(-nurse.transform.forward, Monster.Flat(toPlayer));
            });

            Assert.True(crouched, "not crouched behind her");
            Assert.Same(nurse, buttonFor);
            // The button shows within the row's reach, from her back.
            Assert.Equal(1.1f, nurse.monsterData.assDistance);
            Assert.InRange(gap, 0.3f, nurse.monsterData.assDistance * 2f);
            Assert.InRange(fromHerBack, 0f, nurse.monsterAgent.beAssAngle);
            Assert.True(nurse.isDead);
            Assert.DoesNotContain("hurt", play.Milestones);
            Assert.False(PlaythroughDriver.Player.ContainStation(Station.Death));
        }
    }
}
