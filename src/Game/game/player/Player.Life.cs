using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Screens;
using Nightward.Game.Weapons;
using Nightward.Platform;

namespace Nightward.Game.Players;

/// <summary>Why the player's life changed.</summary>
public enum LifeChangeType
{
    None = 0,
    Hurt = 1,
    AssRecover = 2,
    UsePill = 3,
    AttChange = 4,
    Resurgence = 5,
    ReliveService = 6,
}

/// <summary>
/// The revive offer's popups and claim as the player's death uses them; tests replace them to answer the offer
/// without the screens and the advert.
/// </summary>
public sealed class ReviveOfferHooks
{
    public Action<string, string, PupupOption[]> popup = (title, content, options) => C2UICommpont.CommonPopup(title, content, options);
    public Action close = C2UICommpont.CloseCommonPopup;
    public Func<bool> advertReady = () => SDKMgr.GetInstance().MyAdSDK?.IsRewardedVideoAd() == true;
    public Func<IapReward?> offer = () => Commercialize.GetGameIap(PlayerCtrl.ReviveOfferID, 0);
    public Action advertFailed = C2UICommpont.AdsError;
    public Func<bool> shown = () => CommonPopup.isPopup;
}

// Life changes from any cause, the pill, a monster's attacks, death, and in story mode the revive offer with the
// revival or the final loss.
public partial class Player
{
    public const string LifeChangeKey = "PlayerLifeChange";
    public const string OnHurtKey = "PlayerOnHurt";
    public const string AssOrExcuteEndKey = "PlayerAssOrExcuteEnd";
    public const string ResurgenceKey = "PlayerResurgence";
    public const string OnPlayerHideKey = "OnPlayerHide";
    public const string DeathPauseKey = "PlayerDeath";
    public const uint DiedEvent = 1003;
    public const uint RevivedEvent = 1006;
    public const int CupWeaponID = 151;
    public const int OfferTitleText = 714;
    public const int OfferContentText = 716;
    public const int GiveUpText = 712;
    public const int WatchText = 717;
    public const int ConfirmContentText = 744;
    public const int ConfirmGiveUpText = 407;
    public const int ConfirmBackText = 408;
    public const float ClawRecover = 0.5f;
    public const string NoRevivePointLog = "node has no revive point; the player revives at the level's spawn: ";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class LifeSession
    {
        public ReviveOfferHooks hooks = new();
    }

    /// <summary>The popups and claim the revive offer goes through.</summary>
    public static ReviveOfferHooks reviveHooks
    {
        get => GameSession.Of<LifeSession>().hooks;
        set => GameSession.Of<LifeSession>().hooks = value ?? new ReviveOfferHooks();
    }

    /// <summary>Adds <paramref name="change"/> to the life, kept within 0..maxHp, and tells who listens.</summary>
    public void ChangeLife(int change, LifeChangeType type)
    {
        int old = life;
        int now = (int)Math.Clamp((long)old + change, 0, Math.Max(maxHp, 0));
        life = now;
        EventCenter.Dispatch(LifeChangeKey, now, now - old, type);
    }

    /// <summary>Eats a pill: the composed pill recovery, truncated to whole points (30.7 gives 30).</summary>
    public void UsePill() => ChangeLife((int)MathF.Truncate(GetAtts().hpRecover.value), LifeChangeType.UsePill);

    private static BattleController Battle => BattleController.Instance;

    private Mission? CurrentMission => Battle.ctrlProcedure?.currentMission;

    private void SetCollider(bool on)
    {
        if (characterController)
            characterController.enabled = on;
    }

    // ---------------------------------------------------------------- hurt

    // Filled again at every hurt: a claw cycle allocates nothing.
    private readonly List<Collider> hurtColliders = new();

    private float HeightOf(IRMonster monster)
    {
        if (!monster.transform)
            return MonsterHeightUnknown;
        float feet = monster.transform.position.Y, top = float.NegativeInfinity;
        monster.transform.gameObject.GetComponentsInChildren(true, hurtColliders);
        for (int i = 0; i < hurtColliders.Count; i++)
        {
            Collider c = hurtColliders[i];
            if (c && c.enabled)
                top = MathF.Max(top, c.bounds.max.Y);
        }
        hurtColliders.Clear();
        return top > feet + 0.2f ? top - feet : MonsterHeightUnknown;
    }

