/*
 * Pins down how a BattleProcedure passes battle events to its controllers and to the event hub.
 * Announce is the full path: it calls the controllers in registration order and raises a hub
 * notice before or after them, depending on the event. RunMethod is the bare broadcast by
 * operation name, with no notice and no change to the game clock. Three tracing controllers and
 * the hub listener write to the shared BattleTrace, whose lines are compared with the Events
 * table. The controllers are singletons, so a fresh BattleWorld is held for each test and disposed
 * after it.
 */
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;

namespace Nightward.Tests.Battle;

public sealed class BattleEventTests : IDisposable
{
    /// <summary>
    /// Static because the Events table is static and puts these same objects into its rows; their
    /// "M7" and "n1" show up in the expected lines.
    /// </summary>
    private static readonly Mission mission = new(new MissionData { ID = 7 });
    private static readonly TestNode node = new() { name = "n1" };

    private readonly BattleWorld world = new();
    private readonly CountingProcedure procedure = new(mission);

    public BattleEventTests()
    {
        // The order of these calls is the order expected in the trace throughout the class.
        procedure.AppendCtrl(FirstCtrl.Instance);
        procedure.AppendCtrl(SecondCtrl.Instance);
        procedure.AppendCtrl(ThirdCtrl.Instance);
        BattleTrace.ListenOnHub();
    }

    public void Dispose() => world.Dispose();

