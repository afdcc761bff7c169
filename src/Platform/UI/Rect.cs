/*
 * Immutable rectangle value shared by layout, hit testing and sprite cropping; it stores a corner
 * and a size, and derives edges and centre from them on each read.
 */
using System.Numerics;

namespace Terminus.Platform.UI;

/// <summary>An axis-aligned rectangle: position of its lower-left corner and its size (y up).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    /// <summary>
    /// Edges are not reordered: 2 to 10 gives width 8, but 10 to 2 gives -8, and Contains is then
    /// false for any point.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float xMin => x;

    public float yMin => y;

    public float xMax => x + width;

    public float yMax => y + height;

    public Vector2 min => new(x, y);

    public Vector2 max => new(x + width, y + height);

    public Vector2 size => new(width, height);

    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>
    /// Edges count as inside, so a zero-size rectangle still contains its own corner.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>
    /// Strict comparisons: spans 0 to 10 and 10 to 20 only touch, so they don't overlap.
    /// </summary>
    public bool Overlaps(Rect other) => other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>The point at normalised coordinates (0,0 lower-left, 1,1 upper-right).</summary>
    public Vector2 PointAt(Vector2 normalized) => new(x + width * normalized.X, y + height * normalized.Y);

    public override string ToString() => FormattableString.Invariant($"(x {x:0.##}, y {y:0.##}, w {width:0.##}, h {height:0.##})");
}
