/*
 * Exercises the widgets the game's screens are built from: lock notice, lock button and toggle,
 * currency button, reward popup, model preview and joystick. A test builds its object tree in code
 * through the helpers, drives it by direct calls, money changes, pointer input or elapsed time,
 * and reads back alpha, text, active flags or positions. Time moves only when a test asks the
 * shared EconomyWorld for it, so the amounts passed to Run add up to the moments being checked.
 * xUnit creates the class anew for each test case and disposes it afterwards, which ends that
 * world.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Screens;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Economy;

public sealed class ScreenKitTests : IDisposable
{
    /// <summary>
    /// The two lists pair up by position, so this free pack grants 100 of 210001 and 7 of 210003.
    /// The popup tests rely on both the amounts and the order, and getDes names the language row
    /// that holds the pack's text.
    /// </summary>
    private readonly EconomyWorld world = new(new IapData { ID = 9102, consume = IapData.ConsumeFree, propID = "210001_210003", propCount = "100_7", getDes = 1 });

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Without a parent the object stays at the root. With one, SetParent gets false, so the child
    /// keeps its local position and scale instead of being adjusted to hold its place in the world.
    /// </summary>
    private static GameObject Ui(string name, Transform parent = null)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        if (parent != null)
            go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Alpha starts at 0 and the object is left inactive, so whatever a test sees after Open was
    /// brought about by Open.
    /// </summary>
    private static (LockUI notice, CanvasGroup group) Notice()
    {
        var go = Ui("LockUI");
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var notice = go.AddComponent<LockUI>();
        notice.content = Ui("content", go.transform).AddComponent<Text>();
        go.SetActive(false);
        return (notice, group);
    }

    /// <summary>
    /// Samples one showing at 0.1, 0.3, 2.9, 3.4 and 3.85 s. The fade in must be over by 0.3 s, the
    /// fade out must begin between 2.9 and 3.4 s, and the object must be inactive by 3.85 s.
    /// </summary>
    [Fact]
    public void TheLockNoticeFadesInStaysThreeSecondsAndFadesOut()
    {
        var (notice, group) = Notice();
        notice.Open(1701);
        world.Run(0.1f);
        Assert.InRange(group.alpha, 0.01f, 0.99f);
        world.Run(0.2f);
        Assert.Equal(1f, group.alpha, 3);
        world.Run(2.6f); // 2.9 s: the 3 s wait runs from the open
        Assert.Equal(1f, group.alpha, 3);
        world.Run(0.5f);
        Assert.InRange(group.alpha, 0.01f, 0.99f);
        world.Run(0.45f); // 3.85 s
        Assert.False(notice.gameObject.activeSelf);
    }

    /// <summary>
    /// The first notice alone would be gone by 3.85 s, so finding it fully opaque at 4.9 s shows
    /// that the second Open dropped the old timing and did not just change the text.
    /// </summary>
    [Fact]
    public void ASecondOpenRestartsTheNoticeAndCloseStopsItAtOnce()
    {
        var (notice, group) = Notice();
        notice.Open(1701);
        world.Run(2f);
        notice.Open(1702);
        Assert.Equal(Language.GetContent(1702), notice.content.text);
        world.Run(2.9f); // 4.9 s after the first, 2.9 after the second
        Assert.Equal(1f, group.alpha, 3);
        // Now 3.3 s after the second open, the fade out is running, which is the state Close has
        // to interrupt.
        world.Run(0.4f);
        Assert.InRange(group.alpha, 0.01f, 0.99f);
        notice.Close();
        Assert.False(notice.gameObject.activeSelf);
        notice.gameObject.SetActive(true); // the killed fade must not hide it later
        world.Run(1f);
        Assert.True(notice.gameObject.activeSelf);
    }

    /// <summary>
    /// A settable condition for the lock widgets. Changing it notifies nobody, so a widget sees the
    /// new state only when it asks, and the tests use that to tell a fresh read from a remembered
    /// one.
    /// </summary>
    private sealed class Gate : ILockButtonTarget
    {
        public bool isComplete { get; set; }
    }

    /// <summary>
    /// The action is chosen from isComplete at the click, while the padlock changes only in
    /// RefreshState. That is why the second click already runs "open" although the icon is still
    /// showing.
    /// </summary>
    [Fact]
    public void ALockButtonRunsTheActionOfTheStateAtTheClick()
    {
        var go = Ui("lock");
        var button = go.AddComponent<LockButton>();
        var calls = new List<string>();
        button.Click();
        Assert.Empty(calls); // no target: clicks are ignored

        var gate = new Gate();
        button.lockIcon = Ui("padlock", go.transform).AddComponent<Image>();
        // The first action is for a complete target, the second for one that is still locked.
        // Swapping them would reverse the recorded order.
        button.SetTarget(gate, () => calls.Add("open"), () => calls.Add("locked"));
        // RefreshState returns whether the target is complete as well as updating the icon.
        Assert.False(button.RefreshState());
        button.Click();
        gate.isComplete = true;
        button.Click();
        Assert.Equal(new[] { "locked", "open" }, calls);
        Assert.True(button.lockIcon.gameObject.activeSelf); // the padlock waits for the next refresh
        Assert.True(button.RefreshState());
        Assert.False(button.lockIcon.gameObject.activeSelf);
    }

    /// <summary>
    /// While the gate is closed, switching on runs the lock action and leaves the selection hidden.
    /// Once it is complete the same call shows the selection, and the count of lock actions stays
    /// at 1.
    /// </summary>
    [Fact]
    public void ALockedToggleRunsItsLockActionInsteadOfShowingItsSelection()
    {
        var go = Ui("toggle");
        var toggle = go.AddComponent<LockToggle>();
        toggle.lockObj = Ui("lock", go.transform);
        toggle.selectObj = Ui("select", go.transform);
        toggle.selectObj.SetActive(false);
        int locked = 0;
        var gate = new Gate();
        toggle.SetTarget(gate, _ => locked++);
        Assert.True(toggle.lockObj.activeSelf);

        toggle.OnToggleChanged(true);
        Assert.Equal(1, locked);
        Assert.False(toggle.selectObj.activeSelf);
        // Switching off under a closed gate must not count as a locked attempt; the final check on
        // the counter would read 2 if it did.
        toggle.OnToggleChanged(false);
        // Nothing is refreshed after this change, so the next toggle call has to read the gate
        // itself.
        gate.isComplete = true;
        toggle.OnToggleChanged(true);
        Assert.True(toggle.selectObj.activeSelf);
        toggle.OnToggleChanged(false);
        Assert.False(toggle.selectObj.activeSelf);
        Assert.Equal(1, locked);
    }

    /// <summary>
    /// Keeps the object inactive until type, mode, text and lack are assigned, so that code run on
    /// activation finds them set. The tip must be the first child of lack, because the bounce test
    /// fetches it with GetChild(0).
    /// </summary>
    private static MoneyButton CurrencyButton(MoneyType type, PlayMode mode = PlayMode.Story)
    {
        var go = Ui("money");
        go.SetActive(false);
        var button = go.AddComponent<MoneyButton>();
        button.type = type;
        button.playMode = mode;
        button.text = Ui("text", go.transform).AddComponent<Text>();
        var lack = Ui("lack", go.transform);
        Ui("tip", lack.transform);
        lack.SetActive(false);
        button.lack = lack.transform;
        go.SetActive(true);
        return button;
    }

    /// <summary>
    /// Follows the alloy amount through a gain and a purchase: 12, then 12 + 3 = 15, then 15 - 5 =
    /// 10. The 500 element in between must leave the text alone.
    /// </summary>
    [Fact]
    public void TheCurrencyButtonShowsItsOwnAmount()
    {
        MoneyInfo.OwnMoney(MoneyType.Alloy, 12, PutBagFlag.None);
        MoneyButton alloy = CurrencyButton(MoneyType.Alloy);
        Assert.Equal("12", alloy.text.text);
        MoneyInfo.OwnMoney(MoneyType.Element, 500, PutBagFlag.None);
        Assert.Equal("12", alloy.text.text);
        MoneyInfo.OwnMoney(MoneyType.Alloy, 3, PutBagFlag.None);
        Assert.Equal("15", alloy.text.text);
        MoneyInfo.Spend(1, MoneySpendFlag.None, new[] { new Cost(MoneyType.Alloy, 5) });
        Assert.Equal("10", alloy.text.text);

        // A click leaves one request in readyOpenWindow, carrying the button's own currency as its
        // first argument, so the store can open for that currency.
        alloy.Click();
        var open = Assert.Single(UIController.Instance.readyOpenWindow);
        // The cast to object gives the expected tuple a boxed enum like the one in the argument
        // array; boxed enums are equal when both type and value match.
        Assert.Equal(("StoreUI", (object)MoneyType.Alloy), (open.ui.winName, open.args[0]));
    }

    [Fact]
    public void AButtonOfAnotherPlayModeHidesAndIgnoresChanges()
    {
        // The speed mission has to be current before the button is made, because the helper
        // activates the button as its last step and that is when a Story button finds itself in
        // the wrong mode.
        BattleController.Instance.m_ctrlProcedure = new SpeedProcedure(new Mission(new MissionData { ID = 1, mode = MissionData.SpeedMode }));
        MoneyButton story = CurrencyButton(MoneyType.Element);
        Assert.False(story.gameObject.activeSelf);
        // An explicit request to show must not override the play mode either.
        story.OnActive(true);
        Assert.False(story.gameObject.activeSelf);
        // The text is remembered rather than compared with a constant, since only the absence of a
        // change matters here.
        string before = story.text.text;
        MoneyInfo.OwnMoney(MoneyType.Element, 50, PutBagFlag.None);
        Assert.Equal(before, story.text.text);
    }

    /// <summary>
    /// Opening the tip twice must keep the one running tween; a second one would move the same
    /// transform against the first. Switching the object off has to undo the whole effect:
    /// position, visibility, flag and tween.
    /// </summary>
    [Fact]
    public void TheLackTipBouncesOnceAndRestsWhenTheScreenCloses()
    {
        MoneyButton button = CurrencyButton(MoneyType.Element);
        Transform tip = button.lack.GetChild(0);
        button.OpenLackMoneyTips();
        Tween first = button.lackTweener;
        button.OpenLackMoneyTips();
        Assert.Same(first, button.lackTweener);
        Assert.True(button.isOpenLack);

        // One second takes the tip up to 30 and the next brings it back to 0, each compared to one
        // decimal.
        world.Run(1f);
        Assert.Equal(30f, tip.localPosition.Y, 1);
        world.Run(1f);
        Assert.Equal(0f, tip.localPosition.Y, 1); // back again: a yoyo
        world.Run(0.5f);
        button.gameObject.SetActive(false);
        Assert.Equal(Vector3.Zero, tip.localPosition);
        Assert.False(button.lack.gameObject.activeSelf);
        Assert.False(button.isOpenLack);
        Assert.False(first.IsActive());
    }

    /// <summary>
    /// Pairs a granted value with the number displayed. A value under the rate limit is multiplied
    /// by 100, so 0.25 becomes 25, while 1 and 300 stay as they are. The two rows just below 1
    /// place the limit between 0.99999982 and 0.99999994.
    /// </summary>
    public static TheoryData<float, float> ShownAmounts => new()
    {
        { 0.25f, 25f },
        { 1f, 1f },
        { 0.99999982f, 99.999982f },
        { 0.99999994f, 0.99999994f }, // above the rate limit: an amount
        { 300f, 300f },
    };

    /// <summary>
    /// Rounding to three decimals absorbs float error in the multiplication. It cannot hide a wrong
    /// choice between rate and amount, since those differ by a factor of 100.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShownAmounts))]
    public void RatesInTheRewardPopupAreShownAsPercentages(float granted, float shown) =>
        Assert.Equal(shown, IapGetUI.ShownAmount(granted), 3);

    /// <summary>
    /// Covers the kinds of argument Content accepts: a result with a text, a commodity with nothing
    /// to show, and an object it doesn't know, which yields neither text nor loader.
    /// </summary>
    [Fact]
    public void TheRewardPopupTextsByWhatWasGranted()
    {
        IapResult result = null;
        // The result is used on the following lines, so the test needs the callback to run before
        // GetReward returns.
        Commercialize.GetGameIap(9102, 0).GetReward(r => result = r, IapRewardFlag.None);
        // Row 1 is the one the pack's getDes points to. Its slots are filled in the order of the
        // goods: {0} with 100, {1} with 7.
        Language.language[1] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = "{0} element, {1} alloy" };
        Assert.Equal("100 element, 7 alloy", IapGetUI.Content(result).text);
        Assert.Null(IapGetUI.Content(new NothingCommodity(3)).text);
        Assert.Equal((null, null), IapGetUI.Content("something else"));
        bool answered = false;
        IapGetUI.Content(new NothingCommodity(3)).loadIcon(s => answered = s == null);
        Assert.True(answered); // nothing to show still answers, so the popup fades in
    }

    /// <summary>
    /// The pack's line has a single slot, which takes the first amount, 100. The second good would
    /// go unmentioned, so it follows on a line of its own as name and count.
    /// </summary>
    [Fact]
    public void A_bag_of_several_goods_lists_each_when_its_line_names_only_one()
    {
        IapResult result = null;
        Commercialize.GetGameIap(9102, 0).GetReward(r => result = r, IapRewardFlag.None);
        // The store's rows say "You got {0}": the popup showed the first good's amount and nothing of the others.
        Language.language[1] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = "You got {0}" };
        // Row 5 becomes the alloy's name once its title is set to 5 below. GetCommodity counts
        // from zero, so index 1 is the second good of the pack.
        Language.language[5] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = "Alloy" };
        ((Nightward.Game.Level.PropEntity)result.GetCommodity(1).reward).dbData.title = 5;

        // The element has a text of its own (the row's, here), the alloy only its name.
        Assert.Equal("You got 100\nAlloy ×7", IapGetUI.Content(result).text);
    }

    [Fact]
    public void A_good_popped_up_alone_without_a_line_of_its_own_is_named()
    {
        IapResult result = null;
        Commercialize.GetGameIap(9102, 0).GetReward(r => result = r, IapRewardFlag.None);
        // The store's weapon page pops up each good alone; a weapon has no line of its own, and a tester saw its
        // picture over nothing.
        Commodity alloy = result.GetCommodity(1);
        var item = (Nightward.Game.Level.PropEntity)alloy.reward;
        // With getDes at 0 there is no text row to fill, so Content falls back on the name found
        // through title and adds the count of 7.
        item.dbData.getDes = 0;
        item.dbData.title = 5;
        Language.language[5] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = "Assault Rifle" };

        Assert.Equal("Assault Rifle ×7", IapGetUI.Content(alloy).text);
    }

    /// <summary>
    /// A model source whose loading the test finishes by hand: it calls pending with an object when
    /// the model should arrive. This lets two loads end in the opposite order to their requests.
    /// </summary>
    private sealed class Watch : IWatchObject
    {
        public GameObject uiModel { get; private set; }
        public Action<GameObject> pending;

        public void GetUIModel(Action<GameObject> callback)
        {
            // A model that has already arrived is handed over at once and pending is left
            // untouched.
            if (uiModel != null)
            {
                callback(uiModel);
                return;
            }
            // Only the latest unfinished request is kept; asking again before the load ends
            // replaces the earlier callback. The model is stored before the callback runs, so the
            // receiver can already read uiModel.
            pending = go =>
            {
                uiModel = go;
                callback(go);
            };
        }
    }

    [Fact]
    public void ThePreviewShowsTheLatestRequestAndTurnsModelsByTheDrag()
    {
        var stage = new GameObject("stage").AddComponent<UI3DShow>();
        stage.camera = new GameObject("camera").AddComponent<Camera>();
        stage.camera.gameObject.SetActive(false);
        UI3DShow.lowQuality = () => false;
        var a = new Watch();
        var b = new Watch();
        // Both requests use the same screen name, so only their order tells them apart. The camera
        // must be on before either model has arrived.
        stage.OnShow("bag", a);
        stage.OnShow("bag", b);
        Assert.True(stage.camera.gameObject.activeSelf);
        b.pending(new GameObject("b"));
        a.pending(new GameObject("a")); // late: a newer request was made
        Assert.True(b.uiModel.activeSelf);
        Assert.False(a.uiModel.activeSelf);

        // Fixes the frame length the rotation is checked at. With 0.02 s, a horizontal drag of 10
        // turns the model by -1 degree, and the vertical 99 must not affect that angle.
        world.App.Clock.FrameDelta = 0.02f;
        world.App.Frames(1);
        stage.OnRotateModel(new Vector2(10f, 99f));
        Assert.Equal(-1f, Normalised(b.uiModel.transform.eulerAngles.Y), 2);

        // A close from a screen that isn't showing must leave the stage running; only the name
        // given to OnShow ends it.
        stage.OnClose("other");
        Assert.True(stage.camera.gameObject.activeSelf);
        stage.OnClose("bag");
        Assert.False(stage.camera.gameObject.activeSelf);
        Assert.False(b.uiModel.activeSelf);
        // Closing also takes back the turn made by the drag, so the model does not keep the angle
        // the player left it at.
        Assert.Equal(0f, Normalised(b.uiModel.transform.localEulerAngles.Y), 3);
    }

    /// <summary>
    /// Euler angles may be read as 0 to 360, so a small turn backwards appears as 359; this maps it
    /// to -1, while 180 stays 180.
    /// </summary>
    private static float Normalised(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>
    /// Sends pointer input through the event system rather than calling the stick, so hit testing,
    /// dragging and release take part. A pull of 300 must leave the knob at 100, the radius for
    /// these sizes.
    /// </summary>
    [Fact]
    public void TheJoystickKnobStaysOnItsCircleReportsEachFrameAndReturnsWhenLetGo()
    {
        var canvas = Ui("Canvas");
        canvas.AddComponent<Canvas>();
        var pad = Ui("pad", canvas.transform);
        pad.GetComponent<RectTransform>().sizeDelta = new Vector2(300, 300);
        // The pad needs a graphic for the pointer to hit.
        pad.AddComponent<Image>();
        var knob = Ui("knob", pad.transform).GetComponent<RectTransform>();
        knob.sizeDelta = new Vector2(200, 200);
        var stick = pad.AddComponent<ScrollCircle>();
        stick.content = knob;
        // Unrestricted movement without inertia keeps the scroll view from pulling the content
        // back or letting it glide, so the limit and the return to the centre must come from
        // ScrollCircle.
        stick.movementType = ScrollRect.MovementType.Unrestricted;
        stick.inertia = false;
        var seen = new List<string>();
        stick.onBeginDrag = () => seen.Add("begin");
        // Records direction and time held as text, with up to two decimals, so a whole drag can be
        // compared as one list.
        stick.onDrag = (dir, held) => seen.Add($"{dir.X:0.##},{dir.Y:0.##}@{held:0.##}");
        stick.onEndDrag = () => seen.Add("end");
        // Only the pointers set by the test should count, not the mouse of the machine it runs on.
        UISystem.Current.Events.useMouse = false;
        world.App.Clock.FrameDelta = 0.1f;
        world.App.Frames(1);
        Assert.Equal(100f, stick._mRadius);

        // Pressed at the pad's centre and pulled 300 pixels right (the canvas has no scaler: pixels are units).
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        UISystem.Current.Events.SetPointer(1, centre, true);
        world.App.Frames(1);
        UISystem.Current.Events.SetPointer(1, centre + new Vector2(300, 0), true);
        // The pointer rests during the second frame, yet a second report is expected: held grows
        // from 0.1 to 0.2 because onDrag runs per frame, not per movement.
        world.App.Frames(2);
        Assert.Equal(new Vector2(100, 0), knob.anchoredPosition);
        Assert.Equal(new[] { "begin", "1,0@0.1", "1,0@0.2" }, seen);

        UISystem.Current.Events.SetPointer(1, centre + new Vector2(300, 0), false);
        world.App.Frames(1);
        Assert.Equal("end", seen[^1]);
        Assert.Equal(Vector2.Zero, knob.anchoredPosition);
        Assert.False(stick.isBegin);
    }
}
