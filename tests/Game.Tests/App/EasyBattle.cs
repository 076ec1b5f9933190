using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Tutorial;

namespace Nightward.Tests.App;

internal static class EasyBattle
{
    /// <summary>
    /// From a fresh data folder past the first-start lesson (and the given teachings) straight into an Easy battle,
    /// its HUD up and settled.
    /// </summary>
    public static void EnterEasy(this AppHarness app, params TeachName[] done)
    {
        LocalFileMgr.Record(NewGameTeaching.key);
        foreach (TeachName name in done)
            LocalFileMgr.SetInt(TeachingManager.CompleteKey(name), 1);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => GamePlay.Instance != null && GamePlay.Instance.startupStep == 21, 1000), "the game did not reach the menus");
        MissionSystem.Instance.OpenGame(0, EnterNodeType.Restart);
        Assert.True(app.RunUntil(() => BattleController.Instance.gameStation == GameStation.Battle && PlayerCtrl.Instance.player
            && UIController.Instance.currentUI?.winName == UICtrl.GameWindow && !UIController.Instance.isBusy, 3000), "no Easy battle");
        app.Frames(5);
    }
}
