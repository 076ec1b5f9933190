/*
 * Turns game events into named calls on the analytics bridge, driven by one descriptor list per
 * service. Init hooks the button event, loads the lists, keeps copies in the session and fills
 * their send allowances; until then a search on a service finds nothing. SendEvent reads the
 * current mission once and walks each list through SearchInfo, which checks type and allowance,
 * lets the type's matcher compare the target, and uses up one send on a match. Reset refills the
 * allowances, while ResetState drops the lists and the hook.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Meta;
using Nightward.Game.Monsters;
using Nightward.Game.Weapons;

namespace Nightward.Platform;

/// <summary>The kinds of game event the analytics router knows.</summary>
public enum AnalyticsType
{
    GetProp = 0,
    UseProp = 1,
    WatchProp = 2,
    Unlock = 3,
    Interactive = 4,
    AnimationStart = 5,
    AnimationEnd = 6,
    IapBegin = 7,
    IapEnd = 8,
    PlayerHurt = 9,
    PlayerDead = 10,
    Button = 11,
    EnterGame = 12,
    KillMonster = 13,
    ArriveTarget = 14,
    Commond = 15,
    GiftStudy = 16,
    Save = 17,
    WeaponUpdate = 18,
    BulletCreat = 19,
    DailyTask = 20,
    Achievement = 21,
    Energy = 22,
    AppStart = 23,
    CompleteTeach = 24,
    Ass = 25,
    Retained = 26,
    SupplyBox = 27,
    DiySetting = 28,
    SeeStory = 29,
    CompleteSpeed = 30,
    SpeedMode = 31,
}

/// <summary>One event descriptor of a service: which game event it answers, under what name, how often.</summary>
public class AnalyticsInfo
{
    public string eventID = "";
    public AnalyticsType type;
    /// <summary>
    /// What it is compared with depends on the type: a data row's ID, a prop's UID, a timeline's
    /// id, a monster's or button's key, a trigger index, the login-day count or the launch count.
    /// Some types never read it.
    /// </summary>
    public int targetID;
    public string targetName = "";
    /// <summary>
    /// Compared with the current mission for types such as GetProp and KillMonster, but with the
    /// mission passed as target for PlayerHurt, PlayerDead and EnterGame. Types such as Button and
    /// IapEnd ignore it.
    /// </summary>
    public int MissionID;
    public string tag = "";

    /// <summary>Sends allowed between resets; -1 is without limit, any other value below 1 never.</summary>
    public int maxSendCount = -1;

    /// <summary>
    /// Sends left since the last ResetCount. It starts at zero, so a limited descriptor stays
    /// silent until it has been reset; without limit it holds -1 after a reset and is not counted
    /// down.
    /// </summary>
    [NotInFile]
    public int remainSendCount;

    public void ResetCount() => remainSendCount = maxSendCount;

    public AnalyticsInfo Copy() => (AnalyticsInfo)MemberwiseClone();
}

/// <summary>The descriptors of one service, searched in order.</summary>
public class AnalyticsPlantform
{
    public AnalyticsInfo?[] info = Array.Empty<AnalyticsInfo>();

    public AnalyticsPlantform Copy()
    {
        var list = info ?? Array.Empty<AnalyticsInfo>();
        // Length, order and null slots carry over, and each descriptor is cloned so that the copy
        // has its own counters. Order matters, because a single search stops at the first hit.
        var copy = new AnalyticsInfo?[list.Length];
        for (int i = 0; i < list.Length; i++)
            copy[i] = list[i]?.Copy();
        return new AnalyticsPlantform { info = copy };
    }
}

/// <summary>
/// Routes game events to the three analytics services. Which events reach which service, under which names and
/// how often, is the content of one descriptor asset per service and channel; the router only matches.
/// </summary>
public static class Analytics
{
    public const string AssetPathFormat = "Config/Analytics/{0}/{1}.asset";

    /// <summary>
    /// Each name is both the asset's file name and a case label in GetPlantform, and the array's
    /// length is the number of votes Init waits for. A name added here also needs a case, a slot
    /// and a branch in SendEvent to have an effect.
    /// </summary>
    public static readonly string[] analystic = { "GA", "Firebase", "Adjust" };

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public AnalyticsPlantform? GA;
        public AnalyticsPlantform? Firebase;
        public AnalyticsPlantform? Adjust;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    public static AnalyticsPlantform? GA { get => Session.GA; set => Session.GA = value; }
    public static AnalyticsPlantform? Firebase { get => Session.Firebase; set => Session.Firebase = value; }
    public static AnalyticsPlantform? Adjust { get => Session.Adjust; set => Session.Adjust = value; }

    /// <summary>
    /// Start-up step: loads the three descriptor assets of the build's channel and completes when all three have
    /// answered. A missing or unreadable asset is logged and counted, and its service then sends nothing.
    /// </summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        // Must come before any vote: a missing asset votes inside the loop below, so completion
        // can be reached before this method returns, and a later reset could undo it.
        process.Reset();
        UIBtnBase.OnButton += OnButton;
        // Every name must vote exactly once, whether its asset is missing, unreadable or loaded. A
        // path without a vote would leave the start-up step waiting.
        var voter = new Voter(analystic.Length, () => process.SetComplete());
        string channel = Channel.channel.ToString();
        foreach (string name in analystic)
        {
            string path = string.Format(AssetPathFormat, channel, name);
            string service = name;
            if (!Assets.Exists(path))
            {
                Log.Warning("analytics descriptors missing: " + path + "; " + service + " sends nothing");
                voter.Add();
                continue;
            }
            AssetLoad.PreloadAsset<AnalyticsPlantform>(path, h =>
            {
                if (h.Result == null)
                {
                    Log.Warning("analytics descriptors unreadable: " + path + "; " + service + " sends nothing");
                }
                else
                {
                    // The copy takes the countdowns, so the loaded asset object keeps its content.
                    // Without the refill that follows, each limited descriptor would begin with no
                    // sends left.
                    var copy = GetPlantform(service, h.Result.Copy());
                    ResetSolo(copy);
                }
                voter.Add();
            });
        }
        return process;
    }

    /// <summary>Restores every descriptor's allowance (a fresh story battle).</summary>
    public static void Reset()
    {
        ResetSolo(GA);
        ResetSolo(Adjust);
        ResetSolo(Firebase);
    }

    public static void ResetSolo(AnalyticsPlantform? plantform)
    {
        if (plantform?.info == null)
            return;
        foreach (var info in plantform.info)
            info?.ResetCount();
    }

    /// <summary>Keeps the copy under its service name; any other name keeps nothing.</summary>
    public static AnalyticsPlantform? GetPlantform(string name, AnalyticsPlantform? plantform)
    {
        switch (name)
        {
            case "GA":
                GA = plantform;
                return plantform;
            case "Firebase":
                Firebase = plantform;
                return plantform;
            case "Adjust":
                Adjust = plantform;
                return plantform;
            default:
                return null;
        }
    }

    /// <summary>
    /// With a null target, only types whose matcher needs no object can answer, for example Save,
    /// AppStart or Retained.
    /// </summary>
    public static void SendEvent(AnalyticsType type) => SendEvent<object?>(type, null);

    /// <summary>Sends one game event to every service with a matching descriptor that has sends left.</summary>
    public static void SendEvent<T>(AnalyticsType type, T target)
    {
        int missionID = CurrentMissionID();
        // The bridge may be null. The searches below run regardless and use up sends, since the
        // allowance is counted at the match and not at the delivery.
        var bridge = SDKMgr.GetInstance().MyAnalyticsSDK;

        var ga = SearchTarget(GA, type, target, missionID);
        if (ga != null)
            bridge?.OnEvent(ga.eventID, E_AnalyticsType.GameAnalytics);

        var fb = SearchTarget(Firebase, type, target, missionID);
        if (fb != null)
            bridge?.OnEvent(fb.eventID, E_AnalyticsType.FireBase);

        // A finished purchase reaches Adjust under the name of every matching descriptor, while
        // other types stop at the first. With three descriptors for the same targetID and sends
        // left, one IapEnd makes three calls and uses a send of each.
        if (type == AnalyticsType.IapEnd)
        {
            var all = SearchTargetArray(Adjust, type, target, missionID);
            if (all != null)
            {
                foreach (var info in all)
                    bridge?.OnEvent(info.eventID, E_AnalyticsType.Adjust);
            }
        }
        else
        {
            var adjust = SearchTarget(Adjust, type, target, missionID);
            if (adjust != null)
                bridge?.OnEvent(adjust.eventID, E_AnalyticsType.Adjust);
        }
    }

    /// <summary>
    /// Returns the first hit and uses up its send alone. An exhausted descriptor is passed over, so
    /// a later one can take its place: with two matching entries limited to 1, the first event goes
    /// out under the first name, the second under the second name, and the third not at all.
    /// </summary>
    public static AnalyticsInfo? SearchTarget<T>(AnalyticsPlantform? plantform, AnalyticsType type, T target, int missionID)
    {
        if (plantform?.info == null)
            return null;
        foreach (var info in plantform.info)
        {
            var hit = SearchInfo(info, type, target, missionID);
            if (hit != null)
                return hit;
        }
        return null;
    }

    /// <summary>
    /// Uses up a send on every hit, not just the first. The result is null when the service has no
    /// list and empty when nothing matched.
    /// </summary>
    public static List<AnalyticsInfo>? SearchTargetArray<T>(AnalyticsPlantform? plantform, AnalyticsType type, T target, int missionID)
    {
        if (plantform?.info == null)
            return null;
        var list = new List<AnalyticsInfo>();
        foreach (var info in plantform.info)
        {
            var hit = SearchInfo(info, type, target, missionID);
            if (hit != null)
                list.Add(hit);
        }
        return list;
    }

    /// <summary>The descriptor when it answers this event and has a send left, after using that send.</summary>
    public static AnalyticsInfo? SearchInfo<T>(AnalyticsInfo? info, AnalyticsType type, T target, int missionID)
    {
        if (info == null || info.type != type)
            return null;
        // The allowance is checked before the matcher runs, and unlimited descriptors are exempt
        // because their counter is -1 after a reset. With a limit of 2 the counter goes 2, 1, 0,
        // and the third matching event stops here.
        if (info.maxSendCount != -1 && info.remainSendCount <= 0)
            return null;
        // Held as an object so that the matchers can test its runtime type; those that do treat a
        // target of another type as no match.
        object? t = target;
        var match = type switch
        {
            AnalyticsType.GetProp or AnalyticsType.UseProp => EventGetProp(t, info, missionID),
            AnalyticsType.WatchProp or AnalyticsType.Unlock or AnalyticsType.Interactive => EventProps(t, info, missionID),
            AnalyticsType.AnimationStart or AnalyticsType.AnimationEnd => EventAnimation(t, info, missionID),
            AnalyticsType.IapBegin or AnalyticsType.IapEnd => EventIap(t, info),
            AnalyticsType.PlayerHurt or AnalyticsType.PlayerDead => EventPlayer(t, info),
            AnalyticsType.Button => EventButton(t, info),
            AnalyticsType.EnterGame => EventEnterGame(t, info),
            AnalyticsType.KillMonster => EventKillMonster(t, info, missionID),
            AnalyticsType.ArriveTarget => EventArriveTarget(t, info, missionID),
            AnalyticsType.Commond => EventCommond(t, info),
            AnalyticsType.GiftStudy => EventGiftStudy(t, info),
            AnalyticsType.Save => EventSave(t, info),
            AnalyticsType.WeaponUpdate => EventWeaponUpdate(t, info),
            AnalyticsType.BulletCreat => EventBulletCreat(t, info),
            AnalyticsType.DailyTask => EventDailyTask(t, info),
            AnalyticsType.Achievement => EventAchievement(t, info),
            AnalyticsType.Energy => EventEnergy(t, info),
            AnalyticsType.AppStart => EventAppStart(t, info),
            AnalyticsType.CompleteTeach => EventCompleteTeach(t, info, missionID),
            AnalyticsType.Ass => EventAss(t, info),
            AnalyticsType.Retained => EventRetained(t, info),
            AnalyticsType.SupplyBox => EventSupplyBox(t, info),
            AnalyticsType.DiySetting => EventDiySetting(t, info),
            AnalyticsType.SeeStory => EventSeeStory(t, info),
            AnalyticsType.CompleteSpeed => EventCompleteSpeed(t, info),
            AnalyticsType.SpeedMode => EventSpeedMode(t, info),
            _ => null,
        };
        if (match == null)
            return null;
        // A false result here just means the descriptor has no limit, because a limited one
        // without sends has already been turned away above.
        DeleteCount(match);
        return match;
    }

    /// <summary>Uses one send: false, and nothing changed, when none is left (as for a descriptor without limit).</summary>
    public static bool DeleteCount(AnalyticsInfo info)
    {
        if (info.remainSendCount <= 0)
            return false;
        info.remainSendCount--;
        return true;
    }

    // ------------------------------------------------------------------ matchers

    public static AnalyticsInfo? EventGetProp(object? target, AnalyticsInfo info, int missionID) =>
        target is PropEntity p && p.dbData != null && info.targetID == p.dbData.ID && info.MissionID == missionID ? info : null;

    /// <summary>
    /// Here targetID is a UID from the prop's editor data, unlike in EventGetProp, where it is the
    /// ID of a data row.
    /// </summary>
    public static AnalyticsInfo? EventProps(object? target, AnalyticsInfo info, int missionID) =>
        target is PropsBase p && p.editorData != null && info.targetID == p.editorData.UID && info.MissionID == missionID ? info : null;

    public static AnalyticsInfo? EventAnimation(object? target, AnalyticsInfo info, int missionID) =>
        target is TimelineController t && info.targetID == t.id && info.MissionID == missionID ? info : null;

    public static AnalyticsInfo? EventIap(object? target, AnalyticsInfo info) =>
        target is Iap iap && iap.dbData != null && info.targetID == iap.dbData.ID ? info : null;

    /// <summary>
    /// Takes the mission from the target, not from the running procedure, and compares MissionID
    /// alone; targetID is not read.
    /// </summary>
    public static AnalyticsInfo? EventPlayer(object? target, AnalyticsInfo info) =>
        target is Mission m && m.dbData != null && info.MissionID == m.dbData.ID ? info : null;

    public static AnalyticsInfo? EventButton(object? target, AnalyticsInfo info) =>
        target is IButtonConfig b && b.config != null && info.targetID == b.config.analysticsKey ? info : null;

    public static AnalyticsInfo? EventEnterGame(object? target, AnalyticsInfo info) => EventPlayer(target, info);

    public static AnalyticsInfo? EventKillMonster(object? target, AnalyticsInfo info, int missionID) =>
        target is IRMonster m && info.targetID == m.key && info.MissionID == missionID ? info : null;

    public static AnalyticsInfo? EventArriveTarget(object? target, AnalyticsInfo info, int missionID) =>
        target is MapPlayerTrigger t && info.targetID == t.triggerIndex && info.MissionID == missionID ? info : null;

    public static AnalyticsInfo? EventGiftStudy(object? target, AnalyticsInfo info) =>
        target is Gift g && g.dbData != null && info.targetID == g.dbData.ID ? info : null;

    public static AnalyticsInfo? EventWeaponUpdate(object? target, AnalyticsInfo info) =>
        target is WeaponPartData row && info.targetID == row.ID ? info : null;

    public static AnalyticsInfo? EventBulletCreat(object? target, AnalyticsInfo info) =>
        target is BulletEntity b && b.dbData != null && info.targetID == b.dbData.ID ? info : null;

    public static AnalyticsInfo? EventDailyTask(object? target, AnalyticsInfo info) =>
        target is DailyTask t && t.dbData != null && info.targetID == t.dbData.ID ? info : null;

    public static AnalyticsInfo? EventAchievement(object? target, AnalyticsInfo info) =>
        target is Achievement a && a.dbData != null && info.targetID == a.dbData.ID ? info : null;

    /// <summary>
    /// Matches on targetName instead of targetID. An int is turned into culture-independent digits,
    /// so the number 5 and the text "5" both match the name 5; other target types never match.
    /// </summary>
    public static AnalyticsInfo? EventCompleteTeach(object? target, AnalyticsInfo info, int missionID)
    {
        string? text = target switch
        {
            string s => s,
            int n => n.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => null,
        };
        return text != null && info.targetName == text && info.MissionID == missionID ? info : null;
    }

    /// <summary>Compares the stored consecutive login-day count; the target is not read.</summary>
    public static AnalyticsInfo? EventRetained(object? target, AnalyticsInfo info) =>
        info.targetID == GameInfo.ContinueLoginDay ? info : null;

    public static AnalyticsInfo? EventCompleteSpeed(object? target, AnalyticsInfo info) =>
        target is RacingRewards row && info.targetID == row.ID ? info : null;

    /// <summary>
    /// Null is ruled out before the conversion, so an event sent without a target never matches
    /// this type.
    /// </summary>
    public static AnalyticsInfo? EventSpeedMode(object? target, AnalyticsInfo info) =>
        target != null && info.targetID == target.ToInt() ? info : null;

    /// <summary>
    /// Has no condition beyond the type, which SearchInfo has already compared. The same holds for
    /// the other matchers that return info unchanged.
    /// </summary>
    public static AnalyticsInfo? EventCommond(object? target, AnalyticsInfo info) => info;

    public static AnalyticsInfo? EventSave(object? target, AnalyticsInfo info) => info;

    public static AnalyticsInfo? EventEnergy(object? target, AnalyticsInfo info) => info;

    /// <summary>Every launch, or with a <c>targetID</c> only the launch of that number (1: the first launch, "first_open").</summary>
    public static AnalyticsInfo? EventAppStart(object? target, AnalyticsInfo info) =>
        info.targetID == 0 || info.targetID == GameInfo.enterGameCount ? info : null;

    public static AnalyticsInfo? EventAss(object? target, AnalyticsInfo info) => info;

    public static AnalyticsInfo? EventSupplyBox(object? target, AnalyticsInfo info) => info;

    public static AnalyticsInfo? EventDiySetting(object? target, AnalyticsInfo info) => info;

    public static AnalyticsInfo? EventSeeStory(object? target, AnalyticsInfo info) => info;

    // ------------------------------------------------------------------

    private static void OnButton(IButtonConfig control)
    {
        // Only controls flagged for analytics go on; EventButton must then still find a descriptor
        // with the control's analysticsKey.
        if (control?.config != null && (control.config.flag & UIButtonFlag.Analystics) != 0)
            SendEvent(AnalyticsType.Button, control);
    }

    private static int CurrentMissionID()
    {
        // Yields 0 when there is no procedure, mission or data row, so a matcher that compares the
        // current mission then accepts only descriptors whose MissionID is 0.
        var procedure = BattleController.Instance.m_ctrlProcedure;
        return procedure?.m_currMission?.dbData?.ID ?? 0;
    }

    /// <summary>Forgets the copies and the button hook (tests and a full restart).</summary>
    internal static void ResetState()
    {
        // With the lists gone, searches find nothing until Init has loaded them again. The hook
        // must go too, or another Init would add a second one and a single click would send twice.
        GA = null;
        Firebase = null;
        Adjust = null;
        UIBtnBase.OnButton -= OnButton;
    }
}
