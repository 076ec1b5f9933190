/*
 * Records what a battle tells its controllers and hub listeners as lines of text, so that a test
 * can compare a whole sequence at once. Recording controllers and ListenOnHub both append to
 * BattleTrace.Lines, which keeps their relative order visible. CountingProcedure runs the real
 * procedure with counters on top, and its Announce raises a single event by name. BattleWorld
 * supplies a headless game for this and empties the trace at both ends.
 */
using Nightward.Engine.Tests;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Battle;

/// <summary>What the controllers and the hub listeners of one test saw, in order.</summary>
internal static class BattleTrace
{
    /// <summary>
    /// Grows until a caller clears it, so lines from setup stay in front of those under test.
    /// </summary>
    public static List<string> Lines => lines.Value;
    private static readonly FlowLocal<List<string>> lines = new(() => new());

    /// <summary>
    /// Short forms for the trace: a mission with ID 3 gives "M3", one without data "M0", null gives
    /// "-". Enums and booleans use their own text, such as "Restart" or "True".
    /// </summary>
    public static string Text(object o) => o switch
    {
        null => "-",
        Mission m => "M" + (m.dbData?.ID ?? 0),
        TestNode n => n.name,
        _ => o.ToString(),
    };

    /// <summary>Adds a listener on every battle key that writes "hub:key(args)".</summary>
    public static void ListenOnHub()
    {
        EventCenter.Register<EnterNodeType>(BattleEventKeys.StartBattle, t => Lines.Add("hub:StartBattle(" + t + ")"));
        EventCenter.Register<Mission, EnterNodeType>(BattleEventKeys.RestartBattle, (m, t) => Lines.Add("hub:RestartBattle(" + Text(m) + "," + t + ")"));
        // From here on the label is the key with "On" in front, while the two battle keys above
        // are written bare. Expected traces must follow this spelling.
        EventCenter.Register<Node, EnterNodeType>(BattleEventKeys.NodeStart, (n, t) => Lines.Add("hub:OnNodeStart(" + Text(n) + "," + t + ")"));
        EventCenter.Register<Node>(BattleEventKeys.NodeEnd, n => Lines.Add("hub:OnNodeEnd(" + Text(n) + ")"));
        EventCenter.Register<Node, EnterNodeType>(BattleEventKeys.NodeInitFinish, (n, t) => Lines.Add("hub:OnNodeInitFinish(" + Text(n) + "," + t + ")"));
        EventCenter.Register<Node>(BattleEventKeys.PlayerDead, n => Lines.Add("hub:OnPlayerDead(" + Text(n) + ")"));
        EventCenter.Register(BattleEventKeys.Save, () => Lines.Add("hub:OnSave()"));
        // The hub's notice carries no result, whereas the controllers' OnTaskResult line shows it.
        EventCenter.Register(BattleEventKeys.TaskResult, () => Lines.Add("hub:OnTaskResult()"));
        EventCenter.Register(BattleEventKeys.Continue, () => Lines.Add("hub:OnContinue()"));
        EventCenter.Register(BattleEventKeys.Pause, () => Lines.Add("hub:OnPause()"));
        EventCenter.Register(BattleEventKeys.ExitGame, () => Lines.Add("hub:OnExitGame()"));
        EventCenter.Register<Node>(BattleEventKeys.CompleteNodeFromSave, n => Lines.Add("hub:OnCompleteNodeFromSave(" + Text(n) + ")"));
    }
}

internal sealed class TestNode : Node
{
    /// <summary>
    /// Appears in the trace as it is; a null name leaves the place empty, unlike a null node, which
    /// gives "-".
    /// </summary>
    public string name;
}

/// <summary>A controller that writes every call it gets, with its arguments, to the trace.</summary>
internal abstract class RecordingCtrl<T> : BattleSystemCtrl<T> where T : class, new()
{
    /// <summary>
    /// The concrete controller's name, so lines from different controllers can be told apart.
    /// </summary>
    private readonly string tag = typeof(T).Name;

    /// <summary>
    /// OnRestart on the first controller with mission 3 gives "FirstCtrl:OnRestart(M3,Restart)"; a
    /// call without arguments ends in "()".
    /// </summary>
    private void Add(string op, params object[] args) => BattleTrace.Lines.Add(tag + ":" + op + "(" + string.Join(",", args.Select(BattleTrace.Text)) + ")");

    public override void BattlePrepare() => Add(nameof(BattlePrepare));

    public override void StartBattle(EnterNodeType enterType) => Add(nameof(StartBattle), enterType);

    public override void OnRestart(Mission mission, EnterNodeType enterType) => Add(nameof(OnRestart), mission, enterType);

    public override void OnNodeEnter(Node node, EnterNodeType enterType) => Add(nameof(OnNodeEnter), node, enterType);

    public override void OnNodeExit(Node node) => Add(nameof(OnNodeExit), node);

    public override void OnNodeActionComplete(Node node, EnterNodeType enterType) => Add(nameof(OnNodeActionComplete), node, enterType);

