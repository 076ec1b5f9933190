using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Game.Level;
using Nightward.Game.Screens;
using Nightward.Platform;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The hint after the free one is paid with an advert: on the desktop the advert card stands in for the phone's
/// advert, and watching it to its end must give the hint (the popup offered "Watch", and the watch gave nothing).
/// </summary>
public sealed class PaidHintTests : IDisposable
{
    private const int WatchOption = 742;
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void After_the_free_hint_the_watched_advert_card_gives_the_next_hint()
    {
        play.StartStory(0);
        play.AskForHint();
        Assert.Equal(107, ProgressCtrl.Instance.currentProgress?.progressId);
        // The hinted hook taken: its entry is done and the marker goes.
        play.WalkAndUse(108, new Vector3(9, 0, 0.3f));
        play.WalkAndUse(107, new Vector3(5.3f, 0, 4));
        play.Expect("the hook's hint done", () => ProgressCtrl.Instance.currentProgress == null, 120);

        bool hintBeforeTheEnd = false;
        play.AskForHint(WatchOption, p =>
        {
            p.Expect("the advert card", () => DesktopAdvertCard.Get()?.isShowing == true, 300);
            hintBeforeTheEnd = ProgressCtrl.Instance.currentProgress != null;
            CrossSessionRoute.WatchTheAdvertCard(p);
        }, atThePopup: _ => WatchLabelFits());
        Assert.False(hintBeforeTheEnd, "the hint came before the advert was watched");
        Assert.Equal(105, ProgressCtrl.Instance.currentProgress?.progressId);
        Assert.True(Nightward.Framework.Data.LocalFileMgr.ContainKey(TopBtnsGroup.ShowTipsKey));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static float Degrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(Flat(a)), Vector3.Normalize(Flat(b))), -1f, 1f)) * 180f / MathF.PI;

    // The entries' authored points stood metres off their props (the hook's 5 m, on the wrong side of the washroom):
    // the hint points at each prop as the level placed it.
    [Fact]
    public void Each_step_of_the_first_node_points_at_its_prop_not_at_its_authored_point()
    {
        play.StartStory(0);
        var steps = ProgressCtrl.Instance.progressData.progress.Where(p => p.nodeId == "0").ToList();
        Assert.Equal(new[] { 107, 105, 106, 111, 112 }, steps.Select(p => p.progressId));
        foreach (var step in steps)
            Assert.Equal(PlaythroughDriver.Prop(step.progressId).progressPos, step.GetPos());
        Assert.True(Vector3.Distance(steps[0].pos, steps[0].GetPos()) > 3f, "the hook's authored point is its own place now");
    }

    [Fact]
    public void The_marker_leads_through_the_washroom_doorway_not_through_its_wall_and_then_to_the_hook()
    {
        play.StartStory(0);
        ProgressTips marker = play.AskForHint();
        Vector3 door = PlaythroughDriver.Prop(108).transform.position;
        Vector3 hook = ProgressCtrl.Instance.currentProgress.GetPos();

        // In the first room, the hook straight ahead beyond the washroom's wall: the doorway to the right is the way.
        play.WalkTo(new Vector3(6, 0, 0.3f));
        play.App.Frames(3);
        Vector3 at = Nightward.Game.Players.PlayerCtrl.Instance.player.transform.position;
        string seen = $"from {at} the marker aims at {marker.aimPoint} (door {door}, hook {hook})";
        Assert.True(marker.leading, seen);
        Assert.True(Vector3.Distance(Flat(marker.aimPoint), Flat(door)) < 0.5f, seen);
        Assert.True(Degrees(marker.aimPoint - at, hook - at) > 30f, seen);
        // The walk is longer than the straight line through the wall.
        Assert.True(marker.wayLength > Vector3.Distance(Flat(at), Flat(hook)) + 1f, seen);

        // Through the door and at the shelf's side of the washroom the hook is in sight: the marker is on it.
        play.WalkAndUse(108, new Vector3(9, 0, 0.3f));
        play.WalkTo(new Vector3(9, 0, 3));
        play.WalkTo(new Vector3(7.5f, 0, 3));
        play.App.Frames(3);
        at = Nightward.Game.Players.PlayerCtrl.Instance.player.transform.position;
        Assert.True(marker.gameObject.activeInHierarchy, "the marker went before the hook was reached");
        Assert.False(marker.leading, $"from {at} the marker still leads to {marker.aimPoint}");
        Assert.Equal(hook, marker.aimPoint);

        // Within reach of the hook with it behind the player, its button does not show: the marker stays, at the
        // screen's edge; turned to it, the button takes over and the marker goes.
        play.WalkTo(new Vector3(6f, 0, 3.4f));
        Vector3 p = Nightward.Game.Players.PlayerCtrl.Instance.player.transform.position;
        Assert.True(Vector3.Distance(p, hook) < Nightward.Game.Players.PlayerCtrl.Instance.player.circleDistance, "not within reach of the hook");
        play.LookAt(p + (p - hook));
        play.App.Frames(5);
        Assert.True(marker.gameObject.activeInHierarchy, "the marker went with the hook behind the player");
        Assert.True(marker.edgeMode);
        play.LookAt(hook);
        play.App.Frames(5);
        Assert.False(marker.gameObject.activeInHierarchy, "the marker stayed over the hook's own button");
    }

    // The option's label, beside the advert icon, was cut off at the button's edge ("Watch an ad for a hi").
    private static void WatchLabelFits()
    {
        string label = Nightward.Framework.Data.Language.GetContent(WatchOption);
        Button button = CommonPopup.Instance.buttons.Select(b => b.button)
            .Single(b => b && b.gameObject.activeInHierarchy && b.GetComponentInChildren<Text>()?.text == label);
        Text text = button.GetComponentInChildren<Text>();
        var box = new Vector3[4];
        var words = new Vector3[4];
        button.GetComponent<RectTransform>().GetWorldCorners(box);
        text.rectTransform.GetWorldCorners(words);
        // The label's rectangle begins beside the icon and is as wide as its words: each language's words from there.
        float scale = (words[2].X - words[0].X) / text.rectTransform.rect.width;
        foreach (SystemLanguage language in new[] { SystemLanguage.English, SystemLanguage.ChineseSimplified })
        {
            string words2 = Nightward.Framework.Data.Language.language[WatchOption][language];
            float end = words[0].X + text.Measure(words2).X * scale;
            Assert.True(end <= box[2].X + 0.5f, $"\"{words2}\" ends at {end:0}, the button at {box[2].X:0}");
        }
    }
}

