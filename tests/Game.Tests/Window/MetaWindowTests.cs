using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Meta;
using Nightward.Game.Monsters;
using Nightward.Game.Weapons;
using Nightward.Platform;
using Nightward.Tests.App;
using Nightward.Tests.Meta;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The meta screens over the real UI root with the chapter's tables: both tabs of the task screen after an
/// assassination, the talent screen with its radar before and after a purchase, and the collection with a found
/// weapon and its skins, and the knife's preview swapping its model with its skin. Pictures go to NIGHTWARD_SHOTS when it is set.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MetaWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly WindowShots shots;

    public MetaWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        // Inspection models are still being authored (listed as pending in the content recipes).
        shots = new WindowShots(output, text => !text.StartsWith("安卓手机配置", StringComparison.Ordinal) && !text.Contains("Props/Watch/"));
    }

    public void Dispose() => shots.Dispose();

    private EngineHost Start(RaylibBackend backend)
    {
        ComponentRegistry.RegisterAssembly(typeof(GamePlay).Assembly);
        var engine = EngineHost.Create(new EngineOptions
        {
            Renderer = backend,
            Input = new RaylibInputSource(),
            Clock = new ManualFrameClock(1f / 30f),
            DataPath = Path.Combine(shots.Folder, "data"),
            WindowWidth = 1280,
            WindowHeight = 720,
        });
        GameFrame.Register(engine);
        DataInit.Instance.Init(new AsyncLoadProcess());
        engine.Run(30);
        SDKMgr.GetInstance().InitALLSDK();
        IconLoader.Init(new AsyncLoadProcess());
        GiftManager.Instance.Init(new AsyncLoadProcess());
        MoneyInfo.Init(new AsyncLoadProcess());
        WeaponManager.Instance.Init(new AsyncLoadProcess());
        Commercialize.Init(new AsyncLoadProcess());
        Collection.Init(new AsyncLoadProcess());
        DailyTask.Init(new AsyncLoadProcess());
        Achievement.Init(new AsyncLoadProcess());
        var rootAsset = Assets.LoadAsync<GameObject>("UI/UIRoot.prefab");
        engine.Run(5);
        EngineObject.Instantiate(rootAsset.Result).name = "UIRoot";
        engine.Run(3);
        return engine;
    }

    private static T View<T>(string window) where T : UIViewBase => (T)UIController.Instance.Get(window)?.viewBase;

    [SkippableFact]
    public void The_task_talent_and_collection_screens_show_the_progress_of_play()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        var backend = new RaylibBackend();
        using var engine = Start(backend);

        // An assassination that kills: the assassination achievement and the day's assassination task move on.
        EventCenter.Dispatch<IRMonster, DamageType>(Monster.PlayerAssOrExcuteEndKey, new FakeMonster { Hp = 0 }, DamageType.Assassination);
        Achievement assassinations = Achievement.allAchievement.First(a => a is Game.Meta.Achieve.AssKill);
        Assert.Equal(1, assassinations.currentCount);

        UIController.Instance.Open(DailyTaskUI.Window, UITweenType.None);
        engine.Run(40);
        var tasks = View<DailyTaskUI>(DailyTaskUI.Window);
        Assert.NotNull(tasks);
        Assert.Equal(DailyTask.dailyTask.Count, tasks.dailyTaskToggle.currDailyTask.Count);
        shots.Take(engine, backend, "meta-1-daily-tasks.png");

        tasks.toggleGroupl.NotifyToggleOn(1, true, UIButtonFlag.None);
        engine.Run(40);
        Assert.Equal(Achievement.allAchievement.Count(a => a.canBeShow), tasks.achievementToggle.lst.Count);
        shots.Take(engine, backend, "meta-2-achievements.png");
        tasks.OnBack();
        engine.Run(20);

        MoneyInfo.OwnMoney(MoneyType.MemFrag, 40, PutBagFlag.None);
        UIController.Instance.Open(GiftUI.Window, UITweenType.None);
        engine.Run(60);
        var gifts = View<GiftUI>(GiftUI.Window);
        Assert.Equal(4, gifts.raderMap.values.Count);
        shots.Take(engine, backend, "meta-3-talents.png");
        gifts.OnStudy();
        gifts.OnStudy();
        engine.Run(10);
        // The node now for sale previews its clip once the loading bar has filled.
        gifts.currInfo.panle.NotifyToggleOn(2, true, UIButtonFlag.None);
        engine.Run(80);
        Assert.True(gifts.videoRaw.gameObject.activeSelf);
        Assert.True(gifts.videoPlayer.isPlaying);
        Assert.Equal(2, GiftManager.Instance.giftList[GiftType.Assassination].Count(g => g.station == GiftStation.Owned));
        Assert.True(gifts.raderMap.values[0] > 0.1f);
        shots.Take(engine, backend, "meta-4-talents-bought.png");
        gifts.OnBack();
        engine.Run(20);

        // The pistol found in a story battle, with its first skin.
        WeaponEntity pistol = WeaponManager.Instance.weaponAllEntitys.Values.First(w => w.weaponData.ID == 111);
        pistol.Acquire();
        pistol.weaponSkins[0].Acquire();
        pistol.ChangeSkin(pistol.weaponSkins[0]);
        UIController.Instance.Open(CollectionUI.Window, UITweenType.None);
        engine.Run(60);
        var collection = View<CollectionUI>(CollectionUI.Window);
        Assert.True(collection.isLoadComplete);
        collection.rightPanle.NotifyToggleOn(1, true, UIButtonFlag.None);
        engine.Run(40);
        Assert.Equal(CollectionStation.Get, Collection.collectionList.First(c => ReferenceEquals(c.target, pistol)).station);
        var item = collection.currItem;
        Assert.NotNull(item);
        // The standard skin is on the weapon, the rust one waits for its adverts.
        Assert.Equal(new[] { false, true }, item.skinButton.Select(b => b.lockGo.activeSelf));
        Assert.Equal(pistol.weaponSkins.Count, item.skinButton.Count);

        shots.Take(engine, backend, "meta-5-collection-weapons.png");

        // The knife, whose skins are whole models: its preview shows the equipped one, and a change swaps it.
        WeaponEntity knife = WeaponManager.Instance.weaponAllEntitys.Values.First(w => w.weaponData.ID == 101);
        knife.Acquire();
        knife.weaponSkins.ForEach(k => k.Acquire());
        knife.ChangeSkin(knife.weaponSkins[0]);
        collection.OnBack();
        engine.Run(20);
        UIController.Instance.Open(CollectionUI.Window, UITweenType.None);
        engine.Run(60);
        collection = View<CollectionUI>(CollectionUI.Window);
        collection.rightPanle.NotifyToggleOn(1, true, UIButtonFlag.None);
        engine.Run(20);
        collection.GetComponentsInChildren<CollectionItem>(true).First(i => ReferenceEquals(i.entity.target, knife)).isOn = true;
        engine.Run(40);
        Transform worn = Assert.IsType<UpgradeWeaponKinfe>(knife.weapon).modelRoot;
        Assert.Equal(new[] { "Knife_Steel(Clone)" }, worn.Cast<Transform>().Select(t => t.name));
        shots.Take(engine, backend, "meta-6-collection-knife-steel.png");
        knife.ChangeSkin(knife.weaponSkins[1]);
        engine.Run(20);
        Assert.Equal(new[] { "Knife_Bone(Clone)" }, worn.Cast<Transform>().Select(t => t.name));
        shots.Take(engine, backend, "meta-7-collection-knife-bone.png");

        output.WriteLine(string.Join("\n", shots.Errors));
        Assert.Empty(shots.Errors);
    }
}
