using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Game.Battle;

namespace Nightward.Game.Screens;

// First forms of the battle windows; the menu road fills them in.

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
