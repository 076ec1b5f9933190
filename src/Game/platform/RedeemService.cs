/*
 * Sends redeem codes to the backend over the MQTT link and sorts each answer into a success or a
 * failure callback. OnRedeem tests the envelope's error text first, then the inner result code.
 * The display switch is separate: Redeem does not consult CanShowCDK.
 */
using System.Text.Json.Nodes;
using Nightward.Engine;

namespace Nightward.Platform;

/// <summary>Redeems codes the player enters and knows whether redeeming is switched on.</summary>
public class RedeemService : Service<RedeemService>
{
    public const string TopicRedeem = "HD_Redeem";
    public const string UnknownError = "unknow error";

    public RedeemService() => ServiceName = "RedeemCodeHalvek2";

    /// <summary>Whether the redeem entry is offered; replaced by the remote switch once it is known.</summary>
    public bool CanShowCDK { get; private set; } = true;

    public void IsRedeemEnable(Action<bool>? cb)
    {
        ConfigService.Instance.GetConfig(E_ConfigType.RedeemEnable,
            (open, _) =>
            {
                // Stored before the callback runs, so a callback that reads CanShowCDK sees the
                // new value.
                CanShowCDK = open;
                cb?.Invoke(open);
            },
            () => cb?.Invoke(CanShowCDK));
    }

    public void InitCDKEnable() => IsRedeemEnable(null);

    public void Redeem(Dictionary<string, object>? param, Action<string>? OnSuccess, Action<string>? OnFailed)
    {
        // AddCommonParam writes its four keys into the caller's own dictionary, overwriting equal
        // ones.
        StartTopic(TopicRedeem, AddCommonParam(param), answer => OnRedeem(answer, OnSuccess, OnFailed));
    }

    internal static void OnRedeem(JsonObject? answer, Action<string>? onSuccess, Action<string>? onFailed)
    {
        // Null means an unreadable answer or no error text; an empty text means no error.
        string? error = ErrorOf(answer);
        if (error == null || answer == null)
        {
            onFailed?.Invoke(UnknownError);
            return;
        }

        if (error.Length > 0)
        {
            onFailed?.Invoke(error);
            return;
        }

        // Both members are required even for a refusal: code 5 without a context reports
        // UnknownError, not "5".
        if (answer[KEY_Result] is not JsonObject result
            || !JsonReplies.TryGet(result["result"], out int code)
            || !JsonReplies.TryGet(result["context"], out string? context))
        {
            onFailed?.Invoke(UnknownError);
            return;
        }

        Log.Info(string.Format("CDK check={0} reward={1}", code, NetLog.Payload(context)));
        if (code != 0)
            onFailed?.Invoke(code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else
            onSuccess?.Invoke(context);
    }
}
