using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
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
    public void The_goal_line_shows_the_first_nodes_goal_at_once_and_the_wards_goal_after_the_card()
    {
        play.StartStory(0);
        ObjectiveLine line = Line();
        Assert.True(line.panel.activeInHierarchy, "no goal on the HUD at the start of Easy");
        Assert.Equal(Language.GetContent(ObjectiveLine.FirstText), line.line.text);
        Assert.Contains("ward wing door", line.line.text); // the first goal names its door

        EasyRoute.IntoTheWards(play, start: _ => { });
        play.App.Frames(2);
        Assert.Equal(Language.GetContent(ObjectiveLine.FirstText + 1), line.line.text);
    }
}
