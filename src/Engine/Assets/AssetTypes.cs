using System.Text;
using System.Text.Json;

namespace Nightward.Engine;

/// <summary>
/// Base of the engine's file-backed assets. <see cref="path"/> is relative to "Assets/Bundles/" ("UI/Sprites/x.png");
/// assets made in code have none.
/// </summary>
public abstract class AssetObject : EngineObject
{
    /// <summary>The asset path relative to "Assets/Bundles/", or null for assets made in code.</summary>
    public string? path { get; internal set; }

    /// <summary>The file on disk, or null for assets made in code.</summary>
    public string? filePath { get; internal set; }

    /// <summary>Slot for a drawing or audio backend's own resource made from this asset (GPU texture, sound).</summary>
    internal object? backendData;
}

/// <summary>A text or binary file as it is.</summary>
public sealed class TextAsset : AssetObject
{
    private string? decoded;

    public TextAsset(string text = "")
    {
        decoded = text ?? "";
        bytes = Encoding.UTF8.GetBytes(decoded);
    }

    internal TextAsset(byte[] bytes)
    {
        this.bytes = bytes ?? Array.Empty<byte>();
    }

    /// <summary>The file's bytes.</summary>
    public byte[] bytes { get; }

    /// <summary>The file as UTF-8 text (a leading byte order mark is dropped).</summary>
    public string text => decoded ??= DecodeUtf8(bytes);

    internal static string DecodeUtf8(byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
            span = span.Slice(3);
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => text;
}

/// <summary>
/// A picture. The engine keeps its size and the raw file bytes; the drawing backend decodes and uploads it when it is
/// first drawn.
/// </summary>
public sealed class Texture2D : AssetObject
{
    public Texture2D(int width, int height)
    {
        if (width < 0 || height < 0)
            throw new ArgumentOutOfRangeException(width < 0 ? nameof(width) : nameof(height));
        this.width = width;
        this.height = height;
    }

    internal Texture2D(int width, int height, byte[] fileBytes)
        : this(width, height)
    {
        bytes = fileBytes;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>The encoded file (PNG) as loaded, or null for textures made in code.</summary>
    public byte[]? bytes { get; }

    /// <summary>Pixels given in code (RGBA, row by row from the top), or null.</summary>
    public Color32[]? pixels { get; private set; }

    /// <summary>Sets the pixels of a texture made in code; the backend re-uploads it.</summary>
    public void SetPixels32(Color32[] colors)
    {
        if (colors == null || colors.Length != width * height)
            throw new ArgumentException("expected " + (width * height) + " pixels", nameof(colors));
        pixels = (Color32[])colors.Clone();
        version++;
    }

    /// <summary>Raised by changes that a backend must re-upload.</summary>
    internal int version;

    private byte[]? alphaMask;
    private int alphaVersion = -1;
    private bool alphaUnreadable;

    /// <summary>
    /// The alpha (0-1) of the pixel at (x, y) from the bottom-left; false when the texture's pixels cannot be read
    /// (no pixels, or a file the engine cannot decode: logged once).
    /// </summary>
    public bool TryGetAlpha(int x, int y, out float alpha)
    {
        alpha = 1f;
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            return false;
        int row = height - 1 - y;
        if (pixels is { } px)
        {
            alpha = px[row * width + x].a / 255f;
            return true;
        }
        if (alphaVersion != version)
        {
            alphaVersion = version;
            alphaMask = null;
            if (bytes is { } file && !alphaUnreadable)
            {
                alphaMask = PngAlpha.Read(file, out int w, out int h, out string why);
                if (alphaMask != null && (w != width || h != height))
                {
                    why = "its size differs from the texture's";
                    alphaMask = null;
                }
                if (alphaMask == null)
                {
                    alphaUnreadable = true;
                    Log.Warning("texture " + name + ": alpha cannot be read for hit tests: " + why);
                }
            }
        }
        if (alphaMask == null)
            return false;
        alpha = alphaMask[row * width + x] / 255f;
        return true;
    }
}

/// <summary>A rectangle in pixels (x, y from the bottom-left of a texture).</summary>
public readonly record struct SpriteRect(float x, float y, float width, float height);

/// <summary>A picture's area drawn as a UI image.</summary>
public sealed class Sprite : AssetObject
{
    private Sprite(Texture2D texture, SpriteRect rect, System.Numerics.Vector2 pivot)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
    }

