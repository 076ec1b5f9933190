using Nightward.Framework.Core;
using Nightward.Framework.UI;
using Nightward.Game.Battle;

namespace Nightward.Game.Level;

/// <summary>
/// Closes the loading overlay and opens the game screen at the start of a battle. Each step clears itself when it
/// runs, so they run at the first node entry after a restart only.
/// </summary>
public class UICtrl : BattleSystemCtrl<UICtrl>
{
    public const string GameWindow = "GameUI";

    public RunTimeAction? closeLoading;
    public RunTimeAction? opengameUI;

    public override void OnRestart(Mission? mission, EnterNodeType enterType)
    {
        closeLoading = new RunTimeAction(CloseLoading);
        opengameUI = new RunTimeAction(OpenGameUI);
    }

    private void CloseLoading()
    {
        UICommpont.CloseLoading();
        UIController.Instance.canPhysiceback = true;
        closeLoading = null;
        BattleController.Instance.NextFinishAction("-1", "CloseLoading");
    }

    private void OpenGameUI()
    {
        opengameUI = null;
        UIObject window = UIController.Instance.Open(GameWindow, UITweenType.Fade);
        bool done = false;
        window.OnOpenComplete += _ =>
        {
            if (done)
                return;
            done = true;
            // The stack is cleared and the battle is playable before the node's own steps (which may open popups)
            // go on: from here the back key and leaving work.
            UIController.Instance.ClearStack(true, false);
            BattleController.Instance.gameStation = GameStation.Battle;
            BattleController.Instance.NextFinishAction("-1", "opengameUI");
        };
    }

    public override void OnTaskResult(bool result)
    {
        try
        {
            if (UIController.Instance.m_windows.TryGetValue(GameWindow, out UIObject? window))
                window.viewBase?.gameObject.SetActive(false);
        }
        catch (Exception e)
        {
            GameDebug.LogError("打开GameUI报错了2 " + e.Message);
        }
    }
}
