/*
 * Keeps a session-wide registry of groups, one per key, in which items are introduced to each
 * other as they join. GetMatch finds or registers a group, and TryAddToStore tells the held items
 * and the newcomer about one another. CanMatch then asks whether given items are all held. Items
 * leave one by one through RemoveMatch, or whole groups go by key, by tag or all at once.
 */
namespace Nightward.Framework.Core;

/// <summary>An item that takes part in matching.</summary>
public interface IMatch
{
    void OnMatchSuccess(IMatch[] matched);

    bool CanMatch(IMatch target);
}

/// <summary>A group of matching items under one key (key props and the props they open).</summary>
public class Match
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Dictionary<object, Match> matchDic = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static Dictionary<object, Match> matchDic => Session.matchDic;

    private List<IMatch>? matchStore;
    public readonly object? matchKey;
    public readonly object? tag;

    private Match(object? key, object? tag)
    {
        matchKey = key;
        this.tag = tag;
    }

    public int Count => matchStore?.Count ?? 0;

    public static int GroupCount => matchDic.Count;

    public static Match GetMatch(object? key) => GetMatch(key, null);

    public static Match GetMatch(object? key, object? tag)
    {
        if (key == null)
        {
            // An unkeyed group cannot be registered; hand back a loose one so callers keep working.
            GameDebug.LogError("Match.GetMatch: key is null");
            return new Match(null, tag);
        }

        // The tag counts only when the group is made; a later call with another tag gets the
        // existing group with its first tag.
        if (!matchDic.TryGetValue(key, out var group))
            matchDic[key] = group = new Match(key, tag);
        return group;
    }

    public static bool Contains(object? key) => key != null && matchDic.ContainsKey(key);

    public void TryAddToStore(IMatch target)
    {
        // The first item has no partner yet, so it is stored without any notice.
        if (matchStore == null)
        {
            matchStore = new List<IMatch> { target };
            return;
        }

        // Snapshot first: the notices may change the group.
        IMatch[] held = matchStore.ToArray();
        for (int i = 0; i < held.Length; i++)
            held[i]?.OnMatchSuccess(new[] { target });
        // With A and B held, adding C gives A and B each [C], then gives C [A, B]; C joins the
        // list last, so it is never told of itself here.
        target.OnMatchSuccess(held);
        matchStore.Add(target);
    }

    public bool CanMatch(IMatch[]? items)
    {
        // Asking for nothing succeeds even while the group is empty, so this test must precede the
        // store check.
        if (items == null || items.Length == 0)
            return true;
        if (matchStore == null)
            return false;
        foreach (var item in items)
        {
            if (!Holds(item))
                return false;
        }

        return true;
    }

    public void RemoveMatch(IMatch? item)
    {
        if (matchStore == null)
            return;
        matchStore.RemoveAll(m => ReferenceEquals(m, item));
        // An emptied group unregisters only itself: after CleaMatch, a newer group may be
        // registered under the same key and must stay.
        if (matchStore.Count == 0 && matchKey != null && matchDic.TryGetValue(matchKey, out var g) && g == this)
            matchDic.Remove(matchKey);
    }

    public void ClearStore() => matchStore?.Clear();

    public static void ClearAll()
    {
        foreach (var group in matchDic.Values)
            group.ClearStore();
        matchDic.Clear();
    }

    public static void ClearTag(object? tag)
    {
        // Keys are gathered first so the dictionary is not changed while it is enumerated. A null
        // tag selects the untagged groups.
        List<object>? keys = null;
        foreach (var pair in matchDic)
        {
            if (Equals(pair.Value.tag, tag))
                (keys ??= new List<object>()).Add(pair.Key);
        }

        if (keys == null)
            return;
        foreach (var key in keys)
        {
            matchDic[key].ClearStore();
            matchDic.Remove(key);
        }
    }

    public static void CleaMatch(object key)
    {
        // Unlike ClearTag, this leaves the group's items in place for whoever still holds a
        // reference to it.
        if (key != null)
            matchDic.Remove(key);
    }

    public override string ToString() => matchKey?.ToString() ?? string.Empty;

    private bool Holds(IMatch? item)
    {
        if (matchStore == null)
            return false;
        foreach (var m in matchStore)
        {
            if (ReferenceEquals(m, item))
                return true;
        }

        return false;
    }
}
