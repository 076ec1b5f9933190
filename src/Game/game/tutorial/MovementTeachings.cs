using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Players;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using HudView = Nightward.Game.Screens.GameUI;

namespace Nightward.Game.Tutorial;

/// <summary>The crouch teaching: on level event 7000 the HUD's crouch button is shown and taught.</summary>
public class GameTeachCrouch : GameTeach
{
    public const uint TriggerEvent = 7000;

    public GameTeachCrouch() : base(TeachName.CrouchTeach)
    {
    }

    public override void Init()
    {
        base.Init();
        EventCenter.Register<uint, string?, IEventCallback?>(ConstKey.EventKey, OnEventGet);
        seq.Add(new RunTimeAction(Step01));
    }

    private void OnEventGet(uint id, string? text, IEventCallback? callback)
    {
        if (id != TriggerEvent || teachState != TeachState.None || SpeedMode)
            return;
        if (PutOffWhileChased(() => OnEventGet(id, text, callback)))
            return;
        BeginTeaching();
        StartTeach();
    }

    private void Step01()
    {
        teachingIndex = 1;
        var hud = UIController.Instance.Get(HudView.WindowName)?.viewBase as HudView;
        UIBtnBase? crouch = hud ? hud.crouchBtn : null;
        if (crouch)
            crouch.gameObject.SetActive(true);
        TeachMaskUI? mask = Mask;
        mask?.OpenMask();
        mask?.AddClickAction(() =>
        {
            mask.ClearAction();
            mask.CloseMask();
            if (crouch)
                crouch.Click();
            RemoveTeachCanvas(crouch ? crouch.gameObject : null);
            Hint(0, false);
            NextTeach("Click Crouch");
        }, crouch ? crouch.GetComponent<RectTransform>() : null, TeachMaskUI.KeyOf(PlayerControl.Crouch));
        Hint(0, true);
        AddTeachCanvas(crouch ? crouch.gameObject : null);
    }
}

/// <summary>
/// The run teaching, on level event 7002 (or the battle screen's run lesson): the energy bar, then the move stick
/// lifted above the mask until the player runs. Its start is what lets the player run at all.
/// </summary>
public class GameTeachRun : GameTeach
{
    public const uint TriggerEvent = 7002;
    public const string uiName = HudView.WindowName;

    public Transform? partTemp;
    public int childIndex;

    public GameTeachRun() : base(TeachName.RunTeach)
    {
    }

    public override void Init()
    {
        base.Init();
        EventCenter.Register<uint, string?, IEventCallback?>(ConstKey.EventKey, OnEventGet);
        seq.Add(new RunTimeAction(Step01)).Add(new RunTimeAction(() => _ = Step02()));
    }

    private void OnEventGet(uint id, string? text, IEventCallback? callback)
    {
        if (id != TriggerEvent || teachState != TeachState.None || SpeedMode)
            return;
        if (PutOffWhileChased(() => OnEventGet(id, text, callback)))
            return;
        if (PutOffUnderLowCeiling(() => OnEventGet(id, text, callback)))
            return;
        teachState = TeachState.Ready;
        StartTeach();
    }

    private bool waitingForHeadRoom;

    private static bool CannotStand(Player? player) => player && player.isSquat && !player.HeadRoomClear();

    /// <summary>
    /// True while the player crouches where he cannot stand (the trigger lies in the ward wing's doorway), after
    /// arranging one more try once he can: the lesson holds the battle until he runs, and crouched there he never could.
    /// </summary>
    private bool PutOffUnderLowCeiling(Action retry)
    {
        if (!CannotStand(PlayerCtrl.Instance.player))
            return false;
        if (!waitingForHeadRoom)
        {
            waitingForHeadRoom = true;
            _ = RetryWithHeadRoom(retry);
        }
        return true;
    }

    private async AsyncTask RetryWithHeadRoom(Action retry)
    {
        Player? player = PlayerCtrl.Instance.player;
        await Async.WaitUntil(() => !InBattle(player) || !CannotStand(player));
        waitingForHeadRoom = false;
        // A battle left meanwhile takes its trigger with it.
        if (InBattle(player))
            retry();
    }

