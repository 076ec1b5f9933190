using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Players;
using Nightward.Game.Screens;

namespace Nightward.Game.Level;

/// <summary>
/// Closes the loading overlay and opens the game screen at the start of a battle. Each step clears itself when it
/// runs, so they run at the first node entry after a restart only.
/// </summary>
public class UICtrl : BattleSystemCtrl<UICtrl>
{
    public const string GameWindow = "GameUI";

    /// <summary>The pooled parts the HUD asks for as it is built: its assassinate and execute buttons and its prop tips.</summary>
    public static readonly IReadOnlyList<string> GameWindowParts = new[] { AssExcuteBtnNode.DefaultAssetPath, AssExcuteBtnNode.ExcuteAssetPath, GameUI.PropTipPath };

    public RunTimeAction? prepareGameUI;
    public RunTimeAction? closeLoading;
    public RunTimeAction? opengameUI;

    public override void OnRestart(Mission? mission, EnterNodeType enterType)
    {
        prepareGameUI = new RunTimeAction(PrepareGameUI);
        closeLoading = new RunTimeAction(CloseLoading);
        opengameUI = new RunTimeAction(OpenGameUI);
    }

    // The HUD is built hidden, its parts loaded and its pictures sent up while the loading screen still shows, so
    // the first seconds of play do not pay for them; opening it later finds the view made.
    private void PrepareGameUI()
    {
        prepareGameUI = null;
        UIObject window = UIController.Instance.Get(GameWindow);
        window.Load(GameWindow, false, () =>
        {
            if (window.sceneObject is { } view)
                UIWarmUp.WarmPictures(view);
            WhenPartsLoaded(0, () => AfterPicturesUp(() => BattleController.Instance.NextFinishAction("-1", "prepareGameUI")));
        });
    }

    // The uploads happen in the drawing of the frame after they were queued: the loading screen stays up over it.
    private static void AfterPicturesUp(Action done)
    {
        GamePlay? frames = GamePlay.Instance;
        if (EngineHost.Current?.Renderer is not ITextureWarmer warmer || !warmer.WarmPending || frames == null)
        {
            done();
            return;
        }
        Action? check = null;
        check = () =>
        {
            if (warmer.WarmPending)
                return;
            frames.OnGameUpdate -= check;
            done();
        };
        frames.OnGameUpdate += check;
    }

    private static void WhenPartsLoaded(int from, Action done)
    {
        for (int i = from; i < GameWindowParts.Count; i++)
        {
            if (!ObjectPool.HasPool(GameWindowParts[i]))
                continue;
            ObjectPool pool = ObjectPool.GetPool(GameWindowParts[i], null);
            if (pool.isComplete)
                continue;
            int next = i + 1;
            pool.onComplete += () => WhenPartsLoaded(next, done);
            return;
        }
        done();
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
