// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: one row per weapon skin.</summary>
public class SkinData : ISqlData
{
    public string highIcon { get; set; } = "";
    public string rewardIcon { get; set; } = "";
    public int ID { get; set; }
    public string skinName { get; set; } = "";
    public int description { get; set; }
    public int weaponID { get; set; }
    public int skinIndex { get; set; }
    public int skinType { get; set; }
    public string icon { get; set; } = "";
    public string lockIcon { get; set; } = "";
    public int getDes { get; set; }
    public int lockDes { get; set; }
    public string channel { get; set; } = "";
    public int adsUnlock { get; set; }

    /// <summary>Type 0 skins are materials; any other value is a model.</summary>
    public bool IsMaterial() => skinType == 0;

    /// <summary>The skin's asset in its weapon's skin list, or null when the index is outside it.</summary>
    public string? GetSkinAssetPath(WeaponData? weapon)
    {
        if (weapon == null)
            return null;
        string[] names = weapon.GetSkins();
        if (skinIndex < 0 || skinIndex >= names.Length || string.IsNullOrWhiteSpace(names[skinIndex]))
            return null;
        return string.Format("ArtWork/Weapon/{0}", names[skinIndex].Trim());
    }

    public string GetDisplayModelPath() => string.Format("Props/Watch/{0}.prefab", skinIndex);
}
