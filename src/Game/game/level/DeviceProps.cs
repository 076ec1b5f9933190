/*
 * Lets the player use the level's service devices (weapon stand, TV, memory link, reward box) and
 * tells the HUD when one comes into view. A touch reaches a device's OnInteractive, which opens a
 * window through UIController and returns success; the reward box also runs its On response and
 * asks for a battle save. The TV takes its icon, tip and button from the advert state stored by
 * its OldTvScreen. DeviceMask objects dispatch their event with a shown flag and a transform, the
 * arguments ToolsStandICon.OnMask takes. TV offers and box groups live in GameSession, shared by
 * the devices of a run. The boxes of a group must all have run Awake before one of them runs Init,
 * since Init destroys those not picked.
 */
using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Game.Level;

/// <summary>Window names and locator events of the devices that open the service screens.</summary>
public static class DeviceKeys
{
    public const string WeaponUpgradeUI = "WeaponUpgradeUI";
    public const string OldTVUI = "OldTVUI";
    public const string ArmsUI = "ArmsUI";
    public const string BuffSelect = "BuffSelect";
    public const string SupplyBoxUI = "SupplyBoxUI";
    public const string ToolStandMask = "weaponToolStandMask";
    public const string OldTvMask = "oldTvMask";
    public const string MemLinkMask = "memLinkMask";
}

/// <summary>The weapon tool stand: usable while the player carries a weapon that takes parts.</summary>
public class WeaponToolStand : OnlyInteractive
{
    /// <summary>Where the armory hands stand while the upgrade screen is open.</summary>
    // Filled by the scene loader from the prefab.
    public Transform playerPoint = null!;
    public GameObject lights = null!;

    /// <summary>
    /// The player is tested before its manager is read, so without a player this is null: the stand
    /// then can't be used, and closing the window refreshes nothing.
    /// </summary>
    private static PlayerWeaponManager? Manager => PlayerCtrl.Instance.player ? PlayerCtrl.Instance.player.weaponManager : null;

    public override bool canInteractive
    {
        get
        {
            PlayerWeaponManager? manager = Manager;
            return manager != null && manager.HasUpgradeWeapon() && isActive;
        }
    }

    protected override InteractiveResult OnInteractive()
    {
        UIObject win = UIController.Instance.Open(DeviceKeys.WeaponUpgradeUI, UITweenType.None, this);
        if (win != null)
        {
            // Removing the handler first keeps it attached once if Open hands back a window object
            // that was used before; removing one that isn't attached does nothing.
            win.OnCloseComplete -= OnUIClose;
            win.OnCloseComplete += OnUIClose;
        }

        return InteractiveResult.success;
    }

    public void OnUIClose(UITweenType type) => Manager?.RefeshUpgradeState();
}

/// <summary>The old TV: advert offers of ammunition in story mode, the arms menu in speed mode.</summary>
public class OldTV : OnlyInteractive
{
    /// <summary>
    /// Row ids of the offers. iapBag keeps one slot per id in this order, with null where the row
    /// is missing.
    /// </summary>
    public static readonly IReadOnlyList<int> bulletTvId = new[] { 9703, 9704, 9705, 9707 };

    public OldTvScreen screen = null!; // filled by the scene loader from the prefab

    private sealed class Offers
    {
        public IapReward?[]? bag;
    }

    /// <summary>The TV offers, made once per run and shared by every TV; a missing row gives no offer.</summary>
    public static IapReward?[] iapBag
    {
        get
        {
            Offers o = GameSession.Of<Offers>();
            // The whole array is cached on first read, nulls included, so a row missing then stays
            // missing for the run.
            return o.bag ??= bulletTvId.Select(id => Commercialize.GetGameIap(id, 0)).ToArray();
        }
    }

    private static PlayMode mode => BattleController.Instance.playMode;

    private bool hasAds => screen != null && screen.haveAds;

    public override InterActiveStyle interActiveStyle => mode switch
    {
        PlayMode.Story => hasAds ? InterActiveStyle.WatchTV : InterActiveStyle.ConnotWatchTV,
        PlayMode.Speed => InterActiveStyle.Handle,
        _ => InterActiveStyle.WatchTV,
    };

    /// <summary>
    /// In story mode without an advert the TV shows its row's UITip instead of a button; otherwise
    /// it shows the button and the tip id is 0.
    /// </summary>
    public override bool isShowTips => mode == PlayMode.Story && !hasAds;

    public override bool interactiveButton => !isShowTips;

    public override int tipsContent => isShowTips ? dbData?.UITip ?? 0 : 0;

    public override bool canInteractive
    {
        get
        {
            // Outside story mode the base's conditions are not consulted at all.
            if (mode != PlayMode.Story)
                return true;
            IapReward[] offers = iapBag.OfType<IapReward>().ToArray();
            // The length check matters because All is true for an empty array: with no rows found
            // the base decides. Four Invalid offers block the TV, while three Invalid and one in
            // another state leave it to the base.
            if (offers.Length > 0 && offers.All(o => o.iapState == IapState.Invalid))
                return false;
            return base.canInteractive;
        }
    }

