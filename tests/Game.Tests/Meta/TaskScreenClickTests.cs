/*
 * Drives the real task screen from start-up through simulated mouse input, to show that its tabs
 * respond and that no input hold outlives the opening. The constructor brings the app to an idle
 * main menu, the state from which the test opens the window. Click turns a component into a screen
 * point and presses there, so a mask left over the list would block it as it would a player.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Meta;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.Meta;

/// <summary>The shipped task screen over the real start-up, pressed with the mouse as a player does.</summary>
public sealed class TaskScreenClickTests : IDisposable
{
    private readonly AppHarness app = new(ContentPaths.Content);

    public TaskScreenClickTests()
    {
        // Must be recorded before the first scene loads; the wait below then expects the main menu
        // within 1000 frames.
        LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 1000), "no menu");
    }

    public void Dispose() => app.Dispose();

    private void Click(Component target)
    {
        var corners = new Vector3[4];
        target.GetComponent<RectTransform>().GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so their mean is the centre of the rectangle.
        var centre = (corners[0] + corners[2]) / 2f;
        app.Input.MoveMouseTo(UISystem.Current.WorldToScreen(new Vector2(centre.X, centre.Y)));
        // Frames run between move, press and release so that the UI handles each as a separate
        // input state.
        app.Frames(1);
        app.Input.PressMouse(0);
        app.Frames(2);
        app.Input.ReleaseMouse(0);
        app.Frames(2);
    }

    [Fact]
    public void After_opening_no_hold_of_the_list_is_left_and_a_click_on_a_tab_turns_its_page()
    {
        UIController.Instance.Open(DailyTaskUI.Window, UITweenType.None);
        app.Frames(40);
        var tasks = (DailyTaskUI)UIController.Instance.currentUI.viewBase;
        // The opening's rebuild and the tab's own both ran; the overtaken one gave its hold back as well.
        Assert.Empty(UICommpont.GetFreezeList());
        Assert.False(UICommpont.Mask.gameObject.activeSelf);

        Click(tasks.achievementToggle);
        app.Frames(40);
        Assert.True(tasks.achievementToggle.isOn);
        Assert.True(tasks.achievementToggle.onGo.activeInHierarchy);
        // The list must hold just the achievements that may be shown, not the full set.
        Assert.Equal(Achievement.allAchievement.Count(a => a.canBeShow), tasks.achievementToggle.lst.Count);

        Click(tasks.dailyTaskToggle);
        app.Frames(40);
        Assert.True(tasks.dailyTaskToggle.isOn);
        Assert.Empty(UICommpont.GetFreezeList());
    }
}
