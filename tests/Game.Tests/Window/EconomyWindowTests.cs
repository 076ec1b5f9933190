/*
 * Runs the economy's screens on a live engine and window, from money and adverts to popups and the
 * weapon preview. Start builds one complete run: engine, frame-driven time, game data, money and
 * advert services, then the UI root with three currency buttons. The main test does this twice
 * over the same data folder, so the amounts seen in the second run must come from what the first
 * one saved. It ends with PreviewDrag, which needs that second engine still running. The shots
 * object serves the whole test, lending its folder to the data and collecting the errors asserted
 * empty at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Economy;
using Nightward.Game.Screens;
using Nightward.Platform;
using Nightward.Tests.App;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The economy's screen kit in the real window over the real UI root: currency buttons, a locked button's
/// notice, the reward popup after the advert card, the amounts after a restart, a failed advert's tip and a
/// weapon preview turned by a real mouse drag. Pictures go to NIGHTWARD_SHOTS when it is set.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EconomyWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly WindowShots shots;

    public EconomyWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        shots = new WindowShots(output);
    }

    public void Dispose() => shots.Dispose();

    /// <summary>
    /// The two underscore lists pair up by position: 210001 goes with 300 and 210003 with 12. The
    /// main test then expects 300 element and 12 alloy, and the text under getDes has one slot for
    /// each amount.
    /// </summary>
    private static readonly IapData AdvertBag = new()
    {
        ID = 9504, consume = IapData.ConsumeAds, propID = "210001_210003", propCount = "300_12", getDes = 27990, icon = "",
    };

    private sealed class Gate : ILockButtonTarget
    {
        /// <summary>
        /// Never complete, so a click on the lock button takes the locked path and runs the
        /// callback that opens the notice.
        /// </summary>
        public bool isComplete => false;
    }

    /// <summary>A stand-in pistol of boxes until the weapon models land.</summary>
    private sealed class Pistol : IWatchObject
    {
        public GameObject uiModel { get; private set; }

        /// <summary>
        /// Builds the model on the first call and returns that same object on later ones. The
        /// callback runs before this method returns, so uiModel is set by the time the caller
        /// continues.
        /// </summary>
        public void GetUIModel(Action<GameObject> callback)
        {
            if (uiModel == null)
            {
                // Must be assigned before the parts are made, because Part hangs each box under
                // uiModel.
                uiModel = new GameObject("Pistol");
                Part("slide", new Vector3(0f, 0.08f, 0f), new Vector3(0.7f, 0.14f, 0.12f), new Color(0.35f, 0.36f, 0.4f, 1f));
                Part("grip", new Vector3(-0.22f, -0.12f, 0f), new Vector3(0.16f, 0.32f, 0.11f), new Color(0.22f, 0.16f, 0.12f, 1f));
                Part("muzzle", new Vector3(0.38f, 0.08f, 0f), new Vector3(0.08f, 0.08f, 0.08f), new Color(0.8f, 0.2f, 0.15f, 1f));
            }
            callback(uiModel);
        }

        private void Part(string name, Vector3 pos, Vector3 size, Color color)
        {
            var go = new GameObject(name);
            go.transform.SetParent(uiModel.transform, false);
            go.transform.localPosition = pos;
            go.transform.localScale = size;
            go.AddComponent<MeshRenderer>().material.color = color;
        }
    }

    /// <summary>
    /// Expects clean statics, which is why the main test resets them before its second call. The
    /// order inside counts too: data first, then the services, then the UI root, and only then the
    /// buttons, which need the root's window parent.
    /// </summary>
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
        // The offers' one-second rule reads the local clock: let it follow the frames, which run faster than real time here.
        var start = DateTime.Now;
        // Unscaled frame time is added to the starting moment, so 30 frames of 1/30 s move this
        // clock on by one second however long they really took.
        TimeHelper.Source = new EngineTimeSource(() => start + TimeSpan.FromSeconds(Time.unscaledTime));
        var process = new AsyncLoadProcess();
        DataInit.Instance.Init(process);
        engine.Run(30);
        // Added once the data has had 30 frames to load; the advert bag's getDes points at this
        // entry.
        Language.language[27990] = new Dictionary<SystemLanguage, string>
        {
            [SystemLanguage.English] = "You got {0} element and {1} alloy",
            [SystemLanguage.ChineseSimplified] = "获得{0}元素和{1}合金",
        };
        MoneyInfo.Init(new AsyncLoadProcess());
        Commercialize.Init(new AsyncLoadProcess());
        SDKMgr.GetInstance().InitALLSDK();
        var rootAsset = Assets.LoadAsync<GameObject>("UI/UIRoot.prefab");
        var buttonAsset = Assets.LoadAsync<GameObject>("UICompont/MoneyButton.prefab");
        // Both loads are requested first and share these five frames; their results are read only
        // afterwards.
        engine.Run(5);
        EngineObject.Instantiate(rootAsset.Result).name = "UIRoot";
        var types = new[] { MoneyType.Element, MoneyType.MemFrag, MoneyType.Alloy };
        for (int i = 0; i < types.Length; i++)
        {
            var go = EngineObject.Instantiate(buttonAsset.Result, UICommpont.winParent);
            // Switched off while it is placed and given its currency, so that the button already
            // has its type when it is switched on again below.
            go.SetActive(false);
            var rt = go.GetComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = new Vector2(1f, 1f);
            // Offsets run from the top right corner: element at -740, memory fragments at -460 and
            // alloy at -180, each 280 apart and 60 down.
            rt.anchoredPosition = new Vector2(-180f - 280f * (2 - i), -60f);
            go.GetComponent<MoneyButton>().type = types[i];
            go.SetActive(true);
        }
        engine.Run(3);
        return engine;
    }

    /// <summary>
    /// Reads the text on the button rather than the stored sum, so a button that failed to refresh
    /// is caught. Inactive buttons are searched as well, and a missing type throws.
    /// </summary>
    private static string Amount(MoneyType type) =>
        UICommpont.winParent.GetComponentsInChildren<MoneyButton>(true).First(b => b.type == type).text.text;

    [SkippableFact]
    public void The_common_popup_lays_out_its_button_row_in_the_window()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        var backend = new RaylibBackend();
        using var engine = Start(backend);
        // Only the first option gets this sprite, which gives the row one button with both an icon
        // and a label to compare.
        var coin = Sprite.Create(new Texture2D(8, 8), new SpriteRect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
        CommonPopup.Popup("Not enough element", "Watch an advert for 300 element, or go to the store.", null,
            new PupupOption(() => { }, "Advert", coin), new PupupOption(() => { }, "Store"), new PupupOption(() => { }, "Later"));
        engine.Run(30);
        var popup = UICommpont.UICanvas.GetComponentInChildren<CommonPopup>(true);
        Assert.True(CommonPopup.isPopup);
        // The row was laid out once and then fixed: the icon and the label of the first button side by side, centred.
        var first = popup.buttons[0];
        Assert.False(first.button.gameObject.GetComponent<HorizontalLayoutGroup>().enabled);
        var iconCorners = new Vector3[4];
        var labelCorners = new Vector3[4];
        first.subIcon.rectTransform.GetWorldCorners(iconCorners);
        first.content.rectTransform.GetWorldCorners(labelCorners);
        // Corner 2 is the top right and corner 0 the bottom left, so this compares the icon's
        // right edge with the label's left edge and allows half a unit of overlap.
        Assert.True(iconCorners[2].X <= labelCorners[0].X + 0.5f, "icon overlaps its label");
        shots.Take(engine, backend, "economy-0-common-popup.png");
        Assert.Empty(shots.Errors);
    }

    [SkippableFact]
    public void The_economy_kit_works_in_the_window()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        // At 1/30 s a frame, the 2 s advert takes 60 frames and the 1 s closing delay 30. The card
        // is looked at after 30 frames and 90 more follow, 120 in all, which leaves a margin
        // before success is expected.
        DesktopSdkSettings.RewardedSeconds = 2f;
        DesktopSdkSettings.AutoCloseSeconds = 1f;

        var backend = new RaylibBackend();
        using (var engine = Start(backend))
        {
            // Gives the fragments an amount of their own, which the advert does not touch, so the
            // restart check covers money from two sources.
            MoneyInfo.OwnMoney(MoneyType.MemFrag, 25, Game.Weapons.PutBagFlag.None);
            var lockGo = new GameObject("extras");
            lockGo.AddComponent<RectTransform>();
            var lockButton = lockGo.AddComponent<LockButton>();
            lockButton.SetTarget(new Gate(), null, () => C2UICommpont.lockUI.Open(1701));
            lockButton.Click();
            engine.Run(15);
            Assert.True(C2UICommpont.lockUI.gameObject.activeSelf);
            Assert.Equal(("0", "25", "0"), (Amount(MoneyType.Element), Amount(MoneyType.MemFrag), Amount(MoneyType.Alloy)));
            shots.Take(engine, backend, "economy-1-buttons-and-lock.png");

            // Stays null until the advert answers. The null-conditional read below then makes a
            // missing answer a failed assertion and not an exception.
            IapResult result = null;
            Commercialize.GetGameIap(AdvertBag, 0).GetReward(r =>
            {
                result = r;
                UIController.Instance.Popup(IapGetUI.WindowName, UITweenType.None, r);
            }, IapRewardFlag.None);
            engine.Run(30);
            Assert.True(DesktopAdvertCard.Get().isShowing);
            shots.Take(engine, backend, "economy-2-advert-card.png");
            engine.Run(90);
            Assert.Equal(IapResultMessage.Success, result?.result);
            engine.Run(30);
            Assert.True(UIController.Instance.Get(IapGetUI.WindowName).isVisiable);
            Assert.Equal(("300", "12"), (Amount(MoneyType.Element), Amount(MoneyType.Alloy)));
            shots.Take(engine, backend, "economy-3-reward-popup.png");
        }

        // The first engine is gone by now, but statics would carry its amounts over, and the check
        // after the restart would pass without anything having been read from disk.
        AppHarness.ResetStatics();
        backend = new RaylibBackend();
        using (var engine = Start(backend))
        {
            Assert.Equal(("300", "25", "12"), (Amount(MoneyType.Element), Amount(MoneyType.MemFrag), Amount(MoneyType.Alloy)));
            shots.Take(engine, backend, "economy-4-after-restart.png");

            DesktopSdkSettings.AdvertAnswer = DesktopAdvertAnswer.LoadFailed;
            IapResult failed = null;
            var watch = Stopwatch.StartNew();
            Commercialize.GetGameIap(AdvertBag, 0).GetReward(r => failed = r, IapRewardFlag.None);
            int frames = 0;
            // Runs one frame at a time to learn when the answer came. An answer after 59 frames is
            // about 1.97 s and passes the limit below; 60 frames make 2 s and fail.
            while (failed == null && frames++ < 60)
                engine.Run(1);
            Assert.Equal(IapResultMessage.Fail, failed?.result);
            Assert.True(frames * (1f / 30f) < 2f, "the failed advert took " + frames + " frames");
            engine.Run(12);
            Assert.True(C2UICommpont.adsErrorTips.gameObject.activeSelf);
            shots.Take(engine, backend, "economy-5-advert-failed.png");
            output.WriteLine($"failed advert answered after {frames} frames");

            PreviewDrag(engine, backend);
        }
        Assert.Empty(shots.Errors);
    }

    /// <summary>
    /// Shows a model through the preview camera, drags across its picture with the system pointer
    /// and compares its heading before and after. Needs a running engine whose UI root is up.
    /// </summary>
    private void PreviewDrag(EngineHost engine, RaylibBackend backend)
    {
        engine.Run(60);
        var pistol = new Pistol();
        UI3DShow.Instance.OnShow("bag", pistol, new Vector3(0f, 90f, 0f));
        var view = new GameObject("preview");
        view.transform.SetParent(UICommpont.winParent, false);
        var rt = view.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(650f, 650f);
        var raw = view.AddComponent<RawImage>();
        _ = PreviewTextures.commonTexture; // starts the load
        engine.Run(5);
        // The slot shows the preview camera's picture while the camera is on.
        view.AddComponent<ModelPreviewSlot>().camera = UI3DShow.Instance.camera;
        engine.Run(1);
        Assert.Same(PreviewTextures.commonTexture, raw.renderTexture);
        var drag = view.AddComponent<ScrollDrag>();
        // This is the link between picture and model: without it the drag would be noticed but
        // nothing would turn.
        drag.onDrag = v => UI3DShow.Instance.OnRotateModel(v);
        engine.Run(5);
        Assert.NotNull(raw.renderTexture);
        shots.Take(engine, backend, "economy-6-preview-before.png");
        float before = pistol.uiModel.transform.eulerAngles.Y;

        // A real drag across the picture, by the X server's pointer.
        Skip.If(!File.Exists("/usr/bin/xdotool"), "xdotool missing");
        // Presses at x 560, moves right in two steps of 100 to x 760 and lets go. The pauses of
        // 0.3 s leave time for frames to run between the steps, so the movement is seen as a drag.
        var drive = Process.Start("xdotool", "mousemove 560 360 mousedown 1 sleep 0.3 mousemove 660 360 sleep 0.3 mousemove 760 360 sleep 0.3 mouseup 1");
        var clock = Stopwatch.StartNew();
        int begun = 0;
        drag.onBeginDrag = () => begun++;
        // The pointer tool works in real time in its own process, so frames must keep running here
        // for the input to be read. The loop gives up after 5 s if the tool has not exited.
        while (!drive.HasExited && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            engine.Run(1);
        }
        output.WriteLine($"drags begun: {begun}");
        engine.Run(5);
        float after = pistol.uiModel.transform.eulerAngles.Y;
        output.WriteLine($"pistol turned from {before:0.0} to {after:0.0} degrees");
        // Compared to one decimal place, so a drift such as 90.01 against 90.02 does not count as
        // a turn.
        Assert.NotEqual(before, after, 1);
        shots.Take(engine, backend, "economy-7-preview-after-drag.png");
    }
}
