using Nightward.Engine;

namespace Nightward.Framework.Core;

public static partial class Tools
{
    /// <summary>(height × 1920) ÷ (width × 1080) clamped to 0..1: 1 for 16:9 or narrower, less for wider screens.</summary>
    public static float GetScreenScale() => GetScreenScale(Screen.width, Screen.height);

    internal static float GetScreenScale(int width, int height)
    {
        if (width <= 0 || height <= 0)
            return 1f;
        return Math.Clamp(height * 1920f / (width * 1080f), 0f, 1f);
    }
}
