using System.Numerics;

namespace Terminus.Game.Population;

/// <summary>
/// A polyline on the ground that an agent follows, measured by distance along it. Built once with the
/// city; sampling it allocates nothing.
/// </summary>
public sealed class PathLine
{
    private readonly Vector3[] points;
    private readonly float[] distances;

    public PathLine(Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 2) throw new ArgumentException("A path needs two points at least.", nameof(points));
        this.points = points;
        distances = new float[points.Length];
        for (int i = 1; i < points.Length; i++) distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        Length = distances[^1];
    }

    public float Length { get; }

    public int PointCount => points.Length;

    public Vector3 Start => points[0];

    public Vector3 End => points[^1];

    public Vector3 this[int index] => points[index];

    /// <summary>The point <paramref name="s"/> metres along (clamped to the ends) and the direction there.</summary>
    public Vector3 Sample(float s, out Vector3 forward)
    {
        int i = Segment(s);
        var a = points[i];
        var b = points[i + 1];
        float len = distances[i + 1] - distances[i];
        float t = len > 1e-6f ? Math.Clamp((s - distances[i]) / len, 0f, 1f) : 0f;
        forward = len > 1e-6f ? (b - a) / len : Vector3.UnitZ;
        // Blend towards the next segment's direction over its last metre, so bodies turn smoothly on arcs.
        if (i + 2 < points.Length)
        {
            float toEnd = distances[i + 1] - s;
            if (toEnd < 1f)
            {
                var next = Vector3.Normalize(points[i + 2] - b);
                forward = Vector3.Normalize(Vector3.Lerp(next, forward, 0.5f + 0.5f * Math.Max(toEnd, 0f)));
            }
        }
        return a + (b - a) * t;
    }

    public Vector3 Sample(float s) => Sample(s, out _);

    /// <summary>Distance along the path of the point on it nearest to <paramref name="p"/> (on the ground plane).</summary>
    public float Project(Vector3 p)
    {
        float best = float.MaxValue, bestS = 0f;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            ab.Y = 0f;
            float len2 = ab.LengthSquared();
            var ap = p - a;
            ap.Y = 0f;
            float t = len2 > 1e-8f ? Math.Clamp(Vector3.Dot(ap, ab) / len2, 0f, 1f) : 0f;
            var d = ap - ab * t;
            float dist = d.LengthSquared();
            if (dist < best)
            {
                best = dist;
                bestS = distances[i] + t * (distances[i + 1] - distances[i]);
            }
        }
        return bestS;
    }

    private int Segment(float s)
    {
        if (s <= 0f) return 0;
        int lo = 0, hi = points.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (distances[mid] <= s) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }
}
