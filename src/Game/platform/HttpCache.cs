using System.Globalization;
using System.Text;
using System.Text.Json;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Platform;

/// <summary>
/// Client of the speed-mode ranking service: signed form posts to the channel's base address, replies read as
/// <see cref="ReturnValue{T}"/>. With no base address set the ranking is offline: nothing is sent and every
/// request answers code 502 on a later frame.
/// </summary>
public class HttpCache : Singleton<HttpCache>
{
    public const string RanksPath = "api/v1/ranks";
    public const string RankPath = "api/v1/rank";
    public const string RankQueryPath = "api/v1/rank/query";
    public const int TimeoutSeconds = 30;

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Func<bool> IsChinaChannel = () => false;
        public IWindowVisibility Windows = WindowVisibility.Shared;
        public Action NetError = () => { };
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>Whether the build's channel is a China channel; start-up points it at the channel settings.</summary>
    public static Func<bool> IsChinaChannel { get => Session.IsChinaChannel; set => Session.IsChinaChannel = value; }

    /// <summary>Asks whether a window is visible; replies for a window that is not are dropped.</summary>
    public static IWindowVisibility Windows { get => Session.Windows; set => Session.Windows = value; }

    /// <summary>The game screens' network-error notice, raised for a reply whose code is not 200.</summary>
    public static Action NetError { get => Session.NetError; set => Session.NetError = value; }

    public static string rul => IsChinaChannel() ? AppConfig.Current.RankingAddressChina : AppConfig.Current.RankingAddress;

    /// <summary>Timestamp text as sent: the invariant general form, so the service reads it whatever the player's locale.</summary>
    public static string TimestampText(DateTime time) => time.ToString("G", CultureInfo.InvariantCulture);

    public static string sign(string content) => Sign(TimestampText(TimeHelper.GetNow()), content);

    internal static string Sign(string timestamp, string content)
    {
        string word = AppConfig.Current.RankingSignWord;
        return EncryptionHelper.MD5Encrypt(word + "|" + timestamp + "|" + (content ?? "") + "|" + word);
    }

    public void Post<T>(string url, string? content, string? ui, Action<ReturnValue<T>>? callback)
    {
        content ??= "";
        string timestamp = TimestampText(TimeHelper.GetNow());
        var args = new HttpArgs();
        args.AddArgs("timestamp", timestamp);
        args.AddArgs("content", content);
        args.AddArgs("sign", Sign(timestamp, content));

        void OnReply(string text) => Receive(text, ui, callback);

        string baseAddress = rul;
        if (string.IsNullOrEmpty(baseAddress))
        {
            // Offline: nothing is sent; the failure answer still comes through the reply path, on a later frame.
            NetWorkHttp.Instance.Unsent(url, OnReply);
            return;
        }

        NetWorkHttp.Instance.Post(baseAddress + "/" + url, args, OnReply, TimeoutSeconds);
    }

    /// <summary>The lobby's top list.</summary>
    public void GetRanks(string ui, Action<ReturnValue<SpeedRank>>? callback) => Post(RanksPath, null, ui, callback);

    /// <summary>Submits a finished run; only the reply's code matters.</summary>
    public void SubmitRank(string playerId, string playerName, long scoreMs, string ui, Action<ReturnValue<object>> callback) =>
        Post(RankPath, RankContent(playerId, playerName, scoreMs), ui, callback);

    /// <summary>The place that a finish time would take; always delivered.</summary>
    public void QueryRank(long timeMs, Action<ReturnValue<NowRank>> callback) => Post(RankQueryPath, QueryContent(timeMs), "", callback);

    /// <summary>Content of a submission; the player's name is escaped by the JSON writer.</summary>
    public static string RankContent(string playerId, string playerName, long scoreMs) => WriteJson(w =>
    {
        w.WriteString("id", playerId ?? "");
        w.WriteString("name", playerName ?? "");
        w.WriteNumber("score", scoreMs);
    });

    public static string QueryContent(long timeMs) => WriteJson(w => w.WriteNumber("time", timeMs));

    private static string WriteJson(Action<Utf8JsonWriter> fields)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            fields(writer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void Receive<T>(string text, string? ui, Action<ReturnValue<T>>? callback)
    {
        if (!string.IsNullOrEmpty(ui) && !(Windows?.IsVisible(ui) ?? false))
            return;
        ReturnValue<T>? reply = JsonReplies.ReadReply<ReturnValue<T>>(text);
        if (reply == null)
            reply = new ReturnValue<T> { code = ReturnValueBase.Unreadable };
        else if (reply.code != ReturnValueBase.Success)
            NetError?.Invoke();
        callback?.Invoke(reply);
    }
}

/// <summary>Top list of speed mode.</summary>
public partial struct SpeedRank
{
    public List<rankDetail> ranks;
}

public struct rankDetail
{
    public string id;
    public string name;
    public DateTime time;

    /// <summary>Finish time in milliseconds.</summary>
    public int score;
}

public struct NowRank
{
    public int rank;
}