    public override void OnPlayerDead(Node node) => Add(nameof(OnPlayerDead), node);

    public override void Save() => Add(nameof(Save));

    public override void OnTaskResult(bool result) => Add(nameof(OnTaskResult), result);

    /// <summary>
    /// Writes the state of the clock at the moment of the call, which shows whether time changed
    /// before the controllers were told.
    /// </summary>
    public override void OnContinue() => Add(nameof(OnContinue), TimeHelper.isPause ? "paused" : "running");

    public override void OnPause() => Add(nameof(OnPause), TimeHelper.isPause ? "paused" : "running");

    public override void OnCompleteNodeFromSave(Node node) => Add(nameof(OnCompleteNodeFromSave), node);

    /// <summary>
    /// The one override that also calls its base, because the controller must really be let go; the
    /// line is written before that.
    /// </summary>
    public override void Dispose()
    {
        Add(nameof(Dispose));
        base.Dispose();
    }
}

/// <summary>
/// Each controller is a type of its own because the instance and the trace tag both hang on the
/// type argument.
/// </summary>
internal sealed class FirstCtrl : RecordingCtrl<FirstCtrl>
{
}

internal sealed class SecondCtrl : RecordingCtrl<SecondCtrl>
{
}

internal sealed class ThirdCtrl : RecordingCtrl<ThirdCtrl>
{
}

/// <summary>A controller that answers nothing itself.</summary>
internal sealed class SilentCtrl : BattleSystemCtrl<SilentCtrl>
{
}

/// <summary>A procedure that counts its pauses and continues on top of the real ones.</summary>
internal class CountingProcedure : BattleProcedure
{
    public int pauses;
    public int continues;
    public int saves;
    /// <summary>
    /// Runs after the count and before the real save, so an exception thrown here leaves saves
    /// raised but skips base.Save.
    /// </summary>
    public Action onSave;

    public CountingProcedure(Mission mission = null) : base(mission)
    {
    }

    /// <summary>
    /// Counted before the base call, so the call shows even if the real work throws.
    /// </summary>
    public override void OnPause()
    {
        pauses++;
        base.OnPause();
    }

    public override void OnContinue()
    {
        continues++;
        base.OnContinue();
    }

    public override void Save()
    {
        saves++;
        onSave?.Invoke();
        base.Save();
    }

    /// <summary>
    /// Sets the inherited result flag directly, without raising OnTaskResult.
    /// </summary>
    public void Decide() => m_isResult = true;

    /// <summary>Raises one battle event with its notice, as the running battle does.</summary>
    public void Announce(string op, object[] a)
    {
        // The names are those of the controller methods. Arguments are cast by position, so they
        // must come in the method's order; events without arguments never read the array.
        switch (op)
        {
            case "BattlePrepare": BroadcastBattlePrepare(); break;
            case "StartBattle": AnnounceStartBattle((EnterNodeType)a[0]); break;
            case "OnRestart": AnnounceRestart((Mission)a[0], (EnterNodeType)a[1]); break;
            case "OnNodeEnter": AnnounceNodeEnter((Node)a[0], (EnterNodeType)a[1]); break;
            case "OnNodeExit": AnnounceNodeExit((Node)a[0]); break;
            case "OnNodeActionComplete": AnnounceNodeActionComplete((Node)a[0], (EnterNodeType)a[1]); break;
            case "OnPlayerDead": AnnouncePlayerDead((Node)a[0]); break;
            case "Save": AnnounceSave(); break;
            case "OnTaskResult": AnnounceTaskResult((bool)a[0]); break;
            // Continue and pause also hand over the clock change, so the announcement itself
            // decides when it happens among the notices.
            case "OnContinue": AnnounceContinue(TimeHelper.Continue); break;
            case "OnPause": AnnouncePause(TimeHelper.Pause); break;
            case "Dispose": AnnounceDispose(); break;
            case "OnCompleteNodeFromSave": AnnounceCompleteNodeFromSave((Node)a[0]); break;
            // A mistyped name fails the test instead of silently raising nothing.
            default: throw new ArgumentException(op);
        }
    }
}

/// <summary>A headless game with the battle's state fresh and the save file started.</summary>
internal sealed class BattleWorld : IDisposable
{
    /// <summary>
    /// Built by the field initializer, so the game is up before the constructor starts the save
    /// file.
    /// </summary>
    public readonly GameHost Host = new(new GameParts { GameFrame = true });

    public BattleWorld()
    {
        BattleTrace.Lines.Clear();
        LocalSaveFile.Init(new AsyncLoadProcess());
    }

    public EngineHost Engine => Host.Engine;

    public LogCapture Log => Host.Log;

    public string DataPath => Host.DataPath;

    public BattleController Battle => BattleController.Instance;

    public void Dispose()
    {
        // The host goes first, so lines written during its teardown are cleared as well.
        Host.Dispose();
        BattleTrace.Lines.Clear();
    }
}
