using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Game.Weapons;

/// <summary>What the three guns share: the press, the muzzle, the shell ejection and the empty handling.</summary>
public abstract class Gun : Weapon
{
    /// <summary>The press: reload when empty and able, else ask the hands for a shot, else the dry click.</summary>
    public override void AttackDown()
    {
        if (holder == null)
            return;
        if (bulletCount <= 0 && CanReload)
        {
            holder.Reload();
            return;
        }

        if (CanPress)
        {
            holder.AddStation(Station.WaitingAttack);
            Press();
            return;
        }

        if (cd <= 0f && bulletCount <= 0 && holder.IsAiming)
            PlayAt(emptyFireAuido);
    }

    // A gun whose model is still put away (the take-out after a hold) does not take the press: the fire would cut
    // the take-out short, and with it the event that shows the model, leaving an unseen gun firing.
    protected virtual bool CanPress => CanFire && gameObject.activeInHierarchy;

    /// <summary>After <see cref="Station.WaitingAttack"/> was added: aim and trigger the shot.</summary>
    protected virtual void Press()
    {
        if (!holder.ContainStation(Station.Aim))
            holder.ChangeToAim();
        holder.SetAnimtorTrigger("Fire");
    }

    protected void MuzzleFlash()
    {
        if (attackSoundRange > 0f && !string.IsNullOrEmpty(fireEffect) && firePoint != null)
            EffectPlay.Play(fireEffect, firePoint, null);
    }

    /// <summary>Asks the pool for a shell case and throws it from the ejection port.</summary>
    protected void EjectShell()
    {
        // Until its template has arrived the pool hands out nothing, so an early shot ejects no case.
        if (shellCasePool == null || !shellCasePool.isComplete || shellCasePool.isFailed || shellCasePos == null)
            return;
        shellCasePool.GetObject<ShellCase>(ThrowShell);
    }

    private void ThrowShell(ShellCase? shell)
    {
        if (shell == null || shellCasePos == null)
            return;
        IRandomSource r = RandomHelper.Source;
        Transform t = shell.transform;
        t.position = shellCasePos.position;
        t.rotation = shellCasePos.rotation;
        t.eulerAngles += new Vector3(-r.Range(0f, 30f), r.Range(0f, 30f), 0f);
        shell.gameObject.SetActive(true);
        var local = new Vector3(
            r.Range(addForceMin.X, addForceMax.X), r.Range(addForceMin.Y, addForceMax.Y), r.Range(addForceMin.Z, addForceMax.Z));
        Vector3 force = Vector3.Transform(local, shellCasePos.rotation);
        shell.ThrowShellCase(force, transform.position + addForcePos);
    }

    /// <summary>With the magazine spent: reload from the stock, or ask whether every weapon is empty.</summary>
    protected void HandleEmpty()
    {
        if (Stock >= 1)
            holder.Reload();
        else
            ReportAllEmpty();
    }

    protected void ReportAllEmpty() => holder?.WeaponSlots?.AllWeaponEmpty();

    /// <summary>The end of every gun's shot: "WeaponFire", the shot counter, the shared bookkeeping.</summary>
    protected void FinishShot(IRMonster? monster)
    {
        RaiseWeaponFire(monster);
        holder.CountShot();
        base.Attack();
    }

    /// <summary>One ray shot with its hit; spread only while the spread has not sunk below zero.</summary>
    protected IRMonster? SingleShot()
    {
        if (ShotRay(allGrow >= 0f, 1f, out RaycastHit hit))
            return ResolveHit(hit);
        return null;
    }

    public override void Tackout() => gameObject.SetActive(false);

    public override void Tackback()
    {
        gameObject.SetActive(true);
        if (bulletCount == 0 && IsHeld)
            holder.Reload();
    }
}

/// <summary>One shot per press; an empty pose once magazine and stock are spent.</summary>
public class WeaponPistol : Gun
{
    public AnimationClip? emptyClip;
    public bool initPlayable;
    public bool teaching;

    private PlayableGraph _playableGraph;

    protected override void Start() => CreatEmptyPlayable();

