using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>
/// Install and login bookkeeping: counts the starts, makes the player id on the first start (kept in the player
/// save row), hands it to the protected values and save files, and records the login by calendar day.
/// The player id is key material: it is never written to the log.
/// </summary>
public static class GameInfo
{
    public const string EnterGameCountKey = "EnterGameCount";
    public const string LoginCountKey = "LoginCountInfo";
    public const string LoginTimeKey = "LoginTime";
    public const string LoginDayKey = "LoginDay";
    public const string ContinueLoginDayKey = "ContinueLoginDay";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public string _deviceid = string.Empty;
        public Action<bool, TimeSpan>? onLogin;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static string _deviceid { get => Session._deviceid; set => Session._deviceid = value; }

    /// <summary>Raised at every start: whether the login is on a new calendar day, and the time since the previous one.</summary>
    public static event Action<bool, TimeSpan>? onLogin { add => Session.onLogin += value; remove => Session.onLogin -= value; }

    /// <summary>The player id, read once from the player save row (the start-up step makes sure there is one).</summary>
    public static string deviceID
    {
        get
        {
            if (string.IsNullOrEmpty(_deviceid))
            {
                List<PlayerSaveData> rows = DataInit.GetSqlService<PlayerSaveData>().tableList;
                if (rows.Count > 0)
                    _deviceid = rows[0].pid;
            }

            return _deviceid;
        }
    }

    public static int LoginDay
    {
        get => LocalFileMgr.GetInt(LoginDayKey);
        set => LocalFileMgr.SetInt(LoginDayKey, value);
    }

    public static int ContinueLoginDay
    {
        get => LocalFileMgr.GetInt(ContinueLoginDayKey);
        set => LocalFileMgr.SetInt(ContinueLoginDayKey, value);
    }

    public static int LoginCount
    {
        get => LocalFileMgr.GetInt(LoginCountKey);
        set => LocalFileMgr.SetInt(LoginCountKey, value);
    }

    public static DateTime LoginTime
    {
        get => LocalFileMgr.GetDateTime(LoginTimeKey);
        set => LocalFileMgr.SetDateTime(LoginTimeKey, value);
    }

    public static int enterGameCount => LocalFileMgr.ContainKey(EnterGameCountKey) ? LocalFileMgr.GetInt(EnterGameCountKey) : 0;

    /// <summary>Start-up step: complete when it returns, so nothing waits.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        LocalFileMgr.SetInt(EnterGameCountKey, enterGameCount + 1);

        SqlService<PlayerSaveData> players = DataInit.GetSqlService<PlayerSaveData>();
        if (players.tableList.Count == 0)
        {
            string first = TimeHelper.GetNow().ToString("G", CultureInfo.CurrentCulture);
            var row = new PlayerSaveData { pid = EncryptionHelper.MD5Encrypt(SystemInfo.deviceUniqueIdentifier + first) };
            if (players.Insert(row) < 0 || players.tableList.Count == 0)
            {
                // Without a writable save database the id still keys this run; a later start makes a new one.
                GameDebug.LogError("玩家存档无法写入: 本次运行使用临时玩家ID");
                _deviceid = row.pid;
            }
        }

        PlayerInfo.pid = deviceID;
        RecordLogin();
        process.SetComplete();
        return process;
    }

    public static void RecordLogin()
    {
        LoginCount += 1;
        DateTime last = LoginTime;
        DateTime now = TimeHelper.GetNow();
        LoginTime = now;
        bool newDay = now.IsNewDay(last);
        TimeSpan span = now - last;
        if (newDay)
        {
            ContinueLoginDay = span.TotalDays <= 1.0 ? ContinueLoginDay + 1 : 1;
            LoginDay += 1;
        }

        Session.onLogin?.Invoke(newDay, span);
    }

    /// <summary>Forgets the cached id and the subscribers (tests and a full restart).</summary>
    internal static void ResetState()
    {
        _deviceid = string.Empty;
        Session.onLogin = null;
    }
}
