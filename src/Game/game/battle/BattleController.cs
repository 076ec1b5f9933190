using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Game.Battle;

/// <summary>
/// The one front through which a battle is started, paused, continued, saved and left. Holds the game station,
/// the running procedure and the scene roots of battle objects.
/// </summary>
public class BattleController : Singleton<BattleController>
{
    public const string StartRoom = "C2StartRoom";
    public const string StoryMenu = "MainUI";
    public const string SpeedMenu = "SpeedModeUI";
    public const string LastMissionKey = "LastMission";
    public const string BattleMatchTag = "Battle";
    public const int SaveTextId = 412;
    public const int SavedTextId = 413;

    /// <summary>What the last entering of a mission asked for, before the fall-back to Restart.</summary>
    public EnterNodeType m_battleEnterType;

    /// <summary>The running procedure; none between battles.</summary>
    public BattleProcedure? m_ctrlProcedure;

    // Found in the scene on first use; none while the battle scene is not loaded.
    private Transform? m_monsterRoot;
    private Transform? m_propstransform;
    private Transform? m_heroTransform;
    private Transform? m_timelineTransform;

    public GameStation gameStation;

    /// <summary>
    /// Fetches the per-battle controllers, in the order every battle registers them. Each fetch creates the
    /// controller when the previous battle dropped it.
    /// </summary>
    public static readonly IReadOnlyList<Func<IBattleEvent>> SystemCtrls = new Func<IBattleEvent>[]
    {
        () => PlayerCtrl.Instance,
        () => MonsterCtrl.Instance,
        () => PropsCtrl.Instance,
        () => BagPackCtrl.Instance,
        () => UICtrl.Instance,
        () => TimelineCtrl.Instance,
        () => ProgressCtrl.Instance,
        () => AreaCtrl.Instance,
        () => RMonsterCtrl.Instance,
        () => BuffManager.Instance,
    };

    public PlayMode playMode => m_ctrlProcedure?.currentMission?.playMode ?? PlayMode.Story;

    /// <summary>The running procedure's pause keys; none when no battle runs.</summary>
    public List<string>? pauseList => m_ctrlProcedure?.pauseList;

    public EnterNodeType BattleEnterType => m_battleEnterType;

    public BattleProcedure? ctrlProcedure => m_ctrlProcedure;

    public Transform? monsterRoot => Root(ref m_monsterRoot, "MonsterRoot");

    public Transform? propsRoot => Root(ref m_propstransform, "BattleController/PropsRoot");

    public Transform? heroRoot => Root(ref m_heroTransform, "BattleController/HeroRoot");

    public Transform? timelineRoot => Root(ref m_timelineTransform, "BattleController/TimelineRoot");

    private static Transform? Root(ref Transform? cached, string path)
    {
        if (!cached)
            cached = GameObject.Find(path)?.transform;
        return cached;
    }

    // ---------------------------------------------------------------- entering

    /// <summary>Builds and starts the procedure of <paramref name="mission"/>; none when it cannot start.</summary>
    public BattleProcedure? EnterBattle(Mission? mission, EnterNodeType enterType)
    {
        // Checked before anything is touched: a refused entry must not leave the UI frozen or the back key off.
        if (gameStation != GameStation.UI)
        {
            GameDebug.LogError("battle not entered: the game is not in the menus (" + gameStation + ")");
            return null;
        }
        if (mission?.dbData == null)
        {
            GameDebug.LogError("battle not entered: no mission");
            return null;
        }
        m_battleEnterType = enterType;
        UICommpont.FreezeUI(BattleProcedure.EnterBattleFreezeKey, false);
        if (enterType == EnterNodeType.FromSave)
            enterType = LocalSave.hasSave ? EnterNodeType.FromSave : EnterNodeType.Restart;

        BattleProcedure procedure;
        if (mission.playMode == PlayMode.Story)
        {
            LocalFileMgr.SetInt(LastMissionKey, mission.dbData.difficulty);
            procedure = new NormalProcedure(mission);
        }
        else
        {
            procedure = new SpeedProcedure(mission);
        }
        foreach (var fetch in SystemCtrls)
            procedure.AppendCtrl(fetch());
        return EnterBattle(procedure, enterType);
    }

