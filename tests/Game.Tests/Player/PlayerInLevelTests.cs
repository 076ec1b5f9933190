/*
 * Walks the player through the loaded C2Easy scene and checks where its colliders stop it and
 * where they let it stand. The constructor loads the scene first, then the player, and hands it
 * movement attributes after Init. A movement test sets the player down with PlaceAt, drives it
 * with Walk and reads its position and squat state afterwards. The lesson test walks nothing and
 * only compares the layout tables.
 */
using Nightward.Tests.Framework;
using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Battle;
using Nightward.Framework.Data;
using Nightward.Game.Players;
using Nightward.LevelBuilder;

namespace Nightward.Tests.Players;

/// <summary>The real player in the real first level scene, with its colliders.</summary>
public sealed class PlayerInLevelTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealGame);
    private readonly Player player;

    public PlayerInLevelTests()
    {
        var op = SceneManager.LoadSceneAsync("C2Easy", LoadSceneMode.Additive);
        // Gives the load at most 20 frames; a null operation counts as done, so the assert below
        // catches both a refused load and a slow one.
        for (int i = 0; i < 20 && !(op?.isDone ?? true); i++)
            world.Engine.RunFrame();
        Assert.True(SceneManager.GetSceneByName("C2Easy").isLoaded);
        player = world.LoadPlayer();
        player.Init();
        var att = new GameAttribute();
        att.walkSpeed = new FloatField(3);
        att.squatSpeed = new FloatField(1.5f);
        att.walkAimSpeed = new FloatField(3);
        att.squatAimSpeed = new FloatField(1.5f);
        att.runSpeed = new FloatField(6);
        att.energy = new FloatField(30);
        att.footstepRange = new FloatField(4);
        player.playerAtt = att;
        player.energy = 30;
    }

    public void Dispose() => world.Dispose();

    private void PlaceAt(Vector3 at, float yaw)
    {
        // The controller is off while position and yaw are written, so the jump is not made
        // through an active controller; the five frames afterwards let the player settle.
        player.characterController.enabled = false;
        player.transform.position = at;
        player.transform.eulerAngles = new Vector3(0, yaw, 0);
        player.characterController.enabled = true;
        for (int i = 0; i < 5; i++)
            world.Engine.RunFrame();
    }

    private void Walk(int frames)
    {
        player.StartMove();
        for (int i = 0; i < frames; i++)
        {
            // The stick is given again before each frame, and its forward follows the player's
            // yaw: at 180 the walk goes towards negative Z.
            player.Movement(Vector2.UnitY);
            world.Engine.RunFrame();
        }

        player.StopMove();
    }

    [Fact]
    public void The_corridor_walls_stop_the_player()
    {
        PlaceAt(new Vector3(3, 0, 0), 180); // facing the south wall, 1.5 m away
        Walk(100);

        // The wall is at -1.5, so Z must end between -1.3 and -0.5: short of the wall, yet at
        // least half a metre from the start at 0.
        Assert.InRange(player.transform.position.Z, -1.5f + 0.2f, -0.5f);
    }

    [Fact]
    public void The_low_duct_of_corridor_A_stops_a_standing_player_and_lets_a_squatting_one_under_but_not_up()
    {
        var start = new Vector3(WingCoreLayout.DuctCentre.X, 0, -0.5f);
        PlaceAt(start, 0); // facing the duct along the north wall
        Walk(60);
        // The walk starts at -0.5, so the lower bound of 0 proves the player moved before the duct
        // stopped it.
        Assert.InRange(player.transform.position.Z, 0f, WingCoreLayout.DuctFront - 0.2f);

        player.StandOrSquat();
        Walk(80);
        for (int i = 0; i < 5; i++)
            world.Engine.RunFrame();
        Assert.True(player.transform.position.Z > WingCoreLayout.DuctFront + 0.2f, player.transform.position.ToString());
        Assert.True(player.isSquat);
        Assert.False(player.canStand);

        // Only the yaw changes here, so the player walks back out still squatting; canStand must
        // turn true again once the duct is behind it.
        player.transform.eulerAngles = new Vector3(0, 180, 0);
        Walk(60);
        for (int i = 0; i < 5; i++)
            world.Engine.RunFrame();
        Assert.True(player.transform.position.Z < WingCoreLayout.DuctFront - 0.5f, player.transform.position.ToString());
        Assert.True(player.canStand);
    }

    // The crouch lesson's words tell of passing under low things: a player walking in from the lobby meets it
    // before the duct, whichever wall it keeps to.
    [Fact]
    public void The_crouch_lesson_is_met_on_the_way_in_before_the_low_duct()
    {
        var lesson = TeachingProps.Placements.Single(p => TeachingProps.Events.TryGetValue(p.Uid, out uint e) && e == 7000);
        // Half the length off the centre gives the duct's end nearest the start, as the way in
        // runs towards larger X.
        float start = WingLayout.Starts["C2Easy"].Position.X, duct = WingCoreLayout.DuctCentre.X - WingCoreLayout.DuctLength / 2;
        Assert.InRange(lesson.Position.X, start + 0.5f, duct - 1f);
    }
}
