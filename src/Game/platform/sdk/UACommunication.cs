using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Platform;

/// <summary>Receives the device side's advert states and its back key on the "UACommunication" object.</summary>
public class AdUACommunication : Behaviour
{
    public void OnAdStateChange(string text)
    {
        SDKMgr.Log("AdUACommunication --- OnAdStateChange  state = " + text);
        // Not a whole number: dropped before the bridge sees it.
        if (!int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            return;
        var state = (E_AdState)value;
        SDKMgr.Log("AdUACommunication --- OnAdStateChange  adState = " + SdkNames.Name(state));
        SDKMgr.GetInstance().MyAdSDK?.OnAdStateChange(state);
    }

    public void Back() => EventCenter.Dispatch("Back");
}

/// <summary>Receives the native text input's edits and its show and hide notices.</summary>
public class InputUACommunication : Behaviour
{
    public void OnInputShowChange(string text)
    {
        Nightward.Engine.Log.Info("UACommunication OnInputShowChange:" + text);
        SDKMgr.GetInstance().MyCommon?.OnInputShowChange(text);
    }

    public void OnInputValueChange(string? text)
    {
        // What the player types (names, codes) stays out of the log: only its length.
        Nightward.Engine.Log.Info("UACommunication OnInputValueChange: length " + (text?.Length ?? 0));
        SDKMgr.GetInstance().MyCommon?.OnInputValueChange(text);
    }
}
