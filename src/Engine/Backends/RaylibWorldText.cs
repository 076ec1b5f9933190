/*
 * Turns world texts into textures and hands them to the renderer as textured quads. PrepareTexts
 * goes first, outside any other render target, and brings the cached picture of each text in the
 * views up to date. GatherTexts then places one quad per visible text from those pictures and only
 * reads the cache. DropGoneTexts frees the pictures of texts that no longer exist, and CloseTexts
 * frees them all. The dictionary of pictures owns the GPU textures, so an entry is unloaded before
 * it is removed.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Nightward.Engine.Backends;

/// <summary>World texts: each is drawn once into its own picture in the UI font, then shown on a quad.</summary>
public sealed unsafe partial class RaylibBackend
{
    private sealed class TextPicture
    {
        public RlRenderTexture Target;
        // What the quads sample: a copy of the target. A software renderer finished the whole 3D pass drawn so far
        // before sampling a picture that is a render target, in the middle of every frame showing a text.
        public RlTexture Shown;
        /// <summary>
        /// The text version, glyph version and font of the last drawing; a difference in any one
        /// makes EnsurePicture draw again.
        /// </summary>
        public int Version = -1;
        public int GlyphVersion = -1;
        public Font? Font;
    }

    /// <summary>
    /// Keyed by object identity, so two texts with equal contents still have a picture each.
    /// </summary>
    private readonly Dictionary<TextMesh, TextPicture> textPictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<RlTextQuad> textQuads = new();
    private readonly List<TextMesh> goneTexts = new();

    /// <summary>Redraws the pictures of the visible texts that changed; must run outside any other target.</summary>
    private void PrepareTexts(IReadOnlyList<CameraView> views)
    {
        // A text seen by two views is drawn once: the second EnsurePicture finds the versions
        // already matching.
        for (int v = 0; v < views.Count; v++)
        {
            var texts = views[v].texts;
            for (int i = 0; i < texts.Count; i++)
                EnsurePicture(texts[i]);
        }
    }

    private void EnsurePicture(TextMesh tm)
    {
        if (!textPictures.TryGetValue(tm, out var picture))
            textPictures[tm] = picture = new TextPicture();
        if (picture.Version == tm.version && picture.GlyphVersion == UIFonts.glyphVersion && ReferenceEquals(picture.Font, tm.font))
            return;
        picture.Version = tm.version;
        picture.GlyphVersion = UIFonts.glyphVersion;
        picture.Font = tm.font;
        // Measuring and drawing both use uiFont, so the font is chosen before either.
        UseFont(tm.font);
        var size = Raylib.MeasureTextEx(uiFont, tm.text, FontBaseSize, 1f);
        // The 4 extra pixels leave a 2 pixel margin around text drawn at (2, 2): a measured width
        // of 100.2 gives 101 + 4 = 105.
        int w = Math.Clamp((int)MathF.Ceiling(size.X) + 4, 4, 4096), h = Math.Clamp((int)MathF.Ceiling(size.Y) + 4, 4, 4096);
        // A target of the right size is kept and drawn over; only a new size costs a new
        // allocation.
        if (picture.Target.Id != 0 && (picture.Target.Texture.Width != w || picture.Target.Texture.Height != h))
        {
            Raylib.UnloadRenderTexture(picture.Target);
            picture.Target = default;
        }
        if (picture.Target.Id == 0)
        {
            picture.Target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(picture.Target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(picture.Target);
        // Transparent white rather than black, so filtering at a glyph's edge mixes white with
        // white.
        Raylib.ClearBackground(new Raylib_cs.Color(255, 255, 255, 0));
        // Straight alpha: the glyph edges must not darken when the picture is blended again.
        const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, Add = 0x8006;
        // Alpha takes source factor One to be stored unsquared: coverage 0.5 over empty gives 0.5,
        // where SrcAlpha would give 0.25.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.DrawTextEx(uiFont, tm.text, new Vector2(2, 2), FontBaseSize, 1f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (picture.Shown.Id != 0)
            Raylib.UnloadTexture(picture.Shown);
        picture.Shown = default;
        // Read back as it is stored (bottom-up), so the quads' texture coordinates hold for either.
        var image = Raylib.LoadImageFromTexture(picture.Target.Texture);
        // Without an image Shown stays empty, and GatherTexts samples the target itself.
        if (image.Data == null)
            return;
        picture.Shown = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (picture.Shown.Id != 0)
            Raylib.SetTextureFilter(picture.Shown, TextureFilter.Bilinear);
    }

    private void GatherTexts(List<TextMesh> visible, in Matrix4x4 cameraWorld)
    {
        textQuads.Clear();
        // TransformNormal leaves out the camera's translation, and normalizing removes its scale.
        var camRight = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, cameraWorld));
        var camUp = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, cameraWorld));
        foreach (var tm in visible)
        {
            if (!textPictures.TryGetValue(tm, out var picture) || picture.Target.Id == 0)
                continue;
            var t = tm.transform;
            var scale = t.lossyScale;
            var (lines, _) = tm.Measure();
            float height = tm.characterSize * lines * Math.Abs(scale.Y);
            // The width follows the picture's proportions, so glyphs aren't stretched: 210 by 70
            // pixels at height 1 is 3 wide.
            float width = height * picture.Target.Texture.Width / Math.Max(1f, picture.Target.Texture.Height);
            var right = tm.faceCamera ? camRight : t.right;
            var up = tm.faceCamera ? camUp : t.up;
            int a = (int)tm.anchor;
            // Column 0 left, 1 centre, 2 right; row 0 upper, 1 middle, 2 lower.
            float ox = (1 - a % 3) * 0.5f * width, oy = (a / 3 - 1) * 0.5f * height;
            var c = tm.color;
            textQuads.Add(new RlTextQuad
            {
                Texture = picture.Shown.Id != 0 ? picture.Shown.Id : picture.Target.Texture.Id,
                Centre = t.position + right * ox + up * oy,
                Right = right * (width * 0.5f),
                Up = up * (height * 0.5f),
                Color = new Vector4(c.r, c.g, c.b, c.a),
            });
        }
        renderer!.RenderTextQuads(CollectionsMarshal.AsSpan(textQuads));
    }

    private void DropGoneTexts()
    {
        goneTexts.Clear();
        foreach (var (tm, picture) in textPictures)
        {
            if (tm)
                continue;
            Unload(picture);
            // Collected here and removed after the loop, so the dictionary isn't changed while it
            // is walked.
            goneTexts.Add(tm);
        }
        foreach (var tm in goneTexts)
            textPictures.Remove(tm);
    }

    private void CloseTexts()
    {
        foreach (var picture in textPictures.Values)
            Unload(picture);
        textPictures.Clear();
    }

    private static void Unload(TextPicture picture)
    {
        if (picture.Target.Id != 0)
            Raylib.UnloadRenderTexture(picture.Target);
        if (picture.Shown.Id != 0)
            Raylib.UnloadTexture(picture.Shown);
        // Cleared handles have id 0, so unloading the same picture again frees nothing twice.
        picture.Target = default;
        picture.Shown = default;
    }
}
