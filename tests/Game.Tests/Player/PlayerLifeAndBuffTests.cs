/*
 * Checks a bare player's life, its stored text, the buff list, pills and the head-shot reward.
 * xUnit builds a new instance for each case, so each one gets its own GameHost and player, and
 * Dispose takes the host down again. A test sets fields on the player, calls one operation and
 * reads back life, buffList or the notices it recorded. PlayerCtrl.Instance, EventCenter and
 * Player.handShotRowSource are reached statically, beside the player.
 */
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Players;

public sealed class PlayerLifeAndBuffTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealGame);
    private readonly Player player;

    public PlayerLifeAndBuffTests() => player = world.NewPlayer();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(75)]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void Life_is_kept_enciphered_and_reads_back(int value)
    {
        player.life = value;
        Assert.Equal(value, player.life);
        Assert.NotNull(player.lifeString);
        // The stored text must differ from the plain digits, so 75 may not be held as "75". The
        // invariant culture keeps the compared digits and minus sign the same on every machine.
        Assert.NotEqual(value.ToString(System.Globalization.CultureInfo.InvariantCulture), player.lifeString);
        // A read is kept for its text only: the text put back from outside reads as its own value again.
        string stored = player.lifeString;
        // None of the cases is 1, so the read after the text is put back can only come from that
        // text, not from a value left over.
        player.life = 1;
        Assert.Equal(1, player.life);
        player.lifeString = stored;
        Assert.Equal(value, player.life);
    }

    // A fight goes down the same lives again after every revival: each life is enciphered once, and setting it again
    // allocates nothing yet still reads back right, also after its text was replaced from outside.
    [Fact]
    public void A_life_set_again_reuses_its_text_without_allocating()
    {
        int[] lives = { 100, 75, 50, 25, 0 };
        var texts = new Dictionary<int, string>();
        foreach (int life in lives)
        {
            player.life = life;
            texts[life] = player.lifeString;
        }

        // The loop above has set each life once, so the measured loop meets only values seen
        // before, and 0 bytes means no new text is built for them.
        long bytes = Allocations.Steady(() =>
        {
            foreach (int life in lives)
                player.life = life;
        });

        Assert.Equal(0, bytes);
        foreach (int life in lives)
        {
            player.life = life;
            // Assert.Same compares references: an equal but newly built string would fail here.
            Assert.Same(texts[life], player.lifeString);
            Assert.Equal(life, player.life);
        }
        // Life is 0 after the loop, so reading 25 shows that the replaced text counts. Setting 75
        // next shows that it leaves nothing stale behind.
        player.lifeString = texts[25];
        Assert.Equal(25, player.life);
        player.life = 75;
        Assert.Equal(75, player.life);
        Assert.Equal(5, texts.Values.Distinct().Count());
    }

    [Theory]
    [InlineData("75")]
    [InlineData("not base64 !")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]
    public void Life_text_that_cannot_be_read_gives_zero(string stored)
    {
        // Plain digits are refused as well: "75" reads as 0, not 75. Unreadable text must not make
        // the getter throw.
        player.lifeString = stored;
        Assert.Equal(0, player.life);
    }

    [Fact]
    public void A_fresh_player_has_no_life_no_flags_and_no_buffs()
    {
        Assert.Equal(0, player.life);
        Assert.Equal((Station)0, player.station);
        Assert.Empty(player.buffList);
    }

    [Fact]
    public void Buffs_join_and_leave_through_the_player_with_notices_and_an_attribute_refresh()
    {
        var changes = new List<(Buff, bool)>();
        player.onBuffChange += (b, added) => changes.Add((b, added));

        var buff = Buff.AddBuff<HandShotBuff>(new TestBuffRow(), BuffType.Independent, player, 1);

        Assert.Same(buff, Assert.Single(player.buffList));
        Assert.Equal((buff, true), Assert.Single(changes));
        Assert.True(PlayerCtrl.Instance.refeshAtt);

        // Cleared by hand, so the last assert proves that the removal asks for a refresh and is
        // not just seeing the one from the add.
        PlayerCtrl.Instance.refeshAtt = false;
        // The buff is found by number, not by reference: 202 has to match the buff added above, or
        // the list stays filled.
        Buff.RemoveBuff(202, player);

        Assert.Empty(player.buffList);
        Assert.Equal((buff, false), changes[1]);
        Assert.True(PlayerCtrl.Instance.refeshAtt);
    }

    /// <summary>
    /// Worked rows: 90 + 50 = 140 is cut to 100 and told as 10; 90 - 500 stops at 0 and is told as
    /// -90; a change that does nothing is still told, as 0. 40 + int.MaxValue would wrap round in
    /// int arithmetic, yet must give 100 and 60.
    /// </summary>
    [Theory]
    [InlineData(90, 50, 100, 10)]
    [InlineData(90, -500, 0, -90)]
    [InlineData(0, -5, 0, 0)]
    [InlineData(40, int.MaxValue, 100, 60)]
    public void Life_changes_are_kept_within_the_maximum_and_told_once_with_the_real_change(int before, int change, int after, int told)
    {
        player.maxHp = 100;
        player.life = before;
        var notices = new List<(int, int, LifeChangeType)>();
        Nightward.Framework.Core.EventCenter.Register<int, int, LifeChangeType>(Player.LifeChangeKey, (l, d, t) => notices.Add((l, d, t)));

        player.ChangeLife(change, LifeChangeType.AttChange);

        Assert.Equal(after, player.life);
        Assert.Equal((after, told, LifeChangeType.AttChange), Assert.Single(notices));
    }

    [Theory]
    [InlineData(30f, 30)]
    [InlineData(30.7f, 30)]
    [InlineData(0.4f, 0)]
    public void A_pill_restores_its_recovery_truncated_to_whole_points(float recover, int restored)
    {
        player.maxHp = 100;
        // Starting at 50 of 100 leaves room for 30 points, so the cap cannot hide a rounding
        // mistake.
        player.life = 50;
        player.playerAtt = new GameAttribute { hpRecover = new Nightward.Framework.Data.FloatField(recover) };
        PlayerCtrl.Instance.refeshAtt = false;

        player.UsePill();

        Assert.Equal(50 + restored, player.life);
    }

    /// <summary>
    /// Minimal hit target whose part each row picks. Its owner is null, so OnHitMonster has to
    /// manage without one in these cases.
    /// </summary>
    private sealed class Part : IMonsterPart
    {
        public PartType partType { get; init; }
        public float HpDamageValue => 1;
        public float HardDamageValue => 1;
        public IRMonster ownerMonster => null;
        public void AddHideObject(GameObject obj) { }
        public void HideMesh() { }
    }

    /// <summary>
    /// The first row meets all three conditions; each other row breaks one: no attribute, a killing
    /// hit, a body hit.
    /// </summary>
    [Theory]
    [InlineData(false, PartType.Head, true, 1)]
    [InlineData(false, PartType.Head, false, 0)]
    [InlineData(true, PartType.Head, true, 0)]
    [InlineData(false, PartType.Body, true, 0)]
    public void Head_shot_buff_only_for_a_non_killing_head_hit_with_the_attribute(bool kills, PartType part, bool victorKill, int buffs)
    {
        Player.handShotRowSource = () => new TestBuffRow { totalTime = 5 };
        var att = new GameAttribute();
        att.VictorKill = new BoolField(victorKill);
        player.playerAtt = att;

        // Hitting twice shows that the buff does not stack: the first row still expects one entry,
        // not two.
        player.OnHitMonster(kills, new Part { partType = part });
        player.OnHitMonster(kills, new Part { partType = part });

        Assert.Equal(buffs, player.buffList.Count);
        if (buffs == 1)
            Assert.IsType<HandShotBuff>(player.buffList[0]);
    }
}
