/*
 * Places boxes, spheres and capsules in the world and answers distance, overlap, contact and ray
 * questions about them. The WorldShape factories normalise the sizes and fill the world bounds;
 * ShapeMath then reads a sphere or capsule as a core (a point or the segment A-B) swollen by
 * Radius, and a box as a centre, a rotation and half sizes. Contact sends a pair to the method
 * that suits it: SegmentSegment for two cores, DeepestOnSegment and BoxDistance for a core against
 * a box, BoxBox for two boxes. Touches answers overlap only and falls back on Contact, while Ray
 * branches on Kind. ShapeMath keeps no state between calls.
 */
using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// Kind decides which fields of a WorldShape count. Box is 0, so a default WorldShape reads as a
/// box; IsCored takes whatever is not Box as cored, and Ray takes whatever is neither Box nor
/// Sphere as a capsule, so a new kind needs both looked at.
/// </summary>
internal enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>A collider's shape placed in the world: an oriented box, a sphere or a capsule (segment A-B with a radius).</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// Must be a unit quaternion for boxes: the box methods use its conjugate as the inverse.
    /// Spheres and capsules hold the identity and are never turned by it.
    /// </summary>
    public Quaternion Rotation;
    /// <summary>
    /// Half sizes along the box's own axes, made non-negative by the factory; zero for spheres and
    /// capsules.
    /// </summary>
    public Vector3 Extents;
    /// <summary>
    /// Ends of the core segment. A sphere has both at its centre, which lets Contact and HalfWidth
    /// treat it as a capsule of no length; a box leaves them at zero.
    /// </summary>
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    /// <summary>
    /// Corners of the axis-aligned world box around the shape, worked out once by the factory;
    /// changing another field afterwards leaves them stale.
    /// </summary>
    public Vector3 Min;
    public Vector3 Max;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 extents)
    {
        // Negative half sizes would put the lower bound of the later clamps above the upper one
        // and make the projected widths negative, hence Abs.
        var s = new WorldShape { Kind = ShapeKind.Box, Center = center, Rotation = rotation, Extents = Vector3.Abs(extents) };
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var e = s.Extents;
        // Each world axis sums what the three turned box axes reach along it, with absolute values
        // so that opposite corners don't cancel. Extents (2, 1, 1) turned 90 degrees about Z give
        // half = (1, 2, 1).
        var half = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        s.Min = center - half;
        s.Max = center + half;
        return s;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        // A negative radius would swap Min and Max and grow distances where the radius should
        // shorten them.
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new WorldShape { Kind = ShapeKind.Sphere, Center = center, A = center, B = center, Radius = radius, Rotation = Quaternion.Identity, Min = center - r, Max = center + r };
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule, Center = (a + b) * 0.5f, A = a, B = b, Radius = radius, Rotation = Quaternion.Identity,
            Min = Vector3.Min(a, b) - r, Max = Vector3.Max(a, b) + r,
        };
    }

    public readonly bool IsCored => Kind != ShapeKind.Box;
}

