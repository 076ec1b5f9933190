using Nightward.Framework.Core;
using Nightward.Engine;

namespace Nightward.Platform;

/// <summary>
/// Holds the four device bridges and sets them up once at start-up. On the desktop there is no device layer, so
/// the bridges are the desktop ones: adverts as an in-game card, analytics into a local file, notices in the log.
/// </summary>
public class SDKMgr
{
    /// <summary>Names the engine in the SDK log lines.</summary>
    public const string LogPrefix = "Nightward";

    public const string CommunicationName = "UACommunication";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public SDKMgr? instance;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static SDKMgr? instance { get => Session.instance; set => Session.instance = value; }

    // None until InitALLSDK.
    public AdSDKBase? MyAdSDK { get; private set; }
    public AnalyticsSDKBase? MyAnalyticsSDK { get; private set; }
    public CommonBase? MyCommon { get; private set; }
    public OneSignalBase? MyOneSignal { get; private set; }

    public bool isDebug { get; private set; }

    /// <summary>The scene object that receives the device side's messages.</summary>
    public GameObject? communication { get; private set; }

    public static SDKMgr GetInstance() => instance ??= new SDKMgr();

    public void InitALLSDK()
    {
        Nightward.Engine.Log.Info("SDKMgr SDK InitALLSDK");

        var go = GameObject.Find(CommunicationName);
        if (go == null)
        {
            go = new GameObject(CommunicationName);
            go.AddComponent<AdUACommunication>();
            go.AddComponent<InputUACommunication>();
        }
        // The receivers must outlive every scene load, or the back key and advert states would stop arriving.
        EngineObject.DontDestroyOnLoad(go);
        if (go.GetComponent<DesktopDeviceInput>() == null)
            go.AddComponent<DesktopDeviceInput>();
        communication = go;

        MyAdSDK = new AdSDKDesktop();
        MyAnalyticsSDK = new AnalyticsSDKDesktop();
        MyCommon = new CommonDesktop();
        MyOneSignal = new OneSignalDesktop();

        MyAdSDK.InitAdSDK();
        MyAnalyticsSDK.InitAnalytics();
        MyCommon.InitCommon();
        MyOneSignal.InitOneSignal();

        isDebug = MyCommon.IsSDKLog();
        Nightward.Engine.Log.Info(LogPrefix + " ---  isDebug = " + (isDebug ? "True" : "False"));
    }

    /// <summary>Writes an SDK line to the information log while the SDK log is on.</summary>
    public static void Log(string text)
    {
        if (instance != null && instance.isDebug)
            Nightward.Engine.Log.Info(LogPrefix + " --- SDK --- : " + text);
    }

    /// <summary>Uses these bridges instead (tests).</summary>
    internal void UseBridges(AdSDKBase? ad = null, AnalyticsSDKBase? analytics = null, CommonBase? common = null, OneSignalBase? oneSignal = null, bool? debug = null)
    {
        if (ad != null)
            MyAdSDK = ad;
        if (analytics != null)
            MyAnalyticsSDK = analytics;
        if (common != null)
            MyCommon = common;
        if (oneSignal != null)
            MyOneSignal = oneSignal;
        if (debug.HasValue)
            isDebug = debug.Value;
    }

    /// <summary>Forgets the manager, as before the first start-up (tests and a full restart).</summary>
    internal static void ResetState() => instance = null;
}
