using System.Numerics;

namespace Terminus.Desktop.Services;

/// <summary>
/// The game's application icon, drawn from shapes at any size: the front of a yellow city bus (destination
/// strip, windscreen, headlights, bumper, wheels) on a dark rounded tile. Edges are smoothed from each
/// shape's distance, so every size is sharp without a bigger picture scaled down.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes a desktop's icon theme looks for.</summary>
    public static readonly int[] Sizes = [48, 64, 128, 256];

    public const string Name = "terminus";

    private static readonly Vector4 Tile = Rgb(0x1E2530);
    private static readonly Vector4 TileLow = Rgb(0x141820);
    private static readonly Vector4 Body = Rgb(0xF2B705);
    private static readonly Vector4 BodyShade = Rgb(0xD99A00);
    private static readonly Vector4 Dark = Rgb(0x14161A);
    private static readonly Vector4 Sign = Rgb(0xFF9D2E);
    private static readonly Vector4 GlassTop = Rgb(0x5C7F9E);
    private static readonly Vector4 GlassLow = Rgb(0x253444);
    private static readonly Vector4 Lamp = Rgb(0xFFF6D8);
    private static readonly Vector4 Bumper = Rgb(0x3A3F47);

    /// <summary>RGBA pixels, rows top to bottom, straight (not premultiplied) alpha.</summary>
    public static byte[] Pixels(int size)
    {
        if (size < 8 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size), "an icon is 8 to 4096 pixels");
        var pixels = new byte[size * size * 4];
        float px = 1f / size; // one pixel in the icon's unit square
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                var c = Vector4.Zero;
                c = Over(c, Vector4.Lerp(Tile, TileLow, p.Y), Cover(Box(p, 0.5f, 0.5f, 0.46f, 0.46f, 0.2f), px));
                // Mirrors on their arms, then the body.
                c = Over(c, Dark, Cover(Box(p, 0.16f, 0.37f, 0.025f, 0.055f, 0.015f), px));
                c = Over(c, Dark, Cover(Box(p, 0.84f, 0.37f, 0.025f, 0.055f, 0.015f), px));
                c = Over(c, Vector4.Lerp(Body, BodyShade, Math.Clamp((p.Y - 0.2f) / 0.6f, 0, 1)), Cover(Box(p, 0.5f, 0.475f, 0.3f, 0.315f, 0.085f), px));
                c = Over(c, Dark, Cover(Box(p, 0.5f, 0.245f, 0.21f, 0.04f, 0.02f), px));
                c = Over(c, Sign, Cover(Box(p, 0.5f, 0.245f, 0.15f, 0.012f, 0.008f), px));
                c = Over(c, Vector4.Lerp(GlassTop, GlassLow, Math.Clamp((p.Y - 0.32f) / 0.24f, 0, 1)), Cover(Box(p, 0.5f, 0.445f, 0.24f, 0.115f, 0.04f), px));
                c = Over(c, Lamp, Cover(Vector2.Distance(p, new Vector2(0.31f, 0.65f)) - 0.042f, px));
                c = Over(c, Lamp, Cover(Vector2.Distance(p, new Vector2(0.69f, 0.65f)) - 0.042f, px));
                c = Over(c, Bumper, Cover(Box(p, 0.5f, 0.74f, 0.29f, 0.03f, 0.015f), px));
                c = Over(c, Dark, Cover(Box(p, 0.31f, 0.815f, 0.055f, 0.04f, 0.02f), px));
                c = Over(c, Dark, Cover(Box(p, 0.69f, 0.815f, 0.055f, 0.04f, 0.02f), px));

                int at = (y * size + x) * 4;
                pixels[at] = ToByte(c.X);
                pixels[at + 1] = ToByte(c.Y);
                pixels[at + 2] = ToByte(c.Z);
                pixels[at + 3] = ToByte(c.W);
            }
        }
        return pixels;
    }

    public static byte[] Png(int size) => PngWriter.Encode(size, size, Pixels(size));

    /// <summary>
    /// Writes the icon at every size into an icon theme's layout under <paramref name="folder"/>:
    /// hicolor/NxN/apps/terminus.png. Returns the files written.
    /// </summary>
    public static IReadOnlyList<string> WriteTheme(string folder)
    {
        var written = new List<string>();
        foreach (int size in Sizes)
        {
            string dir = Path.Combine(folder, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            string file = Path.Combine(dir, Name + ".png");
            File.WriteAllBytes(file, Png(size));
            written.Add(file);
        }
        return written;
    }

    // Signed distance to a rounded box centred at (cx, cy) with half sizes (hx, hy) and corner radius r.
    private static float Box(Vector2 p, float cx, float cy, float hx, float hy, float r)
    {
        var q = Vector2.Abs(p - new Vector2(cx, cy)) - new Vector2(hx - r, hy - r);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - r;
    }

    private static float Cover(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    // Source over destination, straight alpha; the source colour's own alpha is 1.
    private static Vector4 Over(Vector4 dst, Vector4 src, float alpha)
    {
        if (alpha <= 0f) return dst;
        float outA = alpha + dst.W * (1 - alpha);
        var rgb = (new Vector3(src.X, src.Y, src.Z) * alpha + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - alpha)) / outA;
        return new Vector4(rgb, outA);
    }

    private static Vector4 Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
