/*
 * Plays cutscene prefabs from the real level's content against a player and monster built by hand,
 * and checks the scene just before and just after each cue. Cutscene places a prefab and returns
 * its TimelineController, Play starts it with a callback for its end, and Seconds moves the engine
 * on. The times in a test add up from Play, so changing one wait shifts every later check.
 */
using Nightward.Tests.Framework;
using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Level;
using Nightward.Game.Players;

namespace Nightward.Tests.Level;

/// <summary>
/// The shipped monster and player cutscenes play their own pieces: an execution's torn head goes into the player's
/// right hand and comes back when it ends, a revive holds the player on its revive point, and the blow that kills
/// the player cuts the screen to black.
/// </summary>
public sealed class ShippedCutsceneTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealLevel);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Counts each engine frame as 0.02 s. The 0.001 margin absorbs rounding in the running sum, so
    /// 0.1 s is five frames and not sometimes six.
    /// </summary>
    private void Seconds(float s)
    {
        for (float t = 0; t < s - 0.001f; t += 0.02f)
            world.Engine.RunFrame();
    }

    /// <summary>
    /// Takes yaw in degrees. One frame runs after the object is placed, so its components have had
    /// a frame at their final position before Play is called.
    /// </summary>
    private TimelineController Cutscene(string name, Vector3 at = default, float yaw = 0)
    {
        var go = EngineObject.Instantiate(world.Load<GameObject>("Timeline/Cutscenes/" + name + ".prefab"));
        go.transform.SetPositionAndRotation(at, Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, 0, 0));
        world.Engine.RunFrame();
        return go.GetComponent<TimelineController>();
    }

    /// <summary>
    /// Registers the hand as RightWeaponPoint, the part the execution looks up, and makes this the
    /// current player. It is the first entry in playerPartTrans, which the execution test reads by
    /// index.
    /// </summary>
    private static Player Player(Vector3 at)
    {
        var player = new GameObject("Player").AddComponent<Player>();
        player.transform.position = at;
        var hand = new GameObject("RightHand");
        hand.transform.SetParent(player.transform, false);
        hand.transform.localPosition = new Vector3(0.2f, 1.3f, 0.4f);
        player.playerPartTrans.Add(new PlayerPartTrans { playerPart = PlayerPart.RightWeaponPoint, trans = hand.transform });
        PlayerCtrl.Instance.player = player;
        return player;
    }

    [Fact]
    public void An_execution_puts_the_monsters_head_in_the_right_hand_until_it_ends()
    {
        var cutscene = Cutscene("ExecKill");
        var player = Player(new Vector3(3, 0, 0));
        var nurse = new GameObject("Nurse").AddComponent<HeadProbe>();
        player.assMonster = nurse;
        Transform head = cutscene.transform.Find("Head");
        Transform hand = player.playerPartTrans[0].trans;
        int done = 0;

        cutscene.Play(player, nurse, () => done++);
        // The cue lies between 0.8 s and 1.1 s: the head still belongs to the cutscene at the
        // first time and is in the hand at the second.
        Seconds(0.8f);
        Assert.Same(cutscene.transform, head.parent);
        Assert.All(head.Cast<Transform>(), h => Assert.False(h.gameObject.activeSelf));

        // The head is hidden on the monster and shows in the hand.
        Seconds(0.3f);
        Assert.Equal(1, nurse.heads);
        Assert.Same(hand, head.parent);
        Assert.Equal(Vector3.Zero, head.localPosition);
        // Head holds several children, and just the one named Nurse may show.
        Assert.Equal(new[] { "Nurse" }, head.Cast<Transform>().Where(h => h.gameObject.activeSelf).Select(h => h.name));

        Seconds(1f);
        // By 2.1 s the cutscene has ended, calling back once and taking the head back with its
        // children hidden, ready for another play.
        Assert.Equal(1, done);
        Assert.Same(cutscene.transform, head.parent);
        Assert.All(head.Cast<Transform>(), h => Assert.False(h.gameObject.activeSelf));
    }

    [Fact]
    public void A_revive_holds_the_player_on_its_point_facing_its_way()
    {
        var cutscene = Cutscene("Revive", new Vector3(22, 0, 0), 90);
        var player = Player(new Vector3(25, 0, 3));
        int done = 0;
        cutscene.Play(player, null, () => done++);
        Seconds(0.1f);
        Assert.Equal(new Vector3(22, 0, 0), player.transform.position);
        // Pushes the player off the point in mid-scene. Being back there a second later shows that
        // the cutscene keeps holding the player and does not just place it once at the start.
        player.transform.position = new Vector3(24, 0, 1);
        Seconds(1f);
        Assert.True(Vector3.Distance(new Vector3(22, 0, 0), player.transform.position) < 0.001f);
        // A yaw of 90 degrees turns forward from +Z to +X.
        Assert.True(Vector3.Dot(Vector3.UnitX, player.transform.forward) > 0.999f, "facing " + player.transform.forward);
        Seconds(1.5f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_killing_blow_cuts_the_screen_to_black()
    {
        // Builds the UIRoot, Canvas, PrefabUI, BlackMask chain by hand. The mask starts inactive,
        // so finding it active later shows that the cutscene switched it on.
        var root = new GameObject("UIRoot");
        var canvas = new GameObject("Canvas");
        canvas.transform.SetParent(root.transform, false);
        var prefabUI = new GameObject("PrefabUI");
        prefabUI.transform.SetParent(canvas.transform, false);
        var cover = new GameObject("BlackMask");
        cover.transform.SetParent(prefabUI.transform, false);
        var mask = cover.AddComponent<BlackMaskChange>();
        mask.maskImage = cover.AddComponent<Image>();
        cover.SetActive(false);

        var cutscene = Cutscene("KillPlayer");
        // This cutscene has to play with no player, monster or callback.
        cutscene.Play(null, null, null);
        // The fade has begun but is short of black just before the blow; on the blow it is black at once.
        var blow = cutscene.transform.Find("Blow").gameObject;
        // 52 frames, with the blow still to come; the five frames after it carry the scene past
        // the blow, to 1.14 s.
        Seconds(1.04f);
        Assert.True(cover.activeSelf);
        Assert.False(blow.activeSelf);
        Assert.InRange(mask.maskImage.color.a, 0.2f, 0.9f);
        Seconds(0.1f);
        Assert.True(blow.activeSelf);
        Assert.Equal(1f, mask.maskImage.color.a, 3);
    }
}
