/*
 * Checks which analytics descriptors the router picks for an event and how often each may be sent.
 * A RecordingAnalytics bridge takes the place of the real services, so a test hands descriptors to
 * Analytics.GA, Firebase or Adjust, calls SendEvent and reads the bridge's list of event ids and
 * services. The router's state is static, so each test builds its own AppHarness and installs its
 * own bridge first. The second class loads descriptors from a content folder instead of assigning
 * them, to cover the asynchronous start-up step.
 */
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Platform;
using Nightward.Tests.App;

namespace Nightward.Tests.Platform;

public sealed class AnalyticsRouterTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the harness is up by the time the
    /// bridge is installed.
    /// </summary>
    private readonly AppHarness app = new();
    private readonly RecordingAnalytics bridge = new();

    public AnalyticsRouterTests()
    {
        SDKMgr.GetInstance().UseBridges(analytics: bridge);
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// The defaults describe a descriptor with no target, no mission and, through max -1, no limit
    /// on sends.
    /// </summary>
    private static AnalyticsInfo Info(string id, AnalyticsType type, int target = 0, int mission = 0, int max = -1, string name = "") =>
        new() { eventID = id, type = type, targetID = target, MissionID = mission, maxSendCount = max, targetName = name };

    /// <summary>
    /// ResetSolo gives each descriptor its starting allowance, which a service assigned by hand
    /// would otherwise lack. The objects are used as they are, so a test can keep a descriptor and
    /// read its remainSendCount later.
    /// </summary>
    private static AnalyticsPlantform Service(params AnalyticsInfo[] infos)
    {
        var p = new AnalyticsPlantform { info = infos };
        Analytics.ResetSolo(p);
        return p;
    }

    /// <summary>
    /// The query is lazy and runs over the bridge's list when it is read, in the order of sending.
    /// </summary>
    private IEnumerable<string> Sent(E_AnalyticsType service) => bridge.Sent.Where(s => s.service == service).Select(s => s.eventId);

    /// <summary>
    /// Five sends are tried for each max: -1 lets all through, a positive number caps them, and 0
    /// or another negative number such as -2 blocks them all.
    /// </summary>
    [Theory]
    [InlineData(-1, 5)]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void AllowanceLimitsSendsUntilReset(int max, int expected)
    {
        Analytics.GA = Service(Info("save", AnalyticsType.Save, max: max));
        for (int i = 0; i < 5; i++)
            Analytics.SendEvent(AnalyticsType.Save);
        Assert.Equal(expected, Sent(E_AnalyticsType.GameAnalytics).Count());

        Analytics.Reset();
        Analytics.SendEvent(AnalyticsType.Save);
        // Reset restores the allowance, so one more send passes: max 3 goes from 3 to 4. A max of
        // 0 is restored to 0 and still sends nothing.
        Assert.Equal(expected + (expected > 0 ? 1 : 0), Sent(E_AnalyticsType.GameAnalytics).Count());
    }

    [Fact]
    public void OnlyTheFirstMatchOfAServiceIsSentAndUsesItsSend()
    {
        var first = Info("first", AnalyticsType.AppStart, max: 2);
        var second = Info("second", AnalyticsType.AppStart, max: 2);
        // The descriptor of another kind stands first to show that it is passed over without
        // losing a send.
        Analytics.GA = Service(Info("other kind", AnalyticsType.Save, max: 2), first, second);
        Analytics.SendEvent(AnalyticsType.AppStart);
        Assert.Equal(new[] { "first" }, Sent(E_AnalyticsType.GameAnalytics));
        // One event costs one send of the first match alone: it drops from 2 to 1, while the
        // second match and the other kind keep 2.
        Assert.Equal((1, 2, 2), (first.remainSendCount, second.remainSendCount, Analytics.GA.info[0].remainSendCount));

        Analytics.SendEvent(AnalyticsType.AppStart);
        Analytics.SendEvent(AnalyticsType.AppStart); // the first is used up: the second answers
        Assert.Equal(new[] { "first", "first", "second" }, Sent(E_AnalyticsType.GameAnalytics));
    }

    [Fact]
    public void OfferClaimsGoToEveryMatchingAdjustDescriptor()
    {
        var offer = new FreeIap { dbData = new IapData { ID = 40 } };
        Analytics.GA = Service(Info("ga1", AnalyticsType.IapEnd, 40), Info("ga2", AnalyticsType.IapEnd, 40));
        Analytics.Firebase = Service(Info("fb1", AnalyticsType.IapEnd, 40), Info("fb2", AnalyticsType.IapEnd, 40));
        // The descriptor for 41 sits between the two matches, so reaching adj2 shows that the
        // search goes on past both a match and a mismatch. The other two services stop at their
        // first match for the same event.
        Analytics.Adjust = Service(Info("adj1", AnalyticsType.IapEnd, 40, max: 1), Info("other", AnalyticsType.IapEnd, 41), Info("adj2", AnalyticsType.IapEnd, 40));

        Analytics.SendEvent(AnalyticsType.IapEnd, offer);
        Assert.Equal(new[] { "ga1" }, Sent(E_AnalyticsType.GameAnalytics));
        Assert.Equal(new[] { "fb1" }, Sent(E_AnalyticsType.FireBase));
        Assert.Equal(new[] { "adj1", "adj2" }, Sent(E_AnalyticsType.Adjust));

        // A claim start is not a claim: only the first Adjust match.
        bridge.Sent.Clear();
        Analytics.Adjust = Service(Info("b1", AnalyticsType.IapBegin, 40), Info("b2", AnalyticsType.IapBegin, 40));
        Analytics.SendEvent(AnalyticsType.IapBegin, offer);
        Assert.Equal(new[] { "b1" }, Sent(E_AnalyticsType.Adjust));
    }

    [Theory]
    [InlineData(0, "outside")]
    [InlineData(7, "in mission 7")]
    public void MissionBoundKindsCompareTheRunningMission(int mission, string expected)
    {
        // For 0 no battle is set up at all, and that counts as mission 0 when descriptors are
        // compared.
        if (mission != 0)
            BattleController.Instance.m_ctrlProcedure = new BattleProcedure { m_currMission = new Mission { dbData = new MissionData { ID = mission } } };
        // Both descriptors name the same prop, so only the mission tells them apart. The one for
        // mission 7 is listed first and has to be passed over when no mission runs.
        Analytics.GA = Service(Info("in mission 7", AnalyticsType.GetProp, 230020, mission: 7), Info("outside", AnalyticsType.GetProp, 230020, mission: 0));
        Analytics.SendEvent(AnalyticsType.GetProp, new PropEntity { dbData = new PropsData { ID = 230020 } });
        Assert.Equal(new[] { expected }, Sent(E_AnalyticsType.GameAnalytics));
    }

    /// <summary>
    /// Props, missions and weapon parts match by the ID of the passed row: a bare 5 or a null is no
    /// prop, not even for target 0. Retained ignores the passed value and uses the saved login day,
    /// so 99 matches target 4 and 4 does not match 5. SpeedMode takes 3 or "3", CompleteTeach
    /// compares text so 12 equals "12", and Commond matches whatever its target. The undefined kind
    /// 40 never matches, even against a descriptor of the same kind.
    /// </summary>
    public static TheoryData<AnalyticsType, object, AnalyticsInfo, bool> TargetCases => new()
    {
        { AnalyticsType.UseProp, new PropEntity { dbData = new PropsData { ID = 5 } }, Info("x", AnalyticsType.UseProp, 5), true },
        { AnalyticsType.UseProp, new PropEntity { dbData = new PropsData { ID = 6 } }, Info("x", AnalyticsType.UseProp, 5), false },
        { AnalyticsType.UseProp, null, Info("x", AnalyticsType.UseProp, 0), false },
        { AnalyticsType.UseProp, 5, Info("x", AnalyticsType.UseProp, 5), false },
        { AnalyticsType.PlayerDead, new Mission { dbData = new MissionData { ID = 3 } }, Info("x", AnalyticsType.PlayerDead, mission: 3), true },
        { AnalyticsType.Retained, 99, Info("x", AnalyticsType.Retained, 4), true },
        { AnalyticsType.Retained, 4, Info("x", AnalyticsType.Retained, 5), false },
        { AnalyticsType.SpeedMode, 3, Info("x", AnalyticsType.SpeedMode, 3), true },
        { AnalyticsType.SpeedMode, "3", Info("x", AnalyticsType.SpeedMode, 3), true },
        { AnalyticsType.SpeedMode, 4, Info("x", AnalyticsType.SpeedMode, 3), false },
        { AnalyticsType.CompleteTeach, "Teach_Gun", Info("x", AnalyticsType.CompleteTeach, name: "Teach_Gun"), true },
        { AnalyticsType.CompleteTeach, 12, Info("x", AnalyticsType.CompleteTeach, name: "12"), true },
        { AnalyticsType.CompleteTeach, "Teach_Run", Info("x", AnalyticsType.CompleteTeach, name: "Teach_Gun"), false },
        { AnalyticsType.Commond, null, Info("x", AnalyticsType.Commond, 77), true },
        { AnalyticsType.WeaponUpdate, new WeaponPartData { ID = 12 }, Info("x", AnalyticsType.WeaponUpdate, 12), true },
        { AnalyticsType.Save, null, Info("x", AnalyticsType.Energy), false },
        { (AnalyticsType)40, null, Info("x", (AnalyticsType)40), false },
    };

    [Theory]
    [MemberData(nameof(TargetCases))]
    public void EachKindComparesItsOwnTarget(AnalyticsType type, object target, AnalyticsInfo info, bool matches)
    {
        // This is the day the Retained rows are compared with; the other kinds do not depend on
        // it.
        LocalFileMgr.SetInt("ContinueLoginDay", 4);
        Analytics.GA = Service(info);
        Analytics.SendEvent(type, target);
        Assert.Equal(matches ? 1 : 0, bridge.Sent.Count);
    }

    private sealed class Control : IButtonConfig
    {
        public ButtonConfig config { get; init; }
    }

    [Fact]
    public void OnlyFlaggedButtonsSendTheirKey()
    {
        // Clicks reach the router through UIBtnBase and not through a direct SendEvent, so Init
        // has to run first. The descriptor is then assigned by hand, without waiting for the load.
        var process = new AsyncLoadProcess();
        Analytics.Init(process);
        Analytics.GA = Service(Info("button 7", AnalyticsType.Button, 7));

        // Each of the three clicks lacks one thing: the analytics flag despite the right key, a
        // config at all, or the matching key. The last click below shows that a further flag
        // beside the analytics one does no harm.
        UIBtnBase.Clicked(new Control { config = new ButtonConfig { flag = UIButtonFlag.NoAudio, analysticsKey = 7 } });
        UIBtnBase.Clicked(new Control { config = null });
        UIBtnBase.Clicked(new Control { config = new ButtonConfig { flag = UIButtonFlag.Analystics, analysticsKey = 8 } });
        Assert.Empty(bridge.Sent);
        UIBtnBase.Clicked(new Control { config = new ButtonConfig { flag = UIButtonFlag.Analystics | UIButtonFlag.NoAudio, analysticsKey = 7 } });
        Assert.Equal(new[] { "button 7" }, Sent(E_AnalyticsType.GameAnalytics));
    }

    [Fact]
    public void BeforeTheDescriptorsArriveNothingIsSent()
    {
        Analytics.SendEvent(AnalyticsType.AppStart);
        Assert.Empty(bridge.Sent);
        // A missing descriptor array and an unknown service name both give null instead of
        // throwing, which lets events be raised before loading has finished.
        Assert.Null(Analytics.SearchTargetArray<object>(null, AnalyticsType.AppStart, null, 0));
        Assert.Null(Analytics.GetPlantform("Other", new AnalyticsPlantform()));
    }
}

