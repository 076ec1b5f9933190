using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using HudView = Nightward.Game.Screens.GameUI;

namespace Nightward.Game.Tutorial;

/// <summary>
/// The assassination teaching: the first assassination button that shows turns the player to its monster and is
/// taught above the mask; the taught click is the assassination itself.
/// </summary>
public class GameTeachAss : GameTeach
{
    public const float TurnTime = 0.2f;
    public static readonly Vector2 HintOffset = new(408f, 148f);

    public AssExcuteBtn? assBtn;
    public Vector2 btnPos;

    public GameTeachAss() : base(TeachName.AssTeach)
    {
    }

    public override void Init()
    {
        base.Init();
        EventCenter.Register<IRMonster, bool, AssExcuteBtn>(AssExcuteBtn.AddAssExMonsterKey, OnAddAssMonster);
        seq.Add(new RunTimeAction(() => _ = Step01()));
    }

    private void OnAddAssMonster(IRMonster monster, bool isAssBtn, AssExcuteBtn button)
    {
        if (!isAssBtn || teachState != TeachState.None || SpeedMode)
            return;
        teachState = TeachState.Ready;
        assBtn = button;
        StartTeach();
    }

    /// <summary>Whether a point in the mask's space (from its middle) lies inside the mask.</summary>
    public static bool OnScreen(RectTransform? mask, Vector2 at) =>
        mask && MathF.Abs(at.X) <= mask.rect.width / 2f && MathF.Abs(at.Y) <= mask.rect.height / 2f;

    /// <summary>Where the hint goes for a button at <paramref name="button"/> (mask space): from the button towards the middle.</summary>
    public static Vector2 HintPosition(Vector2 button) => new(
        button.X <= 0 ? button.X + HintOffset.X : button.X - HintOffset.X,
        button.Y <= 0 ? button.Y + HintOffset.Y : button.Y - HintOffset.Y);

    private async AsyncTask Step01()
    {
        teachState = TeachState.Teaching;
        teachingIndex = 1;
        EventCenter.Dispatch(TeachingManager.TeachStartEvent, teachID);
        Hud?.leftJoyStick?.Stop();
        TeachMaskUI? mask = Mask;
        mask?.OpenMask();
        TurnToMonster();
        await Async.WaitforSecondsRealTime(TurnTime);

        AssExcuteBtn? button = assBtn;
        GameObject? target = button ? button.gameObject : null;
        mask?.AddClickAction(() =>
        {
            mask.ClearAction();
            mask.CloseMask();
            RemoveTeachCanvas(target);
            Hint(0, false);
            NextTeach("Click Ass");
            // After the teaching has let the battle go: the assassination plays in a running battle.
            button?.OnClick();
            assBtn = null;
        }, target ? target.GetComponent<RectTransform>() : null, PlayerControls.Binding(PlayerControl.Execute).Key);
        if (labelPre && target && mask && labelPre.childCount > 0)
        {
            btnPos = UIController.Instance.ConverUI2NewParent(mask.MRT, target.GetComponent<RectTransform>(), null);
            // A button placed off the screen would take the hint with it: the hint then stays where it was laid out.
            if (!OnScreen(mask.MRT, btnPos))
                Log.Warning("the assassinate button lies off the screen at " + btnPos + "; its hint stays in the middle");
            else if (labelPre.GetChild(0).GetComponent<RectTransform>() is { } hint)
                hint.anchoredPosition = HintPosition(btnPos);
        }
        Hint(0, true);
        AddTeachCanvas(target);
    }

