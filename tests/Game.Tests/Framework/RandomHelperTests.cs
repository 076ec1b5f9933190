/*
 * Pins down which draws RandomHelper takes from its random source and how it turns them into
 * picks, shuffles, weighted choices and vectors. Most tests install a ScriptedRandom through Use,
 * which fixes the draws and records the ranges asked for, so both the request and the result can
 * be asserted. Others install a seeded SystemRandomSource and check properties that must hold over
 * many draws. The source is shared through RandomHelper.Source, so Dispose sets it back to null
 * after each test.
 */
using System.Numerics;
using Nightward.Framework.Core;

namespace Nightward.Tests.Framework;

/// <summary>Answers draws from scripts; an int draw with no script left gives the minimum, a float draw the minimum.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    public readonly Queue<int> Ints = new();
    public readonly Queue<float> Floats = new(); // a fraction 0..1 of the float range
    public readonly List<(int Min, int Max)> IntCalls = new();
    public readonly List<(float Min, float Max)> FloatCalls = new();

    public ScriptedRandom(IEnumerable<int> ints = null, IEnumerable<float> floats = null)
    {
        foreach (int i in ints ?? Array.Empty<int>())
            Ints.Enqueue(i);
        foreach (float f in floats ?? Array.Empty<float>())
            Floats.Enqueue(f);
    }

    public int Range(int min, int max)
    {
        IntCalls.Add((min, max));
        int v = Ints.Count > 0 ? Ints.Dequeue() : min;
        // Checks the script as much as the caller: an empty or reversed range accepts only min,
        // any other range is half-open. A scripted 3 for [0,3) fails here instead of surfacing
        // later as an index out of range.
        Assert.True(max <= min ? v == min : v >= min && v < max, $"scripted {v} outside [{min},{max})");
        return v;
    }

    public float Range(float min, float max)
    {
        FloatCalls.Add((min, max));
        float t = Floats.Count > 0 ? Floats.Dequeue() : 0f;
        // A fraction of 1 gives max itself, which is how the weighted tests land exactly on the
        // sum; 0.25 over 0..4 gives 1.
        return min + (max - min) * t;
    }
}

public sealed class RandomHelperTests : IDisposable
{
    public void Dispose() => RandomHelper.Source = null;

    private static ScriptedRandom Use(IEnumerable<int> ints = null, IEnumerable<float> floats = null)
    {
        var r = new ScriptedRandom(ints, floats);
        RandomHelper.Source = r;
        return r;
    }

    [Fact]
    public void Uniform_pick_uses_the_int_draw_over_the_count()
    {
        var r = Use(new[] { 2, 0 });
        Assert.Equal("c", RandomHelper.Random(new List<string> { "a", "b", "c" }));
        Assert.Equal((0, 3), r.IntCalls[0]);
        Assert.Null(RandomHelper.Random(new List<string>()));
        Assert.Null(RandomHelper.Random((List<string>)null));
        // With nothing to pick from, the answer is the default of the element type: null for
        // strings above, 0 for int here.
        Assert.Equal(0, RandomHelper.Random(Array.Empty<int>()));
        // Only 4 passes the filter, so the draw cannot change the result; in the next line nothing
        // passes and 0 comes back although it is not in the array.
        Assert.Equal(4, RandomHelper.Random(new[] { 1, 2, 3, 4 }, x => x % 2 == 0 && x > 2));
        Assert.Equal(0, RandomHelper.Random(new[] { 1, 3 }, x => x % 2 == 0));
    }

    [Fact]
    public void Picks_without_repetition_shuffle_from_the_end()
    {
        // i=2 draws j in [0,3): 0 -> [c,b,a]; i=1 draws in [0,2): 1 -> unchanged; i=0 draws 0.
        var r = Use(new[] { 0, 1, 0 });
        // The whole array is shuffled even though two items are asked for, hence three recorded
        // draws; the result is the front two of [c,b,a].
        Assert.Equal(new[] { "c", "b" }, RandomHelper.Random(new[] { "a", "b", "c" }, 2));
        Assert.Equal(new[] { (0, 3), (0, 2), (0, 1) }, r.IntCalls);

        Use(new[] { 1, 0, 0 });
        // Asking for 5 of 3 is capped at the three there are: [a,b,c] becomes [a,c,b], then
        // [c,a,b].
        List<string> all = RandomHelper.Random(new[] { "a", "b", "c" }, 5);
        Assert.Equal(new[] { "c", "a", "b" }, all); // i=2 swaps with 1, i=1 with 0

        Assert.Empty(RandomHelper.Random(new[] { "a" }, -1));
        Assert.Empty(RandomHelper.Random<string>(null, 2));
        // The filter leaves two items for a request of three. They are sorted before comparing
        // because their order depends on the shuffle.
        Assert.Equal(new[] { 2, 4 }, RandomHelper.Random(new[] { 1, 2, 3, 4, 5 }, 3, x => x % 2 == 0).OrderBy(x => x));
    }

    [Fact]
    public void Picks_without_repetition_are_distinct_with_the_real_generator()
    {
        RandomHelper.Source = new SystemRandomSource(1234);
        for (int n = 0; n < 200; n++)
        {
            List<int> pick = RandomHelper.Random(new[] { 1, 2, 3, 4, 5 }, 3);
            Assert.Equal(3, pick.Distinct().Count());
        }
    }

