using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.Tutorial;

/// <summary>
/// The run lesson's second step waits for the player to run while it holds the battle: whatever order the run
/// keys come in, and however tired the player walked in, holding them must end it.
/// </summary>
public sealed class RunTeachingKeysTests : IDisposable
{
    private readonly AppHarness app = new(ContentPaths.Content);

    public void Dispose()
    {
        app.Input.ReleaseAll();
        Async.StopAll();
        app.Dispose();
    }

    private static Player Player => PlayerCtrl.Instance.player;

    private static GameTeach Run => TeachingManager.Instance.Get(TeachName.RunTeach);

    public enum Walkin { Standing, WalkingIn, RunKeysHeldIn, Tired }

    // The weak-state teaching done, the run teaching still to come.
    private void EnterEasy() => app.EnterEasy(TeachName.WeakTeach);

    private static void Trigger() => EventCenter.Dispatch<uint, string, IEventCallback>(ConstKey.EventKey, GameTeachRun.TriggerEvent, "", null);

    // Under corridor A's low duct, crouched as the lessons before leave the player, facing out into the corridor.
    private void CrouchUnderTheDuct()
    {
        Player.transform.position = new Vector3(Nightward.LevelBuilder.WingCoreLayout.DuctCentre.X, Player.transform.position.Y, Nightward.LevelBuilder.WingCoreLayout.DuctCentre.Z);
        Player.transform.eulerAngles = new Vector3(0, 180, 0);
        Player.StandOrSquat();
        app.Frames(3);
        Assert.True(Player.isSquat);
        Assert.False(Player.HeadRoomClear(), "the duct no longer low: the case is gone");
    }

    private void AnswerEnergyStep()
    {
        app.Frames(3);
        app.Input.Tap(KeyCode.Space);
        Assert.True(app.RunUntil(() => Run.teachingIndex == 2, 50), "the energy step did not take Space");
    }

    private void AssertRunEnds()
    {
        Assert.True(app.RunUntil(() => Run.teachState == GameTeach.TeachState.Complete, 120),
            $"the lesson held on: player {Player.station} at {Player.transform.position}, energy {Player.energy}, held by {string.Join(",", BattleController.Instance.pauseList ?? new())}");
    }

    [Theory]
    [InlineData(Walkin.Standing, false)]
    [InlineData(Walkin.Standing, true)]
    [InlineData(Walkin.WalkingIn, false)]
    [InlineData(Walkin.RunKeysHeldIn, false)]
    [InlineData(Walkin.Tired, false)]
    [InlineData(Walkin.Tired, true)]
    public void Holding_the_run_keys_ends_the_lesson(Walkin walkin, bool shiftFirst)
    {
        EnterEasy();
        if (walkin == Walkin.Tired)
        {
            Player.ExpendEnergy(Player.energy + 1f);
            Assert.True(Player.IsWeek);
        }
        if (walkin == Walkin.RunKeysHeldIn)
            app.Input.Press(KeyCode.LeftShift);
        if (walkin is Walkin.WalkingIn or Walkin.RunKeysHeldIn)
        {
            app.Input.Press(KeyCode.W);
            app.Frames(10);
        }

        Trigger();
        AnswerEnergyStep();

        if (shiftFirst)
        {
            app.Input.Press(KeyCode.LeftShift);
            app.Frames(3);
        }
        app.Input.Press(KeyCode.LeftShift);
        app.Input.Press(KeyCode.W);
        AssertRunEnds();
        Assert.False(Player.IsWeek);
    }

    [Fact]
    public void Crouched_under_the_duct_the_lesson_waits_until_the_player_could_stand()
    {
        EnterEasy();
        // Alone in the corridor: a chase would put the lesson off for reasons of its own.
        foreach (var monster in Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters.ToList())
            monster.transform.gameObject.SetActive(false);
        CrouchUnderTheDuct();

        Trigger();
        app.Frames(10);
        Assert.Equal(GameTeach.TeachState.None, Run.teachState);
        Assert.Empty(BattleController.Instance.pauseList ?? new());

        // Walking on, still crouched, out from under the duct: then it shows, and the run keys end it there.
        app.Input.Press(KeyCode.W);
        Assert.True(app.RunUntil(() => Run.teachState == GameTeach.TeachState.Teaching, 600), $"no lesson; player at {Player.transform.position}");
        app.Input.Release(KeyCode.W);
        Assert.True(Player.HeadRoomClear());
        AnswerEnergyStep();
        app.Input.Press(KeyCode.LeftShift);
        app.Input.Press(KeyCode.W);
        AssertRunEnds();
    }

    [Fact]
    public void A_lesson_put_off_under_the_duct_does_not_follow_the_player_out_of_the_battle()
    {
        EnterEasy();
        CrouchUnderTheDuct();
        Trigger();
        BattleController.Instance.ExitBattle(OutGameStation.Break);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 1500), "no menu after leaving");
        app.Frames(30);
        Assert.Equal(GameTeach.TeachState.None, Run.teachState);
    }
}
