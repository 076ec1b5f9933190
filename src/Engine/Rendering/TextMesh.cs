using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// A line (or lines) of text standing in the world, drawn in the UI font on a quad of
/// <see cref="characterSize"/> metres per line. It turns to face the camera unless <see cref="faceCamera"/> is off,
/// then it lies in the object's XY plane facing -Z, like a sign.
/// </summary>
public sealed class TextMesh : Renderer
{
    [SerializeField, NotInFile] private string m_Text = "";

    public Font? font;

    public Color color = Color.white;

    /// <summary>Height of one line in metres (before the object's scale).</summary>
    public float characterSize = 0.25f;

    /// <summary>Which point of the text sits on the object's origin.</summary>
    public TextAnchor anchor = TextAnchor.MiddleCenter;

    public bool faceCamera = true;

    /// <summary>Bumped when the text or font changes, so a backend redraws its picture of it.</summary>
    internal int version;

    public string text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (value == m_Text)
                return;
            m_Text = value;
            version++;
            UIFonts.NoteText(value);
        }
    }

    /// <summary>Lines of the text and the longest line's length in characters.</summary>
    internal (int lines, int longest) Measure()
    {
        int lines = 1, longest = 0, run = 0;
        foreach (char ch in m_Text)
        {
            if (ch == '\n')
            {
                lines++;
                run = 0;
                continue;
            }
            run++;
            longest = Math.Max(longest, run);
        }
        return (lines, longest);
    }

    /// <summary>A generous box: text about 0.6 of a line height per character, any way round.</summary>
    public override Bounds bounds
    {
        get
        {
            var (lines, longest) = Measure();
            var scale = transform.lossyScale;
            float s = Math.Max(Math.Abs(scale.X), Math.Max(Math.Abs(scale.Y), Math.Abs(scale.Z)));
            float w = longest * 0.6f * characterSize * s, h = lines * characterSize * s;
            float r = MathF.Sqrt(w * w + h * h);
            return new Bounds(transform.position, new Vector3(r * 2f));
        }
    }

    protected override void OnEnable() => RenderRegistry.Enlist(RenderRegistry.Current?.texts, this);

    protected override void OnDisable()
    {
        RenderRegistry.Delist(RenderRegistry.Current?.texts, this);
        base.OnDisable();
    }
}
