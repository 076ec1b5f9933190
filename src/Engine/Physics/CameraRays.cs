using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// Rays from a camera through points of the window (pixels, origin top-left, like the mouse position). The scene
/// is drawn over the whole window with the camera's vertical field of view.
/// </summary>
public static class CameraRays
{
    /// <summary>The ray from the camera through a window point; z of the point is ignored.</summary>
    public static Ray ScreenPointToRay(this Camera camera, Vector3 screenPoint) => camera.ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    public static Ray ScreenPointToRay(this Camera camera, Vector2 screenPoint)
    {
        if (camera is null)
            throw new ArgumentNullException(nameof(camera));
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        return camera.ViewportPointToRay(new Vector3(screenPoint.X / w, screenPoint.Y / h, 0f));
    }

    /// <summary>The ray through a viewport point (0-1 across and down, 0 at the top left).</summary>
    public static Ray ViewportPointToRay(this Camera camera, Vector3 viewportPoint)
    {
        if (camera is null)
            throw new ArgumentNullException(nameof(camera));
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        float tanHalf = MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        float aspect = (float)w / h;
        float x = (viewportPoint.X * 2f - 1f) * tanHalf * aspect;
        float y = (1f - viewportPoint.Y * 2f) * tanHalf;
        var t = camera.transform;
        return new Ray(t.position, t.TransformDirection(new Vector3(x, y, 1f)));
    }
}
