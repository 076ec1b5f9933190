using Nightward.Game.Battle;
using Nightward.Game.Monsters.SecondChapter;

namespace Nightward.Game.Monsters;

/// <summary>
/// One controller of a first-generation monster. The monster calls every controller of its list in list order
/// for each step, so a later controller sees a hit after the life controller has applied it.
/// </summary>
public interface IMonsterCtrl
{
    Monster monster { get; set; }

    void Init();

    void Dispose();

    void Pause();

    void Resume();

    void OnHurt(Damage damage, MonsterPart? monsterPart);

    void OnDie();

    void Run();
}
