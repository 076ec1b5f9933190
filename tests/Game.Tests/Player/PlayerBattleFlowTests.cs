/*
 * Runs whole story battles without a screen and checks the player, the save and the notices they
 * leave behind. The constructor clears the static save, async and player-row state; Enter builds a
 * one-node mission and starts it through BattleController; the test then drives the player and
 * steps frames, and Leave ends the battle. Enter has to run before a test reads
 * PlayerCtrl.Instance.player. The death tests answer the revive question through Offer, which puts
 * itself into the static Player.reviveHooks, while hurts and life changes are collected as text
 * from EventCenter.
 */
using Nightward.Tests.Framework;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.RMonster;
using MonsterAttackType = Nightward.Game.Monsters.MonsterAttackType;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Players;

/// <summary>A whole Easy story battle on the real player template: start, save, and continue from the save.</summary>
public sealed class PlayerBattleFlowTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealGame);
    /// <summary>
    /// Filled by the handler the constructor adds to the bag. A fresh battle must leave one entry
    /// here, the pill; a continued one must leave none once the list was cleared.
    /// </summary>
    private readonly List<(int propID, long count, PutBagFlag flag)> puts = new();

    public PlayerBattleFlowTests()
    {
        // The save files and the async work are static and outlive a test, so they are reset
        // before the world is used; otherwise a battle could find the save of a test that ran
        // earlier.
        LocalSaveFile.ResetAll();
        LocalSaveFile.Init(new AsyncLoadProcess());
        Async.StopAll();
        // The numbers in the tests rest on this row: with Hp = 100 a claw of 20 leaves 80, and a
        // second one 60.
        Player.playerRowSource = () => new PlayerData { ID = 1, Hp = 100, energy = 30, walkSpeed = 3 };
        // The headless world has no props table: the pill's item model is made here.
        PropEntity.GetEntity(new PropsData { ID = PlayerCtrl.PillPropID });
        BagPackCtrl.Instance.onPut += (item, count, flag) => puts.Add((item.dbData.ID, count, flag));
    }

    public void Dispose()
    {
        // Async work stops first, so that no waiting step runs on against a battle that is being
        // taken down. The procedure is still set here when a test failed before its Leave; after a
        // Leave it is null and the call is skipped.
        Async.StopAll();
        BattleController.Instance.m_ctrlProcedure?.Dispose();
        BattleController.Instance.m_ctrlProcedure = null;
        BattleController.Instance.Dispose();
        world.Dispose();
        LocalSaveFile.ResetAll();
    }

    /// <summary>
    /// The start and the revive point differ in X, 2 against -4, so a check of X alone tells a new
    /// start from a continued or revived player.
    /// </summary>
    private static readonly Vector3 Spawn = new(2, 0, 3);
    private static readonly Vector3 Revive = new(-4, 0, 1);

    /// <summary>
    /// Builds a level of one node with a start point and a revive point, starts it through
    /// BattleController and runs ten frames, so that the caller finds the player placed. The
    /// optional beforeStart gets PlayerCtrl after the systems were appended and before the battle
    /// starts, for whatever the start itself already uses.
    /// </summary>
    private NormalProcedure Enter(EnterNodeType enterType, Action<PlayerCtrl> beforeStart = null)
    {
        var info = LevelInfo.SingleNode("N1");
        info.bronPoint = Spawn;
        info.bronForword = new Vector3(0, 90, 0);
        NewNode node = info.FirstNormalNode;
        // Read back by the fresh-battle test as the far plane of the player's camera.
        node.farCamera = 40;
        node.reBronDatas.Add(new ReBronData { point = Revive, forward = Vector3.Zero });
        // Story mode at difficulty 0 is the battle whose player record the tests write under the
        // key EasyPlayerCtrl.
        var mission = new Mission(new MissionData { ID = 7, difficulty = 0, mode = MissionData.StoryMode });
        mission.SetEditorData(info);
        var procedure = new TestProcedure(mission, new Node(node, enterType, mission));
        // The list holds functions, so the controllers are fetched here and appended before
        // EnterBattle, which needs them in the procedure when it starts.
        foreach (var fetch in BattleController.SystemCtrls)
            procedure.AppendCtrl(fetch());
        // The headless world has no config database: the set's rows come from here.
        BuffManager.Instance.rowSource = id => new BuffData { ID = id };
        // Has to come before EnterBattle: a battle continued with no life asks its revive question
        // during the start, and a reviveOffer set later would miss it.
        beforeStart?.Invoke(PlayerCtrl.Instance);
        var battle = BattleController.Instance;
        battle.gameStation = GameStation.UI;
        battle.m_battleEnterType = enterType;
        battle.EnterBattle(procedure, enterType);
        for (int i = 0; i < 10; i++)
            world.Engine.RunFrame();
        return procedure;
    }

    /// <summary>
    /// Starts on the node handed to the constructor, so that the hand-made level is played.
    /// OnRestart sets the current node first, then announces the restart, and enters the node last.
    /// </summary>
    private sealed class TestProcedure : NormalProcedure
    {
        private readonly Node first;

        public TestProcedure(Mission m, Node first) : base(m) => this.first = first;

        public override void OnRestart(Mission mission, EnterNodeType enterType)
        {
            m_currentNode = first;
            AnnounceRestart(mission, enterType);
            OnNodeEnter(m_currentNode, enterType);
        }
    }

    /// <summary>
    /// Ends a battle so that another Enter can follow in the same test: the procedure is disposed
    /// while it is still the controller's own, then the reference is dropped and the station goes
    /// back to UI, the value Enter starts from.
    /// </summary>
    private static void Leave(BattleProcedure procedure)
    {
        procedure.Dispose();
        BattleController.Instance.m_ctrlProcedure = null;
        BattleController.Instance.gameStation = GameStation.UI;
    }

    [Fact]
    public void A_fresh_Easy_battle_places_the_player_with_full_life_the_station_buff_and_a_pill()
    {
        var procedure = Enter(EnterNodeType.Restart);
        var player = PlayerCtrl.Instance.player;

        Assert.NotNull(player);
        Assert.True(player.gameObject.activeSelf);
        Assert.Equal(Spawn.X, player.transform.position.X, 3);
        Assert.Equal(Spawn.Z, player.transform.position.Z, 3);
        Assert.Equal(100, player.maxHp);
        Assert.Equal(100, player.life);
        // Comparing the whole list also proves that the start adds no buff besides 206.
        Assert.Equal(new[] { 206 }, player.buffList.Select(b => b.uuid));
        Assert.Single(puts);
        Assert.Equal(40f, player.evCamera.farClipPlane);
        Assert.True(player.characterController.enabled, string.Join("\n", world.Log.Errors));
        // There is no start cutscene in this world. The battle must go on without it, with
        // startAnimation back at null and the lack reported as an error in the log.
        Assert.Null(PlayerCtrl.Instance.startAnimation);
        Assert.True(world.Log.Errors.Any(e => e.Contains(PlayerCtrl.StartCutsceneMissing)), string.Join("|", world.Log.Lines.Select(l => l.Text)));
        Leave(procedure);
    }

    [Fact]
    public void A_saved_battle_continues_with_the_life_and_buffs_it_had_at_the_revive_point()
    {
        var first = Enter(EnterNodeType.Restart);
        var player = PlayerCtrl.Instance.player;
        // Life 37, one shot and buff 203 differ from what a fresh start gives, so the second
        // battle can have them from the save alone. Save has to come before Leave, which disposes
        // the procedure.
        player.life = 37;
        BuffManager.Instance.AddPlayerBuff(BuffManager.Instance.memoryDeviceBuffs[203]);
        PlayerCtrl.Instance.PlayerFire();
        first.Save();
        Leave(first);
        world.Engine.RunFrame();
        // Only what the continued battle puts in counts below.
        puts.Clear();

        var second = Enter(EnterNodeType.FromSave);
        player = PlayerCtrl.Instance.player;

        Assert.Equal(37, player.life);
        Assert.Equal(1, PlayerCtrl.Instance.fireCount);
        // Buff 206 stands here once: continuing restores the saved list and does not add the
        // station buff a second time. In the same way no second pill is put into the bag.
        Assert.Equal(new[] { 206, 203 }, player.buffList.Select(b => b.uuid));
        Assert.Equal(Revive.X, player.transform.position.X, 3);
        Assert.Empty(puts);
        Leave(second);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_battle_continued_with_no_life_left_offers_a_revive_first(bool watch)
    {
        // The record holds life, shots and deaths between bars: 0|7|2 is no life, 7 shots fired
        // and 2 deaths, which the check of fireCount and deathCount below reads back.
        LocalSave.Write("EasyPlayerCtrl", "0|7|2", true, Mission.SaveFile);
        LocalSaveFile.SetDateTime(LocalSave.localTime, new DateTime(2026, 1, 1), LocalSaveFile.SaveDataName);
        Action<bool> decide = null;
        // The hook keeps the callback and does not answer, so the battle stands still at its
        // question, with startAnimation set and the character controller off, until the test calls
        // decide.
        var procedure = Enter(EnterNodeType.FromSave, ctrl => ctrl.reviveOffer = d => decide = d);

        Assert.NotNull(decide);
        Assert.NotNull(PlayerCtrl.Instance.startAnimation);
        Assert.False(PlayerCtrl.Instance.player.characterController.enabled);
        Assert.Equal((7, 2), (PlayerCtrl.Instance.fireCount, PlayerCtrl.Instance.deathCount));
        // A give-up decides the battle, which then leaves and lets the player go: its controller is kept here.
        var controller = PlayerCtrl.Instance.player.characterController;

        decide(watch);
        for (int i = 0; i < 60; i++)
            world.Engine.RunFrame(); // past the second of real time a give-up waits

        Assert.Null(PlayerCtrl.Instance.startAnimation);
        // The one flag states both outcomes. True switches the controller on and leaves the battle
        // undecided; false leaves it off, gives the battle a result and logs the missing death
        // cutscene.
        Assert.Equal(watch, controller.enabled);
        Assert.Equal(!watch, procedure.isResult);
        Assert.Equal(!watch, world.Log.Errors.Any(e => e.Contains(PlayerCtrl.DeathCutsceneMissing)));
        Leave(procedure);
    }

    // ---------------------------------------------------------------- hurt, death and the revive offer

    /// <summary>The revive offer as a test answers it: the popups it showed, and a claim that restores life.</summary>
    private sealed class Offer : IapReward
    {
        public readonly List<(string title, string content, PupupOption[] options)> popups = new();
        public readonly List<IapRewardFlag> claims = new();
        public int closes;
        /// <summary>
        /// Set by the popup hook, cleared by the close hook and handed back to the player through
        /// shown.
        /// </summary>
        public bool open;
        public int advertFailures;
        /// <summary>
        /// The hook reads this field when it is called, so setting it in an object initializer,
        /// after the constructor has run, still counts.
        /// </summary>
        public bool advertReady = true;
        /// <summary>
        /// Life that a claim gives back. 100 fills the player up; a test that sets 40 sees that the
        /// amount comes from the claim and not from the maximum.
        /// </summary>
        public int restores = 100;

        /// <summary>
        /// Making an Offer replaces the static hooks, so it has to exist before the question is
        /// asked, and the one made last gives the answers.
        /// </summary>
        public Offer() => Player.reviveHooks = new ReviveOfferHooks
        {
            popup = (t, c, o) =>
            {
                popups.Add((t, c, o));
                open = true;
            },
            close = () =>
            {
                closes++;
                open = false;
            },
            shown = () => open,
            advertReady = () => advertReady,
            offer = () => this,
            advertFailed = () => advertFailures++,
        };

        /// <summary>
        /// Titles in the popup shown last. It throws when no popup was shown, which fails the test
        /// at the right place.
        /// </summary>
        public string[] Options => popups[^1].options.Select(o => o.title).ToArray();

        /// <summary>
        /// Runs the action of the option with this title in the latest popup. An action may open
        /// another popup, so a chain of presses such as 712, 408, 717 looks for each title in the
        /// popup then on top. A title that is not there throws.
        /// </summary>
        public void Press(string title) => popups[^1].options.First(o => o.title == title).action();

        public IapState iapState => IapState.Normal;
        public FloatField product { get; set; } = new(1f);
        public int rewardCount => 1;
        public Iap iap => null;

        /// <summary>
        /// Notes the flag, restores the life through ReliveService and calls back last, so the
        /// player already has life when the callback runs. Everything happens within the call, with
        /// no frame in between.
        /// </summary>
        public void GetReward(Action<IapResult> callback, IapRewardFlag flag)
        {
            claims.Add(flag);
            new ReliveService(new ServiceData { ID = 510 }).GetReward(restores);
            callback(new IapResult(this));
        }

        public float GetPrice() => 0;
        public string GetPriceWithCulture() => "";
        public float GetCommodityCount(int index) => 1;
        public Commodity GetCommodity(int index) => null;
    }

    /// <summary>
    /// Steps the world for at least this long, counting 0.02 s a frame, rounded up and with one
    /// frame to spare: 0.35 s is 17.5 frames, so 18 + 1 = 19 are run.
    /// </summary>
    private void Frames(float seconds)
    {
        for (int i = 0; i < (int)MathF.Ceiling(seconds / 0.02f) + 1; i++)
            world.Engine.RunFrame();
    }

    /// <summary>
    /// Looks a text up by its number, so the tests compare and press options without depending on
    /// their wording.
    /// </summary>
    private static string T(int id) => Language.GetContent(id);

    // What the HUD hears of a hurt, in order: "hurt {life} {damage} {kind}" and "life {life} {change} {type}".
    private static List<string> HurtAndLifeNotices()
    {
        // Called after Enter, so notices from the start of the battle stay out of the list. Both
        // handlers write into this one list, which keeps the order across the two events.
        var notices = new List<string>();
        EventCenter.Register<int, int, MonsterAttackType>(Player.OnHurtKey, (l, d, k) => notices.Add("hurt " + l + " " + d + " " + k));
        EventCenter.Register<int, int, LifeChangeType>(Player.LifeChangeKey, (l, d, k) => notices.Add("life " + l + " " + d + " " + k));
        return notices;
    }

    [Fact]
    public void A_claw_tells_the_hurt_then_the_life_and_a_second_claw_waits_half_a_second()
    {
        var procedure = Enter(EnterNodeType.Restart);
        var player = PlayerCtrl.Instance.player;
        var notices = HurtAndLifeNotices();
        var monster = new ScriptedMonster { damage = 20 };

        player.OnHurt(monster, MonsterAttackType.Zhuaji);
        player.OnHurt(monster, MonsterAttackType.Zhuaji);
        Frames(0.3f);
        player.OnHurt(monster, MonsterAttackType.Zhuaji);
        // Three claws, one hurt: the second comes at once and the third after about 0.3 s, both
        // inside the half second. The hurt notice carries the life before the blow, 100, and the
        // life notice the life after it, 80. Another 0.3 s later a claw counts again and leaves
        // 60.
        Assert.Equal(new[] { "hurt 100 20 Zhuaji", "life 80 -20 Hurt" }, notices);

        Frames(0.3f);
        player.OnHurt(monster, MonsterAttackType.Zhuaji);
        Assert.Equal(60, player.life);
        // A claw does not hold the monster; a grab would have left OnBlock here.
        Assert.Empty(monster.trace);
        Leave(procedure);
    }

    // The second generation strikes through its target; the claw and the grab are the player's own hurts.
    [Fact]
    public void A_second_generation_claw_and_grab_go_through_the_players_own_hurt()
    {
        var procedure = Enter(EnterNodeType.Restart);
        var player = PlayerCtrl.Instance.player;
        var notices = HurtAndLifeNotices();
        var monster = new ScriptedMonster { damage = 20 };
        monster.body.transform.position = player.transform.position + new Vector3(3, 0, 0);
        IMonsterTarget target = new PlayerTarget();

        target.OnHurt(monster, MonsterAttackType.Zhuaji);
        Assert.Equal(new[] { "hurt 100 20 Zhuaji", "life 80 -20 Hurt" }, notices);
        Frames(0.6f);

        target.OnHurt(monster, MonsterAttackType.Qinbao);
        Frames(0.35f);
        // The grab holds the monster for the length of the player's grab sequence, not a moment.
        Assert.True(player.ContainStation(Station.Hurt));
        Assert.Equal(new[] { "OnBlock" }, monster.trace);
        Frames(2f);
        Assert.Equal(new[] { "OnBlock", "OnBlockEnd Block" }, monster.trace);
        // A grab tells its two notices the other way round from a claw. The damage is taken at
        // once, 80 - 20 = 60, and the hurt notice follows when the hold begins, with 0 damage
        // because the life is already gone.
        Assert.Equal(new[] { "hurt 100 20 Zhuaji", "life 80 -20 Hurt", "life 60 -20 Hurt", "hurt 60 0 Qinbao" }, notices);
        Assert.False(player.ContainStation(Station.Hurt));
        Leave(procedure);
    }

    [Fact]
    public void A_hug_grab_holds_the_player_until_its_hurt_ends_and_ignores_attacks_meanwhile()
    {
        var procedure = Enter(EnterNodeType.Restart);
        var player = PlayerCtrl.Instance.player;
        var notices = HurtAndLifeNotices();
        var monster = new ScriptedMonster { damage = 20 };
        monster.body.transform.position = player.transform.position + new Vector3(3, 0, 0);

        player.OnHurt(monster, MonsterAttackType.Qinbao);
        Assert.True(player.ContainStation(Station.Hurt));
        Assert.Equal(new[] { "life 80 -20 Hurt" }, notices);
        // Comes while the Hurt station is set, so it must leave neither a notice nor lost life;
        // the claw after the hold has begun is ignored in the same way.
        player.OnHurt(monster, MonsterAttackType.Zhuaji);
        Frames(0.35f);
        Assert.Equal(new[] { "life 80 -20 Hurt", "hurt 80 0 Qinbao" }, notices);
        Assert.Equal(new[] { "OnBlock" }, monster.trace);
        player.OnHurt(monster, MonsterAttackType.Zhuaji);

        // The grab cutscene plays out, then the monster lets go.
        Frames(2f);
        Assert.Equal(new[] { "life 80 -20 Hurt", "hurt 80 0 Qinbao" }, notices);
        Assert.Equal(new[] { "OnBlock", "OnBlockEnd Block" }, monster.trace);
        Assert.False(player.ContainStation(Station.Hurt));
        Assert.Null(player.hurtMonster);
        // Turned to the monster, which stands in front at its execution distance.
        Assert.True(Vector3.Dot(player.transform.forward, Vector3.UnitX) > 0.99f);
        Vector3 apart = monster.body.transform.position - player.transform.position;
        // Measured on the ground plane, so a difference in height between the two does not count.
        Assert.Equal(1.5f, new Vector2(apart.X, apart.Z).Length(), 2);
        Leave(procedure);
    }

    // Held and let go, the view is on the holder's head and shoulders: the stairwell's small girl stood under the
    // level view of the hold, and testers were grabbed by nothing they could see and lost her after every grab. A
    // tall one is looked at about level.
    [Theory]
    [InlineData(0.9f)]
    [InlineData(2.0f)]
    public void Held_and_let_go_by_a_grab_the_view_is_on_the_holder(float height)
    {
        var procedure = Enter(EnterNodeType.Restart);
        var player = PlayerCtrl.Instance.player;
        // A floor to stand on, so that the eye and the holder keep their heights through the hold.
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        // The box is 1 thick and centred at -0.5, so its top lies at height 0, where the player is
        // put next. The controller is off during that move.
        floor.size = new Vector3(100, 1, 100);
        floor.transform.position = new Vector3(player.transform.position.X, -0.5f, player.transform.position.Z);
        player.characterController.enabled = false;
        player.transform.position = player.transform.position with { Y = 0f };
        player.characterController.enabled = true;
        Frames(0.2f);
        var monster = new ScriptedMonster { damage = 20 };
        monster.body.transform.position = player.transform.position + new Vector3(3, 0, 0);
        var box = monster.body.AddComponent<BoxCollider>();
        box.size = new Vector3(0.5f, height, 0.5f);
        // Half the height as centre makes the box stand on the monster's origin: at 0.9 it reaches
        // from 0 to 0.9.
        box.center = new Vector3(0, height / 2f, 0);

        player.OnHurt(monster, MonsterAttackType.Qinbao);
        // At 0.8 s the hold must still run; with 1.6 s more it must be over. The view is checked
        // at both moments, so turning away on release fails as well.
        Frames(0.8f);
        Assert.True(player.ContainStation(Station.Hurt), "the hold is over before its cutscene's end");
        AssertOnTheHead("held");
        Frames(1.6f);
        Assert.False(player.ContainStation(Station.Hurt));
        AssertOnTheHead("let go");
        Leave(procedure);

        void AssertOnTheHead(string when)
        {
            // The point looked at lies the share HolderLookShare of the holder's height above its
            // feet, so it moves down with a small holder. The view may be off by less than 3
            // degrees.
            Vector3 head = monster.body.transform.position + new Vector3(0, height * Player.HolderLookShare, 0) - player.cameraRoot.position;
            Assert.True(Vector3Ext.Angle(player.cameraRoot.forward, head) < 3f,
                $"{when}, the view is {Vector3Ext.Angle(player.cameraRoot.forward, head):0} degrees off the holder's head, at a pitch of {player.cameraRoot.localEulerAngles.X:0}");
        }
    }

    /// <summary>
    /// Numbers of the option texts pressed in turn, and whether the player lives again. 712 gives
    /// up but asks once more in a second popup, where 407 confirms and 408 leads back to the first;
    /// 717 claims the revival.
    /// </summary>
    public static IEnumerable<object[]> OfferAnswers() => new[]
    {
        new object[] { new[] { 712, 407 }, false },
        new object[] { new[] { 712, 408, 717 }, true },
        new object[] { new[] { 717 }, true },
    };

    [Theory]
    [MemberData(nameof(OfferAnswers))]
    public void A_deadly_attack_kills_and_the_offer_decides_between_revival_and_the_lost_battle(int[] presses, bool revived)
    {
        var procedure = Enter(EnterNodeType.Restart);
        var player = PlayerCtrl.Instance.player;
        var offer = new Offer();
        var lives = new List<string>();
        var events = new List<uint>();
        EventCenter.Register<int, int, LifeChangeType>(Player.LifeChangeKey, (l, d, k) => lives.Add(l + " " + d + " " + k));
        EventCenter.Register<uint, string, IEventCallback>(Player.EventSenderKey, (id, _, _) =>
        {
            // The cutscenes' sounds come as numbered events too; only the death and the revival count here.
            if (id is 1003 or 1006)
                events.Add(id);
        });
        player.life = 10;
        player.energy = 0f; // killed as he ran, out of breath

        player.OnHurt(new ScriptedMonster { damage = 30 }, MonsterAttackType.Zhuaji);
        // Life stops at 0 while the notice still tells the whole damage: 10 - 30 gives a life of 0
        // and a change of -30.
        Assert.Equal(new[] { "0 -30 Hurt" }, lives);
        Assert.True(player.ContainStation(Station.Death));
        // The hold, then the monster's killing cutscene, then the offer.
        Frames(2.1f);

        Assert.Contains(Player.DeathPauseKey, procedure.pauseList);
        Assert.Equal((T(714), T(716)), (offer.popups[0].title, offer.popups[0].content));
        Assert.Equal(new[] { T(712), T(717) }, offer.Options);
        Assert.Equal(new uint[] { 1003 }, events);
        foreach (int text in presses)
            offer.Press(T(text));
        if (presses[0] == 712)
            Assert.Equal(T(744), offer.popups[1].content);
        Frames(4.5f);

        Assert.Equal(revived, !player.ContainStation(Station.Death));
        Assert.Equal(!revived, procedure.isResult);
        // The pause set at death has to be lifted on both ways out, revival and lost battle.
        Assert.DoesNotContain(Player.DeathPauseKey, procedure.pauseList);
        if (revived)
        {
            Assert.Equal(new[] { IapRewardFlag.NoAudio }, offer.claims);
            Assert.Equal(100, player.life);
            Assert.Equal("100 100 ReliveService", lives[^1]);
            Assert.Equal(Revive.X, player.transform.position.X, 3);
            // The player died with no energy, so the full value here shows that a revival refills
            // it too.
            Assert.Equal(player.playerAtt.energy.value, player.energy);
            Assert.Equal(new uint[] { 1003, 1006 }, events);
            Assert.True(player.characterController.enabled);
        }
        else
        {
            Assert.Empty(offer.claims);
            Assert.Equal(0, player.life);
        }
        Leave(procedure);
    }

    /// <summary>
    /// The offer's buttons are made once and kept: a second death, asked by another offer through other hooks, must
    /// claim on its own offer, and come back as the first death did.
    /// </summary>
    [Fact]
    public void A_second_death_is_asked_with_its_own_offer_and_revives_as_the_first_did()
    {
        var procedure = Enter(EnterNodeType.Restart);
        var player = PlayerCtrl.Instance.player;
        var offers = new List<Offer>();
        var revivals = new List<string>();
        for (int death = 0; death < 2; death++)
        {
            var offer = new Offer();
            offers.Add(offer);
            player.life = 10;
            player.OnHurt(new ScriptedMonster { damage = 30 }, MonsterAttackType.Zhuaji);
            Frames(2.1f);
            // Read before the presses, since Options looks at the latest popup and the presses
            // open further ones.
            string asked = string.Join(", ", offer.Options);
            foreach (int text in new[] { 712, 408, 717 })
                offer.Press(T(text));
            Frames(4.5f);
            // Puts the whole outcome of one death into a single text, so that anything the first
            // revival leaves behind shows up as a difference in the second.
            revivals.Add(asked + "; popups " + offer.popups.Count + ", closes " + offer.closes + ", claims " + offer.claims.Count +
                "; life " + player.life + ", dead " + player.ContainStation(Station.Death) + ", waiting " + player.waitAD +
                ", at " + player.transform.position.X.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) +
                ", paused " + procedure.pauseList.Contains(Player.DeathPauseKey) + ", moving " + player.characterController.enabled);
            Frames(1f);
        }

        Assert.Equal(revivals[0], revivals[1]);
        // Two equal outcomes could both be wrong, so the first is also spelled out. Three popups
        // are the offer, the question after 712 and the offer again after 408; three closes go
        // with the three presses, and one claim with 717.
        Assert.Equal(T(712) + ", " + T(717) + "; popups 3, closes 3, claims 1; life 100, dead False, waiting False, at " +
            Revive.X.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + ", paused False, moving True", revivals[0]);
        Assert.False(procedure.isResult);
        Leave(procedure);
    }

    [Fact]
    public void Without_an_advert_the_watch_option_shows_the_failure_and_keeps_the_offer_open()
    {
        var procedure = Enter(EnterNodeType.Restart);
        var player = PlayerCtrl.Instance.player;
        var offer = new Offer { advertReady = false };
        player.life = 5;
        player.OnHurt(new ScriptedMonster { damage = 30 }, MonsterAttackType.Charge);
        Frames(2.1f);

        offer.Press(T(717));
        // Longer than the 4.5 s the other tests give a revival, so a battle that merely decides
        // late would be caught. The player must still be waiting, with the popup not closed.
        Frames(5f);

        Assert.Equal(1, offer.advertFailures);
        Assert.Equal(0, offer.closes);
        Assert.True(player.waitAD);
        Assert.False(procedure.isResult);
        Leave(procedure);
    }

    [Fact]
    public void A_battle_continued_with_no_life_claims_its_revive_without_sound_or_save()
    {
        LocalSave.Write("EasyPlayerCtrl", "0|7|2", true, Mission.SaveFile);
        LocalSaveFile.SetDateTime(LocalSave.localTime, new DateTime(2026, 1, 1), LocalSaveFile.SaveDataName);
        var offer = new Offer { restores = 40 };
        var procedure = Enter(EnterNodeType.FromSave);

        // The question at the start of a continued battle has an empty title, where the one after
        // a death in battle has text 714; content and options are the same.
        Assert.Equal(("", T(716)), (offer.popups[0].title, offer.popups[0].content));
        Assert.Equal(new[] { T(712), T(717) }, offer.Options);
        offer.Press(T(717));
        Frames(0.1f);

        Assert.Equal(new[] { (IapRewardFlag)65 }, offer.claims);
        // Exactly what the claim gave, 0 + 40, and not the maximum of 100.
        Assert.Equal(40, PlayerCtrl.Instance.player.life);
        Assert.Null(PlayerCtrl.Instance.startAnimation);
        Assert.False(procedure.isResult);
        Leave(procedure);
    }
}
