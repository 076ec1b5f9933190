using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Level;
using Nightward.Game.Screens;

namespace Nightward.Tests.Playthrough;

/// <summary>The HUD names the current node's goal from the battle's first frame, and the line follows the node.</summary>
public sealed class ObjectiveLineTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    private static ObjectiveLine Line() => PlaythroughDriver.GoalLine;

    [Fact]
    public void The_goal_line_names_the_ward_wing_door_until_it_opens_and_only_then_the_wards_goal()
    {
        play.StartStory(0);
        ObjectiveLine line = Line();
        Assert.True(line.panel.activeInHierarchy, "no goal on the HUD at the start of Easy");
        Assert.StartsWith(Language.GetContent(ObjectiveLine.FirstText), line.line.text); // and the keys held so far
        Assert.Contains("ward wing door", line.line.text); // the first goal names its door

        // Every goal shown on the way, with whether the ward wing door was still locked then.
        var seen = new List<(string text, bool locked)>();
        play.MilestoneWhen("goal lines", () =>
        {
            PropsBase door = PlaythroughDriver.Prop(201);
            bool locked = door == null || door.ContainStation(PropsStation.Locked);
            if (seen.Count == 0 || seen[^1] != (line.line.text, locked))
                seen.Add((line.line.text, locked));
            return false;
        });
        EasyRoute.IntoTheWards(play, start: _ => { });
        play.App.Frames(2);

        // Past the door the line names the wards' first step: the handle in ward 1.
        string wards = Language.GetContent(ObjectiveLine.StepGoals + 204), door = Language.GetContent(ObjectiveLine.EntryText);
        string story = string.Join(" | ", seen.Select(s => s.text + (s.locked ? " (locked)" : "")));
        Assert.Equal(wards, line.line.text);
        Assert.DoesNotContain(seen, s => s.text == wards && s.locked);
        Assert.Contains(seen, s => s.text.StartsWith(door, StringComparison.Ordinal) && s.locked);
        Assert.Contains("ward wing door", door);
        Assert.True(seen.FindIndex(s => s.text.StartsWith(door, StringComparison.Ordinal)) < seen.FindIndex(s => s.text == wards), story);
    }

    /// <summary>
    /// In the wards the line names each step as the props report it done, in the language of the moment, after the
    /// ward wing door's line with its key count.
    /// </summary>
    [Fact]
    public void The_goal_line_names_each_step_of_the_wards_after_the_door_and_its_keys()
    {
        play.StartStory(0);
        ObjectiveLine line = Line();
        string Keys(int held) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Language.GetContent(ObjectiveLine.KeyCountText), held, 2);
        // The hook fishes the ward card out of the toilet, which enters the wards' node.
        play.WalkAndUse(108, new System.Numerics.Vector3(9, 0, 0.3f));
        play.WalkAndUse(107, new System.Numerics.Vector3(5.3f, 0, 4));
        play.WalkAndUse(105, new System.Numerics.Vector3(11, 0, 5.8f));
        Assert.True(play.App.RunUntil(() => play.CurrentNode == "1", 600), "the wards node was not entered");
        play.App.Frames(2);
        string door = Language.GetContent(ObjectiveLine.EntryText);
        Assert.Equal(door + Keys(1), line.line.text);
        ((InteractiveToBag)PlaythroughDriver.Prop(112)).OnButtonPutToBag(); // the drawer's key
        play.App.Frames(2);
        Assert.Equal(door + Keys(2), line.line.text);

        var steps = new (int prop, CompleteProgressPredicate done, int next, SystemLanguage language)[]
        {
            (201, CompleteProgressPredicate.Unlock, 204, SystemLanguage.English),
            (204, CompleteProgressPredicate.PutToBag, 205, SystemLanguage.English),
            (205, CompleteProgressPredicate.Unlock, 211, SystemLanguage.Chinese),
            (211, CompleteProgressPredicate.PutToBag, 210, SystemLanguage.Chinese),
            (210, CompleteProgressPredicate.Unlock, 209, SystemLanguage.English),
        };
        var seen = new List<string>();
        foreach ((int prop, CompleteProgressPredicate done, int next, SystemLanguage language) in steps)
        {
            Language.ChangeLanguage(language);
            Assert.True(ProgressCtrl.Instance.TryNextProgress(prop, ProgressType.PropsProgress, done), prop + " is no open step");
            play.App.Frames(2);
            Assert.True(line.panel.activeInHierarchy);
            Assert.Equal(Language.GetContent(ObjectiveLine.StepGoals + next), line.line.text);
            seen.Add(line.line.text);
        }

        Assert.Equal(seen.Count, seen.Distinct().Count());
        Assert.Contains("ward 1", seen[0]);
        Assert.Contains("二号病房", seen[2]);
    }
}
