using System.Numerics;

namespace Nightward.Engine;

/// <summary>The six planes of a camera's view; normals point inwards.</summary>
public struct Frustum
{
    private Plane p0, p1, p2, p3, p4, p5;

    /// <summary>The view of a camera at <paramref name="cameraWorld"/> (engine space, +Z forward).</summary>
    public static Frustum FromCamera(Matrix4x4 cameraWorld, float fieldOfView, float aspect, float near, float far) =>
        FromCamera(cameraWorld, fieldOfView, aspect, near, far, -1f, 1f, -1f, 1f);

    /// <summary>
    /// The part of that view inside a screen rectangle, <paramref name="x0"/>..<paramref name="x1"/> by
    /// <paramref name="y0"/>..<paramref name="y1"/> (-1..1 from the left and bottom edges to the right and top).
    /// </summary>
    public static Frustum FromCamera(Matrix4x4 cameraWorld, float fieldOfView, float aspect, float near, float far, float x0, float x1, float y0, float y1)
    {
        var pos = cameraWorld.Translation;
        var forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, cameraWorld));
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, cameraWorld));
        var right = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, cameraWorld));
        float tanV = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 360f);
        float tanH = tanV * Math.Max(0.01f, aspect);
        var f = new Frustum();
        f.p0 = Make(forward, pos + forward * near);
        f.p1 = Make(-forward, pos + forward * far);
        // Side planes contain the camera position; each normal leans from the side towards the view axis.
        f.p2 = Make(Vector3.Normalize(right - forward * (tanH * x0)), pos);
        f.p3 = Make(Vector3.Normalize(forward * (tanH * x1) - right), pos);
        f.p4 = Make(Vector3.Normalize(up - forward * (tanV * y0)), pos);
        f.p5 = Make(Vector3.Normalize(forward * (tanV * y1) - up), pos);
        return f;
    }

    private static Plane Make(Vector3 normal, Vector3 point) => new(normal, -Vector3.Dot(normal, point));

    /// <summary>Whether any part of the box may be in view (boxes near a corner can pass while outside).</summary>
    public readonly bool Intersects(in Bounds b) =>
        Inside(p0, b) && Inside(p1, b) && Inside(p2, b) && Inside(p3, b) && Inside(p4, b) && Inside(p5, b);

    private static bool Inside(in Plane p, in Bounds b)
    {
        // The box's corner farthest along the normal.
        var n = p.Normal;
        float r = b.extents.X * MathF.Abs(n.X) + b.extents.Y * MathF.Abs(n.Y) + b.extents.Z * MathF.Abs(n.Z);
        return Vector3.Dot(n, b.center) + p.D + r >= 0f;
    }
}

public static class Culling
{
    /// <summary>The world box around a local box carried by <paramref name="world"/>.</summary>
    public static Bounds WorldBounds(in Bounds local, in Matrix4x4 world)
    {
        var center = Vector3.Transform(local.center, world);
        var e = local.extents;
        var extents = new Vector3(
            MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
            MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
            MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
        return new Bounds { center = center, extents = extents };
    }
}
