using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Screens;
using Nightward.Platform;
using Nightward.Game.Economy;
using Nightward.Game.Weapons;
using HudView = Nightward.Game.Screens.GameUI;

namespace Nightward.Game.Tutorial;

/// <summary>
/// One in-battle teaching: waits for its own trigger, pauses the battle under its id and walks the player through
/// its steps on the click mask; completion is stored for good.
/// </summary>
public abstract class GameTeach
{
    public enum TeachState
    {
        None = 0,
        Ready = 1,
        Teaching = 2,
        Complete = 3,
    }

    public const string PathFormat = "UICompont/GameTeach/{0}.prefab";

    public string teachID = "";
    public TeachState teachState = TeachState.None;
    public RunTimeSequence seq = null!; // made by Init
    public int teachingIndex;
    public string path = PathFormat;
    public Transform? labelPre;

    // Windows open now, by name, from the window events.
    protected readonly HashSet<string> openWindows = new();

    protected GameTeach(TeachName name)
    {
        teachID = name.ToString();
        if (TeachingManager.TeachComplete(teachID))
            teachState = TeachState.Complete;
    }

    /// <summary>A monster of the current node is hunting the player: a teaching that would pause the chase waits.</summary>
    public static bool Chased
    {
        get
        {
            IReadOnlyList<IHudMonster>? monsters = HudMonsters.Current();
            if (monsters == null)
                return false;
            for (int i = 0; i < monsters.Count; i++)
                if (monsters[i].chasing && monsters[i].hp > 0)
                    return true;
            return false;
        }
    }

    private bool waitingForChase;

    /// <summary>
    /// True while a monster chases the player, after arranging one more try of the trigger once the chase is over
    /// (and a second has passed, so the lesson does not cover the monster's fall); a lesson met in a chase comes after it.
    /// </summary>
    protected bool PutOffWhileChased(Action retry)
    {
        if (!Chased)
            return false;
        if (!waitingForChase)
        {
            waitingForChase = true;
            _ = RetryAfterChase(retry);
        }
        return true;
    }

    private async AsyncTask RetryAfterChase(Action retry)
    {
        await Async.WaitUntil(() => !Chased && InPlay());
        await Async.WaitforSeconds(1f);
        // A chase that ended in the player's death: the revival brings the HUD back after the monsters let go, and
        // a lesson pointing at a HUD button not yet shown would hold the battle under its mask for good.
        await Async.WaitUntil(InPlay);
        waitingForChase = false;
        retry();
    }

    private bool waitingForWindow;

    /// <summary>
    /// True while a window stands over the HUD (a supply box's "Received"), after arranging one more try once the HUD
    /// is on top again: the bullet lesson opened over the received goods, and after its screens that window was still
    /// there underneath.
    /// </summary>
    protected bool PutOffWhileCovered(Action retry)
    {
        if (HudOnTop())
            return false;
        if (!waitingForWindow)
        {
            waitingForWindow = true;
            _ = RetryUncovered(retry);
        }
        return true;
    }

    private static bool HudOnTop() => UIController.Instance.currentUI?.winName == HudView.WindowName;

    private async AsyncTask RetryUncovered(Action retry)
    {
        await Async.WaitUntil(() => HudOnTop() && InPlay());
        await Async.WaitforSeconds(0.5f);
        await Async.WaitUntil(() => HudOnTop() && InPlay());
        waitingForWindow = false;
        retry();
    }

    /// <summary>The battle goes on with the player alive, the HUD shown and no popup or black cover over it.</summary>
    private static bool InPlay()
    {
        Players.Player? player = Players.PlayerCtrl.Instance.player;
        if (!player || player.life <= 0 || player.ContainStation(Players.Station.Death))
            return false;
        if (BattleController.Instance.gameStation != GameStation.Battle || CommonPopup.isPopup)
            return false;
        if (Level.ScreenMasks.Black is { } black && black.gameObject.activeSelf)
            return false;
        return UIController.Instance.Get(HudView.WindowName)?.sceneObject is { } hud && hud.activeInHierarchy;
    }