    public override void Attack()
    {
        if (holder == null)
            return;
        holder.RemoveStation(Station.WaitingAttack);
        MuzzleFlash();
        EjectShell();
        IRMonster? monster = SingleShot();
        cd = shotRate;
        if (!teaching)
            bulletCount = new IntField(bulletCount.value - 1);
        if (bulletCount <= 0)
        {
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

    public override void Reload()
    {
        base.Reload();
        CloseEmpty();
    }

    public override void Tackback()
    {
        if (bulletCount == 0)
        {
            CloseEmpty();
            OpenEmpty();
        }

        base.Tackback();
    }

    /// <summary>Adds seven cartridges of the pistol's kind; bound from the content.</summary>
    public void AddBullet() => BulletEntity.OwnBullet(bulletType, 7, PutBagFlag.None);

    public bool EmptyShown => _playableGraph.IsValid() && _playableGraph.IsPlaying();

    public void CreatEmptyPlayable() => initPlayable = EmptyPose.Create(ref _playableGraph, this, emptyClip, initPlayable);

    public void OpenEmpty()
    {
        CreatEmptyPlayable();
        if (_playableGraph.IsValid())
            _playableGraph.Play();
    }

    public void CloseEmpty()
    {
        if (_playableGraph.IsValid())
            _playableGraph.Stop();
    }

    protected override void OnDestroy()
    {
        if (_playableGraph.IsValid())
            _playableGraph.Destroy();
        base.OnDestroy();
    }
}

/// <summary>Five pellets per shot; reloads shell by shell, and a shot cuts the reload short.</summary>
public class WeaponShotGun : Gun
{
    public Transform shellTrans = null!; // filled by the scene loader from the prefab
    public int shootCount = 5;
    public bool reloading;

    private bool listening;

    public override bool CanFire => base.CanFire && !HolderHasAny(Station.WaitingAttack);

    public override bool CanReload =>
        bulletCount < maxCount && !HolderHasAny(Station.Reloading | Station.WeaponChanging) && Stock > 0 && !reloading;

    public override void Init()
    {
        base.Init();
        Listen();
    }

    protected override void Start() => Listen();

    private void Listen()
    {
        if (listening || holder == null)
            return;
        holder.onAddStation += OnHolderAdd;
        holder.onRemoveStation += OnHolderRemove;
        listening = true;
    }

    protected override void Press()
    {
        if (holder.ContainStation(Station.Aim))
            holder.CrossFadeAnimator("collimationIdle", 0.2f, this);
        else
            holder.ChangeToAim();
        reloading = false;
        holder.SetAnimtorTrigger("Fire");
    }

    public override void Attack()
    {
        if (holder == null)
            return;
        holder.RemoveStation(Station.WaitingAttack);
        MuzzleFlash();
        EjectShell();
        IRMonster? monster = null;
        for (int i = 0; i < shootCount; i++)
        {
            if (ShotRay(true, 2f, out RaycastHit hit))
            {
                IRMonster? m = ResolveHit(hit);
                if (m != null)
                    monster = m;
            }
        }

        cd = shotRate;
        bulletCount = new IntField(bulletCount.value - 1);
        if (bulletCount <= 0)
            HandleEmpty();
        FinishShot(monster);
    }

    public override void StartReload()
    {
        if (holder == null)
            return;
        reloading = true;
        reloadCount = (int)Math.Min(maxCount - bulletCount.value, Stock);
        holder.SetAnimtorInt("ReloadCount", reloadCount);
        holder.CrossFadeAnimator(bulletCount > 0 ? "Reload" : "EmptyReload", 0.1f, this);
    }

    /// <summary>One shell per reload event; only what the stock gives goes in, and an empty stock ends the reload.</summary>
    public override void Reload()
    {
        if (holder == null)
            return;
        PlayReloadSound();
        long got = BulletEntity.GetBullet(bulletType, 1);
        bulletCount = new IntField(bulletCount.value + (int)got);
        reloadCount = got > 0 ? reloadCount - 1 : 0;
        holder.SetAnimtorInt("ReloadCount", reloadCount);
        EventCenter.Dispatch<Weapon, int>(BulletChangeKey, this, bulletCount.value);
        if (reloadCount <= 0)
            reloading = false;
    }

    private void PlayReloadSound()
    {
        string audio = bulletCount == 0 ? emptyReloadAudio : reloadAudio;
        if (!string.IsNullOrEmpty(audio))
            AudioPlay.PlayOneShot(audio, transform.position)?.SetID(this, "ShotGunReload");
    }

    public override void Tackout()
    {
        gameObject.SetActive(false);
        shellTrans?.gameObject.SetActive(false);
    }

    public override void Tackback()
    {
        shellTrans?.gameObject.SetActive(true);
        base.Tackback();
    }

    private void OnHolderAdd(Station s)
    {
        if ((s & (Station.Aim | Station.WaitingAttack | Station.WeaponChanging | Station.Death | Station.Running | Station.Hurt)) != 0)
            reloading = false;
    }

    private void OnHolderRemove(Station s)
    {
        if ((s & (Station.Reloading | Station.Aim)) != 0)
            reloading = false;
    }

    protected override void OnDestroy()
    {
        if (listening && holder != null)
        {
            holder.onAddStation -= OnHolderAdd;
            holder.onRemoveStation -= OnHolderRemove;
        }

        listening = false;
        base.OnDestroy();
    }
}

/// <summary>Fires while the button is held, one shot each time the cool-down runs out.</summary>
public class WeaponAssaultRifle : Gun
{
    public bool fireBtnDown;

    protected override bool CanPress => base.CanPress && !fireBtnDown;

    protected override void Press()
    {
        if (!holder.ContainStation(Station.Aim))
            holder.ChangeToAim();
        fireBtnDown = true;
    }

    public override void AttackUp(ButtonTriggerType type) => fireBtnDown = false;

    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (cd <= 0f && holder != null && holder.ContainStation(Station.WaitingAttack))
        {
            holder.SetAnimtorTrigger("Fire");
            cd = shotRate;
        }
    }

    public override void Attack()
    {
        if (holder == null || bulletCount <= 0)
            return;
        if (!fireBtnDown)
            holder.RemoveStation(Station.WaitingAttack);
        holder.ResetAnimtorTrigger("Fire");
        MuzzleFlash();
        EjectShell();
        IRMonster? monster = SingleShot();
        bulletCount = new IntField(bulletCount.value - 1);
        if (bulletCount <= 0)
        {
            if (fireBtnDown)
            {
                holder.RemoveStation(Station.WaitingAttack);
                fireBtnDown = false;
            }

            HandleEmpty();
        }

        FinishShot(monster);
    }

    public override void Tackout()
    {
        fireBtnDown = false;
        base.Tackout();
    }
}

/// <summary>The one-clip player of an empty pose: a graph "PlayableAnimation" with the output "Animation".</summary>
internal static class EmptyPose
{
    public static bool Create(ref PlayableGraph graph, Behaviour owner, AnimationClip? clip, bool built)
    {
        if (built && graph.IsValid())
            return true;
        Animator? animator = owner.GetComponent<Animator>();
        if (animator == null || clip == null)
            return false;
        graph = PlayableGraph.Create("PlayableAnimation");
        var output = AnimationPlayableOutput.Create(graph, "Animation", animator);
        output.SetSourcePlayable(AnimationClipPlayable.Create(graph, clip));
        return true;
    }
}
