namespace Nightward.Engine;

/// <summary>Window size, read from the render backend.</summary>
public static partial class Screen
{
    public static int width => Engine.Current?.Renderer.WindowSize.width ?? 0;

    public static int height => Engine.Current?.Renderer.WindowSize.height ?? 0;

    public static bool fullScreen
    {
        get => Engine.Current?.Renderer.FullScreen ?? false;
        set
        {
            var r = Engine.Current?.Renderer;
            if (r != null)
                r.FullScreen = value;
        }
    }

    public static void SetResolution(int width, int height, bool fullScreen)
        => Engine.Current?.Renderer.SetResolution(width, height, fullScreen);
}