    /// <summary>A monster's attack reaches the player.</summary>
    public void OnHurt(IRMonster monster, MonsterAttackType hurtType)
    {
        if (monster == null || monster.isDead || inhurt || Battle.ctrlProcedure?.isResult == true)
            return;
        if ((station & (Station.Death | Station.Ass | Station.Excute | Station.Hurt)) != 0)
            return;
        inhurt = true;
        lastHurtType = hurtType;
        lastHurtFrom = monster.transform ? monster.transform.position : transform.position;
        lastHurtHeight = HeightOf(monster);
        Analytics.SendEvent(AnalyticsType.PlayerHurt, CurrentMission);
        if (hurtAudio is { Length: > 0 })
            AudioPlay.PlayOneShotUnheld(RandomHelper.Random(hurtAudio));
        int damage = monster.GetDamage();
        if (Log.Heard(LogLevel.Info))
            Log.Info("player hurt: " + hurtType + " by monster " + monster.key + " for " + damage + " of " + life);

        if (life - damage <= 0)
        {
            Weapon? cup = ThrowSlotWeapon;
            if (playerAtt.cupAvoidDead.value && cup != null)
            {
                AddStation(Station.Hurt);
                PlayHurtAnimtion(monster, AnimationType.ThrowCup);
                CrossFadeAnimator("Takeback", 0.1f, currentPossessWeapon);
                AddStation(Station.WeaponChanging);
                return;
            }

            life = 0;
            _ = Battle.Save(SaveFlag.None);
            AddStation(Station.Death);
            EventCenter.Dispatch(LifeChangeKey, 0, -damage, LifeChangeType.Hurt);
            PlayHurtAnimtion(monster, AnimationType.Death);
            return;
        }

        if (hurtType == MonsterAttackType.Zhuaji)
        {
            EventCenter.Dispatch(OnHurtKey, life, damage, MonsterAttackType.Zhuaji);
            RemoveHurtStation();
        }
        else
        {
            AddStation(Station.Hurt);
            PlayHurtAnimtion(monster, AnimationType.QinBao);
        }

        ChangeLife(-damage, LifeChangeType.Hurt);
    }

    private Weapon? ThrowSlotWeapon => weaponManager ? weaponManager.ThrowSlotWeapon : null;

    /// <summary>The end of a claw: hurts are taken again half a second later.</summary>
    // Not tied to the player's object: the flag must come off even while it is hidden. A delayed call with a cached
    // callback rather than a routine: a fight claws often, and each routine would be a new state machine.
    public void RemoveHurtStation() => Async.DelayCallRealTime(ClawRecover, null, EndClawRecovery, this);

    private static readonly Action<object?> EndClawRecovery = static p => ((Player)p!).ClawRecovered();

    private void ClawRecovered()
    {
        inhurt = false;
        EventCenter.Dispatch(AssOrExcuteEndKey, assMonster, DamageType.Block);
    }

    public void PlayHurtAnimtion(IRMonster monster, AnimationType aType) => _ = HurtRoutine(monster, aType);

    private async AsyncTask HurtRoutine(IRMonster monster, AnimationType aType)
    {
        currentPossessWeapon?.ExitAttack();
        await Async.WaitforSecondsRealTime(0.3f, gameObject);
        SetCollider(false);
        hurtMonster = monster;
        currentPossessWeapon?.Tackout();
        monster.OnBlock();
        if (cameraRoot)
            cameraRoot.localEulerAngles = Vector3.Zero;

        if (ContainStation(Station.Hiding))
        {
            // Pulled out of the hiding place behind a black screen.
            ScreenMasks.Black?.Black();
            await Async.WaitforSecondsRealTime(0.3f, gameObject);
            HideProps? hide = playerHideProps;
            if (hide && hide.outPoint)
                transform.SetPositionAndRotation(hide.outPoint.position, hide.outPoint.rotation);
            PlaceMonster(monster, aType);
            LookAtHolder();
            await Async.WaitforSecondsRealTime(0.2f, gameObject);
            ScreenMasks.Black?.Close(1f);
            await Async.WaitforSecondsRealTime(0.6f, gameObject);
            if (hide)
                hide.Exit();
            playerHideProps = null;
            EventCenter.Dispatch(OnPlayerHideKey, false);
            RemoveStation(Station.Hiding);
        }
        else
        {
            Transform m = monster.transform;
            if (m)
            {
                Vector3 flat = new(m.position.X, transform.position.Y, m.position.Z);
                if (Vector3.DistanceSquared(flat, transform.position) > 1e-8f)
                    transform.rotation = QuaternionExt.LookRotation(flat - transform.position);
            }
            PlaceMonster(monster, aType);
            LookAtHolder();
        }

        inhurt = false;
        if (handModel)
        {
            SetHandsShown(true);
            handModel.layer = 0;
        }
        CrossFadeAnimator("standardIdle", 0.1f, currentPossessWeapon);
        if (isSquat)
        {
            isSquat = false;
            if (cameraRoot)
                cameraRoot.localPosition = new Vector3(0f, standHeight, 0f);
            if (characterController)
            {
                characterController.center = new Vector3(0f, 0.9f, 0f);
                characterController.height = 1.8f;
            }
        }

        TimelineController? cutscene = TimelineCtrl.Instance.GetOnHurtAnimation(monster, aType);
        if (aType == AnimationType.QinBao)
            EventCenter.Dispatch(OnHurtKey, life, 0, MonsterAttackType.Qinbao);
        if (cutscene)
        {
            cutscene.transform.SetPositionAndRotation(transform.position, transform.rotation);
            cutscene.Play(this, monster, () => EndOfHurt(aType));
        }
        else
        {
            // Without its cutscene the steps of the cutscene's end run at once (a cup escape still spends the cup).
            EndOfHurt(aType);
        }
    }