    /// <summary>Starts <paramref name="procedure"/>; from outside the menus nothing happens.</summary>
    public BattleProcedure? EnterBattle(BattleProcedure? procedure, EnterNodeType enterType)
    {
        if (procedure == null)
            return null;
        // A running battle must never lose its procedure to a second entry.
        if (gameStation != GameStation.UI)
        {
            GameDebug.LogError("battle not started: the game is not in the menus (" + gameStation + ")");
            return procedure;
        }
        m_ctrlProcedure = procedure;
        UIController.Instance.canPhysiceback = false;
        UICommpont.OpenLoading();
        TimeHelper.ChangeBattleScene();
        AudioPlay.ClearMusicStack();
        gameStation = GameStation.Loading;
        procedure.BattlePrepare();
        SetListener(false);
        procedure.StartBattle(enterType);
        return procedure;
    }

    // ---------------------------------------------------------------- leaving

    // From ExitBattle until the menus are back.
    private bool leaving;

    /// <summary>Leaves the battle for the menus; false when no battle is running.</summary>
    public bool ExitBattle(OutGameStation station)
    {
        if (gameStation != GameStation.Battle)
            return false;
        var procedure = m_ctrlProcedure;
        string menu = playMode == PlayMode.Speed ? SpeedMenu : StoryMenu;
        leaving = true;
        gameStation = GameStation.Loading;
        UICommpont.OpenLoading();
        procedure?.pauseList.Clear();
        var voter = new Voter(2, UICommpont.CloseLoading);
        if (station == OutGameStation.Break)
            _ = ShowLoadingText(voter);
        else
            voter.Add();
        GameScene.Load(StartRoom, loaded =>
        {
            // The menus are windows: they still come up over the battle's scene, so the player can go on.
            if (!loaded)
                GameDebug.LogError("the start room " + StartRoom + " did not load after the battle; the menus open over the battle's scene");
            OpenMenu(menu, () => FinishExit(procedure, voter));
        });
        return true;
    }

    /// <summary>
    /// A battle that cannot go on (a scene of its nodes did not load): one line, and back to the menus rather than
    /// leaving the player in a level that is not there. Nothing while no battle runs or one is already being left.
    /// </summary>
    public void AbandonBattle(string reason)
    {
        if (m_ctrlProcedure == null || leaving || gameStation == GameStation.UI)
            return;
        GameDebug.LogError(reason + "; back to the menus");
        if (gameStation == GameStation.Loading)
        {
            // Still entering: the entry's loading hold would outlive the exit's.
            UICommpont.CloseLoading();
            gameStation = GameStation.Battle;
        }
        ExitBattle(OutGameStation.Fail);
    }

    /// <summary>The break-off texts on the loading overlay, then one vote.</summary>
    public async AsyncTask ShowLoadingText(Voter? v)
    {
        SetLoadingText(SaveTextId);
        await Async.WaitforSecondsRealTime(1f);
        SetLoadingText(SavedTextId);
        await Async.WaitforSecondsRealTime(0.5f);
        v?.Add();
    }

    private static void OpenMenu(string menu, Action finish)
    {
        bool done = false;
        void Once()
        {
            if (done)
                return;
            done = true;
            finish();
        }

        var window = UIController.Instance.Open(menu, UITweenType.None, null);
        window.OnOpenComplete += _ => Once();
        _ = WatchMenu(window, menu, () => done, Once);
    }

    // A menu whose asset cannot load never reports open, nor does one that was on top already (it is only
    // refreshed); the battle is still left, not kept half-gone.
    private static async AsyncTask WatchMenu(UIObject window, string menu, Func<bool> done, Action finish)
    {
        var ui = UIController.Instance;
        bool requested = true;
        await Async.WaitUntil(() =>
        {
            if (done() || window.isFailed)
                return true;
            if (requested)
                requested = ui.readyOpenWindow.Any(r => r.ui == window);
            return !requested && !ui.isBusy && ui.currentUI == window && window.isActive;
        });
        if (done())
            return;
        if (window.isFailed)
            GameDebug.LogError("menu window did not open after the battle: " + menu);
        finish();
    }

    private void FinishExit(BattleProcedure? procedure, Voter voter)
    {
        leaving = false;
        voter.Add();
        TimeHelper.isPause = false;
        TimeHelper.gameSpeed = 1f;
        TimeHelper.timeScale = 1f;
        gameStation = GameStation.UI;
        try
        {
            procedure?.Dispose();
        }
        catch (Exception e)
        {
            // The menus must come back clean even when a controller failed to let go.
            GameDebug.LogError("battle dispose failed: " + e);
        }
        if (ReferenceEquals(m_ctrlProcedure, procedure))
            m_ctrlProcedure = null;
        SetListener(true);
        if (Nightward.Game.Level.ScreenMasks.Black?.HideIfLeftOn() == true)
            Log.Info("the battle left the black cover on; hidden for the menus");
        Nightward.Game.Level.ScreenMasks.White?.HideIfLeftOn();
        UIController.Instance.ClearStack(true, false);
        AudioPlay.ClearMusicStack();
        Match.ClearTag(BattleMatchTag);
        Drop.Clear();
    }