    protected override InteractiveResult OnInteractive()
    {
        // A mode other than these two opens no window, yet the touch still counts as a success.
        if (mode == PlayMode.Story)
            UIController.Instance.Open(DeviceKeys.OldTVUI, UITweenType.None);
        else if (mode == PlayMode.Speed)
            UIController.Instance.Open(DeviceKeys.ArmsUI, UITweenType.None);
        return InteractiveResult.success;
    }
}

/// <summary>The TV's picture: animated while a rewarded advert is ready, black otherwise.</summary>
public class OldTvScreen : Behaviour
{
    public const string DefaultFlicker = "Vector1_AEE64498";

    // Filled by the scene loader from the prefab.
    public Renderer render = null!;
    public Material blackPingmu = null!;
    public Material haveAdsMat = null!;
    public bool isCamera;
    public LookPoint lookPoint = null!; // filled by the scene loader from the prefab
    public string shandongField = DefaultFlicker;
    public float screenTime;
    public int screenType;
    public bool haveAds;

    [NonSerialized] private PropsBase? _pro;
    [NonSerialized] private int getCount;

    public PropsBase? prop
    {
        get
        {
            // The loop can spend its whole allowance within one read. After MaxLookups failed
            // searches, later reads return null without searching again, which keeps the per-frame
            // call from Tick cheap.
            while (_pro == null && getCount < LookPoint.MaxLookups)
            {
                getCount++;
                _pro = GetComponentInParent<PropsBase>();
            }

            return _pro;
        }
    }

    protected override void OnBecameVisible()
    {
        isCamera = true;
        // Sampled as the screen comes into view, not every frame, so an advert that becomes ready
        // while the player is looking is not noticed here until the screen next appears.
        haveAds = Commercialize.HaveAds(AdsType.Reward);
    }

    protected override void OnBecameInvisible() => isCamera = false;

    protected override void Update() => Tick(TimeHelper.deltaTime);

    public void Tick(float dt)
    {
        PropsBase? p = prop;
        // Runs before the visibility check, so a screen with no parent prop has its look point
        // switched off even while out of view.
        if (p == null && lookPoint != null)
            lookPoint.gameObject.SetActive(false);
        if (!isCamera || render == null)
            return;
        if (!haveAds || p == null)
        {
            render.material = blackPingmu ?? render.material;
            return;
        }

        if (haveAdsMat != null)
            render.material = haveAdsMat;
        screenTime += dt;
        // The cycle lasts about 10 seconds: the value drops to 0 at 2 s, returns to 0.35 at 10 s,
        // and the clock restarts. screenType tells which change comes next, so each is written
        // once. Time spent out of view or black is not counted, and the cycle resumes where it
        // stopped.
        if (screenTime >= 2f && screenType == 0)
        {
            SetFlicker(0f);
            screenType = 1;
        }
        else if (screenTime >= 10f && screenType == 1)
        {
            SetFlicker(0.35f);
            screenTime = 0;
            screenType = 0;
        }
    }

    public float flicker => haveAdsMat?.floats.FirstOrDefault(f => f.name == shandongField).value ?? 0;

    private void SetFlicker(float value)
    {
        if (haveAdsMat == null)
            return;
        // The entry is replaced in the Material object's own list, so every renderer using that
        // same object is affected; a name not found is added.
        int i = haveAdsMat.floats.FindIndex(f => f.name == shandongField);
        var entry = new MaterialFloat { name = shandongField, value = value };
        if (i >= 0)
            haveAdsMat.floats[i] = entry;
        else
            haveAdsMat.floats.Add(entry);
    }
}

/// <summary>The memory link device: opens the buff choice.</summary>
public class MemoryLinkDevice : OnlyInteractive
{
    /// <summary>
    /// When set, a touch opens no window but still returns success.
    /// </summary>
    public bool dontOpenUI;

    protected override InteractiveResult OnInteractive()
    {
        if (!dontOpenUI)
            UIController.Instance.Open(DeviceKeys.BuffSelect, UITweenType.None);
        return InteractiveResult.success;
    }
}

/// <summary>Props that belong to a numbered group.</summary>
public interface IGroupProps
{
    int group { get; }
}

/// <summary>A reward box: of all the boxes of a group that woke, one stays; it opens once and its record is per group.</summary>
public class SupplyBoxView : OnlyInteractive, IGroupProps
{
    public const string SaveKey = "SupplyBox";

    public SupplyType rewardID = SupplyType.Alloy;
    public int rewardCount;
    public int _group;
    // Filled by the scene loader from the prefab.
    public GameObject offObj = null!;
    public GameObject openObj = null!;

    /// <summary>
    /// Per-run registry filled by Awake: the boxes of each group, and the one currently picked for
    /// it.
    /// </summary>
    private sealed class Groups
    {
        public readonly Dictionary<int, List<SupplyBoxView>> groupBox = new();
        public readonly Dictionary<int, SupplyBoxView> randomBox = new();
    }

    private static Groups Session => GameSession.Of<Groups>();

    public static IReadOnlyDictionary<int, List<SupplyBoxView>> groupBox => Session.groupBox;

    public static IReadOnlyDictionary<int, SupplyBoxView> randomBox => Session.randomBox;

