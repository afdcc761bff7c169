using System.Numerics;

namespace Terminus.Game.Autopilot;

/// <summary>
/// The line the autopilot follows: points about two metres apart on the ground, each with the highest
/// speed a careful driver takes there (slow in curves, slowing down ahead of them and of the end).
/// Its storage is made once, so planning a new route allocates nothing.
/// </summary>
public sealed class DrivePath
{
    public const int Capacity = 4096;

    private readonly Vector3[] points = new Vector3[Capacity];
    private readonly float[] limits = new float[Capacity];
    private readonly float[] distances = new float[Capacity];

    public int Count { get; private set; }

    /// <summary>The route ends where the vehicle has to stand (a stop, the bay); otherwise it drives on.</summary>
    public bool StopsAtEnd { get; private set; }

    public float Length => Count == 0 ? 0f : distances[Count - 1];

    public Vector3 this[int index] => points[index];

    public float Limit(int index) => limits[index];

    /// <summary>Distance along the path from its start to point <paramref name="index"/> (worked out by <see cref="Finish"/>).</summary>
    public float DistanceAt(int index) => Count == 0 ? 0f : distances[Math.Clamp(index, 0, Count - 1)];

    public Vector3 End => Count == 0 ? Vector3.Zero : points[Count - 1];

    public void Clear()
    {
        Count = 0;
        StopsAtEnd = false;
    }

    /// <summary>Adds one point; points closer than 0.5 m to the last one are skipped.</summary>
    public void Add(Vector3 p)
    {
        p.Y = 0f;
        if (Count > 0 && Vector3.DistanceSquared(points[Count - 1], p) < 0.25f) return;
        if (Count >= Capacity) return;
        points[Count++] = p;
    }

