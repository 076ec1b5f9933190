using System.Numerics;

namespace Nightward.Engine;

public enum UIDrawKind
{
    Image,
    RawImage,
    Text,

    /// <summary>A radar chart's filled polygon (<see cref="RadarChart.GetVertex"/>).</summary>
    Polygon,
}

/// <summary>
/// One thing to draw in the UI pass, in window pixels with the origin at the top-left (as the screen is read).
/// Corners go bottom-left, top-left, top-right, bottom-right of the element's rectangle.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;
    public Graphic graphic;
    public Vector2 c0, c1, c2, c3;

    /// <summary>Colour with the canvas groups' alpha applied.</summary>
    public Color color;

    public bool clipped;

    /// <summary>Clip rectangle in window pixels, top-left origin (x, y, width, height).</summary>
    public Rect clip;

    /// <summary>Drawn only outside <see cref="hole"/> (window pixels, top-left origin).</summary>
    public bool holed;

    public Rect hole;

    /// <summary>Window pixels per unit of the element's own rectangle (canvas scale times the element's scale).</summary>
    public float scale;
}

/// <summary>A backend that draws the UI pass (after the 3D scene).</summary>
public interface IUIRenderer
{
    void DrawUI(IReadOnlyList<UIDrawCommand> commands, int windowWidth, int windowHeight);
}

/// <summary>A backend that knows the glyphs: the size a text needs on one line per line break, in its own units.</summary>
public interface ITextMeasurer
{
    /// <summary>
    /// The size of <paramref name="content"/> (the text's own string when null) in the text's font and size; null
    /// when it cannot measure now (no window yet).
    /// </summary>
    Vector2? MeasureText(Text text, string? content = null);
}
