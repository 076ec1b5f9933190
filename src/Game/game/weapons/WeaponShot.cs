using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;

namespace Nightward.Game.Weapons;

// The shared path of a ray shot: the ray from the screen centre widened by the spread, the hurt object it
// meets, the damage, the hit notices, and the effect, sound and noise by surface.
public partial class Weapon
{
    public const string HitMonsterKey = "HitMonster";
    public const string WeaponFireKey = "WeaponFire";

    /// <summary>Every layer but 12, 14 (hands and weapons), 22, 26 and 28.</summary>
    public const int ShotMask = unchecked((int)0xEBBFAFFF);

    public const float ShotDistance = 2000f;

    /// <summary>
    /// Shots, blade sweeps and the thrown cup pass through trigger volumes (the level's story triggers and map
    /// areas are no surface): otherwise a trigger across a corridor swallows every shot fired down it.
    /// </summary>
    public const QueryTriggerInteraction ShotTriggers = QueryTriggerInteraction.Ignore;

    /// <summary>What a hit on a surface plays: effect, its scale, sound; no effect for none or an unknown kind.</summary>
    public static (string? effect, float scale, string? sound) SurfaceHit(LayerMaterial material) => material switch
    {
        LayerMaterial.Mental => ("Hit_Metal", 1f, "zidan_jinshu"),
        LayerMaterial.Wood => ("Hit_Wood", 1f, "zidan_qiang"),
        LayerMaterial.Meat => ("Hit_blood", 2f, "zidan_routi"),
        LayerMaterial.Stone or LayerMaterial.Close or LayerMaterial.Paper or LayerMaterial.Glass
            or LayerMaterial.Plastic or LayerMaterial.Eggs => ("Hit_Wall", 1f, "zidan_qiang"),
        _ => (null, 1f, null),
    };

    /// <summary>
    /// Casts one shot ray through the screen centre plus the spread offset (zero when <paramref name="spread"/> is
    /// false) and reports the first hit within range.
    /// </summary>
    public bool ShotRay(bool spread, float spreadScale, out RaycastHit hit)
    {
        hit = default;
        Camera? cam = holder?.ShotCamera;
        if (cam == null)
            return false;
        Vector2 offset = Vector2.Zero;
        if (spread)
        {
            Vector3 p = InsideUnitSphere() * GetAccurate();
            offset = new Vector2(p.X, p.Y) * spreadScale;
        }

        Ray ray = cam.ScreenPointToRay(FireRayPos() + offset);
        Physics.SyncTransforms();
        return Physics.Raycast(ray.origin, ray.direction, out hit, ShotDistance, ShotMask, ShotTriggers);
    }

    /// <summary>
    /// Resolves a ray hit: the damage for the hurt object it met, "HitMonster" for a living monster, the hurt
    /// itself and the surface's effect and noise. Answers the monster of a body part hit, or null.
    /// </summary>
    public IRMonster? ResolveHit(in RaycastHit hit)
    {
        IHurtObject? hurt = FindHurt(hit.collider);
        if (hurt == null)
            return null;
        Vector3 from = firePoint != null ? firePoint.position : transform.position;
        Damage damage = holder.CurrentAtts.CreatDamage(weaponType, DamageType.Normal, hurt, hit.point, hit.point - from);
        return DeliverHit(hurt, damage);
    }

    /// <summary>The notices, the hurt and the effect of one hit whose damage is made.</summary>
    protected IRMonster? DeliverHit(IHurtObject hurt, Damage damage)
    {
        IRMonster? monster = RaiseHitMonster(hurt, damage);
        hurt.OnHurt(damage);
        PlayHurtEffect(hurt.material, damage, hurt.transform);
        return monster;
    }

    /// <summary>"HitMonster" for a body part of a monster that still lives; answers the part's monster.</summary>
    protected static IRMonster? RaiseHitMonster(IHurtObject hurt, in Damage damage)
    {
        if (hurt is not IMonsterPart part)
            return null;
        IRMonster monster = part.ownerMonster;
        if (monster != null && monster.Hp >= 1)
            EventCenter.Dispatch<bool, IMonsterPart>(HitMonsterKey, monster.Hp > damage.value, part);
        return monster;
    }

    /// <summary>
    /// The hit's effect and sound by surface, then the impact noise (also for no surface). A flesh splat rides on
    /// <paramref name="hitBody"/> (the hit collider's transform) so it moves with the body: left in the world it
    /// hung in the air where a monster's chest had been once the monster moved. Wall, metal and wood marks stay put.
    /// </summary>
    public void PlayHurtEffect(LayerMaterial material, Damage damage, Transform? hitBody = null)
    {
        var (effect, scale, sound) = SurfaceHit(material);
        if (effect != null)
        {
            Transform? parent = material == LayerMaterial.Meat && hitBody ? hitBody : null;
            EffectPlay.Play(effect, parent, damage.position, FacingBack(damage.direction), scale, null);
            AudioPlay.PlayOneShot(sound)?.SetIgnorePause(true);
        }

        MakeNoise(damage.position, hitSoundRange);
    }

    /// <summary>The same effect without sound or noise.</summary>
    public void PlayHurtEffect(LayerMaterial material, Vector3 position, Vector3 direction)
    {
        var (effect, scale, _) = SurfaceHit(material);
        if (effect != null)
            EffectPlay.Play(effect, position, FacingBack(direction), scale, null);
    }

    /// <summary>
    /// The angles (what effect playback takes) of a hit effect that faces back along the shot, so its burst leaves
    /// the surface toward the shooter: the shot's direction read as angles left every burst facing one way in the
    /// world, into half of the walls.
    /// </summary>
    public static Vector3 FacingBack(Vector3 direction) =>
        direction.LengthSquared() < 1e-8f
            ? Vector3.Zero
            : QuaternionExt.ToEuler(QuaternionExt.LookRotation(-Vector3.Normalize(direction)));

    protected void RaiseWeaponFire(IRMonster? monster) => EventCenter.Dispatch<Weapon, IRMonster?>(WeaponFireKey, this, monster);

    /// <summary>The hurt object on a collider's object, or null.</summary>
    public static IHurtObject? FindHurt(Collider collider)
    {
        if (collider is null)
            return null;
        return collider.GetComponent<IHurtObject>();
    }

    /// <summary>A uniform point inside the unit sphere.</summary>
    protected static Vector3 InsideUnitSphere()
    {
        IRandomSource r = RandomHelper.Source;
        for (int i = 0; i < 16; i++)
        {
            var p = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
                return p;
        }

        return Vector3.Zero;
    }
}
