/*
 * Checks how ProgressCtrl moves through a mission's progress entries. TryNextProgress closes an
 * entry by id, type and predicate, ShowTips chooses the open entry the hint points at,
 * CompleteNodeProgress closes a node's entries, and Save writes what ProgressData.Init later reads
 * back. The constructor puts a procedure and a four-entry list into the BattleController and
 * ProgressCtrl singletons, so Dispose has to clear them before another test uses them.
 */
using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Tests.Battle;

namespace Nightward.Tests.Level;

/// <summary>The progress entries of a story battle: completion by report, hints, node skips and their save.</summary>
public sealed class ProgressHintTests : IDisposable
{
    private readonly MissionWorld world = new(null);
    private readonly ProgressCtrl ctrl = ProgressCtrl.Instance;

    public ProgressHintTests()
    {
        BattleController.Instance.m_ctrlProcedure = new NormalProcedure(new Mission(new MissionData { ID = 1003, difficulty = 2, mode = MissionData.StoryMode }));
        // Two entries share id 101 to show that one report closes one entry. The fractional index
        // 3.5 matters for the save keys, and the two node ids let a node be skipped while the
        // other stays open.
        ctrl.progressData = new ProgressData
        {
            missionId = 1003,
            progress =
            {
                new Progress { type = ProgressType.PropsProgress, completeType = CompleteProgressPredicate.PutToBag, progressId = 101, index = 1, nodeId = "0" },
                new Progress { type = ProgressType.PropsProgress, completeType = CompleteProgressPredicate.PutToBag, progressId = 101, index = 2, nodeId = "0" },
                new Progress { type = ProgressType.PropsProgress, completeType = CompleteProgressPredicate.Unlock, progressId = 102, index = 3.5f, nodeId = "1" },
                new Progress { type = ProgressType.MonsterProgress, completeType = CompleteProgressPredicate.KillMonster, progressId = 7011, index = 4, nodeId = "1" },
            },
        };
    }

    public void Dispose()
    {
        // Teardown runs in reverse of setup: the controller goes first, while the procedure and
        // the world it was set up with still exist.
        ctrl.Dispose();
        BattleController.Instance.m_ctrlProcedure = null;
        world.Dispose();
    }

    private bool[] Done() => ctrl.progressData.progress.Select(p => p.isComplete).ToArray();

    [Fact]
    public void Reports_complete_the_first_matching_open_entry_and_the_last_one_completes_the_list()
    {
        // Id, type and predicate must all match: the first report has the wrong predicate, the
        // second the wrong type, and neither closes anything.
        Assert.False(ctrl.TryNextProgress(101, ProgressType.PropsProgress, CompleteProgressPredicate.Interactive));
        Assert.False(ctrl.TryNextProgress(101, ProgressType.MonsterProgress, CompleteProgressPredicate.PutToBag));
        Assert.True(ctrl.TryNextProgress(101, ProgressType.PropsProgress, CompleteProgressPredicate.PutToBag));
        Assert.Equal(new[] { true, false, false, false }, Done());
        Assert.True(ctrl.TryNextProgress(101, ProgressType.PropsProgress, CompleteProgressPredicate.PutToBag));
        Assert.Equal(new[] { true, true, false, false }, Done());
        // The two entries for 101 are used up by now, so a third identical report finds nothing
        // open and returns false.
        Assert.False(ctrl.TryNextProgress(101, ProgressType.PropsProgress, CompleteProgressPredicate.PutToBag));
        Assert.False(ctrl.isComplete);
        // No report for 102 was ever sent, yet closing the last entry makes the whole list
        // complete.
        Assert.True(ctrl.TryNextProgress(7011, ProgressType.MonsterProgress, CompleteProgressPredicate.KillMonster));
        Assert.True(ctrl.isComplete);
    }

