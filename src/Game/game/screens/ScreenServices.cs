using Nightward.Framework.Core;
using Nightward.Framework.UI;
using Nightward.Game.Battle;

namespace Nightward.Game.Screens;

// The least of the game screens that the app driver uses; replaced by the screens subsystem.

/// <summary>Screen orientations in the device numbering.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}

/// <summary>Shared actions of the game screens.</summary>
public static class C2UICommpont
{
    /// <summary>Continues the battle under "CommonPopup" and closes the common popup.</summary>
    public static void CloseCommonPopup()
    {
        BattleController.Instance.Continue("CommonPopup");
        CommonPopup.Close();
    }

    /// <summary>The network-error notice; nothing is shown.</summary>
    public static void NetError()
    {
    }
}

/// <summary>Reports a change to a landscape orientation once, on the event hub.</summary>
public class ScreenOrientationListener : Singleton<ScreenOrientationListener>
{
    private ScreenOrientation last = ScreenOrientation.Unknown;

    /// <summary>The orientation now; a desktop window is always landscape.</summary>
    public Func<ScreenOrientation> current = () => ScreenOrientation.LandscapeLeft;

    public void CheckScreenOrientation()
    {
        var now = current();
        if (now == last || (now != ScreenOrientation.LandscapeLeft && now != ScreenOrientation.LandscapeRight))
            return;
        last = now;
        EventCenter.Dispatch("ScreenOrientationChange", now);
    }
}