    // The monster stands in front of the player at the distance its cutscene was made for, facing the player.
    private void PlaceMonster(IRMonster monster, AnimationType aType)
    {
        Transform m = monster.transform;
        if (!m)
            return;
        float distance = aType == AnimationType.Death
            ? monster.killPlayerVector3.Length()
            : monster.chujue ? monster.chujue.localPosition.Length() : 0f;
        m.position = transform.position + transform.forward * distance;
        Vector3 toPlayer = transform.position - m.position;
        if (toPlayer.LengthSquared() > 1e-8f)
            m.rotation = QuaternionExt.LookRotation(toPlayer);
    }

    private bool SwitchPending => nextWeapon != null && !ReferenceEquals(nextWeapon, currentPossessWeapon) && ContainStation(Station.WeaponChanging);

    private void EndOfHurt(AnimationType aType)
    {
        switch (aType)
        {
            case AnimationType.Death:
                WaitAlive();
                return;
            case AnimationType.ThrowCup:
                SetCollider(true);
                ReleaseHold();
                SpendCup();
                CrossFadeAnimator("Takeout", 0.1f, currentPossessWeapon);
                break;
            default:
                // A weapon key pressed in the hold put the hands' weapon away and is carried out once let go: the
                // old one came back instead, the slots already naming the new one, and a tester's key did nothing.
                CrossFadeAnimator(SwitchPending ? "Takeback" : "Takeout", 0.1f, currentPossessWeapon);
                SetCollider(true);
                LookAtHolder();
                ReleaseHold();
                break;
        }

        RemoveStation(Station.Hurt);
        EventCenter.Dispatch(AssOrExcuteEndKey, assMonster, DamageType.Block);
    }

    /// <summary>Where on the holder's height the view is put once it lets go: its head and shoulders.</summary>
    public const float HolderLookShare = 0.85f;

    // Held, and let go, the view is on what holds the player. The stairwell's small girl stood under the level view
    // of the hold: testers were grabbed by nothing they could see, lost her after every grab and shot over her.
    private void LookAtHolder()
    {
        if (hurtMonster?.transform is not { } m || !m || !cameraRoot)
            return;
        Vector3 to = m.position + new Vector3(0f, HeightOf(hurtMonster) * HolderLookShare, 0f) - cameraRoot.position;
        float flat = new Vector2(to.X, to.Z).Length();
        if (flat < 1e-4f && MathF.Abs(to.Y) < 1e-4f)
            return;
        float down = MathF.Atan2(-to.Y, flat) * 180f / MathF.PI;
        cameraRoot.localEulerAngles = new Vector3(Math.Clamp(down, -PitchLimit, PitchLimit), 0f, 0f);
    }

    private void ReleaseHold()
    {
        hurtMonster?.OnBlockEnd(DamageType.Block);
        hurtMonster = null;
    }

