using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>How the list file separates its entries (the list is always read as comma-separated).</summary>
public enum WordCheckType
{
    Dot = 0,
    Json = 1,
    Enter = 2,
}

/// <summary>
/// The banned-word check of text the player types. The list "Config/chinese_dictionary.txt" is loaded on the first
/// check and kept; checks made before it has arrived are answered in order when it does.
/// </summary>
public static class WordsCheck
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public string[]? content;
        public bool isInit;
        public WordCheckType checkType;
        public Queue<Action<string[]?>?> cache = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    public static string[]? content { get => Session.content; set => Session.content = value; }

    public static bool isInit { get => Session.isInit; private set => Session.isInit = value; }

    public static WordCheckType checkType { get => Session.checkType; set => Session.checkType = value; }

    private static Queue<Action<string[]?>?> cache => Session.cache;

    public static string ListPath => string.Format(ConstKey.GetFolder(AssetFolderType.Config), ConstKey.GetFolder(AssetFolderType.WordsCheck));

    /// <summary>
    /// Calls back false when <paramref name="text"/> contains a banned entry, true otherwise. When the list cannot be
    /// loaded the answer is false, so an unchecked name is never accepted.
    /// </summary>
    public static void CheckWord(string? text, Action<bool>? callback) =>
        Init(list => callback?.Invoke(IsAllowed(list, text)));

    /// <summary>Calls back with the list: at once when it is loaded, else when it arrives (with none when it cannot be loaded).</summary>
    public static void Init(Action<string[]?>? callback)
    {
        if (isInit)
        {
            callback?.Invoke(content);
            return;
        }

        cache.Enqueue(callback);
        if (cache.Count == 1)
            AssetLoad.PreloadAsset<TextAsset>(ListPath, handle => OnLoaded(handle.Result?.text));
    }

    /// <summary>Whether the text contains none of the entries (ordinal, case-sensitive); no list allows nothing.</summary>
    public static bool IsAllowed(string[]? list, string? text)
    {
        if (list == null)
            return false;
        text ??= string.Empty;
        foreach (string entry in list)
        {
            if (text.Contains(entry, StringComparison.Ordinal))
                return false;
        }

        return true;
    }

    /// <summary>
    /// The entries of a list text split at commas. Empty entries are dropped (a trailing comma would otherwise ban
    /// every text), and so are the line breaks an editor leaves at the end of the file; entries are not trimmed.
    /// </summary>
    public static string[] Parse(string text) =>
        text.TrimEnd('\r', '\n').Split(',', StringSplitOptions.RemoveEmptyEntries);

    private static void OnLoaded(string? text)
    {
        if (text == null)
        {
            GameDebug.LogError("敏感词库加载失败: " + ListPath);
            Answer(null);
            return;
        }

        content = Parse(text);
        isInit = true;
        Answer(content);
    }

    private static void Answer(string[]? list)
    {
        int count = cache.Count;
        for (int i = 0; i < count; i++)
            cache.Dequeue()?.Invoke(list);
    }

    internal static void ResetState()
    {
        content = null;
        isInit = false;
        cache.Clear();
    }
}