    // A step that gets at something ends the use or reading before it: the key taken ends the drawer's step (the hint
    // stayed on a drawer whose key was in the bag), the safe opened ends the notebook's. An unlock, a step of another
    // node, or a use after a use stays open.
    [Theory]
    [InlineData(CompleteProgressPredicate.Interactive, "0", CompleteProgressPredicate.PutToBag, true)]
    [InlineData(CompleteProgressPredicate.Watch, "0", CompleteProgressPredicate.Unlock, true)]
    [InlineData(CompleteProgressPredicate.Unlock, "0", CompleteProgressPredicate.PutToBag, false)]
    [InlineData(CompleteProgressPredicate.Interactive, "1", CompleteProgressPredicate.PutToBag, false)]
    [InlineData(CompleteProgressPredicate.Interactive, "0", CompleteProgressPredicate.Interactive, false)]
    public void Getting_at_a_thing_ends_the_step_that_leads_to_it(CompleteProgressPredicate before, string beforeNode, CompleteProgressPredicate done, bool ends)
    {
        ctrl.progressData.progress.Clear();
        ctrl.progressData.progress.Add(new Progress { type = ProgressType.PropsProgress, completeType = before, progressId = 111, index = 1, nodeId = beforeNode });
        ctrl.progressData.progress.Add(new Progress { type = ProgressType.PropsProgress, completeType = done, progressId = 112, index = 2, nodeId = "0" });
        // The hint has to be shown first, because the test also follows what happens to
        // currentProgress when its entry is closed from outside.
        ctrl.ShowTips(() => { }, skipIap: true);
        Assert.Equal(111, ctrl.currentProgress.progressId);

        Assert.True(ctrl.TryNextProgress(112, ProgressType.PropsProgress, done));
        Assert.Equal(new[] { ends, true }, Done());
        // An ended step clears the hint. With Interactive in node "0" before PutToBag, both
        // entries are done and the hint is null; with the first entry in node "1", it stays open
        // and the hint remains on 111.
        Assert.Equal(ends ? null : 111, ctrl.currentProgress?.progressId);
    }

    [Fact]
    public void A_free_hint_points_at_the_next_open_entry_and_a_skipped_node_moves_it_on()
    {
        int shown = 0;
        ctrl.ShowTips(() => shown++, skipIap: false); // paid hints wait for the economy
        Assert.Equal((0, null), (shown, ctrl.currentProgress));

        ctrl.ShowTips(() => shown++, skipIap: true);
        Assert.Equal(1f, ctrl.currentProgress.index);
        Assert.True(ctrl.TryNextProgress(101, ProgressType.PropsProgress, CompleteProgressPredicate.PutToBag));
        // Closing the hinted entry only clears the hint; it does not move to index 2 until
        // ShowTips is called again.
        Assert.Null(ctrl.currentProgress);

        // Index 2 is still open in node "0". Skipping the node closes it, so the next hint lands
        // on 3.5.
        ctrl.CompleteNodeProgress("0");
        ctrl.ShowTips(() => shown++, skipIap: true);
        Assert.Equal(3.5f, ctrl.currentProgress.index);

        ctrl.CompleteNodeProgress("1");
        Assert.Null(ctrl.currentProgress);
        Progress before = ctrl.currentProgress;
        // Nothing is open any more, so the hint stays null, but the callback still runs. That
        // makes three calls: index 1, index 3.5 and this one; the paid request added none.
        ctrl.ShowTips(() => shown++, skipIap: true);
        Assert.Same(before, ctrl.currentProgress);
        Assert.Equal(3, shown);
    }

    [Fact]
    public void Completed_entries_are_saved_under_the_same_keys_in_every_culture()
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes 3.5 as "3,5", so a key formatted with the current culture would not
            // match the one read below.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            ctrl.TryNextProgress(102, ProgressType.PropsProgress, CompleteProgressPredicate.Unlock);
            ctrl.TryNextProgress(101, ProgressType.PropsProgress, CompleteProgressPredicate.PutToBag);
            ctrl.Save();
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even if a report or the save
            // throws; otherwise later tests could inherit it.
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal("1", LocalSave.Read("HardPropsProgress3.5", Mission.SaveFile));
        Assert.Equal("1", LocalSave.Read("HardPropsProgress1", Mission.SaveFile));
        // The single report for 101 closed index 1 only, and an open entry leaves no key in the
        // save.
        Assert.Null(LocalSave.Read("HardPropsProgress2", Mission.SaveFile));

        // Only type and index are copied, so a true flag after Init can come only from the save.
        // Indexes 1 and 3.5 return as done, 2 and 4 as open.
        var restored = new ProgressData { progress = ctrl.progressData.progress.Select(p => new Progress { type = p.type, index = p.index }).ToList() };
        restored.Init(EnterNodeType.FromSave);
        Assert.Equal(new[] { true, false, true, false }, restored.progress.Select(p => p.isComplete));
    }
}
