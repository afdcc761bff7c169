using System.Numerics;

namespace Terminus.Game.Level;

/// <summary>Which corners of a final bay's marking the vehicle covers: each flag is the vehicle's corner nearest that corner of the bay.</summary>
[Flags]
public enum BayCorners
{
    None = 0,
    FrontLeft = 1,
    FrontRight = 2,
    RearRight = 4,
    RearLeft = 8,
    All = FrontLeft | FrontRight | RearRight | RearLeft,
}

/// <summary>
/// How a vehicle's footprint sits in a bay's marking, on the ground plane of the bay (X across, Z the way
/// the bus faces when parked). A corner of the vehicle is in when it lies within the painted lines; a side
/// of the bay is in when both of the vehicle's corners along it are.
/// </summary>
public static class BayFit
{
    /// <summary>
    /// The vehicle's corners inside a marking <paramref name="width"/> by <paramref name="length"/>, its
    /// footprint given as four corner points in the bay's frame (any order round the box).
    /// </summary>
    public static BayCorners Inside(ReadOnlySpan<Vector2> corners, float width, float length)
    {
        float hw = width * 0.5f, hl = length * 0.5f;
        var centre = Vector2.Zero;
        foreach (var c in corners) centre += c;
        centre /= Math.Max(1, corners.Length);
        var inside = BayCorners.None;
        foreach (var c in corners)
        {
            if (MathF.Abs(c.X) > hw || MathF.Abs(c.Y) > hl) continue;
            bool left = c.X < centre.X, front = c.Y >= centre.Y;
            inside |= (left, front) switch
            {
                (true, true) => BayCorners.FrontLeft,
                (false, true) => BayCorners.FrontRight,
                (false, false) => BayCorners.RearRight,
                _ => BayCorners.RearLeft,
            };
        }
        return inside;
    }

    /// <summary>The footprint of a box <paramref name="width"/> by <paramref name="length"/> centred at <paramref name="centre"/>, turned by <paramref name="yawDegrees"/> (positive turns right), in the bay's frame.</summary>
    public static void Footprint(Vector2 centre, float yawDegrees, float width, float length, Span<Vector2> corners)
    {
        float a = yawDegrees * MathF.PI / 180f;
        var forward = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var right = new Vector2(forward.Y, -forward.X);
        float hw = width * 0.5f, hl = length * 0.5f;
        corners[0] = centre + forward * hl - right * hw;
        corners[1] = centre + forward * hl + right * hw;
        corners[2] = centre - forward * hl + right * hw;
        corners[3] = centre - forward * hl - right * hw;
    }

    public static bool FrontIn(BayCorners c) => (c & (BayCorners.FrontLeft | BayCorners.FrontRight)) == (BayCorners.FrontLeft | BayCorners.FrontRight);

    public static bool RearIn(BayCorners c) => (c & (BayCorners.RearLeft | BayCorners.RearRight)) == (BayCorners.RearLeft | BayCorners.RearRight);

    public static bool LeftIn(BayCorners c) => (c & (BayCorners.FrontLeft | BayCorners.RearLeft)) == (BayCorners.FrontLeft | BayCorners.RearLeft);

    public static bool RightIn(BayCorners c) => (c & (BayCorners.FrontRight | BayCorners.RearRight)) == (BayCorners.FrontRight | BayCorners.RearRight);
}
