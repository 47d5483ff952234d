/*
 * Measures axis-aligned boxes, with A and B as minimum and maximum corners, and segments from A to
 * B thickened by a radius, where A equal to B gives a circle. Distance picks a routine by the
 * kinds of the pair, measures the bare cores and takes the radii off afterwards; Overlaps reads
 * its sign, and TimeOfImpact calls it again at successive positions. Raycast works apart from
 * that: it tests the pieces of an outline in turn, and each helper replaces the best distance and
 * normal only with a nearer hit. No state is kept between calls.
 */
using System.Numerics;

namespace Duskvale.Engine.Physics;

/// <summary>Distance, overlap, sweep and ray tests between <see cref="Shape2D"/> values.</summary>
internal static class Geometry2D
{
    /// <summary>
    /// Compared with lengths, squared lengths and cross products alike; against a squared length it
    /// treats anything shorter than about 0.0003 units as a point.
    /// </summary>
    private const float Epsilon = 1e-7f;

    /// <summary>
    /// Separation of the two shapes (negative when they overlap) and the unit normal that points
    /// from <paramref name="t"/> toward <paramref name="s"/>.
    /// </summary>
    public static float Distance(in Shape2D s, in Shape2D t, out Vector2 normal)
    {
        float core;
        if (!s.IsBox && !t.IsBox)
        {
            // Both points lie on the centre lines, so ps - pt runs from t to s. The endpoint sums
            // give twice the offset between the centres, a usable direction when the lines cross
            // and the points coincide.
            core = SegmentSegment(s.A, s.B, t.A, t.B, out var ps, out var pt);
            normal = Direction(ps - pt, s.A + s.B - t.A - t.B);
        }
        else if (s.IsBox && t.IsBox)
        {
            core = BoxBox(s, t, out normal);
        }
        else if (s.IsBox)
        {
            core = SegmentBox(t.A, t.B, s.A, s.B, out var pSeg, out var pBox);
            normal = Direction(pBox - pSeg, s.A + s.B - t.A - t.B);
        }
        else
        {
            core = SegmentBox(s.A, s.B, t.A, t.B, out var pSeg, out var pBox);
            normal = Direction(pSeg - pBox, s.A + s.B - t.A - t.B);
        }

        // The radii thicken the cores evenly, so they come off last: circles of radius 0.5 with
        // centres 3 apart give 3 - 0.5 - 0.5 = 2.
        return core - s.Radius - t.Radius;
    }

    /// <summary>True when the shapes share interior; shapes that only touch do not overlap.</summary>
    public static bool Overlaps(in Shape2D s, in Shape2D t) => Distance(s, t, out _) < 0f;

    /// <summary>True when the point lies inside the shape or on its edge.</summary>
    public static bool Contains(in Shape2D s, Vector2 p)
    {
        if (s.IsBox)
        {
            return p.X >= s.A.X && p.X <= s.B.X && p.Y >= s.A.Y && p.Y <= s.B.Y;
        }

        var c = ClosestOnSegment(s.A, s.B, p);
        return Vector2.DistanceSquared(c, p) <= s.Radius * s.Radius;
    }

    /// <summary>
    /// Fraction of <paramref name="delta"/> that <paramref name="s"/> can travel before it comes within
    /// <paramref name="skin"/> of <paramref name="t"/>. Returns false when the move never gets that close,
    /// moves away, or when the shapes already overlap (so a shape placed inside another can leave it).
    /// </summary>
    public static bool TimeOfImpact(in Shape2D s, Vector2 delta, in Shape2D t, float skin, out float fraction, out Vector2 normal)
    {
        fraction = 0f;
        var d = Distance(s, t, out normal);
        if (d < 0f)
        {
            return false;
        }

        // Distance from a translating convex shape to another is convex in time, so Newton steps
        // from the start approach the first contact without passing it.
        for (var i = 0; i < 32; i++)
        {
            // How much the gap shrinks per unit of fraction. It is checked before the skin test so
            // that a shape resting within the skin can still slide along or leave. Because the
            // distance is convex, a gap that has stopped shrinking will not shrink later in the
            // move.
            var approach = -Vector2.Dot(delta, normal);
            if (approach <= Epsilon)
            {
                return false;
            }

            if (d <= skin)
            {
                return true;
            }

            // With a gap of 2, a skin of 0.002 and a head-on delta of length 4, the step is 1.998
            // / 4 = 0.4995. Rounding aside, a step does not overshoot the contact, so a value past
            // 1 means the move ends before it.
            var next = fraction + (d - skin) / approach;
            if (next > 1f)
            {
                return false;
            }

            var nd = Distance(s.Translated(delta * next), t, out var nn);
            if (nd < 0f)
            {
                // Rounding pushed us in; keep the last safe fraction.
                return true;
            }

            fraction = next;
            d = nd;
            normal = nn;
        }

        return true;
    }

