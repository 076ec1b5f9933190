using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Players;
using Nightward.Platform;

namespace Nightward.Game.Level;

/// <summary>What a process record does when its step runs.</summary>
public enum NodeProcess
{
    None = 0,
    PlayAnimator = 1,
    ResultUI = 2,
    RankSuccess = 3,
    RankFail = 4,
}

/// <summary>One process record of a node or of the level; <see cref="key"/> names its run counter, if limited.</summary>
[Serializable]
public class NodeProcessCollector
{
    public string? key;
    public int processMaxCount = -1;
    public NodeProcess process;
    public string? args;
}

/// <summary>The condition under which a prop's configured sender fires.</summary>
[Serializable]
public class ConditionModel
{
    public SendEventCondition sendEventCondition;
    public string[]? args;
}

[Serializable]
public class EventIDModel
{
    public uint sendEventID;
    public string? eventArgs;
}

[Serializable]
public class EventSenderModel
{
    public ConditionModel conditionModel = new();
    public EventIDModel[]? sendEventID;
}

[Serializable]
public class ResponseModel
{
    public bool record = true;
    public ResponseID responseID;
    public string[]? args;
}

[Serializable]
public class EventReciverModel
{
    public uint eventID;
    public int count = 1;
    public ResponseModel[]? responseModels;
}

[Serializable]
public class InitLogicModel
{
    public ResponseID responseID;
    public string[]? args;
}

[Serializable]
public class InitNodeModel
{
    public bool record = true;
    public ResponseID responseID;
    public string[]? args;
}

[Serializable]
public class InitNodeLogicalModel
{
    public string? nodeID;
    public InitNodeModel logical = new();
}

/// <summary>Level scripting tools: process records into steps, node conditions, and the numbered-event wiring of props.</summary>
public static class CommonTools
{
    public const string ResultWindow = "TaskResultUI";
    public const string RankSuccessWindow = "RankSuccessUI";
    public const string EnterRankWindow = "EnterRankListUI";
    public const string SpeedFailWindow = "SpeedFailUI";
    public const string PlayAnimationKeyErrorLog = "NodeEndAction:PlayAnimation KeyError ";

    /// <summary>
    /// The step of one process record labelled <paramref name="id"/>; none for a record that gives no step (kind None,
    /// an unknown kind, or a run counter that has reached its limit).
    /// </summary>
    public static RunTimeAction? ConvertProcess(string? id, NodeProcessCollector process)
    {
        if (process == null)
            return null;
        if (IsCounted(process, out string? countKey) && LocalFileMgr.GetInt(countKey) >= process.processMaxCount)
            return null;
        RunTimeAction? step = null;
        switch (process.process)
        {
            case NodeProcess.PlayAnimator:
                step = new RunTimeAction(() => PlayAnimator(id, process));
                break;
            case NodeProcess.ResultUI:
                step = new RunTimeAction(() => ResultUI(id, process));
                break;
            case NodeProcess.RankSuccess:
                step = new RunTimeAction(() => RankSuccess(id));
                break;
            case NodeProcess.RankFail:
                step = new RunTimeAction(() => UIController.Instance.Open(SpeedFailWindow, UITweenType.Fade));
                break;
        }

        return step;
    }

    private static bool IsCounted(NodeProcessCollector p, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? key)
    {
        key = p.key;
        return !string.IsNullOrEmpty(key) && p.processMaxCount != -1;
    }

    private static void End(string? id, string log) => BattleController.Instance.NextFinishAction(id, log);

    private static void PlayAnimator(string? id, NodeProcessCollector process)
    {
        TimelineController? cutscene = int.TryParse(process.args, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int cutsceneId)
            ? TimelineCtrl.Instance.GetStoryAnimation(cutsceneId)
            : null;
        if (cutscene == null)
        {
            // Waiting on a cutscene that is not there would stop the battle's steps for good.
            GameDebug.LogError(PlayAnimationKeyErrorLog + process.args);
            End(id, "NodeEndAction PlayAnimation");
            return;
        }

        ScreenMasks.Black?.Black();
        // Hidden first: a cutscene with nothing to play completes at once, and gives the player back then.
        PlayerCtrl.Instance.EnterStory();
        cutscene.Play(null, null, () =>
        {
            End(id, "NodeEndAction PlayAnimation");
            if (IsCounted(process, out string? key))
                LocalFileMgr.SetInt(key, LocalFileMgr.GetInt(key) + 1);
        });
    }

