/*
 * A press only records its time; Tick turns a long hold into a charge, and AttackUp chooses
 * between first swing, charged swing and combo from knifeStation. The swing's attack event then
 * calls Attack, which notes where the blade points are and sets needCheckAttack, and from there
 * Tick sweeps the blade through ChechAttack and HasAttack until something is hurt or ExitAttack
 * ends the swing. The flag isInvert selects the grip's attributes, blade points, combo windows and
 * animations, so changing grip ends the swing first. WeaponAssKnife takes no part in this and just
 * shows a skinned model.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.UI;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Game.Weapons;

/// <summary>What the knife is doing.</summary>
public enum KnifeStation
{
    /// <summary>
    /// AttackUp starts a first swing from None, releases the charge from ChargeAttack, and treats
    /// the other values as a swing that may be chained.
    /// </summary>
    None = 0,
    NormalAttak = 1,
    InvertAttack = 2,
    ChargeAttack = 3,
    NorCombeAttack = 4,
    InvertCombeAttack = 5,
}

/// <summary>The window of a swing's normalised time in which a release chains the next swing.</summary>
[Serializable]
public class CombeAttackTime
{
    /// <summary>
    /// Both ends count as inside, so the defaults 0 and 1 accept a release from the start of the
    /// clip to its end.
    /// </summary>
    public float startTime;
    public float endTime = 1f;
}

/// <summary>A point of the knife's blade that the swing sweeps.</summary>
[Serializable]
public class CheckPoint
{
    public Transform? point;

    /// <summary>
    /// Set by Attack when a swing begins and moved on by ChechAttack after a clear segment; it is
    /// the start of the next segment tested.
    /// </summary>
    [NotInFile]
    public Vector3 lastPositon;
}

/// <summary>
/// The melee weapon the player always carries: two grips, a tap swing on release, combos inside the swing's
/// window, a charged swing after holding, and hits found by sweeping points of the blade from frame to frame.
/// </summary>
public class WeaponKnife : Weapon
{
    public const string ChangeStateKey = "WeaponChangeState";
    public const int ComboLayer = 6;

    public bool isInvert;
    public float chargeAttack = 0.5f;
    public float maxChargeTime = 1f;
    public float damageRatio;
    public List<CombeAttackTime> normalCombeAttack = new();
    public List<CombeAttackTime> invertCombeAttack = new();
    /// <summary>
    /// Counts attack events since the last ExitAttack. The combo window is found at attackCount -
    /// 1, so after the first swing's event entry 0 applies.
    /// </summary>
    public int attackCount;
    public bool attackBtnDown;
    public float pressedTime;
    public List<CheckPoint> norCheckPoint = new();
    public List<CheckPoint> invertCheckPoint = new();
    public GameAttribute invertBaseAtt;
    public WeaponData? invertWeaponData;
    public int invertWeaponID = 171;
    public KnifeStation knifeStation;
    /// <summary>
    /// True from an accepted release until its attack event or ExitAttack; further releases are
    /// dropped meanwhile.
    /// </summary>
    public bool waitAttack;
    public bool needCheckAttack;
    public string chargeAttackName = "ChargeAttak";
    public string normalAttackName = "ZAttack";
    public string invertAttackName = "FAttack";

    private bool listening;

    /// <summary>Engine time in seconds; tests run it on their own clock.</summary>
    [NotInFile]
    public Func<float> now = () => Nightward.Engine.Time.time;

    private List<CheckPoint> CheckPoints => isInvert ? invertCheckPoint : norCheckPoint;

    public override string GetWriteDate() => isInvert ? "1" : "0";

    /// <summary>
    /// Anything but "1", null included, means the normal grip. This sets the flag alone;
    /// ReActivation passes it to the animator.
    /// </summary>
    public override void ReadData(string? data) => isInvert = data == "1";

    public override void Init()
    {
        base.Init();
        // The knife uses no ammunition, and nothing in this class lowers this count.
        bulletCount = new IntField(1);
        invertWeaponData = WeaponRows.Find(invertWeaponID);
        invertBaseAtt = WeaponRows.BaseOf(invertWeaponData);
        if (!listening && holder != null)
        {
            holder.onRemoveStation += PlayerRemoveStation;
            listening = true;
        }
    }

    public override GameAttribute BaseAtt
    {
        get
        {
            // The result depends on the grip, which is why ToInvert and ToNormal mark the holder's
            // attributes stale after switching isInvert.
            GameAttribute sum = isInvert ? invertBaseAtt : baseAtt;
            foreach (var mount in weaponPartConfigs)
            {
                if (mount?.part != null)
                    sum += mount.part.baseAtt;
            }

            return sum;
        }
    }

    public override void RefrshWeaponSkin()
    {
        GameObject? model = weaponEntity?.equipSkin?.skinModel;
        if (model == null)
            return;
        GameObject skin = Instantiate(model, transform);
        skin.transform.localPosition = Vector3.Zero;
        skin.layer = 14;
    }

    public override void ReActivation() => holder?.SetAnimtorFloat("KnifeState", isInvert ? 1f : 0f);

    public void SetAttakSpeed()
    {
        if (holder == null)
            return;
        // The Weak station halves the animation speed: 1.2 becomes 0.6.
        float speed = holder.CurrentAtts.shotInterval.value;
        holder.SetAnimtorFloat("AttackSpeed", holder.ContainStation(Station.Weak) ? speed / 2f : speed);
    }

    // A swing started while the hands take the knife out would cut the take-out clip before its event, and the
    // weapon change would never end: presses wait until the knife is in the hands.
    private bool Changing => HolderHasAny(Station.WeaponChanging);

    public override void AttackDown()
    {
        // When canXuli is false no press is recorded, so no charge can build up, but the release
        // still gives a tap swing through AttackUp.
        if (holder == null || !holder.CurrentAtts.canXuli.value || Changing)
            return;
        pressedTime = now();
        attackBtnDown = true;
    }

    public override void Tick(float dt)
    {
        // Moving knifeStation away from None stops this branch from running again on the next tick
        // of the same hold.
        if (attackBtnDown && knifeStation == KnifeStation.None && now() - pressedTime >= chargeAttack)
        {
            knifeStation = KnifeStation.ChargeAttack;
            holder?.CrossFadeAnimator(chargeAttackName, 0.1f, this);
            holder?.AddStation(Station.WaitingAttack);
        }

        if (needCheckAttack)
            ChechAttack();
    }

    public override void AttackUp(ButtonTriggerType type)
    {
        bool awaited = waitAttack;
        // Cleared before the checks below, so a release that is refused or of type Disable still
        // ends the hold and Tick starts no charge.
        attackBtnDown = false;
        if (type == ButtonTriggerType.Disable || awaited || holder == null || Changing)
            return;
        KnifeStation next;
        switch (knifeStation)
        {
            case KnifeStation.None:
                holder.AddStation(Station.WaitingAttack);
                holder.CrossFadeAnimator(isInvert ? invertAttackName : normalAttackName, 0.1f, this);
                next = isInvert ? KnifeStation.InvertAttack : KnifeStation.NormalAttak;
                break;
            case KnifeStation.ChargeAttack:
                holder.SetAnimtorTrigger("Fire");
                // The ratio runs from 0.5 to 1. With the default times, a release 1 s after the
                // press gives (1 - 0.5) / 1 = 0.5, so 0.5 + 0.5 * 0.5 = 0.75; from 1.5 s on it
                // stays at 1.
                damageRatio = 0.5f + 0.5f * Math.Clamp((now() - pressedTime - chargeAttack) / maxChargeTime, 0f, 1f);
                waitAttack = true;
                // Returns instead of breaking so that knifeStation stays ChargeAttack, which
                // Attack reads for the energy cost and HasAttack for the damage.
                return;
            default:
                if (!holder.HandsStateTagged(ComboLayer, "CombeAttack", out float t))
                    return;
                List<CombeAttackTime> combos = isInvert ? invertCombeAttack : normalCombeAttack;
                // With two windows in the list, the third attack event gives index 2 and no
                // further swing can be chained until ExitAttack resets the count.
                int index = attackCount - 1;
                if (index < 0 || index >= combos.Count)
                    return;
                if (t < combos[index].startTime || t > combos[index].endTime)
                    return;
                holder.SetAnimtorTrigger("Fire");
                next = isInvert ? KnifeStation.InvertCombeAttack : KnifeStation.NorCombeAttack;
                break;
        }

        waitAttack = true;
        knifeStation = next;
    }

    /// <summary>The swing's attack event: the blade starts sweeping and the swing's energy is spent.</summary>
    public override void Attack()
    {
        SetAttakSpeed();
        // The points must be noted before the sweep is switched on, or the first segment would
        // start where an earlier swing left the blade and could hit things far from it.
        foreach (var p in CheckPoints)
        {
            if (p?.point != null)
                p.lastPositon = p.point.position;
        }

        needCheckAttack = true;
        attackCount++;
        holder?.ResetAnimtorTrigger("Fire");
        waitAttack = false;
        if (holder != null && !holder.IsWeak)
        {
            bool charged = knifeStation == KnifeStation.ChargeAttack;
            // Inverted swings cost 10, or 20 charged; normal ones 7, or 14 charged. A weak holder
            // pays nothing.
            holder.CostEnergy(isInvert ? (charged ? 20f : 10f) : (charged ? 14f : 7f));
        }
    }

    /// <summary>Sweeps each blade point from where it was to where it is; a blocked segment ends this frame's sweep.</summary>
    public void ChechAttack()
    {
        foreach (var p in CheckPoints)
        {
            if (p?.point == null)
                continue;
            Vector3 current = p.point.position;
            // After a blocked segment this point and those after it keep their old lastPositon, so
            // the next sweep starts from there again.
            if (HasAttack(p.lastPositon, current))
                return;
            p.lastPositon = current;
        }
    }

    /// <summary>Tests one blade segment; true when the sweep must stop.</summary>
    public bool HasAttack(Vector3 start, Vector3 end)
    {
        // Brings collider positions up to date with this frame's movement before the line test.
        Physics.SyncTransforms();
        if (!Physics.Linecast(start, end, out RaycastHit hit, ShotMask, ShotTriggers))
            return false;
        IHurtObject? hurt = FindHurt(hit.collider);
        if (hurt == null || holder == null)
            return true;
        GameAttribute att = holder.CurrentAtts;
        if (hurt is IMonsterPart)
        {
            Damage damage = att.CreatDamage(weaponType, DamageType.Normal, hurt, hit.point, hit.point - start);
            double value = damage.value;
            // Factors apply one after another, each rounded with halves going to the even number.
            // For example 100 with a charge factor of 2 and a ratio of 0.75 gives 150, an inverted
            // factor of 1.5 gives 225, and a weak holder's 112.5 becomes 112.
            if (knifeStation == KnifeStation.ChargeAttack)
                value = Math.Round(Math.Round(value * att.xuliAttackK.value, MidpointRounding.ToEven) * damageRatio, MidpointRounding.ToEven);
            if (isInvert)
                value = Math.Round(value * att.fanchiAttackK.value, MidpointRounding.ToEven);
            if (holder.IsWeak)
                value = Math.Round(value / 2.0, MidpointRounding.ToEven);
            damage.value = (long)value;
            RaiseHitMonster(hurt, damage);
            // One monster hit ends the sweep, so a swing passing through several parts hurts one
            // of them.
            needCheckAttack = false;
            hurt.OnHurt(damage);
            PlayHurtEffect(hurt.material, damage, hurt.transform);
            return true;
        }

        // Eggs take the plain damage without the charge, grip or weakness factors. Other surfaces
        // stop this frame's sweep but leave needCheckAttack set, so the swing can still hit later.
        if (hurt.material == LayerMaterial.Eggs)
        {
            hurt.OnHurt(att.CreatDamage(weaponType, DamageType.Normal, hurt, hit.point, hit.point - start));
            needCheckAttack = false;
        }

        return true;
    }

    public override void ExitAttack()
    {
        waitAttack = false;
        needCheckAttack = false;
        knifeStation = KnifeStation.None;
        attackCount = 0;
        // A trigger the animator has not consumed yet would otherwise set off a swing nobody asked
        // for.
        holder?.ResetAnimtorTrigger("Fire");
        holder?.RemoveStation(Station.WaitingAttack);
    }

    public override void ChangeWeaponState()
    {
        if (isInvert)
            ToNormal();
        else
            ToInvert();
    }

    public void ToInvert()
    {
        PlayAt(toAimAudio);
        // Must come before the grip changes: a sweep still running would go on with the other
        // grip's points, whose lastPositon this swing never set.
        ExitAttack();
        isInvert = true;
        holder?.MarkAttsStale();
        holder?.CrossFadeAnimator("ToAim", 0.1f, this);
        holder?.SetAnimtorFloat("KnifeState", 1f);
        EventCenter.Dispatch<Weapon, int>(ChangeStateKey, this, 1);
    }

    public void ToNormal()
    {
        PlayAt(toNoAimAudio);
        ExitAttack();
        isInvert = false;
        holder?.MarkAttsStale();
        holder?.CrossFadeAnimator("NoAim", 0f, this);
        holder?.SetAnimtorFloat("KnifeState", 0f);
        EventCenter.Dispatch<Weapon, int>(ChangeStateKey, this, 0);
    }

    public override void Tackout()
    {
        ExitAttack();
        gameObject.SetActive(false);
        // Puts the animator speed back to 1, so the knife's attack speed does not stay on the
        // hands after it is put away.
        holder?.SetAnimtorFloat("AttackSpeed", 1f);
    }

    public override void Tackback()
    {
        if (holder != null && holder.ContainStation(Station.Aim))
            holder.RemoveStation(Station.Aim);
        gameObject.SetActive(true);
    }

    public void PlayerAddStation(Station station)
    {
    }

    public void PlayerRemoveStation(Station station)
    {
        // Restores full speed as soon as weakness ends instead of at the next attack event.
        if (station == Station.Weak)
            SetAttakSpeed();
    }

    protected override void OnDestroy()
    {
        if (listening && holder != null)
            holder.onRemoveStation -= PlayerRemoveStation;
        listening = false;
        base.OnDestroy();
    }
}

/// <summary>The blade shown during assassinations and executions; it only carries a skin and shows or hides.</summary>
public class WeaponAssKnife : Weapon
{
    /// <summary>
    /// Places the skin at this object's own position and rotation as its child; without a skin
    /// model nothing is created.
    /// </summary>
    public override void RefrshWeaponSkin()
    {
        GameObject? model = weaponEntity?.equipSkin?.skinModel;
        if (model == null)
            return;
        Instantiate(model, transform.position, transform.rotation, transform);
    }

    public override void Tackout() => gameObject.SetActive(false);

    public override void Tackback() => gameObject.SetActive(true);
}
