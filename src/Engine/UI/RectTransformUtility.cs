using System.Numerics;

namespace Nightward.Engine;

/// <summary>Conversions between window points, UI rectangles and the 3D world. Screen points: window pixels, origin top-left.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s own space under <paramref name="screenPoint"/>. UI canvases are drawn over
    /// the screen, so the camera (a screen-space canvas's camera) does not change the answer; it is taken for callers
    /// that pass one. False when the rectangle's plane cannot be inverted.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (rect is null || !rect)
            return false;
        var ui = UISystem.Current;
        if (ui == null)
            return false;
        // A root canvas's own space follows from the window alone: placing it spares laying out all the UI (the
        // game asks this for each interaction button every frame).
        if (rect.gameObject.GetComponent<Canvas>() is not { } canvas || !ui.PlaceRoot(canvas))
            Canvas.ForceUpdateCanvases();
        var world = ui.ScreenToWorld(screenPoint);
        if (!Matrix4x4.Invert(rect.transform.localToWorldMatrix, out var inv))
            return false;
        var local = Vector3.Transform(new Vector3(world, 0f), inv);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The point on the rectangle's plane in world space under <paramref name="screenPoint"/>.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local))
            return false;
        worldPoint = rect.transform.TransformPoint(new Vector3(local, 0f));
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p) && rect.rect.Contains(p);

    /// <summary>
    /// Where <paramref name="worldPoint"/> appears on the window through <paramref name="camera"/>; z is the depth in
    /// front of the camera (negative behind it). With no camera, the point's x and y read as UI world space.
    /// </summary>
    public static Vector3 WorldToScreenPoint(Camera camera, Vector3 worldPoint)
    {
        var ui = UISystem.Current;
        int w = ui?.ScreenWidth ?? Screen.width, h = ui?.ScreenHeight ?? Screen.height;
        if (camera is null || !camera)
            return new Vector3(worldPoint.X, h - worldPoint.Y, worldPoint.Z);
        var local = camera.transform.InverseTransformPoint(worldPoint);
        float depth = local.Z;
        float tanHalf = MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        float aspect = h > 0 ? (float)w / h : 1f;
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = local.X / (d * tanHalf * aspect);
        float ndcY = local.Y / (d * tanHalf);
        return new Vector3((ndcX * 0.5f + 0.5f) * w, (0.5f - ndcY * 0.5f) * h, depth);
    }

    /// <summary>A window point turned into a ray from <paramref name="camera"/> through it (origin, unit direction).</summary>
    public static (Vector3 origin, Vector3 direction) ScreenPointToRay(Camera camera, Vector2 screenPoint)
    {
        var ui = UISystem.Current;
        int w = ui?.ScreenWidth ?? Screen.width, h = ui?.ScreenHeight ?? Screen.height;
        float tanHalf = MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        float aspect = h > 0 ? (float)w / h : 1f;
        float ndcX = screenPoint.X / w * 2f - 1f;
        float ndcY = 1f - screenPoint.Y / h * 2f;
        var dir = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        var world = Vector3.Normalize(camera.transform.TransformDirection(Vector3.Normalize(dir)));
        return (camera.transform.position, world);
    }
}