    /// <summary>A straight line from the last point to <paramref name="to"/>, in steps of at most <paramref name="spacing"/> metres.</summary>
    public void LineTo(Vector3 to, float spacing = 2f)
    {
        to.Y = 0f;
        if (Count == 0)
        {
            Add(to);
            return;
        }
        var from = points[Count - 1];
        float length = Vector3.Distance(from, to);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / spacing));
        for (int k = 1; k <= steps; k++) Add(Vector3.Lerp(from, to, k / (float)steps));
    }

    /// <summary>An arc round <paramref name="centre"/> from angle <paramref name="start"/> by <paramref name="sweep"/> (radians, in the ground plane: x = cos, z = sin).</summary>
    public void Arc(Vector3 centre, float radius, float start, float sweep, float spacing = 1.5f)
    {
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) * radius / spacing));
        for (int k = 0; k <= steps; k++)
        {
            float a = start + sweep * k / steps;
            LineTo(centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius, spacing);
        }
    }

    /// <summary>
    /// Works out the distances and speed limits (metres per second): at most <paramref name="cruise"/>,
    /// a lateral acceleration of at most <paramref name="lateral"/> in curves (never below
    /// <paramref name="slowest"/>), speeding up at <paramref name="accel"/> after a curve and slowing
    /// down at <paramref name="decel"/> before one; a route that stops at its end reaches it at <paramref name="slowest"/>.
    /// </summary>
    public void Finish(bool stopsAtEnd, float cruise, float lateral, float slowest, float accel, float decel)
    {
        StopsAtEnd = stopsAtEnd;
        if (Count == 0) return;
        distances[0] = 0f;
        for (int i = 1; i < Count; i++) distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        for (int i = 0; i < Count; i++)
        {
            float limit = cruise;
            if (i > 0 && i < Count - 1)
            {
                var a = points[i] - points[i - 1];
                var b = points[i + 1] - points[i];
                float la = a.Length(), lb = b.Length();
                if (la > 1e-4f && lb > 1e-4f)
                {
                    float cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
                    float curvature = MathF.Acos(cos) / (0.5f * (la + lb));
                    if (curvature > 1e-4f) limit = MathF.Min(limit, MathF.Max(slowest, MathF.Sqrt(lateral / curvature)));
                }
            }
            limits[i] = limit;
        }
        // Where the bus stands at the end is the driver's to judge (its centre, not this line, has to get
        // there); the line only slows it to a crawl.
        if (stopsAtEnd) limits[Count - 1] = MathF.Min(limits[Count - 1], slowest);
        // The whole bus has to leave a curve before it speeds up, and it brakes gently before the next.
        for (int i = 1; i < Count; i++)
        {
            float ds = distances[i] - distances[i - 1];
            limits[i] = MathF.Min(limits[i], MathF.Sqrt(limits[i - 1] * limits[i - 1] + 2f * accel * ds));
        }
        for (int i = Count - 2; i >= 0; i--)
        {
            float ds = distances[i + 1] - distances[i];
            limits[i] = MathF.Min(limits[i], MathF.Sqrt(limits[i + 1] * limits[i + 1] + 2f * decel * ds));
        }
    }

    /// <summary>No faster than <paramref name="speed"/> over the last <paramref name="metres"/> (a bay is entered at a creep), slowing down to it at <paramref name="decel"/>.</summary>
    public void CapTail(float metres, float speed, float decel)
    {
        if (Count == 0) return;
        float from = distances[Count - 1] - metres;
        for (int i = 0; i < Count; i++) if (distances[i] >= from) limits[i] = MathF.Min(limits[i], speed);
        for (int i = Count - 2; i >= 0; i--)
        {
            float ds = distances[i + 1] - distances[i];
            limits[i] = MathF.Min(limits[i], MathF.Sqrt(limits[i + 1] * limits[i + 1] + 2f * decel * ds));
        }
    }

    /// <summary>The point of the path nearest to <paramref name="p"/>, searched a little behind and ahead of <paramref name="hint"/>.</summary>
    public int Nearest(Vector3 p, int hint, int window = 40)
    {
        if (Count == 0) return 0;
        int from = Math.Max(0, hint - 4), to = Math.Min(Count - 1, hint + window);
        int best = from;
        float bestD = float.MaxValue;
        for (int i = from; i <= to; i++)
        {
            float d = Flat(points[i] - p).LengthSquared();
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Distance along the path from point <paramref name="index"/> to the end.</summary>
    public float Remaining(int index) => Count == 0 ? 0f : distances[Count - 1] - distances[Math.Clamp(index, 0, Count - 1)];

    /// <summary>The point <paramref name="distance"/> metres along the path after point <paramref name="index"/> (or past the end, straight on).</summary>
    public Vector3 Ahead(int index, float distance)
    {
        if (Count == 0) return Vector3.Zero;
        index = Math.Clamp(index, 0, Count - 1);
        float goal = distances[index] + distance;
        for (int i = index + 1; i < Count; i++)
        {
            if (distances[i] >= goal)
            {
                float span = distances[i] - distances[i - 1];
                float t = span > 1e-5f ? (goal - distances[i - 1]) / span : 1f;
                return Vector3.Lerp(points[i - 1], points[i], t);
            }
        }
        if (Count < 2) return points[Count - 1];
        var last = points[Count - 1];
        var dir = last - points[Count - 2];
        float len = dir.Length();
        return len > 1e-5f ? last + dir / len * (goal - distances[Count - 1]) : last;
    }

    /// <summary>The lowest speed limit over the next <paramref name="span"/> metres from point <paramref name="index"/>.</summary>
    public float LimitAhead(int index, float span)
    {
        if (Count == 0) return 0f;
        index = Math.Clamp(index, 0, Count - 1);
        float goal = distances[index] + span;
        float limit = limits[index];
        for (int i = index + 1; i < Count && distances[i] <= goal; i++) limit = MathF.Min(limit, limits[i]);
        return limit;
    }

    /// <summary>How far <paramref name="p"/> lies from the line, over <paramref name="span"/> metres from point <paramref name="index"/> on (on the ground).</summary>
    public float DistanceFrom(Vector3 p, int index, float span)
    {
        if (Count == 0) return float.MaxValue;
        p.Y = 0f;
        index = Math.Clamp(index, 0, Count - 1);
        if (Count == 1) return Vector3.Distance(points[0], p);
        float goal = distances[index] + span, best = float.MaxValue;
        for (int i = Math.Max(1, index); i < Count && distances[i - 1] <= goal; i++)
        {
            var a = points[i - 1];
            var ab = points[i] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector3.Distance(a + ab * t, p));
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