    private static void ResultUI(string? id, NodeProcessCollector process)
    {
        UIObject window = UIController.Instance.Popup(ResultWindow, UITweenType.None, process.args);
        bool ended = false;
        window.OnCloseComplete += _ =>
        {
            if (ended)
                return;
            ended = true;
            End(id, "EndAction ResultUI");
        };
    }

    public const string RankNameKey = "SpeedRank_name";
    public const int MaxRankShown = 30;
    public const int PopupTitleText = 714;

    /// <summary>Notes the success screen shows when a won run is not ranked: the list's last place was faster, or the service did not take it.</summary>
    public const int SlowerThanListNote = 3281;
    public const int NotTakenNote = 3282;
    public const int SlowerThanBestNote = 3283;

    /// <summary>
    /// The speed-mode finish: a run that is no new best goes straight to the success screen; a new best asks for its
    /// place, and a place in the list is entered (or asked a name for) before the success screen. A run the ranking
    /// does not list says so on the success screen, and a query or send the service refused offers a retry first,
    /// so a refusal never passes as a ranked run.
    /// </summary>
    private static void RankSuccess(string? id)
    {
        BattleProcedure? p = BattleController.Instance.ctrlProcedure;
        float t = p?.battleClock?.currentTime ?? 0f;
        float best = p?.currentMission?.crossTime ?? 0f;
        if (t > best)
        {
            OpenRankeSuccessUI(id, SlowerThanBestNote);
            return;
        }

        // Offline the lobby has said so once; the run is not offered to a ranking that is not there.
        if (string.IsNullOrEmpty(HttpCache.rul))
        {
            OpenRankeSuccessUI(id);
            return;
        }

        _ = QueryPlace(id, (long)(t * 1000f));
    }

    private static async AsyncTask QueryPlace(string? id, long ms)
    {
        UICommpont.OpenLoading();
        bool waiting = true;
        HttpCache.Instance.QueryRank(ms, reply =>
        {
            waiting = false;
            int rank = reply?.data.rank ?? 0;
            if (reply == null || reply.code != ReturnValueBase.Success || rank <= 0)
                OpenErrorPupop(id, () => _ = QueryPlace(id, ms));
            else if (rank > MaxRankShown)
                OpenRankeSuccessUI(id, SlowerThanListNote);
            else if (!string.IsNullOrEmpty(LocalFileMgr.GetString(RankNameKey)))
                SendSpeed(id, ms);
            else
                UIController.Instance.Open(EnterRankWindow, UITweenType.None, (Action<bool>)(ranked => OpenRankeSuccessUI(id, ranked ? 0 : NotTakenNote)), rank);
        });
        await Async.WaitforSecondsRealTime(1f);
        await Async.WaitUntil(() => !waiting);
        UICommpont.CloseLoading();
    }

    /// <summary>Uploads the run under the stored name; the success screen on success, the error popup otherwise.</summary>
    public static void SendSpeed(string? id, long ms)
    {
        UICommpont.OpenLoading();
        // The mission's best time, which already holds this run, goes out under the stored name.
        SpeedRank.TrySendSpeed(SpeedRank.name, "", sent =>
        {
            UICommpont.CloseLoading();
            if (sent)
                OpenRankeSuccessUI(id);
            else
                OpenErrorPupop(id, () => SendSpeed(id, ms));
        });
    }

    /// <summary>The ranking refused or did not answer: retry, or (after a second question) go on unranked.</summary>
    public static void OpenErrorPupop(string? id, Action retry) =>
        CommonPopup.Popup(Language.GetContent(PopupTitleText), Language.GetContent(3248), null,
            new PupupOption(() => { CommonPopup.Close(); OpenSecondPopup(id, retry); }, Language.GetContent(712)),
            new PupupOption(() => { CommonPopup.Close(); retry(); }, Language.GetContent(3249)));

