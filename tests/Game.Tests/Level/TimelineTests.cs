/*
 * Checks how cutscene controllers are registered, looked up and played, inside a hosted game whose
 * frames the tests advance by hand. The registry tests place controllers in the scene or fill in a
 * configuration, then query the current TimelineCtrl; the playback tests build a director from
 * JSON, call Play and watch signals, bindings and the completion callback while frames run.
 * LevelCutsceneTests asks the same lookups about cutscenes that come with loaded scenes. The
 * registry, the event centre and the UI controller are reached through static members, so each
 * test class disposes its host after every test.
 */
using Nightward.Tests.Framework;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Tests.Players;

namespace Nightward.Tests.Level;

/// <summary>The battle's cutscene registry and the cutscene player: lookups, bindings, signals and the end.</summary>
public sealed class TimelineTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealGame);
    /// <summary>
    /// Read again on each use instead of being kept in a field, so a test talks to whichever
    /// instance is current.
    /// </summary>
    private TimelineCtrl ctrl => TimelineCtrl.Instance;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Keeps the object inactive until its position and set-up are in place, so code that runs on
    /// activation already sees the final id, kind and place. Without this a story controller could
    /// register before its id is set.
    /// </summary>
    private static TimelineController Placed<T>(Vector3 at, Action<T> setup = null) where T : TimelineController
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        go.transform.position = at;
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// Leaves resurgence at its default, which the lookups treat as a revive cutscene; the death
    /// case further down sets it to false.
    /// </summary>
    private static TimelineController Revive(float x) => Placed<TimelineControllerPD>(new Vector3(x, 0, 0));

    [Fact]
    public void The_nearest_revive_cutscene_is_strictly_within_1000_and_ties_keep_the_first()
    {
        // Both stand 10 away from the origin, on opposite sides, so only the order of registration
        // can decide between them.
        var first = Revive(10);
        var second = Revive(-10);
        Assert.Same(first, ctrl.GetResurgenceAnimtion(Vector3.Zero));

        var near = Revive(3);
        Assert.Same(near, ctrl.GetResurgenceAnimtion(Vector3.Zero));
        // Three revive cutscenes are registered by now, and none of them may answer a request for
        // a death cutscene.
        Assert.Null(ctrl.GetDeathAnimtion(Vector3.Zero));

        // The controllers at 10, -10 and 3 would win every later lookup, so they are dropped
        // before the range limit is tested.
        ctrl.resurgenceTimeline.Clear();
        // Exactly 1000 away is already out of range, while 999.9 is accepted, even though the one
        // at 1000 was registered earlier.
        var edge = Revive(1000);
        Assert.Null(ctrl.GetResurgenceAnimtion(Vector3.Zero));
        var inside = Revive(999.9f);
        Assert.Same(inside, ctrl.GetResurgenceAnimtion(Vector3.Zero));

        var death = Placed<TimelineControllerPD>(Vector3.One, d => d.resurgence = false);
        Assert.Same(death, ctrl.GetDeathAnimtion(Vector3.Zero));
        // The lookup right after this runs without a frame in between, so destroying the object
        // has to take it out of the registry at once.
        EngineObject.DestroyImmediate(death.gameObject);
        Assert.Null(ctrl.GetDeathAnimtion(Vector3.Zero));
        _ = (second, edge);
    }

    [Fact]
    public void A_duplicate_story_id_keeps_the_first_and_logs()
    {
        var a = Placed<TimelineControllerStory>(Vector3.Zero, s => s.id = 5);
        var b = Placed<TimelineControllerStory>(Vector3.Zero, s => s.id = 5);

        Assert.Same(a, ctrl.GetStoryAnimation(5));
        Assert.Contains(world.Log.Errors, e => e.Contains(TimelineControllerStory.DuplicateIdLog));
        // Placed switched the object on, so the controller has turned itself off again and waits
        // to be played.
        Assert.False(a.gameObject.activeSelf);
        // Destroying the rejected duplicate must not remove the entry that the first controller
        // holds under the same id.
        EngineObject.DestroyImmediate(b.gameObject);
        Assert.Same(a, ctrl.GetStoryAnimation(5));
        Assert.Null(ctrl.GetStoryAnimation(6));
    }

    /// <summary>
    /// An inactive object with a bare controller, used as an entry in the monster configuration.
    /// </summary>
    private static GameObject Template(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<TimelineController>();
        return go;
    }

    [Fact]
    public void Monster_cutscenes_come_from_the_configuration_made_once_and_missing_ones_log()
    {
        var kill = Template("WasteAssKill");
        var exec = Template("WasteExec");
        // Waste gets one assassination and one execution template. Nurse gets a hurt entry whose
        // list is empty, which is a different case from having no entry.
        ctrl.monsterTimelineConfig = new MonsterTimelineConfig
        {
            assConfigs = { new AssTimelineConfig { monsterType = AIType.Waste, timelineControllers = { kill } } },
            executConfigs = { new ExecutTimelineConfig { monsterType = AIType.Waste, timelineController = { exec } } },
            qbConfigs = { new ExecutTimelineConfig { monsterType = AIType.Nurse, timelineController = { } } },
        };
        var waste = new ScriptedMonster();
        var nurse = new ScriptedMonster { kind = AIType.Nurse };

        TimelineController first = ctrl.GetExecutAnimtion(waste, true);
        Assert.NotNull(first);
        // A second request returns the same controller, and timelineDic holds it under a single
        // key, so asking again creates nothing new.
        Assert.Same(first, ctrl.GetExecutAnimtion(waste, true));
        Assert.Single(ctrl.timelineDic.Values, v => v == first);
        Assert.False(first.gameObject.activeSelf);
        Assert.NotNull(ctrl.GetAssAnimtion(waste, true));

        // The list has one template, which the call with true found; the call with false finds
        // nothing, returns null and logs.
        Assert.Null(ctrl.GetAssAnimtion(waste, false));
        Assert.Contains(TimelineCtrl.AssMissingLog, world.Log.Errors);
        // The empty Nurse list gives null, and the logged text ends with the name of the animation
        // type that was asked for.
        Assert.Null(ctrl.GetOnHurtAnimation(nurse, AnimationType.QinBao));
        Assert.Contains(TimelineCtrl.HurtMissingLog + "QinBao", world.Log.Errors);
        Assert.Null(ctrl.GetOnHurtAnimation(waste, AnimationType.Death));

        // A missing configuration has to behave like a missing entry: null and a log line, not an
        // exception.
        ctrl.monsterTimelineConfig = null;
        Assert.Null(ctrl.GetExecutAnimtion(nurse, true));
        Assert.Contains(TimelineCtrl.ExecutMissingLog, world.Log.Errors);
    }

    [Fact]
    public void The_configuration_asset_loads_when_the_battle_prepares_and_is_forgotten_with_the_battle()
    {
        // The real content holds it; a missing one leaves the configuration empty and every monster cutscene none.
        ctrl.BattlePrepare();
        // The asset may arrive some frames after BattlePrepare. The loop stops as soon as it is
        // there, and after five frames the assert below reports the failure.
        for (int i = 0; i < 5 && ctrl.monsterTimelineConfig == null; i++)
            world.Engine.RunFrame();
        MonsterTimelineConfig config = ctrl.monsterTimelineConfig;
        Assert.NotNull(config);

        // Every monster kind has its two assassination and execution cutscenes and its hurt cutscenes, each a
        // controller driving a timeline that ends itself.
        foreach (AIType kind in Enum.GetValues<AIType>())
        {
            // Single throws when a kind has no entry or more than one, so these lines check for
            // exactly one entry per kind as well as the count of two.
            Assert.Equal(2, config.assConfigs.Single(c => c.monsterType == kind).timelineControllers.Count);
            Assert.Equal(2, config.executConfigs.Single(c => c.monsterType == kind).timelineController.Count);
            var templates = config.assConfigs.Single(c => c.monsterType == kind).timelineControllers
                .Concat(new[] { config.executConfigs, config.qbConfigs, config.throwCupConfigs, config.playerDeathConfigs }
                    .SelectMany(list => list.Single(c => c.monsterType == kind).timelineController));
            foreach (GameObject template in templates)
            {
                var c = template.GetComponent<TimelineController>();
                Assert.NotNull(c);
                // A missing director, asset or end signal each makes the chain null, so one assert
                // covers all three.
                Assert.NotNull(c.playable?.playableAsset?.endSignal);
            }
        }

        // Instance is read again after the disposal, so the lookup shows that the loaded
        // configuration did not carry over.
        TimelineCtrl.Instance.Dispose();
        Assert.Null(TimelineCtrl.Instance.GetAssAnimtion(new ScriptedMonster(), true));
    }

    /// <summary>A receiver of the numbered events the signals raise.</summary>
    private sealed class Events
    {
        /// <summary>
        /// Entries read "id:text" in order of arrival, with a missing text written as "null".
        /// </summary>
        public readonly List<string> got = new();

        /// <summary>
        /// Registers on construction, so an instance must exist before the cutscene plays or its
        /// events go unrecorded.
        /// </summary>
        public Events() => EventCenter.Register<uint, string, IEventCallback>(Player.EventSenderKey, (id, text, _) => got.Add(id + ":" + (text ?? "null")));
    }

    /// <summary>
    /// Assembles the director, signal receiver and controller while the object is inactive, so
    /// playable is set before activation. The frame run afterwards lets the controller settle; the
    /// caller gets it back idle and starts it with Play.
    /// </summary>
    private (TimelineController cutscene, PlayableDirector director) Cutscene(string json)
    {
        var go = new GameObject("Cutscene");
        go.SetActive(false);
        var director = go.AddComponent<PlayableDirector>();
        director.playableAsset = TimelineAsset.FromJson(json, "Timeline/Test.asset");
        go.AddComponent<TimelineSignal>();
        var c = go.AddComponent<TimelineController>();
        c.playable = director;
        go.SetActive(true);
        world.Engine.RunFrame();
        return (c, director);
    }

    [Fact]
    public void Signals_fire_in_time_order_once_the_end_signal_completes_once()
    {
        var events = new Events();
        // The marker at 0.31 is listed before the one at 0.3, so firing in list order would fail.
        // The strings cover a number with text, a number alone, and a first piece that is not a
        // number.
        var (cutscene, _) = Cutscene("""
            { "duration": 1, "endSignal": { "method": "OnComplete" },
              "tracks": [ { "kind": "Signal", "name": "Signals", "markers": [
                { "time": 0.31, "method": "OnEvent", "string": "2002_step" },
                { "time": 0.3, "method": "OnEvent", "string": "3001" },
                { "time": 0.9, "method": "OnEvent", "string": "x_y_z" } ] } ] }
            """);
        Assert.False(cutscene.gameObject.activeSelf);
        int ends = 0;

        cutscene.Play(null, null, () => ends++);
        // These frames carry the play past 0.31 but not to 0.9, so the third event must still be
        // missing.
        for (int f = 0; f < 20; f++) world.Engine.RunFrame();
        Assert.Equal(new[] { "3001:null", "2002:step" }, events.got);

        for (int f = 0; f < 60; f++) world.Engine.RunFrame();
        // "x_y_z" arrives as "0:y": the unreadable id becomes 0, the second piece is the text and
        // the third is dropped.
        Assert.Equal(new[] { "3001:null", "2002:step", "0:y" }, events.got);
        // The end signal and the end of the timeline could both complete the cutscene, yet the
        // callback may run only once.
        Assert.Equal(1, ends);
        Assert.False(cutscene.gameObject.activeSelf);
        Assert.True(Nightward.Framework.UI.UIController.Instance.canPhysiceback);
    }

    [Fact]
    public void A_timeline_without_its_end_signal_still_completes_once_at_its_end()
    {
        // There is no endSignal here, so completion has to come from the director reaching its end
        // at 0.5.
        var (cutscene, director) = Cutscene("""{ "duration": 0.5, "tracks": [ { "kind": "Signal", "name": "S", "markers": [] } ] }""");
        int ends = 0;

        cutscene.Play(null, null, () => ends++);
        Assert.True(cutscene.isPlaying);
        // The flag is off while a cutscene plays; the signal test above checks that it is on again
        // after the end.
        Assert.False(Nightward.Framework.UI.UIController.Instance.canPhysiceback);
        for (int f = 0; f < 60; f++) world.Engine.RunFrame();

        Assert.Equal(1, ends);
        Assert.False(cutscene.isPlaying);
        Assert.NotEqual(PlayState.Playing, director.state);
    }

    [Fact]
    public void Playing_binds_the_monster_track_and_its_clip_hides_the_monster_head_once()
    {
        var (cutscene, director) = Cutscene("""
            { "duration": 0.4, "tracks": [ { "kind": "MonsterTrack", "name": "MonsterTrack", "clips": [ { "start": 0, "duration": 0.4 } ] },
                                            { "kind": "FllowTrack", "name": "PlayerTrans", "clips": [ { "start": 0, "duration": 0.4, "target": "point" } ] } ] }
            """);
        var monster = new MonsterProbe();
        cutscene.Play(null, monster.Self, null);
        for (int f = 0; f < 10; f++) world.Engine.RunFrame();

        // Cutscene set no binding, so Play itself must have bound the monster it was given.
        Assert.Same(monster.Self, director.GetGenericBinding(TimelineController.MonsterTrackStream));
        // The clip spans many possible updates, but the head is hidden once per play, not once per
        // frame.
        Assert.Equal(1, monster.Self.heads);
    }

    /// <summary>
    /// The follow clip's behaviour is taken again by the asset's next play once the last one stopped: each play
    /// follows the target its own director resolves, also two directors playing the same timeline at once.
    /// </summary>
    [Fact]
    public void A_follow_clip_played_again_or_twice_at_once_follows_each_plays_own_target()
    {
        // All the directors below share this one asset, so any target stored on the asset instead
        // of the play would show up as a wrong position.
        var asset = TimelineAsset.FromJson("""
            { "duration": 0.4, "tracks": [ { "kind": "FllowTrack", "name": "PlayerTrans", "clips": [ { "start": 0, "duration": 0.4, "target": "point" } ] } ] }
            """, "Timeline/Follow.asset");
        (PlayableDirector d, Transform follower) Director(Vector3 at)
        {
            var go = new GameObject("Cut");
            var d = go.AddComponent<PlayableDirector>();
            d.playableAsset = asset;
            d.extrapolationMode = DirectorWrapMode.None;
            var point = new GameObject("Point");
            point.transform.position = at;
            // The clip names its target only as "point"; each director resolves that name to its
            // own object.
            d.SetReferenceValue("point", point);
            var follower = new GameObject("Follower");
            d.SetGenericBinding("PlayerTrans", follower);
            return (d, follower.transform);
        }

        var (first, firstFollower) = Director(new Vector3(1, 0, 0));
        first.Play();
        // The first follower needs this frame to reach x = 1 before its director stops.
        world.Engine.RunFrame();
        first.Stop();
        var (again, againFollower) = Director(new Vector3(2, 0, 0));
        again.Play();
        // Started before another frame runs, so it and the previous director are playing the
        // shared asset together.
        var (atOnce, atOnceFollower) = Director(new Vector3(3, 0, 0));
        atOnce.Play();
        world.Engine.RunFrame();
        world.Engine.RunFrame();

        // The 1 also shows that the stopped follower stayed where it was and was not dragged along
        // by the later plays.
        Assert.Equal((1f, 2f, 3f), (firstFollower.position.X, againFollower.position.X, atOnceFollower.position.X));
    }

    /// <summary>A second-generation style monster: the monster is its own scene component.</summary>
    private sealed class MonsterProbe
    {
        public readonly HeadProbe Self = new GameObject("Nurse").AddComponent<HeadProbe>();
    }
}

