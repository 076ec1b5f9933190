/*
 * Fits landscape UI around a screen notch. RootCanvas turns the pixel size and safe area into
 * reference units at Start, and the notch is its Width minus its SafeWidth. The fitting components
 * copy those two numbers in their own Start, so a later ResetCanvas does not reach a component
 * that has already started. UIFitTools and UIFitTools_Pos_Dynamic place themselves once and then
 * again on each "ScreenOrientationChange" event, which ScreenOrientationListener sends when
 * CheckScreenOrientation sees a new landscape side. UIFitTools_Pos shifts only at Start, and
 * CanvasFiter just sets the canvas scaler.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Game.Screens;

/// <summary>Screen orientations in the device numbering.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}

/// <summary>Reports a change to a landscape orientation once, on the event hub.</summary>
public class ScreenOrientationListener : Singleton<ScreenOrientationListener>
{
    /// <summary>
    /// Holds the last landscape side reported. It begins as Unknown, so the first check that finds
    /// a landscape side sends an event.
    /// </summary>
    private ScreenOrientation last = ScreenOrientation.Unknown;

    /// <summary>The orientation now; a desktop window is always landscape.</summary>
    public Func<ScreenOrientation> current = () => ScreenOrientation.LandscapeLeft;

    public void CheckScreenOrientation()
    {
        var now = current();
        // Portrait and Unknown return before last is written, so turning from LandscapeLeft to
        // portrait and back sends nothing.
        if (now == last || (now != ScreenOrientation.LandscapeLeft && now != ScreenOrientation.LandscapeRight))
            return;
        // Stored before the dispatch, so a handler that calls the check again does not send the
        // same event twice.
        last = now;
        EventCenter.Dispatch("ScreenOrientationChange", now);
    }
}

/// <summary>
/// The canvas size in reference units (1920 x 1080, landscape) and the width of the safe area, worked out once
/// when the root canvas starts; the fitting components copy them.
/// </summary>
public class RootCanvas : Behaviour
{
    public const float ReferenceAspect = 1.7777778f;

    /// <summary>
    /// Null until a canvas wakes; if several wake in one session, the latest replaces the others.
    /// </summary>
    public static RootCanvas? Instance { get => GameSession.Of<SessionState>().Instance; private set => GameSession.Of<SessionState>().Instance = value; }

    public float Width = 1920f;
    public float Height = 1080f;
    public float SafeWidth = 1920f;

    /// <summary>The safe area in pixels; the desktop has no cut-outs, so the whole window.</summary>
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Func<(float width, float height)> safeArea = () => (Screen.width, Screen.height);
        public RootCanvas? Instance;
    }

    /// <summary>
    /// Read only by ResetCanvas, so a replacement function takes effect at the next reset.
    /// </summary>
    public static Func<(float width, float height)> safeArea { get => GameSession.Of<SessionState>().safeArea; set => GameSession.Of<SessionState>().safeArea = value; }

    /// <summary>
    /// Instance is published before Start works out the sizes. A component that reads it in between
    /// copies 1920 for both widths, a notch of zero.
    /// </summary>
    protected override void Awake() => Instance = this;

    protected override void Start() => ResetCanvas();

    public void ResetCanvas()
    {
        (Width, Height, SafeWidth) = Compute(Screen.width, Screen.height, safeArea());
    }

    /// <summary>Width, height and safe width in reference units for a screen and its safe area in pixels.</summary>
    public static (float width, float height, float safeWidth) Compute(float screenWidth, float screenHeight, (float width, float height) safe)
    {
        // Sorting the sides gives a portrait window the same canvas size as the landscape one.
        float longSide = Math.Max(screenWidth, screenHeight);
        float shortSide = Math.Min(screenWidth, screenHeight);
        // A window with no area, such as 0 x 0, would divide by zero below, so it gets the plain
        // 16:9 canvas.
        if (shortSide <= 0f)
            return (1920f, 1080f, 1920f);
        float aspect = longSide / shortSide;
        float width, height;
        // One side stays at its reference length and the other grows. 2400 x 1080 has aspect 2.22
        // and gives 2400 x 1080 units; 2048 x 1536 has aspect 1.33 and gives 1920 x 1440.
        if (aspect >= ReferenceAspect)
        {
            width = aspect * 1080f;
            height = 1080f;
        }
        else
        {
            width = 1920f;
            height = shortSide / longSide * 1920f;
        }
        bool bad = float.IsInfinity(safe.width) || float.IsNaN(safe.width) || float.IsInfinity(safe.height) || float.IsNaN(safe.height) || safe.height <= 0f;
        // Scales the safe area to the canvas height and rounds up: 2220 x 1080 safe pixels on a
        // 2400 x 1080 screen give 2220, a notch of 180. Screens narrower than 16:9 have width 1920
        // too, so their notch is zero.
        float safeWidth = aspect < ReferenceAspect || bad ? 1920f : MathF.Ceiling(safe.width / safe.height * height);
        return (width, height, safeWidth);
    }

    /// <summary>
    /// Replaces the computed safe width until the next ResetCanvas; components that start after
    /// this call see a notch of 174 units.
    /// </summary>
    public void InitSafeWidth() => SafeWidth = Width - 174f;
}

/// <summary>Makes the canvas scaler match the height on screens wider than 16:9, the width otherwise.</summary>
public class CanvasFiter : Behaviour
{
    protected override void Start()
    {
        var scaler = gameObject.GetComponent<CanvasScaler>();
        if (scaler != null)
            scaler.matchWidthOrHeight = Match(Screen.width, Screen.height);
    }

    /// <summary>
    /// Exactly 16:9 gives 0, as does a zero height, which is tested first to avoid the division.
    /// </summary>
    public static float Match(float width, float height) => height > 0f && width / height > RootCanvas.ReferenceAspect ? 1f : 0f;
}

/// <summary>
/// Names the sides to keep clear: Fit_Left acts in LandscapeLeft, Fit_Right in LandscapeRight and
/// Fit_Both in either.
/// </summary>
public enum FitType
{
    Fit_Left = 0,
    Fit_Right = 1,
    Fit_Both = 2,
}

public enum PosFitType
{
    Pos_Left = 0,
    Pos_Right = 1,
}

/// <summary>Keeps a rectangle clear of the notch on its side, following the orientation.</summary>
public class UIFitTools : Behaviour
{
    public FitType fitType;
    public float ratio = 1f;
    public bool isStretchAll;
    public float safeWidth = 2000f;
    public float width = 2160f;
    /// <summary>
    /// The side read at Start; Fit takes later ones as its argument and does not store them here.
    /// </summary>
    public ScreenOrientation orientation = ScreenOrientation.LandscapeLeft;
    public Vector2 StartAnchoredPosition;
    public Vector2 StartSizeDelta;

    private RectTransform? Rect => gameObject.GetComponent<RectTransform>();

    protected override void Start()
    {
        orientation = ScreenOrientationListener.Instance.current();
        // With no canvas the field values stay in force; the defaults 2160 and 2000 give a notch
        // of 160.
        if (RootCanvas.Instance is { } root && root)
        {
            safeWidth = root.SafeWidth;
            width = root.Width;
        }
        if (Rect is not { } rect)
            return;
        // The starting layout must be saved before the first Fit, which restores from it on each
        // call.
        StartAnchoredPosition = rect.anchoredPosition;
        StartSizeDelta = rect.sizeDelta;
        Fit(orientation);
        EventCenter.Register<ScreenOrientation>("ScreenOrientationChange", Fit);
    }

    protected override void OnDestroy() => EventCenter.UnRegister<ScreenOrientation>("ScreenOrientationChange", Fit);

    public void Fit(ScreenOrientation now)
    {
        if (Rect is not { } rect)
            return;
        float notch = width - safeWidth;
        // Only anchors that span the whole parent count as stretched, unless isStretchAll forces
        // that branch.
        bool stretched = isStretchAll || (rect.anchorMin == Vector2.Zero && rect.anchorMax == Vector2.One);
        switch (now)
        {
            case ScreenOrientation.LandscapeLeft when stretched:
                // Clearing both edges first removes the inset left by the previous orientation.
                rect.offsetMin = rect.offsetMax = Vector2.Zero;
                if (fitType != FitType.Fit_Right)
                    rect.offsetMin = new Vector2(notch * ratio, 0f);
                break;
            case ScreenOrientation.LandscapeRight when stretched:
                rect.offsetMin = rect.offsetMax = Vector2.Zero;
                if (fitType != FitType.Fit_Left)
                    rect.offsetMax = new Vector2(-notch * ratio, 0f);
                break;
            case ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight:
                // Going back to the starting layout keeps repeated turns from adding up, and is
                // the final result when the notch is on a side this fitType ignores.
                rect.sizeDelta = StartSizeDelta;
                rect.anchoredPosition = StartAnchoredPosition;
                bool left = now == ScreenOrientation.LandscapeLeft;
                if (fitType != (left ? FitType.Fit_Right : FitType.Fit_Left))
                {
                    rect.sizeDelta = new Vector2(safeWidth, rect.sizeDelta.Y);
                    // Half the notch offsets the narrower size. With a centred pivot and anchors,
                    // width 2400 and safe width 2220, the rectangle moves 90 and spans -1020 to
                    // 1200, clear of the left 180 units. The ratio is not applied here.
                    rect.anchoredPosition = new Vector2(StartAnchoredPosition.X + (left ? 0.5f : -0.5f) * notch, rect.anchoredPosition.Y);
                }
                break;
        }
    }
}

/// <summary>Moves a rectangle half the notch width once, when it starts.</summary>
public class UIFitTools_Pos : Behaviour
{
    public PosFitType fitType;

    protected override void Start()
    {
        var rect = gameObject.GetComponent<RectTransform>();
        RootCanvas? root = RootCanvas.Instance;
        if (rect == null || root == null || !root)
            return;
        float a = (root.Width - root.SafeWidth) * 0.5f;
        // Compares only the horizontal anchors, since only X is adjusted.
        bool stretched = rect.anchorMin.X != rect.anchorMax.X;
        float sign = fitType == PosFitType.Pos_Left ? 1f : -1f;
        if (stretched)
        {
            // A stretched rectangle has just its notch-side edge pulled in by half the notch, so
            // it narrows; an unstretched one keeps its size and shifts whole.
            if (fitType == PosFitType.Pos_Left)
                rect.offsetMin = new Vector2(rect.offsetMin.X + a, rect.offsetMin.Y);
            else
                rect.offsetMax = new Vector2(rect.offsetMax.X - a, rect.offsetMax.Y);
            return;
        }
        Vector2 p = rect.anchoredPosition;
        rect.anchoredPosition = new Vector2(p.X + sign * a, p.Y);
    }
}

/// <summary>Moves a rectangle out of the notch whenever the notch is on its side.</summary>
public class UIFitTools_Pos_Dynamic : Behaviour
{
    public PosFitType fitType;
    public float ratio = 1f;
    public float safeWidth = 2000f;
    public float width = 2160f;
    public ScreenOrientation orientation = ScreenOrientation.LandscapeLeft;
    public Vector2 startAnchoredPosition3D;

    protected override void Start()
    {
        if (gameObject.GetComponent<RectTransform>() is not { } rect)
            return;
        startAnchoredPosition3D = rect.anchoredPosition;
        if (RootCanvas.Instance is { } root && root)
        {
            safeWidth = root.SafeWidth;
            width = root.Width;
        }
        orientation = ScreenOrientationListener.Instance.current();
        Place(orientation);
        EventCenter.Register<ScreenOrientation>("ScreenOrientationChange", Place);
    }

    protected override void OnDestroy() => EventCenter.UnRegister<ScreenOrientation>("ScreenOrientationChange", Place);

    public void Place(ScreenOrientation now)
    {
        if (now is not (ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight))
            return;
        if (gameObject.GetComponent<RectTransform>() is not { } rect)
            return;
        // The notch counts as left in LandscapeLeft and right in LandscapeRight; on the opposite
        // side the rectangle goes back to its starting X.
        bool moves = (fitType == PosFitType.Pos_Right && now == ScreenOrientation.LandscapeRight)
            || (fitType == PosFitType.Pos_Left && now == ScreenOrientation.LandscapeLeft);
        float notch = width - safeWidth;
        // Starts from the saved X, not the current one, so repeated events do not accumulate. For
        // Pos_Right with a notch of 180 and ratio 0.5, LandscapeRight gives the start minus 90.
        float x = startAnchoredPosition3D.X;
        if (moves)
            x += (fitType == PosFitType.Pos_Left ? 1f : -1f) * notch * ratio;
        // Y is read live, so vertical moves made elsewhere since Start are kept.
        rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y);
    }
}
