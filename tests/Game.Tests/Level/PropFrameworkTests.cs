/*
 * Checks the rules a prop follows: whether it exists, its save key and record, its stations,
 * interaction limit, event senders and the idle notice. A test gets its prop from Prop, which
 * attaches the component and hands it data without starting it, or from Ready, which also runs
 * Init and insists that it succeeds. Both lean on the world field: it holds the row 900 that Ready
 * passes to Init, and its Procedure supplies the current mission and records the offers that tests
 * read back. xUnit builds a new instance for each case, so each gets its own world, disposed
 * afterwards.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;

namespace Nightward.Tests.Level;

public sealed class PropFrameworkTests : IDisposable
{
    private readonly ItemWorld world = new(ItemWorld.Row(900));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Init is left to the caller, so a test can set counts first or assert that Init refuses.
    /// </summary>
    private static T Prop<T>(PropEditorData data) where T : PropsBase
    {
        var go = new GameObject("prop" + data.UID);
        T prop = go.AddComponent<T>();
        prop._editorData = data;
        return prop;
    }

    private static PropsBase Ready(PropEditorData data, EnterNodeType type = EnterNodeType.Restart)
    {
        PropsBase p = Prop<OnlyInteractive>(data);
        Assert.True(p.Init(type, ItemWorld.Get(900)));
        return p;
    }

    /// <summary>
    /// A limit of -1 sets no bound; otherwise the inits so far must be below it: 1 of 2 passes, 2
    /// of 2 fails, and a limit of 0 refuses even the first. Mode -1 fits any mode, while 1 matches
    /// the story battle and 2 does not.
    /// </summary>
    public static TheoryData<MissionDifficulte, int, int, int, bool> DifficultyCases => new()
    {
        // difficulties, modes, device init limit, inits so far -> exists (battle: Normal, story)
        { MissionDifficulte.Easy | MissionDifficulte.Normal | MissionDifficulte.Hard, -1, -1, 0, true },
        { MissionDifficulte.Easy | MissionDifficulte.Hard, -1, -1, 0, false },
        { MissionDifficulte.Normal, 2, -1, 0, false },
        { MissionDifficulte.Normal, 1, -1, 0, true },
        { MissionDifficulte.Normal, -1, 2, 1, true },
        { MissionDifficulte.Normal, -1, 2, 2, false },
        { MissionDifficulte.Normal, -1, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(DifficultyCases))]
    public void A_prop_exists_only_in_its_difficulties_modes_and_device_init_limit(MissionDifficulte difficulties, int mode, int limit, int inits, bool exists)
    {
        PropsBase p = Prop<OnlyInteractive>(new PropEditorData { UID = 5, missionDifficult = difficulties, mode = mode, initLocalCount = limit });
        p.localInitCount = inits;

        Assert.Equal(exists, p.HaveDifficulty());
    }

    // A save asks every prop for its key at every death and revival: made once, made again for another difficulty.
    [Fact]
    public void A_props_save_key_is_made_once_and_follows_the_difficulty()
    {
        PropsBase p = Ready(new PropEditorData { UID = 1204 });
        string first = p.localUid;

        Assert.Equal("NormalProps1204", first);
        // The read above has already built the string, so further reads must allocate nothing and
        // return the same instance.
        Assert.Equal(0, Allocations.Steady(() => _ = p.localUid));
        Assert.Same(first, p.localUid);

        // Swapping the mission alone must change the key: the prop is not initialised again, so a
        // key cached without regard to difficulty would fail here.
        world.Procedure.m_currMission = new Mission(new MissionData { ID = 1, difficulty = 2, mode = MissionData.StoryMode });
        string hard = p.localUid;
        Assert.Equal(PropEntity.DifficultyName() + "Props1204", hard);
        Assert.NotEqual(first, hard);

        world.Procedure.m_currMission = new Mission(new MissionData { ID = 1, difficulty = 1, mode = MissionData.StoryMode });
        Assert.Equal(first, p.localUid);
    }

    [Fact]
    public void The_device_init_count_grows_with_each_init_until_the_limit()
    {
        // Three separate components share this data, so the count has to outlive any one of them:
        // the first two use up the limit of 2 and the third is refused.
        var data = new PropEditorData { UID = 6, initLocalCount = 2 };
        Assert.True(Prop<OnlyInteractive>(data).Init(EnterNodeType.Restart, null));
        Assert.True(Prop<OnlyInteractive>(data).Init(EnterNodeType.Restart, null));
        Assert.False(Prop<OnlyInteractive>(data).Init(EnterNodeType.Restart, null));
    }

    [Fact]
    public void Only_a_real_change_of_station_is_told_and_only_removal_reaches_the_graph()
    {
        PropsBase p = Ready(new PropEditorData { UID = 102 });
        var changes = new List<string>();
        p.onAddStation += s => changes.Add("+" + s);
        p.onRemoveStation += s => changes.Add("-" + s);

        Assert.True(p.AddStation(PropsStation.Off));
        Assert.False(p.AddStation(PropsStation.Off));
        Assert.False(p.RemoveStation(PropsStation.Locked));
        Assert.True(p.RemoveStation(PropsStation.Off));

        Assert.Equal(new[] { "+Off", "-Off" }, changes);
        // Both changes reached the handlers, but the procedure holds a single offer, made by the
        // removal, with the UID and the station removed.
        Assert.Equal(new[] { "changeStation[102,Off]" }, world.Procedure.offers);
    }

    [Theory]
    [InlineData(-1, 5, 5)]
    [InlineData(0, 3, 0)]
    [InlineData(2, 4, 2)]
    public void Interactions_stop_at_the_limit_and_report_the_count_before(int limit, int tries, int accepted)
    {
        PropsBase p = Ready(new PropEditorData { UID = 7, maxInteractiveCount = limit });

        // Count calls Interactive once per element, so this makes all the tries and tallies the
        // successes.
        int ok = Enumerable.Range(0, tries).Count(_ => p.Interactive().type == InteractiveResult.ResultType.Success);

        Assert.Equal(accepted, ok);
        // With limit 2 and 4 tries the offers are [7,0] and [7,1]; the two refused tries leave
        // none.
        Assert.Equal(Enumerable.Range(0, accepted).Select(i => "Interactive[7," + i + "]"), world.Procedure.offers);
        Assert.Equal(accepted, p.entity.interactiveCount);
    }

    [Fact]
    public void The_save_record_keeps_response_receivers_and_interactions_and_comes_back()
    {
        var data = new PropEditorData
        {
            UID = 1203,
            eventRecivers = new List<EventReciverModel>
            {
                new() { eventID = 50, count = 1, responseModels = new[] { new ResponseModel { responseID = ResponseID.Off } } },
                new() { eventID = 51, count = -1, responseModels = Array.Empty<ResponseModel>() },
            },
        };
        PropsBase p = Ready(data);
        // Event 50 runs the first receiver's Off response and spends its only count, 1 to 0; the
        // receiver of event 51 is untouched at -1.
        EventCenter.Dispatch<uint, string, IEventCallback>(EventID.SenderKey, 50u, null, null);
        p.Interactive();
        p.Interactive();

        Assert.Equal("NormalProps1203", p.localUid);
        // Fields are split by underscores: last response Off, no arguments, receiver counts 0 and
        // -1 in list order joined by a bar, then 2 interactions.
        Assert.Equal("Off__0|-1_2", p.GetWriteDate());

        PropsBase again = Prop<OnlyInteractive>(data);
        again.Init(EnterNodeType.Restart, null);
        // Read after Init, the record must win over the data: the first receiver comes back at 0,
        // not at the 1 it is configured with.
        again.ReadData(p.GetWriteDate());
        Assert.Equal((ResponseID.Off, 2, 0, -1), (again.lastLogical, again.interactiveCount, again.receivers[0].receiveCount, again.receivers[1].receiveCount));
    }

    /// <summary>
    /// Enum parsing would accept a number such as 999, so digits must be rejected like an unknown
    /// name; letter case does not matter, as "hide" gives Hide.
    /// </summary>
    [Theory]
    [InlineData("999__0_1", ResponseID.None, true)]
    [InlineData("Bogus___0", ResponseID.None, true)]
    [InlineData("hide___3", ResponseID.Hide, false)]
    public void Saved_responses_are_read_by_name_only(string record, ResponseID expected, bool logged)
    {
        using var log = new Nightward.Tests.Framework.LogCapture();
        PropsBase p = Ready(new PropEditorData { UID = 8 });

        p.ReadData(record);

        Assert.Equal(expected, p.lastLogical);
        Assert.Equal(logged, log.Errors.Any(e => e.Contains("无效的响应")));
    }

    /// <summary>
    /// Underscore and bar are the record's own separators: "a_b" would turn its four fields into
    /// five and shift the rest on reading, so Init refuses such arguments.
    /// </summary>
    [Theory]
    [InlineData("a_b")]
    [InlineData("x|y")]
    public void Arguments_that_would_break_the_record_keep_the_prop_out_with_a_log(string arg)
    {
        using var log = new Nightward.Tests.Framework.LogCapture();
        PropsBase p = Prop<OnlyInteractive>(new PropEditorData { UID = 9, initLogicModel = new InitLogicModel { responseID = ResponseID.On, args = new[] { arg } } });

        Assert.False(p.Init(EnterNodeType.Restart, null));
        Assert.False(p.isActive);
        Assert.Contains(log.Errors, e => e.Contains("UID 9"));
    }

    [Fact]
    public void A_station_sender_fires_on_its_station_and_logs_without_arguments()
    {
        var fired = new List<uint>();
        EventCenter.Register<uint, string, IEventCallback>(EventID.SenderKey, (id, _, _) => fired.Add(id));
        PropsBase p = Ready(new PropEditorData
        {
            UID = 10,
            eventSenders = new List<EventSenderModel>
            {
                new() { conditionModel = new ConditionModel { sendEventCondition = SendEventCondition.AddStation, args = new[] { "Hide" } }, sendEventID = new[] { new EventIDModel { sendEventID = 77 } } },
            },
        });

        // Off does not match the sender's "Hide", so this sends nothing; the Hide response below
        // brings the matching station and sends 77 once.
        p.AddStation(PropsStation.Off);
        p.RunLogical(ResponseID.Hide, null, true, true, null);

        Assert.Equal(new[] { 77u }, fired);
        Assert.False(p.gameObject.activeSelf);
    }

    [Fact]
    public void The_idle_notice_comes_once_after_three_minutes_of_unpaused_play()
    {
        var clock = new ManualGameTimeSource();
        TimeHelper.Source = clock;
        var notices = new List<bool>();
        PropsBase.OnUnInteractiveProp += notices.Add;

        // The clock steps once, so each unpaused UpdateTime counts the same 60 seconds: four calls
        // pass three minutes, yet true is sent once, and the interaction then sends false.
        clock.Step(60);
        PropsBase.UpdateTime();
        PropsBase.UpdateTime();
        TimeHelper.Pause();
        PropsBase.UpdateTime();
        TimeHelper.Continue();
        PropsBase.UpdateTime();
        PropsBase.UpdateTime();
        PropsBase.InteractiveKeyObject();

        Assert.Equal(new[] { true, false }, notices);
    }
}