/// <summary>A monster component that counts its hidden heads.</summary>
public sealed class HeadProbe : Behaviour, IRMonster
{
    /// <summary>
    /// Raised only by HideHead; the other members return fixed values or do nothing, so a test sees
    /// just this effect.
    /// </summary>
    public int heads;
    public int key => 1;
    public bool isDead => false;
    public AIModel AIModel => AIModel.Nurse;
    public AIType type => AIType.Nurse;
    public Nightward.Framework.Data.MonsterData dbData => null;
    public IMonsterPart AssExcutePart => null;
    public long Hp => 1;
    /// <summary>
    /// The name on the right is the component's inherited transform; an explicit interface member
    /// cannot be reached by its simple name, so this does not call itself.
    /// </summary>
    Transform IRMonster.transform => transform;
    public Vector3 killPlayerVector3 => Vector3.Zero;
    public Transform anSha => null;
    public Transform chujue => null;
    public Transform UIShowAss => null;
    public Transform UIShowExcute => null;
    public bool hasExcuteAnim => false;
    public Animator animator => null;
    public void OnAssOrExcute(Game.Battle.DamageType type) { }
    public void OnAssOrExcuteEnd(Game.Battle.DamageType damageType) { }
    public void OnBlock() { }
    public void OnBlockEnd(Game.Battle.DamageType damageType) { }
    public int GetDamage() => 0;
    public bool Hurt(Game.Battle.Damage damage, IMonsterPart part) => false;
    public void HideHead() => heads++;
    public bool CanBeAss(bool ignoreDistance) => false;
}

