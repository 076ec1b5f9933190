using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Game.Battle;

namespace Nightward.Game.Screens;

// First forms of the battle windows; the HUD and the menu road fill them in.

/// <summary>The in-game screen "GameUI": its layers stand ready for the HUD; the back key leaves the battle.</summary>
public class GameUIView : UIViewBase
{
    public Transform interactionNodes;
    public Transform crosshairs;
    public Text magazine;

    public override void OnExit(params object[] args)
    {
        BattleController battle = BattleController.Instance;
        if (battle.gameStation != GameStation.Battle)
            return;
        // Until the game menu exists, leaving keeps the story battle to continue later.
        _ = battle.Save(SaveFlag.None);
        battle.ExitBattle(OutGameStation.Break);
    }
}

/// <summary>The battle result popup "TaskResultUI": "1" a won battle, anything else a lost one; any confirm closes it.</summary>
public class TaskResultView : UIViewBase
{
    public Text title;
    public Text hint;
    public bool won;

    public override void Refresh(params object[] args)
    {
        won = args is { Length: > 0 } && args[0] as string == "1";
        if (title)
            title.text = won ? "Mission complete  任务完成" : "Mission failed  任务失败";
        if (hint)
            hint.text = "Enter / click: continue";
    }

    protected override void Update()
    {
        base.Update();
        if (UIController.Instance.currentUI != uiConfig || UIController.Instance.isBusy)
            return;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetMouseButtonDown(0))
            Close();
    }

    public override void OnExit(params object[] args) => Close();

    private void Close() => UIController.Instance.Close(winName, model?.tweenType ?? UITweenType.None);
}
