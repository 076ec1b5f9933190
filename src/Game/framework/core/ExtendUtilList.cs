using System.Diagnostics.CodeAnalysis;
using Nightward.Engine;

namespace Nightward.Framework.Core;

/// <summary>Utilities on lists, arrays and dictionaries.</summary>
public static partial class ExtendUtil
{
    public static bool IsNullOrEmpty<T>([NotNullWhen(false)] this IList<T>? list) => list == null || list.Count == 0;

    public static T? Find<T>(this T[] array, Predicate<T> match)
    {
        foreach (T item in array)
        {
            if (match(item))
                return item;
        }

        return default;
    }

    public static T[] FindAll<T>(this T[] array, Predicate<T> match)
    {
        var found = new List<T>();
        foreach (T item in array)
        {
            if (match(item))
                found.Add(item);
        }

        return found.ToArray();
    }

    public static bool Contains<T>(this IList<T>? list, Predicate<T> match)
    {
        if (list == null)
            return false;
        for (int i = 0; i < list.Count; i++)
        {
            if (match(list[i]))
                return true;
        }

        return false;
    }

    public static bool Contains<T>(IList<T>? list, T value) => list != null && list.IndexOf(value) >= 0;

    public static int GetCount<T>(this IList<T> list, Predicate<T> match)
    {
        int count = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (match(list[i]))
                count++;
        }

        return count;
    }

    public static T? GetLast<T>(this IList<T>? list) => list == null || list.Count == 0 ? default : list[list.Count - 1];

    /// <summary>The element after the first one equal to <paramref name="value"/>; after the last: the first with <paramref name="loop"/>, else the last. Default for a value not held.</summary>
    public static T? GetNext<T>(this IList<T>? list, T value, bool loop)
    {
        int index = list == null ? -1 : list.IndexOf(value);
        if (list == null || index < 0)
            return default;
        if (index == list.Count - 1)
            return loop ? list[0] : list[index];
        return list[index + 1];
    }

    /// <summary>The element before the first one equal to <paramref name="value"/>; before the first: the last with <paramref name="loop"/>, else the first. Default for a value not held.</summary>
    public static T? GetPrevious<T>(this IList<T>? list, T value, bool loop)
    {
        int index = list == null ? -1 : list.IndexOf(value);
        if (list == null || index < 0)
            return default;
        if (index == 0)
            return loop ? list[list.Count - 1] : list[0];
        return list[index - 1];
    }

    /// <summary>The greatest element by <paramref name="comparison"/>; ties keep the earlier one.</summary>
    public static T? Max<T>(this IList<T>? list, Comparison<T> comparison)
    {
        if (list == null || list.Count == 0)
            return default;
        T best = list[0];
        for (int i = 1; i < list.Count; i++)
        {
            if (comparison(list[i], best) > 0)
                best = list[i];
        }

        return best;
    }

    /// <summary>The least element by <paramref name="comparison"/>; ties keep the earlier one.</summary>
    public static T? Min<T>(this IList<T>? list, Comparison<T> comparison)
    {
        if (list == null || list.Count == 0)
            return default;
        T best = list[0];
        for (int i = 1; i < list.Count; i++)
        {
            if (comparison(list[i], best) < 0)
                best = list[i];
        }

        return best;
    }

    public static List<T> Copy<T>(this IList<T> list) => new(list);

    /// <summary>(only in <paramref name="resource"/>, in both, only in <paramref name="target"/>).</summary>
    public static (List<T> onlyResource, List<T> both, List<T> onlyTarget) Comparision<T>(IList<T> resource, IList<T> target)
    {
        List<T> first = resource.Copy();
        var second = new List<T>();
        List<T> third = target.Copy();
        EqualityComparer<T> eq = EqualityComparer<T>.Default;
        foreach (T r in resource)
        {
            foreach (T t in target)
            {
                if (!eq.Equals(r, t))
                    continue;
                second.Add(r);
                first.Remove(r);
                third.Remove(t);
            }
        }

        return (first, second, third);
    }

    /// <summary>Sets every element to the default value, keeping the count.</summary>
    public static void Clear<T>(IList<T?>? list)
    {
        if (list == null)
            return;
        for (int i = 0; i < list.Count; i++)
            list[i] = default;
    }

    /// <summary>Removes absent elements (destroyed engine objects count as absent), from the last to the first.</summary>
    public static void ClearNull<T>(this IList<T>? list)
    {
        if (list == null)
            return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            object? item = list[i];
            if (item is null || (item is EngineObject eo && !eo))
                list.RemoveAt(i);
        }
    }

    public static void ForEach<T>(this T[] array, Action<T> action)
    {
        foreach (T item in array)
            action(item);
    }

    /// <summary>Moves <paramref name="value"/> to the end (adding it when absent); nothing when it is already last.</summary>
    public static void MoveLastOrAdd<T>(this IList<T> list, T value)
    {
        if (list == null)
            return;
        if (list.Count > 0 && EqualityComparer<T>.Default.Equals(list[list.Count - 1], value))
            return;
        list.Remove(value);
        list.Add(value);
    }

    /// <summary>Removes the last element equal to <paramref name="value"/>.</summary>
    public static void RemoveBack<T>(this IList<T> list, T value)
    {
        EqualityComparer<T> eq = EqualityComparer<T>.Default;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (eq.Equals(list[i], value))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    public static void SetOrAdd<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue value) => dictionary[key] = value;

    /// <summary>From the last place down, swaps each element with one at a place drawn below it (the first swaps with itself).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        IRandomSource random = RandomHelper.Source;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            int j = random.Range(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>Sorts in place; a list that is not a <see cref="List{T}"/> is sorted through a copy written back.</summary>
    public static void Sort<T>(IList<T> list, Comparison<T> comparison)
    {
        if (list is List<T> plain)
        {
            plain.Sort(comparison);
            return;
        }

        var copy = new List<T>(list);
        copy.Sort(comparison);
        for (int i = 0; i < copy.Count; i++)
            list[i] = copy[i];
    }
}
