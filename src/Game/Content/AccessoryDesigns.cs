/*
 * Builds bus accessories (wheel rims, horns, bumper guards, roof equipment and exhausts) out of
 * simple boxes, cylinders and cones. The caller picks a kind by its public method and a design by
 * variant number; a number without its own case falls to that method's default design. Each design
 * adds its pieces to the AccessoryParts it is handed, giving a surface, a colour and usually a
 * matrix that places the shape. The class holds only constants, so calls do not affect each other.
 * Layers are set a few millimetres apart in depth, so that faces do not flicker by sharing a
 * plane.
 */
using System.Numerics;
using Terminus.Platform.Rendering;
using static Terminus.Game.Content.AccessoryParts;

namespace Terminus.Game.Content;

/// <summary>The accessory designs, piece by piece. Sizes are metres; see <see cref="AccessoryKind"/> for each kind's frame.</summary>
internal static class AccessoryDesigns
{
    /// <summary>
    /// Fixed finishes shared by the designs. The caller's own colour shows up only in the default
    /// rim, the light bar and the advert board; the other designs ignore it or have no such
    /// parameter.
    /// </summary>
    private static readonly Color Black = Color.Parse("#17181A");
    private static readonly Color Rubber = Color.Parse("#222428");
    private static readonly Color Graphite = Color.Parse("#3A3D42");
    private static readonly Color Chrome = Color.Parse("#E4E7EB");
    private static readonly Color Silver = Color.Parse("#B9BEC4");
    private static readonly Color Gold = Color.Parse("#D9A521");
    private static readonly Color Amber = Color.Parse("#FFA51F");
    private static readonly Color Yellow = Color.Parse("#F2B705");
    private static readonly Color White = Color.Parse("#EEF0F0");

