using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlRenderTexture = Raylib_cs.RenderTexture2D;

namespace Nightward.Engine.Backends;

/// <summary>The UI pass: the canvases' draw commands over the 3D frame, in window pixels.</summary>
public sealed unsafe partial class RaylibBackend : IUIRenderer, ITextMeasurer, ITextureWarmer
{
    private readonly List<Texture2D> warmQueue = new();

    private int warmedFrame = -1;

    // Up in this frame's drawing counts as pending too: what follows must wait for a frame drawn after it.
    public bool WarmPending => warmQueue.Count > 0 || warmedFrame == Time.frameCount;

    public void WarmTexture(Texture2D texture)
    {
        if (!IsOpen || texture is null || !texture)
            return;
        if (textures.TryGetValue(texture, out var gpu) && gpu.Version == texture.version)
            return;
        warmQueue.Add(texture);
    }

    // Each picture's decode and upload (tens of ms under a software renderer) happens in a frame that shows the
    // loading screen, not in the first frame that draws the window.
    private void UploadWarmQueue()
    {
        var target = Raylib.LoadRenderTexture(8, 8);
        Raylib.BeginTextureMode(target);
        for (int i = 0; i < warmQueue.Count; i++)
        {
            var t = warmQueue[i];
            if (!t || Upload(t) is not { } gpu)
                continue;
            // One draw shrunk and one enlarged: the software renderer makes its sampling code at a texture's first draw.
            var whole = new Rectangle(0, 0, gpu.Width, gpu.Height);
            Raylib.DrawTexturePro(gpu, whole, new Rectangle(0, 0, 4, 4), Vector2.Zero, 0f, RlColor.White);
            Raylib.DrawTexturePro(gpu, whole, new Rectangle(0, 0, gpu.Width * 4f, gpu.Height * 4f), Vector2.Zero, 0f, RlColor.White);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(target);
        warmQueue.Clear();
        warmedFrame = Time.frameCount;
    }

    private const int FontBaseSize = 48;
    private RlFont uiFont;
    private readonly List<TextRun> runs = new();
    private readonly List<(int cp, float size)> glyphs = new();
    private readonly List<int> glyphChars = new();
    private readonly List<TextLine> lines = new();
    // Made once: a method group handed on each draw would be a new delegate each time.
    private Func<int, float, float>? advance;
    private readonly Dictionary<RenderTexture, RlRenderTexture> renderTargets = new(ReferenceEqualityComparer.Instance);

    // A frame's visible elements, the letters of its texts laid out ahead, and the order they are drawn in.
    private readonly List<UIDrawCommand> uiCommands = new();
    private readonly List<LaidText> uiTexts = new();

    // A text's letters in laidGlyphs, its colour, its shadow's colour and offset (none at zero), its box (none when
    // see-through) in window pixels.
    private readonly record struct LaidText(int start, int count, LoadedFont font, RlColor color, RlColor shadow, Vector2 shadowAt,
        RlColor back, Rectangle backBox);
    private readonly List<int> uiTextOf = new();
    private readonly List<(int cp, Vector2 at, float size)> laidGlyphs = new();
    private readonly List<Rect> uiClips = new();
    private readonly UIDrawOrder uiOrder = new();

    public void DrawUI(IReadOnlyList<UIDrawCommand> commands, int windowWidth, int windowHeight)
    {
        if (!IsOpen)
            return;
        // The canvases were laid out for the engine's idea of the window; scale if raylib's differs.
        int screenWidth = Raylib.GetScreenWidth(), screenHeight = Raylib.GetScreenHeight();
        float sx = screenWidth / (float)Math.Max(1, windowWidth);
        float sy = screenHeight / (float)Math.Max(1, windowHeight);
        uiCommands.Clear();
        uiTexts.Clear();
        uiTextOf.Clear();
        laidGlyphs.Clear();
        uiClips.Clear();
        uiOrder.Clear();
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (sx != 1f || sy != 1f)
                c = Scaled(c, sx, sy);
            // Click catchers drawn see-through would cost a blend of every pixel they cover for nothing.
            if (!c.CanBeSeen(screenWidth, screenHeight))
                continue;
            try
            {
                if (OrderElement(c) is { } element)
                {
                    uiCommands.Add(c);
                    uiOrder.Add(element);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        bool scissor = false;
        Rect current = default;
        var order = Trials.UIFrameOrder ? FrameOrder(uiCommands.Count) : uiOrder.Order();
        LastUIDrawCount = uiOrder.Draws(order);
        foreach (int i in order)
        {
            var c = uiCommands[i];
            if (c.holed)
            {
                if (scissor)
                    Raylib.EndScissorMode();
                scissor = false;
                DrawAroundHole(c);
                continue;
            }
            if (c.clipped != scissor || (c.clipped && c.clip != current))
            {
                if (scissor)
                    Raylib.EndScissorMode();
                scissor = c.clipped;
                current = c.clip;
                if (scissor)
                    Raylib.BeginScissorMode((int)MathF.Floor(c.clip.x), (int)MathF.Floor(c.clip.y), (int)MathF.Ceiling(c.clip.width), (int)MathF.Ceiling(c.clip.height));
            }
            try
            {
                switch (c.kind)
                {
                    case UIDrawKind.Image: DrawImage(c); break;
                    case UIDrawKind.RawImage: DrawRaw(c); break;
                    case UIDrawKind.Text when uiTextOf[i] >= 0: DrawLaidText(uiTexts[uiTextOf[i]]); break;
                    case UIDrawKind.Text: DrawText(c); break;
                    case UIDrawKind.Polygon: DrawPolygon(c); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        if (scissor)
            Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The UI pass's draws in the last frame: one per change of texture, draw mode or clip, and one per element drawn in pieces.</summary>
    public int LastUIDrawCount { get; private set; }

    private int[] frameOrder = Array.Empty<int>();

    private ReadOnlySpan<int> FrameOrder(int n)
    {
        if (frameOrder.Length < n)
            frameOrder = new int[Math.Max(n, frameOrder.Length * 2)];
        for (int i = 0; i < n; i++)
            frameOrder[i] = i;
        return frameOrder.AsSpan(0, n);
    }

    /// <summary>
    /// The pixels an element may touch and what it is drawn with, or null when it draws nothing. A text's letters are
    /// laid out here, once. Elements drawn in several pieces or with changing textures (holed ones, texts being
    /// edited, charts) share no draw and are taken to cover the window, so nothing moves past them.
    /// </summary>
    private UIDrawOrder.Element? OrderElement(in UIDrawCommand c)
    {
        int text = -1;
        float left, top, right, bottom;
        uint texture;
        int mode = 0;
        if (c.holed || c.kind == UIDrawKind.Polygon || c.kind == UIDrawKind.Text && ((Text)c.graphic).editView is not null)
        {
            uiTextOf.Add(-1);
            return new UIDrawOrder.Element(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity, 0);
        }
        if (c.kind == UIDrawKind.Text)
        {
            int start = laidGlyphs.Count;
            if (!LayOutText(c, out var font))
                return null;
            (left, top, right, bottom) = GlyphBounds(start, font);
            var t = (Text)c.graphic;
            float scale = c.scale <= 0f ? 1f : c.scale;
            // The canvas groups' fade reaches the shadow and the box as it reaches the letters.
            float fade = t.color.a > 0f ? c.color.a / t.color.a : 0f;
            var shadow = t.shadowColor;
            shadow.a *= fade;
            var back = t.backColor;
            back.a *= fade;
            Vector2 shadowAt = shadow.a >= UIDrawCommand.MinSeenAlpha ? t.shadowDistance * scale : default;
            var backBox = default(Rectangle);
            if (back.a >= UIDrawCommand.MinSeenAlpha)
            {
                var pad = t.backPadding * scale;
                backBox = new Rectangle(left - pad.X, top - pad.Y, right - left + 2f * pad.X, bottom - top + 2f * pad.Y);
            }
            if (shadowAt != default)
            {
                left = MathF.Min(left, left + shadowAt.X);
                top = MathF.Min(top, top + shadowAt.Y);
                right = MathF.Max(right, right + shadowAt.X);
                bottom = MathF.Max(bottom, bottom + shadowAt.Y);
            }
            if (backBox.Width > 0f)
            {
                left = MathF.Min(left, backBox.X);
                top = MathF.Min(top, backBox.Y);
                right = MathF.Max(right, backBox.X + backBox.Width);
                bottom = MathF.Max(bottom, backBox.Y + backBox.Height);
            }
            text = uiTexts.Count;
            uiTexts.Add(new LaidText(start, laidGlyphs.Count - start, font, ToRl(c.color), ToRl(shadow), shadowAt, ToRl(back), backBox));
            texture = font.Font.Texture.Id;
        }
        else
        {
            (left, top, right, bottom) = c.Extent;
            if (c.kind == UIDrawKind.Image)
            {
                var image = (Image)c.graphic;
                texture = image.activeSprite is { } sprite && sprite && sprite.texture is { } t && t && Upload(t) is { } gpu ? gpu.Id : Rlgl.GetTextureIdDefault();
                // Radial fills are triangles: another draw mode.
                if (image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360)
                    mode = 1;
            }
            else
            {
                var raw = (RawImage)c.graphic;
                texture = raw.renderTexture is { } rt && rt ? TargetFor(rt).Texture.Id
                    : raw.texture is { } t && t && Upload(t) is { } gpu ? gpu.Id : Rlgl.GetTextureIdDefault();
            }
        }
        uiTextOf.Add(text);
        // A pixel whose centre an edge passes near is covered either way.
        left -= 1f;
        top -= 1f;
        right += 1f;
        bottom += 1f;
        int clip = 0;
        if (c.clipped)
        {
            left = MathF.Max(left, MathF.Floor(c.clip.x));
            top = MathF.Max(top, MathF.Floor(c.clip.y));
            right = MathF.Min(right, MathF.Floor(c.clip.x) + MathF.Ceiling(c.clip.width));
            bottom = MathF.Min(bottom, MathF.Floor(c.clip.y) + MathF.Ceiling(c.clip.height));
            clip = uiClips.IndexOf(c.clip);
            if (clip < 0)
            {
                clip = uiClips.Count;
                uiClips.Add(c.clip);
            }
            clip++;
        }
        long key = (long)clip << 34 | (long)mode << 32 | texture;
        return new UIDrawOrder.Element(left, top, right, bottom, texture == 0 ? 0 : key);
    }

    /// <summary>Draws an element in up to four pieces around its hole (above, below, left and right of it).</summary>
    private void DrawAroundHole(in UIDrawCommand c)
    {
        var (x0, y0, x1, y1) = c.Extent;
        var h = c.hole;
        Span<Rect> pieces = stackalloc Rect[4];
        pieces[0] = Rect.MinMax(x0, y0, x1, MathF.Min(y1, h.yMin));
        pieces[1] = Rect.MinMax(x0, MathF.Max(y0, h.yMax), x1, y1);
        pieces[2] = Rect.MinMax(x0, MathF.Max(y0, h.yMin), MathF.Min(x1, h.xMin), MathF.Min(y1, h.yMax));
        pieces[3] = Rect.MinMax(MathF.Max(x0, h.xMax), MathF.Max(y0, h.yMin), x1, MathF.Min(y1, h.yMax));
        foreach (var piece in pieces)
        {
            var p = c.clipped ? Rect.Intersect(piece, c.clip) : piece;
            // Each edge rounded on its own: pieces meeting at a fractional edge share one pixel line, so a
            // see-through image is neither drawn twice along it (a dark seam) nor left out.
            int left = (int)MathF.Round(p.xMin), right = (int)MathF.Round(p.xMax);
            int top = (int)MathF.Round(p.yMin), bottom = (int)MathF.Round(p.yMax);
            if (right <= left || bottom <= top)
                continue;
            Raylib.BeginScissorMode(left, top, right - left, bottom - top);
            try
            {
                DrawImage(c);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            Raylib.EndScissorMode();
        }
    }

    private static UIDrawCommand Scaled(UIDrawCommand c, float sx, float sy)
    {
        c.hole = new Rect(c.hole.x * sx, c.hole.y * sy, c.hole.width * sx, c.hole.height * sy);
        var s = new Vector2(sx, sy);
        c.c0 *= s;
        c.c1 *= s;
        c.c2 *= s;
        c.c3 *= s;
        c.clip = new Rect(c.clip.x * sx, c.clip.y * sy, c.clip.width * sx, c.clip.height * sy);
        c.scale *= sy;
        return c;
    }

    private static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    // ---------------------------------------------------------------- images

    private void DrawImage(UIDrawCommand c)
    {
        var image = (Image)c.graphic;
        uint tex = Rlgl.GetTextureIdDefault();
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One; // u right, v down
        var sprite = image.activeSprite;
        if (sprite is not null && sprite && sprite.texture is { } t && t && Upload(t) is { } gpu)
        {
            tex = gpu.Id;
            var r = sprite.rect;
            float w = Math.Max(1, t.width), h = Math.Max(1, t.height);
            uv0 = new Vector2(r.x / w, 1f - (r.y + r.height) / h);
            uv1 = new Vector2((r.x + r.width) / w, 1f - r.y / h);
        }
        var color = ToRl(c.color);
        if (image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360)
        {
            DrawRadial(c, tex, uv0, uv1, color, image.fillAmount, image.fillOrigin, image.fillClockwise);
            return;
        }
        float f0x = 0, f1x = 1, f0y = 0, f1y = 1; // fractions along the rectangle (x right, y up)
        if (image.type == ImageType.Filled)
        {
            float f = image.fillAmount;
            if (f <= 0f)
                return;
            if (image.fillMethod == FillMethod.Horizontal)
            {
                if (image.fillOrigin == 1) f0x = 1f - f;
                else f1x = f;
            }
            else
            {
                if (image.fillOrigin == 1) f0y = 1f - f;
                else f1y = f;
            }
        }
        Quad(c, tex, uv0, uv1, color, f0x, f1x, f0y, f1y);
    }

    /// <summary>A point of the element at fractions (fx right, fy up) of its rectangle, in window pixels.</summary>
    private static Vector2 At(in UIDrawCommand c, float fx, float fy)
    {
        var bottom = Vector2.Lerp(c.c0, c.c3, fx);
        var top = Vector2.Lerp(c.c1, c.c2, fx);
        return Vector2.Lerp(bottom, top, fy);
    }

    private static Vector2 Uv(Vector2 uv0, Vector2 uv1, float fx, float fy) =>
        new(uv0.X + (uv1.X - uv0.X) * fx, uv1.Y - (uv1.Y - uv0.Y) * fy);

    private static void Quad(in UIDrawCommand c, uint tex, Vector2 uv0, Vector2 uv1, RlColor color, float f0x, float f1x, float f0y, float f1y)
    {
        // Begin first: after triangles of the same texture, a change of draw mode starts a batch entry on the
        // default texture, and a texture set before it would be lost.
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(c, uv0, uv1, f0x, f1y);
        Vertex(c, uv0, uv1, f0x, f0y);
        Vertex(c, uv0, uv1, f1x, f0y);
        Vertex(c, uv0, uv1, f1x, f1y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in UIDrawCommand c, Vector2 uv0, Vector2 uv1, float fx, float fy)
    {
        var uv = Uv(uv0, uv1, fx, fy);
        var p = At(c, fx, fy);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void DrawRadial(in UIDrawCommand c, uint tex, Vector2 uv0, Vector2 uv1, RlColor color, float amount, int origin, bool clockwise)
    {
        if (amount <= 0f)
            return;
        const int steps = 72;
        int n = Math.Max(1, (int)MathF.Ceiling(steps * amount));
        // Start angle (radians, counter-clockwise from +x): bottom, right, top, left.
        float start = (origin & 3) switch { 0 => -MathF.PI / 2f, 1 => 0f, 2 => MathF.PI / 2f, _ => MathF.PI };
        float sweep = MathF.Tau * amount * (clockwise ? -1f : 1f);
        // Begin first: a change of draw mode starts a batch entry on the default texture.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = Edge(start);
        for (int i = 1; i <= n; i++)
        {
            var next = Edge(start + sweep * i / n);
            // Winding does not matter: culling is off for the UI pass.
            Vertex(c, uv0, uv1, 0.5f, 0.5f);
            Vertex(c, uv0, uv1, prev.X, prev.Y);
            Vertex(c, uv0, uv1, next.X, next.Y);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> leaves the unit square, as fractions.</summary>
    private static Vector2 Edge(float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx / m * 0.5f, 0.5f + dy / m * 0.5f);
    }

    private void DrawRaw(UIDrawCommand c)
    {
        var raw = (RawImage)c.graphic;
        uint tex = Rlgl.GetTextureIdDefault();
        var uv = raw.uvRect;
        Vector2 uv0 = new(uv.x, 1f - (uv.y + uv.height)), uv1 = new(uv.x + uv.width, 1f - uv.y);
        if (raw.renderTexture is { } rt && rt)
        {
            tex = TargetFor(rt).Texture.Id;
            // Render targets are stored bottom-up.
            (uv0.Y, uv1.Y) = (1f - uv0.Y, 1f - uv1.Y);
        }
        else if (raw.texture is { } t && t && Upload(t) is { } gpu)
        {
            tex = gpu.Id;
        }
        Quad(c, tex, uv0, uv1, ToRl(c.color), 0, 1, 0, 1);
    }

    // ---------------------------------------------------------------- text

    private sealed class LoadedFont
    {
        public RlFont Font;
        public bool Owned;
        public int Version = -1;
        public Vector4 Reach;
    }

    private readonly Dictionary<object, LoadedFont> fonts = new(ReferenceEqualityComparer.Instance);
    private static readonly object DefaultFontKey = new();

    /// <summary>The font a text draws with: its own, else the default; each loaded once with the UI's characters.</summary>
    private LoadedFont UseFont(Font? requested)
    {
        var file = requested is not null && requested && requested.bytes is { Length: > 0 } ? requested : UIFonts.Default;
        object key = file ?? DefaultFontKey;
        if (!fonts.TryGetValue(key, out var loaded))
            fonts[key] = loaded = new LoadedFont();
        int version = UIFonts.glyphVersion;
        if (loaded.Version != version)
        {
            // Characters met after the first load: load again with all of them (rare; texts are noted up front).
            if (loaded.Owned)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.UnloadFont(loaded.Font);
            }
            loaded.Version = version;
            loaded.Owned = false;
            if (file?.bytes is { Length: > 0 } bytes)
            {
                var codepoints = UIFonts.Codepoints();
                var data = bytes.Length > 4 && bytes[0] == (byte)'t' && bytes[1] == (byte)'t' && bytes[2] == (byte)'c' && bytes[3] == (byte)'f'
                    ? UIFonts.FirstFace(bytes) ?? bytes
                    : bytes;
                loaded.Font = Raylib.LoadFontFromMemory(".ttf", data, FontBaseSize, codepoints, codepoints.Length);
                loaded.Owned = loaded.Font.Texture.Id != 0 && loaded.Font.GlyphCount > 0;
                if (loaded.Owned)
                    Raylib.SetTextureFilter(loaded.Font.Texture, TextureFilter.Bilinear);
                else
                    Log.Warning("UI font could not be loaded: " + (file.filePath ?? file.name));
            }
            if (!loaded.Owned)
                loaded.Font = Raylib.GetFontDefault();
            loaded.Reach = ReachOf(loaded.Font);
        }
        uiFont = loaded.Font;
        return loaded;
    }

    /// <summary>How far any letter's quad reaches from where it is drawn, in the font's own size: left, top, right, bottom.</summary>
    private static Vector4 ReachOf(RlFont font)
    {
        float pad = font.GlyphPadding;
        var reach = new Vector4(0f, 0f, font.BaseSize, font.BaseSize);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            reach.X = MathF.Min(reach.X, g.OffsetX - pad);
            reach.Y = MathF.Min(reach.Y, g.OffsetY - pad);
            reach.Z = MathF.Max(reach.Z, g.OffsetX + r.Width + pad);
            reach.W = MathF.Max(reach.W, g.OffsetY + r.Height + pad);
        }
        return reach;
    }

    private float Advance(int cp, float size)
    {
        int index = Raylib.GetGlyphIndex(uiFont, cp);
        var info = uiFont.Glyphs[index];
        float adv = info.AdvanceX != 0 ? info.AdvanceX : uiFont.Recs[index].Width;
        return adv * size / uiFont.BaseSize;
    }

    public Vector2? MeasureText(Text text, string? content = null)
    {
        if (!IsOpen)
            return null;
        var s = content ?? text.text ?? "";
        UseFont(text.font);
        if (text.richText)
            RichText.Parse(s, text.fontSize, runs);
        else
        {
            runs.Clear();
            runs.Add(new TextRun(0, s.Length, text.fontSize));
        }
        float widest = 0f, width = 0f, height = 0f, lineHeight = 0f;
        float spacing = Math.Max(0.1f, text.lineSpacing);
        foreach (var run in runs)
        {
            int end = run.start + run.length;
            for (int i = run.start; i < end; i++)
            {
                int cp = s[i];
                if (char.IsHighSurrogate(s[i]) && i + 1 < end && char.IsLowSurrogate(s[i + 1]))
                    cp = char.ConvertToUtf32(s[i], s[++i]);
                if (cp == '\n')
                {
                    widest = MathF.Max(widest, width);
                    height += (lineHeight > 0f ? lineHeight : text.fontSize) * spacing;
                    width = lineHeight = 0f;
                    continue;
                }
                width += Advance(cp, run.size);
                lineHeight = MathF.Max(lineHeight, run.size);
            }
        }
        height += (lineHeight > 0f ? lineHeight : text.fontSize) * spacing;
        return new Vector2(MathF.Max(widest, width), height);
    }

    /// <summary>Lays out a text's letters into <see cref="laidGlyphs"/> for <see cref="DrawLaidText"/>; false when it shows none.</summary>
    private bool LayOutText(in UIDrawCommand c, [NotNullWhen(true)] out LoadedFont? font)
    {
        int start = laidGlyphs.Count;
        font = DrawText(c, layOutOnly: true);
        return font != null && laidGlyphs.Count > start;
    }

    private void DrawLaidText(in LaidText text)
    {
        if (text.backBox.Width > 0f)
            Raylib.DrawRectangleRec(text.backBox, text.back);
        // Raylib sets a letter's texture before its quads begin: after triangles, begin quads first (see Quad).
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.End();
        int end = text.start + text.count;
        if (text.shadowAt != default)
        {
            for (int i = text.start; i < end; i++)
            {
                var (cp, at, size) = laidGlyphs[i];
                Raylib.DrawTextCodepoint(text.font.Font, cp, at + text.shadowAt, size, text.shadow);
            }
        }
        for (int i = text.start; i < end; i++)
        {
            var (cp, at, size) = laidGlyphs[i];
            Raylib.DrawTextCodepoint(text.font.Font, cp, at, size, text.color);
        }
    }

    /// <summary>The window pixels the laid-out letters from <paramref name="start"/> on may touch, by the font's widest reach.</summary>
    private (float left, float top, float right, float bottom) GlyphBounds(int start, LoadedFont font)
    {
        float left = float.PositiveInfinity, top = float.PositiveInfinity, right = float.NegativeInfinity, bottom = float.NegativeInfinity;
        var reach = font.Reach;
        float baseSize = Math.Max(1, font.Font.BaseSize);
        for (int i = start; i < laidGlyphs.Count; i++)
        {
            var (_, at, size) = laidGlyphs[i];
            float k = size / baseSize;
            left = MathF.Min(left, at.X + reach.X * k);
            top = MathF.Min(top, at.Y + reach.Y * k);
            right = MathF.Max(right, at.X + reach.Z * k);
            bottom = MathF.Max(bottom, at.Y + reach.W * k);
        }
        return (left, top, right, bottom);
    }

    // With layOutOnly the letters go to laidGlyphs instead of the window (never for a text being edited); returns the font, or null when nothing shows.
    private LoadedFont? DrawText(in UIDrawCommand c, bool layOutOnly = false)
    {
        var text = (Text)c.graphic;
        var s = text.text;
        var edit = layOutOnly ? null : text.editView;
        if (string.IsNullOrEmpty(s) && edit is null)
            return null;
        s ??= "";
        var font = UseFont(text.font);
        float scale = c.scale <= 0f ? 1f : c.scale;
        if (text.richText)
            RichText.Parse(s, text.fontSize, runs);
        else
        {
            runs.Clear();
            runs.Add(new TextRun(0, s.Length, text.fontSize));
        }

        advance ??= Advance;
        LineBreaker.Glyphs(s, runs, scale, glyphs, glyphChars);

        float minX = MathF.Min(MathF.Min(c.c0.X, c.c1.X), MathF.Min(c.c2.X, c.c3.X));
        float maxX = MathF.Max(MathF.Max(c.c0.X, c.c1.X), MathF.Max(c.c2.X, c.c3.X));
        float minY = MathF.Min(MathF.Min(c.c0.Y, c.c1.Y), MathF.Min(c.c2.Y, c.c3.Y));
        float maxY = MathF.Max(MathF.Max(c.c0.Y, c.c1.Y), MathF.Max(c.c2.Y, c.c3.Y));
        float boxW = maxX - minX;
        float spacing = Math.Max(0.1f, text.lineSpacing);

        LineBreaker.Break(glyphs, advance, text.wrap, boxW, lines);

        float total = 0f;
        foreach (var l in lines)
            total += l.height * spacing;
        int a = (int)text.alignment;
        int column = a % 3, row = a / 3;
        float y = row switch { 0 => minY, 1 => (minY + maxY - total) / 2f, _ => maxY - total };
        var color = ToRl(c.color);
        float caretH = text.fontSize * scale;
        foreach (var l in lines)
        {
            float lineH = l.height * spacing;
            float x = column switch { 0 => minX, 1 => (minX + maxX - l.width) / 2f, _ => maxX - l.width };
            float rowH = l.height > 0f ? l.height : caretH;
            float rowY = y + (lineH - l.height) / 2f;
            for (int i = l.start; i < l.end; i++)
            {
                var (cp, size) = glyphs[i];
                if (edit is not null)
                {
                    int ci = glyphChars[i];
                    if (ci >= edit.selectionStart && ci < edit.selectionEnd)
                        Raylib.DrawRectangleRec(new Rectangle(x, rowY, Advance(cp, size), rowH), ToRl(edit.selectionColor));
                    if (edit.caretVisible && ci == edit.caret)
                        Raylib.DrawRectangleRec(new Rectangle(x - edit.caretWidth / 2f, rowY, edit.caretWidth * scale, rowH), ToRl(edit.caretColor));
                }
                if (cp == '\n')
                    continue;
                // Smaller runs sit on the line's baseline.
                float dy = (l.height - size) * 0.8f;
                if (cp != ' ')
                {
                    var at = new Vector2(MathF.Round(x), MathF.Round(y + dy + (lineH - l.height) / 2f));
                    if (layOutOnly)
                        laidGlyphs.Add((cp, at, size));
                    else
                        Raylib.DrawTextCodepoint(uiFont, cp, at, size, color);
                }
                x += Advance(cp, size);
            }
            if (edit is not null && edit.caretVisible && edit.caret >= s.Length && l.end == glyphs.Count)
                Raylib.DrawRectangleRec(new Rectangle(x, rowY, edit.caretWidth * scale, rowH), ToRl(edit.caretColor));
            y += lineH;
        }
        return font;
    }

    /// <summary>A radar chart: a fan of triangles from the centre, corners mapped through the element's corners.</summary>
    private static void DrawPolygon(in UIDrawCommand c)
    {
        var chart = (RadarChart)c.graphic;
        int n = chart.values.Count;
        if (n < 3)
            return;
        var r = chart.rectTransform.rect;
        if (r.width <= 0f || r.height <= 0f)
            return;
        var cmd = c;
        Vector2 Map(Vector2 local)
        {
            float u = (local.X - r.xMin) / r.width, v = (local.Y - r.yMin) / r.height;
            return cmd.c0 + (cmd.c3 - cmd.c0) * u + (cmd.c1 - cmd.c0) * v;
        }
        var centre = Map(r.center);
        var color = ToRl(c.color);
        for (int i = 0; i < n; i++)
        {
            var a = Map(chart.GetVertex(i));
            var b = Map(chart.GetVertex((i + 1) % n));
            // Raylib fills counter-clockwise triangles (as seen on screen, y down).
            float cross = (a.X - centre.X) * (b.Y - centre.Y) - (a.Y - centre.Y) * (b.X - centre.X);
            if (cross > 0f)
                Raylib.DrawTriangle(centre, b, a, color);
            else
                Raylib.DrawTriangle(centre, a, b, color);
        }
    }

    private void CloseUI()
    {
        foreach (var f in fonts.Values)
        {
            if (f.Owned)
                Raylib.UnloadFont(f.Font);
        }
        fonts.Clear();
        foreach (var t in renderTargets.Values)
            Raylib.UnloadRenderTexture(t);
        renderTargets.Clear();
    }
}
