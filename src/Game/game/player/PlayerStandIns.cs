using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Level;

namespace Nightward.Game.Player;

// Stand-in: the refresh flag of the player's per-battle controller replaces it.
/// <summary>
/// Stands for <c>PlayerCtrl.refeshAtt</c> until the player battle controller carries it: set when the
/// player's combined attributes must be composed again.
/// </summary>
public static class PlayerAttRefresh
{
    public static bool refeshAtt;

    public static void Request() => refeshAtt = true;
}

// Stand-in: the player's per-battle controller replaces it.
/// <summary>
/// The player of a battle: loads the player prefab, places it at the level's spawn (or the revive point of a
/// restored node) and sets the camera's far clip per node. Its three node-entry steps run once per battle.
/// </summary>
public class PlayerCtrl : BattleSystemCtrl<PlayerCtrl>
{
    public const string PlayerAsset = "Agent/Player/C2Player.prefab";

    public RunTimeAction loadPlayer;
    public RunTimeAction bronPlayer;
    public RunTimeAction startAnimation;
    public GameObject player;

    private EnterNodeType enterType;

    public override void OnRestart(Mission mission, EnterNodeType type)
    {
        enterType = type;
        loadPlayer = new RunTimeAction(LoadPlayer);
        bronPlayer = new RunTimeAction(() => BronPlayer(mission));
        startAnimation = new RunTimeAction(() =>
        {
            startAnimation = null;
            BattleController.Instance.NextFinishAction("-1", "startAnimation");
        });
    }

    private void LoadPlayer()
    {
        loadPlayer = null;
        AssetHandle<GameObject> handle = Assets.LoadAsync<GameObject>(PlayerAsset);
        handle.Completed += h =>
        {
            if (h.Result == null)
                GameDebug.LogError("玩家加载失败: " + PlayerAsset);
            else
                player = EngineObject.Instantiate(h.Result, BattleController.Instance.heroRoot);
            BattleController.Instance.NextFinishAction("-1", "loadPlayer");
        };
    }

    private void BronPlayer(Mission mission)
    {
        bronPlayer = null;
        Node node = BattleController.Instance.ctrlProcedure?.CurrentNode;
        LevelInfo level = mission?.editorData;
        Vector3 point = level?.bronPoint ?? Vector3.Zero;
        Vector3 forward = level?.bronForword ?? Vector3.Zero;
        if (enterType == EnterNodeType.FromSave)
        {
            ReBronData revive = node?.editorData?.reBronDatas?.FirstOrDefault();
            if (revive != null)
            {
                point = revive.point;
                forward = revive.forward;
            }
            else
            {
                GameDebug.LogError("节点没有复活点: " + node);
            }
        }

        if (player)
        {
            player.transform.position = point;
            player.transform.eulerAngles = forward;
            ApplyFarClip(node);
        }

        BattleController.Instance.NextFinishAction("-1", "bronPlayer");
    }

    public override void OnNodeEnter(Node node, EnterNodeType type) => ApplyFarClip(node);

    // A far clip of 0 would draw nothing: such a node keeps the camera as it is.
    private void ApplyFarClip(Node node)
    {
        float far = node?.editorData?.farCamera ?? 0f;
        Camera camera = player ? player.GetComponentInChildren<Camera>() : null;
        if (far > 0f && camera != null)
            camera.farClipPlane = far;
    }

    /// <summary>Gives the player the story station and hides it while a story cutscene plays.</summary>
    public void EnterStory()
    {
        if (player)
            player.SetActive(false);
    }
}
