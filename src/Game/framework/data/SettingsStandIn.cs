using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

// The least of the settings, game info, channel, icons and debug aids that the start-up needs until those land:
// each start-up step does what its caller relies on and no more. Drop this file when they arrive.

/// <summary>The player's settings.</summary>
public static class Setting
{
    /// <summary>Start-up step; completes at once.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        process.SetComplete();
        return process;
    }

    public static void Update()
    {
    }
}

/// <summary>Install and login bookkeeping.</summary>
public static class GameInfo
{
    private static string _deviceid = string.Empty;

    /// <summary>Whether this login is on a new calendar day, and the time since the previous login.</summary>
    public static event Action<bool, TimeSpan> onLogin;

    /// <summary>The player id, from the first player save row.</summary>
    public static string deviceID
    {
        get
        {
            if (string.IsNullOrEmpty(_deviceid))
                _deviceid = DataInit.GetSqlService<PlayerSaveData>().WhereList(null)?.FirstOrDefault()?.pid ?? string.Empty;
            return _deviceid;
        }
    }

    public static int LoginDay
    {
        get => LocalFileMgr.GetInt("LoginDay");
        set => LocalFileMgr.SetInt("LoginDay", value);
    }

    public static int ContinueLoginDay
    {
        get => LocalFileMgr.GetInt("ContinueLoginDay");
        set => LocalFileMgr.SetInt("ContinueLoginDay", value);
    }

    public static int LoginCount
    {
        get => LocalFileMgr.GetInt("LoginCountInfo");
        set => LocalFileMgr.SetInt("LoginCountInfo", value);
    }

    public static DateTime LoginTime
    {
        get => LocalFileMgr.GetDateTime("LoginTime");
        set => LocalFileMgr.SetDateTime("LoginTime", value);
    }

    public static int enterGameCount => LocalFileMgr.ContainKey("EnterGameCount") ? LocalFileMgr.GetInt("EnterGameCount") : 0;

    /// <summary>Start-up step: counts the start, makes the player id on the first one, records the login.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        LocalFileMgr.SetInt("EnterGameCount", enterGameCount + 1);
        var players = DataInit.GetSqlService<PlayerSaveData>();
        var rows = players.WhereList(null);
        if (rows == null || rows.Count == 0)
            players.Insert(new PlayerSaveData { pid = EncryptionHelper.MD5Encrypt(Guid.NewGuid().ToString("N") + TimeHelper.GetNow().ToString("G")) });
        PlayerInfo.pid = deviceID;
        RecordLogin();
        process.SetComplete();
        return process;
    }

    public static void RecordLogin()
    {
        LoginCount++;
        DateTime last = LoginTime;
        DateTime now = TimeHelper.GetNow();
        LoginTime = now;
        bool newDay = now.IsNewDay(last);
        TimeSpan span = now - last;
        if (newDay)
        {
            ContinueLoginDay = span.TotalDays <= 1.0 ? ContinueLoginDay + 1 : 1;
            LoginDay++;
        }
        onLogin?.Invoke(newDay, span);
    }

    internal static void ResetState()
    {
        _deviceid = string.Empty;
        onLogin = null;
    }
}

/// <summary>Distribution channels of a build.</summary>
[Flags]
public enum ChannelType
{
    googlePlay = 1,
    AppStore = 2,
    AppStoreCN = 4,
    Huawei = 8,
    TapTap = 16,
}

/// <summary>The build's distribution channel, set on a scene object of the content.</summary>
public class Channel : Component
{
    private static Channel instance;

    public ChannelType targetChannel;

    public static Channel Instance
    {
        get
        {
            if (instance == null)
                instance = FindObjectOfType<Channel>();
            return instance;
        }
    }

    /// <summary>The build's channel; 0 without a channel component.</summary>
    public static ChannelType channel
    {
        get
        {
            var c = Instance;
            return c == null ? 0 : c.targetChannel;
        }
    }

    public static bool isChina => channel == ChannelType.AppStoreCN || channel == ChannelType.TapTap;

    public static bool HasChannel(ChannelType set) => (set & channel) != 0;
}

/// <summary>Icons of the menus; the advert icon is loaded at start-up.</summary>
public static class IconLoader
{
    public const string Folder = "Altas/";
    public const string AdsIconPath = "GameUI/GameUI_guanggao.png";

    public static Sprite adsIcon { get; private set; }

    /// <summary>Start-up step: waits until the advert icon's load has answered; a missing icon is logged and skipped.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        var voter = new Voter(1, () => process.SetComplete());
        if (!Assets.Exists(Folder + AdsIconPath))
        {
            Log.Warning("advert icon missing: " + Folder + AdsIconPath);
            voter.Add();
            return process;
        }
        AssetLoad.PreloadAsset<Sprite>(Folder + AdsIconPath, h =>
        {
            voter.Add();
            adsIcon = h.Result;
        });
        return process;
    }

    internal static void ResetState() => adsIcon = null;
}

/// <summary>Debug aids.</summary>
public static class GMHelper
{
    /// <summary>Start-up step; nothing to set up.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process) => process;
}
