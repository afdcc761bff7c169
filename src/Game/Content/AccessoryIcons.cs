/*
 * Paints small button pictures for the accessory kinds and hands the registry a factory for each
 * kind and variant. A factory asks Shapes for a list of signed-distance functions with colours,
 * and Draw samples that list at each pixel centre and blends it into a texture, which becomes the
 * sprite. The shape helpers return closures over their arguments, so a picture is plain data until
 * Draw evaluates it. List order is paint order: a later shape covers an earlier one. The number of
 * variants comes from AccessoryModel.Variants, so the arms in Shapes have to keep up with it.
 */
using System.Numerics;
using Terminus.Platform.Content;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Game.Content;

/// <summary>
/// Flat pictures of every accessory design for the customize menu's buttons, drawn in code:
/// sprite:accessory_rim_0 … accessory_exhaust_2. Each is a few shapes painted one over the other.
/// </summary>
public static class AccessoryIcons
{
    /// <summary>
    /// Side of the square texture in pixels. Shapes use the −1 … 1 square instead, so changing this
    /// alters sharpness but not layout.
    /// </summary>
    private const int Size = 96;

    private static readonly Color Tyre = Color.Parse("#2A2C30");
    private static readonly Color Chrome = Color.Parse("#E4E7EB");
    private static readonly Color Silver = Color.Parse("#AEB4BB");
    private static readonly Color Dark = Color.Parse("#3A3D42");
    private static readonly Color Gold = Color.Parse("#E0AE2A");
    private static readonly Color Red = Color.Parse("#C8102E");
    private static readonly Color Amber = Color.Parse("#FFA51F");
    private static readonly Color Yellow = Color.Parse("#F2B705");
    private static readonly Color White = Color.Parse("#F4F4F0");
    private static readonly Color Blue = Color.Parse("#2A4A8C");

    /// <summary>
    /// Builds the registry key from the enum member's own name, so Rim and 0 give
    /// "accessory_rim_0". Renaming a member of AccessoryKind therefore changes the key that callers
    /// must ask for.
    /// </summary>
    public static string Name(AccessoryKind kind, int variant) => $"accessory_{kind.ToString().ToLowerInvariant()}_{variant}";

    /// <summary>
    /// Walks each kind up to its variant count. A variant added to AccessoryModel.Variants without
    /// an arm in Shapes still gets a sprite, drawn by the fallback arms: a rim numbered 6 would
    /// come out as a plain silver face with a chrome hub.
    /// </summary>
    public static void Register(AssetRegistry assets)
    {
        foreach (var kind in Enum.GetValues<AccessoryKind>())
            for (int v = 0; v < AccessoryModel.Variants(kind); v++)
            {
                var k = kind;
                // The for loop has a single v that all its closures would share, so a factory run
                // later would see the final value. This copy fixes the variant for its own
                // factory.
                int variant = v;
                string name = Name(kind, v);
                assets.RegisterFactory("sprite", name, () =>
                {
                    var t = Draw(Shapes(k, variant));
                    t.Name = name;
                    return Sprite.Create(t);
                });
            }
    }

    /// <summary>A shape as a signed distance (negative inside) over the −1 … 1 square, y up.</summary>
    private delegate float Shape(Vector2 p);

    /// <summary>
    /// Distance to the centre less the radius: with r = 0.6, a point 0.5 from the centre gives
    /// −0.1, which is inside.
    /// </summary>
    private static Shape Circle(Vector2 c, float r) => p => (p - c).Length() - r;

    /// <summary>
    /// Here w is half the band's thickness: r = 0.42 and w = 0.025 cover radii from 0.395 to 0.445.
    /// </summary>
    private static Shape Ring(Vector2 c, float r, float w) => p => MathF.Abs((p - c).Length() - r) - w;

    /// <summary>
    /// Takes half extents, not full sizes, and a counter-clockwise turn in radians about the box's
    /// own centre.
    /// </summary>
    private static Shape Box(Vector2 c, Vector2 half, float turn = 0f) => p =>
    {
        // Turning the point back by the same angle lets the rest treat the box as upright.
        var q = Rotate(p - c, -turn);
        var d = Vector2.Abs(q) - half;
        // The first term is the distance outside the box and is zero within it; the second is the
        // negative depth inside and is zero outside. At the centre of a box with half extents 0.9
        // and 0.18 the result is −0.18, the way to the nearest edge.
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    };

