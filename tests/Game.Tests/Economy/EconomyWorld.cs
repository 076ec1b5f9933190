using Microsoft.Data.Sqlite;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Platform;
using Nightward.Tests.App;
using Nightward.Tests.Data;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Economy;

/// <summary>
/// A headless game with a packaged config database of the given rows, a fresh save database, the desktop
/// advert card and a UI root holding the advert-failed tip. Local time follows the frame clock, so the
/// offers' one-second rule and the advert card see the same seconds.
/// </summary>
internal sealed class EconomyWorld : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);

    private readonly TempFolder content = new();
    public readonly AppHarness App;
    public readonly List<IapResult> Answers = new();
    public readonly List<(MoneyType type, long change, long now)> Changes = new();

    public EconomyWorld(params object[] rows)
    {
        App = new AppHarness(content.Path);
        AppConfig.Use(AppConfig.Load(null, _ => null));
        Directory.CreateDirectory(Path.Combine(content.Path, "Chapter2"));
        string path = Path.Combine(content.Path, "Chapter2", DataInit.ConfigDb);
        using (var c = EmptyConfigDatabase.Create(path, AppConfig.Current.DatabasePassword))
        {
            foreach (object row in CurrencyRows().Concat(rows))
                SqlMapper.Insert(c, row);
        }
        StartRun();
    }

    public static IEnumerable<object> CurrencyRows() => new object[]
    {
        new PropsData { ID = 210001, getDes = 1 }, new PropsData { ID = 210002 }, new PropsData { ID = 210003 }, new PropsData { ID = 210007 },
        // The ammunition stocks the start-up makes beside the currencies.
        new PropsData { ID = 230011, prefab = "PistolBullet" }, new PropsData { ID = 230012, prefab = "ShotgunBullet" },
        new PropsData { ID = 230013, prefab = "AssaultRifleBullet" }, new PropsData { ID = 230014, prefab = "Arrow" },
    };

    public LogCapture Log => App.Log;

    /// <summary>Moves the local date on (a new day) without running frames.</summary>
    public TimeSpan Offset { get; set; }

    public DateTime Now => Start + Offset + TimeSpan.FromSeconds(App.Clock.Elapsed);

    /// <summary>A new run on the same files, as a player relaunching the game.</summary>
    public void Restart()
    {
        App.Restart();
        StartRun();
    }

    private void StartRun()
    {
        TimeHelper.Source = new EngineTimeSource(() => Now);
        DataFolders.persistentDataPath = App.DataPath;
        DataFolders.contentPath = content.Path;
        if (AppConfig.Current == null)
            AppConfig.Use(AppConfig.Load(null, _ => null));
        DataInit.LoadTexts = p => p.SetComplete();
        DataInit.Instance.Init(new AsyncLoadProcess());
        MoneyInfo.Init(new AsyncLoadProcess());
        Commercialize.Init(new AsyncLoadProcess());
        MoneyInfo.onMoneyChanged += (t, c, n) => Changes.Add((t, c, n));
        SDKMgr.GetInstance().InitALLSDK();
        BuildUiRoot();
    }

    /// <summary>The overlays the economy reaches: the input mask and the advert-failed tip.</summary>
    private static void BuildUiRoot()
    {
        var root = new GameObject("UIRoot");
        var canvas = Child(root.transform, "Canvas");
        canvas.AddComponent<Canvas>();
        Child(canvas.transform, "Mask").AddComponent<UIMask>();
        var popup = Child(canvas.transform, "CommonPopup");
        var box = popup.AddComponent<CommonPopup>();
        box.title = Child(popup.transform, "Title").AddComponent<Text>();
        box.content = Child(popup.transform, "Content").AddComponent<Text>();
        box.buttons = Enumerable.Range(0, 3).Select(i =>
        {
            var slot = Child(popup.transform, "Slot" + i);
            return new PopupCollect { button = slot.AddComponent<Button>(), content = Child(slot.transform, "label").AddComponent<Text>() };
        }).ToArray();
        popup.SetActive(false);
        var prefab = Child(canvas.transform, "PrefabUI");
        var tip = Child(prefab.transform, "AdsFail");
        tip.AddComponent<CanvasGroup>().alpha = 0f;
        tip.SetActive(false);
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    public GameObject AdsFailTip => UICommpont.UIRoot.Find("Canvas/PrefabUI/AdsFail").gameObject;

    /// <summary>A story battle whose pauses are counted.</summary>
    public CountingBattle StartBattle()
    {
        var battle = new CountingBattle();
        BattleController.Instance.m_ctrlProcedure = battle;
        return battle;
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of clock time.</summary>
    public void Run(float seconds)
    {
        int frames = (int)Math.Round(seconds / App.Clock.FrameDelta);
        App.Frames(frames);
    }

    public void Claim(int id, IapRewardFlag flag = IapRewardFlag.None) => Commercialize.GetGameIap(id, 0).GetReward(Answers.Add, flag);

    public static long Money(MoneyType type) => MoneyInfo.money[type].count;

    public static PlayerSaveData SaveRow() => DataInit.GetSqlService<PlayerSaveData>().WhereID(1);

    public void Dispose()
    {
        BattleController.Instance.m_ctrlProcedure = null;
        App.Dispose();
        AppConfig.Use(null);
        DataInit.LoadTexts = Nightward.Framework.Data.Language.LoadTexts;
        content.Dispose();
    }
}
