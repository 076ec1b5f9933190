/*
 * Times one pistol shot from ray to notices, with stand-still surroundings so that repeated shots
 * meet the same conditions. Setup places a camera, a box collider carrying a BenchPart and a
 * pistol, registers two listeners and fires once before any timing. Shot then casts the ray,
 * resolves the hit to a monster and dispatches the fire notice. The nested classes implement the
 * game's interfaces with constant answers and empty methods, which leaves the weapon code, the ray
 * and the event dispatch as the work being measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Bench;

/// <summary>
/// One pistol shot's shared path on a monster part: the ray from the screen centre, the hurt object, the
/// damage, "HitMonster" and "WeaponFire" with a listener each, and the noise. Expect 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class ShotBenchmark
{
    private Nightward.Engine.EngineHost engine;
    private WeaponPistol pistol;
    /// <summary>
    /// Raised by both listeners, giving each notice a small effect that allocates nothing.
    /// </summary>
    private int heard;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        engine = Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.02f) });
        var holder = new BenchHolder { ShotCamera = new GameObject("Camera").AddComponent<Camera>() };
        var target = new GameObject("Part");
        target.transform.position = new Vector3(0f, 0f, 5f);
        // The box reaches 1 to either side of the axis and from 4.9 to 5.1 along z, across the
        // line of a ray from the screen centre of the camera, which is left where it was created.
        target.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 0.2f);
        target.AddComponent<BenchPart>();
        pistol = new GameObject("Pistol").AddComponent<WeaponPistol>();
        pistol.holder = holder;
        pistol.allGrow = -1f; // no spread: every shot takes the same path
        EventCenter.Register<bool, IMonsterPart>(Weapon.HitMonsterKey, OnHit);
        EventCenter.Register<Weapon, IRMonster>(Weapon.WeaponFireKey, OnFire);
        // The new objects pass through three frames before the first shot; that shot then does its
        // first-call work here, outside the measurement.
        for (int i = 0; i < 3; i++)
            engine.RunFrame();
        Shot();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>
    /// The hit written by ShotRay feeds ResolveHit, so the order is fixed. Returning the monster
    /// lets BenchmarkDotNet consume the result, which keeps the work from being optimised away.
    /// </summary>
    [Benchmark(Description = "ray shot with hit resolution, damage and notices")]
    public IRMonster Shot()
    {
        pistol.ShotRay(false, 1f, out RaycastHit hit);
        IRMonster monster = pistol.ResolveHit(hit);
        // The type arguments are spelled out to match the registration in Setup; inferred from the
        // pistol, the first would be WeaponPistol and not Weapon.
        EventCenter.Dispatch<Weapon, IRMonster>(Weapon.WeaponFireKey, pistol, monster);
        return monster;
    }

    private void OnHit(bool survives, IMonsterPart part) => heard++;

    private void OnFire(Weapon weapon, IRMonster monster) => heard++;

    /// <summary>
    /// A monster that no shot can change: health stays at 1000, it is not dead, and Hurt returns
    /// false without storing anything. The thousandth shot therefore finds the same monster as the
    /// first.
    /// </summary>
    private sealed class BenchMonster : IRMonster
    {
        public int key => 1;

        public long Hp => 1000;

        public bool isDead => false;

        public AIModel AIModel => default;

        public AIType type => default;

        public Nightward.Framework.Data.MonsterData dbData => null;

        public IMonsterPart AssExcutePart => null;

        public Transform transform => null;

        public Vector3 killPlayerVector3 => Vector3.Zero;

        public Transform anSha => null;

        public Transform chujue => null;

        public Transform UIShowAss => null;

        public Transform UIShowExcute => null;

        public bool hasExcuteAnim => false;

        public Animator animator => null;

        public void OnAssOrExcute(DamageType type)
        {
        }

        public void OnAssOrExcuteEnd(DamageType damageType)
        {
        }

        public void OnBlock()
        {
        }

        public void OnBlockEnd(DamageType damageType)
        {
        }

        public int GetDamage() => 0;

        public bool Hurt(Damage damage, IMonsterPart part) => false;

        public void HideHead()
        {
        }

        public bool CanBeAss(bool ignoreDistance) => false;
    }

    private sealed class BenchPart : Behaviour, IHurtObject, IMonsterPart
    {
        /// <summary>
        /// Created once with the part and handed out by ownerMonster, so asking for the owner
        /// allocates nothing per shot.
        /// </summary>
        private readonly BenchMonster monster = new();

        public LayerMaterial material => LayerMaterial.None;

        /// <summary>
        /// Reports true for any damage and does not pass it on to the monster's Hurt.
        /// </summary>
        public bool OnHurt(Damage damage) => true;

        public PartType partType => PartType.Body;

        public float HpDamageValue => 1f;

        public float HardDamageValue => 1f;

        public IRMonster ownerMonster => monster;

        public void AddHideObject(GameObject obj)
        {
        }

        public void HideMesh()
        {
        }
    }

    /// <summary>
    /// A shooter frozen in one stance: aiming, upright, not moving and not weak. AddStation and
    /// RemoveStation return true but record nothing, so station stays 0 and ContainStation stays
    /// false.
    /// </summary>
    private sealed class BenchHolder : IWeaponHolder
    {
        private readonly GameAttribute atts = BenchAtts();

        public Station station => 0;
        public PlayerWeaponManager WeaponSlots => null;
        /// <summary>
        /// Empty accessors accept a subscriber and forget it; the event is not raised here and
        /// needs no backing field.
        /// </summary>
        public event Action<Station> onAddStation { add { } remove { } }
        public event Action<Station> onRemoveStation { add { } remove { } }
        public GameAttribute CurrentAtts => atts;
        /// <summary>
        /// The weapon type is ignored: each type gets the one shared object, with an HPAttack of
        /// 10.
        /// </summary>
        public GameAttribute AttsFor(WeaponType weaponType) => atts;
        public bool IsCrouched => false;
        public bool IsMoving => false;
        public bool IsAiming => true;
        public bool IsWeak => false;
        public Weapon HeldWeapon => null;
        public Camera ShotCamera { get; init; }
        public Camera ViewCamera => ShotCamera;

        /// <summary>
        /// Static because a field initialiser calls it, and C# does not let one call an instance
        /// method.
        /// </summary>
        private static GameAttribute BenchAtts()
        {
            var a = new GameAttribute();
            a.HPAttack = new Nightward.Framework.Data.FloatField(10f);
            return a;
        }

        public bool ContainStation(Station s) => false;
        public bool AddStation(Station s) => true;
        public bool RemoveStation(Station s) => true;
        public void MarkAttsStale() { }
        public void Reload() { }
        public void ChangeToAim() { }
        public void CountShot() { }
        public void CostEnergy(float amount) { }
        public void RemoveWeapon(Weapon weapon) { }
        public void AddWeapon(int weaponID) { }
        public void ChangeWeapon(Weapon weapon) { }
        public void CrossFadeAnimator(string state, float cross, Weapon weapon) { }
        public void SetAnimtorTrigger(string name) { }
        public void ResetAnimtorTrigger(string name) { }
        public void SetAnimatorBool(string name, bool value) { }
        public void SetAnimtorInt(string name, int value) { }
        public void SetAnimtorFloat(string name, float value) { }
        public bool HandsStateTagged(int layer, string tag, out float normalizedTime)
        {
            // An out parameter must be assigned even when the answer is false.
            normalizedTime = 0f;
            return false;
        }
    }
}