    // The cup thrown to escape leaves the throw slot and the bag; a cup in hand gives way to the next weapon.
    private void SpendCup()
    {
        Weapon? cup = ThrowSlotWeapon;
        if (weaponManager && cup != null)
            weaponManager.RemoveWeapon(cup);
        if (WeaponManager.Instance.weaponAllEntitys.TryGetValue(CupWeaponID, out WeaponEntity? entity))
            entity.Expend(1);
        if (currentPossessWeapon != null && currentPossessWeapon.weaponType == WeaponType.Thrown)
        {
            SetLayerWeight(currentPossessWeapon, 0f);
            currentPossessWeapon = weaponManager ? weaponManager.currentWeapon : null;
            SetLayerWeight(currentPossessWeapon, 1f);
            RemoveStation(Station.WeaponChanging);
        }
    }

    // ---------------------------------------------------------------- death

    /// <summary>Dies at once as a deadly hit with no monster would kill (the developer's death key).</summary>
    public void Die()
    {
        if (ContainStation(Station.Death))
            return;
        int before = life;
        life = 0;
        _ = Battle.Save(SaveFlag.None);
        AddStation(Station.Death);
        EventCenter.Dispatch(LifeChangeKey, 0, -before, LifeChangeType.Hurt);
        WaitAlive();
    }

    /// <summary>Starts the death routine: the battle hears of it, then the revive offer (story) or the loss (speed).</summary>
    public void WaitAlive() => _ = DeathRoutine();

    private async AsyncRoutine DeathRoutine()
    {
        ScreenMasks.Black?.Black();
        Battle.OnPlayerDead();
        Analytics.SendEvent(AnalyticsType.PlayerDead, CurrentMission);
        EventCenter.Dispatch<uint, string?, IEventCallback?>(EventSenderKey, DiedEvent, null, null);
        if (Battle.playMode == PlayMode.Speed)
        {
            gameObject.SetActive(false);
            ScreenMasks.Black?.Close(0.25f);
            Battle.ctrlProcedure?.OnTaskResult(false);
            return;
        }

        if (Log.Heard(LogLevel.Info))
            Log.Info("player died; life " + life);
        waitAD = true;
        Battle.Pause(DeathPauseKey);
        if (life <= 0)
            OpenRelifePop();
        else
            waitAD = false;
        while (waitAD)
        {
            await Async.WaitForEndOfFrame(gameObject);
            // The back key closes whatever popup is up, and another popup may take the offer's place: an offer gone
            // unanswered would leave the death on a black screen for good, so it is asked again once nothing shows.
            if (waitAD && unanswered != null && !reviveHooks.shown())
            {
                Log.Info("revive offer closed without an answer; asked again");
                unanswered();
            }
        }
        await Async.WaitforSecondsRealTime(0.3f, gameObject);
        ScreenMasks.Black?.ShowText();
        await Async.WaitforSecondsRealTime(4f, gameObject);
        Resurgence();
    }

    /// <summary>The revive offer: give up (712, asks again) or watch an advert (717) to come back.</summary>
    public void OpenRelifePop()
    {
        ReviveOfferHooks hooks = reviveHooks;
        IapReward? offer = hooks.offer();
        if (offer == null || offer.iapState == IapState.Invalid)
        {
            unanswered = null;
            waitAD = false;
            return;
        }

        unanswered = askOffer ??= OpenRelifePop;

        SDKMgr.GetInstance().MyAdSDK?.EntryRewardVideoAdScene("");
        Sprite? ads = offer.iapState == IapState.Skip ? null : IconLoader.adsIcon;
        offerHooks = hooks;
        shownOffer = offer;
        // The two buttons made once: every death asks, and an offer closed unanswered is asked again.
        var options = offerOptions ??= new[] { new PupupOption(GiveUpOffer, ""), new PupupOption(WatchOffer, "") };
        options[0].title = Language.GetContent(GiveUpText);
        options[1].title = Language.GetContent(WatchText);
        options[1].subIcon = ads;
        hooks.popup(Language.GetContent(OfferTitleText), Language.GetContent(OfferContentText), options);
    }

    // What the offer's buttons act on: the hooks and the offer of the last time it was asked.
    private ReviveOfferHooks? offerHooks;
    private IapReward? shownOffer;
    private PupupOption[]? offerOptions;
    private Action<IapResult>? offerClaimed;

    private void GiveUpOffer()
    {
        offerHooks?.close();
        OpenSecPop();
    }

    private void WatchOffer()
    {
        ReviveOfferHooks? hooks = offerHooks;
        if (hooks == null)
            return;
        if (!hooks.advertReady())
        {
            hooks.advertFailed();
            return;
        }
        unanswered = null;
        hooks.close();
        shownOffer?.GetReward(offerClaimed ??= _ => waitAD = false, IapRewardFlag.NoAudio);
    }