    public static TeachMaskUI? Mask
    {
        get
        {
            Transform? t = C2UICommpont.TeachMask;
            if (!t)
                return null;
            return t.GetComponent<TeachMaskUI>() ?? t.gameObject.AddComponent<TeachMaskUI>();
        }
    }

    public virtual void Init()
    {
        seq = new RunTimeSequence();
        seq.OnComplete(Complete);
        EventCenter.Register<string>(UIObject.EventOpenUI, OnWindowOpen);
        EventCenter.Register<string>(UIObject.EventCloseUI, OnWindowClose);
        Transform? mask = C2UICommpont.TeachMask;
        string asset = string.Format(path, teachID);
        if (mask && Assets.Exists(asset))
        {
            AssetLoad.LoadSceneObject(asset, mask, (go, _) =>
            {
                if (go == null)
                    return;
                labelPre = go.transform;
                go.SetActive(false);
                for (int i = 0; i < labelPre.childCount; i++)
                    labelPre.GetChild(i).gameObject.SetActive(false);
            });
        }
    }

    private void OnWindowOpen(string name)
    {
        if (name != null)
            openWindows.Add(name);
    }

    private void OnWindowClose(string name)
    {
        if (name != null)
            openWindows.Remove(name);
    }

    /// <summary>
    /// Whether the window is open now and on top: a window under another (the battle screen under the bag) is not
    /// open to a step, whose highlighted control would lie hidden under the mask.
    /// </summary>
    public bool WindowOpen(string name) =>
        (openWindows.Contains(name) || UIController.Instance.Get(name) is { isVisiable: true })
        && UIController.Instance.currentUI is { } top && top.winName == name;

    protected static bool SpeedMode => BattleController.Instance.playMode == PlayMode.Speed;

    public void StartTeach()
    {
        if (PagesShowing())
        {
            _ = StartAfterPages();
            return;
        }
        TeachingManager.Instance.HoldBackKey(teachID);
        SetActive(labelPre, true);
        BattleController.Instance.Pause(teachID);
        seq.NextAction();
    }

    /// <summary>
    /// A finished lesson's pages are open or about to open. The battle runs on until they have opened, so a player
    /// still holding the run keys can tire in those frames: the weak lesson then showed over the run pages.
    /// </summary>
    public static bool PagesShowing()
    {
        UIController ui = UIController.Instance;
        if (ui.Get(Screens.TeachingUI.WindowName) is { isVisiable: true })
            return true;
        foreach (OpenInfo open in ui.readyOpenWindow)
            if (open.ui?.winName == Screens.TeachingUI.WindowName)
                return true;
        return false;
    }

    private bool waitingForPages;

    // The lesson begins once the pages are read; a battle left meanwhile leaves it for its trigger to come again.
    private async AsyncTask StartAfterPages()
    {
        if (waitingForPages)
            return;
        waitingForPages = true;
        await Async.WaitUntil(() => !PagesShowing() && !UIController.Instance.isBusy);
        waitingForPages = false;
        if (BattleController.Instance.gameStation != GameStation.Battle)
        {
            teachState = TeachState.None;
            return;
        }
        StartTeach();
    }

    /// <summary>Ends the current step; after the last one the teaching completes.</summary>
    public void NextTeach(string name)
    {
        Log.Info("teaching " + teachID + ": " + name);
        seq?.NextAction();
    }

    public virtual void Complete()
    {
        SetActive(labelPre, false);
        teachState = TeachState.Complete;
        EventCenter.Dispatch(TeachingManager.TeachCompleteEvent, teachID);
        LocalFileMgr.SetInt(TeachingManager.GetKey(teachID), 1);
        BattleController.Instance.Continue(teachID);
        Analytics.SendEvent(AnalyticsType.CompleteTeach, teachID);
        TeachingManager.Instance.ReleaseBackKey(teachID);
        TeachingManager.Instance.ShowPages(teachID);
    }

