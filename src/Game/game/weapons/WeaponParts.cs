using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;

namespace Nightward.Game.Weapons;

/// <summary>The part kinds; a part's mount on its weapon is its kind − 1.</summary>
public enum WeaponPartType
{
    Muzzle = 1,
    BulletClip = 2,
    GunBarrel = 3,
    ShootingHammer = 4,
    GunStock = 5,
}

/// <summary>A fitted or bought weapon part: its row, attributes, loaded model templates and skin names.</summary>
public class WeaponPart
{
    public const string ModelPath = "Weapon/WeaponPart/{0}.prefab";

    public int weaponPartID;
    public GameAttribute baseAtt;
    public GameAttribute growAtt;
    public WeaponPartData? weaponPartData;
    public List<GameObject> partModel = new();
    public MeshRenderer[] modelRenders = Array.Empty<MeshRenderer>();
    public WeaponPartModel? weaponPartModel;
    public string[] skinPaths = Array.Empty<string>();

    /// <summary>Loads the part's models; <paramref name="callback"/> runs once all have arrived.</summary>
    public void Init(WeaponPartData row, Action? callback = null)
    {
        weaponPartData = row;
        weaponPartID = row.ID;
        skinPaths = string.IsNullOrEmpty(row.skins) ? Array.Empty<string>() : row.skins.Split('|');
        baseAtt = WeaponRows.AttributesOf(row.ID, row, AttributeColumns.Base);
        growAtt = WeaponRows.AttributesOf(row.ID, row, AttributeColumns.Growth);
        partModel = new List<GameObject>();
        if (string.IsNullOrEmpty(row.partmodelPath))
        {
            callback?.Invoke();
            return;
        }

        string[] names = row.partmodelPath.Split('|');
        int arrived = 0;
        foreach (string name in names)
        {
            var handle = Assets.LoadAsync<GameObject>(string.Format(ModelPath, name));
            handle.Completed += h =>
            {
                GameObject? template = h.Result;
                if (template == null)
                {
                    // A missing model counts as arrived: the part is paid for by now and must still be fitted.
                    GameDebug.LogError("weapon part model missing: " + string.Format(ModelPath, name));
                }
                else
                {
                    GameObject model = EngineObject.Instantiate(template, ObjectPool.poolRoot);
                    partModel.Add(model);
                    weaponPartModel = model.GetComponent<WeaponPartModel>();
                    modelRenders = model.GetComponentsInChildren<MeshRenderer>(true);
                    model.SetActive(false);
                }

                if (++arrived == names.Length)
                    callback?.Invoke();
            };
        }
    }

    /// <summary>
    /// Loads the part's material for a weapon skin index and hands it over; <paramref name="missing"/> hears a
    /// material that does not load. An index with no material name does nothing.
    /// </summary>
    public void LoadSkin(int skinIndex, Action<Material> done, Action missing)
    {
        if (skinIndex < 0 || skinIndex >= skinPaths.Length || string.IsNullOrEmpty(skinPaths[skinIndex]))
            return;
        AssetLoad.PreloadAsset<Material>(string.Format(Weapon.SkinPath, skinPaths[skinIndex]), h =>
        {
            if (h?.Result == null)
                missing?.Invoke();
            else
                done(h.Result);
        });
    }
}

/// <summary>One part mount of a weapon model; index in the weapon's list = part type − 1.</summary>
[Serializable]
public class WeaponPartConfig
{
    [NotInFile]
    public WeaponPart? part;
    public bool multiModel;
    public int partid;
    public GameObject? baseModel;
    public Transform? partRoot;
    public GameObject[] baseModels = Array.Empty<GameObject>();
    public Transform[] partRoots = Array.Empty<Transform>();

    /// <summary>
    /// Puts model <paramref name="index"/> of <paramref name="part"/> in place of the base model it replaces, at its
    /// root (or <paramref name="fallback"/>), and records it as that base model; null for a missing template.
    /// </summary>
    public GameObject? Mount(WeaponPart part, int index, Transform fallback)
    {
        GameObject? template = part.partModel[index];
        if (template == null)
            return null;
        bool several = part.partModel.Count > 1;
        Transform? root;
        if (several)
        {
            if (index < baseModels.Length && baseModels[index] != null)
                baseModels[index].SetActive(false);
            root = index < partRoots.Length ? partRoots[index] : partRoot;
        }
        else
        {
            baseModel?.SetActive(false);
            root = partRoot;
        }

        GameObject instance = EngineObject.Instantiate(template, root != null ? root : fallback);
        instance.transform.localPosition = System.Numerics.Vector3.Zero;
        instance.transform.localRotation = System.Numerics.Quaternion.Identity;
        instance.transform.localScale = System.Numerics.Vector3.One;
        if (!several)
            baseModel = instance;
        else if (index < baseModels.Length)
            baseModels[index] = instance;
        return instance;
    }
}

/// <summary>The hook of a part model on the weapon it is fitted to.</summary>
public class WeaponPartModel : Behaviour
{
    public virtual void EquipPart(Weapon weapon)
    {
    }

    public virtual void UnEquipPart(Weapon weapon)
    {
    }
}

/// <summary>A muffler: its own muzzle and fire sound, and a shot nobody hears.</summary>
public class WeaponPartMuffler : WeaponPartModel
{
    public Transform firePoint = null!; // filled by the scene loader from the prefab
    public string fireAudio = "";
    public Transform? defaultFirePoint;
    public float defaultRange;
    public string defaultAudio = "";

    public override void EquipPart(Weapon weapon)
    {
        defaultRange = weapon.attackSoundRange;
        defaultFirePoint = weapon.firePoint;
        defaultAudio = weapon.fireAudio;
        weapon.fireAudio = fireAudio;
        weapon.firePoint = firePoint;
        weapon.attackSoundRange = 0f;
    }

    public override void UnEquipPart(Weapon weapon)
    {
        weapon.attackSoundRange = defaultRange;
        if (defaultFirePoint != null)
            weapon.firePoint = defaultFirePoint;
        weapon.fireAudio = defaultAudio;
    }
}

/// <summary>A bow sight: the weapon's crosshair shows its centre point while fitted, if it has one.</summary>
public class WeaponPartBowSight : WeaponPartModel
{
    public override void EquipPart(Weapon weapon)
    {
        weapon?.FitSight(true);
    }

    public override void UnEquipPart(Weapon weapon)
    {
        weapon?.FitSight(false);
    }
}

/// <summary>A secondary model of a weapon that takes its material by skin index.</summary>
public class WeaponModelSkin : Behaviour
{
    public Renderer? _render;
    public List<Material> materials = new();

    public void Init(int skinIndex)
    {
        if (_render != null && skinIndex >= 0 && skinIndex < materials.Count)
            _render.material = materials[skinIndex];
    }
}
