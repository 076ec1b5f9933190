/*
 * Checks that a battle stays paused while any key holds it, and what happens when the game clock
 * is stopped or started elsewhere. The table test replays a short script against BattleController
 * and TimeHelper, then compares the calls counted by the procedure, the hub events, the keys left
 * and the clock. The other tests cover the same calls with no battle set and with a real
 * BattleProcedure.
 */
using Nightward.Framework.Core;
using Nightward.Game.Battle;

namespace Nightward.Tests.Battle;

public sealed class PauseKeyTests : IDisposable
{
    private readonly BattleWorld world = new();

    public void Dispose() => world.Dispose();

    // Steps: "P:key" pause under the key, "C:key" continue under it, "F" the forced continue of the HUD,
    // "T" the game clock paused by something else, "R" the game clock continued by something else,
    // "Z" the time scale set to 0 with no pause.
    [Theory]
    [InlineData("one key", "P:A C:A", 1, 1, "", false)]
    [InlineData("two keys, first released: still paused", "P:A P:B C:A", 1, 0, "B", true)]
    [InlineData("two keys, both released", "P:A P:B C:A C:B", 1, 1, "", false)]
    [InlineData("two keys, released in reverse", "P:A P:B C:B C:A", 1, 1, "", false)]
    [InlineData("three keys, middle one first", "P:A P:B P:C C:B C:C", 1, 0, "A", true)]
    [InlineData("double hold is one key", "P:A P:A C:A", 1, 1, "", false)]
    [InlineData("release of an unheld key while another is held", "P:A C:B", 1, 0, "A", true)]
    [InlineData("release with nothing held continues every time", "C:X C:X", 0, 2, "", false)]
    [InlineData("second key while paused raises no second pause", "P:A P:B", 1, 0, "A,B", true)]
    [InlineData("clock paused elsewhere: the only key still pauses", "T P:A", 1, 0, "A", true)]
    [InlineData("clock resumed elsewhere: a new key pauses again", "P:A R P:B", 2, 0, "A,B", true)]
    [InlineData("forced continue clears every key", "P:A P:PlayerDeath P:CommonPopup F", 1, 1, "", false)]
    [InlineData("forced continue with nothing holding does nothing", "F", 0, 0, "", false)]
    [InlineData("forced continue after a pause from elsewhere", "T F", 0, 1, "", false)]
    [InlineData("forced continue at a time scale of 0", "Z F", 0, 1, "", false)]
    [InlineData("after a forced continue a key pauses afresh", "P:A F P:B", 2, 1, "B", true)]
    public void PauseKeys(string name, string steps, int pauses, int continues, string keysLeft, bool pausedAfter)
    {
        // It counts the pauses and continues that reach the procedure, so a request absorbed by
        // the key list leaves no count.
        var battle = new CountingProcedure();
        world.Battle.m_ctrlProcedure = battle;
        // Listening has to start before the first step, or its hub event would be missing from the
        // trace.
        BattleTrace.ListenOnHub();

        foreach (var step in steps.Split(' '))
        {
            switch (step[0])
            {
                // A key raises no new pause only if another key is held and the clock is stopped.
                // In "P:A R P:B" the clock runs again while A is still listed, so B pauses a
                // second time.
                case 'P': world.Battle.Pause(step[2..]); break;
                // The battle goes on once no key is left, even if this key was never held: "C:X
                // C:X" continues twice.
                case 'C': world.Battle.Continue(step[2..]); break;
                // Without a key it drops all of them, but acts only if something is held, the
                // clock is paused or the scale is 0.
                case 'F': world.Battle.Continue(); break;
                case 'T': TimeHelper.Pause(); break;
                case 'R': TimeHelper.Continue(); break;
                case 'Z': TimeHelper.timeScale = 0; break;
            }
        }

        Assert.True((pauses, continues) == (battle.pauses, battle.continues), name + ": pauses/continues " + (battle.pauses, battle.continues));
        // Keys stand in the order they were first held, and a key held twice is listed once.
        Assert.Equal(keysLeft, string.Join(",", world.Battle.pauseList));
        Assert.True(pausedAfter == TimeHelper.isPause, name + ": clock paused");
        Assert.Equal(pauses, BattleTrace.Lines.Count(l => l == "hub:OnPause()"));
        Assert.Equal(continues, BattleTrace.Lines.Count(l => l == "hub:OnContinue()"));
        // A scale of 0 set outside a pause is the setter's to undo: continuing only lifts a pause.
        if (!pausedAfter && !steps.Contains('Z'))
            Assert.Equal(1f, TimeHelper.timeScale);
    }

    [Fact]
    public void WithoutABattleKeysAndRequestsDoNothing()
    {
        BattleTrace.ListenOnHub();
        var battle = world.Battle;
        battle.Pause("A");
        battle.Continue("A");
        battle.Continue();
        battle.OnPlayerDead();
        battle.NextFinishAction("node", "log");

        Assert.Equal(TryNextNodeReslut.False, battle.TryNextNode(NodeCondition.Interactive, new[] { "12", "1" }));
        Assert.Empty(BattleTrace.Lines);
        Assert.False(TimeHelper.isPause);
        // With no battle set the key is not even recorded, so it cannot hold up a later battle.
        Assert.Null(battle.pauseList);
        Assert.Equal(PlayMode.Story, battle.playMode);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void PausedBattleStopsTheGameClockAndContinueRestoresIt()
    {
        world.Battle.m_ctrlProcedure = new BattleProcedure();
        world.Battle.Pause("GameMenuUI");
        Assert.True(TimeHelper.isPause);
        Assert.Equal(0f, TimeHelper.timeScale);
        Assert.Equal(0f, TimeHelper.deltaTime);

        world.Battle.Continue("GameMenuUI");
        Assert.False(TimeHelper.isPause);
        Assert.Equal(1f, TimeHelper.timeScale);
    }
}
