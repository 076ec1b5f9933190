using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// A lesson walked into in a chase waits for the chase to end. A blind player fled corridor A's waste into the
/// nurse station (the talent lesson's trigger) and died there: the lesson came at the revival, before the HUD was
/// back, and pointed at a top-bar button not yet shown, holding the battle under its mask for good.
/// </summary>
public sealed class LessonAfterADeathTests : IDisposable
{
    private readonly PlaythroughDriver play = new(teachings: true);

    public void Dispose() => play.Dispose();

    private static bool HudShown() =>
        UIController.Instance.Get(UICtrl.GameWindow)?.sceneObject is { } hud && hud.activeInHierarchy;

    [Fact]
    public void The_talent_lesson_met_in_a_chase_that_ends_in_death_comes_once_the_revived_player_has_the_HUD()
    {
        var started = new List<(string id, bool hud, bool alive)>();
        void OnStart(string id) => started.Add((id, HudShown(), PlaythroughDriver.Player.life > 0));
        play.Fights = false;
        play.StartStory(0);
        EventCenter.Register<string>(TeachingManager.TeachStartEvent, OnStart);
        try
        {
            play.AnswerWindows();
            Player player = PlaythroughDriver.Player;
            Monster waste = FirstEncounterRoute.TheWaste;
            // The crouch lesson at the lobby's end, then standing up beside the waste wakes it; then into the nurse
            // station, where it catches the player.
            play.WalkTo(new Vector3(5f, 0, 0f));
            play.Expect("the crouch lesson", () =>
            {
                bool shows = TeachingManager.Instance.Get(TeachName.CrouchTeach).teachState == GameTeach.TeachState.Teaching;
                if (shows)
                    play.Input.Release(KeyCode.W);
                else
                    play.Input.Press(KeyCode.W);
                return shows;
            }, 600);
            play.AnswerTeaching("crouch");
            play.Expect("crouched", () => player.ContainStation(Station.Crouch), 60);
            play.AnswerWindows();
            // On a few steps crouched, as the lesson leaves the player, then up.
            play.WalkTo(new Vector3(9f, 0, 0f));
            int tries = 0;
            play.Expect("standing", () =>
            {
                if (!player.ContainStation(Station.Crouch))
                    return true;
                if (++tries % 20 == 1)
                    play.Input.Tap(KeyCode.C);
                return false;
            }, 200);
            play.WalkTo(new Vector3(12f, 0, 0f));
            play.WalkTo(new Vector3(16.3f, 0, 0f));
            play.Expect("the waste chasing", () => waste.monsterFightState == 2, 600);
            play.WalkTo(new Vector3(13f, 0, -1f), 300);
            play.WalkTo(new Vector3(12.5f, 0, -3f), 300);
            Assert.Equal(GameTeach.TeachState.None, TeachingManager.Instance.Get(TeachName.GiftTeach).teachState);
            play.Expect("dead", () => player.ContainStation(Station.Death), 3000);
            play.Expect("the revive offer", () => CommonPopup.isPopup, 900);
            play.ClickPopupButton(Player.WatchText);
            CrossSessionRoute.WatchTheAdvertCard(play);

            play.Expect("the talent lesson after the revival", () => started.Any(s => s.id == TeachName.GiftTeach.ToString()), 1500);
            var gift = started.Single(s => s.id == TeachName.GiftTeach.ToString());
            Assert.True(gift.hud && gift.alive, $"the talent lesson opened with the HUD {(gift.hud ? "shown" : "hidden")}, the player {(gift.alive ? "alive" : "dead")}");
            // It can be followed to its end: nothing holds the battle for good.
            play.AnswerTeaching("save");
            play.AnswerTeaching("talent");
            play.AnswerTeaching("first talent");
            play.AnswerTeaching("study");
            play.Expect("the talent lesson done", () => TeachingManager.Instance.Get(TeachName.GiftTeach).teachState == GameTeach.TeachState.Complete, 600);
        }
        finally
        {
            EventCenter.UnRegister<string>(TeachingManager.TeachStartEvent, OnStart);
        }
    }
}
