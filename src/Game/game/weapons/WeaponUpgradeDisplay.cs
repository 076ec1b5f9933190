/*
 * Keeps display copies of weapons in step with the real ones and runs the fitting of a part at a
 * tool stand. A copy's Refesh mounts the part rows it finds and then paints the equipped skin,
 * remembering both so that a repeat does little; the knife swaps its whole model instead. The
 * hands choose a copy in EnterToolStand or ChangeWeapon. UpgradeWeapon then stores the part row
 * and the callback and starts the animation, Upgrade consumes the row and fits the part, and
 * FixComplete consumes the callback.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Meta;
using Nightward.Game.Players;

namespace Nightward.Game.Weapons;

/// <summary>
/// A display model of a weapon (the armory hands' copy, an item's inspection model): its part mounts show the parts
/// the weapon really has and its body the equipped skin.
/// </summary>
public class UpgradeWeapon : Behaviour
{
    public const int DisplayLayer = 27;
    public const string SkinMissingLog = "武器升级模型不能找到武器皮肤:";

    public int weaponid;
    public WeaponType weaponType;
    public List<Renderer> weaponRenders = new();
    public List<WeaponPartConfig> weaponPartConfigs = new();
    public List<int> upgradeAnimation = new();
    [NonSerialized] public WeaponEntity? weaponEntity;
    /// <summary>
    /// The skin last applied, compared in Refesh to skip repainting; null means none applied yet or
    /// none equipped.
    /// </summary>
    [NonSerialized] public SkinEntity? skinEntity;
    public bool startRefesh;
    public List<WeaponModelSkin> otherModels = new();

    /// <summary>
    /// Kept in a field so that OnDestroy can unregister the same delegate; it stays null if Start
    /// never ran.
    /// </summary>
    private Action<WeaponEntity>? onSkin;

    protected override void Start()
    {
        onSkin = entity =>
        {
            // The event is not tied to one weapon, so changes to others are dropped here.
            if (entity != null && entity == weaponEntity)
                Refesh();
        };
        EventCenter.Register(WeaponEntity.ChangeSkinKey, onSkin);
        if (startRefesh)
            Refesh();
    }

    protected override void OnDestroy()
    {
        if (onSkin != null)
            EventCenter.UnRegister(WeaponEntity.ChangeSkinKey, onSkin);
    }

    protected WeaponEntity? Entity() => weaponEntity ??= WeaponManager.Instance.GetEntity(weaponid);

    /// <summary>The part rows to show: the player's weapon's mounts in a battle, else the item's saved fit.</summary>
    public IEnumerable<WeaponPartData> PartRows()
    {
        var player = PlayerCtrl.Instance.player;
        Weapon? live = player && player.weaponManager ? player.weaponManager.GetWeaponConfig(weaponid)?.weapon : null;
        if (!player)
            return Entity()?.partIDs ?? new List<WeaponPartData>();
        // A player without this weapon yields no rows, so Refesh leaves the mounted parts as they
        // are.
        return live == null
            ? Enumerable.Empty<WeaponPartData>()
            : live.weaponPartConfigs.Select(m => m?.part?.weaponPartData).OfType<WeaponPartData>().ToList();
    }

    public virtual void Refesh()
    {
        WeaponEntity? entity = Entity();
        foreach (WeaponPartData row in PartRows())
        {
            if (!WeaponManager.Instance.weaponPartDic.TryGetValue(row.ID, out WeaponPart? part))
                continue;
            // Part types count from 1: type 3 uses mount index 2, while type 0 gives -1 and is
            // skipped.
            int index = row.partType - 1;
            if (index < 0 || index >= weaponPartConfigs.Count || weaponPartConfigs[index] == null)
                continue;
            WeaponPartConfig mount = weaponPartConfigs[index];
            if (mount.part == part || part.partModel.Count == 0)
                continue;
            mount.part = part;
            Show(mount, part);
        }

        SkinEntity? equipped = entity?.equipSkin;
        // Parts mounted above were already painted by Show with skinEntity, so an unchanged skin
        // leaves nothing more to do.
        if (equipped == skinEntity)
            return;
        skinEntity = equipped;
        if (equipped?.skinMat != null)
        {
            foreach (Renderer r in weaponRenders)
            {
                if (r != null)
                    r.material = equipped.skinMat;
            }
        }

        foreach (WeaponPartConfig mount in weaponPartConfigs)
        {
            if (mount?.part == null || mount.baseModel == null)
                continue;
            // The skin comes through a callback, so the model is held in a local; the mount may
            // have another one by then.
            GameObject model = mount.baseModel;
            LoadSkin(mount.part, equipped, m => SetMaterial(model, m));
        }

        foreach (WeaponModelSkin other in otherModels)
            other?.Init(equipped?.skinIndex ?? 0);
    }

    private void Show(WeaponPartConfig mount, WeaponPart part)
    {
        for (int j = 0; j < part.partModel.Count; j++)
        {
            GameObject? instance = mount.Mount(part, j, transform);
            if (instance == null)
                continue;
            SetLayer(instance, DisplayLayer);
            if (skinEntity != null)
                LoadSkin(part, skinEntity, m => SetMaterial(instance, m));
            instance.SetActive(true);
        }
    }

    private static void LoadSkin(WeaponPart part, SkinEntity? skin, Action<Material> done)
    {
        // With no skin, done is not called and the present material stays.
        if (skin != null)
            part.LoadSkin(skin.skinIndex, done, () => GameDebug.LogError(SkinMissingLog + (skin.data?.ID ?? 0)));
    }

    private static void SetMaterial(GameObject model, Material material)
    {
        if (model == null)
            return;
        // Inactive renderers are included because Show asks for the skin before it activates the
        // instance.
        foreach (MeshRenderer r in model.GetComponentsInChildren<MeshRenderer>(true))
            r.material = material;
    }

    /// <summary>
    /// Children do not inherit a layer, so it is set down the whole tree.
    /// </summary>
    protected static void SetLayer(GameObject go, int layer)
    {
        go.layer = layer;
        foreach (Transform child in go.transform)
            SetLayer(child.gameObject, layer);
    }
}

/// <summary>The knife's display: a whole model per skin.</summary>
public class UpgradeWeaponKinfe : UpgradeWeapon
{
    public Transform? modelRoot;
    [NonSerialized] public GameObject? model;

    public override void Refesh()
    {
        WeaponEntity? entity = Entity();
        SkinEntity? equipped = entity?.equipSkin;
        if (equipped == skinEntity)
            return;
        if (model != null)
            Destroy(model);
        // The skin is remembered before its model is checked, so a skin without a model leaves the
        // display empty until the skin changes.
        skinEntity = equipped;
        if (equipped?.skinModel == null)
            return;
        if (modelRoot != null)
        {
            model = Instantiate(equipped.skinModel, modelRoot);
            // The local pose is reset so that the model sits exactly on the root, whatever offset
            // the prefab has.
            model.transform.localPosition = System.Numerics.Vector3.Zero;
            model.transform.localRotation = System.Numerics.Quaternion.Identity;
            model.transform.localScale = System.Numerics.Vector3.One;
            model.layer = DisplayLayer;
        }
        else
        {
            model = Instantiate(equipped.skinModel, transform);
            model.transform.SetPositionAndRotation(transform.position, transform.rotation);
        }
    }
}

/// <summary>
/// The armory hands at a tool stand: they hold a display copy of a weapon, play the fitting of a bought part and
/// fit it when the animation reaches its fitting moment.
/// </summary>
public class PlayerWeaponUp : Behaviour
{
    public const string TakeoffState = "Takeoff";
    public const string PutState = "Put";
    public const string FixStartState = "FixStart";
    public const string StateParameter = "State";

    /// <summary>One display model of the hands and its animator layer.</summary>
    [Serializable]
    public class WeaponConfig
    {
        public UpgradeWeapon? weapon;
        public int layer;
    }

    public Animator? animator;
    public List<WeaponConfig> weapons = new();
    [NonSerialized] public WeaponConfig? currentConfig;
    [NonSerialized] public Action? fixComplete;
    [NonSerialized] public WeaponPartData? nextPart;

    private static PlayerWeaponManager? Manager => PlayerCtrl.Instance.player ? PlayerCtrl.Instance.player.weaponManager : null;

    public virtual void EnterToolStand(Transform playerPoint)
    {
        foreach (WeaponConfig c in weapons)
            c?.weapon?.Refesh();
        if (animator != null)
            animator.enabled = true;
        Weapon? held = PlayerCtrl.Instance.player ? PlayerCtrl.Instance.player.currentPossessWeapon : null;
        currentConfig = held != null ? Find(held.weaponID) : null;
        // Reached with no weapon held, or with one that has no display copy: the first weapon
        // GetUpgradeWeapon lists is tried, and if that has no copy either, nothing is shown.
        if (currentConfig == null)
        {
            Weapon? first = Manager?.GetUpgradeWeapon().FirstOrDefault();
            currentConfig = first != null ? Find(first.weaponID) : null;
        }

        if (currentConfig == null)
            return;
        currentConfig.weapon?.gameObject.SetActive(true);
        if (currentConfig.layer != 0)
            animator?.CrossFade(TakeoffState, 0.1f, 0);
        animator?.SetLayerWeight(currentConfig.layer, 1);
    }

    public virtual void ExitToolStand()
    {
        if (currentConfig == null)
            return;
        // The choice itself stays in currentConfig; the next EnterToolStand chooses anew.
        currentConfig.weapon?.gameObject.SetActive(false);
        animator?.SetLayerWeight(currentConfig.layer, 0);
    }

    public WeaponConfig? Find(int weaponID) => weapons.FirstOrDefault(c => c?.weapon != null && c.weapon.weaponid == weaponID);

    public void ChangeWeapon(Weapon weapon)
    {
        // The old copy is put away first, since both weapons may share a layer: with layer 2 for
        // both, its weight goes to 0 and then 1, whereas the other order would leave it at 0.
        if (currentConfig != null)
        {
            currentConfig.weapon?.gameObject.SetActive(false);
            animator?.SetLayerWeight(currentConfig.layer, 0);
        }

        currentConfig = weapon != null ? Find(weapon.weaponID) : null;
        if (currentConfig == null)
            return;
        currentConfig.weapon?.gameObject.SetActive(true);
        animator?.SetLayerWeight(currentConfig.layer, 1);
    }

    public void PlayAnimtion(string state) => animator?.CrossFade(state, 0f, currentConfig?.layer ?? 0);

    /// <summary>The screen has been paid: the fitting of part <paramref name="index"/> plays, and <paramref name="complete"/> runs at its end.</summary>
    public void UpgradeWeapon(int index, WeaponPartData part, Action complete)
    {
        nextPart = part;
        List<int>? states = currentConfig?.weapon?.upgradeAnimation;
        // The index picks the animator's state number from the copy's list; an index outside it
        // leaves the parameter as it was, and the fitting still plays.
        if (states != null && index >= 0 && index < states.Count)
            animator?.SetInteger(StateParameter, states[index]);
        PlayAnimtion(FixStartState);
        fixComplete = complete;
    }

    /// <summary>The fitting moment of the animation: the part is made and fitted on the weapon in the hands.</summary>
    public void Upgrade()
    {
        WeaponPartData? row = nextPart;
        // Row and config are held in locals because the part may become ready after the hands have
        // changed weapon.
        WeaponConfig? shown = currentConfig;
        if (row == null || shown?.weapon == null)
            return;
        // Cleared at once, so a repeated animation event does not fit the part twice.
        nextPart = null;
        var part = new WeaponPart();
        part.Init(row, () =>
        {
            // The player's weapon is updated first, because Refesh reads the rows from its mounts;
            // the other order would show the old part.
            Manager?.UpdateWeapon(shown.weapon.weaponid, part);
            shown.weapon.Refesh();
        });
    }

    /// <summary>The end of the fitting: the caller's completion runs once, whatever the animation sends again.</summary>
    public void FixComplete()
    {
        Action? done = fixComplete;
        // Cleared before the call, so a completion that starts another fitting keeps the callback
        // it sets.
        fixComplete = null;
        done?.Invoke();
    }
}
