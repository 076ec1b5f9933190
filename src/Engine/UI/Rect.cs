/*
 * Stores a rectangle as a corner plus a width and height that may be negative; the edge properties
 * put the edges in order, and Contains and Intersect read only those, so they work for either
 * sign.
 */
using System.Numerics;

namespace Nightward.Engine;

/// <summary>An axis-aligned rectangle: x, y is the minimum corner (bottom-left in UI space, y up).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public Vector2 min => new(xMin, yMin);
    public Vector2 max => new(xMax, yMax);
    /// <summary>
    /// With x 10 and width -4, xMin is 6 and xMax is 10.
    /// </summary>
    public float xMin => Math.Min(x, x + width);
    public float yMin => Math.Min(y, y + height);
    public float xMax => Math.Max(x, x + width);
    public float yMax => Math.Max(y, y + height);

    /// <summary>
    /// All four edges count as inside, so a zero-size rectangle still contains its corner.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= xMin && p.X <= xMax && p.Y >= yMin && p.Y <= yMax;

    /// <summary>The overlap of two rectangles (zero size when they do not meet).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.xMin, b.xMin), y0 = Math.Max(a.yMin, b.yMin);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        // Rectangles that only touch also take the zero-size branch; x spans 0-2 and 5-8 give x0 =
        // 5, x1 = 2 and a result at x 5.
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// Compares the stored fields exactly, so one area written with opposite width signs is
    /// unequal.
    /// </summary>
    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => $"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})";
}
