using System.Diagnostics.CodeAnalysis;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Weapons;

namespace Nightward.Game.Players;

// Weapon handling: switching, aiming, the fire and reload buttons, the hands animator wrappers, and the
// handlers of the hands animation's events. A button only starts an animation; the event decides when the
// shot, the reload or the model swap happens, and only for the weapon type the event names.
public partial class Player : IWeaponHolder
{
    public const string WeaponChangeKey = "WeaponChange";
    public const int HandsLayer = 14;

    /// <summary>Switches to another weapon (or none) through "Takeback".</summary>
    public void ChangeWeapon(Weapon? weapon)
    {
        if (ReferenceEquals(weapon, currentPossessWeapon) && weapon != null)
            return;
        if (weapon == null && currentPossessWeapon == null && nextWeapon == null)
            return;
        if (weaponManager != null && (weapon == null || weapon.weaponType != WeaponType.Thrown))
            weaponManager.lastWeapon = weapon;
        weaponManager?.FollowHands(weapon);
        nextWeapon = weapon;
        AddStation(Station.WeaponChanging);
        CrossFadeAnimator("Takeback", 0.1f, currentPossessWeapon);
    }

    /// <summary>Gives a weapon; when it took a slot the hands switch to it.</summary>
    public void AddWeapon(int weaponID)
    {
        WeaponConfig? config = weaponManager?.AddWeapon(weaponID);
        if (config != null)
            ChangeWeapon(config.weapon);
    }

    /// <summary>A thrown weapon has left the hands: switch to what the slots give back, or to none.</summary>
    public void RemoveWeapon(Weapon weapon)
    {
        WeaponConfig? config = weaponManager?.RemoveWeapon(weapon);
        ChangeWeapon(config?.weapon);
    }

    /// <summary>True when aiming may not change.</summary>
    [MemberNotNullWhen(false, nameof(currentPossessWeapon))]
    public bool NotChangeAim =>
        currentPossessWeapon == null || (station & (Station.WeaponChanging | Station.Reloading | Station.BowReloading)) != 0;

    public void AimBtnDown()
    {
        if (NotChangeAim)
            return;
        if (currentPossessWeapon.weaponType == WeaponType.Knife)
        {
            currentPossessWeapon.ChangeWeaponState();
            return;
        }

        if (isAim)
            ChangeToNoAim();
        else
            ChangeToAim();
    }

    public void ChangeToAim()
    {
        isAim = true;
        if (!HoldsKnife)
            CrossFadeAnimator("ToAim", 0.1f, currentPossessWeapon);
        currentPossessWeapon?.ToAim();
    }

    public void ChangeToNoAim()
    {
        isAim = false;
        if (!HoldsKnife)
            CrossFadeAnimator("NoAim", 0f, currentPossessWeapon);
        currentPossessWeapon?.ToNoAim();
    }

    public void ChangeWeaponState() => currentPossessWeapon?.ChangeWeaponState();

    public void AttackBtnDown() => currentPossessWeapon?.AttackDown();

    public void AttackBtnUp(ButtonTriggerType type) => currentPossessWeapon?.AttackUp(type);

    public void Reload()
    {
        if (currentPossessWeapon != null && currentPossessWeapon.CanReload)
            currentPossessWeapon.StartReload();
    }

    private bool HoldsKnife => currentPossessWeapon != null && currentPossessWeapon.weaponType == WeaponType.Knife;

    private bool Holds(int type) => currentPossessWeapon != null && (int)currentPossessWeapon.weaponType == type;

    // The take-back event at the end of "Takeback": the old model goes, the new layer comes up, "Takeout" follows.
    public void WeaponTackbackEvent(int i)
    {
        if (currentPossessWeapon != null && Holds(i))
        {
            currentPossessWeapon.Tackout();
            if (!ContainStation(Station.WeaponChanging))
                nextWeapon = null;
            else if (nextWeapon != null)
                SetLayerWeight(nextWeapon, 1f);

            if ((station & (Station.Ass | Station.Excute)) != 0)
            {
                PutKnifeInHand(false);
            }
            else if ((station & (Station.Death | Station.Hurt)) != 0)
            {
                SetHandsLayer(0);
            }
            else
            {
                SetLayerWeight(currentPossessWeapon, 0f);
                currentPossessWeapon = nextWeapon;
                nextWeapon = null;
                CrossFadeAnimator("Takeout", 0.1f, currentPossessWeapon);
            }
        }
        else if (currentPossessWeapon == null && i == (int)WeaponType.NoWeapon)
        {
            if (nextWeapon != null)
            {
                if (ContainStation(Station.WeaponChanging))
                    currentPossessWeapon = nextWeapon;
                SetLayerWeight(currentPossessWeapon, 1f);
                nextWeapon = null;
            }

            if ((station & (Station.Ass | Station.Excute)) != 0)
            {
                PutKnifeInHand(true);
            }
            else if (ContainStation(Station.Death))
            {
                ShowHands(0);
            }
            else
            {
                CrossFadeAnimator("Takeout", 0.1f, currentPossessWeapon);
            }
        }

        MarkStale();
    }

