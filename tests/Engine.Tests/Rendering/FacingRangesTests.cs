using System.Numerics;
using Nightward.Engine.Backends;

namespace Nightward.Engine.Tests.Rendering;

public sealed class FacingRangesTests
{
    // Two boxes (their faces counter-clockwise seen from outside, each cut in two triangles), a sloped triangle and
    // one with no area: what a merged batch holds.
    private static (Vector3[] positions, ushort[] indices) Fixture()
    {
        var positions = new List<Vector3>();
        var indices = new List<ushort>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int o = positions.Count;
            positions.AddRange(new[] { a, b, c, d });
            indices.AddRange(new[] { (ushort)o, (ushort)(o + 1), (ushort)(o + 2), (ushort)o, (ushort)(o + 2), (ushort)(o + 3) });
        }
        void Box(Vector3 min, Vector3 max)
        {
            var (x0, y0, z0, x1, y1, z1) = (min.X, min.Y, min.Z, max.X, max.Y, max.Z);
            Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1)); // +x
            Quad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0)); // -x
            Quad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0)); // +y
            Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1)); // -y
            Quad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1)); // +z
            Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0)); // -z
        }
        Box(new(0, 0, 0), new(1, 1, 1));
        Box(new(3, -1, 2), new(5, 2, 2.5f));
        int s = positions.Count;
        positions.AddRange(new Vector3[] { new(0, 0, 4), new(1, 0, 5), new(0, 1, 4.5f), new(2, 2, 2), new(2, 2, 2), new(3, 3, 3) });
        indices.AddRange(new[] { (ushort)s, (ushort)(s + 1), (ushort)(s + 2), (ushort)(s + 3), (ushort)(s + 4), (ushort)(s + 5) });
        return (positions.ToArray(), indices.ToArray());
    }

    private static Vector3 Normal(Vector3[] p, ushort[] idx, int t) =>
        Vector3.Cross(p[idx[3 * t + 1]] - p[idx[3 * t]], p[idx[3 * t + 2]] - p[idx[3 * t]]);

    private static bool Square(Vector3 n) =>
        new[] { n.X, n.Y, n.Z }.Count(c => c != 0f) == 1;

    // For eyes all about the boxes (inside one, on a face's plane, beside, far off): every triangle turned to the eye
    // is drawn, no square one turned away by more than the margin is, every triangle stays whole with its winding, and
    // each run's span comes nearest first, as the batch's depth test wants.
    [Fact]
    public void Draws_every_face_turned_to_the_eye_and_no_square_face_turned_away_nearest_first()
    {
        var (positions, original) = Fixture();
        var indices = (ushort[])original.Clone();
        var facing = FacingRanges.Sort(positions, indices);
        Assert.Equal(original.Length / 3, facing.TriangleCount);
        var Triangle = (ushort[] idx, int t) => (idx[3 * t], idx[3 * t + 1], idx[3 * t + 2]);
        Assert.Equal(Enumerable.Range(0, facing.TriangleCount).Select(t => Triangle(original, t)).Order(),
            Enumerable.Range(0, facing.TriangleCount).Select(t => Triangle(indices, t)).Order());

        var eyes = new List<Vector3>
        {
            new(0.5f, 0.5f, 0.5f),  // inside the first box: all its faces turned away
            new(1f, 0.5f, 0.5f),    // on its +x face's plane
            new(4f, 0.5f, -10f),    // far in front of both along -z
            new(2f, 3f, 1f),        // above, between them
            new(-50f, -50f, 50f),
        };
        var random = new Random(7);
        for (int i = 0; i < 200; i++)
            eyes.Add(new Vector3(random.NextSingle() * 12 - 4, random.NextSingle() * 8 - 3, random.NextSingle() * 10 - 3));

        Span<(int first, int count)> spans = stackalloc (int, int)[7];
        foreach (var eye in eyes)
        {
            int n = facing.Visible(eye, spans);
            var drawn = new HashSet<int>();
            for (int s = 0; s < n; s++)
            {
                float last = float.MinValue;
                for (int t = spans[s].first; t < spans[s].first + spans[s].count; t++)
                {
                    Assert.True(drawn.Add(t), $"triangle {t} drawn twice for {eye}");
                    var normal = Normal(positions, indices, t);
                    if (!Square(normal))
                        continue;
                    float ahead = Vector3.Dot(Vector3.Normalize(normal), eye - positions[indices[3 * t]]);
                    Assert.True(ahead >= last - 1e-5f, $"span {s} not nearest first at triangle {t} for {eye}");
                    last = ahead;
                }
            }
            for (int t = 0; t < facing.TriangleCount; t++)
            {
                var normal = Normal(positions, indices, t);
                float ahead = Vector3.Dot(normal, eye - positions[indices[3 * t]]);
                if (ahead > 0f)
                    Assert.True(drawn.Contains(t), $"triangle {t} turned to {eye} left out");
                else if (Square(normal) && ahead < -FacingRanges.Margin * normal.Length())
                    Assert.False(drawn.Contains(t), $"square triangle {t} turned away from {eye} drawn");
            }
        }
    }
}