/// <summary>A newcomer who has just played the lesson: the hint is on the bar as the Easy mission begins, and free.</summary>
public sealed class FirstMinuteHintTests : IDisposable
{
    private readonly PlaythroughDriver play = new(firstGame: true);

    public void Dispose() => play.Dispose();

    [Fact]
    public void After_the_lesson_the_first_hint_is_on_the_bar_at_the_missions_start_and_costs_nothing()
    {
        LessonRoute.ToTheEasyMission(play);
        Assert.False(Nightward.Game.Tutorial.TeachingManager.TeachComplete(Nightward.Game.Tutorial.TeachName.BagTeach));
        var gameUI = UIController.Instance.Get(UICtrl.GameWindow)?.viewBase as GameUI;
        Assert.True(gameUI.topBtns.tipBtn.gameObject.activeInHierarchy, "no hint button at the mission's start");
        int frameAtStart = Time.frameCount;
        // The free option (528), not the advert's: the driver clicks the option by its label.
        play.AskForHint();
        Assert.Equal(107, ProgressCtrl.Instance.currentProgress?.progressId);
        Assert.True(Time.frameCount - frameAtStart < 60 * 60, "the hint took more than a minute");
        Assert.False(DesktopAdvertCard.Get()?.isBusy == true, "the first hint ran an advert");
    }
}
