using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Game.Economy;

/// <summary>
/// One situational offer of a battle: a reward bag of one fixed offer row with a countdown that keeps counting
/// while the game is closed. Its trigger hands it to <see cref="RewardBagManager"/>; the timed-offer window starts
/// the countdown.
/// </summary>
public abstract class TimingReward
{
    public string name = "Reward";
    public int dataID;
    public LocalServerClock? clock;
    public float clockTime = 100f;
    public List<IapData> data = new();
    public List<IapReward> reward = new();
    public Action<TimingReward>? callBack;
    public bool canTrigger;

    /// <summary>The offer's row, or none when the table lacks it.</summary>
    public IapData? row => data.Count > 0 ? data[0] : null;

    public virtual void Init()
    {
        data = new List<IapData>();
        IapData? found = DataInit.GetSqlService<IapData>().WhereID(dataID);
        if (found != null)
            data.Add(found);
        else
            GameDebug.LogError("限时礼包缺少配置: " + dataID);
        reward = Commercialize.GetGameIap(data, null);
        clock = NewClock();
        // A countdown that ran when the game was closed goes on from where the clock file says it is.
        if (clock.currentTime > 0f && clock.remainTime > 0f)
        {
            Watch(clock);
            clock.StartTick();
            RewardBagManager.Instance.GetTimingReward(this);
        }
        else if (clock.currentTime > 0f)
        {
            // Ran out while the game was closed.
            clock.Stop();
        }
    }

    public abstract void Refesh();

    public virtual void GetReward()
    {
        if (reward.Count > 0 && reward[0] != null)
            Commercialize.GetReward(reward[0], null, null, IapRewardFlag.None);
    }

    /// <summary>Starts the countdown, once per arming; a countdown already running goes on untouched.</summary>
    public virtual void StartReward()
    {
        if (!canTrigger || (clock != null && clock.isActive))
            return;
        // A stopped clock has dropped its own listeners (its per-second save among them): count on a fresh one.
        clock = NewClock();
        clock.Restart();
        Watch(clock);
        clock.Save();
        LocalFileMgr.SetDateTime(name, TimeHelper.GetNow());
        canTrigger = false;
    }

    private LocalServerClock NewClock() => new(name, clockTime) { ignoreTimescale = true, ignorePause = true };

    private void Watch(LocalServerClock running)
    {
        running.onComplete -= OnClockComplete;
        running.onComplete += OnClockComplete;
    }

    public void StopClock() => clock?.Stop();

    public void OnClockComplete() => RewardBagManager.Instance.ClearReward(this);

    /// <summary>Fires the trigger: the manager makes the offer current unless another one is.</summary>
    protected void Fire() => callBack?.Invoke(this);

    /// <summary>The daily kinds arm once a day: at start-up when their last start was on an earlier day, and at each new day.</summary>
    protected void ArmDaily()
    {
        DateTime last = LocalFileMgr.GetDateTime(name);
        if (TimeHelper.GetNow().Date > last.Date)
            canTrigger = true;
        TimeHelper.onNewDay -= OnNewDay;
        TimeHelper.onNewDay += OnNewDay;
    }

    private void OnNewDay() => canTrigger = true;
}

/// <summary>More life when the player is nearly dead and has no pill.</summary>
public class TimingRewardHealth : TimingReward
{
    public const float LowLife = 0.34f;

    public PropEntity? entity;

    public TimingRewardHealth()
    {
        name = nameof(TimingRewardHealth);
        dataID = 9501;
        clockTime = 60f;
    }

    public override void Init()
    {
        EventCenter.Register<int, int, LifeChangeType>(Player.LifeChangeKey, OnLifeChange);
        EventCenter.Register<Node, EnterNodeType>(BattleEventKeys.NodeInitFinish, OnNodeInit);
        base.Init();
    }

    private void OnNodeInit(Node node, EnterNodeType type)
    {
        canTrigger = true;
        Player? player = PlayerCtrl.Instance.player;
        if (player)
            OnLifeChange(player.life, 0, LifeChangeType.None);
    }

    private void OnLifeChange(int life, int change, LifeChangeType type)
    {
        if (!canTrigger)
            return;
        Player? player = PlayerCtrl.Instance.player;
        if (!player)
            return;
        entity ??= PropEntity.Find(PillEntity.RowId);
        long pills = entity?.count ?? 0;
        if (life <= LowLife * player.maxHp && pills <= 0)
            Fire();
    }

    public override void Refesh()
    {
    }
}

/// <summary>Ammunition when every weapon is empty.</summary>
public class TimingRewardBullet : TimingReward
{
    public TimingRewardBullet()
    {
        name = nameof(TimingRewardBullet);
        dataID = 9502;
        clockTime = 60f;
    }

