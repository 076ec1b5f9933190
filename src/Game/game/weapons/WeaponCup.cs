using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Game.Weapons;

/// <summary>A single-use throwable: the throw launches a pooled projectile that breaks on the first surface.</summary>
public class WeaponCup : Weapon
{
    /// <summary>Ready to throw only once a projectile can be handed over, so a throw never spends the cup for nothing.</summary>
    public override bool CanFire => base.CanFire && shellCasePool != null && shellCasePool.isComplete && !shellCasePool.isFailed;

    public override void AttackDown()
    {
        if (holder == null || !CanFire)
            return;
        holder.AddStation(Station.WaitingAttack);
        holder.SetAnimtorTrigger("Fire");
    }

    public override void Attack()
    {
        if (holder == null)
            return;
        holder.RemoveStation(Station.WaitingAttack);
        Camera cam = holder.ViewCamera;
        Vector3 target = cam != null ? cam.transform.position + cam.transform.forward * 20f : transform.position + transform.forward * 20f;
        Transform origin = shellCasePos != null ? shellCasePos : transform;
        shellCasePool?.GetObject<WeaponCupBullet>(bullet => bullet?.Throw(origin, target, this));
        gameObject.SetActive(false);
        holder.RemoveWeapon(this);
        weaponEntity?.Spend(1);
    }

    public override void Tackout() => gameObject.SetActive(false);

    public override void Tackback()
    {
        if (holder != null && holder.ContainStation(Station.Aim))
            holder.RemoveStation(Station.Aim);
        gameObject.SetActive(true);
    }
}

/// <summary>A thrown cup in flight: straight, then falling, and broken on the first surface it meets.</summary>
public class WeaponCupBullet : Behaviour, IPoolObject
{
    public const string BreakEffect = "Effect_cup";

    /// <summary>The broken cup's pieces, lying on the floor under the break while the monsters it drew come to look.</summary>
    public const string ShardsEffect = "Effect_cup_shards";

    /// <summary>How far below a break on a wall the floor is looked for.</summary>
    public const float FloorSearch = 3f;

    public float Power = 10f;
    public float Gravity = -10f;
    public float ddd = 10f;
    public Vector3 MoveSpeed;
    public Vector3 GritySpeed;
    public float dTime;
    public bool isThrow;
    public Vector3 firePos;
    public bool useGravity;
    public float _time;

    [NotInFile]
    public WeaponCup? weapon;

    public string breakAudio = "";
    public Vector3 lastPos;

    [NotInFile]
    public ObjectPool? pool { get; set; } // set by the pool that made it

    public void Throw(Transform origin, Vector3 target, WeaponCup cup)
    {
        weapon = cup;
        firePos = origin.position;
        transform.position = origin.position;
        transform.rotation = origin.rotation;
        lastPos = transform.position;
        Vector3 dir = target - origin.position;
        MoveSpeed = (dir.LengthSquared() > 0f ? Vector3.Normalize(dir) : Vector3.UnitZ) * Power;
        isThrow = true;
    }

    protected override void FixedUpdate() => Step(Nightward.Engine.Time.fixedDeltaTime);

    /// <summary>One physics step of the flight.</summary>
    public void Step(float dt)
    {
        if (!isThrow)
            return;
        _time += dt;
        if (_time > ddd / Power)
            useGravity = true;
        transform.position += MoveSpeed * dt;
        if (useGravity)
        {
            dTime += dt;
            GritySpeed = new Vector3(GritySpeed.X, Gravity * dTime, GritySpeed.Z);
            transform.position += GritySpeed * dt;
        }

        Vector3 current = transform.position;
        Vector3 step = current - lastPos;
        float length = step.Length();
        Physics.SyncTransforms();
        if (length > 0f && Physics.Raycast(current, step / length, out RaycastHit hit, 2f * length, Weapon.ShotMask, Weapon.ShotTriggers))
            Break(hit, current);
        lastPos = transform.position;
    }

    private void Break(in RaycastHit hit, Vector3 current)
    {
        isThrow = false;
        IHurtObject? hurt = Weapon.FindHurt(hit.collider);
        IWeaponHolder? holder = weapon?.holder ?? WeaponManager.Instance.player;
        if (hurt != null && holder != null)
            hurt.OnHurt(holder.CurrentAtts.CreatDamage(WeaponType.Thrown, DamageType.Normal, hurt, current, current - firePos));
        if (!string.IsNullOrEmpty(breakAudio))
            AudioPlay.PlayOneShot(breakAudio, current)?.Set3D(1f);
        if (weapon != null)
        {
            Vector3 at = hit.point + 0.3f * hit.normal;
            RMonsterCtrl.Instance.TriggerSound(SoundType.Bottle, at, weapon.attackSoundRange, null);
            MonsterHear.AddSound(SceneSoundType.Bottom, at, weapon.attackSoundRange);
        }

        // Effects take angles: the splash bursts back off the surface toward the thrower.
        EffectPlay.Play(BreakEffect, hit.point, Weapon.FacingBack(current - firePos), null);
        if (FloorUnder(hit, out Vector3 floor))
            EffectPlay.Play(ShardsEffect, floor, Weapon.FacingBack(-Vector3.UnitY), null);
        ReturnToPool();
    }

    /// <summary>Where the pieces come to rest: the hit itself on a floor, else the floor straight below it.</summary>
    public static bool FloorUnder(in RaycastHit hit, out Vector3 floor)
    {
        const float Lift = 0.02f;
        if (hit.normal.Y > 0.7f)
        {
            floor = hit.point + Lift * Vector3.UnitY;
            return true;
        }

        Vector3 from = hit.point + 0.1f * hit.normal;
        if (Physics.Raycast(from, -Vector3.UnitY, out RaycastHit down, FloorSearch, Weapon.ShotMask, Weapon.ShotTriggers) && down.normal.Y > 0.7f)
        {
            floor = down.point + Lift * Vector3.UnitY;
            return true;
        }

        floor = default;
        return false;
    }

    public void ReturnToPool()
    {
        isThrow = false;
        useGravity = false;
        dTime = 0f;
        _time = 0f;
        weapon = null;
        if (pool != null)
            pool.ReturnObject(gameObject);
        else
            gameObject.SetActive(false);
    }

    public void OnGetObjectFromPool()
    {
    }
}
