using Nightward.Engine;
using Nightward.Game.Battle;
using Nightward.Game.Players;

namespace Nightward.Game.Weapons;

/// <summary>
/// What a weapon in the hands asks of the one who carries it: stations, attributes, stance, the hands animator,
/// cameras and the few requests a weapon makes back (reload, aim, change of weapon). The player implements it.
/// </summary>
public interface IWeaponHolder
{
    Station station { get; }

    /// <summary>The holder's weapon slots.</summary>
    PlayerWeaponManager WeaponSlots { get; }

    bool ContainStation(Station station);

    bool AddStation(Station station);

    bool RemoveStation(Station station);

    /// <summary>Fires with each station the holder gains.</summary>
    event Action<Station> onAddStation;

    /// <summary>Fires with each station the holder loses.</summary>
    event Action<Station> onRemoveStation;

    /// <summary>The current record, composed for the held weapon.</summary>
    GameAttribute CurrentAtts { get; }

    /// <summary>The record for the holder's weapon of that type.</summary>
    GameAttribute AttsFor(WeaponType weaponType);

    /// <summary>The composed record must be built again.</summary>
    void MarkAttsStale();

    bool IsCrouched { get; }

    bool IsMoving { get; }

    bool IsAiming { get; }

    bool IsWeak { get; }

    Weapon? HeldWeapon { get; }

    /// <summary>The camera shot rays start from.</summary>
    Camera ShotCamera { get; }

    /// <summary>The camera a throw aims along.</summary>
    Camera ViewCamera { get; }

    /// <summary>Starts a reload of the held weapon when it can take one.</summary>
    void Reload();

    /// <summary>Enters aiming through the holder's own aim step.</summary>
    void ChangeToAim();

    /// <summary>Counts one shot for the battle.</summary>
    void CountShot();

    /// <summary>Spends energy; below zero the holder becomes weak.</summary>
    void CostEnergy(float amount);

    /// <summary>The thrown weapon has left the hands.</summary>
    void RemoveWeapon(Weapon weapon);

    /// <summary>A granted weapon goes to the holder's slots.</summary>
    void AddWeapon(int weaponID);

    /// <summary>Switches the hands to another weapon, or to none.</summary>
    void ChangeWeapon(Weapon? weapon);

    void CrossFadeAnimator(string state, float cross, Weapon weapon);

    void SetAnimtorTrigger(string name);

    void ResetAnimtorTrigger(string name);

    void SetAnimatorBool(string name, bool value);

    void SetAnimtorInt(string name, int value);

    void SetAnimtorFloat(string name, float value);

    /// <summary>Whether the hands' current state on a layer carries the tag, and how far it has played (0..1 per loop).</summary>
    bool HandsStateTagged(int layer, string tag, out float normalizedTime);
}