/// <summary>Distances, ray tests and contacts between the three shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Threshold for degenerate cases, compared with plain lengths and with squared ones: as a
    /// squared length it stands for a segment of about 0.0003.
    /// </summary>
    private const float Eps = 1e-7f;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p, out float t)
    {
        var ab = b - a;
        float dd = Vector3.Dot(ab, ab);
        // The projection of p is clamped to the ends: with a = (0,0,0), b = (4,0,0) and p =
        // (6,1,0), 24 / 16 = 1.5 becomes 1 and the result is b. A segment of almost no length
        // gives a and t = 0, avoiding the division.
        t = dd > Eps ? Math.Clamp(Vector3.Dot(p - a, ab) / dd, 0f, 1f) : 0f;
        return a + ab * t;
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        // Points instead of segments are dealt with first, because the general case divides by
        // both squared lengths a and e.
        if (a <= Eps && e <= Eps)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // denom shrinks to zero as the segments become parallel; then many pairs are
                // equally close, so s starts at 0 and t follows from it.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When the best t falls off the second segment it is pinned to that end and s is
                // solved again for the end point; keeping the old s could miss the nearest pair.
                // For (0,0,0)-(4,0,0) and (1,1,0)-(1,3,0), t = -0.5 becomes 0, s is 0.25, and the
                // points are (1,0,0) and (1,1,0).
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Signed distance from a point to a box (negative inside), with the outward normal and the nearest surface point.</summary>
    public static float BoxDistance(in WorldShape box, Vector3 p, out Vector3 normal, out Vector3 surface)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(p - box.Center, inv);
        var e = box.Extents;
        // Per axis, how far the point lies beyond the face pair: one positive value is enough to
        // be outside, and when none is positive the largest belongs to the nearest face.
        var q = Vector3.Abs(local) - e;
        Vector3 localNormal;
        Vector3 localSurface;
        float dist;
        if (q.X > 0f || q.Y > 0f || q.Z > 0f)
        {
            var clamped = Vector3.Clamp(local, -e, e);
            var diff = local - clamped;
            dist = diff.Length();
            // Just off the surface diff is too short to give a direction, so up is used to keep
            // the normal at unit length.
            localNormal = dist > Eps ? diff / dist : Vector3.UnitY;
            localSurface = clamped;
        }
        else
        {
            // Inside: out through the nearest face.
            int axis = q.X > q.Y ? (q.X > q.Z ? 0 : 2) : (q.Y > q.Z ? 1 : 2);
            float comp = axis == 0 ? local.X : axis == 1 ? local.Y : local.Z;
            // A point exactly in the middle of the axis leaves through the positive face, so sign
            // is never 0.
            float sign = comp >= 0f ? 1f : -1f;
            localNormal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
            // With extents (2, 1, 3) and local (1.5, 0.2, 0), q is (-0.5, -0.8, -3): X wins, the
            // distance is -0.5, the normal +X and the surface point (2, 0.2, 0).
            dist = axis == 0 ? q.X : axis == 1 ? q.Y : q.Z;
            localSurface = local;
            if (axis == 0) localSurface.X = sign * e.X;
            else if (axis == 1) localSurface.Y = sign * e.Y;
            else localSurface.Z = sign * e.Z;
        }
        normal = Vector3.Transform(localNormal, box.Rotation);
        surface = box.Center + Vector3.Transform(localSurface, box.Rotation);
        return dist;
    }

    /// <summary>
    /// The distance of <see cref="BoxDistance"/> alone, by the same steps (so the same value to the bit), without the
    /// normal and surface point it would turn back into the world: the segment search below asks for it 33 times.
    /// </summary>
    internal static float BoxGap(in WorldShape box, Vector3 p)
    {
        // Keep these steps matched with BoxDistance: Touches compares this value with the radius
        // in place of the one Contact would get there.
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(p - box.Center, inv);
        var e = box.Extents;
        var q = Vector3.Abs(local) - e;
        if (q.X > 0f || q.Y > 0f || q.Z > 0f)
            return (local - Vector3.Clamp(local, -e, e)).Length();
        int axis = q.X > q.Y ? (q.X > q.Z ? 0 : 2) : (q.Y > q.Z ? 1 : 2);
        return axis == 0 ? q.X : axis == 1 ? q.Y : q.Z;
    }

    /// <summary>Signed distance from a point to any shape, with the outward normal at the nearest surface point.</summary>
    public static float Distance(in WorldShape s, Vector3 p, out Vector3 normal, out Vector3 surface)
    {
        if (s.Kind == ShapeKind.Box)
            return BoxDistance(s, p, out normal, out surface);
        // Only the nearest core point matters; the radius is then taken off along the line from it
        // to p.
        var core = s.Kind == ShapeKind.Sphere ? s.Center : ClosestOnSegment(s.A, s.B, p, out _);
        var d = p - core;
        float len = d.Length();
        // A point on the core has no direction of its own, so up is chosen and the distance comes
        // out at about -Radius.
        normal = len > Eps ? d / len : Vector3.UnitY;
        surface = core + normal * s.Radius;
        return len - s.Radius;
    }

    /// <summary>The point of segment a-b nearest to (or deepest in) a box; the box distance is convex along a line.</summary>
    public static Vector3 DeepestOnSegment(in WorldShape box, Vector3 a, Vector3 b)
    {
        // EndWithin uses the same threshold, so both agree on when a capsule's core counts as the
        // single point a.
        if ((b - a).LengthSquared() < Eps)
            return a;
        float lo = 0f, hi = 1f;
        // Golden section: g * g is about 1 - g, so after each cut one inner point lands where the
        // other is needed and only one new distance is measured per round.
        const float g = 0.618034f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = BoxGap(box, Vector3.Lerp(a, b, x1));
        float f2 = BoxGap(box, Vector3.Lerp(a, b, x2));
        // Each round keeps 0.618 of the interval, so 28 rounds leave about 1.4 millionths of the
        // segment.
        for (int i = 0; i < 28; i++)
        {
            // Because the distance is convex, f1 <= f2 means that a minimum lies in lo..x2, so the
            // part beyond x2 can go; otherwise the part before x1 goes.
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = BoxGap(box, Vector3.Lerp(a, b, x1));
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = BoxGap(box, Vector3.Lerp(a, b, x2));
            }
        }
        float t = (lo + hi) * 0.5f;
        // The ends may be better when the minimum sits on them.
        float ft = BoxGap(box, Vector3.Lerp(a, b, t));
        float fa = BoxGap(box, a);
        float fb = BoxGap(box, b);
        // Ties go to the ends, a first, so a segment lying parallel to a face can yield an end
        // rather than a point between.
        if (fa <= ft && fa <= fb)
            return a;
        if (fb <= ft)
            return b;
        return Vector3.Lerp(a, b, t);
    }

    /// <summary>
    /// Separation of a and b (negative when they overlap), the normal pointing from b towards a (the way to push a),
    /// and a point between them.
    /// </summary>
    public static float Contact(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        if (a.IsCored && b.IsCored)
        {
            SegmentSegment(a.A, a.B, b.A, b.B, out var ca, out var cb);
            var d = ca - cb;
            float len = d.Length();
            // Crossing cores give no direction, so a is pushed straight up.
            normal = len > Eps ? d / len : Vector3.UnitY;
            point = cb + normal * b.Radius;
            // Spheres of radius 1 and 0.5 with centres 1.2 apart give 1.2 - 1 - 0.5 = -0.3, an
            // overlap of 0.3.
            return len - a.Radius - b.Radius;
        }
        if (a.IsCored)
        {
            // b is a box here. Its outward normal at the core point already points towards a, and
            // the contact point lies on the box's surface, not on a's.
            var core = a.Kind == ShapeKind.Sphere ? a.Center : DeepestOnSegment(b, a.A, a.B);
            float dist = BoxDistance(b, core, out normal, out point);
            return dist - a.Radius;
        }
        if (b.IsCored)
        {
            // With the arguments swapped the branch above takes the call, so this recurses only
            // once; the normal is turned round to point towards a again, while the point needs no
            // change.
            float sep = Contact(b, a, out var n, out point);
            normal = -n;
            return sep;
        }
        return BoxBox(a, b, out normal, out point);
    }

    /// <summary>
    /// Whether <see cref="Contact"/> would not give a separation of 0 or more, sooner for a capsule against a box when
    /// an end of its core already lies within its radius of the box: the segment's deepest point is no farther out
    /// than either end, so the search could only find it deeper. Triggers ask only this.
    /// </summary>
    public static bool Touches(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Capsule && !b.IsCored && EndWithin(b, a))
            return true;
        if (b.Kind == ShapeKind.Capsule && !a.IsCored && EndWithin(a, b))
            return true;
        // Written as a negation so that a NaN separation counts as touching; a separation of
        // exactly 0 does not.
        return !(Contact(a, b, out _, out _) >= 0f);
    }

    private static bool EndWithin(in WorldShape box, in WorldShape capsule)
    {
        // For such a short core Contact measures from A alone, so testing B here could give a
        // different answer; false leaves the decision to Contact.
        if ((capsule.B - capsule.A).LengthSquared() < Eps)
            return false;
        return BoxGap(box, capsule.A) - capsule.Radius < 0f || BoxGap(box, capsule.B) - capsule.Radius < 0f;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis; ux, uy and uz are the box's own axes in the
    /// world, and axis must be of unit length for the result to be a distance.
    /// </summary>
    private static float Project(in WorldShape box, Vector3 axis, Vector3 ux, Vector3 uy, Vector3 uz)
        => box.Extents.X * MathF.Abs(Vector3.Dot(axis, ux)) + box.Extents.Y * MathF.Abs(Vector3.Dot(axis, uy)) + box.Extents.Z * MathF.Abs(Vector3.Dot(axis, uz));

    /// <summary>Separating-axis test of two boxes; the axis of least overlap (or greatest gap) is the normal.</summary>
    public static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        Span<Vector3> ua = stackalloc Vector3[3];
        Span<Vector3> ub = stackalloc Vector3[3];
        ua[0] = Vector3.Transform(Vector3.UnitX, a.Rotation);
        ua[1] = Vector3.Transform(Vector3.UnitY, a.Rotation);
        ua[2] = Vector3.Transform(Vector3.UnitZ, a.Rotation);
        ub[0] = Vector3.Transform(Vector3.UnitX, b.Rotation);
        ub[1] = Vector3.Transform(Vector3.UnitY, b.Rotation);
        ub[2] = Vector3.Transform(Vector3.UnitZ, b.Rotation);
        var delta = a.Center - b.Center;
        float best = float.NegativeInfinity;
        var bestAxis = Vector3.UnitY;
        // Tries the three face axes of a, the three of b and the nine cross products of their
        // edges. The loop doesn't stop at the first gap, since the greatest one is wanted.
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3)
                axis = ua[i];
            else if (i < 6)
                axis = ub[i - 3];
            else
            {
                // Index 10, for example, gives (10 - 6) / 3 = 1 and (10 - 6) % 3 = 1, the two Y
                // axes.
                axis = Vector3.Cross(ua[(i - 6) / 3], ub[(i - 6) % 3]);
                float l = axis.Length();
                // Nearly parallel edges give a cross product too short to normalise, and the face
                // axes cover that case.
                if (l < 1e-4f)
                    continue;
                axis /= l;
            }
            float dist = Vector3.Dot(delta, axis);
            // Centre distance along the axis less both half widths: two cubes of half size 0.5
            // with centres 0.9 apart on X give 0.9 - 0.5 - 0.5 = -0.1.
            float sep = MathF.Abs(dist) - Project(a, axis, ua[0], ua[1], ua[2]) - Project(b, axis, ub[0], ub[1], ub[2]);
            // Face axes win ties, which keeps resting contacts steady.
            float biased = i < 6 ? sep : sep - 1e-4f;
            // The comparison is strict, so the earlier axis keeps a tie. best holds the biased
            // value, which is also what is returned: 0.0001 below sep when an edge axis wins.
            if (biased > best)
            {
                best = biased;
                // delta runs from b to a, so flipping the axis by the sign of dist keeps the
                // normal pointing towards a.
                bestAxis = dist >= 0f ? axis : -axis;
            }
        }
        normal = bestAxis;
        // A point between the boxes: midway between each box's point nearest the other's centre.
        var onB = Vector3.Clamp(Vector3.Transform(a.Center - b.Center, Quaternion.Conjugate(b.Rotation)), -b.Extents, b.Extents);
        var onA = Vector3.Clamp(Vector3.Transform(b.Center - a.Center, Quaternion.Conjugate(a.Rotation)), -a.Extents, a.Extents);
        var pb = b.Center + Vector3.Transform(onB, b.Rotation);
        var pa = a.Center + Vector3.Transform(onA, a.Rotation);
        point = (pa + pb) * 0.5f;
        return best;
    }

    /// <summary>
    /// The span needs room for eight points. Bits 0, 1 and 2 of the index choose the positive side
    /// on X, Y and Z, so corner 5 is (+X, -Y, +Z).
    /// </summary>
    public static void Corners(in WorldShape box, Span<Vector3> corners)
    {
        var e = box.Extents;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? e.X : -e.X, (i & 2) != 0 ? e.Y : -e.Y, (i & 4) != 0 ? e.Z : -e.Z);
            corners[i] = box.Center + Vector3.Transform(local, box.Rotation);
        }
    }

    /// <summary>Half the thickness of a shape along a unit axis.</summary>
    public static float HalfWidth(in WorldShape s, Vector3 axis)
    {
        if (s.Kind == ShapeKind.Box)
        {
            return Project(s, axis, Vector3.Transform(Vector3.UnitX, s.Rotation), Vector3.Transform(Vector3.UnitY, s.Rotation),
                Vector3.Transform(Vector3.UnitZ, s.Rotation));
        }
        // Half the core's reach along the axis plus the radius: a core 4 long on Y with radius 0.5
        // gives 2.5 along Y and 0.5 along X.
        return MathF.Abs(Vector3.Dot(s.B - s.A, axis)) * 0.5f + s.Radius;
    }

    // ------------------------------------------------------------------ rays

    /// <summary>Where a ray enters a shape (a ray starting inside does not hit it).</summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        // d must be of unit length: the sphere and capsule formulas leave out its squared length,
        // and t is compared with maxDistance as a distance.
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return RayBox(s, o, d, maxDistance, out t, out normal);
            case ShapeKind.Sphere:
                return RaySphere(s.Center, s.Radius, o, d, maxDistance, out t, out normal);
            default:
                return RayCapsule(s.A, s.B, s.Radius, o, d, maxDistance, out t, out normal);
        }
    }

    public static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        // An origin inside or on the surface is no hit.
        if (cc <= 0f)
            return false;
        float b = Vector3.Dot(m, d);
        // The origin is outside by now, so a ray heading away from the centre can't reach the
        // sphere.
        if (b > 0f)
            return false;
        float disc = b * b - cc;
        if (disc < 0f)
            return false;
        // The smaller root is the entry. From (0,0,-5) along +Z to a unit sphere at the origin: cc
        // = 24, b = -5, disc = 1, so t = 4. Read t only when the method returns true, as it is set
        // before the range check.
        t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance)
            return false;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    public static bool RayBox(in WorldShape box, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var inv = Quaternion.Conjugate(box.Rotation);
        var lo = Vector3.Transform(o - box.Center, inv);
        var ld = Vector3.Transform(d, inv);
        var e = box.Extents;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float ei = i == 0 ? e.X : i == 1 ? e.Y : e.Z;
            if (MathF.Abs(oi) > ei)
                inside = false;
            // A ray parallel to this pair of faces never crosses them: it misses if it starts
            // outside them, otherwise this axis sets no limit. It also keeps the division below
            // from being by zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (MathF.Abs(oi) > ei)
                    return false;
                continue;
            }
            float inv1 = 1f / di;
            float t1 = (-ei - oi) * inv1;
            float t2 = (ei - oi) * inv1;
            // Moving up the axis the ray enters by the negative face, so the normal is -1 there;
            // when t1 and t2 have to be swapped it moves down and enters by the positive one.
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            // The ray is in the box only after entering all three slabs, so the latest entry gives
            // both the hit and its face.
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                sign = s;
            }
            if (t2 < tmax)
                tmax = t2;
            // Leaving one slab before entering another means the ray passes the box by.
            if (tmin > tmax)
                return false;
        }
        // axis stays -1 when the direction has no usable component, and a negative tmin puts the
        // entry behind the origin.
        if (inside || axis < 0 || tmin < 0f || tmin > maxDistance)
            return false;
        t = tmin;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = Vector3.Transform(ln, box.Rotation);
        return true;
    }

    public static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var onAxis = ClosestOnSegment(a, b, o, out _);
        // Checked first, since from inside the capsule the tests below could still report a hit on
        // the far cap.
        if (Vector3.DistanceSquared(onAxis, o) <= r * r)
            return false;
        bool found = false;
        float best = float.PositiveInfinity;
        var ab = b - a;
        float dd = Vector3.Dot(ab, ab);
        if (dd > Eps)
        {
            var m = o - a;
            float md = Vector3.Dot(m, ab);
            float nd = Vector3.Dot(d, ab);
            // Falls towards zero as the ray lines up with the core; then the side can't be entered
            // and only the end spheres count.
            float qa = dd - nd * nd;
            if (qa > Eps)
            {
                float qb = dd * Vector3.Dot(m, d) - nd * md;
                float qc = dd * (Vector3.Dot(m, m) - r * r) - md * md;
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    // Position along the core scaled by dd, so 0..dd spans the segment; hits on
                    // the endless cylinder beyond it are dropped. For a core (0,0,0)-(0,2,0),
                    // radius 0.5, and a ray from (-3,1,0) along +X, tc = 2.5 and s = 2 of 4.
                    float s = md + tc * nd;
                    if (tc >= 0f && s >= 0f && s <= dd)
                    {
                        best = tc;
                        found = true;
                        var p = o + d * tc;
                        normal = Vector3.Normalize(p - (a + ab * (s / dd)));
                    }
                }
            }
        }
        // The caps are tested without a distance limit, because maxDistance is applied once to the
        // nearest of the three candidates.
        if (RaySphere(a, r, o, d, float.PositiveInfinity, out var ta, out var na) && ta < best)
        {
            best = ta;
            normal = na;
            found = true;
        }
        if (RaySphere(b, r, o, d, float.PositiveInfinity, out var tb, out var nb) && tb < best)
        {
            best = tb;
            normal = nb;
            found = true;
        }
        if (!found || best > maxDistance)
            return false;
        t = best;
        return true;
    }

    /// <summary>
    /// invD holds the reciprocals of the direction's components; an infinite one, from a zero
    /// component, leaves the slab open for an origin strictly between its planes.
    /// </summary>
    public static bool RayAabb(Vector3 o, Vector3 invD, Vector3 min, Vector3 max, float maxT, out float entry)
    {
        var t1 = (min - o) * invD;
        var t2 = (max - o) * invD;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        // The 0 keeps the entry from lying behind the origin, so unlike RayBox a ray starting
        // inside hits, with entry 0. entry is written on a miss too.
        float tmin = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tmax = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
        entry = tmin;
        return tmin <= tmax;
    }
}
