using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Platform;

namespace Nightward.Game.Tutorial;

/// <summary>The teachings by name; the text of a value is the teaching's id, its flag key and its hint-label name.</summary>
public enum TeachName
{
    PillTeach = 0,
    GiftTeach = 1,
    CrouchTeach = 2,
    AssTeach = 3,
    CreateTeach = 4,
    UpgradeTeach = 5,
    BagTeach = 6,
    RunTeach = 7,
    WeakTeach = 8,
    NewGame = 9,
    TipTeach = 10,
}

/// <summary>
/// Owns the in-battle teachings: builds them at start-up, initialises those not yet done, and answers whether a
/// teaching is complete from the stored flag "GameTeach_" + id. It also offers the rating prompt on level event 7001.
/// </summary>
public class TeachingManager : Singleton<TeachingManager>
{
    public const string KeyPrefix = "GameTeach_";
    public const string EventCommentKey = "EventComment";
    public const uint CommentEvent = 7001;
    public const string TeachStartEvent = Player.GameTeachStartKey;
    public const string TeachCompleteEvent = TopBtnsGroup.GameTeachCompleteKey;

    public readonly Dictionary<TeachName, GameTeach> teachDic = new();
    public bool init;

    // Teachings that hold the back key; it comes back only when the last lets go, so one teaching's end never
    // frees the key under another's mask.
    private readonly HashSet<string> backHolds = new();

    /// <summary>Builds the teachings in a fixed order; what a later build step adds goes through <see cref="Add"/>.</summary>
    public static Func<IEnumerable<GameTeach>> Factory { get => GameSession.Of<FactorySlot>().factory; set => GameSession.Of<FactorySlot>().factory = value; }

    private sealed class FactorySlot
    {
        public Func<IEnumerable<GameTeach>> factory = DefaultTeachings;
    }

    /// <summary>The in-battle teachings in the order of their names (the first game has its own lesson).</summary>
    public static IEnumerable<GameTeach> DefaultTeachings() => new GameTeach[]
    {
        new GameTeachPill(), new GameTeachGift(), new GameTeachCrouch(), new GameTeachAss(), new GameTeachCreate(),
        new GameTeachUpgread(), new GameTeachBagpack(), new GameTeachRun(), new GameTeachWeak(), new GameTeachTip(),
    };

    public AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        teachDic.Clear();
        foreach (GameTeach teach in Factory?.Invoke() ?? Array.Empty<GameTeach>())
        {
            if (teach != null && Enum.TryParse(teach.teachID, out TeachName name))
                teachDic[name] = teach;
        }
        EventCenter.UnRegister<uint, string?, IEventCallback?>(ConstKey.EventKey, OnEventGet);
        EventCenter.Register<uint, string?, IEventCallback?>(ConstKey.EventKey, OnEventGet);
        foreach (TeachName name in Order)
        {
            if (teachDic.TryGetValue(name, out GameTeach? teach) && teach.teachState != GameTeach.TeachState.Complete)
                teach.Init();
        }
        LoadPages();
        init = true;
        return process;
    }

    /// <summary>The teaching pages, once loaded; a teaching without a record shows none.</summary>
    public TeachingConfig? teachingConfig;

    private void LoadPages()
    {
        if (!Assets.Exists(TeachingConfig.Path))
        {
            Log.Warning("no teaching pages at " + TeachingConfig.Path + "; the teachings show none");
            return;
        }
        Assets.LoadAsync<TeachingConfig>(TeachingConfig.Path).Completed += h => teachingConfig = h.Result;
    }

    /// <summary>
    /// After a teaching's last step, its pages (when it has a record) open over the battle, which they hold until
    /// read: what was just done, said again at leisure.
    /// </summary>
    public void ShowPages(string teachID)
    {
        TeachingData? pages = teachingConfig?.Find(teachID);
        if (pages != null)
            UIController.Instance.Popup(TeachingUI.WindowName, UITweenType.None, pages, true);
    }

    /// <summary>The order in which the teachings are built and initialised.</summary>
    public static IReadOnlyList<TeachName> Order => new[]
    {
        TeachName.PillTeach, TeachName.GiftTeach, TeachName.CrouchTeach, TeachName.AssTeach, TeachName.CreateTeach,
        TeachName.UpgradeTeach, TeachName.BagTeach, TeachName.RunTeach, TeachName.WeakTeach, TeachName.TipTeach,
    };

    public GameTeach? Get(TeachName name) => teachDic.TryGetValue(name, out GameTeach? t) ? t : null;

    public static string GetKey(string id) => KeyPrefix + id;

    public static string CompleteKey(TeachName name) => GetKey(name.ToString());

    /// <summary>Whether the teaching has been finished (only the key's existence counts).</summary>
    public static bool TeachComplete(string id) => LocalFileMgr.ContainKey(KeptKey(id));

    // The keys asked for, made once a session: the HUD asks whether the run teaching is done at every change of the
    // player's attributes (twice a death).
    private sealed class KeySlot
    {
        public readonly Dictionary<string, string> keys = new();
    }

    private static string KeptKey(string id)
    {
        var keys = GameSession.Of<KeySlot>().keys;
        id ??= "";
        if (!keys.TryGetValue(id, out string? key))
            keys[id] = key = GetKey(id);
        return key;
    }

    public static bool TeachComplete(TeachName name) => TeachComplete(name.ToString());

    /// <summary>Whether the teaching has begun (its state is past None) or was finished in an earlier game.</summary>
    public static bool TeachStarted(string id)
    {
        if (TeachComplete(id))
            return true;
        return Enum.TryParse(id, out TeachName name) && Instance.Get(name) is { } teach && teach.teachState != GameTeach.TeachState.None;
    }

    // ---------------------------------------------------------------- back key

    /// <summary>A teaching takes the back key.</summary>
    public void HoldBackKey(string id)
    {
        backHolds.Add(id ?? "");
        UIController.Instance.canPhysiceback = false;
    }

    /// <summary>A teaching lets the back key go; it comes back when no teaching holds it any more.</summary>
    public void ReleaseBackKey(string id)
    {
        backHolds.Remove(id ?? "");
        if (backHolds.Count == 0)
            UIController.Instance.canPhysiceback = true;
    }

    public bool BackKeyHeld => backHolds.Count > 0;

    // ---------------------------------------------------------------- rating prompt

    public void OnEventGet(uint id, string? argument, IEventCallback? callback)
    {
        if (id == CommentEvent)
            _ = OpenCommentUI(argument);
    }

    /// <summary>
    /// Offers the rating once per installation, after the delay. The prompt is the in-game popup on every
    /// channel: the game never sends the player to a market page unasked.
    /// </summary>
    public async AsyncTask OpenCommentUI(string? argument)
    {
        await Async.WaitforSecondsRealTime(ExtendUtil.ToFloat(argument ?? ""));
        if (LocalFileMgr.ContainKey(EventCommentKey))
            return;
        LocalFileMgr.SetInt(EventCommentKey, 1);
        TaskResultUI.OfferRating();
    }
}
