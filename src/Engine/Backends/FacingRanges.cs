using System.Numerics;

namespace Nightward.Engine.Backends;

/// <summary>
/// A merged mesh's triangles put in an order that lets a draw skip those facing away from the eye. A software
/// renderer shades every vertex and sets up every triangle it is handed on the drawing thread, and only then culls
/// the back faces; in a level of boxes nearly half of a batch faces away. Flat triangles square to an axis are kept
/// in six runs, one per direction, each sorted by how far along its normal it lies, farthest first: the faces turned
/// to an eye are the end of each run, nearest first (so the depth test rejects what they hide before it is shaded).
/// The others (sloped or turned) follow in one run that is always drawn.
/// </summary>
internal sealed class FacingRanges
{
    // A triangle is in a run when its normal leaves its axis by less than this share: at 100 m the facing test is
    // then off by a millimetre, well inside Margin.
    private const float AxisTolerance = 1e-5f;

    /// <summary>Faces this far behind the eye's plane still go: the drawing's own culling drops them anyway.</summary>
    internal const float Margin = 0.01f;

    /// <summary>Where each of the six runs (+x, -x, +y, -y, +z, -z) starts and ends, in triangles; then the rest.</summary>
    private readonly int[] runStart = new int[7];
    private readonly int[] runEnd = new int[7];

    /// <summary>Each triangle's distance along its run's normal, descending within a run.</summary>
    private readonly float[] distance;

    public int TriangleCount { get; }

    private FacingRanges(int triangles)
    {
        TriangleCount = triangles;
        distance = new float[triangles];
    }

    /// <summary>
    /// Reorders <paramref name="indices"/> (counter-clockwise triangles seen from their front, over
    /// <paramref name="positions"/>) into the runs, and returns them.
    /// </summary>
    public static FacingRanges Sort(ReadOnlySpan<Vector3> positions, Span<ushort> indices)
    {
        int triangles = indices.Length / 3;
        var result = new FacingRanges(triangles);
        var run = new int[triangles];
        var along = new float[triangles];
        var counts = new int[7];
        for (int t = 0; t < triangles; t++)
        {
            var a = positions[indices[3 * t]];
            var n = Vector3.Cross(positions[indices[3 * t + 1]] - a, positions[indices[3 * t + 2]] - a);
            int r = RunOf(n);
            run[t] = r;
            along[t] = r == 6 ? 0f : (r % 2 == 0 ? 1f : -1f) * Axis(a, r / 2);
            counts[r]++;
        }
        for (int r = 0, start = 0; r < 7; r++)
        {
            result.runStart[r] = start;
            result.runEnd[r] = start + counts[r];
            start += counts[r];
        }
        // A stable order: run, then distance along the run's normal, farthest first.
        var order = new int[triangles];
        for (int t = 0; t < triangles; t++)
            order[t] = t;
        Array.Sort(order, (x, y) => run[x] != run[y] ? run[x].CompareTo(run[y]) : along[x] != along[y] ? along[y].CompareTo(along[x]) : x.CompareTo(y));
        var copy = indices.ToArray();
        for (int i = 0; i < triangles; i++)
        {
            int t = order[i];
            indices[3 * i] = copy[3 * t];
            indices[3 * i + 1] = copy[3 * t + 1];
            indices[3 * i + 2] = copy[3 * t + 2];
            result.distance[i] = along[t];
        }
        return result;
    }

    // 0..5 for +x, -x, +y, -y, +z, -z; 6 for the rest (and for triangles with no area).
    private static int RunOf(Vector3 n)
    {
        float length = n.Length();
        if (!(length > 0f))
            return 6;
        for (int axis = 0; axis < 3; axis++)
        {
            float along = Axis(n, axis);
            float off = MathF.Sqrt(MathF.Max(length * length - along * along, 0f));
            if (off <= AxisTolerance * length)
                return 2 * axis + (along > 0f ? 0 : 1);
        }
        return 6;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// The spans of triangles (first, count) that may face <paramref name="eye"/>: each run's faces before the eye's
    /// plane, and the rest whole. Returns how many were written (at most seven, empty spans left out).
    /// </summary>
    public int Visible(Vector3 eye, Span<(int first, int count)> spans)
    {
        int written = 0;
        for (int r = 0; r < 7; r++)
        {
            int start = runStart[r], end = runEnd[r];
            if (r < 6)
            {
                // A face of this run turns to the eye when it lies before the eye along the run's normal.
                float limit = (r % 2 == 0 ? 1f : -1f) * Axis(eye, r / 2) + Margin;
                start = FirstBefore(start, end, limit);
            }
            if (end > start)
                spans[written++] = (start, end - start);
        }
        return written;
    }

    private int FirstBefore(int start, int end, float limit)
    {
        while (start < end)
        {
            int mid = (start + end) >>> 1;
            if (distance[mid] >= limit)
                start = mid + 1;
            else
                end = mid;
        }
        return start;
    }
}