    // The offer's popup that waits for its answer (the offer or its confirmation), asked again if it goes unanswered.
    private Action? unanswered, askOffer, askConfirm;

    /// <summary>Asks whether the player really gives up (407) or goes back to the offer (408).</summary>
    public void OpenSecPop()
    {
        ReviveOfferHooks hooks = reviveHooks;
        unanswered = askConfirm ??= OpenSecPop;
        hooks.popup(Language.GetContent(OfferTitleText), Language.GetContent(ConfirmContentText), new[]
        {
            new PupupOption(() =>
            {
                unanswered = null;
                hooks.close();
                waitAD = false;
            }, Language.GetContent(ConfirmGiveUpText)),
            new PupupOption(() =>
            {
                hooks.close();
                OpenRelifePop();
            }, Language.GetContent(ConfirmBackText)),
        });
    }

    // ---------------------------------------------------------------- revival

    /// <summary>After the offer: back at the node's revive point with life, or the death cutscene and the lost battle.</summary>
    public void Resurgence() => _ = RevivalRoutine();

    private async AsyncRoutine RevivalRoutine()
    {
        await Async.WaitForEndOfFrame();
        Battle.Continue(DeathPauseKey);
        EventCenter.Dispatch(ResurgenceKey);
        (Vector3 point, Vector3 forward) = RevivePoint();
        SetCollider(false);
        if (Log.Heard(LogLevel.Info))
            Log.Info("player revival: life " + life + (life > 0 ? ", back at " + point : ", the battle is lost"));
        if (life <= 0)
        {
            TimelineController? death = TimelineCtrl.Instance.GetDeathAnimtion(point);
            if (death)
            {
                transform.SetPositionAndRotation(death.transform.position, death.transform.rotation);
                death.Play(null, null, () => Battle.ctrlProcedure?.OnTaskResult(false));
                gameObject.SetActive(false);
                ScreenMasks.Black?.Close(0.25f);
            }
            else
            {
                ScreenMasks.Black?.Close(0.25f);
                Battle.ctrlProcedure?.OnTaskResult(false);
            }
            return;
        }

        Battle.SaveUnawaited(SaveFlag.Loading);
        TimelineController? revive = TimelineCtrl.Instance.GetResurgenceAnimtion(point);
        if (revive)
        {
            transform.SetPositionAndRotation(revive.transform.position, revive.transform.rotation);
            revive.Play(null, null, reviveEnd ??= ReviveEnd);
            gameObject.SetActive(false);
        }
        else
        {
            transform.position = point;
            transform.eulerAngles = forward;
            CrossFadeAnimator("Takeout", 0.1f, currentPossessWeapon);
            Revived();
        }

        ScreenMasks.Black?.Close(0.25f);
    }

    // Made once: a method group makes a new delegate at every revival.
    private Action? reviveEnd;

    // The revive cutscene ended: the player comes back with the manager's current weapon in hand.
    private void ReviveEnd()
    {
        gameObject.SetActive(true);
        currentPossessWeapon = weaponManager ? weaponManager.currentWeapon : null;
        nextWeapon = null;
        ShowCurrentWeaponLayer();
        if (weaponManager)
            weaponManager.ReActivation();
        CrossFadeAnimator("Takeout", 0.1f, currentPossessWeapon);
        Revived();
    }

    private void Revived()
    {
        SetCollider(true);
        // Back with full life, back with full breath: revived with the run spent, testers could not get away from
        // the monster that had just killed them.
        RefillEnergy();
        EventCenter.Dispatch(AssOrExcuteEndKey, assMonster, DamageType.Block);
        EventCenter.Dispatch<uint, string?, IEventCallback?>(EventSenderKey, RevivedEvent, null, null);
        RemoveStation(Station.Death);
        hurtMonster = null;
    }

    /// <summary>The current node's first revive record; without one the level's spawn, logged.</summary>
    public (Vector3 point, Vector3 forward) RevivePoint()
    {
        NewNode? node = Battle.ctrlProcedure?.CurrentNode?.editorData;
        if (node?.reBronDatas is { Count: > 0 } list && list[0] != null)
            return (list[0].point, list[0].forward);
        GameDebug.LogError(NoRevivePointLog + node?.name);
        LevelInfo? level = CurrentMission?.editorData;
        return (level?.bronPoint ?? Vector3.Zero, level?.bronForword ?? Vector3.Zero);
    }
}
