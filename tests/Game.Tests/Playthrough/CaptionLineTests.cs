using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Game.Level;
using Nightward.Game.Screens;

namespace Nightward.Tests.Playthrough;

/// <summary>The HUD's caption line in a story battle: words wait their turn, and words already there are not repeated.</summary>
public sealed class CaptionLineTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    private const int Groan = 20170, Vent = 20171, Moan = 20172;

    [Fact]
    public void Captions_wait_their_turn_and_the_same_words_show_once()
    {
        play.StartStory(0);
        play.App.Frames(60);
        var line = UIController.Instance.Get(UICtrl.GameWindow).viewBase.GetComponentInChildren<CaptionLine>(true);
        Assert.True(CaptionLine.Show(Groan));
        Assert.True(CaptionLine.Show(Vent));
        Assert.True(CaptionLine.Show(Vent)); // the second vent of the same scratching
        Assert.True(CaptionLine.Show(Groan)); // on screen already
        Assert.True(CaptionLine.Show(Moan));
        // The driver's frames are 0.02 s of game time.
        int frames = (int)MathF.Ceiling(CaptionLine.Seconds / 0.02f) + 2;

        // What shows in turn, each for its seconds, then nothing.
        foreach (int expected in new[] { Groan, Vent, Moan, 0 })
        {
            Assert.Equal(expected, CaptionLine.current);
            Assert.Equal(expected != 0, line.panel.activeInHierarchy);
            if (expected != 0)
                Assert.Equal(Nightward.Framework.Data.Language.GetContent(expected), line.line.text);
            play.App.Frames(frames);
        }
    }

    [Fact]
    public void Words_read_before_give_way_to_new_ones_but_new_words_wait_their_turn()
    {
        play.StartStory(0);
        play.App.Frames(60);
        int frames = (int)MathF.Ceiling(CaptionLine.Seconds / 0.02f) + 2;
        CaptionLine.Show(Groan);
        play.App.Frames(frames);
        Assert.Equal(0, CaptionLine.current);

        // The groan again, passed on the way back: the moan, never read, takes the line at once.
        CaptionLine.Show(Groan);
        play.App.Frames(10);
        Assert.True(CaptionLine.Show(Moan));
        Assert.Equal(Moan, CaptionLine.current);
        // New words on screen keep it: the vent waits, and the groan read before waits behind it.
        CaptionLine.Show(Vent);
        Assert.Equal(Moan, CaptionLine.current);
        play.App.Frames(frames);
        Assert.Equal(Vent, CaptionLine.current);
    }

    [Fact]
    public void Words_shown_now_cut_the_caption_short_and_leave_the_queue_waiting()
    {
        const int Burns = 20180;
        play.StartStory(0);
        play.App.Frames(60);
        var line = UIController.Instance.Get(UICtrl.GameWindow).viewBase.GetComponentInChildren<CaptionLine>(true);
        CaptionLine.Show(Groan);
        CaptionLine.Show(Burns); // waiting: shown now, it is taken out of the queue and not shown twice
        CaptionLine.Show(Vent);
        play.App.Frames(10);
        Assert.True(CaptionLine.ShowNow(Burns));
        Assert.True(CaptionLine.ShowNow(Burns)); // on screen already
        int frames = (int)MathF.Ceiling(CaptionLine.Seconds / 0.02f) + 2;

        foreach (int expected in new[] { Burns, Vent, 0 })
        {
            Assert.Equal(expected, CaptionLine.current);
            if (expected != 0)
                Assert.Equal(Nightward.Framework.Data.Language.GetContent(expected), line.line.text);
            play.App.Frames(frames);
        }
    }
}

/// <summary>
/// A monster that falls near the player says so on the caption line: testers who shot one down in a fight, a lesson
/// opening over it, took it for gone and went on looking for it. One far off falls unremarked.
/// </summary>
public sealed class MonsterDownCaptionTests : IDisposable
{
    private PlaythroughDriver play;

    public void Dispose() => play?.Dispose();

