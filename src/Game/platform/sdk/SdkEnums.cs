namespace Nightward.Platform;

/// <summary>Advert states the device side reports, in its own numbering.</summary>
public enum E_AdState
{
    CallShow = 0,
    Start = 1,
    StartPlay = 2,
    Click = 3,
    LeftApplication = 4,
    Completed = 5,
    Rewarded = 6,
    Close = 7,
    DisplayFailed = 8,
    LoadFailed = 9,
    LoadSuccess = 10,
}

/// <summary>Placement kind of an interstitial advert.</summary>
public enum E_InitializeAdType
{
    Static = 0,
    Video = 1,
    Scene = 2,
}

/// <summary>The analytics service an event goes to; its name is what crosses to the device side.</summary>
public enum E_AnalyticsType
{
    GameAnalytics = 0,
    FireBase = 1,
    Adjust = 2,
}

/// <summary>Kept for the device side's analytics state; it carries nothing.</summary>
public class AnalyticsState
{
}

internal static class SdkNames
{
    /// <summary>The enumerator's name, or the bare number for a value outside the enumeration.</summary>
    public static string Name(E_AdState state) =>
        Enum.IsDefined(state) ? state.ToString() : ((int)state).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
