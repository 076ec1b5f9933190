/*
 * Checks the icon generator from recipe text to loaded sprite. IconSynth.Read turns JSON into
 * recipes and collects errors, and IconSynth.Generate draws them into a folder and returns how
 * many files it wrote. The tests decode the written PNGs with the small reader below,
 * independently of the engine, and compare single pixels with values worked out from the recipe.
 * Other tests feed broken recipes and check where the error points, and the last one loads shipped
 * icons through a headless engine.
 */
using System.IO.Compression;
using Nightward.ContentBuild;
using Nightward.Engine;

namespace Nightward.Tests.Data;

public class IconSynthTests
{
    // Reads back an 8-bit RGBA PNG of unfiltered rows, checking every chunk's CRC on the way.
    private static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        // The fixed eight-byte PNG signature; the first chunk starts right after it, at offset 8.
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        int width = 0, height = 0;
        var idat = new MemoryStream();
        int at = 8;
        string type = "";
        while (type != "IEND")
        {
            // PNG numbers are big-endian. A chunk is a 4-byte length, a 4-byte type, the data and
            // a 4-byte CRC, and the length counts the data alone. An IHDR with 13 data bytes
            // therefore takes 25, which puts the next chunk at offset 33.
            int length = (png[at] << 24) | (png[at + 1] << 16) | (png[at + 2] << 8) | png[at + 3];
            type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            byte[] data = png[(at + 8)..(at + 8 + length)];
            uint crc = (uint)((png[at + 8 + length] << 24) | (png[at + 9 + length] << 16) | (png[at + 10 + length] << 8) | png[at + 11 + length]);
            // The CRC covers the type and the data but not the length field.
            Assert.Equal(Crc(png[(at + 4)..(at + 8 + length)]), crc);
            if (type == "IHDR")
            {
                width = (data[0] << 24) | (data[1] << 16) | (data[2] << 8) | data[3];
                height = (data[4] << 24) | (data[5] << 16) | (data[6] << 8) | data[7];
                // Bit depth 8, colour type 6 (RGBA), then the standard compression and filter
                // methods and no interlacing. The row arithmetic below holds only for this
                // combination.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, data[8..13]);
            }
            else if (type == "IDAT")
                idat.Write(data);
            at += 12 + length;
        }

