/*
 * Checks how ammunition boxes hand their bullets to the player's stock, and when they refuse, open
 * the item view or come back. The constructor sets up a player whose bag attribute limits the
 * stock, then each test makes boxes through Box and interacts with them. Results are read from the
 * box itself, from the BulletEntity counts and from the queue of windows waiting to open. Player,
 * stock and limits are reached through static members, so they must be set up before the first box
 * is made.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Weapons;
using Nightward.Tests.Level;

namespace Nightward.Tests.Weapons;

/// <summary>Ammunition boxes and weapon pick-ups in the level.</summary>
public sealed class AmmunitionBoxTests : IDisposable
{
    private readonly ItemWorld world = new(
        ItemWorld.Row(230011, prefab: "PistolBullet"), ItemWorld.Row(230012, prefab: "ShotgunBullet"),
        ItemWorld.Row(230013, prefab: "AssaultRifleBullet"), ItemWorld.Row(230014, prefab: "Arrow"));

    public AmmunitionBoxTests()
    {
        BulletEntity.Init();
        var player = new GameObject("Player").AddComponent<Player>();
        var att = new GameAttribute();
        // The fraction is there to show how the limit is cut: 30.7 becomes 30, where rounding
        // would give 31.
        att.bulletBag = new FloatField(30.7f);
        player.baseAtt = att;
        PlayerCtrl.Instance.player = player;
        // Runs last because the limits come from the bag attribute of the player that PlayerCtrl
        // holds; called earlier, it would not see the 30.7.
        BulletBase.RefreshBulletMax();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Makes a box the way a level does: editor data first, then Init with the item row. Data and
    /// refresh time are set before Init so that it finds them, and a box that Init rejects fails
    /// the test here.
    /// </summary>
    private static T Box<T>(int uid, int row, int count, float refresh = 60) where T : BulletBase
    {
        T box = new GameObject("box" + uid).AddComponent<T>();
        box._editorData = new PropEditorData { UID = uid, DataID = row, count = count };
        box.refreshTime = refresh;
        Assert.True(box.Init(EnterNodeType.Restart, ItemWorld.Get(row)));
        return box;
    }

    /// <summary>
    /// Reads the names from the queue of windows waiting to open, so no frame has to run before
    /// checking that a window was asked for.
    /// </summary>
    private static string[] Opened() => UIController.Instance.readyOpenWindow.Select(o => o.ui.winName).ToArray();

    public static TheoryData<string, BulletType, int> FullCases => new()
    {
        { nameof(PistolBullet), BulletType.Bullet_045, 432 },
        { nameof(ShotgunBullet), BulletType.Bullet_012, 433 },
        { nameof(AssaultRifleBullet), BulletType.Bullet_556, 434 },
        { nameof(Arrow), BulletType.Arrow, 456 },
    };

    /// <summary>
    /// The same box is asked twice, before and after the stock reaches 30, with no new Init
    /// between. Its style must therefore follow the current stock. A refusal leaves both the stock
    /// and the box as they were.
    /// </summary>
    [Theory]
    [MemberData(nameof(FullCases))]
    public void A_box_of_a_full_stock_refuses_with_its_kinds_tip(string kind, BulletType type, int tip)
    {
        // Box needs its type at compile time, so the class name from the case data is turned into
        // a generic call here; the last arm takes Arrow.
        BulletBase box = kind switch
        {
            nameof(PistolBullet) => Box<PistolBullet>(1, 230011, 5),
            nameof(ShotgunBullet) => Box<ShotgunBullet>(1, 230012, 5),
            nameof(AssaultRifleBullet) => Box<AssaultRifleBullet>(1, 230013, 5),
            _ => Box<Arrow>(1, 230014, 5),
        };
        Assert.Equal(30, BulletBase.maxBulletDic[type]); // the bag attribute, cut to a whole number
        Assert.Equal(InterActiveStyle.Handle, box.interActiveStyle);

        BulletEntity.OwnBullet(type, 30, PutBagFlag.None);

        Assert.Equal(InterActiveStyle.noPickUp, box.interActiveStyle);
        Assert.True(box.isShowTips);
        Assert.Equal(tip, box.tipsContent);
        Assert.Equal(InteractiveResult.ResultType.Fail, box.Interactive().type);
        Assert.Equal(30, BulletEntity.GetBulletCount(type));
        Assert.True(box.gameObject.activeSelf);
    }

    [Fact]
    public void The_first_box_of_a_kind_opens_the_item_view_the_next_is_taken_at_once_and_comes_back_after_its_refresh()
    {
        var drops = new List<long>();
        EventCenter.Register<Sprite, long>(PickupKeys.DropProps, (_, n) => drops.Add(n));
        PistolBullet first = Box<PistolBullet>(1, 230011, 14);
        PistolBullet second = Box<PistolBullet>(2, 230011, 7, refresh: 0);

        first.Interactive();
        Assert.Equal(PickupKeys.ItemView, Opened().First());
        // Interacting with the first box only opens the view; its 14 bullets are taken by this
        // button. The second box skips the view and adds its 7 directly, which makes 21.
        first.OnButtonPutToBag();
        second.Interactive();

        Assert.Equal(21, BulletEntity.GetBulletCount(BulletType.Bullet_045));
        Assert.False(first.gameObject.activeSelf);
        Assert.False(second.gameObject.activeSelf);
        for (int i = 0; i < 3; i++)
            world.World.Engine.RunFrame();

        // 60 s of game time later the first shows again; the second, with no refresh, stays taken.
        for (int i = 0; i < 3050; i++)
            world.World.Engine.RunFrame();
        Assert.True(first.gameObject.activeSelf);
        Assert.False(second.gameObject.activeSelf);
    }
}