    // The player starts looking east (+x): a monster at -x falls behind him, out of view. A fall out of view says
    // so: a tester read "lies still" while looking at a live monster on its knees and walked past it.
    //          generation  east of the player        caption
    [Theory]
    [InlineData(1, 2f, GameUI.MonsterDownText)]
    [InlineData(1, -2f, GameUI.MonsterDownUnseenText)]
    [InlineData(1, 0.7f, GameUI.MonsterDownText)] // at his feet, a crawler's low body under the view's chest height
    [InlineData(1, GameUI.MonsterDownHeard + 5f, 0)]
    [InlineData(2, 2f, GameUI.MonsterDownText)] // the second generation sends only the numbered death: a tester was never told of its kills
    [InlineData(2, -2f, GameUI.MonsterDownUnseenText)]
    [InlineData(2, GameUI.MonsterDownHeard + 5f, 0)]
    public void A_monster_falling_near_the_player_shows_the_caption_and_one_far_off_does_not(int generation, float away, int caption)
    {
        play = new PlaythroughDriver(launchScene: generation == 1 ? Nightward.Platform.GameLaunch.FirstScene : "LaunchRMonster");
        play.StartStory(0);
        play.App.Frames(60);
        var player = PlaythroughDriver.Player;
        player.transform.localEulerAngles = new System.Numerics.Vector3(0, 90, 0);
        player.cameraRoot.localEulerAngles = System.Numerics.Vector3.Zero;
        var monster = PlaythroughDriver.LivingMonsters().First(m => m is not Nightward.Game.Monsters.IFireBoss and not Nightward.Game.Monsters.RMonster.FireMan && (m is Nightward.Game.Monsters.RMonster.Monster) == (generation == 2));
        monster.transform.position = player.transform.position + new System.Numerics.Vector3(away, 0, 0);
        if (monster is Nightward.Game.Monsters.Monster first)
            first.Die(Nightward.Game.Monsters.PartType.Body, Nightward.Game.Battle.DamageType.Normal);
        else
        {
            var second = (Nightward.Game.Monsters.RMonster.Monster)monster;
            second.isBorn = true; // as if it had come out to the player
            Assert.True(second.Hurt(new Nightward.Game.Battle.Damage { value = 100000, type = Nightward.Game.Battle.DamageType.Normal }, null));
            Assert.True(second.isDead);
        }
        play.App.Frames(2);
        Assert.Equal(caption, CaptionLine.current is GameUI.MonsterDownText or GameUI.MonsterDownUnseenText ? CaptionLine.current : 0);
    }
}

/// <summary>The pill key that takes no pill says why, over the sight, instead of doing nothing.</summary>
public sealed class PillKeyNoticeTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void The_pill_key_says_when_life_is_full_or_no_pill_is_held()
    {
        play.StartStory(0);
        play.App.Frames(60);
        var hud = (GameUI)UIController.Instance.Get(UICtrl.GameWindow).viewBase;
        int Pills() => Nightward.Game.Weapons.BagPackCtrl.Instance.bagList.Where(b => b.dbData?.ID == PlaythroughDriver.PillItem).Sum(b => (int)b.count);
        string Notice() => hud.emptyTip.gameObject.activeInHierarchy ? hud.emptyTip.text : "";
        string Text(int id) => Nightward.Framework.Data.Language.GetContent(id);

        // Full life: no pill taken, and the notice says why.
        int held = Pills();
        play.Input.Tap(KeyCode.F);
        play.App.Frames(3);
        Assert.Equal(Text(Nightward.Game.Players.PlayerHudActions.LifeFullText), Notice());
        Assert.Equal(held, Pills());

        // Hurt, with pills: each press takes one, until none is left; then the notice says there is none.
        for (int i = 0; i < held; i++)
        {
            PlaythroughDriver.Player.life = 10;
            play.Input.Tap(KeyCode.F);
            play.App.Frames(60);
            Assert.Equal(held - i - 1, Pills());
        }
        PlaythroughDriver.Player.life = 10;
        play.App.Frames(90);
        play.Input.Tap(KeyCode.F);
        play.App.Frames(3);
        Assert.Equal(Text(Nightward.Game.Players.PlayerHudActions.NoPillText), Notice());
    }

    // The weapon wheel's pill answers F too (its lesson says "Press F or click the pill"): one press, one pill, where
    // a tester at 51 of 100 lost both his pills to it.
    [Theory]
    [InlineData(10)]
    [InlineData(51)]
    public void F_with_the_weapon_wheel_open_takes_one_pill(int life)
    {
        play.StartStory(0);
        play.App.Frames(60);
        Nightward.Game.Weapons.BagPackCtrl.Instance.PutToBag(Nightward.Game.Level.PropEntity.Find(PlaythroughDriver.PillItem), 2, Nightward.Game.Weapons.PutBagFlag.None);
        int Pills() => Nightward.Game.Weapons.BagPackCtrl.Instance.bagList.Where(b => b.dbData?.ID == PlaythroughDriver.PillItem).Sum(b => (int)b.count);
        int held = Pills();
        Assert.True(held >= 2);
        PlaythroughDriver.Player.life = life;
        play.Input.Tap(KeyCode.G);
        play.App.Frames(20);
        Assert.True(((GameUI)UIController.Instance.Get(UICtrl.GameWindow).viewBase).wheelOpen, "G opened no wheel");
        play.Input.Tap(KeyCode.F);
        play.App.Frames(60);
        Assert.Equal(held - 1, Pills());
    }
}
