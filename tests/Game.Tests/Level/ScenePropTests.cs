/*
 * Places one prop or a few in a small item world and drives them by direct calls, with no level
 * loaded. Place builds and initialises a prop; the test then hits it, touches it, sends it a
 * ResponseID or ticks it, and reads back its stations, its counts or the offers that
 * world.Procedure has recorded. Time comes from a hand-stepped clock through Frame, or from whole
 * engine frames where a handle turns or an object is destroyed. Several tests write to shared
 * singletons or static hooks such as PlayerCtrl.Instance and NormalTrigger.PlayMusic, and must do
 * so before the prop reads them.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Tests.Level;

public sealed class ScenePropTests : IDisposable
{
    private readonly ItemWorld world = new(ItemWorld.Row(900));
    private readonly ManualGameTimeSource clock = new();

    /// <summary>
    /// Puts the hand-stepped clock behind TimeHelper before a prop is placed, so game time moves
    /// only when Frame steps it.
    /// </summary>
    public ScenePropTests() => TimeHelper.Source = clock;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The edit callback changes the editor data before Init runs, so Init already sees values such
    /// as a touch limit. Init has to accept the prop, or the test stops here.
    /// </summary>
    private static T Place<T>(int uid, Action<PropEditorData> edit = null) where T : PropsBase
    {
        T p = new GameObject(typeof(T).Name + uid).AddComponent<T>();
        p._editorData = new PropEditorData { UID = uid };
        edit?.Invoke(p._editorData);
        Assert.True(p.Init(EnterNodeType.Restart, ItemWorld.Get(900)));
        return p;
    }

    /// <summary>
    /// Steps the clock first, so Update sees the new time, then calls Update on just the behaviours
    /// given. Update is not public, hence the reflection; nothing else in the world is ticked.
    /// </summary>
    private void Frame(float seconds, params Behaviour[] tick)
    {
        clock.Step(seconds);
        foreach (Behaviour b in tick)
            typeof(Behaviour).GetMethod("Update", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(b, null);
    }

    [Fact]
    public void Water_runs_lastTime_after_the_first_hit_even_when_hit_again()
    {
        Sprinkler s = Place<Sprinkler>(1);
        s.OnHurt(default);
        // The second hit falls at 2 s. The water still runs at 2.9 s and has stopped at 3.1 s; had
        // that hit restarted the time, it would run on to about 5 s.
        Frame(2, s);
        s.OnHurt(default);
        Frame(0.9f, s);
        Assert.True(s.isRead);
        Frame(0.2f, s);

        Assert.False(s.isRead);
        Assert.True(s.ContainStation(PropsStation.Off));
    }

    /// <summary>
    /// The sprinkler stands at the origin and height is ignored: a boss 2.9 m out and 5 m up is
    /// about 5.8 m away in a straight line, yet is doused. The edge counts too, since exactly 3 m
    /// is a hit and 3.1 m is not.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 5f, true)]
    [InlineData(3.1f, 0f, false)]
    [InlineData(3f, -4f, true)]
    public void A_running_sprinkler_douses_fire_bosses_in_its_flat_radius(float flat, float height, bool doused)
    {
        Sprinkler s = Place<Sprinkler>(2);
        var boss = new FireBoss { position = new Vector3(flat, height, 0) };
        MonsterCtrl.Instance.otherFireBosses.Add(boss);
        s.OnHurt(default);

        Frame(0.1f, s);

        // The single 0.1 s tick gives a boss in range exactly one hit of 10, not one for each
        // moment the water has run.
        Assert.Equal(doused ? new[] { 10L } : Array.Empty<long>(), boss.hits);
    }

    [Fact]
    public void Two_touches_bring_a_valve_back_and_reset_turns_it_off_with_a_fresh_count()
    {
        Valve v = Place<Valve>(3);
        var handle = new GameObject("h");
        v.handle = handle.transform;
        v.openValue = new Vector3(0, 0, 90);
        v.closeValue = new Vector3(0, 0, -90);
        // Starts the valve from Off, so the first touch opens it and the second closes it.
        v.RunLogical(ResponseID.Off, null, false, false, null);

        v.Interactive();
        Assert.False(v.ContainStation(PropsStation.Off));
        v.Interactive();
        Assert.True(v.ContainStation(PropsStation.Off));
        for (int i = 0; i < 60; i++)
            world.World.Engine.RunFrame();
        // The turns add up rather than set an angle: +90 and then -90 end at 0, where a set angle
        // would end at -90. The angle may read as 0 or as 360, which are the same pose.
        Assert.True(Vector3.Distance(Vector3.Zero, handle.transform.localEulerAngles) < 0.01f || Vector3.Distance(new Vector3(0, 0, 360), handle.transform.localEulerAngles) < 0.01f);

        v.RunLogical(ResponseID.On, null, false, true, null);
        v.RunLogical(ResponseID.Reset, null, false, true, null);
        Assert.Equal((true, 0), (v.ContainStation(PropsStation.Off), v.interactiveCount));
    }

    [Fact]
    public void Turning_steam_off_hides_it_and_a_reset_brings_it_back()
    {
        Steam steam = Place<Steam>(4);
        steam.steam = new GameObject("s");
        steam.colider = new GameObject("c");

        steam.RunLogical(ResponseID.Off, steam, true, true, null);
        Assert.Equal((false, true), (steam.steam.activeSelf, steam.ContainStation(PropsStation.Off)));
        steam.RunLogical(ResponseID.Reset, null, false, true, null);

        // Reset returns steam to On, while the valve above goes back to Off: each prop has its own
        // resting state.
        Assert.Equal((true, false, ResponseID.On), (steam.steam.activeSelf, steam.ContainStation(PropsStation.Off), steam.lastLogical));
    }

    /// <summary>
    /// A limit of 1 lets one of three entries run and then hides the trigger; -1 sets no limit, so
    /// all three run and it stays active.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1)]
    [InlineData(-1, 3, 3)]
    public void A_trigger_runs_for_the_player_up_to_its_limit_then_hides(int limit, int entries, int runs)
    {
        NormalTrigger t = Place<NormalTrigger>(103, d => d.maxInteractiveCount = limit);
        var player = new GameObject("player") { layer = NormalTrigger.PlayerLayer, tag = "Player" };
        Collider body = player.AddComponent<BoxCollider>();
        // Each of these two has half of what marks the player: the hands have the layer but no
        // tag, the crate has the tag but the wrong layer. Neither may use up a run.
        var hands = new GameObject("hands") { layer = NormalTrigger.PlayerLayer };
        var other = new GameObject("crate") { layer = 0, tag = "Player" };
        t.audio = "bgm";
        var music = new List<string>();
        NormalTrigger.PlayMusic = music.Add;

        t.TriggerInteractive(other.AddComponent<BoxCollider>());
        t.TriggerInteractive(hands.AddComponent<BoxCollider>());
        for (int i = 0; i < entries; i++)
            t.TriggerInteractive(body);

        Assert.Equal(runs, world.Procedure.offers.Count(o => o.StartsWith("Interactive[103")));
        Assert.Equal(limit == 1, !t.gameObject.activeSelf);
        // Music is not tied to the runs: three entries give four calls in both cases, so the limit
        // does not stop it, and one call comes from a collider that is not fully the player's.
        Assert.Equal(1 + entries, music.Count);
    }

    [Fact]
    public void A_button_touched_while_off_turns_on_and_the_graph_hears_it()
    {
        PropsButton b = Place<PropsButton>(120);
        b.RunLogical(ResponseID.Off, null, false, true, null);

        b.Interactive();

        Assert.False(b.ContainStation(PropsStation.Off));
        Assert.Contains("changeStation[120,Off]", world.Procedure.offers);
    }

    [Fact]
    public void A_hiding_cabinet_opens_only_when_the_player_may_hide()
    {
        HidingCabinet c = Place<HidingCabinet>(7);
        c.obstacle = new GameObject("ob").AddComponent<NavMeshObstacle>();
        // Starts inactive, so the later checks show that Interactive switches the obstacle on and
        // Exit switches it off.
        c.obstacle.gameObject.SetActive(false);
        var player = new GameObject("Player").AddComponent<Player>();
        PlayerCtrl.Instance.player = player;
        PlayerCtrl.Instance.refeshAtt = false;

        Assert.False(c.canInteractive);
        player.playerAtt = new GameAttribute { canHide = new BoolField(true) };
        Assert.True(c.canInteractive);
        c.Interactive();
        Assert.Same(c, player.playerHideProps);
        Assert.True(player.ContainStation(Station.Hiding));
        Assert.True(c.obstacle.gameObject.activeSelf);
        c.Exit();
        Assert.False(c.obstacle.gameObject.activeSelf);
    }

    // Seen in the nurse station: from inside cabinet 121 the notebook beside it offered "Look closer", and its E
    // competed with the one that leaves. While hidden only the HUD's leave button is offered.
    [Fact]
    public void From_inside_a_hiding_cabinet_a_prop_in_view_offers_no_button_until_the_player_is_out()
    {
        // Hands the node over within the call itself, so look.uiNode can be checked as soon as
        // Tick returns.
        PropsCtrl.Instance.CreateButton = (_, done) =>
        {
            var node = new GameObject("UIInteractionNode").AddComponent<UIInteractionNode>();
            node.circleIcon = new GameObject("circle");
            done(node);
        };
        HidingCabinet c = Place<HidingCabinet>(7);
        var player = new GameObject("Player") { tag = "Player" }.AddComponent<Player>();
        player.eye = new GameObject("eye").transform;
        player.eye.SetParent(player.transform, false);
        player.eye.localPosition = new Vector3(0, 1.6f, 0);
        PlayerCtrl.Instance.player = player;
        PlayerCtrl.Instance.refeshAtt = false;
        player.playerAtt = new GameAttribute { canHide = new BoolField(true) };
        OnlyInteractive notebook = Place<OnlyInteractive>(8);
        notebook.transform.position = new Vector3(0, 1.4f, 1.5f);
        LookPoint look = new GameObject("LookPoint").AddComponent<LookPoint>();
        look.transform.SetParent(notebook.transform, false);
        // Set by hand, as the test has no camera to mark the point as in view.
        look.inCamera = true;

        look.Tick(LookPoint.CurrentViewer());
        // Shows that the notebook does offer its button from this spot; without this, the null
        // check after hiding would prove nothing.
        Assert.NotNull(look.uiNode);
        c.Interactive();
        look.Tick(LookPoint.CurrentViewer());
        Assert.Null(look.uiNode);
        Assert.Empty(PropsCtrl.Instance.interList);
        player.ExitHideProps();
        look.Tick(LookPoint.CurrentViewer());
        Assert.NotNull(look.uiNode);
    }

    [Theory]
    [InlineData(MissionDifficulte.Easy, false, true)]
    [InlineData(MissionDifficulte.Normal, false, false)]
    [InlineData(MissionDifficulte.Normal, true, true)]
    public void An_egg_exists_in_its_difficulties_until_found_and_never_returns(MissionDifficulte flags, bool found, bool gone)
    {
        if (found)
            Preferences.SetInt("Eggs_5", 1);
        var go = new GameObject("egg");
        // Kept inactive until id and difficulte are set, so the egg's start-up code does not run
        // on default values.
        go.SetActive(false);
        Eggs egg = go.AddComponent<Eggs>();
        egg.id = 5;
        egg.difficulte = flags;
        go.SetActive(true);
        world.World.Engine.RunFrame();

        // A destroyed object tests as false though the reference is still held; the frame run
        // before this lets the removal happen.
        Assert.Equal(gone, !go);
        if (!gone)
        {
            // Hitting the egg stores the same key that the found case sets beforehand, which is
            // what keeps it from coming back.
            egg.OnHurt(default);
            Assert.True(Preferences.HasKey("Eggs_5"));
        }
    }

    /// <summary>
    /// Stands in for a burning boss and keeps each value it is hit with, so a test can check both
    /// the number of hits and their strength.
    /// </summary>
    private sealed class FireBoss : IFireBoss
    {
        public Vector3 position { get; init; }
        public readonly List<long> hits = new();

        public void RemoveFireState(long hardValue) => hits.Add(hardValue);
    }
}
