/*
 * Plays the monster's side in player tests with no AI or animator behind it. A test sets the
 * public fields, and the matching properties read them afresh at each call. What the player does
 * comes back in two lists: trace for the notifications, in call order, and hits for the damage.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;

namespace Nightward.Tests.Players;

/// <summary>A monster whose answers a test sets, and which writes down what the player tells it.</summary>
internal sealed class ScriptedMonster : IRMonster
{
    public readonly GameObject body = new("Monster");
    /// <summary>
    /// Entries are the method name, followed by a space and the damage type where one is passed.
    /// </summary>
    public readonly List<string> trace = new();
    public readonly List<Damage> hits = new();
    public long life = 100;
    public int damage = 20;
    /// <summary>
    /// Set by the test alone: life falling to 0 does not make isDead true.
    /// </summary>
    public bool dead;
    public AIType kind = AIType.Waste;
    public MonsterData row = new();
    public Transform anShaPoint;
    public Transform chujuePoint;

    public ScriptedMonster()
    {
        anShaPoint = new GameObject("anSha").transform;
        // Both points are children of the body, at local Z -1.2 and 1.5, so they move and turn
        // with it.
        anShaPoint.SetParent(body.transform, false);
        anShaPoint.localPosition = new Vector3(0, 0, -1.2f);
        chujuePoint = new GameObject("chujue").transform;
        chujuePoint.SetParent(body.transform, false);
        chujuePoint.localPosition = new Vector3(0, 0, 1.5f);
    }

    public int key => 7;
    public bool isDead => dead;
    public AIModel AIModel => AIModel.Waste;
    public AIType type => kind;
    public MonsterData dbData => row;
    public IMonsterPart AssExcutePart => null;
    public long Hp => life;
    public Transform transform => body.transform;
    public Vector3 killPlayerVector3 => new(0, 0, 0.8f);
    public Transform anSha => anShaPoint;
    public Transform chujue => chujuePoint;
    public Transform UIShowAss => body.transform;
    public Transform UIShowExcute => body.transform;
    public bool hasExcuteAnim => true;
    public Animator animator => null;

    public void OnAssOrExcute(DamageType type) => trace.Add("OnAssOrExcute " + type);

    public void OnAssOrExcuteEnd(DamageType damageType) => trace.Add("OnAssOrExcuteEnd " + damageType);

    public void OnBlock() => trace.Add("OnBlock");

    public void OnBlockEnd(DamageType damageType) => trace.Add("OnBlockEnd " + damageType);

    public int GetDamage() => damage;

    /// <summary>
    /// Takes the full value whatever the part: a hit of 30 brings life from 100 to 70. Life may go
    /// below 0, and the answer is true even then.
    /// </summary>
    public bool Hurt(Damage d, IMonsterPart part)
    {
        hits.Add(d);
        life -= d.value;
        return true;
    }

    public void HideHead() => trace.Add("HideHead");

    /// <summary>
    /// Agrees whatever the distance flag, so a refusal has to come from the player's side.
    /// </summary>
    public bool CanBeAss(bool ignoreDistance) => true;
}
