using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// A filled polygon over evenly spaced axes from the rectangle's centre: value i (0-1) places corner i that share
/// of the way out to the edge of the largest circle inside the rectangle. The first axis points at
/// <see cref="startAngle"/> (degrees, 90 = up) and the next ones follow <see cref="clockwise"/>. Fewer than three
/// values draw nothing.
/// </summary>
public sealed class RadarChart : Graphic
{
    public float startAngle = 90f;

    public bool clockwise = true;

    [SerializeField] private List<float> m_Values = new();

    public IReadOnlyList<float> values => m_Values;

    public void ClearData() => m_Values.Clear();

    /// <summary>Adds the next axis's value (held to 0-1; not a number counts as 0).</summary>
    public void AddValue(float value) => m_Values.Add(float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));

    public void SetValues(IEnumerable<float> list)
    {
        ClearData();
        foreach (var v in list)
            AddValue(v);
    }

    /// <summary>Corner <paramref name="i"/> in the rectangle's own space (pivot at the origin).</summary>
    public Vector2 GetVertex(int i)
    {
        var r = rectTransform.rect;
        float radius = MathF.Min(r.width, r.height) / 2f;
        return r.center + Direction(i) * radius * m_Values[i];
    }

    /// <summary>The unit direction of axis <paramref name="i"/>.</summary>
    public Vector2 Direction(int i)
    {
        int n = Math.Max(1, m_Values.Count);
        float deg = startAngle + (clockwise ? -1f : 1f) * 360f * i / n;
        float rad = deg * MathF.PI / 180f;
        return new Vector2(MathF.Cos(rad), MathF.Sin(rad));
    }

    /// <summary>Whether a point (local to the rectangle) is inside the filled polygon.</summary>
    public bool Contains(Vector2 local)
    {
        int n = m_Values.Count;
        if (n < 3)
            return false;
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = GetVertex(i);
            var b = GetVertex(j);
            if ((a.Y > local.Y) != (b.Y > local.Y) && local.X < (b.X - a.X) * (local.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    public override bool Raycast(Vector2 worldPoint)
    {
        if (!Matrix4x4.Invert(rectTransform.transform.localToWorldMatrix, out var inv))
            return false;
        var local = Vector3.Transform(new Vector3(worldPoint, 0), inv);
        return Contains(new Vector2(local.X, local.Y));
    }
}
