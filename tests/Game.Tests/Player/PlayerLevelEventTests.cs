/*
 * Sends the player numbered events through EventCenter and checks what they change: position,
 * speed multiplier, field of view and the hold during a story. The constructor sets the static row
 * source before the player is loaded, then registers that player with PlayerCtrl. Other tests
 * raise the teaching event, or load a second player once launch options are registered, to see
 * whether the panel is drawn.
 */
using Nightward.Tests.Framework;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Platform;

namespace Nightward.Tests.Players;

/// <summary>The numbered level events the player answers, the run teaching, and the developer panel's switch.</summary>
public sealed class PlayerLevelEventTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealGame);
    private readonly Player player;

    public PlayerLevelEventTests()
    {
        Player.playerRowSource = () => new PlayerData { ID = 1, Hp = 100, energy = 30, walkSpeed = 3 };
        player = world.LoadPlayer();
        player.Init();
        PlayerCtrl.Instance.player = player;
    }

    public void Dispose()
    {
        Async.StopAll();
        world.Dispose();
    }

    /// <summary>
    /// The type arguments are spelled out because the null callback gives the compiler nothing to
    /// infer the third one from.
    /// </summary>
    private static void Send(uint id, string text) =>
        EventCenter.Dispatch<uint, string, IEventCallback>(Player.EventSenderKey, id, text, null);

    /// <summary>
    /// The text is position, a bar, then angles, with underscores between numbers: "1_2|0_90" gives
    /// (1, 2, 0) and a yaw of 90.
    /// </summary>
    [Theory]
    [InlineData("1_2_3|0_180_0", 1, 2, 3, 180)]
    [InlineData("1_2|0_90", 1, 2, 0, 90)]
    public void A_teleport_puts_the_player_at_the_position_and_angles_missing_numbers_zero(string text, float x, float y, float z, float yaw)
    {
        Send(1000, text);

        Assert.Equal(new Vector3(x, y, z), player.transform.position);
        Assert.Equal(yaw, player.transform.eulerAngles.Y, 2);
        Assert.True(player.characterController.enabled);
    }

    [Theory]
    [InlineData("x_y_z|ex_ey_ez")]
    [InlineData("1_2_3")]
    [InlineData(null)]
    public void A_malformed_teleport_is_logged_and_moves_nothing(string text)
    {
        // A start away from both the origin and (1, 2, 3) shows up a half-applied teleport, such
        // as "1_2_3" with its angles missing.
        player.transform.position = new Vector3(5, 0, 5);

        Send(1000, text);

        Assert.Equal(new Vector3(5, 0, 5), player.transform.position);
        Assert.Contains(world.Log.Errors, e => e.Contains(Player.MalformedEventLog));
    }

    /// <summary>
    /// Text that is no number must leave the multiplier at 0.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("fast", 0f)]
    public void The_speed_event_sets_the_multiplier(string text, float mul)
    {
        Send(1001, text);
        Assert.Equal(mul, player.speedMul.value);
    }

    [Fact]
    public void The_view_event_tweens_the_eye_camera_to_its_field_of_view_over_its_time()
    {
        // Time comes first, then the angle: half a second to reach 60 degrees, which the 30 frames
        // below must cover.
        Send(1002, "0.5_60");
        for (int i = 0; i < 30; i++)
            world.Engine.RunFrame();
        Assert.Equal(60f, player.evCamera.fieldOfView, 2);

        Send(1002, "oops");
        Assert.Contains(world.Log.Errors, e => e.Contains(Player.MalformedEventLog));
    }

    [Fact]
    public void A_story_cutscene_holds_the_player_until_it_ends_and_an_unknown_id_does_nothing()
    {
        var go = new GameObject("Story");
        var story = go.AddComponent<RecordingCutscene>();
        TimelineCtrl.Instance.storyTimeLine[12] = story;

        // Only 12 is registered, so 13 finds no cutscene and must not put the player in the Story
        // station.
        Send(8000, "13");
        Assert.False(player.ContainStation(Station.Story));

        Send(8000, "12");
        Assert.True(player.ContainStation(Station.Story));
        Assert.False(player.characterController.enabled);
        // No frame runs between this call and the checks, so ending the cutscene must itself
        // release the station and turn the controller back on.
        story.Finish();

        Assert.False(player.ContainStation(Station.Story));
        Assert.True(player.characterController.enabled);
    }

    [Theory]
    [InlineData("RunTeach", true)]
    [InlineData("AimTeach", false)]
    public void Only_the_run_teaching_unlocks_running(string teach, bool unlocked)
    {
        // Cleared first, so that a true afterwards can only come from the event.
        player.canRun = false;
        EventCenter.Dispatch(Player.GameTeachStartKey, teach);
        Assert.Equal(unlocked, player.canRun);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_panel_is_drawn_only_when_the_game_was_started_with_its_option(bool option)
    {
        var launch = new LaunchOptions();
        Assert.Null(launch.Read(option ? new[] { "--debug-panel" } : Array.Empty<string>(), new EngineOptions()));
        // The options are registered before the second player is loaded, so that its Init and
        // first frame already find them.
        world.Engine.SetService(launch);
        var other = world.LoadPlayer();
        other.Init();
        world.Engine.RunFrame();

        var gui = world.Engine.GetService<ImmediateGui>();
        // A missing gui service counts as nothing drawn, which satisfies the case without the
        // option.
        Assert.Equal(option, gui != null && gui.Drawn.Any(d => d.label == "F1/点击开门"));
        Assert.Contains(launch.Table(), o => o.Name == "--debug-panel");
    }
}
