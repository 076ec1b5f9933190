using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Game.Screens;
using Nightward.Game.Level;
using Nightward.Tests.Screens;

namespace Nightward.Tests.Playthrough;

/// <summary>The battle's HUD in the Easy mission, laid out on the 1280 x 720 screen, as the menu's windows are checked.</summary>
public sealed class HudLayoutTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void The_huds_controls_lie_on_the_screen_apart_and_no_loose_text_covers_one()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        play.StartStory(0);
        play.App.Frames(60);
        UIViewBase hud = UIController.Instance.Get(UICtrl.GameWindow).viewBase;
        List<string> faults = ScreenLayoutTests.Faults(hud);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_assassination_hint_once_slid_in_covers_no_control()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        play.StartStory(0);
        play.App.Frames(60);
        UIViewBase hud = UIController.Instance.Get(UICtrl.GameWindow).viewBase;
        AssMonsterTips tips = hud.GetComponentInChildren<AssMonsterTips>(true);
        Assert.True(tips.showTip, "the hint is off in the Easy mission");
        tips.candidate = () => true;
        play.App.Frames(60);
        Assert.True(tips.tipObj.gameObject.activeInHierarchy, "the hint did not slide in");
        var panel = ScreenLayoutTests.Box(tips.tipObj);
        List<string> faults = ScreenLayoutTests.Faults(hud);
        foreach (Component c in hud.GetComponentsInChildren<Component>(false)
                     .Where(c => c is Button or Toggle && c.gameObject.activeInHierarchy && !c.transform.IsChildOf(tips.tipObj.transform)))
        {
            Rect r = ScreenLayoutTests.Box(c.GetComponent<RectTransform>());
            if (Math.Min(r.xMax, panel.xMax) - Math.Max(r.xMin, panel.xMin) > 1f && Math.Min(r.yMax, panel.yMax) - Math.Max(r.yMin, panel.yMin) > 1f)
                faults.Add("the hint " + panel + " lies over " + c.name + " " + r);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