    // Each event: its arguments, the controllers' line, and the hub's line with whether it comes before them.
    public static TheoryData<string, object[], string, string, bool> Events => new()
    {
        { "StartBattle", new object[] { EnterNodeType.FromSave }, "StartBattle(FromSave)", "hub:StartBattle(FromSave)", false },
        { "OnRestart", new object[] { mission, EnterNodeType.Restart }, "OnRestart(M7,Restart)", "hub:RestartBattle(M7,Restart)", false },
        { "OnNodeEnter", new object[] { node, EnterNodeType.NextNode }, "OnNodeEnter(n1,NextNode)", "hub:OnNodeStart(n1,NextNode)", false },
        { "OnNodeExit", new object[] { node }, "OnNodeExit(n1)", "hub:OnNodeEnd(n1)", false },
        { "OnNodeActionComplete", new object[] { node, EnterNodeType.NodeRestart }, "OnNodeActionComplete(n1,NodeRestart)", "hub:OnNodeInitFinish(n1,NodeRestart)", false },
        { "OnPlayerDead", new object[] { node }, "OnPlayerDead(n1)", "hub:OnPlayerDead(n1)", false },
        { "Save", Array.Empty<object>(), "Save()", "hub:OnSave()", false },
        { "OnTaskResult", new object[] { false }, "OnTaskResult(False)", "hub:OnTaskResult()", true },
        { "OnContinue", Array.Empty<object>(), "OnContinue(running)", "hub:OnContinue()", true },
        { "OnPause", Array.Empty<object>(), "OnPause(paused)", "hub:OnPause()", true },
        { "Dispose", Array.Empty<object>(), "Dispose()", "hub:OnExitGame()", false },
        { "OnCompleteNodeFromSave", new object[] { node }, "OnCompleteNodeFromSave(n1)", "hub:OnCompleteNodeFromSave(n1)", false },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void EveryEventReachesTheControllersInOrderWithItsNoticeOnTheRightSide(string op, object[] args, string call, string notice, bool noticeFirst)
    {
        // Starts from a paused clock, so the "running" in the expected line proves that Announce
        // resumes time before it calls the controllers. OnPause is the reverse: it starts running
        // and must read "paused".
        if (op == "OnContinue")
            TimeHelper.Pause();
        procedure.Announce(op, args);

        var controllers = new[] { "FirstCtrl:" + call, "SecondCtrl:" + call, "ThirdCtrl:" + call };
        var expected = noticeFirst ? controllers.Prepend(notice) : controllers.Append(notice);
        Assert.Equal(expected, BattleTrace.Lines);
    }

    /// <summary>
    /// Reuses the first three columns of Events; the notice columns are dropped because a bare
    /// broadcast sends none.
    /// </summary>
    public static IEnumerable<object[]> Broadcasts => Events.Select(row => new[] { row[0], row[1], row[2] });

    [Theory]
    [MemberData(nameof(Broadcasts))]
    public void ABroadcastByNameCallsTheSameOperationWithoutANotice(string op, object[] args, string call)
    {
        // The broadcast alone never touches the game clock: what the clock was, the controllers see.
        bool clockOp = op is "OnContinue" or "OnPause";
        if (clockOp)
            TimeHelper.Pause();
        procedure.RunMethod(op, "log text", args);

        // Only the OnContinue line changes: the clock was paused above and nobody resumes it. The
        // OnPause line already reads "paused".
        string expected = clockOp ? call.Replace("running", "paused") : call;
        Assert.Equal(new[] { "FirstCtrl:" + expected, "SecondCtrl:" + expected, "ThirdCtrl:" + expected }, BattleTrace.Lines);
    }

    [Fact]
    public void PreparationReachesEveryControllerThoughItIsNoBattleEvent()
    {
        // A fourth controller that does not answer the operation must not stop the broadcast or
        // add a line.
        procedure.AppendCtrl(SilentCtrl.Instance);
        procedure.RunMethod("BattlePrepare", null, null);
        Assert.Equal(new[] { "FirstCtrl:BattlePrepare()", "SecondCtrl:BattlePrepare()", "ThirdCtrl:BattlePrepare()" }, BattleTrace.Lines);
    }

    [Fact]
    public void AControllerThatAnswersNothingTakesEveryBroadcastQuietly()
    {
        // Uses a procedure of its own, so the three tracing controllers stay out and any error
        // logged comes from the silent one.
        var silent = new BattleProcedure(mission);
        silent.AppendCtrl(SilentCtrl.Instance);
        foreach (var row in Events)
            silent.RunMethod((string)row[0], null, (object[])row[1]);
        Assert.Empty(world.Log.Errors);
        Assert.Null(SilentCtrl.Instance.GetPreloadList());
    }

    /// <summary>
    /// Three ways to fail: a name that does not exist, an argument of the wrong type, and too few
    /// arguments. Each logs a single error for the whole broadcast, not one per controller.
    /// </summary>
    [Theory]
    [InlineData("OnJump", null)]
    [InlineData("StartBattle", "not a type")]
    [InlineData("OnTaskResult", null)]
    public void AnUnknownNameOrArgumentsThatDoNotFitCallNothingAndAreLogged(string op, object arg)
    {
        // A null in the case data means an empty argument list here, which is not the same as
        // passing a null argument.
        procedure.RunMethod(op, null, arg == null ? Array.Empty<object>() : new[] { arg });
        Assert.Empty(BattleTrace.Lines);
        Assert.Single(world.Log.Errors);
    }

    [Fact]
    public void AMissingNodeArgumentIsPassedOnAsNone()
    {
        // One argument is given and it is null, so the count fits and the call goes through;
        // controllers must therefore expect a null node, traced as "-".
        procedure.RunMethod("OnNodeExit", null, new object[] { null });
        Assert.Equal(3, BattleTrace.Lines.Count(l => l.EndsWith("OnNodeExit(-)")));
    }

    [Fact]
    public void ControllersAreKeptInRegistrationOrderAndAppendedLastAfterTheOthers()
    {
        var order = new BattleProcedure(mission);
        order.AppendCtrl(ThirdCtrl.Instance);
        order.AppendCtrl(FirstCtrl.Instance);
        // A null controller is ignored, so the count below is 2 and the broadcast has no gap to
        // trip over.
        order.AppendCtrl(null);
        order.RunMethod("Save", null, null);
        Assert.Equal(new[] { "ThirdCtrl:Save()", "FirstCtrl:Save()" }, BattleTrace.Lines);
        Assert.Equal(2, order.battleCtrl.Count);
    }

    [Fact]
    public void DisposeDropsEachControllerSoTheNextBattleGetsFreshOnesButTheAreasStay()
    {
        var first = FirstCtrl.Instance;
        var area = AreaCtrl.Instance;
        // Gives the areas something to lose: their controller survives the dispose, but its data
        // must be emptied for the next battle.
        area.areaData.Add(new AreaData(new MapSqlData { index = 1 }, MissionDifficulte.Easy));
        Assert.Same(first, first.entity);

        var battle = new BattleProcedure(mission);
        battle.AppendCtrl(first);
        battle.AppendCtrl(area);
        battle.Dispose();

        // The dropped singleton is created anew on this access, so references kept from before the
        // dispose are stale.
        Assert.NotSame(first, FirstCtrl.Instance);
        Assert.Same(area, AreaCtrl.Instance);
        Assert.Empty(area.areaData);
        Assert.Contains("hub:OnExitGame()", BattleTrace.Lines);
    }

    [Fact]
    public void AControllerRaisingAnotherEventDoesSoInsideTheBroadcast()
    {
        // Registered after the trace listener from the constructor, so "hub:OnSave()" is written
        // before the nested event begins. That event then runs to its end, notice included, before
        // the outer Announce returns.
        EventCenter.Register(BattleEventKeys.Save, () => procedure.Announce("OnNodeExit", new object[] { node }));
        procedure.Announce("Save", Array.Empty<object>());
        Assert.Equal(
            new[] { "FirstCtrl:Save()", "SecondCtrl:Save()", "ThirdCtrl:Save()", "hub:OnSave()", "FirstCtrl:OnNodeExit(n1)", "SecondCtrl:OnNodeExit(n1)", "ThirdCtrl:OnNodeExit(n1)", "hub:OnNodeEnd(n1)" },
            BattleTrace.Lines);
    }
}