/// <summary>The router's start-up step against a content folder of its own.</summary>
public sealed class AnalyticsLoadTests
{
    [Fact]
    public void LoadedDescriptorsAreCopiedAndTheStepWaitsForAllThree()
    {
        using var content = new StartupContent();
        // The three services cover three outcomes: a good file, a file that does not parse, and
        // for Adjust no file. The step must finish with all of them.
        content.Write("Config/Analytics/Huawei/GA.asset", "{\"info\":[{\"eventID\":\"once\",\"type\":\"Save\",\"maxSendCount\":1,\"tag\":\"t\"}]}");
        content.Write("Config/Analytics/Huawei/Firebase.asset", "not json");
        using var local = new AppHarness(content.Root);
        var bridge = new RecordingAnalytics();
        SDKMgr.GetInstance().UseBridges(analytics: bridge);
        // The channel picks the config folder, so the component has to exist before Init starts
        // loading.
        new Nightward.Engine.GameObject("Channel").AddComponent<Channel>().targetChannel = ChannelType.Huawei;

        var process = new AsyncLoadProcess();
        // The process is completed beforehand, so IsDone being false after Init shows that the
        // router itself put it back to waiting. It turns true once all three loads have ended,
        // failed ones included.
        process.SetComplete();
        Assert.Same(process, Analytics.Init(process));
        Assert.False(process.IsDone);
        Assert.True(local.RunUntil(() => process.IsDone, 10));

        Assert.Equal(1, Analytics.GA.info[0].remainSendCount);
        Assert.Null(Analytics.Firebase);
        Assert.Null(Analytics.Adjust);
        Analytics.SendEvent(AnalyticsType.Save);
        // The second send finds the allowance of 1 used up, so the bridge holds a single entry.
        Analytics.SendEvent(AnalyticsType.Save);
        Assert.Equal(new[] { ("once", E_AnalyticsType.GameAnalytics) }, bridge.Sent);

        // The router's copy is its own: a second load of the asset starts with the full allowance again.
        var again = Nightward.Engine.Assets.LoadAsync<AnalyticsPlantform>("Config/Analytics/Huawei/GA.asset");
        local.RunUntil(() => again.IsDone, 5);
        Assert.NotSame(again.Result, Analytics.GA);
        // The entries must be copies too: remainSendCount lives on them, and a shared entry would
        // carry the spent count into the loaded asset.
        Assert.NotSame(again.Result.info[0], Analytics.GA.info[0]);
    }
}