    /// <summary>
    /// Ends a switch still under way at once, as its take-back and take-out events would: for a pose played
    /// straight onto the hands, which cuts their switch animation short so that its events never come.
    /// </summary>
    public void FinishWeaponChange()
    {
        if (!ContainStation(Station.WeaponChanging))
            return;
        if (nextWeapon != null || currentPossessWeapon == null)
            WeaponTackbackEvent(currentPossessWeapon != null ? (int)currentPossessWeapon.weaponType : (int)WeaponType.NoWeapon);
        if (ContainStation(Station.WeaponChanging))
            WeaponTackoutEvent(currentPossessWeapon != null ? (int)currentPossessWeapon.weaponType : (int)WeaponType.NoWeapon);
    }

    // The take-out event during "Takeout": the new weapon is shown and the switch ends.
    public void WeaponTackoutEvent(int i)
    {
        weaponManager?.assKnife?.Tackout();
        if (currentPossessWeapon != null && Holds(i))
        {
            EventCenter.Dispatch(WeaponChangeKey, currentPossessWeapon);
            RemoveStation(Station.WeaponChanging);
            ShowHands(HandsLayer);
            currentPossessWeapon.Tackback();
        }
        else if (currentPossessWeapon == null && i == (int)WeaponType.NoWeapon)
        {
            EventCenter.Dispatch<Weapon?>(WeaponChangeKey, null);
            RemoveStation(Station.WeaponChanging);
            MarkStale();
            SetHandsShown(false);
        }

        SetAnimtorInt("WeaponType", currentPossessWeapon != null ? (int)currentPossessWeapon.weaponType : 0);
        MarkStale();
    }

    public void AttackEvent(int i)
    {
        if (currentPossessWeapon != null && Holds(i) && ContainStation(Station.WaitingAttack))
            currentPossessWeapon.Attack();
    }

    public void ReloadEvent(int i)
    {
        if (currentPossessWeapon != null && Holds(i))
        {
            LogReloadState();
            currentPossessWeapon.Reload();
        }
    }

    // One line per reload event names the hands' state, so a play log shows a dry magazine's "EmptyReload".
    private void LogReloadState()
    {
        int layer = LayerOf(currentPossessWeapon);
        if (playerAnima == null || layer < 0 || layer >= playerAnima.layerCount)
            return;
        Log.Info("hands: reload event in " + playerAnima.GetCurrentAnimatorStateInfo(layer).name);
    }

    public void ExitAttackEvent(int i)
    {
        if (currentPossessWeapon != null && Holds(i))
            currentPossessWeapon.ExitAttack();
    }

    public void ToAimEvent(int i)
    {
        if (currentPossessWeapon != null && Holds(i) && !HoldsKnife)
            DoEvCamFov(isAim ? 30f : 45f, 0.2f);
    }

    public void NoAimEvent(int i)
    {
        if (currentPossessWeapon != null && Holds(i) && !HoldsKnife && !isRun)
            DoEvCamFov(isAim ? 30f : 45f, 0.2f);
    }

    public void SetAnimatorBool(string s, bool b) => playerAnima?.SetBool(s, b);

    public void SetAnimtorInt(string s, int i) => playerAnima?.SetInteger(s, i);

    public void SetAnimtorFloat(string s, float f) => playerAnima?.SetFloat(s, f);

    public void ResetAnimtorTrigger(string s) => playerAnima?.ResetTrigger(s);

    public void SetAnimtorTrigger(string s)
    {
        lastTrigger = s;
        playerAnima?.SetTrigger(s);
    }