        // Nothing may follow the IEND chunk.
        Assert.Equal(png.Length, at);
        idat.Position = 0;
        // The IDAT chunks together form one zlib stream, so they are joined first and inflated as
        // a whole.
        using var zlib = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        zlib.CopyTo(raw);
        byte[] rows = raw.ToArray();
        // Each row is one filter byte followed by four bytes per pixel: a 40 by 40 icon inflates
        // to 40 * 161 = 6440 bytes.
        Assert.Equal(height * (width * 4 + 1), rows.Length);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Filter type 0 means the row holds plain pixel values, so it can be copied without
            // undoing a prediction from its neighbours.
            Assert.Equal(0, rows[y * (width * 4 + 1)]);
            Array.Copy(rows, y * (width * 4 + 1) + 1, rgba, y * width * 4, width * 4);
        }

        return (width, height, rgba);
    }

    /// <summary>
    /// The bitwise form of the CRC-32 that PNG uses: start from all ones, fold in each byte lowest
    /// bit first with the reflected polynomial, and invert at the end.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }

        return c ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// Returns the four RGBA bytes of one pixel, rows running from the top. In a picture 40 wide,
    /// pixel (20, 20) starts at (20 * 40 + 20) * 4 = 3280.
    /// </summary>
    private static byte[] Pixel(byte[] rgba, int width, int x, int y) => rgba[((y * width + x) * 4)..((y * width + x) * 4 + 4)];

    private const string Recipes = """
        // a red dot on a clear picture, a wide graded picture with a line of text, and the dot's locked look
        {
          "size": 40,
          "parts": {
            "dot": [{"circle": [50, 50, 30], "fill": "#FF0000"}],
            "padlock": [{"rect": [70, 70, 30, 30], "fill": "#FFFFFF"}]
          },
          "icons": [
            {"path": "Altas/T/Dot.png", "shapes": [{"use": "dot"}]},
            {"path": "Altas/T/Wide.png", "size": [80, 20], "background": ["#000000", "#0000FF"], "shapes": [{"text": "A1", "at": [50, 50], "height": 70, "fill": "#00FF00"}]},
            {"path": "Altas/T/Dot_Lock.png", "lockOf": "Altas/T/Dot.png"}
          ]
        }
        """;

    [Fact]
    public void Recipes_render_to_valid_png_with_their_shapes_and_are_remade_only_when_changed()
    {
        using var folder = new TempFolder();
        var errors = new List<ContentError>();
        List<IconRecipe> recipes = IconSynth.Read(Recipes, "Icons.json", errors);
        Assert.Empty(errors);
        // Generate returns the number of files it wrote, and the later steps of this test rely on
        // that to tell remade icons from kept ones.
        Assert.Equal(3, IconSynth.Generate(recipes, folder.Path));

        var (w, h, dot) = Decode(File.ReadAllBytes(folder.File("Altas/T/Dot.png")));
        Assert.Equal((40, 40), (w, h));
        // Recipe lengths act as percentages of the side: on 40 pixels the circle has its centre at
        // (20, 20) and a radius of 12. Pixel (1, 1) is far outside, while the middle of pixel (11,
        // 11) lies 8.5 away on both axes, about 12.02 in all, right on the rim.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(dot, w, 20, 20));
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, Pixel(dot, w, 1, 1));
        // The rim is smoothed: partly covered, partly clear.
        Assert.InRange(Pixel(dot, w, 11, 11)[3], 1, 254);

        var (ww, wh, wide) = Decode(File.ReadAllBytes(folder.File("Altas/T/Wide.png")));
        Assert.Equal((80, 20), (ww, wh));
        Assert.True(Pixel(wide, ww, 5, 0)[2] < Pixel(wide, ww, 5, 19)[2], "the background grades from top to bottom");
        // The background runs from black to blue and has no green, so a pixel with full green and
        // no red can only come from the text.
        Assert.Contains(Enumerable.Range(0, ww * wh), i => wide[i * 4 + 1] == 255 && wide[i * 4] == 0);

        var (lw, _, locked) = Decode(File.ReadAllBytes(folder.File("Altas/T/Dot_Lock.png")));
        byte[] centre = Pixel(locked, lw, 20, 20);
        Assert.True(centre[0] == centre[1] && centre[1] == centre[2] && centre[0] < 128, "the locked look is dim grey");
        // The padlock's rectangle covers pixels 28 to 40 both ways, outside the dot, and keeps its
        // full white instead of being dimmed.
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, Pixel(locked, lw, 36, 36));

        Assert.Equal(0, IconSynth.Generate(recipes, folder.Path));
        // A changed dot remakes the dot and its locked look, not the wide picture.
        List<IconRecipe> changed = IconSynth.Read(Recipes.Replace("#FF0000", "#00FF00"), "Icons.json", errors);
        Assert.Equal(2, IconSynth.Generate(changed, folder.Path));
        // A missing output is written again even though its recipe has not changed.
        File.Delete(folder.File("Altas/T/Wide.png"));
        Assert.Equal(1, IconSynth.Generate(changed, folder.Path));
    }

    // recipe fragment (one icon), the field named, a word of the message
    public static readonly TheoryData<string, string, string> BadRecipes = new()
    {
        { """{"path": "a.jpg"}""", "path", ".png path" },
        { """{"path": "../a.png"}""", "path", ".png path" },
        { """{"path": "a.png", "background": "red"}""", "background", "colours" },
        { """{"path": "a.png", "shapes": [{"star": [1, 2]}]}""", "shapes[0]", "a shape is one of" },
        { """{"path": "a.png", "shapes": [{"circle": [1, 2], "fill": "#FFFFFF"}]}""", "shapes[0].circle", "circle needs 3 numbers" },
        { """{"path": "a.png", "shapes": [{"poly": [1, 2, 3, 4], "fill": "#FFFFFF"}]}""", "shapes[0].poly", "three x, y pairs" },
        { """{"path": "a.png", "shapes": [{"circle": [1, 2, 3], "fill": "#GG0000"}]}""", "shapes[0].fill", "fill colour" },
        { """{"path": "a.png", "shapes": [{"text": "é", "at": [1, 2], "height": 9, "fill": "#FFFFFF"}]}""", "shapes[0].text", "block font lacks" },
        { """{"path": "a.png", "shapes": [{"use": "nothing"}]}""", "shapes[0]", "unknown part" },
        { """{"path": "a.png", "lockOf": "b.png"}""", "lockOf", "no drawn icon" },
        { """{"path": "a.png", "size": 4096}""", "size", "4 to 2048" },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void A_bad_recipe_names_the_file_the_icon_and_the_field(string icon, string field, string words)
    {
        var errors = new List<ContentError>();
        // The broken icon is placed second, after a good one, so the expected row is 2 and rows
        // count from one.
        string text = """{"parts": {"padlock": []}, "icons": [{"path": "ok.png"}, """ + icon + "]}";
        // The broken icon must be left out of the result, not returned half-read.
        Assert.DoesNotContain(IconSynth.Read(text, "Icons.json", errors), r => r.Path != "ok.png");
        ContentError error = Assert.Single(errors);
        Assert.Equal(("Icons.json", 2, field), (error.File, error.Row, error.Column));
        Assert.Contains(words, error.Message);
    }

    [Fact]
    public void A_path_given_twice_is_an_error()
    {
        var errors = new List<ContentError>();
        IconSynth.Read("""{"icons": [{"path": "a.png"}, {"path": "a.png"}]}""", "Icons.json", errors);
        // The second use is the one reported. The tuple is evaluated from left to right, so
        // Assert.Single has confirmed the error exists before errors[0] is read.
        Assert.Equal(("path", 2), (Assert.Single(errors).Column, errors[0].Row));
    }

    [Fact]
    public void A_built_icon_loads_as_a_sprite_of_its_recipe_size()
    {
        using var data = new TempFolder();
        using var engine = EngineHost.CreateHeadless(new EngineOptions
        {
            Clock = new ManualFrameClock(0.1f),
            ContentRoot = ContentPaths.Content,
            DataPath = data.Path,
        });
        AssetHandle<Sprite> icon = Assets.LoadAsync<Sprite>("Altas/Props/Icon_Element.png");
        AssetHandle<Sprite> picture = Assets.LoadAsync<Sprite>("Altas/YuanHua/Concept_Ward.png");
        // The loads are only requested above; a single frame has to be enough to complete both.
        engine.RunFrame();
        Assert.Equal(AssetStatus.Succeeded, icon.Status);
        Assert.Equal((128f, 128f), (icon.Result.rect.width, icon.Result.rect.height));
        Assert.Equal(AssetStatus.Succeeded, picture.Status);
        Assert.Equal((512f, 288f), (picture.Result.rect.width, picture.Result.rect.height));
    }
}
