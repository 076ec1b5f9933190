using Nightward.Engine;

namespace Nightward.Framework.Data;

/// <summary>Kinds of asset folder known to <see cref="ConstKey.GetFolder"/>.</summary>
public enum AssetFolderType
{
    Scenes = 0,
    Config = 1,
    UI = 2,
    WordsCheck = 3,
}

/// <summary>
/// The least of the asset front that the texts and icons need (typed loads with a completion callback) until the
/// asset front lands; drop this file then. Paths are relative to "Assets/Bundles/".
/// </summary>
public static class AssetLoad
{
    public const string AssetsRoot = "Assets/Bundles/";

    public static string GetAssetsPath(string path) => AssetsRoot + path;

    /// <summary>Starts the load of a T and calls <paramref name="callback"/> with the handle when it has finished, found or not.</summary>
    public static AssetHandle<T> PreloadAsset<T>(string path, Action<AssetHandle<T>> callback) where T : class
    {
        AssetHandle<T> handle = Assets.LoadAsync<T>(GetAssetsPath(path));
        if (callback != null)
            handle.Completed += callback;
        return handle;
    }
}
