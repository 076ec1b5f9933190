using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

// The least of the asset and scene fronts that the start-up needs until they land. Drop this file then.

/// <summary>Asset front; paths are relative to the asset root.</summary>
public static class AssetLoad
{
    /// <summary>Loads the asset and calls back with the handle when it has answered (found or not).</summary>
    public static AssetHandle<T> PreloadAsset<T>(string path, Action<AssetHandle<T>> callback) where T : class
    {
        var handle = Assets.LoadAsync<T>(path);
        if (callback != null)
            handle.Completed += callback;
        return handle;
    }
}

/// <summary>Scene front.</summary>
public static class GameScene
{
    /// <summary>Loads the scene as the only one and calls back when it has loaded; a missing scene is logged and called back too.</summary>
    public static void Load(string name, Action callback)
    {
        var op = SceneManager.LoadSceneAsync(name, LoadSceneMode.Single);
        op.completed += _ =>
        {
            if (!SceneManager.GetSceneByName(name).IsValid())
                GameDebug.LogError("场景加载失败: " + name);
            callback?.Invoke();
        };
    }
}