    public static void OpenSecondPopup(string? id, Action retry) =>
        CommonPopup.Popup(Language.GetContent(PopupTitleText), Language.GetContent(3250), null,
            new PupupOption(() => { CommonPopup.Close(); retry(); }, Language.GetContent(712)),
            new PupupOption(() => { CommonPopup.Close(); OpenRankeSuccessUI(id, NotTakenNote); }, Language.GetContent(711)));

    /// <summary>Opens the speed-mode success screen (with the text of why the run is not ranked, 0 for none) and ends the step when it has closed.</summary>
    public static void OpenRankeSuccessUI(string? id, int note = 0)
    {
        UIObject window = UIController.Instance.Open(RankSuccessWindow, UITweenType.None, note);
        window.OnCloseComplete += _ => End(id, "EndAction RankResultUI");
    }

    /// <summary>
    /// Whether a report with <paramref name="args"/> meets <paramref name="condition"/> configured with
    /// <paramref name="nodeArgs"/>. Arguments a test needs but the node or the report lacks never meet it.
    /// </summary>
    public static bool IsConditionReached(NodeCondition condition, string[]? nodeArgs, string[]? args)
    {
        switch (condition)
        {
            case NodeCondition.AlwaysFalse:
            case NodeCondition.PlayerDead:
                return false;
            case NodeCondition.Interactive:
                int n = nodeArgs?.Length ?? 0;
                if (n != 1 && n != 2)
                    return true;
                return Same(nodeArgs, args, 0) && (n == 1 || Same(nodeArgs, args, 1));
            case NodeCondition.changeStation:
                return (nodeArgs?.Length ?? 0) >= 2 && Same(nodeArgs, args, 0) && Same(nodeArgs, args, 1);
            default:
                return true;
        }
    }

    private static bool Same(string[]? nodeArgs, string[]? args, int i) =>
        nodeArgs != null && args != null && i < args.Length && string.Equals(nodeArgs[i], args[i], StringComparison.Ordinal);

    /// <summary>The run-time senders of <paramref name="models"/> for <paramref name="owner"/>; none for no models.</summary>
    public static EventSender<SendEventCondition>[]? CreatSender(EventSenderModel[] models, IEventSender<SendEventCondition> owner)
    {
        if (models == null)
            return null;
        var result = new EventSender<SendEventCondition>[models.Length];
        for (int i = 0; i < models.Length; i++)
        {
            EventSenderModel m = models[i];
            var sender = new EventSender<SendEventCondition>
            {
                predicate = m?.conditionModel?.sendEventCondition ?? SendEventCondition.None,
                predicateArgs = m?.conditionModel?.args?.ToList() ?? new List<string>(),
                eventKey = m?.sendEventID?.Where(e => e != null).Select(e => new EventID(e.sendEventID, e.eventArgs)).ToList() ?? new List<EventID>(),
            };
            sender.InitSender(owner);
            result[i] = sender;
        }

        return result;
    }

    /// <summary>The run-time receivers of <paramref name="models"/>, bound to <paramref name="owner"/> and listening; none for no models.</summary>
    public static EventReceiver<ResponseID>[]? CreatReceiver(EventReciverModel[]? models, IEventReceiver<ResponseID> owner)
    {
        if (models == null)
            return null;
        var result = new EventReceiver<ResponseID>[models.Length];
        for (int i = 0; i < models.Length; i++)
        {
            EventReciverModel m = models[i];
            var receiver = new EventReceiver<ResponseID>();
            receiver.InitReceiver(owner);
            receiver.eventKey = m?.eventID ?? 0;
            receiver.receiveCount = m?.count ?? 1;
            receiver.logical = m?.responseModels?.Where(r => r != null)
                .Select(r => new EventReceiverArgs<ResponseID> { logical = r.responseID, args = r.args?.ToList() ?? new List<string>(), record = r.record })
                .ToList() ?? new List<EventReceiverArgs<ResponseID>>();
            result[i] = receiver;
        }

        return result;
    }
}
