/*
 * A shot is a ray test made in Attack, and the arrow is placed afterwards at the hit point, so no
 * projectile flies. Attack spends the loaded arrow and, with stock left, asks the holder for a
 * reload; StartReload adds the BowReloading station, and Reload fills the bow while that station
 * is still there. The empty pose follows bulletCount: it opens when the last arrow goes without
 * stock or a reload is broken off, and closes when a reload starts. A WeaponBowBullet takes its
 * pose in Hit, waits, then goes back to its pool.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Game.Weapons;

/// <summary>Fires like a gun, loads one arrow at a time, shows an empty pose while unloaded, leaves arrows stuck in what it hits.</summary>
public class WeaponBow : Gun
{
    public AnimationClip? emptyClip;
    public bool initPlayable;
    public GameObject arrowModel = null!; // filled by the scene loader from the prefab
    public bool hasSight;
    public WeaponModelSkin[] otherModel = Array.Empty<WeaponModelSkin>();

    private PlayableGraph _playableGraph;
    private bool listening;

    public override void FitSight(bool fitted) => hasSight = fitted;

    public override bool ShowsSightPoint => hasSight;

    /// <summary>
    /// Tests BowReloading, the station StartReload adds, so a running reload blocks a second one.
    /// </summary>
    public override bool CanReload =>
        bulletCount < maxCount && !HolderHasAny(Station.BowReloading | Station.WeaponChanging) && Stock > 0;

    public override void Init()
    {
        base.Init();
        Listen();
    }

    protected override void Start()
    {
        CreatEmptyPlayable();
        Listen();
    }

    private void Listen()
    {
        // Init and Start both come here because the holder may be missing at the first call; the
        // flag keeps the handler from being added twice.
        if (listening || holder == null)
            return;
        holder.onRemoveStation += PlayerRemoveStation;
        listening = true;
    }

    public override void RefrshWeaponSkin()
    {
        base.RefrshWeaponSkin();
        int index = weaponEntity?.equipSkin?.skinIndex ?? 0;
        foreach (var m in otherModel)
            m?.Init(index);
    }

    public override void Attack()
    {
        if (holder == null)
            return;
        holder.RemoveStation(Station.WaitingAttack);
        IRMonster? monster = null;
        if (ShotRay(allGrow >= 0f, 1f, out RaycastHit hit))
        {
            IHurtObject? hurt = FindHurt(hit.collider);
            if (hurt != null)
            {
                Vector3 from = firePoint != null ? firePoint.position : transform.position;
                Damage damage = holder.CurrentAtts.CreatDamage(weaponType, DamageType.Normal, hurt, hit.point, hit.point - from);
                // The arrow is decoration: while the pool's template is not ready none is placed,
                // but the damage below is still dealt.
                if (shellCasePool != null && shellCasePool.isComplete && !shellCasePool.isFailed)
                {
                    Damage copy = damage;
                    shellCasePool.GetObject<WeaponBowBullet>(arrow => arrow?.Hit(copy, hurt));
                }

                monster = DeliverHit(hurt, damage);
            }
        }

        cd = shotRate;
        bulletCount = new IntField(bulletCount.value - 1);
        if (bulletCount <= 0)
        {
            // The empty pose opens here only without stock; otherwise the reload is about to put
            // an arrow back on the string.
            if (Stock < 1)
            {
                OpenEmpty();
                ReportAllEmpty();
            }
            else
            {
                holder.Reload();
            }
        }

        FinishShot(monster);
    }

    public override void StartReload()
    {
        holder?.CrossFadeAnimator("EmptyReload", 0.1f, this);
        holder?.AddStation(Station.BowReloading);
        CloseEmpty();
    }

    public override void Reload()
    {
        // A reload event that arrives after the station was lost must not load an arrow.
        if (holder == null || !holder.ContainStation(Station.BowReloading))
            return;
        // Load first, remove the station last: the removal reaches PlayerRemoveStation, which
        // would open the empty pose if bulletCount were still 0.
        LoadFromStock();
        EventCenter.Dispatch<Weapon, int>(BulletChangeKey, this, bulletCount.value);
        holder.RemoveStation(Station.BowReloading);
    }

    public override void Tackback()
    {
        // Stopping and playing restarts the clip, and OpenEmpty comes second so that the arrow
        // ends up hidden.
        if (bulletCount == 0)
        {
            CloseEmpty();
            OpenEmpty();
        }

        base.Tackback();
    }

    public bool EmptyShown => _playableGraph.IsValid() && _playableGraph.IsPlaying();

    /// <summary>
    /// Without an Animator or a clip initPlayable stays false, and the next OpenEmpty tries again;
    /// a valid graph is kept.
    /// </summary>
    public void CreatEmptyPlayable() => initPlayable = EmptyPose.Create(ref _playableGraph, this, emptyClip, initPlayable);

    /// <summary>Hides the arrow on the string and plays the empty clip.</summary>
    public void OpenEmpty()
    {
        arrowModel?.SetActive(false);
        CreatEmptyPlayable();
        if (_playableGraph.IsValid())
            _playableGraph.Play();
    }

    /// <summary>Shows the arrow on the string again and stops the empty clip.</summary>
    public void CloseEmpty()
    {
        arrowModel?.SetActive(true);
        if (_playableGraph.IsValid())
            _playableGraph.Stop();
    }

    public void PlayerRemoveStation(Station station)
    {
        // Reload loads before it removes this station, so a count of 0 means the reload ended
        // without an arrow. StartReload had already shown one, so it is hidden again.
        if (station == Station.BowReloading && bulletCount == 0)
        {
            CloseEmpty();
            OpenEmpty();
        }
    }

    protected override void OnDestroy()
    {
        if (listening && holder != null)
            holder.onRemoveStation -= PlayerRemoveStation;
        listening = false;
        if (_playableGraph.IsValid())
            _playableGraph.Destroy();
        base.OnDestroy();
    }
}

/// <summary>An arrow left where a bow shot hit; back to its pool after 5 s of real time.</summary>
public class WeaponBowBullet : Behaviour, IPoolObject
{
    public float lifeTime = 5f;

    [NotInFile]
    public ObjectPool? pool { get; set; } // set by the pool that made it

    public void Hit(Damage damage, IHurtObject hurt)
    {
        transform.position = damage.position;
        // A zero vector has no direction to normalise, so the Z axis is used.
        Vector3 dir = damage.direction.LengthSquared() > 0f ? Vector3.Normalize(damage.direction) : Vector3.UnitZ;
        transform.LookAt(damage.position + dir);
        Transform? target = hurt?.transform;
        // A target of unit scale carries the arrow along as it moves; on a scaled one the arrow
        // stays put in the world.
        if (target != null && target.localScale == Vector3.One)
            transform.SetParent(target, true);
        if (hurt is IMonsterPart part)
            part.AddHideObject(gameObject);
        _ = WaitRetun();
    }

    public async AsyncTask WaitRetun()
    {
        await Async.WaitforSecondsRealTime(lifeTime, gameObject);
        if (this)
            ReturnToPool();
    }

    public void ReturnToPool()
    {
        // Ends the pending wait, so an arrow returned early is not returned again by its old timer
        // during its next use.
        Async.StopAsync(gameObject);
        transform.localEulerAngles = Vector3.Zero;
        if (pool != null)
            pool.ReturnObject(gameObject);
        else
            gameObject.SetActive(false);
    }

    public void OnGetObjectFromPool()
    {
    }

    protected override void OnDestroy() => Async.StopAsync(gameObject);
}
