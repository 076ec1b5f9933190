using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters.SecondChapter;

namespace Nightward.Game.Monsters;

/// <summary>The monster's life; a hit that brings it to 0 or below starts the death.</summary>
public class LifeCtrl : IMonsterCtrl
{
    private LongField hp;

    public LifeCtrl(Monster monster) => this.monster = monster;

    public Monster monster { get; set; }

    public long Hp
    {
        get => hp.value;
        set => hp.value = value;
    }

    public void Init()
    {
        if (monster.monsterData == null)
        {
            GameDebug.LogError("找不到怪物数据: " + monster.monsterInfo?.UID);
            return;
        }
        Hp = monster.monsterData.maxHP;
        monster.AnimCtrl?.SetInt("HP", ClampToInt(Hp));
    }

    public void OnHurt(Damage damage, MonsterPart? monsterPart)
    {
        if (monster.isDead || !monster.CanHurtLifeValue())
            return;
        Hp -= damage.value;
        monster.AnimCtrl?.SetInt("HP", ClampToInt(Hp));
        if (Hp > 0)
            return;
        if (monster.CanPlayDieAnim)
        {
            monster.AnimCtrl?.Enable(true);
            monster.AnimCtrl?.PlayDieAnim(monsterPart);
        }
        monster.Die(monsterPart ? monsterPart.partType : PartType.Body, damage.type);
    }

    // The animator's parameter is 32-bit; a life beyond it saturates rather than wrapping to the other sign.
    private static int ClampToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    public void Dispose() => Hp = 0;

    public void Pause() { }

    public void Resume() { }

    public void OnDie() { }

    public void Run() { }
}
