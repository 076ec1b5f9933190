using System.Numerics;

namespace Nightward.Engine;

/// <summary>Base of what a canvas draws. Pointer hits land on graphics whose <see cref="raycastTarget"/> is set.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;

    public bool raycastTarget = true;

    /// <summary>A control's state tint (a pressed button), multiplied into <see cref="color"/> when drawn; the colour itself stays the designer's.</summary>
    [NonSerialized] public Color stateTint = Color.white;

    [NonSerialized] private RectTransform? rt;

    public RectTransform rectTransform
    {
        get
        {
            if (rt is null || rt.gameObject is null)
                rt = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            return rt;
        }
    }

    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t != null; t = t.parentRef)
            {
                var c = t.gameObjectRef.GetComponent<Canvas>();
                if (c is not null && c.enabled)
                    return c;
            }
            return null;
        }
    }

    /// <summary>Whether a pointer at <paramref name="worldPoint"/> (window pixels, y up) is on this graphic.</summary>
    public virtual bool Raycast(Vector2 worldPoint)
    {
        var r = rectTransform;
        if (!Matrix4x4.Invert(r.transform.localToWorldMatrix, out var inv))
            return false;
        var local = Vector3.Transform(new Vector3(worldPoint, 0), inv);
        return r.rect.Contains(new Vector2(local.X, local.Y));
    }

    protected override void Awake() => _ = rectTransform;
}

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A sprite (or a plain colour rectangle when there is none), optionally filled part-way.</summary>
public class Image : Graphic
{
    public Sprite? sprite;

    /// <summary>Drawn (and hit-tested) instead of <see cref="sprite"/> while set: a button's state sprite.</summary>
    [NonSerialized] public Sprite? overrideSprite;

    /// <summary>What is drawn: the override sprite, else the sprite.</summary>
    public Sprite? activeSprite => overrideSprite is not null && overrideSprite ? overrideSprite : sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    [SerializeField, NotInFile] private float m_FillAmount = 1f;

    public bool preserveAspect;

    /// <summary>
    /// Pointer hits land only where the sprite's alpha is at least this (0: anywhere on the rectangle). A sprite whose
    /// pixels cannot be read takes hits on the whole rectangle.
    /// </summary>
    public float alphaHitTestMinimumThreshold;

    public override bool Raycast(Vector2 worldPoint)
    {
        if (!base.Raycast(worldPoint))
            return false;
        var sprite = activeSprite;
        if (alphaHitTestMinimumThreshold <= 0f || sprite is null || !Matrix4x4.Invert(rectTransform.transform.localToWorldMatrix, out var inv))
            return true;
        var local = Vector3.Transform(new Vector3(worldPoint, 0), inv);
        var r = rectTransform.rect;
        float u = r.width > 0f ? (local.X - r.xMin) / r.width : 0f;
        float v = r.height > 0f ? (local.Y - r.yMin) / r.height : 0f;
        var sr = sprite.rect;
        int px = (int)MathF.Floor(sr.x + Math.Clamp(u, 0f, 0.9999f) * sr.width);
        int py = (int)MathF.Floor(sr.y + Math.Clamp(v, 0f, 0.9999f) * sr.height);
        return !sprite.texture.TryGetAlpha(px, py, out float a) || a >= alphaHitTestMinimumThreshold;
    }

    public float fillAmount
    {
        get => m_FillAmount;
        set => m_FillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is null)
            return;
        var r = rectTransform;
        r.anchorMax = r.anchorMin;
        r.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
    }
}

/// <summary>A whole texture or render texture, with a UV rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    public RenderTexture? renderTexture;
    public Rect uvRect = new(0, 0, 1, 1);
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text in a font (the default UI font when none is set). With <see cref="richText"/>, "&lt;size=n&gt;...&lt;/size&gt;"
/// changes the size of a run; other tags are drawn as written.
/// </summary>
public sealed class Text : Graphic
{
    [SerializeField, NotInFile] private string m_Text = "";

