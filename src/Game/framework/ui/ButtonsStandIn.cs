namespace Nightward.Framework.UI;

// The least of the UI framework's buttons and common popup that the analytics router and the back key need until
// those land: the click hook with its configuration and the popup's open flag. Drop this file then.

[Flags]
public enum UIButtonFlag
{
    None = 0,
    NoAudio = 1,
    Analystics = 2,
}

/// <summary>Per-control configuration.</summary>
public class ButtonConfig
{
    public UIButtonFlag flag;
    public int analysticsKey;
}

/// <summary>A control that carries a button configuration.</summary>
public interface IButtonConfig
{
    ButtonConfig config { get; }
}

/// <summary>The shared click hook of buttons and toggles.</summary>
public static class UIBtnBase
{
    public static event Action<IButtonConfig> OnButton;

    /// <summary>What a button does after its own click handler.</summary>
    public static void Clicked(IButtonConfig control) => OnButton?.Invoke(control);

    internal static void ResetState() => OnButton = null;
}

/// <summary>The common popup.</summary>
public static class CommonPopup
{
    public static bool isPopup;

    public static void Close() => isPopup = false;
}
