using Nightward.Engine;

namespace Nightward.Framework.Data;

/// <summary>An object that keeps its state in a save file under its own key.</summary>
public interface ILocalSave
{
    /// <summary>The object's key in its save file.</summary>
    string localUid { get; }

    /// <summary>Takes the saved text back; null when nothing is saved.</summary>
    void ReadData(string? data);

    /// <summary>The object's state as one text; null stores no text under the key.</summary>
    string? GetWriteDate();
}

/// <summary>
/// An object whose saved text changes at most saves (a clock, a count): written into a buffer and stored from it,
/// so a save makes no new string for it. Its <see cref="ILocalSave.GetWriteDate"/> gives the same text.
/// </summary>
public interface ILocalSaveText : ILocalSave
{
    void WriteDate(ref SaveText text);
}

/// <summary>
/// Static front over the save files. Stores only change the in-memory map; the file follows at the next frame pass.
/// </summary>
public static class LocalSave
{
    /// <summary>The key whose presence in "SaveData" marks a story battle save.</summary>
    public const string localTime = "saveTime";

    private const string DefaultPath = LocalSaveFile.SaveDataName;

    /// <summary>Hands the saved text (or null) to the object and returns it; null when anything fails.</summary>
    public static string? Read(ILocalSave save, string path = DefaultPath)
    {
        try
        {
            string? data = LocalSaveFile.GetString(save.localUid, path);
            save.ReadData(data);
            return data;
        }
        catch (Exception e)
        {
            // A broken entry must not stop the reader's owner; the object keeps what it took.
            Log.Warning("save entry could not be read, kept what it gave: " + save.localUid + " in " + path + " (" + e.GetType().Name + ")");
            return null;
        }
    }

    public static string? Read(string save, string path = DefaultPath)
    {
        try
        {
            return LocalSaveFile.GetString(save, path);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Stores the object's text under its key; <paramref name="timeStamp"/> writes nothing extra.</summary>
    public static void Write(ILocalSave save, bool timeStamp = true, string path = DefaultPath)
    {
        string key = save.localUid;
        if (save is ILocalSaveText buffered)
        {
            var text = new SaveText(stackalloc char[128]);
            buffered.WriteDate(ref text);
            LocalSaveFile.SetText(key, text.Written, path);
            text.Release();
            return;
        }

        string? data = save.GetWriteDate();
        LocalSaveFile.SetString(key, data, path);
    }

    public static void Write(string key, string? writeData, bool timeStamp = true, string path = DefaultPath) =>
        LocalSaveFile.SetString(key, writeData, path);

    public static void Delete(ILocalSave save, string path = DefaultPath) => LocalSaveFile.RemoveKey(save.localUid, path);

    public static void Delete(string key, string path = DefaultPath) => LocalSaveFile.RemoveKey(key, path);

    public static void DeleteAll(string path) => LocalSaveFile.DeleteAll(path);

    public static void DeleteAll() => LocalSaveFile.DeleteAll();

    public static bool hasSave => LocalSaveFile.ContainKey(localTime, DefaultPath);

    public static DateTime lastSaveTime => hasSave ? LocalSaveFile.GetDateTime(localTime, DefaultPath) : DateTime.MinValue;

    public static string GetKey(string key) => key;
}
