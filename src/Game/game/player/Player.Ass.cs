using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Weapons;
using Nightward.Platform;

namespace Nightward.Game.Players;

// Close kills (an assassination from behind, an execution of a kneeling monster), hiding in cabinets, the
// preparation for a cutscene and the developer's door opener.
public partial class Player
{
    /// <summary>Metres per second of the walk to the monster before the cutscene.</summary>
    public const float CloseMoveSpeed = 30f;

    /// <summary>Longest wait at the monster for the hands to bring the knife before the cutscene.</summary>
    public const float KnifeWaitSeconds = 0.6f;

    /// <summary>Every physics layer but 12, 14, 22, 26 and 28.</summary>
    public const int DoorRayMask = unchecked((int)0xEBBFAFFF);

    // A close kill never starts while another one, a hold, death or a story cutscene has the player.
    private const Station CloseKillBlockers = Station.Ass | Station.Excute | Station.Hurt | Station.Death | Station.Story;

    /// <summary>Assassinates <paramref name="monster"/> from behind (also straight out of a hiding place).</summary>
    public void AssEnemy(IRMonster monster)
    {
        if (CloseKillRefused(monster))
            return;
        Analytics.SendEvent(AnalyticsType.Ass, CurrentMission);
        StartCloseKill(monster, DamageType.Assassination);
    }

    /// <summary>Executes a monster that is down on its knees.</summary>
    public void ExcuteMonster(IRMonster monster)
    {
        if (CloseKillRefused(monster))
            return;
        StartCloseKill(monster, DamageType.Execution);
    }

    // Testers pressed V at a kneeling monster to no effect and could not say why: the log does.
    private bool CloseKillRefused(IRMonster? monster)
    {
        Station held = station & CloseKillBlockers;
        if (held == 0 && monster != null && HasKnife)
            return false;
        Log.Info("a close kill refused: " + (monster == null ? "no monster" : !HasKnife ? "no knife" : "the player is " + held));
        return true;
    }

    private bool HasKnife => weaponManager && weaponManager.assKnife;

    private void StartCloseKill(IRMonster monster, DamageType kind)
    {
        bool ass = kind == DamageType.Assassination;
        assDamage = KnifeAtts().CreatDamage(WeaponType.Knife, kind, monster.AssExcutePart as IHurtObject, Vector3.Zero, Vector3.Zero);
        bool kills = monster.dbData?.canOverKill == 1 || monster.Hp <= assDamage.value;
        TimelineCtrl timelines = TimelineCtrl.Instance;
        TimelineController? cutscene = ass ? timelines.GetAssAnimtion(monster, kills) : timelines.GetExecutAnimtion(monster, kills);
        if (!cutscene)
        {
            Log.Info("a close kill refused: no cutscene for monster " + monster.key);
            return;
        }

        Log.Info("player " + (ass ? "assassinates" : "executes") + " monster " + monster.key + (kills ? " (a kill)" : " (a wound)"));
        assMonster = monster;
        monster.OnAssOrExcute(kind);
        AddStation(ass ? Station.Ass : Station.Excute);
        Transform anchor = ass ? monster.anSha : monster.chujue;
        float dis = anchor ? anchor.localPosition.Length() : 0f;
        Transform m = monster.transform;
        if (ass && ContainStation(Station.Hiding))
        {
            ExitHideProps();
            if (m)
                m.position = transform.position + transform.forward * dis;
        }

        CrossFadeAnimator("Takeback", 0.1f, currentPossessWeapon);
        SetCollider(false);
        if (cameraRoot)
            cameraRoot.DOLocalRotate(Vector3.Zero, 0.2f).SetId(gameObject);

        Vector3 target = m ? m.position : transform.position;
        Vector3 away = transform.position - target;
        Vector3 stop = away.LengthSquared() > 1e-8f ? target + Vector3.Normalize(away) * dis : transform.position;
        stop.Y = target.Y;
        squatBefore = isSquat;
        if (isSquat)
            StandOrSquat();

        float time = Vector3.Distance(transform.position, target) / CloseMoveSpeed;
        transform.DOMove(stop, time).SetEase(Ease.InOutSine).SetId(gameObject)
            .OnUpdate(() => FaceMonster(monster))
            .OnComplete(() => _ = ArriveArmed(monster, cutscene, dis, ass));
    }

    private bool KnifeInHand => weaponManager?.assKnife == null || currentPossessWeapon == weaponManager.assKnife;

    // The cutscene drives the hands' animator, whose own states then stand still: the put-away event that brings
    // the knife would never come and the gun would stay in hand through the kill. The walk is shorter than the
    // put-away, so the cutscene waits for the knife; hands without that event get it after a short while.
    private async AsyncTask ArriveArmed(IRMonster monster, TimelineController cutscene, float dis, bool ass)
    {
        if (!KnifeInHand)
        {
            float until = Time.time + KnifeWaitSeconds;
            await Async.WaitUntil(() => KnifeInHand || Time.time >= until || (station & (Station.Ass | Station.Excute)) == 0, gameObject);
        }

        if ((station & (Station.Ass | Station.Excute)) == 0)
            return;
        if (!KnifeInHand)
        {
            currentPossessWeapon?.Tackout();
            PutKnifeInHand(currentPossessWeapon == null);
        }

        Arrive(monster, cutscene, dis, ass);
    }

    private void FaceMonster(IRMonster monster)
    {
        Transform m = monster.transform;
        if (!m)
            return;
        Vector3 flat = new(m.position.X, transform.position.Y, m.position.Z);
        if (Vector3.DistanceSquared(flat, transform.position) > 1e-8f)
            transform.rotation = QuaternionExt.LookRotation(flat - transform.position);
    }

