using Nightward.Game.Battle;
using Nightward.Framework.UI;
using Nightward.Game.Level;
using Nightward.Game.Screens;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>
/// The boiler room's power panel: its button 408 restores the power of the stair door's code pad 409. Until then
/// the pad is dark and offers no button; then only the right code, not opening the pad, enters the stairwell.
/// </summary>
public sealed class PowerPanelTests : IDisposable
{
    private readonly AppHarness app = new(ContentPaths.Content);

    public PowerPanelTests() => ToTheBoilerRoomNode(app);

    public void Dispose() => app.Dispose();

    /// <summary>Easy from the menus straight to the boiler room's node, as the developer's next-node key reports the nodes' waits.</summary>
    internal static void ToTheBoilerRoomNode(AppHarness app)
    {
        LevelPropsFlowTests.StartEasy(app);
        for (int i = 0; i < 3; i++)
        {
            (NodeCondition condition, string[] args) = Nightward.Platform.DeveloperMission.NextReport(BattleController.Instance.ctrlProcedure.CurrentNode);
            BattleController.Instance.TryNextNode(condition, args);
            string want = (i + 1).ToString();
            Assert.True(app.RunUntil(() => BattleController.Instance.ctrlProcedure?.CurrentNode?.key == want, 2000), "node " + want + " was not entered");
            // Its scene loaded and its props started, as a player's minutes in the node give them.
            app.Frames(30);
        }

        Assert.True(app.RunUntil(() => LevelPropsFlowTests.Prop<PropsBase>(409)?.isActive == true, 2000), "the boiler room's props never started");
        PropsBase.PlayerCanAct = () => true;
    }

    [Fact]
    public void The_pad_is_dark_until_the_panels_button_is_pressed_then_only_the_right_code_takes_it_into_the_stairwell()
    {
        PasswordInputer pad = LevelPropsFlowTests.Prop<PasswordInputer>(409);
        PropsButton button = LevelPropsFlowTests.Prop<PropsButton>(408);
        PropsBase door = LevelPropsFlowTests.Prop<PropsBase>(501);
        Assert.True(pad.ContainStation(PropsStation.Locked), "the pad has power before the button");
        Assert.False(pad.canInteractive);
        Assert.True(pad.screen, "the pad has no display");
        Assert.False(pad.screen.activeInHierarchy, "the display is lit without power");
        Assert.True(button.canInteractive, "the panel's button offers nothing");

        button.Interactive();
        app.Frames(2);
        Assert.False(pad.ContainStation(PropsStation.Locked), "the button did not power the pad");
        Assert.True(pad.canInteractive);
        Assert.True(pad.screen.activeInHierarchy, "the display stayed dark with power");
        Assert.Equal("3", BattleController.Instance.ctrlProcedure.CurrentNode.key);

        // Opening the pad, a wrong code and leaving it are not the code: the stairwell waits, the door stays locked.
        pad.Interactive();
        PasswordUI view = OpenPad();
        foreach (char c in "1234")
            view.OnNumber(c);
        Assert.False(view.OnConfirmCode());
        app.Frames(5);
        view.ExitUi();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == UICtrl.GameWindow && !UIController.Instance.isBusy, 300));
        app.Frames(5);
        Assert.Equal("3", BattleController.Instance.ctrlProcedure.CurrentNode.key);
        Assert.True(door.ContainStation(PropsStation.Locked), "opening the pad unlocked the stair door");
        // Nor does the hint move on: a tester who opened the pad to try a code was pointed at the stair door after.
        Assert.Contains(ProgressCtrl.Instance.progressData!.progress, p => p.progressId == 409 && !p.isComplete);

        pad.Interactive();
        view = OpenPad();
        foreach (char c in "0417")
            view.OnNumber(c);
        Assert.True(view.OnConfirmCode());
        Assert.True(app.RunUntil(() => BattleController.Instance.ctrlProcedure.CurrentNode.key == "4", 2000), "the stairwell's node was not entered");
        Assert.Contains(ProgressCtrl.Instance.progressData!.progress, p => p.progressId == 409 && p.isComplete);
        Assert.True(app.RunUntil(() => LevelPropsFlowTests.Prop<PropsBase>(501)?.ContainStation(PropsStation.Locked) == false, 2000), "the stair door stayed locked");
        // Its code typed, the pad has done its work: it no longer offers to take the code.
        Assert.False(pad.canInteractive, "the pad still offers the code after the right one");
    }

    private PasswordUI OpenPad()
    {
        PasswordUI view = null;
        Assert.True(app.RunUntil(() => (view = UIController.Instance.currentUI?.viewBase as PasswordUI) != null && !UIController.Instance.isBusy, 300), "the code pad did not open");
        return view;
    }
}
