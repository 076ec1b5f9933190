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

    private static ObjectiveLine Line() =>
        UIController.Instance.Get(Nightward.Game.Level.UICtrl.GameWindow).viewBase.gameObject.GetComponentsInChildren<ObjectiveLine>(true).Single();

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

        string wards = Language.GetContent(ObjectiveLine.FirstText + 1), door = Language.GetContent(ObjectiveLine.EntryText);
        string story = string.Join(" | ", seen.Select(s => s.text + (s.locked ? " (locked)" : "")));
        Assert.Equal(wards, line.line.text);
        Assert.DoesNotContain(seen, s => s.text == wards && s.locked);
        Assert.Contains(seen, s => s.text.StartsWith(door, StringComparison.Ordinal) && s.locked);
        Assert.Contains("ward wing door", door);
        Assert.True(seen.FindIndex(s => s.text.StartsWith(door, StringComparison.Ordinal)) < seen.FindIndex(s => s.text == wards), story);
    }
}
