/*
 * Collects clocks in the order they are added, without starting or ticking them; the lifecycle
 * methods are empty, so pausing, hurting or killing the monster does not reach the clocks through
 * this controller.
 */
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Monsters.SecondChapter;

namespace Nightward.Game.Monsters;

/// <summary>A holder of timers; no monster lists it among its controllers.</summary>
public class AsyncCtrl : IMonsterCtrl
{
    public readonly List<Clock> clocks = new();

    public AsyncCtrl(Monster monster) => this.monster = monster;

    public Monster monster { get; set; }

    public void AddClock(Clock clock) => clocks.Add(clock);

    public void ClearClock() { }

    public void Init() { }

    public void Dispose() { }

    public void Pause() { }

    public void Resume() { }

    public void OnHurt(Damage damage, MonsterPart? monsterPart) { }

    public void OnDie() { }

    public void Run() { }
}
