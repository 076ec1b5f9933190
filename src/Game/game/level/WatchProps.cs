/*
 * Handles a player's press on a level prop that is inspected rather than taken, and declares the
 * props that do go into the bag. A press reaches OnInteractive, which either answers with a tip or
 * opens the item view on the prop itself and then tries to advance the progress. The phone and the
 * notebook override that step, do their own work first and then call the base. The phone's sound
 * is found again through its game object, while the notebook's read flag lives in the game session
 * and is shared by all notebooks.
 */
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Screens;
using Nightward.Platform;

namespace Nightward.Game.Level;

/// <summary>
/// The style decides how far OnlyWatchProps.OnInteractive goes: InterShowTips ends with the tip, so
/// neither the item view nor the progress step runs.
/// </summary>
public enum WatchStyle
{
    OpenWatch = 0,
    InterShowTips = 1,
}

/// <summary>A story object the player inspects: shown in the item view (or answered with a tip); nothing goes into the bag.</summary>
public class OnlyWatchProps : PropsBase, IBagPrepare, IWatchObject
{
    public const string BackLog = "打开GameUI报错了3";

    public WatchStyle watchStyle = WatchStyle.OpenWatch;

    public override InterActiveStyle interActiveStyle => InterActiveStyle.Watch;

    // Every paper's tip is "Look closer": a tester could not tell a letter from a ward list before pressing E.
    public override int tipsName => dbData?.title ?? 0;

    /// <summary>
    /// Implemented explicitly, so the name dbData on the right means the inherited member and the
    /// property does not call itself.
    /// </summary>
    PropsData? IBagPrepare.dbData => dbData;

    /// <summary>
    /// Virtual because NotebookWithPassword has to put its code into the text; a prop without a row
    /// has an empty description.
    /// </summary>
    public virtual string des => dbData == null ? "" : Language.GetContent(dbData.des);

    public PutToBagStyle buttonStyle => PutToBagStyle.BackToHud;

    public GameObject? uiModel => entity?.uiModel;

    /// <summary>
    /// With no entity the callback runs at once with null, so the caller still gets an answer;
    /// otherwise the entity delivers the model.
    /// </summary>
    public void GetUIModel(Action<GameObject?> callback)
    {
        if (entity == null)
            callback?.Invoke(null);
        else
            entity.GetUIModel(callback);
    }

    protected override InteractiveResult OnInteractive()
    {
        // Sent before the style is checked, so a prop that only shows a tip is reported too.
        Analytics.SendEvent(AnalyticsType.WatchProp, this);
        if (watchStyle == WatchStyle.InterShowTips)
            return InteractiveResult.ShowTips(dbData);
        UIController.Instance.Open(PickupKeys.ItemView, UITweenType.None, this);
        ProgressCtrl.Instance.TryNextProgress(key, ProgressType.PropsProgress, CompleteProgressPredicate.Watch);
        return InteractiveResult.success;
    }

    public void OnButtonPutToBag()
    {
        // An exception while the game window opens is logged here and does not travel on to the
        // caller of the button handler.
        try
        {
            UIController.Instance.Open(PickupKeys.GameWindow, UITweenType.None, OpenFlag.Insertion);
        }
        catch (Exception e)
        {
            GameDebug.LogError(BackLog + " " + e.Message);
        }
    }
}

/// <summary>
/// These classes are empty and take their behaviour from OnlyWatchProps, so a change there reaches
/// each of them as well as the phone and the notebook.
/// </summary>
public class AnonymousLetter : OnlyWatchProps { }
public class EvanHowardBirthdayPhoto : OnlyWatchProps { }
public class EvanHowardPhoto : OnlyWatchProps { }
public class EvanHowardPrescription : OnlyWatchProps { }
public class JamesPoliceCard : OnlyWatchProps { }
public class LinkRecords : OnlyWatchProps { }
public class LucyPicture : OnlyWatchProps { }
public class MedicalJournal : OnlyWatchProps { }
public class Memoir : OnlyWatchProps { }
public class MysteryManbody : OnlyWatchProps { }
public class Newspaper : OnlyWatchProps { }
public class NickFamilyPhoto : OnlyWatchProps { }
public class NickLeeManuscript : OnlyWatchProps { }
public class NickLeeMedicalRecordCard : OnlyWatchProps { }
public class NurseNotes : OnlyWatchProps { }
public class PatientInformation : OnlyWatchProps { }
public class PatientList : OnlyWatchProps { }
public class PictureOfDrHoward : OnlyWatchProps { }
public class PoliceBadge : OnlyWatchProps { }
public class Trophy : OnlyWatchProps { }

