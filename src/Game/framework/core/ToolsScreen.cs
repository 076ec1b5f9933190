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

public static partial class Tools
{
    /// <summary>
    /// The corners of the camera's view at <paramref name="distance"/> in front of it: upper left, upper right,
    /// lower left, lower right. The aspect is the screen's (16:9 while there is no screen).
    /// </summary>
    public static System.Numerics.Vector3[] GetCorners(Camera camera, float distance)
    {
        if (camera == null)
            return new System.Numerics.Vector3[4];
        int width = Screen.width, height = Screen.height;
        float aspect = width > 0 && height > 0 ? (float)width / height : 16f / 9f;
        Transform t = camera.transform;
        float halfHeight = distance * MathF.Tan(camera.fieldOfView * 0.5f * 0.017453292f);
        float halfWidth = halfHeight * aspect;
        var centre = t.position + t.forward * distance;
        var right = t.right * halfWidth;
        var up = t.up * halfHeight;
        return new[] { centre - right + up, centre + right + up, centre - right - up, centre + right - up };
    }
}

public static partial class Tools
{
    /// <summary>
    /// A new material on <paramref name="shader"/>, kept out of saved scenes and never dropped as unused; null when the
    /// shader is missing or the drawing backend cannot run it.
    /// </summary>
    public static Material? GenerateMaterial(Shader? shader)
    {
        if (shader == null || !shader.isSupported)
            return null;
        return new Material(shader) { hideFlags = HideFlags.DontSave | HideFlags.DontUnloadUnusedAsset };
    }
}