    /// <summary>
    /// A line with round ends that reach r beyond a and b. The two points must differ, because the
    /// squared length between them is a divisor.
    /// </summary>
    private static Shape Segment(Vector2 a, Vector2 b, float r) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        // Position of the nearest point along the line, 0 at a and 1 at b. The clamp holds it on
        // the line, which is what rounds the ends.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    };

    // A cone from a narrow end at a to a bell of radius r at b.
    private static Shape Trumpet(Vector2 a, Vector2 b, float r0, float r1) => p =>
    {
        var ba = b - a;
        float len = ba.Length();
        var dir = ba / len;
        var q = p - a;
        float along = Vector2.Dot(q, dir);
        // The 2D cross product with a unit direction gives the distance from the axis, the same on
        // both sides.
        float across = MathF.Abs(q.X * dir.Y - q.Y * dir.X);
        float t = Math.Clamp(along / len, 0f, 1f);
        float r = r0 + (r1 - r0) * t;
        // Taking the largest of three distances keeps only what lies inside the sloping wall and
        // between two flat ends. For radii 0.06 and 0.28 over a length of 1.6, the wall stands
        // 0.17 from the axis halfway along. The wall's distance is measured square to the axis, so
        // it is exact only where the two radii are equal.
        return MathF.Max(MathF.Max(across - r, -along), along - len);
    };

