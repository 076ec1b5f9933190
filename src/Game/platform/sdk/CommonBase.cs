using Nightward.Engine;

namespace Nightward.Platform;

/// <summary>
/// Device-services bridge: splash screen, app market, privacy policy, device id, brightness, native text input and
/// the SDK log switch. The base does nothing or answers a fixed default.
/// </summary>
public class CommonBase
{
    public Action<string?>? mActInputValueChange;
    public Action<bool>? mActInputShowChange;

    public virtual void InitCommon()
    {
    }

    public virtual void HideSplash()
    {
    }

    public virtual bool IsSDKLog() => true;

    public virtual void OpenAPPMarket()
    {
    }

    public virtual void ShowPrivacyPolicy()
    {
    }

    /// <summary>Whether <see cref="ShowPrivacyPolicy"/> has a page to show; its button is offered only then.</summary>
    public virtual bool HasPrivacyPolicy => false;

    public virtual string GetUDID() => string.Empty;

    public virtual void SetBrightness(int brightness)
    {
    }

    /// <summary>Keeps both callbacks (an empty one replaces the pending one) until the input reports it is hidden.</summary>
    public virtual void OpenInput(string text, Action<string?>? onValueChange, Action<bool>? onKeybordShowChange)
    {
        Nightward.Engine.Log.Info("CommonClassBase OpenInput");
        mActInputValueChange = onValueChange;
        mActInputShowChange = onKeybordShowChange;
    }

    /// <summary>Closes the text input opened by <see cref="OpenInput"/>, reporting it hidden; nothing when none is open.</summary>
    public virtual void CloseInput()
    {
    }

    /// <summary>"true" or "false" in any letter case, blanks allowed; anything else is dropped and the callbacks stay.</summary>
    public void OnInputShowChange(string text)
    {
        if (!bool.TryParse(text?.Trim(), out bool shown))
            return;
        mActInputShowChange?.Invoke(shown);
        if (!shown)
        {
            mActInputValueChange = null;
            mActInputShowChange = null;
        }
    }

    public void OnInputValueChange(string? text) => mActInputValueChange?.Invoke(text);
}

/// <summary>Stand-by bridge of another device family: behaves as the base.</summary>
public class CommonIOS : CommonBase
{
}