    public Font? font;
    public int fontSize = 28;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool richText = true;
    public float lineSpacing = 1f;

    /// <summary>Wrap lines at the rectangle's width.</summary>
    public bool wrap = true;

    /// <summary>A copy of the letters drawn under them in this colour (see-through: none), so a text over the 3D
    /// view stays readable on a pale wall as on a dark one; its alpha is scaled with the text's.</summary>
    public Color shadowColor = Color.clear;

    /// <summary>How far right and down the shadow lies, in the text's units.</summary>
    public Vector2 shadowDistance = new(2f, 2f);

    /// <summary>A box drawn under the letters as laid out (see-through: none), <see cref="backPadding"/> wider each
    /// way: a text over a busy picture reads as a subtitle does. Its alpha is scaled with the text's.</summary>
    public Color backColor = Color.clear;

    /// <summary>How far the box reaches past the letters, across and up and down, in the text's units.</summary>
    public Vector2 backPadding = new(10f, 4f);

    public string text
    {
        get => m_Text;
        set
        {
            m_Text = value ?? "";
            UIFonts.NoteText(m_Text);
        }
    }

    /// <summary>
    /// The size the text needs unwrapped (its widest line, its lines' height), in its own units: measured by the
    /// drawing backend, or estimated from the font size without one (half a size per Latin character, a whole size
    /// per wide one). Layout groups that control their children's sizes use it.
    /// </summary>
    public Vector2 preferredSize => Measure(m_Text);

    /// <summary>The size <paramref name="s"/> would take in this text's font and size (measured or estimated as above).</summary>
    public Vector2 Measure(string s)
    {
        if (EngineHost.Current?.Renderer is ITextMeasurer m && m.MeasureText(this, s) is { } measured)
            return measured;
        return Estimate(s ?? "");
    }

    /// <summary>
    /// The character boundary nearest to <paramref name="localX"/> (this rectangle's space) on a one-line text, by
    /// its alignment: where a press in the text puts the caret.
    /// </summary>
    public int IndexAtX(float localX)
    {
        var s = m_Text;
        var r = rectTransform.rect;
        float total = Measure(s).X;
        int column = (int)alignment % 3;
        float x0 = column switch { 0 => r.xMin, 1 => r.center.X - total / 2f, _ => r.xMax - total };
        int best = 0;
        float bestDistance = MathF.Abs(localX - x0);
        for (int i = 1; i <= s.Length; i++)
        {
            if (i < s.Length && char.IsLowSurrogate(s[i]))
                continue;
            float d = MathF.Abs(localX - (x0 + Measure(s.Substring(0, i)).X));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    private Vector2 Estimate(string s)
    {
        if (richText)
            s = RichText.Strip(s);
        float widest = 0f, width = 0f;
        int lines = 1;
        foreach (char c in s)
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0f;
                lines++;
                continue;
            }
            if (!char.IsLowSurrogate(c))
                width += (c >= 0x2E80 ? 1f : 0.55f) * fontSize;
        }
        return new Vector2(MathF.Max(widest, width), lines * fontSize * MathF.Max(0.1f, lineSpacing));
    }

    /// <summary>Caret and selection an input field shows on this text while it has the focus (null otherwise).</summary>
    [NonSerialized] internal TextEditView? editView;

    protected override void Awake()
    {
        base.Awake();
        UIFonts.NoteText(m_Text);
    }
}

/// <summary>What the drawing backend draws over an edited text: indices are characters of the text.</summary>
internal sealed class TextEditView
{
    public int caret;
    public int selectionStart;
    public int selectionEnd;
    public bool caretVisible;
    public Color caretColor = Color.white;
    public Color selectionColor = new(0.66f, 0.81f, 1f, 0.75f);
    public float caretWidth = 2f;
}

/// <summary>
/// An image drawn only outside the hole of the nearest <see cref="ReverseMask"/> above it (a darkened screen with a
/// window onto one control). A reverse mask on the image's own object does not cut it.
/// </summary>
public sealed class ReverseMaskedImage : Image
{
}
