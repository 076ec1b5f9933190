/*
 * Drives the speed-mode lobby, name entry, rules pages and success window frame by frame, and
 * checks both what they show and what reaches a ranking peer on loopback. A test calls Boot before
 * it touches a window, because Boot creates the harness that Until and Open run on. Waits that
 * depend on the peer go through Until, which mixes frames with real sleeps; waits that need only
 * frames use app.RunUntil. xUnit builds a new instance for each test case, so content, app and
 * peer start fresh, but the game's controllers are reached through statics. Tests that install a
 * battle procedure therefore clear it at their end.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Tutorial;
using Nightward.Platform;
using Nightward.Tests.App;
using Nightward.Tests.Data;
using Nightward.Tests.Platform;

namespace Nightward.Tests.Screens;

/// <summary>
/// The shipped speed-mode windows over the real start-up and the shipped rows, against the loopback ranking peer
/// (or with no ranking address at all).
/// </summary>
public sealed class SpeedScreenTests : IAsyncLifetime
{
    /// <summary>
    /// Signs the requests unless a test passes another word to Boot. It has to agree with the word
    /// the peer checks against, or the peer marks the requests as not signed correctly and refuses
    /// them.
    /// </summary>
    private const string Word = "vigils";
    private readonly StartupContent content = new();
    /// <summary>
    /// Null until Boot runs, which is why DisposeAsync tests it before disposing.
    /// </summary>
    private AppHarness app;
    /// <summary>
    /// Started for offline tests too, so that they can assert that nothing arrived.
    /// </summary>
    private RankingPeer peer;

    public SpeedScreenTests()
    {
        // The shipped texts and banned words in place of the start-up's stand-ins.
        foreach (string file in new[] { "LanguageInfo.json", "chinese_dictionary.txt" })
            File.Copy(Path.Combine(ContentPaths.Content, "Bundles", "Config", file), content.Bundle("Config/" + file), overwrite: true);
        // The windows' bundles have to be in the content folder before Boot builds the harness on
        // content.Root.
        content.CopyBundle("UICompont");
        content.CopyBundle("UICompont/SpeedMode");
    }

    /// <summary>
    /// xUnit awaits this after the constructor and before the test body, so peer.BaseAddress is
    /// ready when a test passes it to Boot.
    /// </summary>
    public async Task InitializeAsync() => peer = await RankingPeer.StartAsync();

    public async Task DisposeAsync()
    {
        // The app goes before the content folder it was built on, and the peer goes last, once no
        // game is left to call it.
        app?.Dispose();
        content.Dispose();
        await peer.DisposeAsync();
    }

    // Boots the game to its menu with the given ranking address (none: offline).
    private void Boot(string address, string word = Word)
    {
        // The harness comes first because it supplies DataPath. The config file must then be
        // written before LoadFirstScene starts the game; with a null address no file is written
        // and the game runs without a ranking address.
        app = new AppHarness(content.Root);
        Directory.CreateDirectory(app.DataPath);
        if (address != null)
            File.WriteAllText(Path.Combine(app.DataPath, AppConfig.FileName), "{\"rankingAddress\":\"" + address + "\",\"rankingSignWord\":\"" + word + "\"}");
        // Recorded before the first scene loads, because the wait below expects the start-up to
        // end on MainUI and not in the new-player teaching.
        LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 1000), "no menu");
    }

    // Replies come from another thread: frames run with short real waits until the condition holds. The limit is
    // generous because a loaded machine can take seconds to answer on loopback; a passing run never waits for it.
    private bool Until(Func<bool> condition, double seconds = 40)
    {
        // The limit is wall-clock time, not a frame count, because the reply's delay does not
        // depend on how fast frames run.
        DateTime deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            // Tested before a frame is run, so a condition that already holds costs no frame and
            // no sleep.
            if (condition())
                return true;
            app.Frames(1);
            Thread.Sleep(2);
        }
        // One last look after the deadline, since the condition may have come true during the
        // final frame or sleep.
        return condition();
    }

    private T Open<T>(string window, params object[] args) where T : UIViewBase
    {
        // Opens without a tween and waits until the window is current and the controller is idle,
        // so callers get a view they can use at once. T must be the view type of the named window,
        // or the cast below throws.
        UIController.Instance.Open(window, UITweenType.None, args);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == window && !UIController.Instance.isBusy, 300), "no " + window);
        return (T)UIController.Instance.currentUI.viewBase;
    }

    private static Mission Speed => Mission.speedMission;

    /// <summary>
    /// Submits runs straight through HttpCache, past the game's own name and place steps. The id is
    /// built from the name, so runs meant as separate players need different names. These
    /// submissions stay in peer.Requests, and tests that count requests have to allow for them.
    /// </summary>
    private void Seed(params (string name, long score)[] runs)
    {
        // Counts callbacks. They arrive while Until runs frames, so the loop only queues the runs
        // and the wait comes after it.
        int done = 0;
        foreach (var (name, score) in runs)
            HttpCache.Instance.SubmitRank("peer-" + name, name, score, "", _ => done++);
        Assert.True(Until(() => done == runs.Length), "the peer did not take the seed runs");
    }

    private static string PopupText => CommonPopup.Instance.content.text;

    private static bool PopupShown => CommonPopup.Instance.gameObject.activeInHierarchy;

    // By the option's text: the popup orders its buttons for show.
    private static void PressPopup(int text) =>
        CommonPopup.Instance.buttons.First(b => b.button.gameObject.activeSelf && b.content.text == Language.GetContent(text)).button.onClick.Invoke();

    /// <summary>
    /// Seeds five runs out of order and follows them through sorting, medals, time format and the
    /// own-player line, which has no finished run to show.
    /// </summary>
    [Fact]
    public void The_lobby_lists_the_ranking_with_medals_and_places_and_a_new_player_sees_the_hint()
    {
        Boot(peer.BaseAddress);
        // Scores are milliseconds and the lowest comes first, giving Ann, Di, Ed, Bo, Cy. Bo is
        // one millisecond short of an hour and Cy exactly on it, so the two fall on either side of
        // the change in time format.
        Seed(("Ann", 400_000), ("Bo", 3_599_999), ("Cy", 3_600_000), ("Di", 500_000), ("Ed", 700_000));
        var lobby = Open<SpeedModeUI>("SpeedModeUI");
        Assert.True(Until(() => lobby.item.Count == 5 && !lobby.onLoad.activeSelf), "no ranking rows");
        Assert.True(Until(() => lobby.group1.alpha >= 1f), "the ranking did not fade in");

        // Sorted by rankIndex so the checks do not depend on the order of the item list. The order
        // on screen is checked separately below, against the active children of rankParent.
        var rows = lobby.item.OrderBy(r => r.rankIndex).ToList();
        Assert.Equal(new[] { "Ann", "Di", "Ed", "Bo", "Cy" }, rows.Select(r => r.name.text));
        // Exactly one of the four rank objects is on in each row: 0 to 2 for the first three
        // places, 3 for the places after them. Row index 4 gives Math.Min(4, 3) = 3, the same
        // object as row index 3.
        for (int i = 0; i < 5; i++)
            Assert.Equal(Enumerable.Range(0, 4).Select(g => g == Math.Min(i, 3)), rows[i].rank.Select(g => g.gameObject.activeSelf));
        // The fourth object is a text, so it has to carry the place number itself: index 3 reads
        // "4" and index 4 reads "5".
        Assert.Equal(new[] { "4", "5" }, rows.Skip(3).Select(r => ((Text)r.rank[3]).text));
        Assert.Equal(rows.Select(r => r.transform), lobby.rankParent.Cast<Transform>().Where(t => t.gameObject.activeSelf));
        // 3235 below an hour, 3207 from an hour on.
        Assert.Equal(new[] { "59:59", "1:00:00" }, rows.Skip(3).Select(r => r.time.text));

        Assert.Equal(Language.GetContent(SpeedModeUI.NeverFinished), lobby.playerName.text);
        Assert.False(lobby.playerCrossTime.gameObject.activeSelf);
        Assert.False(lobby.notice.gameObject.activeSelf);
        // The time rewards: one widget per type-1 row, loosest limit first.
        Assert.True(Until(() => lobby.group2.alpha >= 1f), "the rewards did not fade in");
        Assert.Equal(new[] { "15:00", "10:00", "07:00" }, lobby.rewardItems.Select(w => w.timeLimit.text));
    }

    /// <summary>
    /// A peer is running but the game is not given its address, so the lobby has to fall back on
    /// what is stored locally.
    /// </summary>
    [Fact]
    public void Offline_the_lobby_shows_the_own_best_time_and_one_offline_notice_and_sends_nothing()
    {
        Boot(null);
        // 432.5 seconds is 7 minutes 12.5 seconds; the lobby drops the half second and shows
        // 07:12.
        Speed.Complete(432.5f, isEditor: true);
        // Set directly, because without a ranking address no submission can store a name.
        SpeedRank.name = "Vigil";
        var lobby = Open<SpeedModeUI>("SpeedModeUI");
        Assert.True(Until(() => lobby.notice.gameObject.activeSelf), "no offline notice");
        Assert.Equal(Language.GetContent(SpeedModeUI.OfflineNotice), lobby.notice.text);
        Assert.Equal("Vigil", lobby.playerName.text);
        Assert.Equal("07:12", lobby.playerCrossTime.text);
        Assert.False(lobby.onLoad.activeSelf);
        // The list group stays fully transparent: without ranking rows there is nothing to fade
        // in.
        Assert.Equal(0f, lobby.group1.alpha);
        Assert.False(PopupShown);
        Assert.Empty(peer.Requests);
    }

    /// <summary>
    /// Differs from the offline case in that an address is configured but does not answer, which
    /// must give the network notice and not the offline one.
    /// </summary>
    [Fact]
    public void A_ranking_service_that_is_down_is_named_on_the_lobby()
    {
        int port;
        // Port 0 lets the system pick a free port. Leaving the using block stops the listener, so
        // the number is known but nothing listens there and the connection fails.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        Boot("http://127.0.0.1:" + port);
        var lobby = Open<SpeedModeUI>("SpeedModeUI");
        Assert.True(Until(() => lobby.notice.gameObject.activeSelf), "the lobby did not say the service is down");
        Assert.Equal(Language.GetContent(SpeedModeUI.NetworkNotice), lobby.notice.text);
        Assert.Empty(lobby.item);
    }

    /// <summary>
    /// Follows one entry through a refusal, a cut name and a double press of OK, then reads the
    /// request the peer received.
    /// </summary>
    [Fact]
    public void A_name_is_checked_then_sent_once_under_the_public_id_and_kept_only_when_taken()
    {
        Boot(peer.BaseAddress);
        Speed.Complete(61.234f, isEditor: true);
        // Counts calls of the window's completion callback. The 12 passed beside it is the place
        // that the window's text has to show.
        int done = 0;
        var entry = Open<EnterRankListUI>(CommonTools.EnterRankWindow, (Action)(() => done++), 12);
        Assert.Equal(string.Format(Language.GetContent(3239), 12), entry.rankText.text);

        // A banned word is refused before anything is sent; the player can type again.
        entry.OnInputValueChanged("a shit");
        entry.OnOKBtn();
        Assert.True(Until(() => PopupShown), "no refusal");
        Assert.Equal(Language.GetContent(3238), PopupText);
        PressPopup(EnterRankListUI.RefusedOption);
        // The refusal has to release the checking state, or the second name typed below would
        // never be sent.
        Assert.False(entry.isChecking);
        Assert.Empty(peer.Requests);

        entry.OnInputValueChanged("Nightingale");
        // The entry keeps seven characters, so "Nightingale" becomes "Nightin", and that cut form
        // is also what is sent and stored.
        Assert.Equal("Nightin", entry.inputText.text);
        entry.OnOKBtn();
        // A second press while the first is still being checked must add neither a request nor a
        // callback.
        entry.OnOKBtn();
        Assert.True(Until(() => done == 1), "the name was not sent");
        // Extra frames give a duplicate callback the time to show up before the counts are
        // checked.
        app.Frames(20);
        Assert.Equal(1, done);
        Assert.Equal(1, entry.sends);

        RankingPeer.Received sent = Assert.Single(peer.Requests);
        var body = System.Text.Json.Nodes.JsonNode.Parse(sent.Content)!;
        Assert.Equal("Nightin", (string)body["name"]);
        // The score is the best time in whole milliseconds: 61.234 seconds becomes 61234.
        Assert.Equal(61234L, (long)body["score"]);
        // The peer gets the id that PublicId derives from the device id. The next check makes sure
        // the raw device id appears nowhere in the body.
        Assert.Equal(PlayerInfo.PublicId(GameInfo.deviceID), (string)body["id"]);
        Assert.DoesNotContain(GameInfo.deviceID, sent.Content);
        Assert.Equal("Nightin", SpeedRank.name);
    }

    /// <summary>
    /// The limit of seven counts UTF-16 units. "abcdef" uses six and the emoji needs two, so 6 + 2
    /// = 8 does not fit and the whole pair is dropped. "  Ann  " fits at exactly 2 + 3 + 2 = 7 and
    /// loses its outer spaces only when sent.
    /// </summary>
    public static TheoryData<string, string> TypedNames => new()
    {
        // typed through the keyboard's text events, what the ranking gets (null: refused as banned, "": nothing happens)
        { "Nightingale", "Nightin" },
        { new string('w', 500), "wwwwwww" }, // a pasted long text
        { "Bo\tb\u0007\u001b!", "Bob!" }, // control characters are not typed
        { "a shit", null },
        { "a sh\u200Bit", null }, // a banned word hidden by an invisible character
        { "a\u202Eb", "ab" },
        { "abcdef\U0001F600", "abcdef" }, // the seventh place cannot hold half a pair
        { "   ", "" }, // nothing to rank under: the entry waits
        { "", "" },
        { "  Ann  ", "Ann" },
    };

    /// <summary>
    /// Takes the keyboard route, where text passes through the desktop text box, while the test
    /// above hands its names to OnInputValueChanged. The same rules must hold on both routes.
    /// </summary>
    [Theory]
    [MemberData(nameof(TypedNames))]
    public void A_name_typed_on_the_keyboard_reaches_the_ranking_within_the_rules(string typed, string sent)
    {
        Boot(peer.BaseAddress);
        Speed.Complete(61.234f, isEditor: true);
        int done = 0;
        var entry = Open<EnterRankListUI>(CommonTools.EnterRankWindow, (Action)(() => done++), 12);
        entry.input.Click(); // on the desktop: the in-game text box, fed by the typed text
        // Input is handled in frames, so opening the box, typing and pressing Return each get two
        // frames before the next step relies on them.
        app.Frames(2);
        app.Input.Type(typed);
        app.Frames(2);
        app.Input.Tap(KeyCode.Return);
        app.Frames(2);
        entry.OnOKBtn();

        // Nothing is expected to happen, so there is no condition to wait for; a fixed run of
        // frames passes before the absence of popup, request and callback is checked.
        if (sent == "")
        {
            app.Frames(20);
            Assert.False(PopupShown);
            Assert.False(entry.isChecking);
            Assert.Empty(peer.Requests);
            Assert.Equal(0, done);
            return;
        }
        if (sent == null)
        {
            // Five seconds suffice here because the refusal is made in the game and no reply from
            // the peer is involved.
            Assert.True(Until(() => PopupShown, 5), "no refusal");
            app.Frames(20);
            Assert.Empty(peer.Requests);
            Assert.Equal(0, done);
            Assert.Equal("", SpeedRank.name);
            return;
        }
        Assert.True(Until(() => done == 1), "the name was not sent");
        var body = System.Text.Json.Nodes.JsonNode.Parse(Assert.Single(peer.Requests).Content)!;
        Assert.Equal(sent, (string)body["name"]);
        Assert.Equal(sent, SpeedRank.name);
    }

    /// <summary>
    /// Walks the whole failure path: a refused submission, a retry that is refused as well, then
    /// cancel and give up.
    /// </summary>
    [Fact]
    public void A_refused_signature_keeps_no_name_and_giving_up_goes_on_unranked()
    {
        // The peer still receives requests signed with this word but finds their signature wrong,
        // so the failure is a refusal and not a lost connection.
        Boot(peer.BaseAddress, word: "wrongs");
        Speed.Complete(300f, isEditor: true);
        int done = 0;
        var entry = Open<EnterRankListUI>(CommonTools.EnterRankWindow, (Action)(() => done++));
        // Opened without a place argument, the window shows 30 in its text.
        Assert.Equal(string.Format(Language.GetContent(3239), 30), entry.rankText.text);
        entry.OnInputValueChanged("Vigil");
        entry.OnOKBtn();
        Assert.True(Until(() => PopupShown && PopupText == Language.GetContent(3248)), "no retry popup: " + PopupShown + " " + PopupText + " " + peer.Requests.Count);
        Assert.False(peer.Requests.Single().SignOk);
        Assert.Equal("", SpeedRank.name);

        PressPopup(3249); // retry: refused again
        // Both refusals show the same text, so the request count is part of the condition. Without
        // it the wait could end on the first popup, before the retry was answered.
        Assert.True(Until(() => peer.Requests.Count == 2 && PopupShown && PopupText == Language.GetContent(3248)), "no second refusal: " + PopupShown + " " + PopupText + " " + peer.Requests.Count + " " + entry.sends);
        PressPopup(712); // cancel: the second popup
        // The second popup replaces the first within the button's own call, so no frames are run
        // before its text is read.
        Assert.Equal(Language.GetContent(3250), PopupText);
        PressPopup(711); // give up: the success window follows without a rank
        // Giving up still calls the completion callback once, so the flow after the window goes
        // on, but no name is stored.
        Assert.Equal(1, done);
        Assert.False(entry.isChecking);
        Assert.Equal("", SpeedRank.name);
    }

    [Fact]
    public void Without_a_finished_speed_mission_nothing_is_sent()
    {
        Boot(peer.BaseAddress);
        bool? answer = null;
        SpeedRank.TrySendSpeed("Vigil", "", ok => answer = ok);
        // The answer is given before any frame runs. Assert.False on a bool? also fails on null,
        // so this proves that the callback was called at all.
        Assert.False(answer);
        app.Frames(5);
        Assert.Empty(peer.Requests);
    }

    public static TheoryData<string> DeveloperOptions => new() { "--mission", "--scene", "--player", "--debug-panel" };

    /// <summary>
    /// Shows that a run started with one of these options is refused although its mission is
    /// finished, and that the log names the option.
    /// </summary>
    [Theory]
    [MemberData(nameof(DeveloperOptions))]
    public void A_run_started_with_a_developer_option_never_sends_a_speed_result(string option)
    {
        Boot(peer.BaseAddress);
        var launch = new LaunchOptions();
        // Only --mission and --scene are followed by a value; the other two stand alone. The null
        // result is what Read has to give for arguments it accepts.
        Assert.Null(launch.Read(new[] { option }.Concat(option is "--mission" or "--scene" ? new[] { "2001" } : Array.Empty<string>()).ToArray(), new EngineOptions()));
        // Put in place after Boot and before the first TrySendSpeed, which has to see these
        // options when it decides.
        app.Engine.SetService(launch);
        // With a finished run in place, the missing mission result cannot be the reason for the
        // refusal.
        Speed.Complete(61.234f, isEditor: true);

        var answers = new List<bool>();
        SpeedRank.TrySendSpeed("Vigil", "", answers.Add);
        // Sent twice because the two outputs differ: each call gets its own false answer, while
        // the log line must appear once only.
        SpeedRank.TrySendSpeed("Vigil", "", answers.Add);
        app.Frames(20);

        Assert.Equal(new[] { false, false }, answers);
        Assert.Empty(peer.Requests);
        Assert.Equal("", SpeedRank.name);
        string why = Assert.Single(app.Log.Lines, l => l.Text.Contains("ranking") && l.Text.Contains(option)).Text;
        Assert.Contains("not sent", why);
    }

    /// <summary>
    /// Presses right more often than there are pages and checks the index, the arrows, the dot and
    /// the final offset.
    /// </summary>
    [Fact]
    public void The_rules_pages_stop_at_the_last_page_and_show_the_kill_figures()
    {
        Boot(null);
        UIController.Instance.Popup(SpeedModeUI.DetailWindow, UITweenType.None);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == SpeedModeUI.DetailWindow && !UIController.Instance.isBusy, 300));
        var rules = (SpeedDetailUI)UIController.Instance.currentUI.viewBase;
        Assert.Equal(new[] { "+3", "+6", "+15", "+9" }, new[] { rules.normalKill, rules.headKill, rules.assKill, rules.excKill }.Select(t => t.text));
        Assert.False(rules.left.gameObject.activeSelf);
        int last = rules.panles.Length - 1;
        // Makes last + 2 presses, two more than needed. With three pages last is 2, so four
        // presses must still leave currIndex at 2.
        for (int i = 0; i < last + 2; i++)
            rules.OnRight();
        Assert.Equal(last, rules.currIndex);
        Assert.False(rules.right.gameObject.activeSelf);
        Assert.True(rules.left.gameObject.activeSelf);
        // The freeze list is empty once the slide has ended, and only then is the content's
        // position final.
        Assert.True(app.RunUntil(() => UICommpont.GetFreezeList().Count == 0, 100), "frozen after the slide");
        // The content moves left by one page width per page: page index 2 at a width of 100 would
        // rest at -200. The last argument compares to one decimal place.
        Assert.Equal(-rules.panleContent.rect.width * last, rules.panleContent.anchoredPosition.X, 1);
        Assert.Equal(Color.white, rules.dots[last].color);
    }

    /// <summary>
    /// The limits are 900, 600 and 420 seconds. A run of 500 beats the first two, so 2; 950 beats
    /// none, so 0; 419 beats all three.
    /// </summary>
    public static TheoryData<float, float, int, int> BarCases => new()
    {
        // run time, best time, limits this run reached, limits the best time reached
        { 500f, 500f, 2, 2 },
        { 950f, 400f, 0, 3 },
        { 419f, 419f, 3, 3 },
    };

    /// <summary>
    /// Checks that this run and the best time are counted apart, each with its own bar.
    /// </summary>
    [Theory]
    [MemberData(nameof(BarCases))]
    public void The_success_window_bars_count_the_limits_reached(float run, float best, int reached, int bestReached)
    {
        Boot(null);
        // The best time goes into the mission and this run's time into the battle clock below, so
        // the two can differ, as in the 950 and 400 case.
        Speed.Complete(best, isEditor: true);
        var battle = new SpeedProcedure(Speed);
        BattleController.Instance.m_ctrlProcedure = battle;
        battle.battleClock = new Clock { currentTime = run };
        var window = Open<RankSuccessUI>(CommonTools.RankSuccessWindow);
        // The bar widths are read only after these frames, when they must have reached their final
        // size.
        app.Frames(80);
        Assert.Equal(new[] { "15:00", "10:00", "07:00" }, window.times.Select(t => t.text));
        Assert.Equal(reached, window.rewardCount);
        // Each limit reached adds 186 to the best time's bar and 192 to this run's bar. For 500
        // and 500 that makes 372 and 384.
        Assert.Equal(186f * bestReached, window.lastSlider.sizeDelta.X, 1);
        Assert.Equal(192f * reached, window.newSlider.sizeDelta.X, 1);
        Assert.Equal(SpeedResultText.RunTime(run), window.timeLabel.text);

        // Nothing granted: collecting closes at once with the log line.
        window.GetReward();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName != CommonTools.RankSuccessWindow, 100));
        Assert.Contains(app.Log.Errors, l => l.Contains(RankSuccessUI.NoRewardLog));
        // The controller outlives this test, so the procedure is taken out again.
        BattleController.Instance.m_ctrlProcedure = null;
    }

    /// <summary>
    /// Clicks the same button before and after the unlocking mission is completed, so that mission
    /// is the only difference between the two clicks.
    /// </summary>
    [Fact]
    public void The_menus_speed_button_opens_the_lobby_once_its_story_mission_is_done()
    {
        Boot(null);
        var menu = (Nightward.Game.Screens.MainUI)UIController.Instance.currentUI.viewBase;
        menu.speed.Click();
        app.Frames(5);
        Assert.Equal("MainUI", UIController.Instance.currentUI.winName);

        // The mission to finish is looked up from the speed mission's own unlock row, so the test
        // follows the shipped data.
        MissionSystem.Instance.GetMission(Speed.dbData.unlock).Complete(900f, isEditor: true);
        menu.speed.Click();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == SpeedModeUI.WindowName && !UIController.Instance.isBusy, 300), "no lobby");
        // Its back button returns to the menu.
        ((SpeedModeUI)UIController.Instance.currentUI.viewBase).back.Click();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 300), "no menu");
    }

    // A won run of <paramref name="run"/> seconds that is the mission's best, at its result's ranking step.
    private void FinishRun(float run)
    {
        // The run is stored as the mission's best and put on the battle clock as well, so both
        // sources agree without a battle being played.
        Speed.Complete(run, isEditor: true);
        var battle = new SpeedProcedure(Speed);
        BattleController.Instance.m_ctrlProcedure = battle;
        battle.battleClock = new Clock { currentTime = run };
        // Starts only the result's ranking step. It asks the peer for a place, so callers must
        // wait with Until for the window or popup that follows.
        CommonTools.ConvertProcess(BattleProcedure.SuccessId, new NodeProcessCollector { process = NodeProcess.RankSuccess }).BeginAction();
    }

    private bool SuccessShown => UIController.Instance.currentUI?.winName == CommonTools.RankSuccessWindow && !UIController.Instance.isBusy;

    /// <summary>
    /// Gives an empty text for a hidden note, so callers compare one value for both cases. Call it
    /// only once SuccessShown holds, or the cast can fail.
    /// </summary>
    private string SuccessNote()
    {
        var window = (RankSuccessUI)UIController.Instance.currentUI.viewBase;
        return window.rankNote.gameObject.activeSelf ? window.rankNote.text : "";
    }

    /// <summary>
    /// Looks in the controller's window table and not at currentUI, so a prompt behind another
    /// window is found too.
    /// </summary>
    private bool NamePromptOpened => UIController.Instance.m_windows.ContainsKey(CommonTools.EnterRankWindow);

    [Fact]
    public void A_run_slower_than_the_last_listed_place_is_told_it_is_not_ranked_and_never_asked_a_name()
    {
        Boot(peer.BaseAddress);
        // Thirty runs from 60 seconds to 60 + 29 = 89 seconds. The 200-second run below is slower
        // than the last of them.
        Seed(Enumerable.Range(0, 30).Select(i => ("r" + i, 60000L + i * 1000)).ToArray());
        FinishRun(200f);
        Assert.True(Until(() => SuccessShown), "no success window");
        Assert.Equal(Language.GetContent(CommonTools.SlowerThanListNote), SuccessNote());
        Assert.False(NamePromptOpened);
        // The thirty "rank" requests are the seeds' own, so the slow run added none.
        Assert.Equal(30, peer.Requests.Count(r => r.Path == "rank"));
        BattleController.Instance.m_ctrlProcedure = null;
    }

    [Fact]
    public void A_refused_place_query_offers_a_retry_and_giving_up_is_shown_as_not_ranked()
    {
        Boot(peer.BaseAddress, word: "wrongs");
        FinishRun(45f);
        Assert.True(Until(() => PopupShown && PopupText == Language.GetContent(3248)), "no retry popup: " + PopupShown + " " + peer.Requests.Count);
        // The success window has to wait until the player has answered the retry popup.
        Assert.False(UIController.Instance.m_windows.ContainsKey(CommonTools.RankSuccessWindow));
        PressPopup(3249); // retry: the query goes out again and is refused again
        // The count of two tells the second refusal from the first, whose popup has the same text.
        Assert.True(Until(() => peer.Requests.Count == 2 && PopupShown && PopupText == Language.GetContent(3248)), "no second refusal");
        PressPopup(712);
        Assert.Equal(Language.GetContent(3250), PopupText);
        PressPopup(711); // give up
        Assert.True(Until(() => SuccessShown), "no success window");
        Assert.Equal(Language.GetContent(CommonTools.NotTakenNote), SuccessNote());
        Assert.False(NamePromptOpened);
        // Only place queries went out; after giving up, no name or score may follow.
        Assert.All(peer.Requests, r => Assert.Equal("query", r.Path));
        BattleController.Instance.m_ctrlProcedure = null;
    }

    [Fact]
    public void A_listed_run_asks_a_name_and_a_ranked_name_closes_the_text_box_and_shows_no_note()
    {
        Boot(peer.BaseAddress);
        // No runs were seeded, so 45 seconds is certain to find a place on the list.
        FinishRun(45f);
        Assert.True(Until(() => UIController.Instance.currentUI?.winName == CommonTools.EnterRankWindow && !UIController.Instance.isBusy), "no name prompt");
        var entry = (EnterRankListUI)UIController.Instance.currentUI.viewBase;
        var box = DesktopDeviceInput.Get();
        entry.OnClickAndroidInput();
        app.Frames(2);
        Assert.True(box.isTextOpen);
        // Hands over the text through the SDK's input callback while the box stays open, which is
        // the state the OK press has to cope with.
        SDKMgr.GetInstance().MyCommon.OnInputValueChange("Vigil");
        // OK with the text box still open: the box closes and the name shown is the one sent.
        entry.OnOKBtn();
        Assert.False(box.isTextOpen);
        Assert.True(Until(() => SuccessShown), "no success window");
        Assert.Equal("", SuccessNote());
        Assert.Equal("Vigil", SpeedRank.name);
        // Filtered by path because the place query is among the requests as well.
        Assert.Equal("Vigil", (string)System.Text.Json.Nodes.JsonNode.Parse(peer.Requests.Single(r => r.Path == "rank").Content)!["name"]);
        BattleController.Instance.m_ctrlProcedure = null;
    }

    // The input row moves up while the text box is open and back at rest: at neither place may it cover the place
    // and the time the window shows, nor leave the panel.
    [Fact]
    public void The_name_row_stays_under_the_place_and_the_time_while_a_name_is_typed_and_after()
    {
        Boot(peer.BaseAddress);
        var entry = Open<EnterRankListUI>(CommonTools.EnterRankWindow, (Action)(() => { }), 1);
        var panel = entry.inputRoot.transform.parent.GetComponent<RectTransform>();
        void RowIsClear(string when)
        {
            // Corner 1 is used as the top edge and corner 0 as the bottom edge, in world units, so
            // rects with different parents can be compared.
            float rowTop = Corners(entry.inputRoot)[1].Y;
            foreach (var text in new[] { entry.rankText, entry.successTime })
                Assert.True(rowTop <= Corners(text.rectTransform)[0].Y + 0.5f, $"{when}: the name row covers {text.gameObject.name}");
            Assert.True(Corners(entry.inputRoot)[0].Y >= Corners(panel)[0].Y && rowTop <= Corners(panel)[1].Y, $"{when}: the name row leaves the panel");
        }

        RowIsClear("at rest");
        entry.OnClickAndroidInput();
        app.Frames(2);
        SDKMgr.GetInstance().MyCommon.OnInputValueChange("Vigil");
        app.Frames(2);
        // Confirms that the row really is in its raised place, or the check after it would only
        // repeat the one at rest.
        Assert.Equal(EnterRankListUI.RaisedPosition, entry.inputRoot.anchoredPosition);
        RowIsClear("typing");
        DesktopDeviceInput.Get().CloseText();
        app.Frames(2);
        Assert.Equal(EnterRankListUI.RestPosition, entry.inputRoot.anchoredPosition);
        RowIsClear("typed");
    }

    /// <summary>
    /// Allocates the four-element array that GetWorldCorners fills, so callers can index the result
    /// directly.
    /// </summary>
    private static Vector3[] Corners(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return corners;
    }

    [Fact]
    public void Closing_the_name_window_closes_its_text_box()
    {
        Boot(peer.BaseAddress);
        var entry = Open<EnterRankListUI>(CommonTools.EnterRankWindow, (Action)(() => { }));
        entry.OnClickAndroidInput();
        app.Frames(2);
        Assert.True(DesktopDeviceInput.Get().isTextOpen);
        // Closes the window without pressing OK. The text box belongs to the desktop input and not
        // to the window, so it has to be closed along with it.
        UIController.Instance.Close(CommonTools.EnterRankWindow, UITweenType.None);
        Assert.True(app.RunUntil(() => !DesktopDeviceInput.Get().isTextOpen, 60), "the text box stayed open");
    }
}
