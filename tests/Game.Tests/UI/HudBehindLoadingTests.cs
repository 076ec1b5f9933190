using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.UI;

/// <summary>
/// A battle's HUD is built while its loading screen still shows: when play starts the view exists and its pooled
/// parts are in, so the first frames of play do not build or load them.
/// </summary>
public sealed class HudBehindLoadingTests : IDisposable
{
    private readonly AppHarness app = new(ContentPaths.Content);

    public void Dispose() => app.Dispose();

    [Fact]
    public void The_HUD_and_its_parts_are_ready_hidden_before_the_loading_screen_closes()
    {
        LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => GamePlay.Instance != null && GamePlay.Instance.startupStep == 21, 1000), "the game did not reach the menus");
        MissionSystem.Instance.OpenGame(0, EnterNodeType.Restart);
        Assert.True(app.RunUntil(() => UICommpont.isLoading, 600), "the battle's loading screen never showed");

        UIObject hud = UIController.Instance.Get(UICtrl.GameWindow);
        bool hiddenWhileLoading = true;
        Assert.True(app.RunUntil(() =>
        {
            if (!UICommpont.isLoading)
                return true;
            hiddenWhileLoading &= !hud.isVisiable;
            return false;
        }, 3000), "the loading screen never closed");

        // The frame the loading screen went: the view made, the parts it asks for loaded.
        Assert.True(hud.isActive, "the HUD was not built behind the loading screen");
        Assert.True(hiddenWhileLoading, "the HUD showed over the loading screen");
        Assert.All(UICtrl.GameWindowParts, path =>
        {
            Assert.True(ObjectPool.HasPool(path), path + " was never asked for");
            Assert.True(ObjectPool.GetPool(path, null).isComplete, path + " was still loading");
        });

        // Opening it then uses that view and the battle goes on as before.
        var built = hud.viewBase;
        Assert.True(app.RunUntil(() => BattleController.Instance.gameStation == GameStation.Battle, 600), "the battle never became playable");
        Assert.Same(built, hud.viewBase);
        Assert.True(hud.isVisiable);
    }
}