    public int group => _group;

    /// <summary>
    /// Built from the group, not the single box, so whichever box is picked after a load finds the
    /// same record.
    /// </summary>
    public override string localUid => groupUid.Get(SaveKey, _group);

    private SaveKeyText groupUid;

    /// <summary>
    /// An equality, not a flag test: any extra station blocks the box as well, and so does the
    /// removal of Off in ShowOpen.
    /// </summary>
    public override bool canInteractive => station == PropsStation.Off;

    protected override void Awake()
    {
        // A box that fails this joins no group, so it is never the picked one and Init destroys
        // it.
        if (HaveDifficulty())
        {
            Groups g = Session;
            if (!g.groupBox.TryGetValue(_group, out List<SupplyBoxView>? list))
                g.groupBox[_group] = list = new List<SupplyBoxView>();
            // Each arrival draws again over the list so far, and the last draw replaces the
            // earlier ones. With three boxes the draws are over one, two and then three, so only
            // the third counts and every box has had its chance by then.
            list.Add(this);
            // Never none: the list holds this box at least.
            if (RandomHelper.Random(list) is { } chosen)
                g.randomBox[_group] = chosen;
        }

        base.Awake();
    }

    public override bool Init(EnterNodeType type, PropsData? row)
    {
        // A box that was not picked returns false before base.Init, so it is never set up as a
        // prop.
        if (!randomBox.TryGetValue(_group, out SupplyBoxView? chosen) || chosen != this)
        {
            Destroy(gameObject);
            return false;
        }

        return base.Init(type, row);
    }

    protected override InteractiveResult OnInteractive()
    {
        UIController.Instance.Open(DeviceKeys.SupplyBoxUI, UITweenType.None, new SupplyBox(rewardID, rewardCount));
        RunLogical(ResponseID.On, this, true, true, null);
        // Requested after the On response has run, and not awaited, so the touch returns at once.
        _ = BattleController.Instance.Save(SaveFlag.None);
        return InteractiveResult.success;
    }

    protected override void OnRunLogical(ResponseID logical, string[] args) => Apply(logical, false);

    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args) => Apply(logical, true);

    /// <summary>
    /// Off applies at once either way. On waits a second when performed live, but shows the open
    /// box immediately when only the logic runs. Other responses change nothing.
    /// </summary>
    private void Apply(ResponseID logical, bool performance)
    {
        if (logical == ResponseID.Off)
        {
            openObj?.SetActive(false);
            offObj?.SetActive(true);
            AddStation(PropsStation.Off);
        }
        else if (logical == ResponseID.On)
        {
            if (performance)
                _ = OpenLater();
            else
                ShowOpen();
        }
    }

    private async AsyncTask OpenLater()
    {
        await Async.WaitforSecondsRealTime(1f, this);
        // The box may have been destroyed during the wait, and its objects must not be touched
        // then.
        if (this)
            ShowOpen();
    }

    private void ShowOpen()
    {
        openObj?.SetActive(true);
        offObj?.SetActive(false);
        RemoveStation(PropsStation.Off);
    }

    protected override void OnDestroy()
    {
        // Ends a pending OpenLater; the list removal below keeps later draws from picking a
        // destroyed box.
        Async.StopAsync(this);
        base.OnDestroy();
        if (Session.groupBox.TryGetValue(_group, out List<SupplyBoxView>? list))
            list.Remove(this);
    }
}

/// <summary>Base of the device masks: tells the HUD when its device comes into or leaves the camera's view.</summary>
public abstract class DeviceMask : Behaviour
{
    public bool isVisiable;
    [NonSerialized] private PropsBase? _propBase;

    /// <summary>
    /// A found prop is kept; a failed search is tried again on the next read.
    /// </summary>
    public PropsBase? propBase => _propBase ??= GetComponentInParent<PropsBase>();

    protected abstract string eventKey { get; }

    protected virtual Transform target => transform;

    private bool canSendEvent => propBase != null && propBase.canInteractive;

    protected override void OnBecameVisible() => Seen(true);

    protected override void OnBecameInvisible() => Seen(false);

    /// <summary>
    /// isVisiable is updated in every case, but the event, for showing and hiding alike, goes out
    /// only while the device can be used.
    /// </summary>
    public void Seen(bool shown)
    {
        isVisiable = shown;
        if (canSendEvent)
            EventCenter.Dispatch(eventKey, shown, target);
    }
}

/// <summary>
/// Keeps the default target, so the event carries the mask's own transform; the TV and memory link
/// masks send tar instead.
/// </summary>
public class WeaponToolStandMask : DeviceMask
{
    protected override string eventKey => DeviceKeys.ToolStandMask;
}

public class OldTvMask : DeviceMask
{
    public Transform tar = null!; // filled by the scene loader from the prefab

    protected override string eventKey => DeviceKeys.OldTvMask;

    protected override Transform target => tar;
}

public class MemLinkMask : DeviceMask
{
    public Transform tar = null!; // filled by the scene loader from the prefab

    protected override string eventKey => DeviceKeys.MemLinkMask;

    protected override Transform target => tar;
}
