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

    /// <summary>Below this alpha a command moves no pixel by more than one level in 255 (click catchers are drawn at 1/255).</summary>
    public const float MinSeenAlpha = 1.5f / 255f;

    /// <summary>The smallest upright box holding the four corners (window pixels; left, top, right, bottom).</summary>
    public readonly (float left, float top, float right, float bottom) Extent => (
        MathF.Min(MathF.Min(c0.X, c1.X), MathF.Min(c2.X, c3.X)), MathF.Min(MathF.Min(c0.Y, c1.Y), MathF.Min(c2.Y, c3.Y)),
        MathF.Max(MathF.Max(c0.X, c1.X), MathF.Max(c2.X, c3.X)), MathF.Max(MathF.Max(c0.Y, c1.Y), MathF.Max(c2.Y, c3.Y)));

    /// <summary>
    /// Whether drawing the command can change the window's picture: false when it is see-through, clipped away, or
    /// (images) of no size or wholly outside the window. Texts and charts may reach past their rectangle, so only
    /// their colour and clip count. Hits are the UI system's business and do not read this.
    /// </summary>
    public readonly bool CanBeSeen(float windowWidth, float windowHeight)
    {
        if (!(color.a >= MinSeenAlpha) || graphic is null)
            return false;
        if (clipped && !(clip.width > 0f && clip.height > 0f))
            return false;
        if (kind is not (UIDrawKind.Image or UIDrawKind.RawImage))
            return true;
        var (x0, y0, x1, y1) = Extent;
        if (!(x1 > x0 && y1 > y0))
            return false;
        float left = 0f, top = 0f, right = windowWidth, bottom = windowHeight;
        if (clipped)
        {
            left = MathF.Max(left, clip.x);
            top = MathF.Max(top, clip.y);
            right = MathF.Min(right, clip.x + clip.width);
            bottom = MathF.Min(bottom, clip.y + clip.height);
        }
        return x1 > left && x0 < right && y1 > top && y0 < bottom;
    }
}

/// <summary>A backend that can put pictures on the GPU ahead of their first draw, behind a loading screen.</summary>
public interface ITextureWarmer
{
    /// <summary>Queues <paramref name="texture"/> to go up before the next frame's drawing (once; later calls are free).</summary>
    void WarmTexture(Texture2D texture);

    /// <summary>Pictures queued and not yet up, or sent up in this frame's drawing; they go up in the next frame's drawing.</summary>
    bool WarmPending { get; }
}

/// <summary>What a window built hidden will draw, sent up before it shows.</summary>
public static class UIWarmUp
{
    /// <summary>Queues the pictures of every image under <paramref name="root"/>, hidden ones too; the count queued.</summary>
    public static int WarmPictures(GameObject root)
    {
        if (EngineHost.Current?.Renderer is not ITextureWarmer warmer || root is null || !root)
            return 0;
        int queued = 0;
        foreach (var image in root.GetComponentsInChildren<Image>(true))
        {
            if (image.sprite is { } s && s && s.texture is { } t && t)
            {
                warmer.WarmTexture(t);
                queued++;
            }
        }
        foreach (var raw in root.GetComponentsInChildren<RawImage>(true))
        {
            if (raw.texture is { } t && t)
            {
                warmer.WarmTexture(t);
                queued++;
            }
        }
        return queued;
    }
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