    public Texture2D texture { get; }

    public SpriteRect rect { get; }

    /// <summary>Pivot in pixels from the rectangle's bottom-left corner.</summary>
    public System.Numerics.Vector2 pivot { get; }

    /// <summary>A sprite over <paramref name="rect"/> of <paramref name="texture"/>, pivot relative to the rectangle (0-1).</summary>
    public static Sprite Create(Texture2D texture, SpriteRect rect, System.Numerics.Vector2 pivot)
    {
        if (texture is null)
            throw new ArgumentNullException(nameof(texture));
        return new Sprite(texture, rect, new System.Numerics.Vector2(pivot.X * rect.width, pivot.Y * rect.height)) { name = texture.name };
    }

    internal static Sprite WholeOf(Texture2D texture) =>
        new(texture, new SpriteRect(0, 0, texture.width, texture.height), System.Numerics.Vector2.Zero);
}

/// <summary>
/// A sound. The engine knows its length from the file header; the audio backend decodes the file when it first
/// plays it.
/// </summary>
public sealed class AudioClip : AssetObject
{
    internal AudioClip(float length, int frequency, int channels, long samples, byte[] fileBytes)
    {
        this.length = length;
        this.frequency = frequency;
        this.channels = channels;
        this.samples = samples;
        bytes = fileBytes;
    }

    /// <summary>Length in seconds.</summary>
    public float length { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Sample frames (per channel).</summary>
    public long samples { get; }

    /// <summary>The encoded file (WAV, OGG) as loaded.</summary>
    public byte[] bytes { get; }

    /// <summary>"wav" or "ogg".</summary>
    public string? format { get; internal set; }
}

/// <summary>A font file (TTF or OTF); the drawing backend loads it at the sizes it needs.</summary>
public sealed class Font : AssetObject
{
    internal Font(byte[] fileBytes)
    {
        bytes = fileBytes;
    }

    public byte[] bytes { get; }
}

/// <summary>A JSON record kept as an asset (".asset" or ".json").</summary>
public sealed class DataAsset : AssetObject
{
    public DataAsset(string json)
    {
        this.json = json ?? "null";
    }

    public string json { get; }

    /// <summary>
    /// The record read as <typeparamref name="T"/> (fields by name; members the type lacks are skipped). On a value
    /// that does not fit, logs the fault and returns the default.
    /// </summary>
    public T? As<T>() => (T?)As(typeof(T));

    public object? As(Type type)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, Options);
            return Read(doc.RootElement, type);
        }
        catch (JsonException e)
        {
            Log.Error((path ?? "data asset") + ": not valid JSON: " + e.Message);
        }

        return type.IsValueType ? Activator.CreateInstance(type) : null;
    }

    internal static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary><see cref="As(Type)"/> from this record's text already parsed (the loader parses it once to check it).</summary>
    internal object? Read(JsonElement root, Type type)
    {
        try
        {
            var codec = new ValueCodec(path, AssetReferenceReader.Instance) { IgnoreUnknownMembers = true, Owner = ValueCodec.TypeLabel(type) };
            return codec.ReadRecord(root, type);
        }
        catch (JsonException e)
        {
            Log.Error((path ?? "data asset") + ": not valid JSON: " + e.Message);
        }
        catch (ObjectFileException e)
        {
            Log.Error(e.Message);
        }

        return type.IsValueType ? Activator.CreateInstance(type) : null;
    }
}
