using Nightward.Framework.Core;
using System.Text.Json;
using System.Text.Json.Nodes;
using Nightward.Engine;

namespace Nightward.Platform;

/// <summary>
/// Base of the backend services reached over the MQTT link: a request names one of the service's topics and
/// carries a compact JSON object; the backend answers once on the request's own topic with {"Error", "Result"}.
/// Payloads are logged only by length unless the network debug switch is on.
/// </summary>
public abstract class Service<T> where T : Service<T>, new()
{
    public const string KEY_ERROR = "Error";
    public const string KEY_Result = "Result";
    public const string ErrNetworkFailed = "1";
    public const float DefaultRetryTime = 10f;

    private sealed class Slot
    {
        public T? instance;
    }

    // One instance per game session.
    private static T? instance
    {
        get => GameSession.Of<Slot>().instance;
        set => GameSession.Of<Slot>().instance = value;
    }

    public static T Instance
    {
        get
        {
            var slot = GameSession.Of<Slot>();
            return slot.instance ??= new T();
        }
    }

    public string ServiceName { get; protected set; } = "";

    public readonly Dictionary<string, float> TopicRetryTime = new();

    /// <summary>Forgets the instance (tests; a new run).</summary>
    internal static void ResetInstance() => instance = null;

    public string GetTopic(string topic) => ServiceName + "/" + topic;

    public JsonObject AddCommonParam(JsonObject request)
    {
        request ??= new JsonObject();
        request["game"] = Platform.Instance.GameID;
        request["channel"] = Platform.Instance.ChannelID;
        request["version"] = Platform.Instance.Version;
        request["user_id"] = Platform.Instance.UserID;
        return request;
    }

    public Dictionary<string, object> AddCommonParam(Dictionary<string, object>? request)
    {
        request ??= new Dictionary<string, object>();
        request["game"] = Platform.Instance.GameID;
        request["channel"] = Platform.Instance.ChannelID;
        request["version"] = Platform.Instance.Version;
        request["user_id"] = Platform.Instance.UserID;
        return request;
    }

    public void StartTopic(string topic, Action<JsonObject?>? callBack) => StartTopic(topic, (string?)null, callBack);

    public void StartTopic(string topic, JsonObject? request, Action<JsonObject?>? callBack) =>
        StartTopic(topic, request?.ToJsonString(), callBack);

    public void StartTopic(string topic, Dictionary<string, object>? request, Action<JsonObject?>? callBack) =>
        StartTopic(topic, request == null ? null : JsonSerializer.Serialize(request), callBack);

    public void StartTopic(string topic, string? request, Action<JsonObject?>? callBack)
    {
        string payload = request ?? "";
        Log.Info("StartTopic:" + payload.Length + ":" + NetLog.Payload(payload));
        string fullTopic = GetTopic(topic);
        Log.Info("Start Topic:" + fullTopic);
        float retry = TopicRetryTime.TryGetValue(fullTopic, out float seconds) ? seconds : DefaultRetryTime;
        Action<string>? handler = callBack == null ? null : AnswerHandler(fullTopic, callBack);
        MqttLink? link = MqttLink.EnsureInstance();
        if (link == null)
        {
            Log.Error("no MQTT link (no engine running); " + fullTopic + " fails");
            handler?.Invoke(MqttLink.LostAnswer);
            return;
        }

        link.Public(fullTopic, payload, handler, retry);
    }

    public void SubTopic(string topic, Func<JsonObject, bool>? cb)
    {
        Log.Info("Service SubTopic:" + topic);
        if (cb == null)
        {
            Log.Error("Service SubTopic but no Cb");
            return;
        }

        MqttLink? link = MqttLink.EnsureInstance();
        if (link == null)
        {
            Log.Error("no MQTT link (no engine running); subscription to " + topic + " dropped");
            return;
        }

        link.SubscribeTopics(GetTopic(topic), text =>
        {
            JsonObject? message = Parse(text);
            return message != null && cb(message);
        });
    }

    /// <summary>The answer as a JSON object, or null when it is not one (or names a member twice).</summary>
    public static JsonObject? Parse(string? text) => JsonReplies.ParseObject(text);

    /// <summary>The answer's "Error" text when it is one; null when missing or of another kind.</summary>
    protected static string? ErrorOf(JsonObject? answer) =>
        answer != null && JsonReplies.TryGet(answer[KEY_ERROR], out string? error) ? error : null;

    /// <summary>What the link calls with the answer text of a request on <paramref name="fullTopic"/>.</summary>
    internal static Action<string> AnswerHandler(string fullTopic, Action<JsonObject?> callBack) =>
        text => OnAnswer(fullTopic, text, callBack);

    private static void OnAnswer(string fullTopic, string text, Action<JsonObject?> callBack)
    {
        Log.Info(string.Format("Topic [{0}] ReturnStart[{1}]", fullTopic, NetLog.Payload(text)));
        JsonObject? answer = JsonReplies.ParseObject(text);
        if (answer == null)
        {
            // Not an object, not JSON, or a member named twice: the service treats null as a failed request.
            Log.Error(string.Format("Convert Server topic[{0}] Return Data[{1}] Error", fullTopic, NetLog.Payload(text)));
            Log.Error("the answer is not a readable JSON object");
            callBack(null);
            return;
        }

        try
        {
            callBack(answer);
        }
        catch (Exception e)
        {
            Log.Error(string.Format("Convert Server topic[{0}] Return Data[{1}] Error", fullTopic, NetLog.Payload(text)));
            Log.Exception(e);
        }
    }
}