    /// <summary>Ray from <paramref name="origin"/> along the unit <paramref name="dir"/>; a ray that starts inside hits at 0.</summary>
    public static bool Raycast(in Shape2D s, Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal)
    {
        if (Contains(s, origin))
        {
            distance = 0f;
            normal = -dir;
            return true;
        }

        distance = float.PositiveInfinity;
        normal = Vector2.Zero;
        if (s.IsBox)
        {
            RayBox(origin, dir, s.A, s.B, ref distance, ref normal);
        }
        else
        {
            // The outline is made of two end circles and two sides offset by the radius. The arcs
            // inside the shape cannot win, because a ray from outside crosses the outline first.
            // For a circle A equals B, and skipping the sides also keeps a zero axis out of
            // Normalize, which would yield NaN.
            RayCircle(origin, dir, s.A, s.Radius, ref distance, ref normal);
            if (s.A != s.B)
            {
                RayCircle(origin, dir, s.B, s.Radius, ref distance, ref normal);
                var axis = s.B - s.A;
                var side = Vector2.Normalize(new Vector2(-axis.Y, axis.X)) * s.Radius;
                RaySegment(origin, dir, s.A + side, s.B + side, ref distance, ref normal);
                RaySegment(origin, dir, s.A - side, s.B - side, ref distance, ref normal);
            }
        }

        return distance <= maxDistance;
    }

