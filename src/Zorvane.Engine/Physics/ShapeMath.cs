/*
 * Answers the geometric queries of collision work: overlap with push-out direction and depth,
 * nearest points, ray hits and moving-sphere hits. Callers build a shape with one of the
 * WorldShape factories, which establish the value ranges the maths relies on, and pass it by
 * reference to the static tests. Penetration, Ray and the nearest-point functions branch on the
 * shape's kind; round shapes reduce to a core segment plus a radius, boxes to projections on their
 * three axes. SphereSweep is built on the distance query, except against spheres, where it reuses
 * the ray test. Nothing is kept between calls, so the tests can run in any order.
 */
using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// A new kind needs care: IsRound treats everything except Box as round, while the switch in Ray
/// sends everything except Sphere and Capsule to the box test. Sphere is zero, so a default
/// WorldShape is a zero-radius sphere at the origin.
/// </summary>
internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape placed in the world. Round shapes (sphere, capsule) are a segment A–B swept by a radius
/// (A == B for a sphere); a box is a centre, three unit axes and half extents.
/// </summary>
internal struct WorldShape
{
    /// <summary>
    /// Decides which fields carry meaning. Round shapes leave the axes and Half at zero, and a box
    /// leaves Radius at zero, so a shape must not be read as another kind.
    /// </summary>
    public ShapeKind Kind;
    public Vector3 A, B;
    public float Radius;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;

    public readonly bool IsRound => Kind != ShapeKind.Box;

    /// <summary>
    /// A negative radius becomes 0, which leaves a point. ClosestPoint relies on the radius not
    /// being negative.
    /// </summary>
    public static WorldShape Sphere(Vector3 c, float r) =>
        new() { Kind = ShapeKind.Sphere, A = c, B = c, Center = c, Radius = MathF.Max(0f, r) };

    public static WorldShape Capsule(Vector3 a, Vector3 b, float r) =>
        new() { Kind = ShapeKind.Capsule, A = a, B = b, Center = (a + b) * 0.5f, Radius = MathF.Max(0f, r) };

