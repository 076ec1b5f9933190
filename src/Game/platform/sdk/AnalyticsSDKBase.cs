namespace Nightward.Platform;

/// <summary>Analytics bridge: sends named events to one of the three services; the base sends nothing.</summary>
public class AnalyticsSDKBase
{
    public virtual void InitAnalytics()
    {
    }

    public virtual void OnEvent(string eventId, E_AnalyticsType type)
    {
    }

    public virtual void OnLevelEvent(int status, string chapter, string model, string stageLevel, E_AnalyticsType type)
    {
    }
}

/// <summary>Stand-by bridge of another device family: behaves as the base.</summary>
public class AnalyticsSDKIOS : AnalyticsSDKBase
{
}
