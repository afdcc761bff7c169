using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>The six planes of a view volume, taken from a world-to-clip matrix (row vectors, clip depth −1..1).</summary>
public struct Frustum
{
    private Vector4 p0, p1, p2, p3, p4, p5;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Columns of the row-vector matrix: a point is inside when −w ≤ x, y, z ≤ w.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            p0 = Normalize(c4 + c1),
            p1 = Normalize(c4 - c1),
            p2 = Normalize(c4 + c2),
            p3 = Normalize(c4 - c2),
            p4 = Normalize(c4 + c3),
            p5 = Normalize(c4 - c3),
        };
    }

    private static Vector4 Normalize(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    /// <summary>False only when the box is wholly outside one plane (a box near a corner may pass).</summary>
    public readonly bool Intersects(in Bounds b) =>
        Inside(p0, b) && Inside(p1, b) && Inside(p2, b) && Inside(p3, b) && Inside(p4, b) && Inside(p5, b);

    public readonly bool Contains(Vector3 point) =>
        Dist(p0, point) >= 0f && Dist(p1, point) >= 0f && Dist(p2, point) >= 0f && Dist(p3, point) >= 0f && Dist(p4, point) >= 0f && Dist(p5, point) >= 0f;

    public readonly bool IntersectsSphere(Vector3 center, float radius) =>
        Dist(p0, center) >= -radius && Dist(p1, center) >= -radius && Dist(p2, center) >= -radius &&
        Dist(p3, center) >= -radius && Dist(p4, center) >= -radius && Dist(p5, center) >= -radius;

    private static float Dist(Vector4 p, Vector3 v) => p.X * v.X + p.Y * v.Y + p.Z * v.Z + p.W;

    private static bool Inside(Vector4 p, in Bounds b)
    {
        var e = b.Extents;
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return Dist(p, b.Center) >= -r;
    }
}
