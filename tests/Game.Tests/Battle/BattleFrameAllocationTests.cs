using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;
using Nightward.Tests.Data;
using Nightward.Tests.Level;

namespace Nightward.Tests.Battle;

/// <summary>
/// The Easy story battle as the game runs it (HUD, player, props, the corridor's monster, the frame's every system):
/// once warm, frames in which nothing new happens allocate nothing, the player's own steps included.
/// </summary>
public sealed class BattleFrameAllocationTests : IDisposable
{
    private readonly AppHarness app = new(ContentPaths.Content);

    public void Dispose() => app.Dispose();

    // Up and down the lobby end of the corridor, far from the sitting waste: a step every few frames, nothing heard.
    private void WalkToAndFro(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            bool forward = i % 60 < 30;
            if (i % 30 == 0)
            {
                app.Input.Release(forward ? KeyCode.S : KeyCode.W);
                app.Input.Press(forward ? KeyCode.W : KeyCode.S);
            }
            app.Frames(1);
        }
    }

    [Fact]
    public void Steady_frames_of_the_first_story_battle_allocate_nothing()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        // A later game: the in-battle teachings had, so none holds the battle.
        foreach (var name in TeachingManager.Order)
            LocalFileMgr.SetInt(TeachingManager.CompleteKey(name), 1);
        LevelPropsFlowTests.StartEasy(app);
        Assert.True(app.RunUntil(() => MonsterCtrl.Instance.Monsters.Any(m => m != null && m.monsterAgent), 2000), "the corridor's monster never came");
        var player = PlayerCtrl.Instance.player;
        var start = player.transform.position;
        WalkToAndFro(300);

        Assert.Equal(0, Allocations.Steady(() => WalkToAndFro(120)));
        // It walked (its steps played), and stayed at the lobby end, unheard.
        Assert.InRange(player.transform.position.X, start.X - 1f, start.X + 4f);
        Assert.All(MonsterCtrl.Instance.Monsters.Where(m => m != null), m => Assert.Equal(AIBT.Bron, m.BTCtrl.curAIBT));
    }
}
