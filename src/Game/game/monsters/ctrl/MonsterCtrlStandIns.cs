using Nightward.Game.Battle;
using Nightward.Game.Monsters.SecondChapter;

namespace Nightward.Game.Monsters;

// Stand-in: the skill controller of the monster skills replaces it.
/// <summary>Holds the running skill's break until the monster skills land; breaking nothing is harmless.</summary>
public class SkillCtrl : IMonsterCtrl
{
    public SkillCtrl(Monster monster) => this.monster = monster;

    public Monster monster { get; set; }

    public int breakCount;

    public void OnBreak() => breakCount++;

    public void Init() { }

    public void Dispose() { }

    public void Pause() { }

    public void Resume() { }

    public void OnHurt(Damage damage, MonsterPart monsterPart) { }

    public void OnDie() { }

    public void Run() { }
}

// Stand-in: the behaviour-tree control of the monster AI replaces it.
/// <summary>Keeps the current tree kind and whether it is paused; the trees themselves come with the AI.</summary>
public class BTCtrl : IMonsterCtrl
{
    public BTCtrl(Monster monster) => this.monster = monster;

    public Monster monster { get; set; }

    public AIBT currentBT = AIBT.None;
    public bool paused;

    public void SwitchBT(AIBT bt)
    {
        if (!monster.CanSwitchBT)
            return;
        currentBT = bt;
        paused = false;
    }

    public void Init() => currentBT = monster.monsterInfo?.AIBT ?? AIBT.None;

    public void Dispose() => paused = true;

    public void Pause() => paused = true;

    public void Resume() => paused = false;

    public void OnHurt(Damage damage, MonsterPart monsterPart) { }

    public void OnDie() => paused = true;

    public void Run() => paused = false;
}
