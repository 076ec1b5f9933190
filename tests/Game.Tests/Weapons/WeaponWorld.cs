/*
 * Provides the set-up and the recording objects shared by the weapon tests. WeaponWorld prepares
 * bullet stocks, camera, event listeners and random draws, then builds weapons and targets on
 * request. Weapons made by Weapon get the FakeHolder, which notes their requests as text in Calls
 * and keeps real station flags; damage ends up in Target.Hits, and events in the world's lists.
 * Create the world before anything else in a test, because its constructor sets static state such
 * as the stocks and the random source.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Weapons;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Weapons;

/// <summary>
/// A headless engine with a shot camera at the origin looking along +Z, a holder that records what the weapons
/// ask of it, and targets to shoot at. Effects, noises and notices are recorded in order.
/// </summary>
internal sealed class WeaponWorld : IDisposable
{
    public readonly FrameLoop Loop = new(0.02f);
    public readonly FakeHolder Holder = new();
    /// <summary>
    /// Names alone, for tests that care about the order of effects; Played keeps the same effects
    /// with position and angles.
    /// </summary>
    public readonly List<string> Effects = new();
    public readonly List<(string name, Vector3 at, Vector3 angles)> Played = new();
    /// <summary>
    /// Sounds raised through MonsterHear; those raised through RMonsterCtrl go to Heard2, with a
    /// different sound type.
    /// </summary>
    public readonly List<(SceneSoundType type, Vector3 at, float radius)> Heard = new();
    public readonly List<(SoundType type, Vector3 at, float radius)> Heard2 = new();
    public readonly List<(bool survives, IMonsterPart part)> HitMonster = new();
    public readonly List<IRMonster> Fired = new();
    public int AllEmpty;

    public WeaponWorld()
    {
        // No props table here: each stock gets a row of its own, unlimited until a weapon sets its maximum.
        int nextRow = 239000;
        // The number is raised before use, so the first stock gets row 239001 and no two stocks
        // share an ID.
        BulletEntity.Init(prefab => new Nightward.Framework.Data.PropsData { ID = ++nextRow, prefab = prefab });
        foreach (BulletEntity stock in BulletEntity.bullet.Values)
            stock.maxCount = -1;
        var cam = new GameObject("ShotCamera").AddComponent<Camera>();
        // One camera serves as both shot and view camera, so aiming and shooting start from the
        // same place.
        Holder.ShotCamera = cam;
        Holder.ViewCamera = cam;
        EffectPlay.onPlay += (name, _, _, _) => Effects.Add(name);
        EffectPlay.onPlay += (name, at, angles, _) => Played.Add((name, at, angles));
        MonsterHear.onSound += (t, at, r) => Heard.Add((t, at, r));
        RMonsterCtrl.Instance.onSound += (t, at, r) => Heard2.Add((t, at, r));
        // The type is written with its namespace because the simple name Weapon means the generic
        // method inside this class.
        EventCenter.Register<bool, IMonsterPart>(Game.Weapons.Weapon.HitMonsterKey, (s, p) => HitMonster.Add((s, p)));
        EventCenter.Register<Game.Weapons.Weapon, IRMonster>(Game.Weapons.Weapon.WeaponFireKey, (_, m) => Fired.Add(m));
        EventCenter.Register(PlayerWeaponManager.AllEmptyKey, () => AllEmpty++);
        // Spread draws the centre of the unit cube: shots go through the screen centre unless a test scripts draws.
        RandomHelper.Source = new FixedRandom(0.5f);
    }

    /// <summary>A weapon of kind T on its own object, carried by the holder, with the given magazine.</summary>
    public T Weapon<T>(int magazine = 7, int max = 7, BulletType bullet = BulletType.Bullet_045) where T : Weapon
    {
        var go = new GameObject(typeof(T).Name);
        var w = go.AddComponent<T>();
        w.holder = Holder;
        w.bulletType = bullet;
        // Set directly, past any limit check, so a test can ask for 8 in a weapon that holds 7.
        w.bulletCount = new Nightward.Framework.Data.IntField(magazine);
        w.maxCount = max;
        w.shotRate = 0.2f;
        // Chosen by class name. A weapon class without an arm here is treated as a knife, so a new
        // kind of gun needs its own line.
        w.weaponType = typeof(T).Name switch
        {
            nameof(WeaponPistol) => WeaponType.Pistol,
            nameof(WeaponShotGun) => WeaponType.ShotGun,
            nameof(WeaponAssaultRifle) => WeaponType.AssaultRifle,
            nameof(WeaponBow) => WeaponType.Bow,
            nameof(WeaponCup) => WeaponType.Thrown,
            _ => WeaponType.Knife,
        };
        // The newest weapon becomes the held one; weapons built earlier keep this holder but are
        // no longer held.
        Holder.HeldWeapon = w;
        return w;
    }

    /// <summary>A box straight ahead at distance <paramref name="z"/>; with a monster it is one of its body parts.</summary>
    public Target Target(float z, LayerMaterial material = LayerMaterial.Stone, TestMonster monster = null, PartType part = PartType.Body)
    {
        var go = new GameObject("Target");
        go.transform.position = new Vector3(0f, 0f, z);
        var box = go.AddComponent<BoxCollider>();
        // The box is centred on the position and 0.2 deep, so at distance 10 its near face is at
        // 9.9.
        box.size = new Vector3(4f, 4f, 0.2f);
        // Without a monster the result is a plain Target and the part argument has no effect.
        Target t = monster != null ? go.AddComponent<PartTarget>() : go.AddComponent<Target>();
        t.surface = material;
        if (t is PartTarget p)
        {
            p.monster = monster;
            p.kind = part;
        }

        return t;
    }

    /// <summary>A plain wall with no hurt object.</summary>
    public void Wall(float z)
    {
        var go = new GameObject("Wall");
        go.transform.position = new Vector3(0f, 0f, z);
        go.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 0.2f);
    }

    /// <summary>
    /// Sets the stock to an exact count in three steps: lift the limit so that nothing is cut off,
    /// drain what is there by asking for the largest amount, then add the count. The last step is
    /// an ordinary arrival of ammunition, so an initialised empty weapon in hand may start to
    /// reload.
    /// </summary>
    public void Stock(BulletType type, long count)
    {
        BulletEntity.Get(type).maxCount = -1;
        BulletEntity.GetBullet(type, long.MaxValue);
        BulletEntity.OwnBullet(type, count, PutBagFlag.None);
    }

    public void Dispose() => Loop.Dispose();
}

/// <summary>A draw that always answers the same share of its range.</summary>
internal sealed class FixedRandom : IRandomSource
{
    private readonly float share;

    public FixedRandom(float share) => this.share = share;

    /// <summary>
    /// Integer draws ignore the share and give the lower bound.
    /// </summary>
    public int Range(int min, int max) => min;

    /// <summary>
    /// With a share of 0.5, a range from -1 to 1 gives 0, the centre.
    /// </summary>
    public float Range(float min, float max) => min + (max - min) * share;
}

/// <summary>Draws answered in order from a script, then repeated from its start.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly float[] shares;
    /// <summary>
    /// Advances on float draws alone; integer draws leave the script where it is.
    /// </summary>
    private int next;

    public ScriptedRandom(params float[] shares) => this.shares = shares;

    public int Range(int min, int max) => min;

    /// <summary>
    /// Shares 0 and 1 over a range from -1 to 1 give -1, 1, -1 and so on. The script needs at least
    /// one share, since the remainder by a length of zero throws.
    /// </summary>
    public float Range(float min, float max) => min + (max - min) * shares[next++ % shares.Length];
}

/// <summary>A monster with a life and a key; the rest of a monster answers nothing.</summary>
internal sealed class TestMonster : IRMonster
{
    /// <summary>
    /// Lowered by PartTarget.OnHurt, not by Hurt below, which changes nothing.
    /// </summary>
    public long life;

    public int key => 7;

    public long Hp => life;

    /// <summary>
    /// Stays false at any life, so a kill can be seen through Hp but not here.
    /// </summary>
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

/// <summary>A hurt object that records the damage it took.</summary>
internal class Target : Behaviour, IHurtObject
{
    public LayerMaterial surface;
    public readonly List<Damage> Hits = new();

    public LayerMaterial material => surface;

    /// <summary>
    /// Records before answering true, and keeps the damage objects in the order they arrived.
    /// </summary>
    public virtual bool OnHurt(Damage damage)
    {
        Hits.Add(damage);
        return true;
    }
}

/// <summary>A body part of a test monster; a hit lowers the monster's life.</summary>
internal sealed class PartTarget : Target, IMonsterPart
{
    /// <summary>
    /// Must be set before OnHurt is called, which uses it without a null check.
    /// </summary>
    public TestMonster monster;
    public PartType kind;
    public readonly List<GameObject> Stuck = new();

    public PartType partType => kind;

    /// <summary>
    /// A factor of 1 for both values leaves damage unscaled by the body part.
    /// </summary>
    public float HpDamageValue => 1f;

    public float HardDamageValue => 1f;

    public IRMonster ownerMonster => monster;

    public void AddHideObject(GameObject go) => Stuck.Add(go);

    public void HideMesh()
    {
    }

    public override bool OnHurt(Damage damage)
    {
        // Life drops before the hit is recorded and has no floor: 10 hit for 15 ends at -5.
        monster.life -= damage.value;
        return base.OnHurt(damage);
    }
}

/// <summary>The holder the weapons talk to: stations, attributes and every request, recorded.</summary>
internal sealed class FakeHolder : IWeaponHolder
{
    /// <summary>
    /// Tests compare these lines literally, so changing a prefix such as "fade " breaks their
    /// checks.
    /// </summary>
    public readonly List<string> Calls = new();
    public GameAttribute Atts;
    /// <summary>
    /// Assigning this directly changes the flags without raising the station events; AddStation and
    /// RemoveStation raise them.
    /// </summary>
    public Station station { get; set; }
    public PlayerWeaponManager WeaponSlots { get; set; }
    public bool IsCrouched { get; set; }
    public bool IsMoving { get; set; }
    public bool IsWeak { get; set; }
    public Weapon HeldWeapon { get; set; }
    public Camera ShotCamera { get; set; }
    public Camera ViewCamera { get; set; }
    /// <summary>
    /// With ComboTime, this is the prepared answer of HandsStateTagged.
    /// </summary>
    public bool ComboTagged;
    public float ComboTime;
    public float Energy = 100f;
    public int Shots;

    public event Action<Station> onAddStation;
    public event Action<Station> onRemoveStation;

    public FakeHolder()
    {
        Atts = new GameAttribute();
        Atts.HPAttack = new Nightward.Framework.Data.FloatField(10f);
        Atts.shotInterval = new Nightward.Framework.Data.FloatField(0.2f);
        Atts.bulletCount = new Nightward.Framework.Data.FloatField(7f);
        Atts.bulletBag = new Nightward.Framework.Data.FloatField(56f);
    }

    public bool IsAiming => ContainStation(Station.Aim);

    /// <summary>
    /// True when every flag in s is set, and therefore also true for an s of zero.
    /// </summary>
    public bool ContainStation(Station s) => (station & s) == s;

    public bool AddStation(Station s)
    {
        station |= s;
        // Raised even if the station was already set, so listeners may hear the same one twice.
        onAddStation?.Invoke(s);
        return true;
    }

    public bool RemoveStation(Station s)
    {
        // One shared flag is enough here, unlike in ContainStation: with just Aim set, removing
        // Aim and Reloading together answers true. The event follows the clearing, so listeners
        // see the new state, and it passes the whole s.
        bool had = (station & s) != 0;
        station &= ~s;
        if (had)
            onRemoveStation?.Invoke(s);
        return had;
    }

    public GameAttribute CurrentAtts => Atts;

    /// <summary>
    /// The type is ignored: weapons of different kinds share one attribute object, so a change to
    /// it reaches them all.
    /// </summary>
    public GameAttribute AttsFor(WeaponType weaponType) => Atts;

    public void MarkAttsStale() => Calls.Add("stale");

    public void Reload()
    {
        // Noted before the check, so a refused reload still leaves an entry in Calls.
        Calls.Add("reload");
        if (HeldWeapon != null && HeldWeapon.CanReload)
            HeldWeapon.StartReload();
    }

    public void ChangeToAim()
    {
        Calls.Add("aim");
        // Without a held weapon the request is still noted and nothing else happens.
        HeldWeapon?.ToAim();
    }

    public void CountShot() => Shots++;

    public void CostEnergy(float amount)
    {
        Calls.Add("energy " + amount);
        Energy -= amount;
    }

    public void RemoveWeapon(Weapon weapon) => Calls.Add("remove " + weapon.weaponType);

    public void AddWeapon(int weaponID) => Calls.Add("add " + weaponID);

    /// <summary>
    /// A null weapon is allowed and noted as "change none", which stands for empty hands;
    /// RemoveWeapon needs a real one.
    /// </summary>
    public void ChangeWeapon(Weapon weapon) => Calls.Add("change " + (weapon?.weaponType.ToString() ?? "none"));

    public void CrossFadeAnimator(string state, float cross, Weapon weapon) => Calls.Add("fade " + state);

    public void SetAnimtorTrigger(string name) => Calls.Add("trigger " + name);

    public void ResetAnimtorTrigger(string name) => Calls.Add("reset " + name);

    public void SetAnimatorBool(string name, bool value) => Calls.Add("bool " + name + " " + value);

    public void SetAnimtorInt(string name, int value) => Calls.Add("int " + name + " " + value);

    public void SetAnimtorFloat(string name, float value) => Calls.Add("float " + name + " " + value);

    public bool HandsStateTagged(int layer, string tag, out float normalizedTime)
    {
        // Layer and tag are ignored, so the same answer is given for whichever state is asked
        // about.
        normalizedTime = ComboTime;
        return ComboTagged;
    }
}