    private static bool InBattle(Player? player) =>
        player && player == PlayerCtrl.Instance.player && BattleController.Instance.gameStation == GameStation.Battle;

    private void Step01()
    {
        teachingIndex = 1;
        teachState = TeachState.Teaching;
        HudView? hud = Hud;
        hud?.leftJoyStick?.Stop();
        EventCenter.Dispatch(TeachingManager.TeachStartEvent, teachID);
        GameObject? energy = hud && hud.maxEnergy ? hud.maxEnergy.gameObject : null;
        TeachMaskUI? mask = Mask;
        mask?.OpenMask();
        mask?.AddClickAction(() =>
        {
            mask.ClearAction();
            RemoveTeachCanvas(energy);
            Hint(0, false);
            NextTeach("Look Energy");
        }, null);
        Hint(0, true);
        if (energy)
            energy.SetActive(true);
        AddTeachCanvas(energy);
    }

    private async AsyncTask Step02()
    {
        teachingIndex = 2;
        Hint(1, true);
        HudView? hud = Hud;
        Transform? stick = hud && hud.leftStick ? hud.leftStick.transform : null;
        // With keys and mouse the stick is not on the HUD: the lesson shows the keys, not a stick lifted out of it.
        if (stick && labelPre && stick.gameObject.activeInHierarchy)
        {
            partTemp = stick.parent;
            childIndex = stick.GetSiblingIndex();
            stick.SetParent(labelPre, false);
            stick.SetSiblingIndex(0);
        }
        Player? player = PlayerCtrl.Instance.player;
        while (player && !player.ContainStation(Station.Running))
        {
            // The battle is held under the mask: the run key and a move key start the run here, as the stick's run
            // zone does; a crouched player stands up first where there is head room, or the lesson could never end.
            if (PlayerControls.Held(PlayerControl.Run) && PlayerControls.Held(PlayerControl.MoveForward))
            {
                if (player.isSquat && player.canStand)
                    player.StandOrSquat();
                // Energy comes back only while the battle goes on, and the lesson holds it: a tired player would
                // wait here for good.
                if (player.IsWeek)
                    player.RefillEnergy();
                if (!player.NotRun)
                    player.IsRun = true;
            }
            await Async.WaitForEndOfFrame();
        }
        if (stick && partTemp)
        {
            stick.SetParent(partTemp, false);
            stick.SetSiblingIndex(Math.Min(childIndex, partTemp.childCount - 1));
        }
        Hint(1, false);
        Mask?.CloseMask();
        NextTeach("Run");
    }
}

/// <summary>The weak teaching: the first time the player runs out of energy, the energy bar is explained.</summary>
public class GameTeachWeak : GameTeach
{
    public const string uiName = HudView.WindowName;

    public GameTeachWeak() : base(TeachName.WeakTeach)
    {
    }

    public override void Init()
    {
        base.Init();
        EventCenter.Register<Node, EnterNodeType>(BattleEventKeys.NodeInitFinish, OnGameStart);
        seq.Add(new RunTimeAction(() => _ = Highlight(1, null, () => Hud && Hud.maxEnergy ? Hud.maxEnergy.gameObject : null, anywhere: true,
            hint: 0, lastStep: true, click: null, label: "Look Weak", before: () =>
            {
                BeginTeaching();
                if (Hud && Hud.maxEnergy)
                    Hud.maxEnergy.gameObject.SetActive(true);
            })));
    }

    private void OnGameStart(Node node, EnterNodeType type)
    {
        Player? player = PlayerCtrl.Instance.player;
        if (teachState == TeachState.Complete || !player)
            return;
        player.onAddStation -= OnPlayerAddStation;
        player.onAddStation += OnPlayerAddStation;
    }

    public void OnPlayerAddStation(Station station)
    {
        if ((station & Station.Weak) == 0 || teachState != TeachState.None || SpeedMode)
            return;
        teachState = TeachState.Ready;
        StartTeach();
    }
}