    // Cylinders stand on Y; these turn them to lie along X (cap facing −X) or along Z (cap facing +Z).
    private static readonly Matrix4x4 AlongX = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
    /// <summary>
    /// The quarter turn sends a shape's top (+Y) to +Z and its bottom to −Z. This matters for
    /// frustums, whose first radius is the bottom one and whose second is the top one.
    /// </summary>
    private static readonly Matrix4x4 AlongZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);

    private static Matrix4x4 At(Vector3 p) => Matrix4x4.CreateTranslation(p);

    /// <summary>
    /// Vectors multiply from the left, so the turn acts first, about the shape's own origin, and
    /// the move second. Swapped, the turn would swing the shape's position round the frame's origin
    /// as well.
    /// </summary>
    private static Matrix4x4 At(Matrix4x4 turn, Vector3 p) => turn * Matrix4x4.CreateTranslation(p);

    // A disc lying in the wheel's face at depth x (negative is outwards).
    private static void Disc(AccessoryParts p, Surface s, Color c, float x, float radius, float thick, int segments = 20) =>
        p.Add(s, c, At(AlongX, new Vector3(x, 0f, 0f)), b => b.AddCylinder(Vector3.Zero, radius, thick, segments));

    // A spoke in the wheel's face from radius r0 to r1 at angle a (about X).
    private static void Spoke(AccessoryParts p, Surface s, Color c, float x, float a, float r0, float r1, float width, float thick) =>
        p.Add(s, c, Matrix4x4.CreateRotationX(a) * At(new Vector3(x, 0f, 0f)),
            b => b.AddBox(new Vector3(0f, (r0 + r1) * 0.5f, 0f), new Vector3(thick, r1 - r0, width)));

    /// <summary>
    /// Stacks layers from the wheel's face outwards, so a smaller x lies nearer the viewer. Radii
    /// are shares of face and scale with the wheel, while thicknesses and depth steps are fixed
    /// metres. Only the default design uses the colour.
    /// </summary>
    public static void Rim(AccessoryParts p, int variant, float r, Color color)
    {
        // The face of a bus wheel is a third of its radius out from the centre.
        float x = -r * 0.33f;
        // The design covers 60% of the wheel's radius, leaving the outer part to the tyre: r = 0.5
        // gives face = 0.3 and x = −0.165.
        float face = r * 0.6f;
        switch (variant)
        {
            case 0: // steel hubcap with vents
                Disc(p, Surface.Metal, Silver, x - 0.01f, face, 0.02f);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8f;
                    // Cosine goes to Y and sine to Z, so vent 0 is at the top and vent 2 (90°) at
                    // +Z. The matrix only moves the box, so the vents stay upright instead of
                    // turning with the angle. The disc's front is at x − 0.02 and a vent reaches
                    // from x − 0.019 to x − 0.025, slightly sunk in so that no gap shows.
                    p.Add(Surface.Matt, Graphite, At(new Vector3(x - 0.022f, MathF.Cos(a) * face * 0.62f, MathF.Sin(a) * face * 0.62f)),
                        b => b.AddBox(Vector3.Zero, new Vector3(0.006f, face * 0.16f, face * 0.16f)));
                }
                Disc(p, Surface.Metal, Chrome, x - 0.03f, face * 0.22f, 0.03f, 12);
                break;
            case 1: // chrome dish
                // AlongX points the top outwards, so the wide radius sits against the wheel and
                // the dish narrows to 70% over its 6 cm. The two discs below continue from its
                // outer end at x − 0.06.
                p.Add(Surface.Metal, Chrome, At(AlongX, new Vector3(x - 0.03f, 0f, 0f)), b => b.AddFrustum(Vector3.Zero, face, face * 0.7f, 0.06f, 24, smooth: true));
                Disc(p, Surface.Metal, Silver, x - 0.065f, face * 0.3f, 0.02f, 16);
                Disc(p, Surface.Matt, Black, x - 0.078f, face * 0.12f, 0.01f, 10);
                break;
            case 2: // five spokes on a dark dish
                Disc(p, Surface.Matt, Graphite, x - 0.005f, face, 0.01f);
                for (int i = 0; i < 5; i++)
                    Spoke(p, Surface.Metal, Chrome, x - 0.025f, i * MathF.Tau / 5f, face * 0.2f, face * 0.95f, face * 0.22f, 0.03f);
                // An open ring: without caps the dish and spokes stay visible through it. A cap on
                // its outer end, at x − 0.0375, would hide the dish and nearly the whole depth of
                // the spokes, which end at x − 0.04.
                p.Add(Surface.Metal, Chrome, At(AlongX, new Vector3(x - 0.02f, 0f, 0f)), b => b.AddFrustum(Vector3.Zero, face, face * 0.92f, 0.035f, 24, caps: false));
                Disc(p, Surface.Metal, Silver, x - 0.045f, face * 0.22f, 0.02f, 12);
                break;
            case 3: // ten-hole alloy
                Disc(p, Surface.Metal, White, x - 0.01f, face, 0.02f);
                for (int i = 0; i < 10; i++)
                {
                    float a = i * MathF.Tau / 10f;
                    // The holes are thin black discs standing 3 mm proud of the white plate, not
                    // real openings. They cover 0.55 to 0.77 of face, which keeps them clear of
                    // the hub at 0.3.
                    p.Add(Surface.Matt, Black, At(AlongX, new Vector3(x - 0.021f, MathF.Cos(a) * face * 0.66f, MathF.Sin(a) * face * 0.66f)),
                        b => b.AddCylinder(Vector3.Zero, face * 0.11f, 0.004f, 10));
                }
                Disc(p, Surface.Metal, Silver, x - 0.03f, face * 0.3f, 0.02f, 16);
                break;
            case 4: // gold star
                Disc(p, Surface.Matt, Black, x - 0.005f, face, 0.01f);
                for (int i = 0; i < 8; i++)
                    Spoke(p, Surface.Metal, Gold, x - 0.02f, i * MathF.Tau / 8f, face * 0.15f, face * 0.97f, face * 0.1f, 0.025f);
                // Left uncapped so that the star shows through the ring.
                p.Add(Surface.Metal, Gold, At(AlongX, new Vector3(x - 0.02f, 0f, 0f)), b => b.AddFrustum(Vector3.Zero, face, face * 0.9f, 0.03f, 24, caps: false));
                Disc(p, Surface.Metal, Gold, x - 0.04f, face * 0.2f, 0.03f, 12);
                break;
            default: // sport: painted dish, black spokes, polished lip
                Disc(p, Surface.Metal, color, x - 0.01f, face, 0.02f);
                for (int i = 0; i < 6; i++)
                    Spoke(p, Surface.Matt, Black, x - 0.025f, i * MathF.Tau / 6f + 0.26f, face * 0.25f, face * 0.85f, face * 0.14f, 0.015f);
                // The lip starts at 1.02 of face, a little wider than the painted disc, and so
                // covers its edge. It has no caps, which would hide the disc and spokes.
                p.Add(Surface.Metal, Chrome, At(AlongX, new Vector3(x - 0.02f, 0f, 0f)), b => b.AddFrustum(Vector3.Zero, face * 1.02f, face * 0.94f, 0.03f, 24, caps: false));
                Disc(p, Surface.Matt, Black, x - 0.035f, face * 0.18f, 0.02f, 12);
                break;
        }
    }

    // A trumpet pointing forward: narrow at the back, its bell at the front.
    private static void Trumpet(AccessoryParts p, Surface s, Color c, Vector3 back, float length, float bell)
    {
        // The frustum is centred on its origin, so it is moved forward by half its length to make
        // back the narrow end. The narrow radius is a quarter of the bell's.
        p.Add(s, c, At(AlongZ, back + new Vector3(0f, 0f, length * 0.5f)), b => b.AddFrustum(Vector3.Zero, bell * 0.25f, bell, length, 14, smooth: true));
        // A black disc just in front of the bell's cap passes for the opening. At 80% of the
        // bell's radius it leaves a metal rim round it.
        p.Add(Surface.Matt, Black, At(AlongZ, back + new Vector3(0f, 0f, length + 0.002f)), b => b.AddCylinder(Vector3.Zero, bell * 0.8f, 0.004f, 14));
    }

    /// <summary>
    /// Bumper horns start at z = 0 and build forward along +Z; the roof horns stand on y = 0.
    /// </summary>
    public static void Horn(AccessoryParts p, int variant)
    {
        switch (variant)
        {
            case 0: // round city horn on the bumper
                p.Add(Surface.Matt, Black, At(AlongZ, new Vector3(0f, 0f, 0.03f)), b => b.AddCylinder(Vector3.Zero, 0.08f, 0.06f, 16));
                p.Add(Surface.Metal, Chrome, At(AlongZ, new Vector3(0f, 0f, 0.065f)), b => b.AddFrustum(Vector3.Zero, 0.075f, 0.05f, 0.012f, 16));
                p.Add(Surface.Matt, Graphite, At(new Vector3(0f, -0.06f, 0.01f)), b => b.AddBox(Vector3.Zero, new Vector3(0.03f, 0.06f, 0.02f)));
                break;
            case 1: // twin chrome air horns on the roof
                p.Add(Surface.Matt, Black, b => b.AddBevelledBox(new Vector3(0f, 0.03f, 0.1f), new Vector3(0.42f, 0.06f, 0.2f), 0.015f));
                // Back position and length are chosen together so that both bells end level: −0.2
                // + 0.55 and −0.1 + 0.45 both give z = 0.35. Change one and the other must follow.
                Trumpet(p, Surface.Metal, Chrome, new Vector3(-0.12f, 0.12f, -0.2f), 0.55f, 0.085f);
                Trumpet(p, Surface.Metal, Chrome, new Vector3(0.12f, 0.12f, -0.1f), 0.45f, 0.075f);
                break;
            case 2: // compact beeper on the bumper
                p.Add(Surface.Matt, Black, b => b.AddBevelledBox(new Vector3(0f, 0f, 0.04f), new Vector3(0.16f, 0.11f, 0.08f), 0.012f));
                // Five slats, 18 mm apart, from y = −0.036 to 0.036. The lambda reads the loop
                // variable itself, so it relies on being run before the loop moves on; run later,
                // each would see i = 3.
                for (int i = -2; i <= 2; i++)
                    p.Add(Surface.Metal, Silver, b => b.AddBox(new Vector3(0f, i * 0.018f, 0.082f), new Vector3(0.12f, 0.006f, 0.004f)));
                break;
            default: // fanfare: three gold trumpets
                p.Add(Surface.Matt, Black, b => b.AddBevelledBox(new Vector3(0f, 0.03f, 0.1f), new Vector3(0.56f, 0.06f, 0.22f), 0.015f));
                // As with the twin horns, the three bells finish level at z = 0.31 (for example
                // −0.05 + 0.36), while the lengths differ towards the back.
                Trumpet(p, Surface.Metal, Gold, new Vector3(-0.17f, 0.11f, -0.05f), 0.36f, 0.065f);
                Trumpet(p, Surface.Metal, Gold, new Vector3(0f, 0.12f, -0.15f), 0.46f, 0.075f);
                Trumpet(p, Surface.Metal, Gold, new Vector3(0.17f, 0.13f, -0.25f), 0.56f, 0.085f);
                break;
        }
    }

    /// <summary>
    /// The mounting face is at z = 0 and the guard grows forward along +Z. Lengths across the bus
    /// mostly follow width, while heights and depths are fixed.
    /// </summary>
    public static void Guard(AccessoryParts p, int variant, float width)
    {
        float hw = width * 0.5f;
        switch (variant)
        {
            case 0: // rubber strip with reflectors
                // Under the plate, along the bumper's lower edge.
                p.Add(Surface.Matt, Rubber, b => b.AddBevelledBox(new Vector3(0f, -0.12f, 0.05f), new Vector3(width * 0.94f, 0.11f, 0.1f), 0.03f));
                // The reflectors keep their size on any bus; only their distance from the middle
                // follows the width. Their back is sunk 3 mm into the strip, whose front is at z =
                // 0.1.
                p.Add(Surface.Glow, Amber, b => b.AddBox(new Vector3(-hw * 0.86f, -0.12f, 0.102f), new Vector3(0.14f, 0.05f, 0.01f)));
                p.Add(Surface.Glow, Amber, b => b.AddBox(new Vector3(hw * 0.86f, -0.12f, 0.102f), new Vector3(0.14f, 0.05f, 0.01f)));
                break;
            case 1: // chrome bull bar
                foreach (float y in new[] { 0.32f, -0.13f })
                    p.Add(Surface.Metal, Chrome, At(Matrix4x4.CreateRotationZ(MathF.PI / 2f), new Vector3(0f, y, 0.16f)), b => b.AddCylinder(Vector3.Zero, 0.035f, width * 0.78f, 12, smooth: true));
                foreach (float x in new[] { -0.62f, -0.34f, 0.34f, 0.62f })
                {
                    float h = MathF.Abs(x) < 0.3f ? 0.5f : 0.4f;
                    // The x values in the list are metres for a bus 2.2 m wide, where hw / 1.1 is
                    // 1. At a width of 2.5 the outer uprights move from 0.62 to about 0.70.
                    p.Add(Surface.Metal, Chrome, At(new Vector3(x * hw / 1.1f, 0.12f + (h - 0.4f) * 0.5f, 0.16f)), b => b.AddCylinder(Vector3.Zero, 0.03f, h, 12, smooth: true));
                    // The stay runs from z = −0.04, behind the mounting face, to the upright's
                    // axis at 0.16, so it joins both without a gap.
                    p.Add(Surface.Matt, Black, At(AlongZ, new Vector3(x * hw / 1.1f, 0f, 0.06f)), b => b.AddCylinder(Vector3.Zero, 0.025f, 0.2f, 8));
                }
                break;
            default: // heavy push bar with warning stripes, open in the middle for the plate
                for (int side = -1; side <= 1; side += 2)
                {
                    // Each half runs from 0.34 m off the middle to 48% of the width. For a width
                    // of 2.5, outer is 1.2, span 0.86 and mid ±0.77. The width must exceed about
                    // 0.71, or span is no longer positive.
                    float inner = 0.34f, outer = width * 0.48f, mid = (inner + outer) * 0.5f * side, span = outer - inner;
                    p.Add(Surface.Matt, Graphite, b => b.AddBevelledBox(new Vector3(mid, 0f, 0.08f), new Vector3(span, 0.3f, 0.14f), 0.025f));
                    const int stripes = 6;
                    float w = span / stripes;
                    for (int i = 0; i < stripes; i++)
                    {
                        var c = i % 2 == 0 ? Yellow : Black;
                        // Counts from the half's −X end on both sides, so the colours repeat
                        // across the bus instead of mirroring. With span 0.86, w is about 0.143
                        // and the right half's first stripe is centred at x ≈ 0.41.
                        float x = mid - span * 0.5f + w * (i + 0.5f);
                        // The stripe is tilted about its own centre (0.6 rad, about 34°), then
                        // moved. Tilted, a stripe of 0.8 w measures about 0.97 w along the
                        // horizontal, so neighbours almost touch without overlapping.
                        p.Add(Surface.Matt, c, Matrix4x4.CreateRotationZ(0.6f) * At(new Vector3(x, 0f, 0.152f)), b => b.AddBox(Vector3.Zero, new Vector3(w * 0.8f, 0.2f, 0.004f)));
                    }
                    for (int i = 0; i < 3; i++)
                        p.Add(Surface.Metal, Silver, At(AlongZ, new Vector3(mid + (i - 1) * span * 0.3f, 0.12f, 0.155f)), b => b.AddCylinder(Vector3.Zero, 0.015f, 0.01f, 8));
                }
                // Bridges the 0.68 m opening below the plate; at 0.7 m it reaches 1 cm into each
                // half.
                p.Add(Surface.Matt, Graphite, b => b.AddBox(new Vector3(0f, -0.12f, 0.08f), new Vector3(0.7f, 0.06f, 0.12f)));
                break;
        }
    }

    /// <summary>
    /// The roof is at y = 0 and the pieces build upwards; z runs along the bus. Widths across
    /// follow the bus, lengths along it are fixed.
    /// </summary>
    public static void Roof(AccessoryParts p, int variant, float width, Color color)
    {
        switch (variant)
        {
            case 0: // air conditioning unit
                p.Add(Surface.Matt, White, b => b.AddBevelledBox(new Vector3(0f, 0.15f, 0f), new Vector3(width * 0.7f, 0.3f, 2.2f), 0.08f));
                for (int i = -1; i <= 1; i += 2)
                {
                    p.Add(Surface.Matt, Graphite, At(new Vector3(0f, 0.302f, i * 0.55f)), b => b.AddCylinder(Vector3.Zero, 0.32f, 0.01f, 20));
                    p.Add(Surface.Metal, Silver, At(new Vector3(0f, 0.31f, i * 0.55f)), b => b.AddCylinder(Vector3.Zero, 0.08f, 0.012f, 10));
                }
                break;
            case 1: // amber light bar
                p.Add(Surface.Matt, Black, b => b.AddBevelledBox(new Vector3(0f, 0.14f, 0f), new Vector3(width * 0.8f, 0.1f, 0.3f), 0.03f));
                for (int i = 0; i < 6; i++)
                {
                    // Subtracting 2.5 centres six equal cells on the bar. For a width of 2.5 they
                    // are 0.333 m apart, from x = −0.833 to 0.833, and each lamp fills 0.275 m of
                    // its cell.
                    float x = (i - 2.5f) * width * 0.8f / 6f;
                    p.Add(Surface.Glow, i % 2 == 0 ? Amber : color, b => b.AddBevelledBox(new Vector3(x, 0.24f, 0f), new Vector3(width * 0.11f, 0.1f, 0.26f), 0.02f));
                }
                foreach (float x in new[] { -0.8f, 0.8f })
                    p.Add(Surface.Metal, Silver, b => b.AddBox(new Vector3(x * width * 0.4f, 0.05f, 0f), new Vector3(0.06f, 0.1f, 0.24f)));
                break;
            case 2: // advert board along the roof
                p.Add(Surface.Matt, Graphite, b => b.AddBevelledBox(new Vector3(0f, 0.5f, 0f), new Vector3(0.1f, 0.62f, 4.2f), 0.02f));
                for (int side = -1; side <= 1; side += 2)
                {
                    // The coloured panel lies on the board's side at x = ±0.05, and the strips
                    // below are 2 mm further out at their centres, so they show on top of it. The
                    // offset along z is not mirrored: on both sides the glowing strip sits towards
                    // −Z.
                    p.Add(Surface.Matt, color, b => b.AddBox(new Vector3(side * 0.055f, 0.52f, 0f), new Vector3(0.01f, 0.5f, 4f)));
                    p.Add(Surface.Glow, White, b => b.AddBox(new Vector3(side * 0.062f, 0.56f, -0.6f), new Vector3(0.006f, 0.16f, 2.2f)));
                    p.Add(Surface.Matt, Yellow, b => b.AddBox(new Vector3(side * 0.062f, 0.38f, 0f), new Vector3(0.006f, 0.06f, 3.8f)));
                }
                foreach (float z in new[] { -1.6f, 0f, 1.6f })
                    p.Add(Surface.Metal, Silver, b => b.AddBox(new Vector3(0f, 0.1f, z), new Vector3(0.06f, 0.2f, 0.06f)));
                break;
            default: // solar panels
                for (int row = 0; row < 3; row++)
                    for (int col = -1; col <= 1; col += 2)
                    {
                        var c = new Vector3(col * width * 0.2f, 0.08f, (row - 1) * 1.15f);
                        // The tilt of 0.06 rad raises the +Z end by about 3 cm. Rows are 1.15 m
                        // apart and a frame is 1.05 m long, which leaves 10 cm between rows.
                        p.Add(Surface.Metal, Silver, At(Matrix4x4.CreateRotationX(-0.06f), c), b => b.AddBox(Vector3.Zero, new Vector3(width * 0.38f, 0.04f, 1.05f)));
                        // The cells take the frame's tilt and are lifted 22 mm, half the frame's
                        // thickness plus half their own, so that they rest on its top. Both pieces
                        // need the same angle, or the cells would cut into the frame.
                        p.Add(Surface.Metal, Color.Parse("#1C2F5A"), At(Matrix4x4.CreateRotationX(-0.06f), c + new Vector3(0f, 0.022f, 0f)), b =>
                        {
                            // Four cells centred at −0.39, −0.13, 0.13 and 0.39, with 2 cm between
                            // them, share one piece and one matrix.
                            for (int k = 0; k < 4; k++)
                                b.AddBox(new Vector3(0f, 0f, -0.39f + k * 0.26f), new Vector3(width * 0.35f, 0.004f, 0.24f));
                        });
                    }
                break;
        }
    }

    /// <summary>
    /// Pipes open towards −Z, and their mounting is near z = 0. The black discs at the ends stand
    /// in for the openings, as in Trumpet.
    /// </summary>
    public static void Exhaust(AccessoryParts p, int variant)
    {
        switch (variant)
        {
            case 0: // short pipe, turned down
                p.Add(Surface.Matt, Graphite, At(AlongZ, new Vector3(0f, 0f, -0.12f)), b => b.AddCylinder(Vector3.Zero, 0.05f, 0.3f, 12, smooth: true));
                p.Add(Surface.Matt, Black, At(AlongZ, new Vector3(0f, 0f, -0.271f)), b => b.AddCylinder(Vector3.Zero, 0.04f, 0.004f, 12));
                break;
            case 1: // twin chrome tips
                foreach (float x in new[] { -0.08f, 0.08f })
                {
                    // AlongZ puts the bottom at −Z, so the first, larger radius is the open end:
                    // the tip widens from 0.055 to 0.065 towards the rear.
                    p.Add(Surface.Metal, Chrome, At(AlongZ, new Vector3(x, 0f, -0.16f)), b => b.AddFrustum(Vector3.Zero, 0.065f, 0.055f, 0.36f, 16, smooth: true));
                    p.Add(Surface.Matt, Black, At(AlongZ, new Vector3(x, 0f, -0.342f)), b => b.AddCylinder(Vector3.Zero, 0.05f, 0.004f, 12));
                }
                p.Add(Surface.Matt, Graphite, b => b.AddBox(new Vector3(0f, 0f, 0f), new Vector3(0.3f, 0.08f, 0.06f)));
                break;
            default: // a stack up the rear corner
                p.Add(Surface.Metal, Chrome, At(new Vector3(0f, 1.45f, -0.12f)), b => b.AddCylinder(Vector3.Zero, 0.07f, 2.9f, 16, smooth: true));
                // The negative angle leans the end piece's top towards −Z, about 29° backwards.
                // Its centre is set so that its lower end sinks into the pipe, whose top is at y =
                // 2.9.
                p.Add(Surface.Metal, Chrome, At(Matrix4x4.CreateRotationX(-0.5f), new Vector3(0f, 2.98f, -0.16f)), b => b.AddCylinder(Vector3.Zero, 0.07f, 0.2f, 16, smooth: true));
                // A sleeve 1.5 cm wider than the pipe, from y = 0.75 to 1.65. The brackets below,
                // at 0.5 and 2.4, hold the pipe outside that stretch.
                p.Add(Surface.Matt, Black, At(new Vector3(0f, 1.2f, -0.12f)), b => b.AddCylinder(Vector3.Zero, 0.085f, 0.9f, 16));
                foreach (float y in new[] { 0.5f, 2.4f })
                    p.Add(Surface.Matt, Graphite, b => b.AddBox(new Vector3(0f, y, -0.05f), new Vector3(0.04f, 0.04f, 0.14f)));
                break;
        }
    }
}
