namespace Nightward.Engine;

/// <summary>
/// Loads content by path relative to "Assets/Bundles/" (a leading "Assets/Bundles/" is accepted): prefabs as
/// templates (<see cref="GameObject"/>), <see cref="TextAsset"/>, <see cref="Texture2D"/>, <see cref="Sprite"/>,
/// <see cref="AudioClip"/>, <see cref="DataAsset"/>, <see cref="Font"/>, or a record type read from JSON. Loads always
/// complete on a later frame than the request; a missing asset completes as Failed with a null result and the log
/// line "asset not found: PATH". Paths that leave the content folder are refused.
/// </summary>
public static class Assets
{
    public const string Root = AssetPath.Prefix;

    private static AssetDatabase Db => EngineIo.Current.Assets;

    public static AssetHandle<T> LoadAsync<T>(string path) where T : class => Db.LoadAsync<T>(path);

    /// <summary>Gives back the reference a handle holds (a pending handle completes as Failed).</summary>
    public static void Release(AssetHandle handle) => Db.Release(handle);

    /// <summary>Gives back one reference to a loaded asset; false when the asset is not a loaded one.</summary>
    public static bool Release(object asset) => asset is AssetHandle h ? ReleaseHandle(h) : Db.ReleaseAsset(asset);

    /// <summary>Whether a file exists at the asset path (false for refused paths).</summary>
    public static bool Exists(string path) => Db.Exists(path);

    /// <summary>The path a loaded asset (or prefab template) came from, or null.</summary>
    public static string? GetPath(object asset) => Db.PathOf(asset) ?? (asset as AssetObject)?.path;

    private static bool ReleaseHandle(AssetHandle h)
    {
        Db.Release(h);
        return true;
    }
}

/// <summary>Reads asset references inside data records (objects inside files have no meaning there).</summary>
internal sealed class AssetReferenceReader : IReferenceReader
{
    public static readonly AssetReferenceReader Instance = new();

    public object ResolveObject(ValueCodec codec, string? member, string path, string? componentName, int index, Type fieldType) =>
        throw codec.Fail(member, "a data record cannot refer to objects in a scene");

    // Records live as long as their readers want; the references they take are kept for the engine's lifetime.
    public object? ResolveAsset(ValueCodec codec, string? member, string assetPath, Type fieldType) =>
        EngineIo.Current.Assets.ResolveInto(null, assetPath, fieldType);
}
