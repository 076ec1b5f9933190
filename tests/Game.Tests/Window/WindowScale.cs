using System.Globalization;
using System.Runtime.CompilerServices;
using Nightward.Engine.Backends;

namespace Nightward.Tests.Window;

/// <summary>
/// What the window runs draw. Under a software rasteriser a frame is its pixel shading, and what the runs check (the
/// route, the UI's layout, the pictures' colours and differences) holds at any size of the game's 16:9 screen: the
/// playthrough driver's windows open at 640x360 and every test window shades its 3D views at half its size.
/// NIGHTWARD_WINDOW_SIZE (such as 1280x720) and NIGHTWARD_RENDER_SCALE (0 to 1) set others, 1 for every pixel.
/// </summary>
internal static class WindowScale
{
    public const int DefaultWidth = 640, DefaultHeight = 360;
    public const float DefaultScale = 0.5f;
    public const string SizeVariable = "NIGHTWARD_WINDOW_SIZE";
    public const string ScaleVariable = "NIGHTWARD_RENDER_SCALE";

    /// <summary>The size of the driver's windows.</summary>
    public static readonly (int Width, int Height) Size = ParseSize(Environment.GetEnvironmentVariable(SizeVariable));

    public static int Width => Size.Width;

    public static int Height => Size.Height;

    [ModuleInitializer]
    internal static void Apply() => RaylibBackend.DefaultRenderScale = ParseScale(Environment.GetEnvironmentVariable(ScaleVariable));

    internal static float ParseScale(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return DefaultScale;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float scale) && scale > 0f && scale <= 1f)
            return scale;
        Console.Error.WriteLine($"{ScaleVariable}=\"{text}\" is not a scale in (0, 1]: window runs draw at {DefaultScale}");
        return DefaultScale;
    }

    internal static (int, int) ParseSize(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return (DefaultWidth, DefaultHeight);
        string[] parts = text.Trim().ToLowerInvariant().Split('x');
        // The window keeps above raylib's smallest size; the UI's checks need the game's screen shape, not a size.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 320 && h >= 180 && w <= 7680 && h <= 4320)
            return (w, h);
        Console.Error.WriteLine($"{SizeVariable}=\"{text}\" is not a window size such as 1280x720: window runs open at {DefaultWidth}x{DefaultHeight}");
        return (DefaultWidth, DefaultHeight);
    }

    /// <summary>How the frame times' lines name what was drawn.</summary>
    public static string Describe()
    {
        float s = RaylibBackend.DefaultRenderScale;
        return s >= 1f ? $"{Width}x{Height}" : $"{Width}x{Height} (3D at {MathF.Round(Width * s)}x{MathF.Round(Height * s)})";
    }
}
