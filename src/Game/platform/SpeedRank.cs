using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;

namespace Nightward.Platform;

public partial struct SpeedRank
{
    public const string NameKey = "SpeedRank_name";

    /// <summary>The player's ranking name: empty until the service has accepted one.</summary>
    public static string name
    {
        get => LocalFileMgr.GetString(NameKey) ?? "";
        set => LocalFileMgr.SetString(NameKey, value ?? "");
    }

    /// <summary>
    /// Submits the speed mission's best time under <paramref name="playerName"/>; the callback hears whether the
    /// service took it. The name is kept only then. The id sent is the one-way public id, never the player id.
    /// </summary>
    public static void TrySendSpeed(string playerName, string uiName, Action<bool> callback)
    {
        Mission? speed = Mission.speedMission;
        if (speed == null || !speed.isComplete)
        {
            callback?.Invoke(false);
            return;
        }
        if (LaunchOptions.Current is { DeveloperOptions: { } used } launch)
        {
            if (!launch.rankingRefusalLogged)
                Nightward.Engine.Log.Info("speed results of this run are not sent to the ranking: it was started with " + used);
            launch.rankingRefusalLogged = true;
            callback?.Invoke(false);
            return;
        }

        long score = (long)(speed.crossTime * 1000f);
        HttpCache.Instance.SubmitRank(PlayerInfo.PublicId(GameInfo.deviceID), playerName, score, uiName ?? "", reply =>
        {
            bool taken = reply != null && reply.code == ReturnValueBase.Success;
            if (taken)
                name = playerName;
            callback?.Invoke(taken);
        });
    }
}
