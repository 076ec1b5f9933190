using Nightward.Engine.Backends;
using Nightward.Game.Level;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The first game's cutscenes in a real window (of the window runs' size): a screenshot in the middle of each (the new game, the
/// entry, the kill, the last one). Each must show the room, not the empty clear of a window with no camera, and
/// differ from the one before.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LessonCutsceneWindowTests
{
    private readonly ITestOutputHelper output;

    public LessonCutsceneWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void Each_cutscene_of_the_lesson_shows_the_room_through_its_own_view()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        using var pictures = new WindowShots(output);
        var shots = new List<(string name, string file)>();
        var window = new RaylibBackend();
        using (var app = new AppHarness(renderer: window))
        {
            app.LoadFirstScene();
            Assert.True(app.RunUntil(() => NewGameTeaching.Instance.roomManager, 600), "no lesson: " + string.Join(" | ", app.Log.Errors));
            var room = NewGameTeaching.Instance.roomManager;

            void Shoot(TimelineController cut)
            {
                Assert.True(app.RunUntil(() => cut.isPlaying, 1500), cut.name + " never started: " + string.Join(" | ", app.Log.Errors));
                app.Frames(10);
                string file = pictures.Take(window, "lesson-" + cut.name + ".png", () => app.Frames(1));
                Assert.True(cut.isPlaying, cut.name + " ended before its screenshot");
                shots.Add((cut.name, file));
                Assert.True(app.RunUntil(() => !cut.isPlaying, 600), cut.name + " never ended");
            }

            Shoot(room.newGameTimeline);
            Shoot(room.teachAnima01);
            Assert.True(app.RunUntil(() => NewGameTeaching.Instance.GameUI, 600), "no lesson screen");
            // The boss as its walk leaves it: in front of the player, facing it.
            var player = NewGameTeaching.Instance.player.transform;
            var boss = room.teachBoos.transform;
            boss.position = player.position + player.forward * 1.6f;
            boss.LookAt(new System.Numerics.Vector3(player.position.X, boss.position.Y, player.position.Z));
            NewGameTeaching.Instance.HurtPlayer();
            Shoot(room.boosKillAnima);
            Shoot(room.startAnim);
            app.Input.ReleaseAll();
        }

        Raylib_cs.Color[] previous = null;
        foreach (var (name, file) in shots)
        {
            var pixels = PlaythroughWindowTests.Pixels(file);
            int shades = pixels.Select(c => c.R << 16 | c.G << 8 | c.B).Distinct().Count();
            output.WriteLine($"{name}: {shades} colours, {file}");
            Assert.True(shades > 50, name + " looks blank: " + shades + " colours");
            if (previous != null)
                Assert.True(PlaythroughWindowTests.MeanDifference(previous, pixels) > 2.0, name + " looks like the cutscene before it");
            previous = pixels;
        }
    }
}
