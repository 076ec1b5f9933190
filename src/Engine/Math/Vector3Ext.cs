/*
 * Adds direction constants, safe normalising, projection, angles and smoothing to System.Numerics
 * vectors, with +Z forward, +X right and +Y up. The methods return new vectors and guard near-zero
 * lengths so that degenerate input gives a defined result instead of NaN. Only SmoothDamp carries
 * state between calls, in the velocity the caller passes by reference, and it hands each axis to
 * Mathf.SmoothDamp.
 */
using System.Numerics;

namespace Nightward.Engine;

/// <summary>Vector helpers that System.Numerics leaves out.</summary>
public static class Vector3Ext
{
    public static readonly Vector3 forward = Vector3.UnitZ;
    public static readonly Vector3 back = -Vector3.UnitZ;
    public static readonly Vector3 right = Vector3.UnitX;
    public static readonly Vector3 left = -Vector3.UnitX;
    public static readonly Vector3 up = Vector3.UnitY;
    public static readonly Vector3 down = -Vector3.UnitY;

    public static Vector3 Normalized(this Vector3 v)
    {
        float len = v.Length();
        // Vectors no longer than 1e-5 become zero, where Vector3.Normalize would divide by a zero
        // length and yield NaN.
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    public static float Magnitude(this Vector3 v) => v.Length();

    public static float SqrMagnitude(this Vector3 v) => v.LengthSquared();

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        float dist = d.Length();
        // The zero test still matters when maxDistanceDelta is negative, since coincident points
        // would otherwise reach 0 / 0 below.
        if (dist <= maxDistanceDelta || dist == 0f)
            return target;
        return current + d / dist * maxDistanceDelta;
    }

    /// <summary>
    /// Clamps t, unlike Vector3.Lerp, which extrapolates outside 0-1.
    /// </summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        // Comparing squares spares the root for vectors already short enough. (3, 4, 0) with max
        // 2.5 has 25 > 6.25 and becomes (1.5, 2, 0).
        if (sq > max * max && sq > 0f)
            return v / MathF.Sqrt(sq) * max;
        return v;
    }

    /// <summary>Unsigned angle in degrees.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f)
            return 0f;
        // Rounding can push the cosine of parallel vectors just past 1, where Acos returns NaN.
        float dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        // Positive when the cross product points along axis: forward to right about up is +90.
        // Parallel or opposite vectors have no cross product, so a zero sign counts as positive
        // and opposites give 180, not 0.
        return angle * (sign == 0f ? 1f : sign);
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        float sq = planeNormal.LengthSquared();
        if (sq < 1e-15f)
            return v;
        // Dividing by the squared length means the normal need not be unit: (3, 4, 0) against (0,
        // 2, 0) removes 8 / 4 normals, leaving (3, 0, 0).
        return v - planeNormal * (Vector3.Dot(v, planeNormal) / sq);
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        // Zero here matches ProjectOnPlane returning v for the same tiny normal, so the two parts
        // still add up to v.
        if (sq < 1e-15f)
            return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>
    /// Smooths each axis on its own, so maxSpeed limits each component rather than the vector's
    /// length. Keep the same velocity variable from frame to frame, or the motion loses its
    /// momentum.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed = float.PositiveInfinity)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        float dt = Time.deltaTime;
        var r = new Vector3(
            Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, maxSpeed, dt),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, maxSpeed, dt),
            Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, maxSpeed, dt));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    /// <summary>Equal within 1e-5 in distance (what "==" means for positions in game code).</summary>
    public static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>Translation-rotation-scale matrix in System.Numerics order (scale, then rotate, then move).</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
}