/// <summary>The wing's scenes bring their revive, death and story cutscenes to the battle's registry.</summary>
public sealed class LevelCutsceneTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealLevel);

    public void Dispose()
    {
        // Resets the static current session while the host still exists. The test class is created
        // anew for each data row, so this runs between rows too.
        Nightward.Framework.Core.GameSession.ResetCurrent();
        world.Dispose();
    }

    [Theory]
    [InlineData("C2Easy", 2f, 0f, 0f)]
    [InlineData("C2Easy", 22f, 0f, 0f)]
    [InlineData("C2Easy1", 46f, 0f, 0f)]
    [InlineData("C2Easy2", 50.5f, 0f, 0f)]
    [InlineData("C2Easy2", 60f, 0f, -0.5f)]
    [InlineData("C2Easy2", 62f, 0f, 0.5f)]
    public void Every_revive_point_has_its_revive_and_death_cutscene_and_the_first_section_its_story(string scene, float x, float y, float z)
    {
        world.LoadScene(scene);
        var point = new System.Numerics.Vector3(x, y, z);
        TimelineCtrl ctrl = TimelineCtrl.Instance;

        TimelineController revive = ctrl.GetResurgenceAnimtion(point);
        TimelineController death = ctrl.GetDeathAnimtion(point);
        Assert.NotNull(revive);
        Assert.NotNull(death);
        // The lookup accepts anything nearer than 1000, so a non-null result could belong to
        // another revive point; the distance ties it to this one.
        Assert.True(System.Numerics.Vector3.Distance(revive.transform.position, point) < 0.01f);
        Assert.NotSame(revive, death);
        // Comparing both sides checks two things: story 1 exists in C2Easy, and it is absent from
        // the other scenes.
        Assert.Equal(scene == "C2Easy", ctrl.GetStoryAnimation(1) != null);
    }
}