    /// <summary>
    /// Counter-clockwise with y up: (1, 0) turned by a quarter turn becomes (0, 1).
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float a) => new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));

    /// <summary>
    /// Yields one design from back to front. Positions are in the −1 … 1 square, and a variant
    /// without its own arm falls to the default of its kind.
    /// </summary>
    private static IEnumerable<(Shape shape, Color color)> Shapes(AccessoryKind kind, int v)
    {
        var o = Vector2.Zero;
        switch (kind)
        {
            case AccessoryKind.Rim:
                yield return (Circle(o, 0.92f), Tyre);
                Color face = v switch { 1 => Chrome, 2 => Dark, 3 => White, 4 => Dark, 5 => Red, _ => Silver };
                yield return (Circle(o, 0.6f), face);
                // Only variants 2, 4 and 5 have spokes; with a count of zero the loop below does
                // nothing and the division by spokes is not reached.
                int spokes = v switch { 2 => 5, 4 => 8, 5 => 6, _ => 0 };
                Color spokeColor = v switch { 4 => Gold, 5 => Dark, _ => Chrome };
                for (int i = 0; i < spokes; i++)
                {
                    // The added quarter turn points the first spoke straight up. Five spokes then
                    // follow at steps of 72 degrees.
                    float a = i * MathF.Tau / spokes + MathF.PI / 2f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Thin spokes end at 0.56 + 0.04 = 0.6, the edge of the face. Their inner ends
                    // are hidden by the hub, which is painted last.
                    yield return (Segment(dir * 0.12f, dir * 0.56f, v == 2 ? 0.09f : 0.04f), spokeColor);
                }
                // Holes are circles in the tyre's colour laid over the face, so they read as
                // openings without anything being cut. Eight of them stand 45 degrees apart, ten
                // 36 degrees.
                int holes = v switch { 0 => 8, 3 => 10, _ => 0 };
                for (int i = 0; i < holes; i++)
                {
                    float a = i * MathF.Tau / holes;
                    yield return (Circle(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.4f, 0.07f), Tyre);
                }
                if (v == 1) yield return (Ring(o, 0.42f, 0.025f), Silver);
                if (v is 2 or 4 or 5) yield return (Ring(o, 0.58f, 0.04f), v == 4 ? Gold : Chrome);
                yield return (Circle(o, 0.14f), v == 4 ? Gold : Chrome);
                break;
            case AccessoryKind.Horn:
                switch (v)
                {
                    case 0:
                        yield return (Circle(o, 0.55f), Dark);
                        yield return (Ring(o, 0.4f, 0.06f), Chrome);
                        yield return (Circle(o, 0.12f), Chrome);
                        break;
                    case 1:
                        yield return (Trumpet(new Vector2(-0.8f, 0.25f), new Vector2(0.8f, 0.25f), 0.06f, 0.28f), Chrome);
                        yield return (Trumpet(new Vector2(-0.6f, -0.35f), new Vector2(0.6f, -0.35f), 0.05f, 0.22f), Chrome);
                        break;
                    case 2:
                        yield return (Box(o, new Vector2(0.6f, 0.42f)), Dark);
                        // Five slats with centres from −0.3 to 0.3. Each is 0.07 high on a pitch
                        // of 0.15, which leaves 0.08 of the dark box between them.
                        for (int i = -2; i <= 2; i++) yield return (Box(new Vector2(0f, i * 0.15f), new Vector2(0.45f, 0.035f)), Silver);
                        break;
                    default:
                        // The three trumpets shorten downwards, with lengths 1.65, 1.35 and 1.05,
                        // and all flare towards the right.
                        yield return (Trumpet(new Vector2(-0.8f, 0.5f), new Vector2(0.85f, 0.5f), 0.05f, 0.22f), Gold);
                        yield return (Trumpet(new Vector2(-0.65f, 0f), new Vector2(0.7f, 0f), 0.05f, 0.19f), Gold);
                        yield return (Trumpet(new Vector2(-0.5f, -0.5f), new Vector2(0.55f, -0.5f), 0.04f, 0.16f), Gold);
                        break;
                }
                break;
            case AccessoryKind.Guard:
                switch (v)
                {
                    case 0:
                        yield return (Box(o, new Vector2(0.9f, 0.18f)), Dark);
                        yield return (Box(new Vector2(-0.72f, 0f), new Vector2(0.1f, 0.07f)), Amber);
                        yield return (Box(new Vector2(0.72f, 0f), new Vector2(0.1f, 0.07f)), Amber);
                        break;
                    case 1:
                        yield return (Segment(new Vector2(-0.85f, 0.45f), new Vector2(0.85f, 0.45f), 0.07f), Chrome);
                        yield return (Segment(new Vector2(-0.85f, -0.3f), new Vector2(0.85f, -0.3f), 0.07f), Chrome);
                        foreach (float x in new[] { -0.7f, -0.25f, 0.25f, 0.7f })
                            yield return (Segment(new Vector2(x, -0.5f), new Vector2(x, 0.55f), 0.06f), Chrome);
                        break;
                    default:
                        yield return (Box(o, new Vector2(0.92f, 0.36f)), Dark);
                        // Nine slanted bars, 0.2 apart. The turn of 0.6 radians, about 34 degrees,
                        // leans their tops to the left, and they reach about 0.28 up and down,
                        // within the plate's 0.36.
                        for (int i = -4; i <= 4; i++) yield return (Box(new Vector2(i * 0.2f, 0f), new Vector2(0.05f, 0.3f), 0.6f), Yellow);
                        break;
                }
                break;
            case AccessoryKind.Roof:
                // The roof strip is shared by all roof variants. Its top edge lies at −0.52, and
                // the items below are placed to stand on or just above that height.
                yield return (Box(new Vector2(0f, -0.62f), new Vector2(0.95f, 0.1f)), Dark);
                switch (v)
                {
                    case 0:
                        yield return (Box(new Vector2(0f, -0.2f), new Vector2(0.7f, 0.3f)), White);
                        yield return (Circle(new Vector2(-0.35f, -0.2f), 0.17f), Dark);
                        yield return (Circle(new Vector2(0.35f, -0.2f), 0.17f), Dark);
                        break;
                    case 1:
                        yield return (Box(new Vector2(0f, -0.35f), new Vector2(0.8f, 0.12f)), Dark);
                        // Centres run from −0.6 to 0.6 in steps of 0.4. With blocks 0.32 wide that
                        // leaves gaps of 0.08, and even indexes are amber.
                        for (int i = 0; i < 4; i++) yield return (Box(new Vector2(-0.6f + i * 0.4f, -0.1f), new Vector2(0.16f, 0.14f)), i % 2 == 0 ? Amber : Yellow);
                        break;
                    case 2:
                        yield return (Box(new Vector2(0f, 0.05f), new Vector2(0.9f, 0.4f)), Red);
                        yield return (Box(new Vector2(-0.2f, 0.15f), new Vector2(0.55f, 0.12f)), White);
                        yield return (Box(new Vector2(0f, -0.22f), new Vector2(0.8f, 0.04f)), Yellow);
                        yield return (Box(new Vector2(-0.6f, -0.45f), new Vector2(0.04f, 0.1f)), Silver);
                        yield return (Box(new Vector2(0.6f, -0.45f), new Vector2(0.04f, 0.1f)), Silver);
                        break;
                    default:
                        for (int i = -1; i <= 1; i++)
                        {
                            yield return (Box(new Vector2(i * 0.6f, -0.25f), new Vector2(0.27f, 0.2f), 0.15f), Silver);
                            // The same box again with half extents 0.04 smaller, so the silver one
                            // beneath shows as a frame. Both need the same centre and turn for the
                            // frame to stay even.
                            yield return (Box(new Vector2(i * 0.6f, -0.25f), new Vector2(0.23f, 0.16f), 0.15f), Blue);
                        }
                        break;
                }
                break;
            // Exhaust is drawn here, as is any value without a case above.
            default:
                switch (v)
                {
                    case 0:
                        yield return (Segment(new Vector2(-0.8f, 0.1f), new Vector2(0.5f, 0.1f), 0.14f), Dark);
                        yield return (Circle(new Vector2(0.55f, 0.1f), 0.1f), Tyre);
                        break;
                    case 1:
                        yield return (Trumpet(new Vector2(-0.8f, 0.3f), new Vector2(0.75f, 0.3f), 0.16f, 0.2f), Chrome);
                        yield return (Trumpet(new Vector2(-0.8f, -0.3f), new Vector2(0.75f, -0.3f), 0.16f, 0.2f), Chrome);
                        yield return (Circle(new Vector2(0.75f, 0.3f), 0.12f), Tyre);
                        yield return (Circle(new Vector2(0.75f, -0.3f), 0.12f), Tyre);
                        break;
                    default:
                        yield return (Segment(new Vector2(0f, -0.85f), new Vector2(0f, 0.6f), 0.16f), Chrome);
                        // Starts at the exact end of the upright pipe with the same radius, so the
                        // round ends merge into a bend without a notch.
                        yield return (Segment(new Vector2(0f, 0.6f), new Vector2(0.3f, 0.85f), 0.16f), Chrome);
                        yield return (Box(new Vector2(0f, -0.2f), new Vector2(0.2f, 0.35f)), Dark);
                        break;
                }
                break;
        }
    }

    private static Texture2D Draw(IEnumerable<(Shape shape, Color color)> shapes)
    {
        // Shapes is a lazy iterator. Without the array it would run again, and build new closures,
        // for each of the 96 × 96 = 9,216 pixels.
        var list = shapes.ToArray();
        var t = new Texture2D(Size, Size) { WrapMode = TextureWrapMode.Clamp };
        // Width of one pixel in shape units, 2 / 96 or about 0.021. It turns distances into pixels
        // for the soft edge.
        float px = 2f / Size;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Samples the pixel's centre and flips y: row 0 lands at about 0.99, the top of
                // the shapes' square, and column 0 at about −0.99.
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, 1f - (y + 0.5f) / Size * 2f);
                var c = Color.Clear;
                foreach (var (shape, color) in list)
                {
                    // Turns distance into coverage over a ramp one pixel wide: 1 from half a pixel
                    // inside, 0.5 on the edge, 0 from half a pixel outside. This smooths the
                    // outlines without taking several samples.
                    float cover = Math.Clamp(0.5f - shape(p) / px, 0f, 1f) * color.a;
                    if (cover <= 0f) continue;
                    // "Over" compositing of a straight-alpha colour.
                    float a = cover + c.a * (1f - cover);
                    // Both colours are weighted by their alpha and the sum is divided by the new
                    // alpha, so the stored colour stays unmultiplied. Over an opaque pixel a cover
                    // of 0.25 gives a quarter of the new colour and three quarters of the old. The
                    // small floor guards the division when coverage is tiny.
                    var rgb = (new Vector3(color.r, color.g, color.b) * cover + new Vector3(c.r, c.g, c.b) * c.a * (1f - cover)) / MathF.Max(a, 1e-6f);
                    c = new Color(rgb.X, rgb.Y, rgb.Z, a);
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
