/*
 * Stress-tests the cached world matrices of Transform against a plain recomputation. A seeded
 * random generator builds a forest of twelve transforms and applies 400 moves, rotations, scalings
 * and parent changes. Check compares each cached matrix with the one Recompute gets by walking up
 * to the root, so a cache not invalidated by a change shows up as a difference.
 */
using System.Numerics;
using Nightward.Engine;

namespace Nightward.Engine.Tests;

public sealed class TransformCacheTests : EngineTest
{
    /// <summary>
    /// The local matrix stands on the left and the parent's on the right; swapping them would apply
    /// the parent first.
    /// </summary>
    private static Matrix4x4 Recompute(Transform t)
    {
        var m = Vector3Ext.TRS(t.localPosition, t.localRotation, t.localScale);
        return t.parent != null ? m * Recompute(t.parent) : m;
    }

    private static void Check(IEnumerable<Transform> all)
    {
        foreach (var t in all)
        {
            var cached = t.localToWorldMatrix;
            var fresh = Recompute(t);
            for (int r = 0; r < 4; r++)
            {
                for (int c = 0; c < 4; c++)
                    Assert.True(MathF.Abs(cached[r, c] - fresh[r, c]) < 1e-3f, $"{t.name} [{r},{c}] {cached[r, c]} vs {fresh[r, c]}");
            }
        }
    }

    /// <summary>
    /// Fixed seeds make a failing sequence repeatable.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Cached_world_matrices_match_a_fresh_computation_after_any_change(int seed)
    {
        var rng = new Random(seed);
        // Gives a value from -range up to range.
        float R(float range) => (float)(rng.NextDouble() * 2 - 1) * range;
        var all = new List<Transform>();
        for (int i = 0; i < 12; i++)
        {
            var t = new GameObject("t" + i).transform;
            // The new transform is not in the list yet, so its parent is an earlier one and no
            // cycle can form.
            if (i > 0 && rng.Next(3) > 0)
                t.SetParent(all[rng.Next(all.Count)], false);
            all.Add(t);
        }
        for (int step = 0; step < 400; step++)
        {
            var t = all[rng.Next(all.Count)];
            switch (rng.Next(7))
            {
                case 0: t.localPosition = new Vector3(R(5), R(5), R(5)); break;
                case 1: t.localRotation = QuaternionExt.Euler(R(180), R(180), R(180)); break;
                // Each factor lies between 0.5 and 1.5, so no axis collapses to zero.
                case 2: t.localScale = new Vector3(0.5f + rng.NextSingle(), 0.5f + rng.NextSingle(), 0.5f + rng.NextSingle()); break;
                case 3: t.position = new Vector3(R(5), R(5), R(5)); break;
                case 4: t.Rotate(new Vector3(R(90), R(90), R(90)), rng.Next(2) == 0 ? Space.Self : Space.World); break;
                case 5:
                    var p = all[rng.Next(all.Count)];
                    // Skips parents below t, which SetParent would refuse with an error.
                    if (!p.IsChildOf(t))
                    {
                        bool keep = rng.Next(2) == 0;
                        // Keeping the world pose is checked by position alone, not by rotation or
                        // scale.
                        var before = t.position;
                        t.SetParent(p, keep);
                        if (keep)
                            Assert.True(Vector3.Distance(before, t.position) < 1e-3f);
                    }
                    break;
                case 6: t.SetParent(null, rng.Next(2) == 0); break;
            }
            // Read only some nodes between changes so stale caches get a chance to survive.
            if (rng.Next(3) == 0)
                Check(all);
        }
        // Covers changes made since the last random check.
        Check(all);
    }
}
