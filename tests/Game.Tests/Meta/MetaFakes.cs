/*
 * In-memory fakes of the monster and part interfaces, so a rule can be tested without a model or a
 * scene. FakePart hands back the owner and part type it was built with, while FakeMonster answers
 * with fixed values apart from its life. A test controls whether a monster counts as dead by
 * writing its life directly.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;

namespace Nightward.Tests.Meta;

/// <summary>A monster with nothing but a life, for the counting rules.</summary>
internal sealed class FakeMonster : IRMonster
{
    public long Hp { get; set; } = 100;
    /// <summary>
    /// Worked out from Hp on each read, so Hp of 0 or less means dead and raising it again undoes
    /// that.
    /// </summary>
    public bool isDead => Hp <= 0;
    public int key => 1;
    public AIModel AIModel => default;
    public AIType type => default;
    public MonsterData dbData => null;
    public IMonsterPart AssExcutePart => null;
    public Transform transform => null;
    public Vector3 killPlayerVector3 => Vector3.Zero;
    public Transform anSha => null;
    public Transform chujue => null;
    public Transform UIShowAss => null;
    public Transform UIShowExcute => null;
    public bool hasExcuteAnim => false;
    public Animator animator => null;
    public void OnAssOrExcute(DamageType type) { }
    public void OnAssOrExcuteEnd(DamageType damageType) { }
    public void OnBlock() { }
    public void OnBlockEnd(DamageType damageType) { }
    public int GetDamage() => 0;
    /// <summary>
    /// Reports true but leaves Hp alone; a test that wants a kill must lower Hp itself.
    /// </summary>
    public bool Hurt(Damage damage, IMonsterPart part) => true;
    public void HideHead() { }
    public bool CanBeAss(bool ignoreDistance) => false;
}

internal sealed class FakePart : IMonsterPart
{
    public FakePart(IRMonster owner, PartType type)
    {
        ownerMonster = owner;
        partType = type;
    }

    public IRMonster ownerMonster { get; }
    public PartType partType { get; }
    public float HpDamageValue => 1f;
    public float HardDamageValue => 1f;
    public void AddHideObject(GameObject obj) { }
    public void HideMesh() { }
}
