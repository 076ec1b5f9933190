using Nightward.Game.Battle;
using Nightward.Game.Meta;
using Nightward.Game.Weapons;

namespace Nightward.Game.Players;

// The player's effective attributes: its base record, the owned talents, the weapon in hand and the endless buffs.
public partial class Player
{
    public const string AttChangeKey = "OnPlayerAttChange";

    /// <summary>
    /// The combined record for the weapon in hand, buffs included. Composed again only after
    /// <see cref="PlayerCtrl.refeshAtt"/> was set; a new composition also updates life, energy and ammunition maxima.
    /// </summary>
    public GameAttribute GetAtts()
    {
        PlayerCtrl ctrl = PlayerCtrl.Instance;
        if (!ctrl.refeshAtt)
            return playerAtt;

        // Truncated, not zeroed: a product of floats such as 30.000002 still means 30.
        int oldEnergyMax = (int)MathF.Truncate(playerAtt.energy.value);
        Weapon? held = currentPossessWeapon ? currentPossessWeapon : null;
        WeaponType type = held ? held.weaponType : WeaponType.NoWeapon;
        GiftManager gifts = GiftManager.Instance;
        GameAttribute sum = baseAtt + gifts.GetBaseAttribute(type) + (held ? held.BaseAtt : new GameAttribute());
        GameAttribute growth = (1f + gifts.GetGrowAttribute(held)) + (held ? held.GrowAtt : new GameAttribute());
        playerAtt = GetBuffAtts(sum * growth);
        // Cleared before the side effects so that a reader during them never composes a second time.
        ctrl.refeshAtt = false;

        int oldMax = maxHp;
        maxHp = (int)Math.Clamp(playerAtt.GetMaxHp(), int.MinValue, int.MaxValue);
        if (maxHp > oldMax)
            ChangeLife(maxHp - life, LifeChangeType.AttChange);

        float energyMax = playerAtt.energy.value;
        // Both sides whole: float noise in a product (550.00006 against 550) is no raise and refills nothing.
        if ((int)MathF.Truncate(energyMax) > oldEnergyMax)
        {
            energy = energyMax;
            RemoveStation(Station.Weak);
        }
        if (energy > energyMax)
            energy = energyMax;

        BulletBase.RefreshBulletMax();
        Nightward.Framework.Core.EventCenter.Dispatch(AttChangeKey, playerAtt);
        return playerAtt;
    }

    /// <summary>
    /// The record of <see cref="GetAtts()"/> (composed first when due) read in place: it is a few kilobytes, and the
    /// monsters' and the HUD's per-frame checks read one or two of its fields.
    /// </summary>
    public ref readonly GameAttribute AttsRef()
    {
        if (PlayerCtrl.Instance.refeshAtt)
            GetAtts();
        return ref playerAtt;
    }

    /// <summary><paramref name="att"/> with each endless buff applied in list order: (att + base) × (1 + growth).</summary>
    public GameAttribute GetBuffAtts(GameAttribute att)
    {
        if (buffList == null || buffList.Count == 0)
            return att;
        foreach (var buff in buffList)
        {
            if (buff is EndlessBuff endless)
                att = (att + endless.baseAttribute) * (1f + endless.growAttribute);
        }

        return att;
    }

    /// <summary>The record for the player's weapon of <paramref name="weaponType"/>, without buffs, composed afresh.</summary>
    public GameAttribute GetAtts(WeaponType weaponType)
    {
        // A type the player holds no weapon of counts with empty weapon records rather than failing.
        Weapon? w = weaponManager ? weaponManager.GetWeaponConfig(weaponType)?.weapon : null;
        if (!w)
            w = null;
        GiftManager gifts = GiftManager.Instance;
        return (baseAtt + gifts.GetBaseAttribute(weaponType) + (w != null ? w.BaseAtt : new GameAttribute()))
            * ((1f + gifts.GetGrowAttribute(w)) + (w != null ? w.GrowAtt : new GameAttribute()));
    }

    /// <summary>The assassination knife's record: no buffs and none of the knife's own growth.</summary>
    public GameAttribute KnifeAtts()
    {
        Weapon? k = weaponManager ? weaponManager.assKnife : null;
        if (!k)
            k = null;
        GiftManager gifts = GiftManager.Instance;
        return (baseAtt + gifts.GetBaseAttribute(WeaponType.Knife) + (k != null ? k.BaseAtt : new GameAttribute()))
            * (1f + gifts.GetGrowAttribute(k));
    }
}
