namespace Nightward.Engine.Backends;

/// <summary>
/// glMultiDrawElements, which raylib does not expose: several spans of the bound element buffer in one call, with the
/// state set once. Looked up in the GL library the window loaded; where none answers, <see cref="Available"/> is false
/// and callers draw whole meshes.
/// </summary>
internal static unsafe class GlMultiDraw
{
    private const int Triangles = 0x0004, UnsignedShort = 0x1403;

    private static readonly delegate* unmanaged<int, int*, int, nint*, int, void> multiDraw =
        (delegate* unmanaged<int, int*, int, nint*, int, void>)GlFlush.Export("glMultiDrawElements",
            "batches are drawn whole, back faces and all");

    public static bool Available => multiDraw != null;

    /// <summary>Draws the triangle spans (first triangle, count) of the bound vertex array's 16-bit indices.</summary>
    public static void Triangles16(ReadOnlySpan<(int first, int count)> spans)
    {
        int n = spans.Length;
        int* counts = stackalloc int[n];
        nint* offsets = stackalloc nint[n];
        for (int i = 0; i < n; i++)
        {
            counts[i] = spans[i].count * 3;
            offsets[i] = spans[i].first * 3 * sizeof(ushort);
        }
        multiDraw(Triangles, counts, UnsignedShort, offsets, n);
    }
}
