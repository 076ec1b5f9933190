namespace Nightward.Framework.UI;

/// <summary>
/// The least of the UI root's input freeze that scene loads need: a multiset of freeze keys. The UI framework
/// brings the real service (mask object, loading overlay); drop this file when it lands.
/// </summary>
public static class UICommpont
{
    private static readonly List<object> m_freezeList = new();

    /// <summary>Whether any freeze key is held.</summary>
    public static bool isFreezed => m_freezeList.Count > 0;

    /// <summary>The freeze keys now held, in the order they were added.</summary>
    public static List<object> GetFreezeList() => m_freezeList;

    /// <summary>Holds <paramref name="key"/> once more; input stays blocked while any key is held.</summary>
    public static void FreezeUI(object key, bool mask) => m_freezeList.Add(key);

    /// <summary>Releases one hold of <paramref name="key"/> (compared by value); a key not held changes nothing.</summary>
    public static void UnFreezeUI(object key) => m_freezeList.Remove(key);

    public static void UnFreezeUIAll() => m_freezeList.Clear();
}
