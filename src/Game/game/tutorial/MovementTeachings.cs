using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Player;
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
        EventCenter.Register<uint, string, IEventCallback>(ConstKey.EventKey, OnEventGet);
        seq.Add(new RunTimeAction(Step01));
    }

    private void OnEventGet(uint id, string text, IEventCallback callback)
    {
        if (id != TriggerEvent || teachState != TeachState.None || SpeedMode)
            return;
        BeginTeaching();
        StartTeach();
    }

    private void Step01()
    {
        teachingIndex = 1;
        var hud = UIController.Instance.Get(HudView.WindowName)?.viewBase as HudView;
        UIBtnBase crouch = hud ? hud.crouchBtn : null;
        if (crouch)
            crouch.gameObject.SetActive(true);
        TeachMaskUI mask = Mask;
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
