/*
 * Passes window reads and changes straight to the current engine's renderer; without a current
 * engine, sizes read 0, fullScreen reads false and changes are dropped.
 */
namespace Nightward.Engine;

/// <summary>Window size, read from the render backend.</summary>
public static partial class Screen
{
    public static int width => EngineHost.Current?.Renderer.WindowSize.width ?? 0;

    public static int height => EngineHost.Current?.Renderer.WindowSize.height ?? 0;

    public static bool fullScreen
    {
        get => EngineHost.Current?.Renderer.FullScreen ?? false;
        set
        {
            // Kept in a local so the null test and the assignment see the same renderer.
            var r = EngineHost.Current?.Renderer;
            if (r != null)
                r.FullScreen = value;
        }
    }

    public static void SetResolution(int width, int height, bool fullScreen)
        => EngineHost.Current?.Renderer.SetResolution(width, height, fullScreen);
}
