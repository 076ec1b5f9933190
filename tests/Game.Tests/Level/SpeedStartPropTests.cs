using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>
/// The props of the real first node whose press goes to a behaviour of their own. The speed run's start prop: in a
/// speed run its button asks first and only a confirmation starts the run clock (and uses the prop); a story battle
/// has no start prop. The nurse station's gun rack opens the weapon equip screen a moment after each press.
/// </summary>
public sealed class SpeedStartPropTests : IDisposable
{
    private readonly AppHarness app = new(ContentPaths.Content);

    public SpeedStartPropTests()
    {
        LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => GamePlay.Instance != null && GamePlay.Instance.startupStep == 21, 1000), "the game did not reach the menus");
    }

    public void Dispose() => app.Dispose();

    private void Enter(Mission mission)
    {
        mission.GetEditorData(info => BattleController.Instance.EnterBattle(mission, EnterNodeType.Restart));
        Assert.True(app.RunUntil(() => BattleController.Instance.gameStation == GameStation.Battle, 3000), "the battle did not start");
        app.Frames(5);
    }

    private static GameObject StartProp => PropsCtrl.Instance.AllListed.FirstOrDefault(p => p.key == 129)?.gameObject;

    private static Nightward.Framework.UI.CommonPopup Popup => Nightward.Framework.UI.CommonPopup.Instance;

    private static void Press(int text) =>
        Popup.buttons.First(b => b.button.gameObject.activeSelf && b.content.text == Language.GetContent(text)).button.onClick.Invoke();

    [Fact]
    public void In_a_speed_run_the_clock_waits_for_the_confirmed_start_prop()
    {
        Enter(Mission.speedMission);
        Clock clock = BattleController.Instance.ctrlProcedure.battleClock;
        var start = StartProp.GetComponent<StartClock>();
        Assert.NotNull(start);
        // Its prompt is its own: the boiler room switch's words told speed runners to kill a live wire first.
        Assert.Equal("Run clock panel: press to start the run's clock", Language.GetContent(StartProp.GetComponent<PropsBase>().tipsContent));
        app.Frames(30);
        Assert.Equal(0f, clock.currentTime);

        // The look point's press asks; staying leaves the clock stopped and the prop unused.
        Assert.Equal(InteractiveResult.ResultType.Fail, start.lookPoint.Interactive().type);
        Assert.True(Popup.gameObject.activeSelf);
        Assert.Equal(Language.GetContent(StartClock.BodyText), Popup.content.text);
        Press(StartClock.CancelText);
        app.Frames(30);
        Assert.Equal(0f, clock.currentTime);
        Assert.False(start.confirmed);

        start.lookPoint.Interactive();
        Press(StartClock.StartText);
        Assert.True(start.confirmed);
        Assert.True(start.lookPoint.interactiveProps);
        Assert.True(app.RunUntil(() => clock.currentTime > 0.2f, 200), "the run clock did not start");
        Assert.Equal(2, start.lookPoint.interactiveCount);
        // The prop was used by the confirmation, and only once: it offers nothing more.
        Assert.False(StartProp.GetComponent<PropsBase>().hasEnoughInteractiveCount);
    }

    [Fact]
    public void A_story_battle_has_no_start_prop()
    {
        Enter(MissionSystem.Instance.GetMission(MissionDifficulte.Easy));
        Assert.True(StartProp == null || !StartProp.activeInHierarchy);
    }

    private static UIObject EquipScreen => UIController.Instance.Get("WeaponEquipUI");

    [Fact]
    public void A_press_at_the_gun_rack_opens_the_weapon_equip_screen_each_time()
    {
        Enter(MissionSystem.Instance.GetMission(MissionDifficulte.Easy));
        var prop = PropsCtrl.Instance.AllListed.First(p => p.key == 134);
        var rack = prop.GetComponent<WeaponRack>();
        Assert.NotNull(rack);
        Assert.False(EquipScreen?.isVisiable ?? false);

        for (int press = 1; press <= 2; press++)
        {
            Assert.Equal(InteractiveResult.ResultType.Fail, rack.lookPoint.Interactive().type);
            Assert.Equal(press, rack.opened);
            // A moment later, not at once.
            app.Frames(3);
            Assert.False(EquipScreen?.isVisiable ?? false);
            Assert.True(app.RunUntil(() => EquipScreen?.isVisiable ?? false, 200), "the equip screen did not open");
            UIController.Instance.Close("WeaponEquipUI", UITweenType.None);
            Assert.True(app.RunUntil(() => !(EquipScreen?.isVisiable ?? false), 200), "the equip screen did not close");
        }

        // The rack's prop is never used up.
        Assert.True(prop.hasEnoughInteractiveCount);
    }
}
