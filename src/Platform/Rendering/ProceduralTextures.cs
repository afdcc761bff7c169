/*
 * Computes textures pixel by pixel on the CPU: a builder clamps its sizes, creates a Texture2D,
 * works out a colour for each pixel centre, then calls Apply and returns it. Lenses and icons go
 * through signed distance helpers, whose result Coverage turns into a soft edge about one pixel
 * wide. Road, crosswalk and plain noise pictures go through Fbm, which sums ValueNoise, which
 * blends lattice values from Hash. No state is kept between calls; the facade methods create their
 * own Rng from the seed, so the order of draws inside a call is part of the picture. WindowsFacade
 * and WindowsEmission overlay each other only while their clamps, cell layout and window bounds
 * stay equal.
 */
using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>
/// Pictures made in code, so the game ships no art: building facades with their window lights,
/// lamp glows and lenses, road surfaces with markings, value noise and flat icons. Same arguments,
/// same picture.
/// </summary>
public static class ProceduralTextures
{
    /// <summary>
    /// A facade of <paramref name="floors"/> × <paramref name="columns"/> windows on a wall, one cell per
    /// <paramref name="cellPixels"/> square. Texture v runs up the building, so a wall's uv of (0..1) shows the whole grid.
    /// </summary>
    public static Texture2D WindowsFacade(int floors, int columns, Color wall, Color glass, Color frame, int seed = 1, int cellPixels = 16)
    {
        // The upper limits cap a side at 128 × 64 = 8192 pixels, and the lower ones keep the
        // divisions by cellPixels away from zero.
        floors = Math.Clamp(floors, 1, 128);
        columns = Math.Clamp(columns, 1, 128);
        cellPixels = Math.Clamp(cellPixels, 4, 64);
        var t = new Texture2D(columns * cellPixels, floors * cellPixels) { Name = $"facade_{floors}x{columns}_{seed}" };
        var rng = new Rng(seed);
        for (int fy = 0; fy < floors; fy++)
            for (int fx = 0; fx < columns; fx++)
            {
                // One draw per window, taken before the pixel loops, so a pane has a single tint
                // and cellPixels doesn't change which window gets which shade.
                float shade = 0.85f + rng.Value * 0.3f;
                var g = glass * shade;
                for (int y = 0; y < cellPixels; y++)
                    for (int x = 0; x < cellPixels; x++)
                    {
                        // Pixel centres as fractions of the cell. With 16 pixels the glass covers
                        // x 3 to 12 and y 4 to 12, and the frame adds one pixel on each side.
                        float u = (x + 0.5f) / cellPixels, v = (y + 0.5f) / cellPixels;
                        Color c;
                        bool inWindow = u > 0.2f && u < 0.8f && v > 0.22f && v < 0.82f;
                        bool inFrame = u > 0.14f && u < 0.86f && v > 0.16f && v < 0.88f;
                        // The glass area lies inside the frame area, so it must be tested first or
                        // the frame would cover the pane. The narrow v band is a crossbar: at 16
                        // pixels only y = 8 (0.531) hits it, and at 4 pixels no row does.
                        if (inWindow) c = v > 0.52f && v < 0.56f ? frame : Color.Lerp(g, g * 1.25f, v);
                        else if (inFrame) c = frame;
                        else c = wall * (0.96f + 0.04f * Hash(fx * 131 + x, fy * 71 + y, seed));
                        // Rows are flipped, so floor 0 fills the last pixel rows of the texture.
                        // Alpha is forced to 1 whatever the colour arithmetic left in it.
                        t.SetPixel(fx * cellPixels + x, t.Height - 1 - (fy * cellPixels + y), c.WithAlpha(1f));
                    }
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// The night lights of a facade made with the same grid: a warm glow in a share
    /// <paramref name="litFraction"/> of the windows, black elsewhere (an emission map).
    /// </summary>
    public static Texture2D WindowsEmission(int floors, int columns, float litFraction = 0.45f, int seed = 1, int cellPixels = 16)
    {
        // The same clamps as in WindowsFacade, so that equal arguments, even out of range, give a
        // grid of equal size.
        floors = Math.Clamp(floors, 1, 128);
        columns = Math.Clamp(columns, 1, 128);
        cellPixels = Math.Clamp(cellPixels, 4, 64);
        var t = new Texture2D(columns * cellPixels, floors * cellPixels) { Name = $"facade_lights_{floors}x{columns}_{seed}" };
        // Only lit panes are written below, so the black everywhere else comes from this fill.
        t.Fill(Color.Black);
        // The changed seed gives the lights their own random sequence, rather than replaying the
        // draws that shade the panes in WindowsFacade.
        var rng = new Rng(seed ^ 0x51F7);
        var warm = new Color(1f, 0.78f, 0.45f);
        var cool = new Color(0.75f, 0.85f, 1f);
        for (int fy = 0; fy < floors; fy++)
            for (int fx = 0; fx < columns; fx++)
            {
                // A dark window uses one draw and a lit one three, so changing litFraction also
                // shifts the draws of later windows: the pattern is reshuffled, not just thinned
                // or filled.
                if (rng.Value > litFraction) continue;
                // A draw below 0.2 moves the colour 80% of the way from warm to cool; otherwise it
                // stays warm. The next draw sets the brightness, from 0.6 upwards.
                var c = Color.Lerp(warm, cool, rng.Value < 0.2f ? 0.8f : 0f) * (0.6f + 0.4f * rng.Value);
                for (int y = 0; y < cellPixels; y++)
                    for (int x = 0; x < cellPixels; x++)
                    {
                        float u = (x + 0.5f) / cellPixels, v = (y + 0.5f) / cellPixels;
                        // These bounds must match the glass bounds in WindowsFacade, or light
                        // would spill onto the frame. The crossbar is not left out, so it glows
                        // with its pane.
                        if (u > 0.2f && u < 0.8f && v > 0.22f && v < 0.82f)
                            t.SetPixel(fx * cellPixels + x, t.Height - 1 - (fy * cellPixels + y), c.WithAlpha(1f));
                    }
            }
        t.Apply();
        return t;
    }

    /// <summary>A round glow: full colour in the middle fading to transparent at the rim (halos, particles).</summary>
    public static Texture2D Glow(int size, Color color, float falloff = 2f)
    {
        size = Math.Clamp(size, 4, 1024);
        var t = new Texture2D(size, size) { Name = "glow", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to −1..1, so the distance is 1 at the middle of each side and
                // about 1.41 in the corners, where the clamp below gives zero.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // A higher falloff gathers the glow towards the middle: halfway out, 2 leaves 0.25
                // and 1.5 leaves about 0.35. A falloff of 0 gives 1 everywhere, even in the
                // corners, since Pow(0, 0) is 1.
                float k = MathF.Pow(Math.Clamp(1f - d, 0f, 1f), falloff);
                t.SetPixel(x, y, color.WithAlpha(color.a * k));
            }
        t.Apply();
        return t;
    }

    /// <summary>A soft white disc for smoke particles.</summary>
    public static Texture2D SoftDisc(int size = 64) => Glow(size, Color.White, 1.5f);

    /// <summary>
    /// A traffic-light lens as an emission map: a bright disc with a hot centre, or an arrow pointing
    /// right when <paramref name="arrow"/> is set. Black outside the lens.
    /// </summary>
    public static Texture2D LampLens(int size, Color color, bool arrow = false)
    {
        size = Math.Clamp(size, 8, 512);
        var t = new Texture2D(size, size) { Name = arrow ? "lamp_arrow" : "lamp_lens", WrapMode = TextureWrapMode.Clamp };
        // Width of one pixel in the −1..1 square, 0.03125 at size 64; Coverage needs it to make
        // the edge one pixel wide at any size.
        float px = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Pixel y is negated so that y points up, the orientation the shape coordinates
                // use.
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f);
                float disc = Coverage(p.Length() - 0.9f, px);
                float k;
                if (arrow)
                {
                    // Union of a shaft from x −0.55 to 0.15 and a head starting at 0.05; the
                    // overlap avoids a seam between them.
                    float shape = MathF.Min(SdBox(p - new Vector2(-0.2f, 0f), new Vector2(0.35f, 0.14f)),
                        SdTriangle(p, new Vector2(0.05f, 0.45f), new Vector2(0.6f, 0f), new Vector2(0.05f, -0.45f)));
                    // The lens around the arrow keeps 8% brightness, so its round outline stays
                    // faintly visible.
                    k = disc * (0.08f + 0.92f * Coverage(shape, px));
                }
                else
                {
                    // Falls from 1 at the centre to 0 at the lens radius 0.9, which takes k from 1
                    // down to 0.55.
                    float hot = 1f - Math.Clamp(p.Length() / 0.9f, 0f, 1f);
                    k = disc * (0.55f + 0.45f * hot);
                }
                // Only k above 0.9 is whitened, by at most (1 − 0.9) × 4 = 40%. On the plain disc
                // that is the area within radius 0.2; on the arrow it is the whole shape.
                // Multiplying by k afterwards makes everything outside the lens black.
                var c = Color.Lerp(color, Color.White, k > 0.9f ? (k - 0.9f) * 4f : 0f) * k;
                t.SetPixel(x, y, c.WithAlpha(1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Asphalt with lane markings, lengthways along v: white edge lines, a dashed (or solid) centre line,
    /// and dashed lines between lanes on each side. Tile it along the road's length.
    /// </summary>
    public static Texture2D Road(int lanesEachWay = 1, bool solidCentre = false, int width = 256, int length = 256, int seed = 3)
    {
        lanesEachWay = Math.Clamp(lanesEachWay, 1, 4);
        width = Math.Clamp(width, 32, 2048);
        length = Math.Clamp(length, 32, 2048);
        var t = new Texture2D(width, length) { Name = $"road_{lanesEachWay}" };
        var asphalt = new Color(0.23f, 0.235f, 0.25f);
        var white = new Color(0.92f, 0.92f, 0.88f);
        var yellow = new Color(0.95f, 0.75f, 0.2f);
        // Line width as a fraction of the road's width: 0.024, about 6 pixels of 256.
        float line = 0.012f * 2f;
        int lanes = lanesEachWay * 2;
        for (int y = 0; y < length; y++)
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width, v = (y + 0.5f) / length;
                float n = Fbm(u * 24f, v * 24f, seed, 3);
                var c = asphalt * (0.88f + 0.24f * n);
                // Two dashes per texture, each 0.28 long with a 0.22 gap. The period divides the
                // length evenly, so dashes keep their spacing when the texture repeats along v.
                bool dash = v % 0.5f < 0.28f;
                // && binds tighter than ||, so this tests two separate strips: u from 0.03 to
                // 0.054 and from 0.946 to 0.97.
                if (u < 0.03f + line && u > 0.03f || u > 0.97f - line && u < 0.97f) c = white;
                else if (MathF.Abs(u - 0.5f) < line * 0.5f && (solidCentre || dash)) c = solidCentre ? yellow : white;
                else
                {
                    for (int k = 1; k < lanes; k++)
                    {
                        // The middle boundary belongs to the centre line above. Two lanes each way
                        // give boundaries at 0.25, 0.5 and 0.75, and only the outer two are drawn
                        // here; with one lane each way none is.
                        if (k == lanesEachWay) continue;
                        float lu = k / (float)lanes;
                        if (MathF.Abs(u - lu) < line * 0.4f && dash) c = white * 0.95f;
                    }
                }
                t.SetPixel(x, y, c.WithAlpha(1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>Zebra stripes across a crossing (stripes along u), on asphalt.</summary>
    public static Texture2D Crosswalk(int stripes = 6, int size = 256, int seed = 5)
    {
        stripes = Math.Clamp(stripes, 2, 32);
        size = Math.Clamp(size, 32, 2048);
        var t = new Texture2D(size, size) { Name = "crosswalk" };
        var asphalt = new Color(0.23f, 0.235f, 0.25f);
        var white = new Color(0.93f, 0.93f, 0.9f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float n = Fbm(u * 24f, v * 24f, seed, 3);
                // A stripe takes the first 55% of each share of u: with 6 stripes the first runs
                // from 0 to about 0.092 and the next starts at 0.167. The v limits leave bare
                // asphalt at both ends.
                bool stripe = (u * stripes) % 1f < 0.55f && v > 0.08f && v < 0.92f;
                var c = stripe ? white * (0.94f + 0.06f * n) : asphalt * (0.88f + 0.24f * n);
                t.SetPixel(x, y, c.WithAlpha(1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>Value noise between two colours (grass, pavement, concrete).</summary>
    public static Texture2D Noise(int size, float scale, Color a, Color b, int seed = 1, int octaves = 4)
    {
        size = Math.Clamp(size, 4, 2048);
        var t = new Texture2D(size, size) { Name = $"noise_{seed}" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The lattice repeats after the rounded scale, so opposite edges meet when scale
                // is a whole number: at 8 the samples run from 0 to just under 8 and the lattice
                // wraps at 8. Using x / size rather than pixel centres keeps that step even across
                // the seam.
                float n = Fbm(x / (float)size * scale, y / (float)size * scale, seed, octaves, (int)MathF.Max(1f, MathF.Round(scale)));
                t.SetPixel(x, y, Color.Lerp(a, b, n));
            }
        t.Apply();
        return t;
    }

    /// <summary>A flat white-on-transparent icon in <paramref name="color"/>, antialiased.</summary>
    public static Texture2D Icon(IconKind kind, int size = 64, Color? color = null)
    {
        size = Math.Clamp(size, 8, 512);
        var c = color ?? Color.White;
        var t = new Texture2D(size, size) { Name = $"icon_{kind}", WrapMode = TextureWrapMode.Clamp };
        float px = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // p in −1..1, y up.
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f);
                float d = IconDistance(kind, p);
                // The colour is the same in every pixel and only alpha carries the shape: full
                // half a pixel inside the outline, half on it, zero half a pixel outside.
                t.SetPixel(x, y, c.WithAlpha(c.a * Coverage(d, px)));
            }
        t.Apply();
        return t;
    }

    /// <summary>Signed distance to the icon's shape (negative inside), in the −1..1 square.</summary>
    internal static float IconDistance(IconKind kind, Vector2 p)
    {
        // Shapes are combined by distance: Min joins two, Max keeps their overlap, and Max(a, −b)
        // cuts b out of a. The results needn't be exact far from the outline, because Icon uses
        // only the sign and roughly the pixel around zero.
        switch (kind)
        {
            case IconKind.ArrowLeft: return Arrow(new Vector2(-p.X, p.Y));
            case IconKind.ArrowRight: return Arrow(p);
            // Swapping x and y turns the right-pointing arrow upwards: the point (0, 0.7) is
            // looked up as (0.7, 0), its tip.
            case IconKind.ArrowUp: return Arrow(new Vector2(p.Y, p.X));
            case IconKind.ArrowDown: return Arrow(new Vector2(-p.Y, p.X));
            case IconKind.Pause:
                return MathF.Min(SdBox(p - new Vector2(-0.3f, 0f), new Vector2(0.14f, 0.55f)), SdBox(p - new Vector2(0.3f, 0f), new Vector2(0.14f, 0.55f)));
            case IconKind.Play: return SdTriangle(p, new Vector2(-0.4f, 0.6f), new Vector2(0.6f, 0f), new Vector2(-0.4f, -0.6f));
            case IconKind.Retry:
                {
                    float ring = MathF.Abs(p.Length() - 0.5f) - 0.1f;
                    float gap = SdBox(p - new Vector2(0.35f, 0.35f), new Vector2(0.25f, 0.25f));
                    float arc = MathF.Max(ring, -gap);
                    float head = SdTriangle(p, new Vector2(0.2f, 0.75f), new Vector2(0.55f, 0.5f), new Vector2(0.2f, 0.25f));
                    // The head is joined after the gap has been cut from the ring; joined earlier,
                    // it would lose the part that lies in the gap.
                    return MathF.Min(arc, head);
                }
            case IconKind.Home:
                {
                    float roof = SdTriangle(p, new Vector2(-0.75f, 0.05f), new Vector2(0f, 0.7f), new Vector2(0.75f, 0.05f));
                    float body = SdBox(p - new Vector2(0f, -0.3f), new Vector2(0.5f, 0.38f));
                    float door = SdBox(p - new Vector2(0f, -0.45f), new Vector2(0.13f, 0.25f));
                    // The door must be cut from roof and body together, as the last step, so that
                    // neither fills it again.
                    return MathF.Max(MathF.Min(roof, body), -door);
                }
            case IconKind.Camera:
                {
                    float body = SdRoundBox(p - new Vector2(0f, -0.08f), new Vector2(0.7f, 0.42f), 0.1f);
                    float top = SdBox(p - new Vector2(-0.15f, 0.4f), new Vector2(0.22f, 0.12f));
                    float lens = MathF.Abs((p - new Vector2(0f, -0.08f)).Length() - 0.24f) - 0.07f;
                    // Cuts away whatever is within 0.34 of the lens centre but not on the ring.
                    // What remains is a solid ring from 0.17 to 0.31, with a hole in the middle
                    // and a thin gap between ring and body.
                    return MathF.Max(MathF.Min(body, top), -MathF.Max(-lens, (p - new Vector2(0f, -0.08f)).Length() - 0.34f));
                }
            case IconKind.Horn:
                {
                    float bell = SdTriangle(p, new Vector2(-0.2f, 0f), new Vector2(0.65f, 0.55f), new Vector2(0.65f, -0.55f));
                    float tube = SdBox(p - new Vector2(-0.45f, 0f), new Vector2(0.28f, 0.12f));
                    return MathF.Min(bell, tube);
                }
            case IconKind.Star: return SdStar(p, 0.8f, 0.38f);
            case IconKind.Coin:
                {
                    float outer = p.Length() - 0.75f;
                    float inner = MathF.Abs(p.Length() - 0.52f) - 0.05f;
                    return MathF.Max(outer, -inner);
                }
            case IconKind.Lock:
                {
                    float body = SdRoundBox(p - new Vector2(0f, -0.25f), new Vector2(0.52f, 0.4f), 0.08f);
                    var q = p - new Vector2(0f, 0.2f);
                    // Max with −q.Y keeps only the upper half of the ring.
                    float shackle = MathF.Max(MathF.Abs(q.Length() - 0.32f) - 0.09f, -q.Y);
                    // Short posts that carry the half ring's ends from y = 0.2 down into the body,
                    // whose top is at 0.15.
                    float sides = MathF.Min(SdBox(p - new Vector2(-0.32f, 0.1f), new Vector2(0.09f, 0.12f)), SdBox(p - new Vector2(0.32f, 0.1f), new Vector2(0.09f, 0.12f)));
                    return MathF.Min(body, MathF.Min(shackle, sides));
                }
            case IconKind.Check:
                // SdSegment gives the distance to a bare line; subtracting 0.12 thickens it into a
                // stroke with round ends.
                return MathF.Min(SdSegment(p, new Vector2(-0.55f, 0f), new Vector2(-0.15f, -0.4f)), SdSegment(p, new Vector2(-0.15f, -0.4f), new Vector2(0.6f, 0.45f))) - 0.12f;
            case IconKind.Cross:
                return MathF.Min(SdSegment(p, new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f)), SdSegment(p, new Vector2(-0.5f, 0.5f), new Vector2(0.5f, -0.5f))) - 0.12f;
            case IconKind.SoundOn:
            case IconKind.SoundOff:
                {
                    float box = SdBox(p - new Vector2(-0.5f, 0f), new Vector2(0.15f, 0.2f));
                    float cone = SdTriangle(p, new Vector2(-0.5f, 0f), new Vector2(0f, 0.55f), new Vector2(0f, -0.55f));
                    float speaker = MathF.Min(box, cone);
                    if (kind == IconKind.SoundOff)
                    {
                        float x = MathF.Min(SdSegment(p, new Vector2(0.2f, -0.3f), new Vector2(0.7f, 0.3f)), SdSegment(p, new Vector2(0.2f, 0.3f), new Vector2(0.7f, -0.3f))) - 0.08f;
                        return MathF.Min(speaker, x);
                    }
                    var q = p - new Vector2(0f, 0f);
                    float waves = MathF.Min(MathF.Abs(q.Length() - 0.35f), MathF.Abs(q.Length() - 0.6f)) - 0.06f;
                    // Keeps the rings only where |y| ≤ 0.9x, a wedge of about 42° to either side
                    // of the right-hand axis.
                    waves = MathF.Max(waves, MathF.Abs(q.Y) - q.X * 0.9f);
                    waves = MathF.Max(waves, -q.X + 0.1f);
                    return MathF.Min(speaker, waves);
                }
            case IconKind.Map:
                {
                    float sheet = SdBox(p, new Vector2(0.7f, 0.55f));
                    // Two vertical cuts, 0.08 wide, that split the sheet into three panels.
                    float folds = MathF.Min(MathF.Abs(p.X + 0.23f), MathF.Abs(p.X - 0.23f)) - 0.04f;
                    return MathF.Max(sheet, -folds);
                }
            case IconKind.Plus: return MathF.Min(SdBox(p, new Vector2(0.6f, 0.13f)), SdBox(p, new Vector2(0.13f, 0.6f)));
            case IconKind.Minus: return SdBox(p, new Vector2(0.6f, 0.13f));
            case IconKind.Gear:
                {
                    float a = MathF.Atan2(p.Y, p.X);
                    // The sign of sin(8a) switches the radius between 0.67 and 0.43 eight times
                    // round, which makes the teeth. The jump is abrupt, so the flanks of the teeth
                    // get no soft edge.
                    float r = 0.55f + 0.12f * MathF.Sign(MathF.Sin(a * 8f));
                    float outer = p.Length() - r;
                    float hole = p.Length() - 0.22f;
                    return MathF.Max(outer, -hole);
                }
            case IconKind.SteeringWheel:
                {
                    float rim = MathF.Abs(p.Length() - 0.65f) - 0.1f;
                    float hub = p.Length() - 0.16f;
                    float spokes = MathF.Min(SdSegment(p, new Vector2(-0.62f, 0f), new Vector2(0.62f, 0f)), SdSegment(p, Vector2.Zero, new Vector2(0f, -0.62f))) - 0.07f;
                    return MathF.Min(rim, MathF.Min(hub, spokes));
                }
            case IconKind.Pedal:
                {
                    float plate = SdRoundBox(p - new Vector2(0f, 0.05f), new Vector2(0.35f, 0.6f), 0.12f);
                    // C#'s % keeps the sign of its left side; adding 10 keeps that side positive,
                    // so the grooves stay evenly spaced below y = 0 too.
                    float ridges = MathF.Abs(((p.Y + 10f) % 0.3f) - 0.15f) - 0.04f;
                    // The inner box confines the grooves, leaving a solid border round the plate.
                    return MathF.Max(plate, -MathF.Max(ridges, SdBox(p - new Vector2(0f, 0.05f), new Vector2(0.22f, 0.45f))));
                }
            case IconKind.CameraView:
                {
                    // Two arrows turning anticlockwise round a small film camera: "switch the view".
                    float arcs = MathF.Min(TurningArrow(p, 25f, 155f), TurningArrow(p, 205f, 335f));
                    float body = SdRoundBox(p - new Vector2(-0.1f, 0f), new Vector2(0.27f, 0.19f), 0.05f);
                    float lens = SdTriangle(p, new Vector2(0.1f, 0f), new Vector2(0.4f, 0.19f), new Vector2(0.4f, -0.19f));
                    return MathF.Min(arcs, MathF.Min(body, lens));
                }
            // A distance of 1 is well outside any edge, so a kind without a case gives a fully
            // transparent icon.
            default: return 1f;
        }
    }

    // An arc of the circle round the icon from one angle to another (degrees, anticlockwise), with a head at its end.
    private static float TurningArrow(Vector2 p, float from, float to)
    {
        const float radius = 0.7f, half = 0.07f;
        float a0 = from * MathF.PI / 180f, a1 = to * MathF.PI / 180f;
        float a = MathF.Atan2(p.Y, p.X);
        // Atan2 returns −π..π, while the limits count from 0 to 360°. Straight down comes back as
        // −90° and becomes 270°, inside the 205..335 arc. The arc must therefore not cross 0°, and
        // from must be below to.
        if (a < 0f) a += MathF.Tau;
        var start = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
        var end = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
        // Beyond the ends of the arc the distance is to the nearer end point, which rounds them
        // off.
        float arc = a >= a0 && a <= a1 ? MathF.Abs(p.Length() - radius) - half : MathF.Min((p - start).Length(), (p - end).Length()) - half;
        var normal = end / radius;
        // The outward normal turned a quarter anticlockwise, which is the direction of travel at
        // the arc's end, so the head points onwards along the circle.
        var along = new Vector2(-normal.Y, normal.X);
        float head = SdTriangle(p, end + normal * 0.2f, end - normal * 0.2f, end + along * 0.24f);
        return MathF.Min(arc, head);
    }

    /// <summary>
    /// Right-pointing arrow, from which IconDistance gets the other three by flipping or swapping
    /// coordinates. The shaft runs to x = 0.2 and the head starts at 0.05, so they overlap without
    /// a seam.
    /// </summary>
    private static float Arrow(Vector2 p)
    {
        float shaft = SdBox(p - new Vector2(-0.2f, 0f), new Vector2(0.4f, 0.16f));
        float head = SdTriangle(p, new Vector2(0.05f, 0.55f), new Vector2(0.7f, 0f), new Vector2(0.05f, -0.55f));
        return MathF.Min(shaft, head);
    }

    // Signed distance helpers (negative inside).

    private static float Coverage(float d, float pixel) => Math.Clamp(0.5f - d / pixel, 0f, 1f);

    /// <summary>
    /// The box is centred on the origin, so callers subtract its centre from p; half holds half the
    /// width and height.
    /// </summary>
    private static float SdBox(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        // The first term is the distance outside, the second the depth inside, and one of them is
        // always zero. For half (0.4, 0.16), the point (0.7, 0.56) gives (0.3, 0.4) and so 0.5,
        // while the centre gives −0.16.
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    /// <summary>
    /// Shrinks the box by r and grows it back, so the outer size stays half and only the corners
    /// change. r must not exceed the smaller half size.
    /// </summary>
    private static float SdRoundBox(Vector2 p, Vector2 half, float r) => SdBox(p, half - new Vector2(r)) - r;

    /// <summary>
    /// Unsigned distance, never negative; callers subtract a half width to get a stroke.
    /// </summary>
    private static float SdSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        // Position of the nearest point along the segment, clamped to its ends. The tiny minimum
        // avoids 0 / 0 when a equals b, and the result is then the distance to that point.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-12f), 0f, 1f);
        return (pa - ba * h).Length();
    }

    private static float SdTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(SdSegment(p, a, b), MathF.Min(SdSegment(p, b, c), SdSegment(p, c, a)));
        float s1 = Cross(b - a, p - a), s2 = Cross(c - b, p - b), s3 = Cross(a - c, p - c);
        // The point is inside when it lies on the same side of all three edges. Both signs are
        // accepted because callers use both windings: arrow heads go clockwise, the star's
        // triangles anticlockwise.
        bool inside = (s1 >= 0f && s2 >= 0f && s3 >= 0f) || (s1 <= 0f && s2 <= 0f && s3 <= 0f);
        return inside ? -d : d;
    }

    private static float SdStar(Vector2 p, float outer, float inner)
    {
        // A five-pointed star as the union of its ten triangles around the centre.
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0; i < 10; i++)
        {
            // Corners are 36° apart starting from the top; even ones use the outer radius, odd
            // ones the inner.
            float a0 = MathF.PI / 2f + i * MathF.PI / 5f, a1 = MathF.PI / 2f + (i + 1) * MathF.PI / 5f;
            float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
            var v0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0;
            var v1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1;
            // Only the outline edge counts towards the distance. The triangles' sides through the
            // centre would bring it to zero inside the star and draw seams there.
            best = MathF.Min(best, SdSegment(p, v0, v1));
            // SdTriangle is used only for its sign here, and <= 0 includes the shared sides, so
            // points between two triangles still count as inside.
            if (SdTriangle(p, Vector2.Zero, v0, v1) <= 0f) inside = true;
        }
        return inside ? -best : best;
    }

    /// <summary>
    /// Positive when b is anticlockwise from a with y up, zero when they are parallel.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // Noise.

    private static float Hash(int x, int y, int seed)
    {
        // The mixing relies on integer overflow wrapping round; in a checked context these
        // products could throw instead.
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // The low 24 bits fit a float exactly, and dividing by their largest value gives 0 to
            // 1 with both ends included.
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    private static float ValueNoise(float x, float y, int seed, int period)
    {
        // Floor rather than a plain cast, so that −0.5 falls in cell −1 with fraction 0.5 and the
        // noise stays continuous across zero.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Eases the blend so its slope is zero at the lattice points (0.25 becomes about 0.156); a
        // straight blend would show creases along the grid.
        float sx = fx * fx * (3f - 2f * fx), sy = fy * fy * (3f - 2f * fy);
        // The second modulo handles negative cells: with period 8, −1 becomes 7. A period of 0 or
        // less turns wrapping off.
        int Wrap(int v) => period > 0 ? ((v % period) + period) % period : v;
        float a = Hash(Wrap(x0), Wrap(y0), seed), b = Hash(Wrap(x0 + 1), Wrap(y0), seed);
        float c = Hash(Wrap(x0), Wrap(y0 + 1), seed), d = Hash(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        // Bilinear blend of the four corners, multiplied out: with sx and sy both 1, everything
        // cancels but d.
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    /// <summary>Fractal value noise in 0..1; tiles every <paramref name="period"/> units of the first octave (0: no tiling).</summary>
    internal static float Fbm(float x, float y, int seed, int octaves, int period = 0)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        // At least one octave runs, so norm is never zero in the division at the end.
        for (int o = 0; o < Math.Max(1, octaves); o++)
        {
            // Each octave gets its own seed, so that the layers don't repeat one lattice at
            // different sizes.
            sum += ValueNoise(x, y, seed + o * 1013, period) * amp;
            norm += amp;
            x *= 2f;
            y *= 2f;
            // The coordinates double for each octave, so the period must double too for every
            // layer to repeat over the same distance.
            if (period > 0) period *= 2;
            amp *= 0.5f;
        }
        // Dividing by the sum of the weights (0.875 for three octaves) keeps the result in 0..1
        // for any octave count.
        return sum / norm;
    }
}
