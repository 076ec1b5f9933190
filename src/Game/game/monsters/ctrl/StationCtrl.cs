using Nightward.Game.Battle;
using Nightward.Game.Monsters.SecondChapter;

namespace Nightward.Game.Monsters;

/// <summary>
/// The monster's AI state flags. Adding a station keeps only the stations its exclusion entry lists (plus the
/// monster's static ones); once <see cref="AIStation.Die"/> is set nothing more is added until a reset.
/// </summary>
public class StationCtrl : IMonsterCtrl
{
    public AIStation Station;

    // What each station keeps of those set before it: the same for every monster, so made once, not at every
    // monster's making (a revival remade them all).
    private static readonly IReadOnlyDictionary<AIStation, AIStation> Keeps = MakeKeeps();

    public StationCtrl(Monster monster) => this.monster = monster;

    public Monster monster { get; set; }

    public void Init()
    {
        Station = AIStation.Idle;
        CopyToAgent();
    }

    private static Dictionary<AIStation, AIStation> MakeKeeps()
    {
        var keeps = new Dictionary<AIStation, AIStation>();
        void Add(AIStation key, params AIStation[] keep)
        {
            AIStation mask = 0;
            foreach (var s in keep)
                mask |= s;
            keeps[key] = mask;
        }

        const AIStation none = 0;
        Add(AIStation.Bron, none);
        Add(AIStation.Idle, none);
        Add(AIStation.Die, none);
        Add(AIStation.Alert, AIStation.Check, AIStation.Chase);
        Add(AIStation.Patrol, none);
        Add(AIStation.Onknees, AIStation.Alert, AIStation.Chase);
        Add(AIStation.GetUp, AIStation.Alert, AIStation.Assed, AIStation.Block, AIStation.Chase);
        Add(AIStation.Check, AIStation.Alert);
        Add(AIStation.Chase, AIStation.Alert);
        Add(AIStation.BN, AIStation.Alert, AIStation.Chase);
        Add(AIStation.KJ, AIStation.Alert, AIStation.Chase);
        Add(AIStation.Attack, AIStation.Alert, AIStation.Chase);
        Add(AIStation.SBody, AIStation.Alert, AIStation.Chase);
        Add(AIStation.SHead, AIStation.Alert, AIStation.Chase);
        Add(AIStation.Assed, AIStation.Alert);
        Add(AIStation.Block, AIStation.Alert);
        Add(AIStation.Hurt, AIStation.Alert, AIStation.Chase, AIStation.Onknees, AIStation.GetUp, AIStation.SBody,
            AIStation.SHead, AIStation.Die);
        return keeps;
    }

    /// <summary>True when every flag of <paramref name="station"/> is set.</summary>
    public bool ContainStation(AIStation station) => (Station & station) == station;

    /// <summary>True when any flag of <paramref name="stations"/> is set.</summary>
    public bool ContainAny(AIStation stations) => (Station & stations) != 0;

    public void AddStation(AIStation station)
    {
        if ((Station & station) != 0 || (Station & AIStation.Die) != 0 || station == AIStation.None)
            return;
        var info = monster.monsterInfo;
        if (station == AIStation.Chase && info != null && info.dontAddHartAtFirst)
        {
            info.dontAddHartAtFirst = false;
            return;
        }
        if (Keeps.TryGetValue(station, out var keep))
            Station = (Station & keep) | monster.staticStation;
        if (station == AIStation.Chase && info != null)
            info.responsFight = true;
        Station |= station;
        CopyToAgent();
        if (station is AIStation.SHead or AIStation.Hurt or AIStation.SBody && monster.Hp >= 1)
            AddStation(AIStation.Alert);
        if ((Station & AIStation.Chase) != 0)
            monster.monsterFightState = 2;
        // Back on its patrol (every other station cleared) a monster is no longer fighting, however the patrol
        // was taken up again: a kept "fighting" state refused every assassination from behind.
        else if (station == AIStation.Patrol)
            monster.monsterFightState = 0;
    }

    public void RemoveStation(AIStation station)
    {
        if (!ContainStation(station))
            return;
        if ((monster.staticStation & station) != 0)
            monster.staticStation &= ~station;
        Station &= ~station;
        if (Station == 0 || Station == AIStation.None)
            monster.monsterFightState = 0;
        CopyToAgent();
    }

    private void CopyToAgent()
    {
        if (monster.monsterAgent)
            monster.monsterAgent.AIStation = Station;
    }

    public void Reset() => Station = AIStation.None;

    public void Dispose() => Station = AIStation.None;

    public void OnHurt(Damage damage, MonsterPart? monsterPart) => AddStation(AIStation.Hurt);

    public void Pause() { }

    public void Resume() { }

    public void OnDie() { }

    public void Run() { }
}
