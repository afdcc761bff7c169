/*
 * Turns a shape name and a rectangle into raylib draw calls, keeping no state between calls. Draw
 * derives a centre, a radius and a stroke width from the rectangle, then picks a case by exact
 * name. Circles, bars and arrows are sized from the radius, so they stay undistorted and centred
 * in an oblong rectangle, while the check and cross take their corners from Point and stretch with
 * it. The calls only make sense while raylib is drawing a frame.
 */
using System.Numerics;
using Raylib_cs;

namespace Terminus.Desktop.UI;

/// <summary>The named sprite shapes, drawn crisp at any size inside a rectangle (raylib pixels, y down).</summary>
internal static class Shapes
{
    public static void Draw(string shape, Rectangle r, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float radius = MathF.Min(r.Width, r.Height) / 2;
        // Stroke width follows the size but stops at 1.5 pixels so small icons stay visible:
        // radius 50 gives 12, while radius 5 would give 1.2 and gets 1.5.
        float line = MathF.Max(1.5f, radius * 0.24f);
        switch (shape)
        {
            case "circle":
                Raylib.DrawCircleV(c, radius, color);
                break;
            case "ring":
                // UiPainter draws partly filled rings with the same 0.72 inner radius, so change
                // both together or a ring will change thickness as it fills.
                Raylib.DrawRing(c, radius * 0.72f, radius, 0f, 360f, 64, color);
                break;
            case "rounded":
                Raylib.DrawRectangleRounded(r, 1f, 16, color);
                break;
            case "triangle":
            case "arrow_up":
                Triangle(c, radius, 0, color);
                break;
            case "arrow_right":
                Triangle(c, radius, 1, color);
                break;
            case "arrow_down":
                Triangle(c, radius, 2, color);
                break;
            case "arrow_left":
                Triangle(c, radius, 3, color);
                break;
            case "check":
                Polyline(color, line, Point(r, 0.2f, 0.52f), Point(r, 0.42f, 0.74f), Point(r, 0.82f, 0.28f));
                break;
            case "cross":
                Raylib.DrawLineEx(Point(r, 0.24f, 0.24f), Point(r, 0.76f, 0.76f), line, color);
                Raylib.DrawLineEx(Point(r, 0.76f, 0.24f), Point(r, 0.24f, 0.76f), line, color);
                break;
            case "plus":
                Raylib.DrawRectangleRec(new Rectangle(c.X - line / 2, c.Y - radius * 0.7f, line, radius * 1.4f), color);
                Raylib.DrawRectangleRec(new Rectangle(c.X - radius * 0.7f, c.Y - line / 2, radius * 1.4f, line), color);
                break;
            case "minus":
                Raylib.DrawRectangleRec(new Rectangle(c.X - radius * 0.7f, c.Y - line / 2, radius * 1.4f, line), color);
                break;
            case "pause":
                // The bars span -0.55 to -0.17 and 0.17 to 0.55 of the radius, which keeps the
                // pair centred.
                Raylib.DrawRectangleRounded(new Rectangle(c.X - radius * 0.55f, c.Y - radius * 0.65f, radius * 0.38f, radius * 1.3f), 0.4f, 6, color);
                Raylib.DrawRectangleRounded(new Rectangle(c.X + radius * 0.17f, c.Y - radius * 0.65f, radius * 0.38f, radius * 1.3f), 0.4f, 6, color);
                break;
            case "wheel":
                // A steering wheel: rim, hub, and spokes left, right and down.
                Raylib.DrawRing(c, radius * 0.8f, radius, 0f, 360f, 72, color);
                Raylib.DrawCircleV(c, radius * 0.24f, color);
                float spoke = radius * 0.16f;
                // Spokes reach 0.85 of the radius, past the rim's inner edge at 0.8, so no gap
                // shows between them.
                Raylib.DrawLineEx(c, c + new Vector2(-radius * 0.85f, 0f), spoke, color);
                Raylib.DrawLineEx(c, c + new Vector2(radius * 0.85f, 0f), spoke, color);
                Raylib.DrawLineEx(c, c + new Vector2(0f, radius * 0.85f), spoke, color);
                break;
            default:
                // Any name without a case fills the whole rectangle.
                Raylib.DrawRectangleRec(r, color);
                break;
        }
    }

    /// <summary>A triangle pointing up (0), right (1), down (2) or left (3).</summary>
    private static void Triangle(Vector2 c, float radius, int quarterTurns, Color color)
    {
        var tip = new Vector2(0f, -radius * 0.8f);
        var left = new Vector2(-radius * 0.8f, radius * 0.55f);
        var right = new Vector2(radius * 0.8f, radius * 0.55f);
        float a = quarterTurns * MathF.PI / 2;
        // With y down a positive angle turns clockwise on screen: one quarter turn takes the tip
        // from (0, -0.8) to (0.8, 0), pointing right. Rotation keeps the corner order raylib
        // needs.
        var m = Matrix3x2.CreateRotation(a);
        // Tip, then lower left, then lower right: anticlockwise on a y-down screen.
        Raylib.DrawTriangle(c + Vector2.Transform(tip, m), c + Vector2.Transform(left, m), c + Vector2.Transform(right, m), color);
    }

    /// <summary>
    /// Takes x and y as fractions of the rectangle from its top left corner.
    /// </summary>
    private static Vector2 Point(Rectangle r, float x, float y) => new(r.X + r.Width * x, r.Y + r.Height * y);

    private static void Polyline(Color color, float width, params Vector2[] points)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Raylib.DrawLineEx(points[i], points[i + 1], width, color);
            // A disc as wide as the stroke fills the notch at each bend and rounds the far end;
            // the first point gets none.
            Raylib.DrawCircleV(points[i + 1], width / 2, color);
        }
    }
}