    public override void Init()
    {
        EventCenter.Register(PlayerWeaponManager.AllEmptyKey, OnAllEmpty);
        EventCenter.Register<Node, EnterNodeType>(BattleEventKeys.NodeInitFinish, OnNodeInit);
        base.Init();
    }

    private void OnNodeInit(Node node, EnterNodeType type)
    {
        canTrigger = true;
        Player? player = PlayerCtrl.Instance.player;
        if (player && player.weaponManager)
            player.weaponManager.AllWeaponEmpty();
    }

    private void OnAllEmpty()
    {
        if (canTrigger)
            Fire();
    }

    public override void Refesh()
    {
    }
}

/// <summary>An offer made after a window was open a while: the talents (gift) or the upgrade stand (material).</summary>
public abstract class TimingRewardWindow : TimingReward
{
    public float openTime;
    public string? uiName;

    public override void Init()
    {
        EventCenter.Register<string>(UIObject.EventCloseUI, OnCloseUI);
        ArmDaily();
        base.Init();
    }

    private void OnCloseUI(string window)
    {
        if (window != uiName)
            return;
        float open = UIController.Instance.m_windows.TryGetValue(window, out UIObject? ui) ? ui.viewBase?.model?.time ?? 0f : 0f;
        if (Qualifies(open) && canTrigger)
            Fire();
    }

    protected virtual bool Qualifies(float open) => open > openTime;

    public override void Refesh()
    {
    }
}

public class TimingRewardGift : TimingRewardWindow
{
    public TimingRewardGift()
    {
        name = nameof(TimingRewardGift);
        dataID = 9503;
        clockTime = 180f;
        openTime = 15f;
        uiName = "GiftUI";
    }
}

public class TimingRewardStuff : TimingRewardWindow
{
    public bool upgread;

    public TimingRewardStuff()
    {
        name = nameof(TimingRewardStuff);
        dataID = 9504;
        clockTime = 180f;
        openTime = 5f;
        uiName = "WeaponUpgradeUI";
    }

    public override void Init()
    {
        EventCenter.Register<Weapon, WeaponPart>(Weapon.UpgradeKey, (_, _) => upgread = true);
        base.Init();
    }

    protected override bool Qualifies(float open)
    {
        bool ok = open > openTime && !upgread;
        upgread = false;
        return ok;
    }
}

/// <summary>A weapon after a revival, while weapon 131 is not owned.</summary>
public class TimingRewardWeapon : TimingReward
{
    public const string ResurgenceKey = "PlayerResurgence";
    public const int WeaponID = 131;

    public TimingRewardWeapon()
    {
        name = nameof(TimingRewardWeapon);
        dataID = 9505;
        clockTime = 180f;
    }

    public override void Init()
    {
        EventCenter.Register(ResurgenceKey, OnResurgence);
        ArmDaily();
        base.Init();
    }

    private void OnResurgence()
    {
        if (!canTrigger)
            return;
        WeaponEntity? weapon = WeaponManager.Instance.GetEntity(WeaponID);
        if (weapon == null || !weapon.isGet)
            Fire();
    }

    public override void Refesh()
    {
    }
}

/// <summary>Keeps at most one timed offer current and tells the HUD with "GetTimingReward".</summary>
public class RewardBagManager : Singleton<RewardBagManager>
{
    public const string GetTimingRewardKey = "GetTimingReward";

    public List<TimingReward> timingRewards = new();
    public TimingReward? currentReward;

    public AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        timingRewards = new List<TimingReward>
        {
            new TimingRewardHealth(), new TimingRewardGift(), new TimingRewardStuff(), new TimingRewardWeapon(), new TimingRewardBullet(),
        };
        foreach (TimingReward r in timingRewards)
        {
            r.callBack = GetTimingReward;
            try
            {
                r.Init();
            }
            catch (Exception e)
            {
                GameDebug.LogError("限时礼包初始化失败 " + r.name + ": " + e.Message);
            }
        }

        EventCenter.Register<EnterNodeType>(BattleEventKeys.StartBattle, OnEnterGame);
        return process;
    }

    public T? Get<T>() where T : TimingReward => timingRewards.OfType<T>().FirstOrDefault();

    public void OnEnterGame(EnterNodeType type)
    {
        if (type == EnterNodeType.Restart)
            ClearReward();
    }

    public void GetTimingReward(TimingReward reward)
    {
        if (currentReward != null || reward == null)
            return;
        currentReward = reward;
        EventCenter.Dispatch<TimingReward>(GetTimingRewardKey, reward);
    }

    public void ClearReward()
    {
        if (currentReward == null)
            return;
        currentReward.StopClock();
        currentReward = null;
        EventCenter.Dispatch<TimingReward?>(GetTimingRewardKey, null);
    }

    public void ClearReward(TimingReward reward)
    {
        if (reward == null || reward != currentReward)
            return;
        currentReward = null;
        EventCenter.Dispatch<TimingReward?>(GetTimingRewardKey, null);
    }
}