    // ---------------------------------------------------------------- pause keys

    /// <summary>Holds the battle paused under <paramref name="key"/> (once per key). Nothing outside a battle.</summary>
    public void Pause(string key)
    {
        var p = m_ctrlProcedure;
        if (p == null || p.pauseList.Contains(key))
            return;
        p.pauseList.Add(key);
        if (!TimeHelper.isPause || p.pauseList.Count == 1)
            p.OnPause();
    }

    /// <summary>Releases <paramref name="key"/>; whenever no key is left the battle continues. Nothing outside a battle.</summary>
    public void Continue(string key)
    {
        var p = m_ctrlProcedure;
        if (p == null)
            return;
        p.pauseList.Remove(key);
        if (p.pauseList.Count == 0)
            p.OnContinue();
    }

    /// <summary>Releases every key and continues the battle when anything holds it; the HUD controls call it.</summary>
    public void Continue()
    {
        var p = m_ctrlProcedure;
        if (p == null)
            return;
        if (!TimeHelper.isPause && Math.Abs(TimeHelper.timeScale) >= 0.001f && p.pauseList.Count == 0)
            return;
        p.pauseList.Clear();
        p.OnContinue();
        // The engine's listener has no pause of its own: sounds resume through the game clock above.
    }

    // ---------------------------------------------------------------- battle requests

    /// <summary>Reports the player's death at the current node.</summary>
    public void OnPlayerDead()
    {
        var p = m_ctrlProcedure;
        p?.OnPlayerDead(p.CurrentNode);
    }

    /// <summary>Asks the battle to move the node graph on without skipping; False when no battle runs.</summary>
    public TryNextNodeReslut TryNextNode(NodeCondition condition, string[]? args) =>
        m_ctrlProcedure?.TryNextNode(false, condition, args) ?? TryNextNodeReslut.False;

    /// <summary>Advances the running procedure's step queue; the arguments are for reading logs only.</summary>
    public void NextFinishAction(string? nodeiD, string log) => m_ctrlProcedure?.finishAction?.NextAction();

    // ---------------------------------------------------------------- saving

    /// <summary>
    /// Saves the running story battle; with <see cref="SaveFlag.Loading"/> behind the overlay's "Saving..." and
    /// "Saved", and the task ends as the overlay closes.
    /// </summary>
    public AsyncTask Save(SaveFlag flag)
    {
        if (!Write(flag) || (flag & SaveFlag.Loading) == 0)
            return AsyncTask.Finished;
        var closed = AsyncTask.ForRoutine();
        _ = CloseOverlayLater(closed);
        return closed;
    }

    /// <summary>As <see cref="Save"/> for a caller that does not wait for the overlay: no task to hand out.</summary>
    public void SaveUnawaited(SaveFlag flag)
    {
        if (Write(flag) && (flag & SaveFlag.Loading) != 0)
            _ = CloseOverlayLater(null);
    }

    private bool Write(SaveFlag flag)
    {
        var p = m_ctrlProcedure;
        // A decided battle has emptied its save; writing it again would make a finished mission continuable.
        if (p == null || playMode == PlayMode.Speed || p.isResult)
            return false;
        bool loading = (flag & SaveFlag.Loading) != 0;
        if (loading)
        {
            UICommpont.OpenLoading();
            SetLoadingText(SaveTextId);
        }
        try
        {
            p.Save();
            NodeShow.Save();
            Drop.Save();
            // Written last: the mark that makes the battle continuable must never stand without what it continues.
            LocalSaveFile.SetDateTime(LocalSave.localTime, TimeHelper.GetNow(), LocalSaveFile.SaveDataName);
            return true;
        }
        catch (Exception e)
        {
            GameDebug.LogError(e);
            // A failed save must not leave the overlay (and the back key) held for good.
            if (loading)
                UICommpont.CloseLoading();
            return false;
        }
    }

    private async AsyncRoutine CloseOverlayLater(AsyncTask? closed)
    {
        try
        {
            await Async.WaitforSecondsRealTime(1f);
            SetLoadingText(SavedTextId);
            await Async.WaitforSecondsRealTime(0.5f);
        }
        finally
        {
            UICommpont.CloseLoading();
            closed?.SetResult();
        }
    }

    private static void SetLoadingText(int id) => UICommpont.UiLoading?.SetText(Language.GetContent(id));

    private static void SetListener(bool on)
    {
        var listener = AudioPlay.defaultListener;
        if (listener)
            listener.enabled = on;
    }
}