    /// <summary>Marks the first step shown: the teaching is under way.</summary>
    protected void BeginTeaching()
    {
        teachState = TeachState.Teaching;
        EventCenter.Dispatch(TeachingManager.TeachStartEvent, teachID);
    }

    /// <summary>The battle screen, when it is up.</summary>
    protected static HudView? Hud => UIController.Instance.Get(HudView.WindowName)?.viewBase as HudView;

    /// <summary>The battle screen's top bar.</summary>
    protected static TopBtnsGroup? Top => Hud ? Hud.topBtns : null;

    /// <summary>The view of an open window, or null.</summary>
    protected static T? View<T>(string window) where T : UIViewBase => UIController.Instance.Get(window)?.viewBase as T;

    /// <summary>Shows the top bar open, with <paramref name="button"/> revealed on it.</summary>
    protected static void ShowTopBar(UIBtnBase? button)
    {
        TopBtnsGroup? top = Top;
        if (!top)
            return;
        if (button)
            button.gameObject.SetActive(true);
        top.RefeshGrid();
        top.gameObject.SetActive(true);
        top.ChangeOpenState(true);
    }

    /// <summary>Grants one unit of the currency when the player cannot pay one, so the taught purchase can go through.</summary>
    protected static void GrantWhenShort(MoneyType type)
    {
        if (!MoneyInfo.HasEnoughMoney(new[] { new Cost(type, 1) }))
            MoneyInfo.OwnMoney(type, 1, PutBagFlag.NotAnalystic);
    }

    /// <summary>
    /// Shows the element through the mask: the mask's hole is cut over it and follows it, so the element is seen
    /// undimmed and takes the press itself. The step's click action still performs its click (see
    /// <see cref="TeachMaskUI"/>), so it is never pressed twice nor past its teaching.
    /// </summary>
    public static void AddTeachCanvas(GameObject? target)
    {
        if (target && Hole is { } hole)
            hole.Show(target.GetComponent<RectTransform>());
    }

    public static void RemoveTeachCanvas(GameObject? target)
    {
        if (target && Hole is { } hole)
            hole.Hide(target.GetComponent<RectTransform>());
    }

    /// <summary>The hole of the teaching mask, when the mask has one.</summary>
    public static TeachHole? Hole
    {
        get
        {
            Transform? t = C2UICommpont.TeachMask;
            return t ? t.GetComponentInChildren<TeachHole>(true) : null;
        }
    }

    /// <summary>Shows or hides the hint of step <paramref name="index"/> (0-based).</summary>
    public void Hint(int index, bool on)
    {
        if (labelPre && index >= 0 && index < labelPre.childCount)
            labelPre.GetChild(index).gameObject.SetActive(on);
    }

    protected static void SetActive(Transform? t, bool on)
    {
        if (t)
            t.gameObject.SetActive(on);
    }

    /// <summary>
    /// One highlight step: optionally waits for a window, shows the mask, the hint and the target above the mask,
    /// and on the click (or the target's key) runs <paramref name="onClick"/> with the standard clean-up done.
    /// </summary>
    protected async AsyncTask Highlight(int number, string? waitWindow, Func<GameObject?> target, bool anywhere, int hint,
        bool lastStep, Func<UIBtnBase?>? click, KeyCode key = KeyCode.None, Action? before = null, string? label = null)
    {
        if (waitWindow != null)
        {
            while (!WindowOpen(waitWindow))
                await Async.WaitForEndOfFrame();
        }
        teachingIndex = number;
        before?.Invoke();
        GameObject? go = target?.Invoke();
        UIBtnBase? button = click?.Invoke();
        TeachMaskUI? mask = Mask;
        mask?.OpenMask();
        mask?.AddClickAction(() =>
        {
            mask.ClearAction();
            if (lastStep)
                mask.CloseMask();
            RemoveTeachCanvas(go);
            if (button)
                button.Click();
            Hint(hint, false);
            NextTeach(label ?? ("step " + number));
        }, anywhere || !go ? null : go.GetComponent<RectTransform>(), key);
        Hint(hint, true);
        AddTeachCanvas(go);
    }
}
