using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Game.Level;
using Nightward.Game.Screens;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// What the player holds shows on the screen: the goal counts the ward wing door's keys in the bag, a prop that takes
/// an item names the one that fits, and the lobby's map opens on the map of where the player stands.
/// </summary>
public sealed class GoalCountTests : IDisposable
{
    private const int Hook = 107, Toilet = 105, Card = 106, WardWingDoor = 201, TeachingMapProp = 101;
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    private static ObjectiveLine Line() => PlaythroughDriver.GoalLine;

    private static string Count(int held) => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        Nightward.Framework.Data.Language.GetContent(ObjectiveLine.KeyCountText), held, 2);

    private static UIInteractionNode ButtonOf(int uid) =>
        PropsCtrl.Instance.interList.FirstOrDefault(n => n != null && n.lookPoint?.props?.key == uid && n.tipShown);

    [Fact]
    public void The_goal_counts_the_ward_wing_door_keys_the_bag_holds_up_and_down_again()
    {
        play.StartStory(0);
        ObjectiveLine line = Line();
        var seen = new List<string>();
        play.MilestoneWhen("goal lines", () =>
        {
            if (seen.Count == 0 || seen[^1] != line.line.text)
                seen.Add(line.line.text);
            return false;
        });
        play.App.Frames(2);
        Assert.EndsWith(Count(0), line.line.text);

        EasyRoute.IntoTheWards(play, start: _ => { });
        play.App.Frames(2);
        string story = string.Join(" | ", seen);

        // 0, 1 and 2 keys while the door is shut, in that order; its opening spends them and the count goes.
        int[] at = new[] { 0, 1, 2 }.Select(n => seen.FindIndex(s => s.EndsWith(Count(n), StringComparison.Ordinal))).ToArray();
        Assert.True(at.All(i => i >= 0) && at[0] < at[1] && at[1] < at[2], story);
        Assert.DoesNotContain(Count(0).Trim(), line.line.text);
        Assert.DoesNotContain(Count(2).Trim(), line.line.text);
        Assert.Equal(Nightward.Framework.Data.Language.GetContent(ObjectiveLine.StepGoals + 204), line.line.text); // the wards' first step
    }

    [Fact]
    public void A_key_gone_from_the_bag_counts_down_on_the_goal_line()
    {
        play.StartStory(0);
        ObjectiveLine line = Line();
        var door = (DoubleKeyDoor)PlaythroughDriver.Prop(WardWingDoor);
        var cases = new (string what, Action act, int held)[]
        {
            ("nothing taken", () => { }, 0),
            ("the card in the bag", () => ((InteractiveToBag)PlaythroughDriver.Prop(Card)).OnButtonPutToBag(), 1),
            ("the card spent", () => BagPackCtrl.Instance.UseFromBag(door.KeysInBag()[0], 1), 0),
        };
        foreach ((string what, Action act, int held) in cases)
        {
            act();
            foreach (SystemLanguage language in new[] { SystemLanguage.Chinese, SystemLanguage.English })
            {
                Nightward.Framework.Data.Language.ChangeLanguage(language);
                play.App.Frames(2);
                Assert.True(line.line.text.EndsWith(Count(held), StringComparison.Ordinal), what + ", " + language + ": " + line.line.text);
                Assert.StartsWith(ObjectiveLine.GoalOf(play.CurrentNode, ObjectiveLine.AtEntryDoor(play.CurrentNode, ProgressCtrl.Instance.progressData?.progress))!, line.line.text);
            }
        }
    }

    [Fact]
    public void The_toilet_names_the_hook_once_it_is_held_and_its_own_line_asks_for_a_tool_before()
    {
        play.StartStory(0);
        play.WalkAndUse(108, new Vector3(9, 0, 0.3f)); // the washroom door
        string Prompt()
        {
            play.WalkTo(new Vector3(11, 0, 5.8f));
            Vector3 spot = PlaythroughDriver.Prop(Toilet).GetComponentInChildren<LookPoint>(true).position;
            UIInteractionNode button = null;
            play.Expect("the toilet's tip", () =>
            {
                play.TurnToward(spot, true);
                button = ButtonOf(Toilet);
                return button != null;
            }, 300);
            play.App.Frames(2);
            return button.showTips.text;
        }

        string without = Prompt();
        Assert.Equal(Nightward.Framework.Data.Language.GetContent(PlaythroughDriver.Prop(Toilet).tipsContent), without);
        Assert.Contains("fish it out", without);

        play.WalkAndUse(Hook, new Vector3(5.3f, 0, 4));
        string with = Prompt();
        // Held, the hook is named under the toilet's name alone: the line that sent the player looking for a hook
        // went on asking for it.
        Assert.Equal(Nightward.Framework.Data.Language.GetContent(PlaythroughDriver.Prop(Toilet).dbData.title) + "\n[E] use the small iron hook", with);
        Assert.DoesNotContain("fish it out", with);

        // E there opens the bag on the hook.
        play.WalkAndUse(Toilet, new Vector3(11, 0, 5.8f), answer: false);
        BagUI bag = null;
        play.Expect("the bag from the toilet", () => (bag = UIController.Instance.Get(OpenBagMatch.BagWindow)?.viewBase as BagUI) is { } b && b.gameObject.activeInHierarchy, 120);
        Assert.Same(BagPackCtrl.Instance.CanMatchFromBag((OpenBagMatch)PlaythroughDriver.Prop(Toilet)), bag.currentCell?.cellEntity);
        Assert.NotNull(bag.currentCell);
    }

    [Fact]
    public void The_map_opens_on_the_map_of_the_room_the_player_stands_in_not_the_node_ahead_of_him()
    {
        play.StartStory(0);
        play.WalkAndUse(TeachingMapProp, new Vector3(4.6f, 0, -0.5f)); // on the lobby's notice board
        play.AnswerWindows();
        play.App.Frames(5);
        MapUI Opened()
        {
            MapUI.TryOpenMap();
            play.App.Frames(5);
            var map = (MapUI)UIController.Instance.Get(MapUI.Window).viewBase;
            UIController.Instance.Close(MapUI.Window, UITweenType.None);
            play.App.Frames(5);
            return map;
        }

        var cases = new List<(string where, Action walk)>
        {
            ("the lobby", () => { }),
            // The card taken enters the wards' node while the player is still in the washrooms, whose map he holds.
            ("the washrooms with the card, in the wards' node", () =>
            {
                play.WalkAndUse(108, new Vector3(9, 0, 0.3f));
                play.WalkAndUse(Hook, new Vector3(5.3f, 0, 4));
                play.WalkAndUse(Toilet, new Vector3(11, 0, 5.8f));
                Assert.True(play.App.RunUntil(() => play.CurrentNode == "1", 600), "the wards node was not entered");
            }),
        };
        foreach ((string where, Action walk) in cases)
        {
            walk();
            MapUI map = Opened();
            Assert.True(map.index == 0 && map.yizhi!.activeSelf && !map.weizhi!.activeSelf, where + ": map " + map.index);
            Assert.True(map.titleContain!.gameObject.activeSelf, where + ": no \"you are here\" on the map");
        }

        // The rooms each page draws are the rooms it opens for.
        MapUI window = Opened();
        for (int page = 0; page < window.area.Length; page++)
            Assert.All(window.area[page].areas, a => Assert.Equal(page, MapUI.MapOfArea(a.index)));
    }
}
