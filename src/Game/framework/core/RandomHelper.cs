using System.Numerics;

namespace Nightward.Framework.Core;

/// <summary>The two draws random picks are built on.</summary>
public interface IRandomSource
{
    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="max"/>; min when max ≤ min.</summary>
    int Range(int min, int max);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends possible.</summary>
    float Range(float min, float max);
}

/// <summary>The default generator, over <see cref="System.Random"/>.</summary>
public sealed class SystemRandomSource : IRandomSource
{
    private const int FloatSteps = 1 << 24;
    private readonly System.Random random;

    public SystemRandomSource(int? seed = null) => random = seed.HasValue ? new System.Random(seed.Value) : new System.Random();

    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public float Range(float min, float max)
    {
        // Steps of 2^-24 over [0, 1] so that both ends can come up.
        float t = random.Next(0, FloatSteps + 1) / (float)FloatSteps;
        return min + (max - min) * t;
    }
}

/// <summary>Random picks: uniform elements, distinct elements, indices by weight, coin flips.</summary>
public static class RandomHelper
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public IRandomSource source = new SystemRandomSource();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static IRandomSource source { get => Session.source; set => Session.source = value; }

    /// <summary>Every draw goes through this generator; tests put a scripted one here. Null restores the default.</summary>
    public static IRandomSource Source
    {
        get => source;
        set => source = value ?? new SystemRandomSource();
    }

    public static T? Random<T>(IList<T>? list)
    {
        if (list == null || list.Count == 0)
            return default;
        return list[source.Range(0, list.Count)];
    }

    public static T? Random<T>(IList<T>? list, Func<T, bool>? predicate)
    {
        if (list == null || list.Count == 0)
            return default;
        return Random<T>(predicate == null ? list : list.Where(predicate).ToList());
    }

    /// <summary><paramref name="count"/> distinct elements in random order; the whole list shuffled when it has no more.</summary>
    public static List<T> Random<T>(IList<T> list, int count)
    {
        if (list == null || count <= 0)
            return new List<T>();
        var copy = new List<T>(list);
        for (int i = copy.Count - 1; i >= 0; i--)
        {
            int j = source.Range(0, i + 1);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }
        if (count < copy.Count)
            copy.RemoveRange(count, copy.Count - count);
        return copy;
    }

    public static List<T> Random<T>(IList<T> list, int count, Func<T, bool> predicate)
    {
        if (list == null)
            return new List<T>();
        return Random<T>(predicate == null ? list : list.Where(predicate).ToList(), count);
    }

    /// <summary>An index drawn by weight (its chance is its weight over the sum), or -1 when every weight is 0.</summary>
    public static int RandomWeight(float[] weights)
    {
        if (weights == null || weights.Length == 0)
            return -1;
        float sum = 0;
        foreach (float w in weights)
            sum += w;
        float r = source.Range(0f, sum);
        float total = 0;
        int lastDrawable = -1;
        for (int j = 0; j < weights.Length; j++)
        {
            if (weights[j] > 0)
                lastDrawable = j;
            if (total <= r && r < total + weights[j])
                return j;
            total += weights[j];
        }
        // The draw includes its upper end: r equal to the sum belongs to the last weight that can be drawn.
        return sum > 0 && r >= sum ? lastDrawable : -1;
    }

    /// <summary><paramref name="count"/> distinct indices by weight; every index in order when there are no more weights than that.</summary>
    public static List<int> RandomSeveralWeight(IList<float> weights, int count)
    {
        var result = new List<int>();
        if (weights == null || count <= 0)
            return result;
        if (count >= weights.Count)
        {
            for (int i = 0; i < weights.Count; i++)
                result.Add(i);
            return result;
        }
        float[] copy = weights.ToArray();
        for (int n = 0; n < count; n++)
        {
            int index = RandomWeight(copy);
            // Fewer drawable weights than asked for: stop rather than repeat or return -1.
            if (index < 0)
                break;
            copy[index] = 0;
            result.Add(index);
        }
        return result;
    }

    /// <summary>True with the given probability: always for 1 or more, never for 0 or less.</summary>
    public static bool RandomValue(float probability)
    {
        if (probability == 1f)
            return true;
        if (probability == 0f)
            return false;
        return probability >= source.Range(0f, 1f);
    }

    public static Vector3 RandomVector3(Vector3 min, Vector3 max) =>
        new(source.Range(min.X, max.X), source.Range(min.Y, max.Y), source.Range(min.Z, max.Z));

    public static bool RandomBool() => source.Range(0, 2) == 0;

    public static int RandomSymbol() => RandomBool() ? 1 : -1;
}