/// <summary>A phone that rings until the player picks it up.</summary>
public class CellPhone : OnlyWatchProps
{
    public const string RingSound = "phone_zhendong";

    public override bool Init(EnterNodeType type, PropsData? row)
    {
        if (!base.Init(type, row))
            return false;
        // Apply leaves the Off station on the phone, so one that already carries it is silenced
        // during set-up.
        if (ContainStation(PropsStation.Off))
            StopRinging();
        return true;
    }

    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args) => Apply(logical);

    protected override void OnRunLogical(ResponseID logical, string[] args) => Apply(logical);

    /// <summary>
    /// Both response routes end here, so On and Off act alike whichever one delivers them; other
    /// responses do nothing.
    /// </summary>
    private void Apply(ResponseID logical)
    {
        if (logical == ResponseID.On)
        {
            // A looped sound does not end by itself, so the game object is stored as its ID for
            // StopRinging to find it by.
            AudioPlay.Play(RingSound, transform).SetLoop(true).Set3D(1).Set3DRange(5).SetID(gameObject, null);
        }
        else if (logical == ResponseID.Off)
        {
            StopRinging();
            AddStation(PropsStation.Off);
        }
    }

    private void StopRinging()
    {
        GameObject go = gameObject;
        // Matching by reference stops only this phone's sounds; another phone playing the same
        // clip has a different game object and rings on.
        AudioPlay.StopAudio(a => ReferenceEquals(a.ID, go));
    }

    protected override InteractiveResult OnInteractive()
    {
        // Off is sent before the base call, so it happens in both watch styles and ahead of the
        // item view.
        RunLogical(ResponseID.Off, this, true, true, null);
        return base.OnInteractive();
    }
}

/// <summary>A notebook showing a rolled code; reading it lets the code pad hint the code.</summary>
public class NotebookWithPassword : OnlyWatchProps
{
    public string passwordKey = "";

    private sealed class SessionState
    {
        public bool isShowPass;
    }

    /// <summary>A notebook with a code has been read.</summary>
    public static bool isShowPass
    {
        // Static in use but stored per game session: one notebook being read sets it for all of
        // them, and OnDestroy of a notebook clears it.
        get => GameSession.Of<SessionState>().isShowPass;
        set => GameSession.Of<SessionState>().isShowPass = value;
    }

    // Read before any safe rolled its code, it shows the text with an empty code rather than fail.
    public override string des
    {
        // A row text "Code: {0}" with the password 0417 gives "Code: 0417", and a text without a
        // placeholder comes out unchanged. A null text is turned into an empty one first, because
        // string.Format would throw an ArgumentNullException, which the catch does not cover.
        get
        {
            if (dbData == null)
                return "";
            string text = Language.GetContent(dbData.des) ?? "";
            try
            {
                return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, Password.Get(passwordKey));
            }
            catch (FormatException)
            {
                // A text with a broken placeholder still reads, without the code.
                GameDebug.LogError("密码文本格式错误: " + dbData.des);
                return text;
            }
        }
    }

    protected override InteractiveResult OnInteractive()
    {
        // Set before the base call, so it already holds when the item view opens, and it is set in
        // the tip style too.
        isShowPass = true;
        return base.OnInteractive();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        isShowPass = false;
    }
}

/// <summary>
/// From here on the props derive from InteractiveToBag, so the watch path above does not apply to
/// them.
/// </summary>
public class AnesthesiaRoomKey : InteractiveToBag { }
public class Dagger : InteractiveToBag { }
public class DoctorsOfficeKey : InteractiveToBag { }
public class DoorHandle : InteractiveToBag { }
public class DoubleKeyWard : InteractiveToBag { }
public class EmergencyRoomKey : InteractiveToBag { }
public class EntranceGuardCard : InteractiveToBag { }
public class FractureMusicBox : InteractiveToBag { }
public class InpatientDepartmentCard : InteractiveToBag { }
public class InsulatingGloves : InteractiveToBag { }
public class Medal : InteractiveToBag { }
public class NurseCertificate : InteractiveToBag { }
public class SecurityRoomKey : InteractiveToBag { }
public class SmallIronHook : InteractiveToBag { }
public class WaterTap : InteractiveToBag { }

/// <summary>A map pick-up: taken as any bag pick-up, then the game hears that a map was taken.</summary>
public class MapBase : InteractiveToBag
{
    public override void OnButtonPutToBag()
    {
        // The base pick-up runs first, so listeners of GetMap are told only after it has returned.
        base.OnButtonPutToBag();
        EventCenter.Dispatch(PickupKeys.GetMap);
    }
}

public class Map1 : MapBase { }
public class Map2 : MapBase { }
public class Map3 : MapBase { }