    /// <summary>
    /// The draw is a fraction of the weight sum, and the pick is the first row whose running total
    /// lies above it. With {1, 3}, 0.24 gives 0.96 and row 0, while 0.25 gives exactly 1, which
    /// already belongs to row 1. A draw equal to the sum falls back to the last row with a weight
    /// above zero, so {2, 2, 0} gives 1.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 1, 0 }, 0f, 1)]
    [InlineData(new float[] { 0, 1, 0 }, 0.5f, 1)]
    [InlineData(new float[] { 0, 1, 0 }, 1f, 1)] // the draw reaches the sum: still the only drawable weight
    [InlineData(new float[] { 0, 0 }, 0f, -1)]
    [InlineData(new float[] { 0, 0 }, 1f, -1)]
    [InlineData(new float[] { 1, 3 }, 0.24f, 0)]
    [InlineData(new float[] { 1, 3 }, 0.25f, 1)]
    [InlineData(new float[] { 2, 0, 2 }, 0.5f, 2)]
    [InlineData(new float[] { 2, 2, 0 }, 1f, 1)]
    [InlineData(new float[0], 0f, -1)]
    public void Weighted_pick_follows_the_running_total(float[] weights, float draw, int expected)
    {
        var r = Use(floats: new[] { draw });
        Assert.Equal(expected, RandomHelper.RandomWeight(weights));
        // Single demands exactly one draw over the full sum; an all-zero table still makes it,
        // over (0, 0), and answers -1.
        if (weights.Length > 0)
            Assert.Equal((0f, weights.Sum()), r.FloatCalls.Single());
    }

    [Fact]
    public void Weighted_pick_never_draws_a_zero_weight()
    {
        RandomHelper.Source = new SystemRandomSource(7);
        var weights = new float[] { 0, 2, 0, 1, 0 };
        for (int n = 0; n < 2000; n++)
            Assert.Contains(RandomHelper.RandomWeight(weights), new[] { 1, 3 });
        Assert.Equal(-1, RandomHelper.RandomWeight(null));
    }

    [Fact]
    public void Several_weighted_picks_do_not_repeat()
    {
        // When the count reaches the number of rows, the indices come back in table order, zero
        // weights included, so no script is needed.
        Assert.Equal(new[] { 0, 1, 2 }, RandomHelper.RandomSeveralWeight(new List<float> { 1, 1, 1 }, 3));
        Assert.Equal(new[] { 0, 1, 2 }, RandomHelper.RandomSeveralWeight(new List<float> { 0, 0, 0 }, 5));

        // First draw 0.9 of 3 -> index 2; then 0.9 of the remaining 2 -> index 1.
        Use(floats: new[] { 0.9f, 0.9f });
        Assert.Equal(new[] { 2, 1 }, RandomHelper.RandomSeveralWeight(new List<float> { 1, 1, 1 }, 2));

        // Only one row can be drawn: it comes once, and nothing else (no -1, no repeat).
        Use(floats: new[] { 0.3f, 0.3f });
        Assert.Equal(new[] { 1 }, RandomHelper.RandomSeveralWeight(new List<float> { 0, 1, 0, 0 }, 2));

        Use(floats: new[] { 0.5f });
        // Below the row count the weights do matter: an all-zero table yields nothing, unlike the
        // same table with a count of 5 above.
        Assert.Empty(RandomHelper.RandomSeveralWeight(new List<float> { 0, 0, 0 }, 2));
        Assert.Empty(RandomHelper.RandomSeveralWeight(new List<float> { 1, 1 }, 0));

        RandomHelper.Source = new SystemRandomSource(99);
        for (int n = 0; n < 200; n++)
        {
            List<int> pick = RandomHelper.RandomSeveralWeight(new List<float> { 1, 0, 5, 2, 0.5f }, 3);
            // Four rows can be drawn, so three distinct picks are possible in each round; row 1
            // has weight zero and must stay out.
            Assert.Equal(3, pick.Distinct().Count());
            Assert.DoesNotContain(1, pick);
        }
    }

    /// <summary>
    /// A draw equal to the probability is a hit, as 0.5 against 0.5 shows, except at probability 0,
    /// where even a draw of 0 misses.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(2f, 1f, true)]
    [InlineData(-1f, 0f, false)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.5f, 0.51f, false)]
    public void RandomValue_compares_with_a_float_draw(float probability, float draw, bool expected)
    {
        Use(floats: new[] { draw });
        Assert.Equal(expected, RandomHelper.RandomValue(probability));
    }

    [Fact]
    public void Vectors_and_coins()
    {
        // The floats go to x, y and z in turn: 0 of -1..1 is -1, 0.5 of 0..10 is 5, 1 of 10..30 is
        // 30. Of the ints, 0 means true and 1 false for the bool, then 1 means -1 and 0 means 1
        // for the symbol.
        Use(new[] { 0, 1, 1, 0 }, new[] { 0f, 0.5f, 1f });
        Assert.Equal(new Vector3(-1, 5, 30), RandomHelper.RandomVector3(new Vector3(-1, 0, 10), new Vector3(1, 10, 30)));
        Assert.True(RandomHelper.RandomBool());
        Assert.False(RandomHelper.RandomBool());
        Assert.Equal(-1, RandomHelper.RandomSymbol());
        Assert.Equal(1, RandomHelper.RandomSymbol());
    }

    [Fact]
    public void Default_generator_ranges()
    {
        var g = new SystemRandomSource(5);
        // Empty and reversed ranges give the minimum, the same rule ScriptedRandom enforces on its
        // scripts.
        Assert.Equal(3, g.Range(3, 3));
        Assert.Equal(3, g.Range(3, 1));
        for (int n = 0; n < 1000; n++)
        {
            int i = g.Range(0, 2);
            // InRange includes both ends, so this proves that the upper bound 2 is not drawn; the
            // float check below allows its upper bound.
            Assert.InRange(i, 0, 1);
            float f = g.Range(2f, 3f);
            Assert.InRange(f, 2f, 3f);
        }
    }
}
