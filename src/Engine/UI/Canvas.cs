using System.Numerics;

namespace Nightward.Engine;

public enum RenderMode
{
    /// <summary>Drawn over the screen, in pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Drawn over the screen like an overlay; <see cref="Canvas.worldCamera"/> is the camera screen points are read through.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// A UI drawing surface. A root canvas covers the window: its rectangle is the window size divided by the scale
/// factor of its <see cref="CanvasScaler"/>, and the world space of everything under it is window pixels with
/// y up from the bottom-left. A nested canvas with <see cref="overrideSorting"/> draws its subtree in its own
/// place in the draw order (by <see cref="sortingOrder"/>), above lower orders, and is hit-tested there too.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>Draw order among root and override-sorted canvases; higher draws later (on top).</summary>
    public int sortingOrder;

    /// <summary>For a nested canvas: draw this subtree by its own <see cref="sortingOrder"/>.</summary>
    public bool overrideSorting;

    public Camera? worldCamera;

    [NonSerialized] internal float scaleFactorValue = 1f;
    [NonSerialized] internal int registrationOrder;

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor => rootCanvas.scaleFactorValue;

    public bool isRootCanvas => FindParentCanvas() == null;

    /// <summary>The top canvas above (or this one).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas c = this;
            for (var p = FindParentCanvas(); p != null; p = p.FindParentCanvas())
                c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas starts its own place in the draw order.</summary>
    internal bool IsSortingRoot => overrideSorting || isRootCanvas;

    internal Canvas? FindParentCanvas()
    {
        for (var t = transform.parentRef; t != null; t = t.parentRef)
        {
            var c = t.gameObjectRef.GetComponent<Canvas>();
            if (c is not null && c.enabled)
                return c;
        }
        return null;
    }

    protected override void OnEnable() => UISystem.For(EngineHost.RequireCurrent())?.AddCanvas(this);

    protected override void OnDisable() => EngineHost.Current?.GetService<UISystem>()?.RemoveCanvas(this);

    /// <summary>Lays out every canvas now (rectangles and transforms), as the frame's UI step does.</summary>
    public static void ForceUpdateCanvases() => UISystem.Current?.Layout();
}

/// <summary>
/// Scales a root canvas from its reference size to the window: the scale is the window width over the
/// reference width, or the height over the reference height, blended (on a log scale) by
/// <see cref="matchWidthOrHeight"/>. With <see cref="matchByAspect"/> the match is chosen from the window:
/// height (1) when the window is wider than the reference aspect, width (0) otherwise.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public Vector2 referenceResolution = new(1920f, 1080f);

    /// <summary>0 follows the width, 1 the height.</summary>
    public float matchWidthOrHeight;

    public bool matchByAspect = true;

    /// <summary>The scale factor for a window of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public float ScaleFor(float width, float height)
    {
        var reference = referenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || width <= 0f || height <= 0f)
            return 1f;
        float match = matchByAspect
            ? (width / height > reference.X / reference.Y + 1e-6f ? 1f : 0f)
            : Math.Clamp(matchWidthOrHeight, 0f, 1f);
        if (matchByAspect)
            matchWidthOrHeight = match;
        float logW = MathF.Log2(width / reference.X);
        float logH = MathF.Log2(height / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}

/// <summary>Alpha for a whole subtree, and whether it takes pointer events and counts as interactable.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>False when an enabled group on the object or above it is not interactable.</summary>
    public static bool IsInteractable(GameObject? go)
    {
        for (var t = go?.transform; t != null; t = t.parentRef)
        {
            var g = t.gameObjectRef.GetComponent<CanvasGroup>();
            if (g is not null && g.isActiveAndEnabled)
            {
                if (!g.interactable)
                    return false;
                if (g.ignoreParentGroups)
                    return true;
            }
        }
        return true;
    }
}

/// <summary>Clips what is drawn below it to its rectangle, and pointer hits too.</summary>
public sealed class RectMask2D : Behaviour
{
}

/// <summary>
/// An inverted mask: while active, pointers on its rectangle pass through everything on and below it (to the controls
/// underneath), and <see cref="ReverseMaskedImage"/>s below it are drawn only outside the rectangle.
/// </summary>
public sealed class ReverseMask : Behaviour
{
}

/// <summary>
/// A drawable picture target that a backend may render into and a raw image can show. Also an asset: a
/// ".rendertexture" file {"width": w, "height": h}, shared by every camera and raw image that names it.
/// </summary>
public sealed class RenderTexture : EngineObject, ISelfReadingRecord
{
    private const int MaxSide = 4096;

    public RenderTexture(int width, int height)
    {
        this.width = Math.Clamp(width, 1, MaxSide);
        this.height = Math.Clamp(height, 1, MaxSide);
    }

    private RenderTexture()
        : this(256, 256)
    {
    }

    public int width { get; private set; }

    public int height { get; private set; }

    void ISelfReadingRecord.ReadFrom(System.Text.Json.JsonElement e, ValueCodec codec)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name is not ("width" or "height"))
                throw codec.Fail(p.Name, "unknown field of a render texture");
            if (p.Value.ValueKind != System.Text.Json.JsonValueKind.Number || !p.Value.TryGetInt32(out var v) || v < 1 || v > MaxSide)
                throw codec.Fail(p.Name, "must be a whole number from 1 to " + MaxSide);
            if (p.Name == "width")
                width = v;
            else
                height = v;
        }
    }

    /// <summary>Slot for the drawing backend's own target.</summary>
    internal object? backendData;

    /// <summary>Bumped when whoever renders into it wants the backend to redraw it.</summary>
    public int version { get; set; }
}