    /// <summary>Cross-fades the hands on the layer of <paramref name="weapon"/>'s entry (layer 0 for none).</summary>
    public void CrossFadeAnimator(string name, float cross, Weapon? weapon) => CrossFadeAnimator(name, cross, LayerOf(weapon));

    public void CrossFadeAnimator(string name, float cross, int layer) => playerAnima?.CrossFadeInFixedTime(name, cross, layer);

    public void PlayerAnimtor(string s)
    {
    }

    private int LayerOf(Weapon? weapon) =>
        weapon != null && weaponManager != null ? weaponManager.GetWeaponConfig(weapon)?.aniamtionLayer ?? 0 : 0;

    private void SetLayerWeight(Weapon? weapon, float w)
    {
        if (playerAnima == null || weapon == null)
            return;
        int layer = LayerOf(weapon);
        if (layer > 0 && layer < playerAnima.layerCount)
            playerAnima.SetLayerWeight(layer, w);
    }

    // A close kill starts: the assassination knife replaces the weapon in hand (shown, on the cutscene's layer).
    private void PutKnifeInHand(bool showHands)
    {
        weaponManager?.assKnife?.Tackback();
        if (showHands)
            ShowHands(0);
        else
            SetHandsLayer(0);
        lastWeapon = currentPossessWeapon;
        currentPossessWeapon = weaponManager?.assKnife;
    }

    private void SetHandsLayer(int layer)
    {
        if (handModel != null)
            handModel.layer = layer;
    }

    private void ShowHands(int layer)
    {
        if (handModel == null)
            return;
        SetHandsShown(true);
        handModel.layer = layer;
    }

    /// <summary>
    /// Shows or hides the hands rig. A rig that carries the hands animator keeps its object active and only
    /// hides its renderers: the animator must go on playing while hidden, since its events drive the switch.
    /// </summary>
    public void SetHandsShown(bool shown)
    {
        if (handModel == null)
            return;
        if (handModel.GetComponent<Animator>() == null)
        {
            handModel.SetActive(shown);
            return;
        }

        handModel.SetActive(true);
        handModel.GetComponentsInChildren(true, handRenderers);
        for (int i = 0; i < handRenderers.Count; i++)
            handRenderers[i].enabled = shown;
        handRenderers.Clear();
        handsShown = shown;
    }

    // Filled and emptied at each call: the hands are shown and hidden at every hurt and weapon change.
    private readonly List<Renderer> handRenderers = new();

    private bool handsShown;

    /// <summary>Whether the hands are visible.</summary>
    public bool HandsShown => handModel != null && handModel.activeInHierarchy && (handModel.GetComponent<Animator>() == null || handsShown);

    private static void MarkStale() => PlayerCtrl.Instance.refeshAtt = true;

    // The weapons' view of the player.
    GameAttribute IWeaponHolder.CurrentAtts => GetAtts();

    GameAttribute IWeaponHolder.AttsFor(WeaponType weaponType) => GetAtts(weaponType);

    void IWeaponHolder.MarkAttsStale() => MarkStale();

    bool IWeaponHolder.IsCrouched => isSquat;

    bool IWeaponHolder.IsMoving => isMoving;

    bool IWeaponHolder.IsAiming => ContainStation(Station.Aim);

    bool IWeaponHolder.IsWeak => IsWeek;

    Weapon? IWeaponHolder.HeldWeapon => currentPossessWeapon;

    PlayerWeaponManager IWeaponHolder.WeaponSlots => weaponManager;

    Camera IWeaponHolder.ShotCamera => evCamera != null ? evCamera : playerCamera;

    Camera IWeaponHolder.ViewCamera => playerCamera != null ? playerCamera : evCamera;

    void IWeaponHolder.CountShot() => PlayerCtrl.Instance.fireCount++;

    void IWeaponHolder.CostEnergy(float amount)
    {
        energy -= amount;
        if (energy < 0f)
        {
            energy = 0f;
            AddStation(Station.Weak);
        }
    }

    bool IWeaponHolder.HandsStateTagged(int layer, string tag, out float normalizedTime)
    {
        normalizedTime = 0f;
        if (playerAnima == null || layer < 0 || layer >= playerAnima.layerCount)
            return false;
        AnimatorStateInfo info = playerAnima.GetCurrentAnimatorStateInfo(layer);
        normalizedTime = info.normalizedTime;
        return info.IsTag(tag);
    }
}
