/*
 * Tells callers whether a remotely switched activity is open and with which parameters. GetConfig
 * replies from mConfigs when it can; otherwise it sends the activity's number through StartTopic,
 * and the answer goes to OnConfig. A well-formed answer is stored before the success callback
 * runs, while a refused or unreadable one runs only the failure callback and is not stored, so a
 * later call asks again.
 */
using System.Text.Json.Nodes;
using Nightward.Engine;

namespace Nightward.Platform;

/// <summary>Remote activity configuration ids.</summary>
public enum E_ConfigType
{
    RedeemEnable = 1,
}

/// <summary>One fetched activity configuration.</summary>
public class ConfigClass
{
    public bool IsOpen;
    public required JsonNode param;
}

/// <summary>Fetches remote activity switches and keeps each answer for the rest of the run.</summary>
public class ConfigService : Service<ConfigService>
{
    public const string KEY_Open = "open";
    public const string KEY_Param = "param";
    public const string TopicGetConfig = "HD_GetConfig";

    public readonly Dictionary<E_ConfigType, ConfigClass> mConfigs = new();

    public ConfigService() => ServiceName = "ActivityConfigHalvek2";

    public void GetConfig(E_ConfigType configId, Action<bool, JsonNode>? cb, Action? cbFail)
    {
        if (mConfigs.TryGetValue(configId, out ConfigClass? kept))
        {
            // A kept answer runs the callback inside this call, so the caller must be ready for it
            // before GetConfig returns.
            cb?.Invoke(kept.IsOpen, kept.param);
            return;
        }

        JsonObject request = AddCommonParam(new JsonObject { ["activity"] = (int)configId });
        StartTopic(TopicGetConfig, request, answer => OnConfig(configId, answer, cb, cbFail));
    }

    internal void OnConfig(E_ConfigType configId, JsonObject? answer, Action<bool, JsonNode>? cb, Action? cbFail)
    {
        string? error = ErrorOf(answer);
        // Null means no usable answer and fails without a log line; empty text means no error, so
        // only non-empty text is logged as one.
        if (error == null || answer == null)
        {
            cbFail?.Invoke();
            return;
        }

        if (error.Length > 0)
        {
            Log.Info(string.Format("ConfigService GetConfig[{0}] Error:{1}", configId, error));
            cbFail?.Invoke();
            return;
        }

        // "param" must be text that itself holds JSON, not a nested object, and "open" a JSON
        // boolean; a number 1 there fails.
        if (answer[KEY_Result] is not JsonObject result
            || !JsonReplies.TryGet(result[KEY_Open], out bool open)
            || !JsonReplies.TryGet(result[KEY_Param], out string? paramText))
        {
            cbFail?.Invoke();
            return;
        }

        Log.Info(string.Format("ConfigService GetConfig[{0}] Return, isOpen={1} param={2}", configId, open, NetLog.Payload(paramText)));
        // Text that is empty, not JSON or the literal null becomes an empty object, so callers get
        // a node either way.
        JsonNode parameters = JsonReplies.ParseNode(paramText) ?? new JsonObject();

        mConfigs[configId] = new ConfigClass { IsOpen = open, param = parameters };
        cb?.Invoke(open, parameters);
    }
}