    // At the stop point: the monster stands at its anchor distance (its back to the player for an assassination,
    // facing it for an execution) and the cutscene plays there with both bound.
    private void Arrive(IRMonster monster, TimelineController cutscene, float dis, bool ass)
    {
        Transform m = monster.transform;
        if (m)
        {
            m.position = transform.position + transform.forward * dis;
            Vector3 look = ass ? m.position - transform.position : transform.position - m.position;
            if (look.LengthSquared() > 1e-8f)
                m.rotation = QuaternionExt.LookRotation(look);
            cutscene.transform.SetPositionAndRotation(m.position, m.rotation);
        }

        cutscene.Play(this, monster, ass ? AssEnemyFinish : ExcuteEnemtFinish);
    }

    /// <summary>The assassination cutscene ended: the damage lands, a kill may give life back, the weapon returns.</summary>
    public void AssEnemyFinish() => FinishCloseKill(DamageType.Assassination);

    /// <summary>The execution cutscene ended: the damage lands and the weapon returns.</summary>
    public void ExcuteEnemtFinish() => FinishCloseKill(DamageType.Execution);

    private void FinishCloseKill(DamageType kind)
    {
        bool ass = kind == DamageType.Assassination;
        IRMonster? monster = assMonster;
        if (monster != null)
        {
            monster.Hurt(assDamage, monster.AssExcutePart);
            Log.Info("player's " + kind + " hits monster " + monster.key + " for " + assDamage.value + "; its life " + monster.Hp);
            if (ass && monster.Hp < 1)
            {
                float recover = GetAtts().AssaRecover.value;
                if (recover > 0f)
                    ChangeLife((int)(maxHp * recover), LifeChangeType.AssRecover);
            }
        }

        currentPossessWeapon = lastWeapon;
        CrossFadeAnimator("Takeout", 0.1f, currentPossessWeapon);
        RemoveStation(ass ? Station.Ass : Station.Excute);
        SetCollider(true);
        if (squatBefore && !isSquat)
            StandOrSquat();
        monster?.OnAssOrExcuteEnd(kind);
        EventCenter.Dispatch(AssOrExcuteEndKey, monster, kind);
    }

    // ---------------------------------------------------------------- hiding

    /// <summary>Whether hiding places can be used now: the composed attribute.</summary>
    public bool CanHide => AttsRef().canHide.value;

    /// <summary>Gets into a hiding place: at its hide point, collider off, weapon out of sight.</summary>
    public void EnterHideProps(HideProps hideProps)
    {
        if (!hideProps)
            return;
        PlayerCtrl.Instance.PlayAudio(squatAudio);
        EventCenter.Dispatch(OnPlayerHideKey, true);
        playerHideProps = hideProps;
        AddStation(Station.Hiding);
        SetCollider(false);
        if (hideProps.hidePoint)
            transform.SetPositionAndRotation(hideProps.hidePoint.position, hideProps.hidePoint.rotation);
        if (currentPossessWeapon != null)
        {
            SetHandsShown(false);
            currentPossessWeapon.Tackout();
        }
    }

    /// <summary>Leaves the hiding place at its out point.</summary>
    public void ExitHideProps()
    {
        HideProps? hide = playerHideProps;
        if (!hide)
            return;
        PlayerCtrl.Instance.PlayAudio(squatAudio);
        if (hide.outPoint)
            transform.SetPositionAndRotation(hide.outPoint.position, hide.outPoint.rotation);
        SetCollider(true);
        hide.Exit();
        RemoveStation(Station.Hiding);
        if (currentPossessWeapon != null)
        {
            SetHandsShown(true);
            currentPossessWeapon.Tackback();
        }

        // The flag's own handler has already told who listens when it cleared the place; once is enough.
        if (playerHideProps)
        {
            playerHideProps = null;
            EventCenter.Dispatch(OnPlayerHideKey, false);
        }
    }

    /// <summary>Readies the player for a cutscene: the view levels, a hidden player is brought out behind a black screen.</summary>
    public void ChangeToAnimSetting() => _ = AnimSettingRoutine();

    private async AsyncTask AnimSettingRoutine()
    {
        if (cameraRoot)
            cameraRoot.localRotation = Quaternion.Identity;
        if (ContainStation(Station.Hiding))
        {
            ScreenMasks.Black?.Black();
            await Async.WaitforSecondsRealTime(0.3f, gameObject);
            HideProps? hide = playerHideProps;
            if (hide && hide.outPoint)
                transform.SetPositionAndRotation(hide.outPoint.position, hide.outPoint.rotation);
            await Async.WaitforSecondsRealTime(0.2f, gameObject);
            ScreenMasks.Black?.Close(1f);
            await Async.WaitforSecondsRealTime(0.6f, gameObject);
        }

        if (handModel)
        {
            SetHandsShown(true);
            handModel.layer = 0;
        }
        CrossFadeAnimator("standardIdle", 0.1f, currentPossessWeapon);
    }

    /// <summary>Opens the door under the screen centre (the developer panel's shortcut).</summary>
    public void TryOpenDoor()
    {
        Camera cam = evCamera ? evCamera : playerCamera;
        if (!cam)
            return;
        Ray ray = cam.ScreenPointToRay(new Vector2(Screen.width / 2, Screen.height / 2));
        if (!Physics.Raycast(ray, out RaycastHit hit, 2000f, DoorRayMask) || hit.collider == null)
            return;
        DoorBase? door = hit.collider.GetComponentInParent<DoorBase>();
        if (door)
            door.RunLogical(ResponseID.On, door as IEventCallback, true, true, null);
    }
}
