/*
 * Drives the real player template with stick and drag input and checks speed, footsteps, energy,
 * looking, squatting and running. The constructor builds a floor, loads and initialises the
 * player, replaces its attributes with round numbers and lets it settle. Tests then feed input
 * through Frames, which calls the input action before each engine frame, so distances and times
 * follow from frames × 0.02 s. Footsteps arrive through MonsterHear.onSound and gather in the
 * heard list.
 */
using Nightward.Tests.Framework;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Tests.Players;

/// <summary>The real player template standing on a floor, stepped on a 0.02 s clock.</summary>
public sealed class PlayerMovementTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealGame);
    private readonly Player player;
    private readonly List<(SceneSoundType type, Vector3 at, float radius)> heard = new();

    public PlayerMovementTests()
    {
        // Pinned so that turns can be worked out: with rotateSpeed 0.3 the look test gets a factor
        // of 0.3 × (0.5 + 0.5) = 0.3 degrees per unit of drag.
        Setting.controllerSetting.sensitivity.value = 0.5f;
        Setting.controllerSetting.aimSensitivity.value = 0.5f;
        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.size = new Vector3(20, 1, 20);
        // The box is 1 high and centred at -0.5, which puts its top, where the player stands, at y
        // = 0.
        floor.transform.position = new Vector3(0, -0.5f, 0);
        player = world.LoadPlayer();
        player.Init();
        // Set after Init, so that the speeds and costs the tests calculate with are the ones in
        // force.
        player.playerAtt = Att(walk: 3, squat: 1.5f, run: 6, energy: 30, cost: 10, footstep: 4);
        player.energy = 30;
        // Init sets canRun from the stored teaching flag, so this has to come after it.
        player.canRun = true;
        MonsterHear.onSound += (t, at, r) => heard.Add((t, at, r));
        Frames(5); // settle on the floor
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Aiming speeds are given the same values as the normal ones, so aiming makes no difference to
    /// the expected distances.
    /// </summary>
    private static GameAttribute Att(float walk = 3, float squat = 1.5f, float run = 6, float energy = 30, float cost = 10, float footstep = 4, bool notWeek = false)
    {
        var a = new GameAttribute();
        a.walkSpeed = new FloatField(walk);
        a.squatSpeed = new FloatField(squat);
        a.walkAimSpeed = new FloatField(walk);
        a.squatAimSpeed = new FloatField(squat);
        a.runSpeed = new FloatField(run);
        a.energy = new FloatField(energy);
        a.energyCost = new FloatField(cost);
        a.footstepRange = new FloatField(footstep);
        a.notWeek = new BoolField(notWeek);
        return a;
    }

    /// <summary>
    /// The action runs before the frame, so each frame works on the input just given; n frames are
    /// n × 0.02 s.
    /// </summary>
    private void Frames(int n, Action each = null)
    {
        for (int i = 0; i < n; i++)
        {
            each?.Invoke();
            world.Engine.RunFrame();
        }
    }

    /// <summary>
    /// Movement is repeated for each frame, between the StartMove and StopMove that mark touching
    /// and releasing the stick.
    /// </summary>
    private void Walk(int frames, Vector2 stick)
    {
        player.StartMove();
        Frames(frames, () => player.Movement(stick));
        player.StopMove();
    }

    [Fact]
    public void A_small_stick_input_moves_at_the_full_stance_speed()
    {
        Vector3 start = player.transform.position;
        player.StartMove();
        // These 20 frames let the move build up before the exact measurement, which covers the
        // next 50 frames: 50 × 0.02 s × 3 m/s = 3 m.
        Frames(20, () => player.Movement(new Vector2(0.3f, 0)));
        float firstHalf = (player.transform.position - start).Length();
        Vector3 mid = player.transform.position;
        Frames(50, () => player.Movement(new Vector2(0.3f, 0)));

        // One second at 3 m/s sideways, whatever the stick's size.
        Assert.Equal(3f, (player.transform.position - mid).X, 1);
        // At full speed 0.4 s would give 1.2 m; asking for more than 0.5 m leaves room for the
        // build-up but rules out a slow start.
        Assert.True(firstHalf > 0.5f);
    }

    /// <summary>
    /// The gap between steps goes with 3 / speed: squatting at 1.5 doubles it and running at 6
    /// halves it, hence 4, 2 and 8 steps. The radius comes from a footstep range of 4: as it is for
    /// walking, an eighth of it squatting, twice it running.
    /// </summary>
    [Theory]
    // squat, run, footsteps over 4 s after the first, radius
    [InlineData(false, false, 4, 4f)]
    [InlineData(true, false, 2, 0.5f)]
    [InlineData(false, true, 8, 8f)]
    public void Footsteps_come_faster_for_faster_stances_and_reach_by_stance(bool squat, bool run, int steps, float radius)
    {
        // At a cost of 1 per second, 4.2 s of running takes only about 4 of 1000, so the player
        // cannot turn weak and slow down mid-count.
        player.playerAtt = Att(energy: 1000, cost: 1);
        player.energy = 1000;
        if (squat)
            player.StandOrSquat();
        if (run)
            player.IsRun = true;
        // Drops anything heard while settling or changing stance, so that only this walk is
        // counted.
        heard.Clear();

        // The first step sounds on touching the stick; then one per walkAudioTime × walkSpeed / speed.
        Walk(210, Vector2.UnitY);

        Assert.Equal(steps + 1, heard.Count);
        Assert.All(heard, h => Assert.Equal((SceneSoundType.PlayerWalk, radius), (h.type, h.radius)));
    }

    [Fact]
    public void Running_spends_energy_until_weak_and_resting_brings_it_back()
    {
        player.IsRun = true;
        Assert.True(player.ContainStation(Station.Running));

        // 30 energy at 10 per second lasts 3 s, or 150 frames. Checking after 149 and again after
        // 151 leaves a frame for float rounding.
        Frames(149, () => player.Movement(Vector2.UnitY));
        Assert.False(player.IsWeek);
        Frames(2, () => player.Movement(Vector2.UnitY));
        Assert.True(player.IsWeek);
        Assert.Equal(0f, player.energy);
        // Turning weak takes the Running flag away although the test has not yet set IsRun back to
        // false.
        Assert.False(player.ContainStation(Station.Running));
        // Regeneration waits while the run is still held.
        Frames(10);
        Assert.Equal(0f, player.energy);

        player.IsRun = false;
        Assert.Equal(1.5f, player.MoveSpeed, 3);
        // Refilling 30 takes about 500 frames, or 10 s, which is 3 per second. The weak state
        // lasts until energy is full, not merely above zero, so it still holds after 499.
        Frames(499);
        Assert.True(player.IsWeek);
        Frames(2);
        Assert.False(player.IsWeek);
        Assert.Equal(30f, player.energy);
        Assert.Equal(3f, player.MoveSpeed, 3);
    }

    [Fact]
    public void Energy_landing_exactly_on_zero_or_on_the_maximum_changes_the_weak_state()
    {
        // 50 per second over a 0.02 s frame is exactly 1.
        player.playerAtt = Att(energy: 30, cost: 50);
        // One frame takes exactly 1 and leaves 0, so the check for weakness has to include zero
        // itself.
        player.energy = 1f;
        player.IsRun = true;
        Frames(1, () => player.Movement(Vector2.UnitY));
        Assert.True(player.IsWeek);

        player.IsRun = false;
        player.energyRecover = 50f;
        // 29 + 50 × 0.02 = 30 lands exactly on the maximum, which must already count as full.
        // IsRun is released first because energy does not return while the run is held.
        player.energy = 29f;
        Frames(1);
        Assert.Equal(30f, player.energy);
        Assert.False(player.IsWeek);

        // Spending energy directly must lead to weakness as well, without any running: 30 - 30 =
        // 0.
        player.ExpendEnergy(30f);
        Assert.True(player.IsWeek);
    }

    [Fact]
    public void The_weak_state_halves_walking_unless_the_attributes_say_otherwise()
    {
        player.AddStation(Station.Weak);
        Assert.Equal(1.5f, player.MoveSpeed, 3);
        // The attribute only gives the walking speed back: the Weak flag is still held, so running
        // stays barred.
        player.playerAtt = Att(notWeek: true);
        Assert.Equal(3f, player.MoveSpeed, 3);
        Assert.True(player.NotRun);
    }

    /// <summary>
    /// Dragging down raises the pitch: 350 + 60 × 0.3 = 368, which is 8. A drag of 1000 gives -300
    /// and is held at -60; 50 + 30 = 80 is held at 60.
    /// </summary>
    [Theory]
    // pitch before, drag y, pitch after (k = 0.3 × (0.5 + 0.5))
    [InlineData(350f, -60f, 8f)]
    [InlineData(0f, 1000f, -60f)]
    [InlineData(50f, -100f, 60f)]
    [InlineData(0f, -150f, 45f)]
    [InlineData(10f, 0f, 10f)]
    public void Looking_pitches_the_camera_root_within_sixty_degrees(float before, float dragY, float after)
    {
        player.rotateSpeed = 0.3f;
        player.cameraRoot.localEulerAngles = new Vector3(before, 0, 0);

        player.Rotate(new Vector2(100f, dragY));

        float pitch = player.cameraRoot.localEulerAngles.X;
        // DeltaAngle compares round the circle, so 300 and -60 count as the same pitch.
        Assert.Equal(0f, Mathf.DeltaAngle(pitch, after), 2);
        // The sideways drag is 100 in all rows, so the body turns 100 × 0.3 = 30 degrees whatever
        // the pitch does.
        Assert.Equal(0f, Mathf.DeltaAngle(player.transform.localEulerAngles.Y, 30f), 2);
    }

    [Fact]
    public void Released_sticks_decay_to_rest_and_the_move_stops_at_once()
    {
        player.StartMove();
        Frames(20, () => player.Movement(Vector2.UnitY));
        player.StartRotate();
        Frames(20, () => player.Rotate(new Vector2(200f, 0f)));
        Vector3 at = player.transform.position;

        player.StopMove();
        player.StopRotate();
        Frames(30);

        // The body must stand still from the release on, even though the smoothed input takes
        // further frames to fade.
        Assert.True((player.transform.position - at).Length() < 1e-3f);
        Assert.False(player.moveBtnUp);
        // The fade need not reach zero: a rest of up to 0.1 for moving, or about 3.2 for turning,
        // counts as stopped.
        Assert.True(player.currentMoveInput.LengthSquared() <= 0.01f);
        Assert.False(player.rotateUp);
        Assert.False(player.isRotate);
        Assert.True(player.currentRotateInput.LengthSquared() <= 10f);
    }

    /// <summary>
    /// The position is the centre of the box: at y 1.4 with height 0.2 it spans 1.3 to 1.5.
    /// </summary>
    private BoxCollider Beam(Vector3 at, Vector3 size, bool trigger = false)
    {
        var beam = new GameObject("Beam").AddComponent<BoxCollider>();
        beam.size = size;
        beam.isTrigger = trigger;
        beam.transform.position = at;
        return beam;
    }

    /// <summary>
    /// Columns are label, centre, size, trigger and whether standing is possible. One blocked ray
    /// is enough to refuse, a beam starting at 2.0 is out of reach, and triggers do not count.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, bool> Ceilings => new()
    {
        { "open room", new Vector3(0, 5, 0), new Vector3(0.1f, 0.1f, 0.1f), false, true },
        { "low beam over all", new Vector3(0, 1.4f, 0), new Vector3(4, 0.2f, 4), false, false },
        { "beam meets one ray", new Vector3(0, 1.4f, 0.5f), new Vector3(4, 0.2f, 0.5f), false, false },
        { "beam above the rays", new Vector3(0, 2.1f, 0), new Vector3(4, 0.2f, 4), false, true },
        // Pressed against a shut door: its leaf stands a centimetre off the floor, over the forward ray's start.
        { "door leaf beside, over its floor gap", new Vector3(0, 1.01f, 0.3f), new Vector3(1, 2f, 0.05f), false, true },
        { "trigger volume overhead", new Vector3(0, 1.4f, 0), new Vector3(4, 0.2f, 4), true, true },
    };

    [Theory]
    [MemberData(nameof(Ceilings))]
    public void Head_room_rays_decide_whether_a_squatting_player_can_stand(string _, Vector3 at, Vector3 size, bool trigger, bool canStand)
    {
        Beam(at, size, trigger);
        player.StandOrSquat();
        // Gives the head-room rays time to run and the camera time to sink to squatHeight.
        Frames(20);

        Assert.True(player.isSquat);
        Assert.Equal(canStand, player.canStand);
        // Centre 0.5 with height 1 keeps the bottom of the capsule at the feet while the top comes
        // down.
        Assert.Equal(0.5f, player.characterController.center.Y);
        Assert.Equal(1f, player.characterController.height);
        Assert.Equal(player.squatHeight, player.cameraRoot.localPosition.Y, 3);
    }

    [Fact]
    public void A_player_squatting_under_a_low_beam_can_walk_beneath_it_but_not_stand_up_there()
    {
        // The beam covers z 2 to 4 and starts at y 1.3, so the squatting capsule of height 1 fits
        // beneath. The 3 m walk ends near its middle, and 2.2 is already past the near edge.
        Beam(new Vector3(0, 1.45f, 3f), new Vector3(4, 0.3f, 2));
        player.StandOrSquat();
        Walk(100, Vector2.UnitY); // 1.5 m/s for 2 s: under the beam
        Frames(2);

        Assert.True(player.transform.position.Z > 2.2f, player.transform.position.ToString());
        Assert.False(player.canStand);
        Assert.True(player.NotRun);
    }

    [Fact]
    public void Starting_a_run_while_squatting_stands_up_and_the_view_widens_then_narrows()
    {
        player.StandOrSquat();
        Frames(20);

        // Starting the run must undo the whole squat: the flag, the capsule and the camera height.
        // The frames after it let the camera height and field of view ease to their targets.
        player.IsRun = true;
        Frames(20);
        Assert.False(player.isSquat);
        Assert.False(player.ContainStation(Station.Crouch));
        Assert.Equal(0.9f, player.characterController.center.Y);
        Assert.Equal(player.standHeight, player.cameraRoot.localPosition.Y, 3);
        Assert.Equal(Player.RunFov, player.evCamera.fieldOfView, 2);

        player.IsRun = false;
        Frames(20);
        Assert.Equal(Player.NormalFov, player.evCamera.fieldOfView, 2);
    }

    [Fact]
    public void Nothing_moves_or_turns_a_dead_player()
    {
        // Set after Init and settling, so the player rests on the floor and any later shift or
        // turn must come from the input below.
        player.AddStation(Station.Death);
        Vector3 at = player.transform.position;
        player.StandOrSquat();
        Frames(20, () =>
        {
            player.Movement(Vector2.UnitY);
            player.Rotate(new Vector2(500, 0));
        });

        Assert.False(player.isSquat);
        Assert.True((player.transform.position - at).Length() < 1e-3f);
        Assert.Equal(0f, Mathf.DeltaAngle(player.transform.localEulerAngles.Y, 0f), 3);
    }
}