    // The player faces the monster about the vertical axis only and looks level, on real time under the paused battle.
    private void TurnToMonster()
    {
        Player? player = PlayerCtrl.Instance.player;
        Transform? monster = assBtn?.monster?.transform;
        if (!player || !monster)
            return;
        Vector3 d = monster.position - player.transform.position;
        if (new Vector2(d.X, d.Z).LengthSquared() < 1e-6f)
            return;
        Quaternion from = player.transform.rotation;
        Quaternion to = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        Transform root = player.cameraRoot;
        Quaternion rootFrom = root ? root.localRotation : Quaternion.Identity;
        float k = 0f;
        Tweens.To(() => k, v =>
        {
            k = v;
            if (player)
                player.transform.rotation = Quaternion.Slerp(from, to, v);
            if (root)
                root.localRotation = Quaternion.Slerp(rootFrom, Quaternion.Identity, v);
        }, 1f, TurnTime).SetUpdate(true).SetId(this);
    }
}

/// <summary>
/// The tip teaching, right after the bag teaching: the top bar's tip button and the first option of the popup it
/// opens. A player who finished the bag teaching before this one existed is never shown it.
/// </summary>
public class GameTeachTip : GameTeach
{
    public const string uiName = HudView.WindowName;
    public const float StartWait = 1f;
    public const float PopupWait = 0.2f;

    public readonly string id = TeachName.BagTeach.ToString();

    public GameTeachTip() : base(TeachName.TipTeach)
    {
        if (TeachingManager.TeachComplete(teachID))
            teachState = TeachState.Complete;
        else if (TeachingManager.TeachComplete(id))
            PassUnseen();
    }

    // Done without being shown, for good.
    private void PassUnseen()
    {
        LocalFileMgr.SetInt(TeachingManager.GetKey(teachID), 1);
        teachState = TeachState.Complete;
    }

    public override void Init()
    {
        base.Init();
        EventCenter.Register<string>(TeachingManager.TeachCompleteEvent, OnTeachComplete);
        seq.Add(new RunTimeAction(() => _ = Step01())).Add(new RunTimeAction(() => _ = Step02()));
    }

    private void OnTeachComplete(string completed)
    {
        if (completed != id || teachState != TeachState.None || SpeedMode)
            return;
        // A player who found the button and spent the free hint on his own would be taught it with a paid one.
        if (LocalFileMgr.ContainKey(Nightward.Game.Screens.TopBtnsGroup.ShowTipsKey))
        {
            PassUnseen();
            return;
        }
        teachState = TeachState.Ready;
        StartTeach();
    }

    private async AsyncTask Step01()
    {
        await Async.WaitforSecondsRealTime(StartWait);
        while (!WindowOpen(uiName))
            await Async.WaitForEndOfFrame();
        teachingIndex = 1;
        BeginTeaching();
        var top = Top;
        UIBtnBase? tip = top ? top.tipBtn : null;
        if (tip)
            tip.gameObject.SetActive(true);
        top?.RefeshGrid();
        TeachMaskUI? mask = Mask;
        mask?.OpenMask();
        mask?.AddClickAction(() =>
        {
            mask.ClearAction();
            RemoveTeachCanvas(tip ? tip.gameObject : null);
            if (tip)
                tip.Click();
            Hint(0, false);
            NextTeach("Click Tip");
        }, tip ? tip.GetComponent<RectTransform>() : null);
        Hint(0, true);
        AddTeachCanvas(tip ? tip.gameObject : null);
    }

    private async AsyncTask Step02()
    {
        await Async.WaitforSecondsRealTime(PopupWait);
        teachingIndex = 2;
        Canvas? canvas = UICommpont.UICanvas;
        CommonPopup? popup = canvas ? canvas.transform.Find("CommonPopup")?.GetComponent<CommonPopup>() : null;
        Button? first = popup != null && popup.buttons.Length > 0 ? popup.buttons[0].button : null;
        TeachMaskUI? mask = Mask;
        mask?.AddClickAction(() =>
        {
            mask.ClearAction();
            mask.CloseMask();
            RemoveTeachCanvas(first ? first.gameObject : null);
            first?.onClick.Invoke();
            Hint(1, false);
            NextTeach("Click Popup");
        }, first ? first.GetComponent<RectTransform>() : null);
        AddTeachCanvas(first ? first.gameObject : null);
        Hint(1, true);
    }
}
