using System.Text.Json;

namespace Nightward.Engine;

/// <summary>
/// A short silent video as a list of pictures. Clips are ".video" files: a readable recipe whose frames are
/// either PNG pictures beside it ("frames") or made when the clip loads from colour keys (a vertical gradient from
/// "top" to "bottom" colours that blend from key to key over the clip, with an optional "band" sweeping down).
/// There is no video decoder.
/// </summary>
public sealed class VideoClip : AssetObject
{
    private readonly Texture2D[] frames;

    internal VideoClip(Texture2D[] frames, float frameRate)
    {
        this.frames = frames;
        this.frameRate = frameRate;
    }

    public float frameRate { get; }

    public int frameCount => frames.Length;

    /// <summary>Seconds.</summary>
    public double length => frames.Length / (double)frameRate;

    public int width => frames.Length > 0 ? frames[0].width : 0;

    public int height => frames.Length > 0 ? frames[0].height : 0;

    public Texture2D GetFrame(int index) => frames[Math.Clamp(index, 0, frames.Length - 1)];

    [Serializable]
    internal sealed class Recipe
    {
        public int width = 64;
        public int height = 36;
        public float frameRate = 12f;
        public int frameCount = 24;
        public List<Color> top = new();
        public List<Color> bottom = new();
        public Color band = Color.clear;
        public List<string> frames = new();
    }

    private const int MaxSide = 1024, MaxFrames = 600;

    /// <summary>Reads a recipe; throws <see cref="ObjectFileException"/> naming the file and field on bad input.</summary>
    internal static VideoClip Read(string text, string file, Func<string, Texture2D?> loadFrame)
    {
        Recipe recipe;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            recipe = (Recipe?)new ValueCodec(file) { Owner = "video" }.ReadRecord(doc.RootElement, typeof(Recipe))
                ?? throw new ObjectFileException(file, null, null, "video: expected an object, found null");
        }
        catch (JsonException e)
        {
            throw new ObjectFileException(file, null, null, "not valid JSON: " + e.Message);
        }

        if (!(recipe.frameRate > 0f && recipe.frameRate <= 120f))
            throw new ObjectFileException(file, null, "frameRate", "video: frameRate must be above 0 and at most 120");

        if (recipe.frames.Count > 0)
        {
            if (recipe.frames.Count > MaxFrames)
                throw new ObjectFileException(file, null, "frames", "video: more than " + MaxFrames + " frames");
            var folder = Path.GetDirectoryName(file)?.Replace('\\', '/');
            var pictures = new Texture2D[recipe.frames.Count];
            for (int i = 0; i < pictures.Length; i++)
            {
                var path = string.IsNullOrEmpty(folder) ? recipe.frames[i] : folder + "/" + recipe.frames[i];
                pictures[i] = loadFrame(path)
                    ?? throw new ObjectFileException(file, null, "frames", "video: frame " + i + " could not be loaded: " + path);
            }
            return new VideoClip(pictures, recipe.frameRate);
        }

        if (recipe.width <= 0 || recipe.height <= 0 || recipe.width > MaxSide || recipe.height > MaxSide)
            throw new ObjectFileException(file, null, "width", "video: width and height must be 1 to " + MaxSide);
        if (recipe.frameCount <= 0 || recipe.frameCount > MaxFrames)
            throw new ObjectFileException(file, null, "frameCount", "video: frameCount must be 1 to " + MaxFrames);
        if (recipe.top.Count == 0)
            throw new ObjectFileException(file, null, "top", "video: needs \"frames\" or at least one \"top\" colour");
        var bottom = recipe.bottom.Count > 0 ? recipe.bottom : recipe.top;

        var made = new Texture2D[recipe.frameCount];
        var pixels = new Color32[recipe.width * recipe.height];
        for (int f = 0; f < made.Length; f++)
        {
            float t = f / (float)made.Length;
            var hi = Key(recipe.top, t);
            var lo = Key(bottom, t);
            float bandRow = t * recipe.height;
            for (int y = 0; y < recipe.height; y++)
            {
                var c = Color.Lerp(hi, lo, recipe.height > 1 ? y / (float)(recipe.height - 1) : 0f);
                float d = MathF.Abs(y - bandRow);
                if (recipe.band.a > 0f && d < 3f)
                    c = Color.Lerp(c, recipe.band, recipe.band.a * (1f - d / 3f));
                var c32 = (Color32)c;
                c32.a = 255;
                for (int x = 0; x < recipe.width; x++)
                    pixels[y * recipe.width + x] = c32;
            }
            made[f] = new Texture2D(recipe.width, recipe.height) { name = Path.GetFileNameWithoutExtension(file) + " " + f };
            made[f].SetPixels32(pixels);
        }
        return new VideoClip(made, recipe.frameRate);
    }

    /// <summary>The colour at <paramref name="t"/> (0-1) of keys spread evenly over the clip, wrapping to the first.</summary>
    private static Color Key(List<Color> keys, float t)
    {
        if (keys.Count == 1)
            return keys[0];
        float at = t * keys.Count;
        int i = (int)at;
        return Color.Lerp(keys[i % keys.Count], keys[(i + 1) % keys.Count], at - i);
    }
}

/// <summary>
/// Plays a <see cref="VideoClip"/> into a raw image (its texture shows the current frame) on the unscaled clock,
/// so videos keep playing over a paused game.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    public VideoClip? clip;

    /// <summary>Where the frames are shown.</summary>
    public RawImage? targetImage;

    public bool playOnAwake = true;

    public bool isLooping = true;

    public float playbackSpeed = 1f;

    [NonSerialized]
    private double position;

    [NonSerialized]
    private bool playing;

    /// <summary>Raised when a clip reaches its end (each time round when looping).</summary>
    public event Action<VideoPlayer>? loopPointReached;

    public bool isPlaying => playing;

    /// <summary>Seconds into the clip.</summary>
    public double time
    {
        get => position;
        set
        {
            position = Math.Max(0, value);
            Show();
        }
    }

    public long frame => clip is { } c && c ? Math.Min(c.frameCount - 1, (long)(position * c.frameRate)) : -1;

    protected override void OnEnable()
    {
        if (playOnAwake)
            Play();
    }

    protected override void OnDisable() => playing = false;

    public void Play()
    {
        if (clip is null || !clip || clip.frameCount == 0)
        {
            Log.Warning("video player " + name + ": no clip to play");
            return;
        }
        playing = true;
        Show();
    }

    public void Pause() => playing = false;

    public void Stop()
    {
        playing = false;
        position = 0;
        Show();
    }

    protected override void Update()
    {
        if (!playing || clip is null || !clip)
            return;
        position += Time.unscaledDeltaTime * playbackSpeed;
        double length = clip.length;
        if (position >= length)
        {
            if (isLooping)
            {
                position %= length;
            }
            else
            {
                position = length;
                playing = false;
            }
            loopPointReached?.Invoke(this);
        }
        Show();
    }

    private void Show()
    {
        if (clip is null || !clip || targetImage is null || !targetImage)
            return;
        targetImage.texture = clip.GetFrame((int)frame);
    }
}
