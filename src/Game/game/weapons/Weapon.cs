using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.UI;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Game.Weapons;

/// <summary>
/// Base of every weapon in the hands: its configuration, the magazine and reload rules, the fire cool-down,
/// the spread and recoil that grow with each shot and recover over time, the fitted parts, the skin, the save
/// record of the magazine, and the bookkeeping every shot shares.
/// </summary>
public partial class Weapon : Behaviour, ILocalSave
{
    public const string BulletChangeKey = "WeaponBulletChange";
    public const string UpgradeKey = "WeaponUpgread";

    public int weaponID;
    public BulletType bulletType;
    public string weaponIcon = "";
    public string weaponName = "";

    /// <summary>The name the wheel and the HUD show: the weapon's own (a text or a text id), else its row's text.</summary>
    public string displayName =>
        !string.IsNullOrEmpty(weaponName) ? (int.TryParse(weaponName, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? Language.GetContent(id) : weaponName)
        : weaponData is { name: > 0 } row ? Language.GetContent(row.name) : "";

    /// <summary>The picture the wheel and the HUD show: the weapon's own, else the icon of its item row.</summary>
    public string iconPath =>
        !string.IsNullOrEmpty(weaponIcon) ? weaponIcon
        : weaponData is { propID: > 0 } row ? DataInit.GetSqlService<PropsData>()?.WhereID(row.propID)?.icon ?? "" : "";
    public WeaponType weaponType;
    public int firstGetBullet = 5;
    public IntField bulletCount;
    public int maxCount = 7;
    public WeaponData? weaponData;
    public string fireEffect = "";
    public Transform firePoint = null!; // filled by the scene loader from the prefab
    public float shotRate = 0.2f;
    public float attackSoundRange = 100f;
    public float hitSoundRange = 10f;
    public string fireAudio = "";
    public string toAimAudio = "";
    public string toNoAimAudio = "";
    public string emptyFireAuido = "";
    public string reloadAudio = "";
    public string emptyReloadAudio = "";
    public List<WeaponPartConfig> weaponPartConfigs = new();
    public GameAttribute baseAtt;
    public GameAttribute growAtt;
    public float cd;
    public Vector2 screenPos;
    public string shellCasePath = "";
    public ObjectPool? shellCasePool;
    public string shellFallAudio = "";
    public Transform shellCasePos = null!; // filled by the scene loader from the prefab
    public Vector3 addForcePos = new(-1f, -1f, 2f);
    public Vector3 addForceMin = new(0.5f, 0.5f, 0f);
    public Vector3 addForceMax = new(1f, 1f, 0f);
    public float baseAccurate = 25f;
    public float maxAccurate = 70f;
    public float growAccurate = 20f;
    public float moveMul = 2f;
    public float crouchMoveMul = 1.5f;
    public float crouchMul = 0.5f;
    public float fallAccurate = 80f;
    public float allGrow;
    public float baseRise = 10f;
    public float growRise = 10f;
    public float maxRise = 30f;
    public float allRise;
    public int reloadCount;
    public WeaponEntity? weaponEntity;

    /// <summary>Who carries the weapon; the weapon manager sets it before <see cref="Init"/>.</summary>
    [NotInFile]
    public IWeaponHolder holder = null!; // set by the weapon manager before Init

    private BulletEntity? linkedStock;

    protected IWeaponHolder player => holder;

    /// <summary>Whether the holder holds this weapon in its hands now.</summary>
    protected bool IsHeld => holder != null && ReferenceEquals(holder.HeldWeapon, this);

    protected long Stock => BulletEntity.GetBulletCount(bulletType);

    public virtual string localUid => uid.Of(Mission.currModle, "Weapon_", weaponID);

    private DifficultyKey uid;

    public virtual void ReadData(string? data) => bulletCount = new IntField(ReadInt(data));

    public virtual string GetWriteDate() => bulletCount.value.ToString(CultureInfo.InvariantCulture);

    public virtual bool CanFire =>
        cd <= 0f && bulletCount > 0 && !HolderHasAny(Station.Reloading | Station.WeaponChanging | Station.Hiding);

    public virtual bool CanReload =>
        bulletCount < maxCount + 1 && !HolderHasAny(Station.Reloading | Station.WeaponChanging) && Stock > 0;

    /// <summary>A sight part fitted or taken off; only a weapon whose crosshair has a centre point keeps it.</summary>
    public virtual void FitSight(bool fitted) { }

    /// <summary>Whether the crosshair shows its centre point.</summary>
    public virtual bool ShowsSightPoint => false;

    /// <summary>True with cartridges left: picks the reload animation and the chambered-cartridge rule.</summary>
    public bool ReloadState => bulletCount > 0;

    /// <summary>Set-up once the holder exists: pool of ejected objects, row, entity, parts, stock limit, attributes.</summary>
    public virtual void Init()
    {
        if (!string.IsNullOrEmpty(shellCasePath))
        {
            // The pool may still be loading; until its template arrives a shot ejects nothing.
            shellCasePool = ObjectPool.GetPool(shellCasePath, null);
        }

        weaponData = WeaponRows.Find(weaponID);
        baseAtt = WeaponRows.BaseOf(weaponData);
        weaponEntity = WeaponManager.Instance.GetEntity(weaponID);
        RefrshWeaponSkin();

        if (BattleController.Instance.playMode == PlayMode.Story && weaponEntity != null)
        {
            foreach (WeaponPartData row in weaponEntity.partIDs)
            {
                if (WeaponManager.Instance.weaponPartDic.TryGetValue(row.ID, out WeaponPart? part))
                    UpgradeWeapon(part, false);
            }
        }

        if (weaponType != WeaponType.Thrown && weaponType != WeaponType.Knife)
        {
            SetStockMax();
            linkedStock = BulletEntity.Get(bulletType);
            if (linkedStock != null)
                linkedStock.onCountChanged += OnAddBullet;
        }

        RefeshWeaponAtt();
    }

    /// <summary>Puts the equipped skin's material on every renderer under the weapon.</summary>
    public virtual void RefrshWeaponSkin()
    {
        Material? mat = weaponEntity?.equipSkin?.skinMat;
        if (mat == null)
            return;
        foreach (var r in GetComponentsInChildren<Renderer>(true))
            r.material = mat;
    }

    public virtual void ReActivation()
    {
    }

    /// <summary>The weapon's base record plus the base records of its fitted parts.</summary>
    public virtual GameAttribute BaseAtt
    {
        get
        {
            GameAttribute sum = baseAtt;
            foreach (var mount in weaponPartConfigs)
            {
                if (mount?.part != null)
                    sum += mount.part.baseAtt;
            }

            return sum;
        }
    }

    /// <summary>The summed growth of the fitted parts; the weapon has none of its own.</summary>
    public virtual GameAttribute GrowAtt
    {
        get
        {
            growAtt = new GameAttribute();
            foreach (var mount in weaponPartConfigs)
            {
                if (mount?.part != null)
                    growAtt += mount.part.growAtt;
            }

            return growAtt;
        }
    }

    protected override void Update() => Tick(TimeHelper.deltaTime);

    /// <summary>One frame of cool-down, spread and recoil recovery.</summary>
    public virtual void Tick(float dt)
    {
        if (cd >= 0f)
            cd -= dt;
        if (allGrow > 0f)
            allGrow -= fallAccurate * dt;
        if (allRise > 0f)
            allRise -= growRise * dt;
    }

    /// <summary>
    /// The cool-down of the weapon in hand while its model is put away (a monster's hold hides it): it runs on, so a
    /// shot just before the hold does not leave the weapon cooling long after the hold let go.
    /// </summary>
    public void CoolWhilePutAway(float dt)
    {
        if (cd >= 0f && gameObject is { activeInHierarchy: false })
            cd -= dt;
    }

    public virtual void AttackDown()
    {
    }

    public virtual void AttackUp(ButtonTriggerType type)
    {
    }

    /// <summary>The bookkeeping every firing kind ends its shot with.</summary>
    public virtual void Attack()
    {
        if (allGrow < maxAccurate)
            allGrow += growAccurate;
        EventCenter.Dispatch<Weapon, int>(BulletChangeKey, this, bulletCount.value);
        Vector3 at = transform.position;
        MakeNoise(at, attackSoundRange);
        if (!string.IsNullOrEmpty(fireAudio))
            AudioPlay.PlayOneShot(fireAudio, at);
        if (!string.IsNullOrEmpty(shellFallAudio))
            _ = ShellFallAudio();
    }

    public virtual void ExitAttack()
    {
    }

    /// <summary>Starts the reload animation and marks the holder reloading.</summary>
    public virtual void StartReload()
    {
        holder?.CrossFadeAnimator(ReloadState ? "Reload" : "EmptyReload", 0.1f, this);
        holder?.AddStation(Station.Reloading);
    }

    /// <summary>The reload event: loads from the stock, one extra into the chamber when cartridges were left.</summary>
    public virtual void Reload()
    {
        if (holder == null || !holder.ContainStation(Station.Reloading))
            return;
        LoadFromStock();
        EventCenter.Dispatch<Weapon, int>(BulletChangeKey, this, bulletCount.value);
        holder.RemoveStation(Station.Reloading);
    }

    protected void LoadFromStock()
    {
        if (bulletCount > 0)
        {
            long got = BulletEntity.GetBullet(bulletType, maxCount - bulletCount.value + 1);
            bulletCount = new IntField(bulletCount.value + (int)got);
        }
        else
        {
            bulletCount = new IntField((int)BulletEntity.GetBullet(bulletType, maxCount));
        }
    }

    /// <summary>Puts the weapon away (the take-back event); every kind hides itself.</summary>
    public virtual void Tackout()
    {
    }

    /// <summary>Takes the weapon out (the take-out event); every kind shows itself.</summary>
    public virtual void Tackback()
    {
    }

    public virtual void ToAim()
    {
        holder?.AddStation(Station.Aim);
        holder?.SetAnimatorBool("isAim", true);
        PlayAt(toAimAudio);
    }

    public virtual void ToNoAim()
    {
        holder?.RemoveStation(Station.Aim);
        holder?.SetAnimatorBool("isAim", false);
        PlayAt(toNoAimAudio);
    }

    public virtual void ChangeWeaponState()
    {
    }

    /// <summary>The spread of the next shot in screen units.</summary>
    public float GetAccurate()
    {
        if (holder == null)
            return Math.Clamp(allGrow, 0f, maxAccurate);
        float factor = 1f;
        if (holder.IsCrouched && holder.IsMoving)
            factor = crouchMoveMul;
        else if (holder.IsMoving)
            factor = moveMul;
        else if (holder.IsCrouched)
            factor = crouchMul;
        return Math.Clamp((holder.CurrentAtts.accurate.value + allGrow) * factor, 0f, maxAccurate);
    }

    /// <summary>The recoil the camera kick reads.</summary>
    public float GetRise()
    {
        float attr = holder != null ? holder.CurrentAtts.recoilForce.value : 0f;
        return Math.Clamp(attr + allRise, 0f, maxRise);
    }

    /// <summary>The screen centre in pixels.</summary>
    public Vector2 FireRayPos()
    {
        screenPos = new Vector2(Screen.width / 2f, Screen.height / 2f);
        return screenPos;
    }

    /// <summary>Magazine size, cool-down and recoil from the holder's attributes for this weapon type.</summary>
    public void RefeshWeaponAtt()
    {
        if (holder == null)
            return;
        GameAttribute att = holder.AttsFor(weaponType);
        maxCount = ExtendUtil.ToInt(att.bulletCount.value);
        shotRate = att.shotInterval.value;
        baseRise = att.recoilForce.value;
    }

    protected void SetStockMax()
    {
        BulletEntity? stock = BulletEntity.Get(bulletType);
        if (stock != null && holder != null)
            stock.maxCount = ExtendUtil.ToLong(holder.AttsFor(weaponType).bulletBag.value);
    }

    /// <summary>Any change of the stock: an empty held weapon asks for a reload.</summary>
    public void OnAddBullet(long change, long total)
    {
        if (bulletCount == 0 && IsHeld)
            holder.Reload();
    }

    public void AddWeaponPart(WeaponPart part)
    {
    }

    public void RemoveWeaponPart(WeaponPart part)
    {
    }

    /// <summary>The shell's sound 0.5 s of real time after the shot, where the weapon is then.</summary>
    // The framework's own task, not an async void: a shot just before the battle ends leaves nothing to wait on.
    public async AsyncTask ShellFallAudio()
    {
        await Async.WaitforSecondsRealTime(0.5f);
        if (this)
            AudioPlay.PlayOneShot(shellFallAudio, transform.position);
    }

    protected override void OnDestroy()
    {
        if (linkedStock != null)
            linkedStock.onCountChanged -= OnAddBullet;
        linkedStock = null;
    }

    protected void PlayAt(string audio)
    {
        if (!string.IsNullOrEmpty(audio))
            AudioPlay.PlayOneShot(audio, transform.position);
    }

    protected bool HolderHasAny(Station stations) => holder != null && (holder.station & stations) != 0;

    /// <summary>A sound both monster generations hear; each ignores it while the other runs.</summary>
    public static void MakeNoise(Vector3 at, float radius)
    {
        MonsterHear.AddSound(SceneSoundType.PlayerFire, at, radius);
        RMonsterCtrl.Instance.TriggerSound(SoundType.Fire, at, radius, null);
    }

    /// <summary>Text as a whole number; 0 for none or text that is no number.</summary>
    protected static int ReadInt(string? data) =>
        int.TryParse(data, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
}
