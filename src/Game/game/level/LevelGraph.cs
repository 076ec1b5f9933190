using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Game.Level;

// The least of a level graph that missions build their nodes from; the level subsystem replaces this file.

/// <summary>How a node takes part in the graph.</summary>
public enum NodeType
{
    Normal = 0,
    Start = 1,
    End = 2,
}

/// <summary>One editor node of a level graph; <see cref="outputPort"/> names its successors in order.</summary>
public class LevelNodeData
{
    public string name = "";
    public NodeType nodeType;
    public List<string> outputPort = new();

    /// <summary>Far clipping distance of the eye camera in this node; 0 keeps the camera's own.</summary>
    public float farCamera;

    /// <summary>Where the player comes back in this node after a death or when continued from a save.</summary>
    public List<ReBronData> reBronDatas = new();
}

/// <summary>One process step of a level.</summary>
public class LevelProcess
{
    public string id = "";
    public string key = "";

    public LevelProcess WithId(string newId) => new() { id = newId, key = key };
}

/// <summary>A mission's level graph.</summary>
public class LevelInfo
{
    public const string PathFormat = "LevelData/{0}.asset";

    public string scene = "";

    /// <summary>The player's spawn point and facing (Euler angles) at a fresh start.</summary>
    public System.Numerics.Vector3 bronPoint;
    public System.Numerics.Vector3 bronForword;
    public List<LevelNodeData> nodes = new();
    public List<LevelProcess> processes = new();

    public LevelNodeData Find(string name) => nodes?.Find(n => n != null && n.name == name);

    /// <summary>Loads the graph of a mission; calls back with none when it is missing or unreadable.</summary>
    public static void GetLevelInfo(int missionId, Action<LevelInfo> callback)
    {
        string path = string.Format(PathFormat, missionId);
        AssetHandle<DataAsset> handle;
        try
        {
            handle = Assets.LoadAsync<DataAsset>(path);
        }
        catch (Exception e)
        {
            GameDebug.LogError("关卡数据读取失败: " + path + " " + e.Message);
            callback?.Invoke(null);
            return;
        }

        handle.Completed += h =>
        {
            LevelInfo info = null;
            try
            {
                info = h.Result?.As<LevelInfo>();
            }
            catch (Exception e)
            {
                GameDebug.LogError("关卡数据读取失败: " + path + " " + e.Message);
            }

            callback?.Invoke(info);
        };
    }
}
