using System.Globalization;
using System.Runtime.CompilerServices;
using Nightward.Engine.Backends;

namespace Nightward.Tests.Window;

/// <summary>
/// The window runs shade their 3D views at half the window's width and height, stretched over the 1280x720 window:
/// under a software rasteriser a frame is its pixel shading, and what the runs check (the route, the UI, the
/// pictures' layout and colours) needs no more. NIGHTWARD_RENDER_SCALE (0 to 1) sets another, 1 for every pixel.
/// </summary>
internal static class WindowScale
{
    public const float Default = 0.5f;

    public const string Variable = "NIGHTWARD_RENDER_SCALE";

    [ModuleInitializer]
    internal static void Apply() => RaylibBackend.DefaultRenderScale = Parse(Environment.GetEnvironmentVariable(Variable));

    internal static float Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return Default;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float scale) && scale > 0f && scale <= 1f)
            return scale;
        Console.Error.WriteLine($"{Variable}=\"{text}\" is not a scale in (0, 1]: window runs draw at {Default}");
        return Default;
    }

    /// <summary>How the frame times' lines name what was drawn.</summary>
    public static string Describe(int width = 1280, int height = 720) => RaylibBackend.DefaultRenderScale >= 1f
        ? $"{width}x{height}"
        : $"{width}x{height} (3D at {MathF.Round(width * RaylibBackend.DefaultRenderScale)}x{MathF.Round(height * RaylibBackend.DefaultRenderScale)})";
}