    /// <summary>
    /// The rotation must be a unit quaternion, otherwise the axes are not unit length and every dot
    /// product against them is scaled. Abs keeps each half extent from being negative, because
    /// Math.Clamp in ClosestPointOnBox throws when its minimum exceeds its maximum.
    /// </summary>
    public static WorldShape Box(Vector3 c, Quaternion rotation, Vector3 half)
    {
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = c,
            A = c,
            B = c,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = Vector3.Abs(half),
        };
    }

    public readonly void GetAabb(out Vector3 min, out Vector3 max)
    {
        if (Kind == ShapeKind.Box)
        {
            // Each world extent sums what the three rotated half axes contribute to it. With Half
            // (2, 1, 1) turned 45° about Y, the X extent is 2 × 0.707 + 1 × 0.707, about 2.12.
            Vector3 e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
            min = Center - e;
            max = Center + e;
        }
        else
        {
            var r = new Vector3(Radius);
            // The box of the two end points, grown by the radius on all sides, encloses the swept
            // segment exactly; for a sphere A equals B.
            min = Vector3.Min(A, B) - r;
            max = Vector3.Max(A, B) + r;
        }
    }

    /// <summary>
    /// Pairs with AxisVector, so loops can walk the three box directions by index. Any index other
    /// than 0 or 1 gives Z.
    /// </summary>
    public readonly float Axis(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    public readonly Vector3 AxisVector(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
}

/// <summary>Closest points, penetration, ray and sweep tests between world shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared mostly with squared lengths, so a segment shorter than about 0.001 units counts as
    /// a point.
    /// </summary>
    private const float Eps = 1e-6f;

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        // Avoids dividing by a length near zero when the segment has collapsed, as it has for a
        // sphere.
        if (len2 < Eps) return a;
        // Projects p on the line as a fraction of its length; the clamp turns anything beyond an
        // end into that end.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1–q1 and p2–q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        // Degenerate segments are sorted out first because the general solution divides by both a
        // and e.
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
                // The denominator shrinks to zero as the segments become parallel. Many pairs are
                // then equally near, so s starts at 0 and the steps below find the matching t.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves 0..1 it is pinned to an end, and s must be solved again for that
                // end. For (0,0,0)–(4,0,0) and (6,1,0)–(6,5,0), s clamps from 1.5 to 1, t comes
                // out as -0.25 and becomes 0, and s is again 1, giving the points (4,0,0) and
                // (6,1,0).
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

    /// <summary>The point of the (solid) box nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
    {
        // Works in the box's own frame: the offset is measured along each axis, clamped to the
        // half extent and rebuilt in world space. An inside point is not clamped, so it comes back
        // unchanged apart from rounding.
        Vector3 d = p - box.Center;
        float x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        float y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        float z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return box.Center + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
    }

    /// <summary>The point of the solid shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return ClosestPointOnBox(s, p);
        Vector3 c = ClosestPointOnSegment(s.A, s.B, p);
        Vector3 d = p - c;
        float len = d.Length();
        // The inside test also guards the division: a point on the core has len 0, which never
        // exceeds a non-negative radius.
        return len <= s.Radius ? p : c + d * (s.Radius / len);
    }

    /// <summary>Distance from a point to the solid shape (0 inside), with the nearest surface point.</summary>
    public static float Distance(in WorldShape s, Vector3 p, out Vector3 closest)
    {
        closest = ClosestPoint(s, p);
        return Vector3.Distance(p, closest);
    }

    /// <summary>Closest points between the core segment of a round shape and a box (alternating projection; exact
    /// for a sphere, a few iterations converge for segments).</summary>
    private static float SegmentBoxClosest(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSeg, out Vector3 onBox)
    {
        onSeg = ClosestPointOnSegment(a, b, box.Center);
        onBox = ClosestPointOnBox(box, onSeg);
        // For a sphere the segment is one point, so the first projection is already the answer.
        if (a != b)
        {
            for (int i = 0; i < 6; i++)
            {
                Vector3 ns = ClosestPointOnSegment(a, b, onBox);
                Vector3 nb = ClosestPointOnBox(box, ns);
                // Must be measured before onSeg is overwritten. The loop ends once the segment
                // point moves less than about 0.00001 units.
                bool settled = Vector3.DistanceSquared(ns, onSeg) < 1e-10f;
                onSeg = ns;
                onBox = nb;
                if (settled) break;
            }
        }
        return Vector3.Distance(onSeg, onBox);
    }

    /// <summary>
    /// Whether <paramref name="a"/> and <paramref name="b"/> overlap (or come within <paramref name="margin"/>).
    /// <paramref name="normal"/> is the direction to move <paramref name="a"/> out of <paramref name="b"/> and
    /// <paramref name="depth"/> how far (negative when they are apart but within the margin); <paramref name="point"/>
    /// is an approximate contact point on b's surface.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        // The outputs are only meaningful when the result is true; some paths leave partial values
        // behind on a miss.
        if (a.IsRound && b.IsRound)
        {
            ClosestSegmentSegment(a.A, a.B, b.A, b.B, out Vector3 ca, out Vector3 cb);
            Vector3 d = ca - cb;
            float dist = d.Length();
            depth = a.Radius + b.Radius - dist;
            // Depth is positive for overlap and negative for a gap. With radii 0.5 and 0.5 and
            // cores 1.05 apart it is -0.05, which passes a margin of 0.1. With margin 0, shapes
            // that just touch do not count.
            if (depth <= -margin)
            {
                normal = default;
                point = default;
                return false;
            }
            // Crossing cores give no usable direction, so the line between the centres is used
            // instead, and straight up if those coincide too.
            normal = dist > 1e-5f ? d / dist : FallbackNormal(a.Center - b.Center);
            point = cb + normal * b.Radius;
            return true;
        }
        if (a.IsRound) return RoundBox(a, b, margin, out normal, out depth, out point);
        if (b.IsRound)
        {
            // RoundBox expects the round shape first, so the arguments are swapped and the result
            // is turned back afterwards. The point has to be shifted while the normal still points
            // from a to b, before the sign flips.
            bool hit = RoundBox(b, a, margin, out normal, out depth, out point);
            if (hit)
            {
                // point was on a's surface; move it onto b's.
                point -= normal * depth;
                normal = -normal;
            }
            return hit;
        }
        return BoxBox(a, b, margin, out normal, out depth, out point);
    }

    private static Vector3 FallbackNormal(Vector3 d)
    {
        float len = d.Length();
        return len > 1e-5f ? d / len : Vector3.UnitY;
    }

    private static bool RoundBox(in WorldShape round, in WorldShape box, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        float dist = SegmentBoxClosest(round.A, round.B, box, out Vector3 onSeg, out Vector3 onBox);
        // Below this distance the difference between the two points is too short to give a
        // reliable normal, so the face search takes over.
        if (dist > 1e-4f)
        {
            depth = round.Radius - dist;
            if (depth <= -margin)
            {
                normal = default;
                point = default;
                return false;
            }
            normal = (onSeg - onBox) / dist;
            point = onBox;
            return true;
        }
        // The core segment touches the box: push out along the box face axis of least penetration.
        depth = float.MaxValue;
        normal = Vector3.UnitY;
        // Projects the whole round shape, radius included, on each box axis and keeps the shortest
        // way out of the six faces. For a half extent of 1 and a sphere of radius 0.5 at 0.9, it
        // spans 0.4 to 1.4: leaving by the positive side takes 0.6, by the negative side 2.4.
        for (int i = 0; i < 3; i++)
        {
            Vector3 axis = box.AxisVector(i);
            float h = box.Axis(i);
            float c = Vector3.Dot(box.Center, axis);
            float s0 = Vector3.Dot(round.A, axis), s1 = Vector3.Dot(round.B, axis);
            float smin = MathF.Min(s0, s1) - round.Radius, smax = MathF.Max(s0, s1) + round.Radius;
            float pushPos = c + h - smin;  // move +axis by this much to clear
            float pushNeg = smax - (c - h); // move -axis by this much to clear
            if (pushPos < depth)
            {
                depth = pushPos;
                normal = axis;
            }
            if (pushNeg < depth)
            {
                depth = pushNeg;
                normal = -axis;
            }
        }
        point = onBox;
        return true;
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        Vector3 t = a.Center - b.Center;
        depth = float.MaxValue;
        normal = Vector3.UnitY;
        point = default;
        // Separating axis test: three face axes of a, three of b, then the nine cross products of
        // their edges. Index 10, for example, pairs a's Y with b's Y.
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3)
            {
                axis = a.AxisVector(i);
            }
            else if (i < 6)
            {
                axis = b.AxisVector(i - 3);
            }
            else
            {
                axis = Vector3.Cross(a.AxisVector((i - 6) / 3), b.AxisVector((i - 6) % 3));
                float len = axis.Length();
                // Nearly parallel edges give a cross product too short to normalize, and the face
                // axes already cover that direction.
                if (len < 1e-4f) continue;
                axis /= len;
            }
            // ra and rb are half the length of each box's shadow on the axis. The shadows overlap
            // by their sum minus the distance between the centres.
            float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
            float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
            float dist = Vector3.Dot(t, axis);
            float overlap = ra + rb - MathF.Abs(dist);
            // One axis with a wide enough gap proves the boxes apart, so the remaining axes need
            // no test.
            if (overlap <= -margin) return false;
            // Face axes are preferred over edge axes for a steadier normal.
            float score = i < 6 ? overlap : overlap * 1.05f + 1e-4f;
            // An edge axis must beat the best overlap by a clear step: against 0.1, an edge
            // overlap of 0.096 scores 0.1009 and loses. The unscaled overlap is stored, so the
            // reported depth stays true.
            if (score < depth)
            {
                depth = overlap;
                // The offset runs from b to a, so its sign picks the direction that moves a away
                // from b.
                normal = dist >= 0f ? axis : -axis;
            }
        }
        point = ClosestPointOnBox(b, a.Center);
        return true;
    }

    /// <summary>
    /// Ray against a solid shape. A ray whose origin lies inside the shape does not hit it.
    /// <paramref name="dir"/> must be a unit vector.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                if (!RaySphere(s.Center, s.Radius, origin, dir, out t)) return false;
                if (t > maxDistance) return false;
                normal = Vector3.Normalize(origin + dir * t - s.Center);
                return true;
            case ShapeKind.Capsule:
                return RayCapsule(s, origin, dir, maxDistance, out t, out normal);
            default:
                return RayBox(s, origin, dir, maxDistance, out t, out normal);
        }
    }

    /// <summary>Entry distance of a ray into a sphere; false when it misses or starts inside.</summary>
    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, out float t)
    {
        Vector3 m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        t = 0f;
        if (cc < 0f) return false; // inside
        float b = Vector3.Dot(m, d);
        // The origin is outside here, so a ray heading away from the centre cannot enter.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root is the entry point, and the formula assumes a unit direction. From 3
        // units away towards a sphere of radius 1, b is -3, cc is 8 and disc is 1, so t is 2.
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        return true;
    }

    private static bool RayCapsule(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = float.MaxValue;
        normal = default;
        Vector3 closest = ClosestPointOnSegment(s.A, s.B, o);
        float r = s.Radius;
        if (Vector3.DistanceSquared(closest, o) < r * r) return false; // starts inside
        bool hit = false;
        // Both end spheres and the side wall are tried and the smallest t wins. An entry into the
        // part of an end sphere hidden inside the capsule therefore loses to the surface met
        // before it.
        if (RaySphere(s.A, r, o, d, out float ta) && ta < t)
        {
            t = ta;
            hit = true;
        }
        if (RaySphere(s.B, r, o, d, out float tb) && tb < t)
        {
            t = tb;
            hit = true;
        }
        Vector3 ab = s.B - s.A;
        float len = ab.Length();
        if (len > 1e-6f)
        {
            Vector3 axis = ab / len;
            Vector3 m = o - s.A;
            // Removing the part along the axis reduces the side wall to a circle test in the plane
            // across it. A ray almost parallel to the axis leaves qa near zero and can only enter
            // through an end sphere.
            Vector3 dp = d - axis * Vector3.Dot(d, axis);
            Vector3 mp = m - axis * Vector3.Dot(m, axis);
            float qa = Vector3.Dot(dp, dp);
            if (qa > 1e-10f)
            {
                float qb = Vector3.Dot(mp, dp);
                float qc = Vector3.Dot(mp, mp) - r * r;
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    if (tc >= 0f && tc < t)
                    {
                        float h = Vector3.Dot(m + d * tc, axis);
                        // The quadratic describes an endless cylinder, so a hit counts only
                        // between the two end points.
                        if (h >= 0f && h <= len)
                        {
                            t = tc;
                            hit = true;
                        }
                    }
                }
            }
        }
        if (!hit || t > maxDistance) return false;
        Vector3 p = o + d * t;
        normal = FallbackNormal(p - ClosestPointOnSegment(s.A, s.B, p));
        return true;
    }

    private static bool RayBox(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        Vector3 m = o - s.Center;
        // The interval of t inside all the slabs seen so far. Starting it at 0 to maxDistance
        // rules out boxes behind the origin or beyond reach.
        float tmin = 0f, tmax = maxDistance;
        int enterAxis = -1;
        float enterSign = 0f;
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            Vector3 axis = s.AxisVector(i);
            float h = s.Axis(i);
            float pos = Vector3.Dot(m, axis);
            float dir = Vector3.Dot(d, axis);
            if (pos < -h || pos > h) inside = false;
            // A ray parallel to this pair of faces never crosses them, so it misses if it starts
            // outside them and is otherwise left to the other axes. This also avoids dividing by
            // almost zero.
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (pos < -h || pos > h)
                {
                    t = 0f;
                    normal = default;
                    return false;
                }
                continue;
            }
            float t1 = (-h - pos) / dir, t2 = (h - pos) / dir;
            float sign = -1f;
            // t1 belongs to the negative face until the swap. At position 3 heading -1 with half
            // extent 1, the raw values are 4 and 2; swapped, the ray enters at 2 through the
            // positive face, so the normal sign becomes 1.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tmin)
            {
                tmin = t1;
                enterAxis = i;
                enterSign = sign;
            }
            if (t2 < tmax) tmax = t2;
            // The ray leaves one slab before entering another, so it passes the box by.
            if (tmin > tmax)
            {
                t = 0f;
                normal = default;
                return false;
            }
        }
        if (inside || enterAxis < 0)
        {
            t = 0f;
            normal = default;
            return false;
        }
        t = tmin;
        normal = s.AxisVector(enterAxis) * enterSign;
        return true;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along unit <paramref name="dir"/>.
    /// Shapes the sphere already overlaps at the start are not hit. Uses sphere tracing on the exact distance.
    /// </summary>
    public static bool SphereSweep(in WorldShape s, Vector3 origin, float radius, Vector3 dir, float maxDistance, out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0f;
        normal = default;
        point = default;
        float d0 = Distance(s, origin, out _);
        // Only a shape clear of the start can be hit, so a sweep that begins in contact reports
        // nothing here.
        if (d0 <= radius) return false;
        if (s.Kind == ShapeKind.Sphere)
        {
            // Exact: a ray against the sphere grown by the radius.
            if (!RaySphere(s.Center, s.Radius + radius, origin, dir, out t) || t > maxDistance) return false;
            Vector3 c = origin + dir * t;
            normal = FallbackNormal(c - s.Center);
            point = s.Center + normal * s.Radius;
            return true;
        }
        float travelled = 0f;
        // The gap to the shape is a distance the sphere can travel in any direction without
        // passing through it, so each step advances by exactly that. A sphere of radius 0.5 with a
        // box face 5 units ahead moves 4.5, finds no gap and reports t as 4.5. A path still
        // undecided after 64 steps counts as a miss.
        for (int i = 0; i < 64; i++)
        {
            Vector3 c = origin + dir * travelled;
            float dist = Distance(s, c, out Vector3 closest) - radius;
            if (dist < 1e-4f)
            {
                t = travelled;
                normal = FallbackNormal(c - closest);
                point = closest;
                return true;
            }
            travelled += dist;
            if (travelled > maxDistance) return false;
        }
        return false;
    }
}
