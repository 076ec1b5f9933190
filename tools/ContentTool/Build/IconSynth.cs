/*
 * Turns a JSON file of icon recipes into PNG pictures, remaking the ones whose fingerprint or file
 * no longer matches. Read checks the recipes and collects faults in a shared error list; it then
 * gives each locked icon the size and fingerprint of the icon it greys out, so its result is what
 * Generate expects. Generate compares fingerprints with the stamp file, draws the drawn icons
 * before the locked ones, and hands the pixels to PngWriter. Drawing works on a float RGBA buffer
 * from 0 to 1: Bounds limits the pixels visited, Inside tests sample points, and ToBytes rounds at
 * the very end.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Nightward.ContentBuild;

/// <summary>One drawing step of an icon recipe, in units of 0 to 100 across the picture (y grows downwards).</summary>
public sealed record IconShape(string Kind, float[] Values, float Width, float Round, string Text, uint Fill);

/// <summary>An icon recipe: the picture's path under Bundles, its size, background and shapes, or the icon it greys out.</summary>
public sealed record IconRecipe(string Path, int Width, int Height, uint Top, uint Bottom, IReadOnlyList<IconShape> Shapes, string LockOf, string Fingerprint);

/// <summary>
/// Makes the game's icons and pictures from readable recipes (content/Recipes/Icons.json) as PNG files under
/// content/Bundles, so the repository holds no painted art. A recipe draws filled shapes and block letters over a
/// flat or graded background; "lockOf" makes the locked look of another icon (dimmed, grey, with the padlock
/// part). Deterministic and incremental like the sounds: a stamp file keeps each recipe's fingerprint.
/// </summary>
public static class IconSynth
{
    public const string RecipeFile = "Icons.json";
    public const string StampFileName = ".icons.stamp";
    public const string LockPart = "padlock";

    /// <summary>The recipes' folder, relative to the content folder.</summary>
    public const string RecipeFolder = "Recipes";

    // Bump when drawing itself changes, so every picture is remade.
    private const int GeneratorVersion = 1;
    /// <summary>
    /// Samples along each side of a pixel, so 3 gives nine points and coverage in steps of one
    /// ninth. Changing it changes the pictures, so it needs a new GeneratorVersion too.
    /// </summary>
    private const int Samples = 3;

    private static readonly JsonDocumentOptions jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static string RecipePath(string contentDir) => System.IO.Path.Combine(contentDir, RecipeFolder, RecipeFile);

    /// <summary>The recipes of a recipe file; faults name the file, the icon (by number and path) and the field.</summary>
    public static List<IconRecipe> ReadFile(string path, List<ContentError> errors)
    {
        if (!File.Exists(path))
        {
            // A missing file is reported like any other fault and gives an empty list, so the
            // caller has to look at the errors to tell it from a file without icons.
            errors.Add(new ContentError(path, 0, null, "icon recipe file not found"));
            return new List<IconRecipe>();
        }

        return Read(File.ReadAllText(path), path, errors);
    }

    /// <summary>
    /// Reads in two passes: the first builds and checks each icon, the second ties locked icons to
    /// their bases. A faulty icon is left out while the others are still read, so one run can
    /// report faults in several icons.
    /// </summary>
    public static List<IconRecipe> Read(string text, string file, List<ContentError> errors)
    {
        var recipes = new List<IconRecipe>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, jsonOptions);
        }
        catch (JsonException e)
        {
            // The parser counts lines from 0, hence the 1 added for people reading the message.
            errors.Add(new ContentError(file, 0, null, $"not readable JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}"));
            return recipes;
        }

        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("icons", out JsonElement icons) || icons.ValueKind != JsonValueKind.Array)
            {
                errors.Add(new ContentError(file, 0, null, "expected an object with an \"icons\" list"));
                return recipes;
            }

            int defaultSize = root.TryGetProperty("size", out JsonElement s) && s.TryGetInt32(out int sz) ? sz : 128;
            // Each part keeps its raw text beside its element, because that text goes into the
            // fingerprint of the icons using it: editing a part remakes those icons. The elements
            // belong to the document and may be read only inside this using block.
            var parts = new Dictionary<string, (JsonElement Shapes, string Raw)>(StringComparer.Ordinal);
            if (root.TryGetProperty("parts", out JsonElement partsElement) && partsElement.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in partsElement.EnumerateObject())
                    parts[p.Name] = (p.Value, p.Value.GetRawText());
            }

            // Maps each accepted path to its icon number, for naming the first of two duplicates
            // and for the lockOf faults found in the second pass.
            var byPath = new Dictionary<string, int>(StringComparer.Ordinal);
            int number = 0;
            foreach (JsonElement icon in icons.EnumerateArray())
            {
                number++;
                // ReadIcon can add errors and still return a recipe, so the error count is
                // compared as well as the result; either sign drops the icon.
                int before = errors.Count;
                IconRecipe recipe = ReadIcon(icon, file, number, defaultSize, parts, errors);
                if (recipe == null || errors.Count != before)
                    continue;
                if (byPath.TryGetValue(recipe.Path, out int first))
                {
                    errors.Add(new ContentError(file, number, "path", $"{recipe.Path}: given twice (first at icon {first})"));
                    continue;
                }

                byPath[recipe.Path] = number;
                recipes.Add(recipe);
            }

            // Runs after all icons are read, so a locked icon may stand before its base in the
            // file. It goes by index because entries are replaced on the way.
            for (int i = 0; i < recipes.Count; i++)
            {
                IconRecipe r = recipes[i];
                if (r.LockOf == null)
                    continue;
                // The base must itself be drawn, which rules out a lock of a lock. Its fingerprint
                // is hashed into the locked icon's own, so a change to the base remakes the locked
                // picture too.
                IconRecipe baseRecipe = recipes.FirstOrDefault(x => x.Path == r.LockOf);
                if (baseRecipe == null || baseRecipe.LockOf != null)
                    errors.Add(new ContentError(file, byPath[r.Path], "lockOf", $"{r.Path}: \"{r.LockOf}\" is no drawn icon of this file"));
                else if (!parts.ContainsKey(LockPart))
                    errors.Add(new ContentError(file, byPath[r.Path], "lockOf", $"{r.Path}: a locked icon needs the part \"{LockPart}\""));
                else
                    recipes[i] = r with { Width = baseRecipe.Width, Height = baseRecipe.Height, Fingerprint = Hash(r.Fingerprint + baseRecipe.Fingerprint) };
            }

            // ReadIcon gives locked icons a width of 0, and a width still 0 here means the base or
            // the padlock part was not found; the error is already in the list.
            recipes.RemoveAll(r => r.LockOf != null && r.Width == 0);
        }

        return recipes;
    }

    /// <summary>
    /// Returns null where a fault makes going on pointless, but after a background or shape fault
    /// it carries on, so that further faults of the same icon are reported too.
    /// </summary>
    private static IconRecipe ReadIcon(JsonElement icon, string file, int number, int defaultSize,
        Dictionary<string, (JsonElement Shapes, string Raw)> parts, List<ContentError> errors)
    {
        if (icon.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file, number, null, "an icon must be an object"));
            return null;
        }

        string path = icon.TryGetProperty("path", out JsonElement p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
        // The path is later joined to the bundles folder, so rooted paths and any ".." are refused
        // to keep the result below it. The ending is matched by case: "a.PNG" is refused.
        if (string.IsNullOrWhiteSpace(path) || !path.EndsWith(".png", StringComparison.Ordinal) || path.Contains("..") || System.IO.Path.IsPathRooted(path))
        {
            errors.Add(new ContentError(file, number, "path", "needs a relative .png path under Bundles"));
            return null;
        }

        string where = path + ": ";
        // Starts with the icon's own raw text, to which ReadShapes adds the text of each part
        // used. Raw text includes spacing, so even reformatting an icon remakes it.
        var fingerprint = new StringBuilder(icon.GetRawText());
        // A locked icon takes nothing else from its own entry: size, background or shapes written
        // beside lockOf are not read.
        if (icon.TryGetProperty("lockOf", out JsonElement lockOf))
        {
            // The locked look draws the file's padlock part over the dimmed picture.
            var lockShapes = new List<IconShape>();
            if (parts.TryGetValue(LockPart, out var padlock))
            {
                fingerprint.Append(padlock.Raw);
                // Depth starts at 1 because the padlock is already a part, one level below an
                // icon's own list.
                ReadShapes(padlock.Shapes, file, number, where, parts, lockShapes, fingerprint, errors, 1);
            }

            // The size stays 0 × 0 until Read copies the base's.
            return new IconRecipe(path, 0, 0, 0, 0, lockShapes, lockOf.GetString(), Hash(fingerprint.ToString()));
        }

        int width = defaultSize, height = defaultSize;
        if (icon.TryGetProperty("size", out JsonElement size))
        {
            if (size.ValueKind == JsonValueKind.Array && size.GetArrayLength() == 2 && size[0].TryGetInt32(out int w) && size[1].TryGetInt32(out int h))
                (width, height) = (w, h);
            else if (size.TryGetInt32(out int both))
                width = height = both;
            // Checked after either form of size, a pair or a single number. At the upper limit the
            // drawing buffer holds 2048 × 2048 × 4 = 16,777,216 floats.
            if (width is < 4 or > 2048 || height is < 4 or > 2048)
            {
                errors.Add(new ContentError(file, number, "size", where + "size must be 4 to 2048 pixels"));
                return null;
            }
        }

        // Zero is a colour with alpha 0, so an icon without a background starts fully transparent.
        uint top = 0, bottom = 0;
        if (icon.TryGetProperty("background", out JsonElement bg))
        {
            // Two colours make a gradient from top to bottom; a single one is used for both ends,
            // which gives a flat colour by the same route.
            if (bg.ValueKind == JsonValueKind.Array && bg.GetArrayLength() == 2)
            {
                if (!TryColour(bg[0], out top) || !TryColour(bg[1], out bottom))
                    errors.Add(new ContentError(file, number, "background", where + "colours are \"#RRGGBB\" or \"#RRGGBBAA\""));
            }
            else if (TryColour(bg, out top))
                bottom = top;
            else
                errors.Add(new ContentError(file, number, "background", where + "colours are \"#RRGGBB\" or \"#RRGGBBAA\""));
        }

        var shapes = new List<IconShape>();
        if (icon.TryGetProperty("shapes", out JsonElement list))
            ReadShapes(list, file, number, where, parts, shapes, fingerprint, errors, 0);
        return new IconRecipe(path, width, height, top, bottom, shapes, null, Hash(fingerprint.ToString()));
    }

    /// <summary>
    /// How many numbers each kind needs; the keys are also the field names that tell a shape's
    /// kind. A circle or ring has centre and radius, a rect has corner and size, a line has two end
    /// points, and text has its centre plus the height appended in ReadShapes. The -1 stands for a
    /// poly's open count.
    /// </summary>
    private static readonly Dictionary<string, int> valueCounts = new(StringComparer.Ordinal)
    {
        ["circle"] = 3, ["ring"] = 3, ["rect"] = 4, ["line"] = 4, ["poly"] = -1, ["text"] = 3,
    };

    /// <summary>
    /// Adds the shapes to the list in file order, which is also the drawing order, so later ones
    /// cover earlier ones. A faulty shape is reported and skipped, and the rest of the list is
    /// still checked.
    /// </summary>
    private static void ReadShapes(JsonElement list, string file, int number, string where,
        Dictionary<string, (JsonElement Shapes, string Raw)> parts, List<IconShape> shapes, StringBuilder fingerprint,
        List<ContentError> errors, int depth)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            errors.Add(new ContentError(file, number, "shapes", where + "\"shapes\" must be a list"));
            return;
        }

        int index = 0;
        foreach (JsonElement shape in list.EnumerateArray())
        {
            string field = $"shapes[{index++}]";
            if (shape.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new ContentError(file, number, field, where + "a shape must be an object"));
                continue;
            }

            // A part's shapes are inserted at this very place in the order, and other fields
            // beside "use" are ignored. The depth limit ends parts that refer to each other in a
            // circle: an icon's list is depth 0, so five nested parts are accepted and a sixth is
            // an error.
            if (shape.TryGetProperty("use", out JsonElement use))
            {
                string name = use.GetString();
                if (name == null || !parts.TryGetValue(name, out var part))
                    errors.Add(new ContentError(file, number, field, where + $"unknown part \"{name}\""));
                else if (depth > 4)
                    errors.Add(new ContentError(file, number, field, where + $"part \"{name}\" uses itself"));
                else
                {
                    fingerprint.Append(part.Raw);
                    ReadShapes(part.Shapes, file, number, where, parts, shapes, fingerprint, errors, depth + 1);
                }

                continue;
            }

            string kind = valueCounts.Keys.FirstOrDefault(k => shape.TryGetProperty(k, out _));
            if (kind == null)
            {
                errors.Add(new ContentError(file, number, field, where + "a shape is one of " + string.Join(", ", valueCounts.Keys) + " or use"));
                continue;
            }

            // Text keeps its string under its own name and its position under "at". Without "at"
            // the default element is no array, so the numbers come out empty and fail the count
            // below.
            JsonElement values = kind == "text" ? (shape.TryGetProperty("at", out JsonElement at) ? at : default) : shape.GetProperty(kind);
            // An entry that is no number becomes NaN instead of being dropped, so the count stays
            // true and the finite check below refuses it.
            float[] numbers = values.ValueKind == JsonValueKind.Array
                ? values.EnumerateArray().Select(v => v.ValueKind == JsonValueKind.Number ? v.GetSingle() : float.NaN).ToArray()
                : Array.Empty<float>();
            // The height becomes the third value: "at": [50, 40] with "height": 20 gives 50, 40,
            // 20, the layout Bounds and Inside read.
            if (kind == "text")
                numbers = numbers.Append(shape.TryGetProperty("height", out JsonElement h) && h.ValueKind == JsonValueKind.Number ? h.GetSingle() : float.NaN).ToArray();
            int expected = valueCounts[kind];
            // A poly needs whole x, y pairs and at least three of them: 6 numbers pass, 7 do not.
            // Bounds and Inside index the values without checking, so they depend on this.
            bool countOk = expected < 0 ? numbers.Length >= 6 && numbers.Length % 2 == 0 : numbers.Length == expected;
            if (!countOk || numbers.Any(v => !float.IsFinite(v)))
            {
                string need = kind switch
                {
                    "poly" => "at least three x, y pairs",
                    "text" => "\"at\": [x, y] and \"height\"",
                    _ => expected + " numbers",
                };
                errors.Add(new ContentError(file, number, field + "." + kind, where + kind + " needs " + need));
                continue;
            }

            if (!shape.TryGetProperty("fill", out JsonElement fillElement) || !TryColour(fillElement, out uint fill))
            {
                errors.Add(new ContentError(file, number, field + ".fill", where + "needs a fill colour \"#RRGGBB\" or \"#RRGGBBAA\""));
                continue;
            }

            string text = kind == "text" ? shape.GetProperty("text").GetString() ?? "" : null;
            // Refused here so that Inside asks the font only about characters it has.
            if (text != null && text.Any(c => !GlyphFont.Has(c)))
            {
                errors.Add(new ContentError(file, number, field + ".text", where + $"\"{text}\" has a character the block font lacks"));
                continue;
            }

            // Width is the stroke of a ring or line and round the corner radius of a rect, both in
            // recipe units. An absent or non-numeric value falls back to 4 or 0.
            float width = shape.TryGetProperty("width", out JsonElement wd) && wd.ValueKind == JsonValueKind.Number ? wd.GetSingle() : 4;
            float round = shape.TryGetProperty("round", out JsonElement rd) && rd.ValueKind == JsonValueKind.Number ? rd.GetSingle() : 0;
            shapes.Add(new IconShape(kind, numbers, width, round, text, fill));
        }
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA" as 0xRRGGBBAA.</summary>
    public static bool TryColour(JsonElement value, out uint colour)
    {
        colour = 0;
        string s = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (s == null || s.Length is not (7 or 9) || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            return false;
        // Six digits get full alpha appended: "#FF8000" becomes 0xFF8000FF. Eight digits already
        // have the final layout.
        colour = s.Length == 7 ? (v << 8) | 0xFF : v;
        return true;
    }

    /// <summary>Writes the pictures that are missing or changed under the Bundles folder; returns how many were written.</summary>
    public static int Generate(IReadOnlyList<IconRecipe> recipes, string bundlesDir)
    {
        Directory.CreateDirectory(bundlesDir);
        string stampPath = System.IO.Path.Combine(bundlesDir, StampFileName);
        Dictionary<string, string> stamps = ReadStamps(stampPath);
        // Built afresh from the current recipes, so entries of removed ones drop out, and sorted
        // so the stamp text does not depend on their order in the file.
        var next = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var rendered = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        int written = 0;
        // Drawn icons go first, so that a base remade in this run is already in "rendered" when
        // its locked icon needs it.
        foreach (IconRecipe recipe in recipes.OrderBy(r => r.LockOf == null ? 0 : 1))
        {
            string file = System.IO.Path.Combine(bundlesDir, recipe.Path);
            next[recipe.Path] = recipe.Fingerprint;
            // Both conditions matter: a picture deleted by hand is remade even though its
            // fingerprint still matches.
            if (File.Exists(file) && stamps.TryGetValue(recipe.Path, out string old) && old == recipe.Fingerprint)
                continue;

            byte[] pixels;
            if (recipe.LockOf != null)
            {
                IconRecipe baseRecipe = recipes.First(r => r.Path == recipe.LockOf);
                // The base is missing from the cache when it was up to date and skipped, for
                // example when only the padlock part changed. It is then drawn again from its
                // recipe rather than decoded from its PNG.
                if (!rendered.TryGetValue(baseRecipe.Path, out byte[] basePixels))
                    basePixels = Render(baseRecipe);
                pixels = Locked(basePixels, baseRecipe, recipe);
            }
            else
            {
                pixels = Render(recipe);
                rendered[recipe.Path] = pixels;
            }

            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            // The locked recipe's size equals its base's because Read copied it; Encode throws if
            // size and pixel count disagree.
            WriteAtomically(file, PngWriter.Encode(recipe.Width, recipe.Height, pixels));
            written++;
        }

        // Saved after all the pictures, so a run that breaks off leaves the old fingerprints and
        // the next run makes the changed pictures again. When nothing changed, only the file's
        // write time is renewed.
        string stampText = string.Concat(next.Select(p => p.Key + " " + p.Value + "\n"));
        if (!File.Exists(stampPath) || File.ReadAllText(stampPath) != stampText || written > 0)
            WriteAtomically(stampPath, Encoding.UTF8.GetBytes(stampText));
        else
            File.SetLastWriteTimeUtc(stampPath, DateTime.UtcNow);
        return written;
    }

    /// <summary>The recipe's RGBA pixels, rows top first, each shape drawn over the last with 3 × 3 samples per pixel.</summary>
    public static byte[] Render(IconRecipe recipe)
    {
        int w = recipe.Width, h = recipe.Height;
        var rgba = new float[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Runs from 0 in the top row to 1 in the last: five rows give 0, 0.25, 0.5, 0.75 and
            // 1. A single row would divide by zero, so it takes the top colour.
            float t = h > 1 ? (float)y / (h - 1) : 0;
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                for (int c = 0; c < 4; c++)
                    rgba[i + c] = Lerp(Channel(recipe.Top, c), Channel(recipe.Bottom, c), t);
            }
        }

        foreach (IconShape shape in recipe.Shapes)
            Draw(shape, rgba, w, h);
        return ToBytes(rgba);
    }

    /// <summary>
    /// Works on a new buffer and leaves basePixels as it was, since the cached array may serve
    /// several locked icons.
    /// </summary>
    private static byte[] Locked(byte[] basePixels, IconRecipe baseRecipe, IconRecipe locked)
    {
        var rgba = new float[basePixels.Length];
        for (int i = 0; i < basePixels.Length; i += 4)
        {
            // The three weights add up to 1 and weigh green most; 0.45 then dims the result. White
            // gives 0.45, stored as 115, and pure red gives 0.135, stored as 34. Alpha is kept, so
            // the outline stays the same.
            float grey = (0.3f * basePixels[i] + 0.59f * basePixels[i + 1] + 0.11f * basePixels[i + 2]) / 255f * 0.45f;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = grey;
            rgba[i + 3] = basePixels[i + 3] / 255f;
        }

        foreach (IconShape shape in locked.Shapes)
            Draw(shape, rgba, baseRecipe.Width, baseRecipe.Height);
        return ToBytes(rgba);
    }

    private static void Draw(IconShape shape, float[] rgba, int w, int h)
    {
        // Pixels per unit, separately for each axis, so shapes stretch with the picture: in a 200
        // × 100 icon a circle comes out as an ellipse.
        float sx = w / 100f, sy = h / 100f;
        (float minX, float minY, float maxX, float maxY) = Bounds(shape);
        // One spare pixel on each side guards against rounding, and the clamp keeps indexes inside
        // the buffer. A shape wholly outside the picture leaves the start above the end, so the
        // loops do not run.
        int x0 = Math.Max(0, (int)MathF.Floor(minX * sx) - 1), x1 = Math.Min(w - 1, (int)MathF.Ceiling(maxX * sx) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(minY * sy) - 1), y1 = Math.Min(h - 1, (int)MathF.Ceiling(maxY * sy) + 1);
        float alpha = Channel(shape.Fill, 3);
        for (int py = y0; py <= y1; py++)
        {
            for (int px = x0; px <= x1; px++)
            {
                int inside = 0;
                for (int j = 0; j < Samples; j++)
                {
                    for (int i = 0; i < Samples; i++)
                    {
                        // Samples sit at 1/6, 1/2 and 5/6 of the pixel and are turned back into
                        // recipe units, where Inside does its test.
                        float ux = (px + (i + 0.5f) / Samples) / sx;
                        float uy = (py + (j + 0.5f) / Samples) / sy;
                        if (Inside(shape, ux, uy))
                            inside++;
                    }
                }

                if (inside == 0)
                    continue;
                // Coverage scales the fill's alpha, which smooths edges: alpha 0.5 with 6 of 9
                // samples inside gives 0.333.
                float a = alpha * inside / (Samples * Samples);
                int k = (py * w + px) * 4;
                for (int c = 0; c < 3; c++)
                    rgba[k + c] = Lerp(rgba[k + c], Channel(shape.Fill, c), a);
                // What the shape leaves uncovered keeps its old share: 0.333 drawn over 0.5 gives
                // 0.333 + 0.5 × 0.667 = 0.667.
                rgba[k + 3] = a + rgba[k + 3] * (1 - a);
            }
        }
    }

    /// <summary>
    /// The smallest box around a shape, in recipe units. It has to cover everything Inside accepts,
    /// or Draw would cut the shape off.
    /// </summary>
    private static (float, float, float, float) Bounds(IconShape s)
    {
        float[] v = s.Values;
        switch (s.Kind)
        {
            case "circle":
                return (v[0] - v[2], v[1] - v[2], v[0] + v[2], v[1] + v[2]);
            case "ring":
                // The stroke is centred on the radius, so half of it lies outside: radius 30 and
                // width 4 reach out to 32.
                float r = v[2] + s.Width / 2;
                return (v[0] - r, v[1] - r, v[0] + r, v[1] + r);
            case "rect":
                return (v[0], v[1], v[0] + v[2], v[1] + v[3]);
            case "text":
                float height = v[2], width = TextWidth(s.Text, height);
                return (v[0] - width / 2, v[1] - height / 2, v[0] + width / 2, v[1] + height / 2);
            default:
                // Handles lines and polys, whose values alternate x and y. Only a line has a
                // stroke that reaches past its points.
                float pad = s.Kind == "line" ? s.Width / 2 : 0;
                var xs = v.Where((_, i) => i % 2 == 0).ToArray();
                var ys = v.Where((_, i) => i % 2 == 1).ToArray();
                return (xs.Min() - pad, ys.Min() - pad, xs.Max() + pad, ys.Max() + pad);
        }
    }

    /// <summary>
    /// Each letter advances 6 cells of height / GlyphFont.Height, and the gap after the last one is
    /// taken off: three letters are 3 × 6 - 1 = 17 cells wide. The 6 must match the one in Inside.
    /// </summary>
    private static float TextWidth(string text, float height) => text.Length * height * 6f / GlyphFont.Height - height / GlyphFont.Height;

    private static bool Inside(IconShape s, float x, float y)
    {
        float[] v = s.Values;
        switch (s.Kind)
        {
            case "circle":
                return Sq(x - v[0]) + Sq(y - v[1]) <= Sq(v[2]);
            case "ring":
                float d = MathF.Sqrt(Sq(x - v[0]) + Sq(y - v[1]));
                return MathF.Abs(d - v[2]) <= s.Width / 2;
            case "rect":
            {
                // The radius is capped at half the shorter side, so a 40 × 20 rect with round 50
                // gets 10 and fully round ends.
                float hw = v[2] / 2, hh = v[3] / 2, r = Math.Min(s.Round, Math.Min(hw, hh));
                // Distances past an inner box that is smaller by r on every side; a point belongs
                // to the rect when it is at most r away from that box. For a 40 × 20 rect at 0, 0
                // with r = 10, the point 1, 1 gives 9 and 9, a distance of 12.7, and is out, while
                // 20, 1 gives -10 and 9, a distance of 9, and is in.
                float qx = MathF.Abs(x - v[0] - hw) - (hw - r), qy = MathF.Abs(y - v[1] - hh) - (hh - r);
                float outside = MathF.Sqrt(Sq(Math.Max(qx, 0)) + Sq(Math.Max(qy, 0)));
                return outside + Math.Min(Math.Max(qx, qy), 0) <= r;
            }

            case "line":
                // Distance to the segment, not to the endless line, so the ends come out round.
                return SegmentDistance(x, y, v[0], v[1], v[2], v[3]) <= s.Width / 2;
            case "poly":
            {
                bool inside = false;
                int n = v.Length / 2;
                // Counts the edges crossed to the right of the point; an odd count is inside, so
                // doubly covered areas of a self-crossing poly are holes. j trails i and starts at
                // the last corner, which closes the outline. Level edges fail the first test, so
                // yj - yi is not zero in the division.
                for (int i = 0, j = n - 1; i < n; j = i++)
                {
                    float xi = v[2 * i], yi = v[2 * i + 1], xj = v[2 * j], yj = v[2 * j + 1];
                    if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi)
                        inside = !inside;
                }

                return inside;
            }

            case "text":
            {
                float height = v[2], cell = height / GlyphFont.Height;
                float left = v[0] - TextWidth(s.Text, height) / 2, top = v[1] - height / 2;
                // Floor rather than a plain cast, which would turn -0.5 into 0 and count points
                // just above or left of the text as its first cell.
                int row = (int)MathF.Floor((y - top) / cell);
                int col = (int)MathF.Floor((x - left) / cell);
                if (row < 0 || col < 0)
                    return false;
                // Column 13 is letter 2, inner column 1. Inner columns from GlyphFont.Width on are
                // the gap between letters.
                int index = col / 6, inner = col % 6;
                return index < s.Text.Length && inner < GlyphFont.Width && GlyphFont.Filled(s.Text[index], inner, row);
            }
        }

        return false;
    }

    private static float SegmentDistance(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float len = dx * dx + dy * dy;
        // The nearest point's place along the segment, held between its ends: from 0, 0 to 10, 0
        // the point 13, 4 gives 1.3, held at 1, and a distance of 5. A segment without length uses
        // its start, so it draws a dot.
        float t = len > 0 ? Math.Clamp(((px - ax) * dx + (py - ay) * dy) / len, 0, 1) : 0;
        return MathF.Sqrt(Sq(px - ax - t * dx) + Sq(py - ay - t * dy));
    }

    private static float Sq(float v) => v * v;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Channel 0 is red and 3 is alpha, by shifts of 24, 16, 8 and 0 bits: channel 1 of 0xFF8000FF
    /// is 0x80, or 0.502.
    /// </summary>
    private static float Channel(uint rgba, int c) => ((rgba >> (24 - 8 * c)) & 0xFF) / 255f;

    private static byte[] ToBytes(float[] rgba)
    {
        var bytes = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i++)
            bytes[i] = (byte)Math.Round(Math.Clamp(rgba[i], 0, 1) * 255);
        return bytes;
    }

    /// <summary>
    /// The first 12 bytes of the hash as 24 hex digits. The version goes in front of the text, so
    /// raising it changes every fingerprint.
    /// </summary>
    private static string Hash(string text) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(GeneratorVersion + "|" + text)), 0, 12);

    private static Dictionary<string, string> ReadStamps(string path)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
            return map;
        foreach (string line in File.ReadAllLines(path))
        {
            // Splits at the last space, because a path may contain spaces but a fingerprint has
            // none. A line that does not split is passed over, and its picture is simply remade.
            int space = line.LastIndexOf(' ');
            if (space > 0)
                map[line[..space]] = line[(space + 1)..];
        }

        return map;
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        // The bytes go to a neighbouring file that then replaces the target, so a write that
        // breaks off leaves the earlier picture or stamp whole. A leftover .tmp is overwritten
        // next time.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