    public static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 <= Epsilon)
        {
            return a;
        }

        var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Falls back in two stages when v is too short to normalize: to the offset between the
    /// centres, then to positive Y for concentric shapes, so that callers get a unit normal from
    /// finite input.
    /// </summary>
    private static Vector2 Direction(Vector2 v, Vector2 fallback)
    {
        var l = v.Length();
        if (l > Epsilon)
        {
            return v / l;
        }

        l = fallback.Length();
        return l > Epsilon ? fallback / l : Vector2.UnitY;
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2; either may be a single point.</summary>
    private static float SegmentSegment(Vector2 p1, Vector2 q1, Vector2 p2, Vector2 q2, out Vector2 c1, out Vector2 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector2.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector2.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector2.Dot(d1, d2);
                var denom = a * e - b * b;
                // A denom near zero means parallel segments, where many pairs are equally close,
                // so s starts at 0 and t follows from it. Otherwise s comes from the closest
                // approach of the two infinite lines.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the second point to an endpoint, so s must be projected again
                // for that endpoint; the old s would no longer give the closest pair.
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
        return Vector2.Distance(c1, c2);
    }

    private static float BoxBox(in Shape2D s, in Shape2D t, out Vector2 normal)
    {
        // At most one of the two differences is positive, the gap on the side where the boxes are
        // apart; otherwise the larger is the overlap as a negative number. Spans 0 to 2 and 5 to 6
        // give max(0 - 6, 5 - 2) = 3.
        var gx = MathF.Max(s.A.X - t.B.X, t.A.X - s.B.X);
        var gy = MathF.Max(s.A.Y - t.B.Y, t.A.Y - s.B.Y);
        var sx = s.A.X + s.B.X >= t.A.X + t.B.X ? 1f : -1f;
        var sy = s.A.Y + s.B.Y >= t.A.Y + t.B.Y ? 1f : -1f;
        if (gx <= 0f && gy <= 0f)
        {
            // The value closer to zero marks the axis with the least overlap, which is the shorter
            // way out.
            normal = gx >= gy ? new Vector2(sx, 0f) : new Vector2(0f, sy);
            return MathF.Max(gx, gy);
        }

        var v = new Vector2(MathF.Max(gx, 0f) * sx, MathF.Max(gy, 0f) * sy);
        var l = v.Length();
        normal = v / l;
        return l;
    }

    /// <summary>
    /// Closest points between segment a-b and box min-max. When they intersect the result is zero or a
    /// negative depth, with the segment's middle and the box centre as the points.
    /// </summary>
    private static float SegmentBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max, out Vector2 pSeg, out Vector2 pBox)
    {
        if (SegmentHitsBox(a, b, min, max))
        {
            // The closest points would coincide here and give no direction, hence the middle and
            // the centre. The floor of 1e-6 keeps the result negative for a segment that passes
            // right through, where Depth is 0 at both outside ends.
            var depth = MathF.Max(Depth(a, min, max), Depth(b, min, max));
            pSeg = (a + b) * 0.5f;
            pBox = (min + max) * 0.5f;
            return -MathF.Max(depth, 1e-6f);
        }

        var best = float.PositiveInfinity;
        pSeg = a;
        pBox = a;
        // When segment and box are apart, the shortest gap ends at an endpoint of the segment or
        // at a corner of the box. The two clamps cover the endpoints and the four edge tests cover
        // the corners.
        Consider(a, Vector2.Clamp(a, min, max), ref best, ref pSeg, ref pBox);
        Consider(b, Vector2.Clamp(b, min, max), ref best, ref pSeg, ref pBox);
        var c01 = new Vector2(min.X, max.Y);
        var c10 = new Vector2(max.X, min.Y);
        ConsiderEdge(a, b, min, c10, ref best, ref pSeg, ref pBox);
        ConsiderEdge(a, b, c10, max, ref best, ref pSeg, ref pBox);
        ConsiderEdge(a, b, max, c01, ref best, ref pSeg, ref pBox);
        ConsiderEdge(a, b, c01, min, ref best, ref pSeg, ref pBox);
        return best;
    }

    private static void Consider(Vector2 onSeg, Vector2 onBox, ref float best, ref Vector2 pSeg, ref Vector2 pBox)
    {
        var d = Vector2.Distance(onSeg, onBox);
        if (d < best)
        {
            best = d;
            pSeg = onSeg;
            pBox = onBox;
        }
    }

    private static void ConsiderEdge(Vector2 a, Vector2 b, Vector2 e0, Vector2 e1, ref float best, ref Vector2 pSeg, ref Vector2 pBox)
    {
        var d = SegmentSegment(a, b, e0, e1, out var cs, out var cb);
        if (d < best)
        {
            best = d;
            pSeg = cs;
            pBox = cb;
        }
    }

    private static float Depth(Vector2 p, Vector2 min, Vector2 max) =>
        MathF.Max(0f, MathF.Min(MathF.Min(p.X - min.X, max.X - p.X), MathF.Min(p.Y - min.Y, max.Y - p.Y)));

    private static bool SegmentHitsBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        return Clip(-d.X, a.X - min.X, ref t0, ref t1)
            && Clip(d.X, max.X - a.X, ref t0, ref t1)
            && Clip(-d.Y, a.Y - min.Y, ref t0, ref t1)
            && Clip(d.Y, max.Y - a.Y, ref t0, ref t1);
    }

    /// <summary>
    /// Narrows the range t0 to t1 to the part where p * t &lt;= q. A negative p makes q / p an
    /// entry that can raise t0, a positive p an exit that can lower t1. For x running from -1 to 3
    /// against min.X = 0, p = -4 and q = -1 raise t0 to 0.25.
    /// </summary>
    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) <= Epsilon)
        {
            return q >= 0f;
        }

        var r = q / p;
        if (p < 0f)
        {
            if (r > t1)
            {
                return false;
            }

            if (r > t0)
            {
                t0 = r;
            }
        }
        else
        {
            if (r < t0)
            {
                return false;
            }

            if (r < t1)
            {
                t1 = r;
            }
        }

        return true;
    }

    private static void RayBox(Vector2 o, Vector2 d, Vector2 min, Vector2 max, ref float best, ref Vector2 normal)
    {
        // The ray is in the box while it is within both axis ranges, so tmin keeps the latest
        // entry and tmax the earliest exit; a tmin above tmax is a miss.
        var tmin = float.NegativeInfinity;
        var tmax = float.PositiveInfinity;
        var n = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var oa = axis == 0 ? o.X : o.Y;
            var da = axis == 0 ? d.X : d.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(da) <= Epsilon)
            {
                if (oa < lo || oa > hi)
                {
                    return;
                }

                continue;
            }

            var t1 = (lo - oa) / da;
            var t2 = (hi - oa) / da;
            // The entered face looks back against the ray: moving toward positive X enters at lo
            // with a normal of -X, and a ray going the other way swaps the times and flips the
            // sign.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > tmin)
            {
                tmin = t1;
                n = axis == 0 ? new Vector2(sign, 0f) : new Vector2(0f, sign);
            }

            tmax = MathF.Min(tmax, t2);
        }

        if (tmin <= tmax && tmin >= 0f && tmin < best)
        {
            best = tmin;
            normal = n;
        }
    }

    private static void RayCircle(Vector2 o, Vector2 d, Vector2 c, float r, ref float best, ref Vector2 normal)
    {
        var m = o - c;
        var b = Vector2.Dot(m, d);
        var cc = m.LengthSquared() - r * r;
        if (cc > 0f && b > 0f)
        {
            return;
        }

        // For a unit d the hits solve t * t + 2 * b * t + cc = 0, and -b - sqrt(disc) is the
        // nearer root. From (-5,0) along +X to a unit circle at (0,0), b = -5, cc = 24 and disc =
        // 1, so t = 4.
        var disc = b * b - cc;
        if (disc < 0f)
        {
            return;
        }

        var t = -b - MathF.Sqrt(disc);
        if (t >= 0f && t < best)
        {
            best = t;
            normal = r > Epsilon ? (o + d * t - c) / r : -d;
        }
    }

    private static void RaySegment(Vector2 o, Vector2 d, Vector2 a, Vector2 b, ref float best, ref Vector2 normal)
    {
        var e = b - a;
        var denom = Cross(d, e);
        if (MathF.Abs(denom) <= Epsilon)
        {
            return;
        }

        var ao = a - o;
        // Solves o + d * t = a + e * u by crossing both sides with e, then with d. As d is a unit
        // vector, t is a distance; u outside 0 to 1 means the line is hit beyond the segment's
        // ends.
        var t = Cross(ao, e) / denom;
        var u = Cross(ao, d) / denom;
        if (t >= 0f && u >= 0f && u <= 1f && t < best)
        {
            best = t;
            var n = Vector2.Normalize(new Vector2(-e.Y, e.X));
            normal = Vector2.Dot(n, d) > 0f ? -n : n;
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
