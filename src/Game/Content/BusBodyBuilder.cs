/*
 * Turns the measurements of a BusShape into the geometry of a bus and its door leaves. The
 * constructor derives half sizes, window heights and doorways once, and everything afterwards
 * reads those values, so walls, panes, seats and doors agree on where the openings are. Build then
 * appends the pieces to one shared MeshBuilder, one material group after another, through small
 * helpers that set the builder's current colour and place a box or a flat panel. BusDoors also
 * creates an instance, but only to read the doorways and leaf heights; it gets its leaf mesh from
 * the static Leaf.
 */
using System.Numerics;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content;

/// <summary>Builds the mesh of a <see cref="BusBodyModel"/>: sub-meshes paint, trim, glass, lamps.</summary>
internal sealed class BusBodyBuilder
{
    // Panels sit a hair off the surface they are drawn on, in layers: frames, then glass and lamps.
    private const float Skin = 0.006f;
    /// <summary>
    /// Twice Skin, so a pane or lamp lies in front of the frame it is drawn on instead of
    /// flickering against it.
    /// </summary>
    private const float Over = 0.012f;
    /// <summary>
    /// Used for both the gap between panes and the width of the inside pillars, so the pillars fill
    /// the gaps exactly.
    /// </summary>
    private const float PaneGap = 0.1f;
    /// <summary>
    /// A target only: Panes rounds to a whole number of panes and stretches or shrinks them to fit.
    /// </summary>
    private const float PaneLength = 1.3f;

    /// <summary>Height of the dashboard's top above the ground.</summary>
    private const float Dash = 1.2f;

    /// <summary>
    /// These end up as the builder's current colour, which is what tells pieces apart within a
    /// sub-mesh, since a whole sub-mesh shares one material.
    /// </summary>
    private static readonly Color Black = Color.Parse("#17181A");
    private static readonly Color Rubber = Color.Parse("#1E2024");
    private static readonly Color Skirt = Color.Parse("#2B2E33");
    private static readonly Color Dark = Color.Parse("#2A2D31");
    private static readonly Color Tint = Color.Parse("#2B3946");
    private static readonly Color Band = Color.Parse("#0E0F10");
    private static readonly Color Interior = Color.Parse("#AEB4BA");
    private static readonly Color Ceiling = Color.Parse("#DADDE1");
    private static readonly Color Floor = Color.Parse("#3A3F45");
    private static readonly Color Pole = Color.Parse("#F2B705");
    private static readonly Color Sign = Color.Parse("#FFB21A");
    private static readonly Color Headlamp = Color.Parse("#FFF4D6");
    private static readonly Color Indicator = Color.Parse("#FF9A1F");
    private static readonly Color Dial = Color.Parse("#7FD4FF");

    /// <summary>
    /// Length, width and height are raw here. Geometry should go through hl, hw and Height, which
    /// hold the minimum sizes.
    /// </summary>
    private readonly BusShape s;
    private readonly MeshBuilder b = new();
    /// <summary>
    /// hl and hw are half the length and half the width; the others are metres above the ground,
    /// except arch, which is the radius of the wheel well.
    /// </summary>
    private readonly float hl, hw, bandBottom, winBottom, winTop, screenBottom, screenTop, floorY, arch;
    private readonly List<(float from, float to)> doors = new();

    public BusBodyBuilder(BusShape shape)
    {
        s = shape;
        hl = MathF.Max(2f, s.Length) * 0.5f;
        hw = MathF.Max(1.2f, s.Width) * 0.5f;
        float height = MathF.Max(1.8f, s.Height);
        bandBottom = height - 0.34f;            // where the light roof band starts
        winTop = bandBottom - 0.1f;
        // Keeps the window at least 0.6 tall on a low bus. At the minimum height of 1.8, winTop is
        // 1.36, so winBottom drops from 1.22 to 0.76 and screenBottom follows to 0.56.
        winBottom = MathF.Min(1.22f, winTop - 0.6f);
        screenBottom = MathF.Min(0.98f, winBottom - 0.2f);
        screenTop = bandBottom - 0.14f;
        floorY = s.Clearance + 0.14f;
        arch = s.WheelRadius + 0.17f;

        // Front door just behind the windscreen, clear of the front wheel; a middle door between the axles.
        float frontDoorWidth = Math.Clamp(hl - 0.25f - (s.FrontAxle + arch + 0.08f), 0.7f, 1.2f);
        // With the default shape hl is 6 and the wheel well ends at 4.15, leaving 1.6, which is
        // clamped to 1.2: the door runs from 4.55 to 5.75. The lower limit of 0.7 holds even when
        // the axle leaves less room. This door must stay first in the list, as Doors promises, so
        // code that walks along the bus sorts by position itself.
        doors.Add((hl - 0.25f - frontDoorWidth, hl - 0.25f));
        if (s.MiddleDoor)
        {
            // Always 1.3 wide; axles at 3.4 and -2.8 give a middle of 0.3 and a doorway from -0.35
            // to 0.95.
            float mid = (s.FrontAxle + s.RearAxle) * 0.5f;
            doors.Add((mid - 0.65f, mid + 0.65f));
        }
    }

    /// <summary>
    /// Repeats the constructor's minimum for its local height; the two must stay equal, or the roof
    /// no longer meets bandBottom.
    /// </summary>
    private float Height => MathF.Max(1.8f, s.Height);

    /// <summary>The doorways on the right side, from and to along the bus (metres from its middle), front door first.</summary>
    public IReadOnlyList<(float from, float to)> Doors => doors;

    /// <summary>Bottom and top of a door leaf above the ground.</summary>
    public float LeafBottom => s.Clearance + 0.14f;
    /// <summary>
    /// Just below the window top, while Trim's black door frame reaches 0.04 above it, so the frame
    /// shows round the closed leaves.
    /// </summary>
    public float LeafTop => winTop - 0.02f;

    /// <summary>The outside of the right side wall, where the leaves hang when closed.</summary>
    public float RightSide => hw;

    /// <summary>One door leaf, <paramref name="length"/> long from its hinge at the origin along +Z: sub-meshes trim and glass.</summary>
    public static Mesh Leaf(float length, float height)
    {
        // The leaf starts at y = 0 and z = 0 because BusDoors turns it about its own origin, which
        // has to be the hinge at the bottom edge.
        var b = new MeshBuilder { Color = Black };
        const float thick = 0.04f, frame = 0.06f;
        b.AddBox(new Vector3(0f, height * 0.5f, length * 0.5f), new Vector3(thick, height, length));
        b.NextSubMesh();
        b.Color = Tint;
        // Glass goes on both faces because BusDoors turns the front leaf of each doorway half
        // round, which puts its other face outside. The minimum sizes keep a pane on very small
        // leaves.
        for (int side = -1; side <= 1; side += 2)
            ModelKit.Panel(b, new Vector3(side * (thick * 0.5f + 0.004f), height * 0.55f, length * 0.5f), new Vector3(side, 0f, 0f), Vector3.UnitY,
                MathF.Max(0.1f, length - frame * 2f), MathF.Max(0.2f, height * 0.9f - frame * 2f));
        var mesh = b.ToMesh(ModelKit.Key("bus_door_leaf", length, height));
        mesh.RecalculateBounds();
        return mesh;
    }

    public Mesh Build()
    {
        // The order fixes the sub-mesh numbers and must match the material array in
        // BusBodyModel.OnCreate: paint, trim, glass, lamps. The cabin is added before the next
        // NextSubMesh call, so it shares the trim material.
        Paint();
        b.NextSubMesh();
        Trim();
        Interior_();
        b.NextSubMesh();
        Glass();
        b.NextSubMesh();
        Lamps();
        var mesh = b.ToMesh(s.Key);
        mesh.RecalculateBounds();
        return mesh;
    }

    private void Paint()
    {
        // White because the body colour comes from the paint material; it is not part of BusShape,
        // unlike the roof, stripe and seat colours, which are built into the mesh.
        b.Color = Color.White;
        b.AddBevelledBox(new Vector3(0f, (s.Clearance + bandBottom) * 0.5f, 0f), new Vector3(hw * 2f, bandBottom - s.Clearance, hl * 2f), 0.12f);
    }

    private void Trim()
    {
        float h = Height;
        Box(new Vector3(0f, (bandBottom + h) * 0.5f, 0f), new Vector3(hw * 2f, h - bandBottom, hl * 2f), s.RoofColor, 0.1f);
        // A box resting on the roof from h to h + 0.22. The five slats after it are centred on the
        // same z and rise about 0.01 above its top; at hl = 6 they run from -2.0 to -0.4 round
        // -1.2.
        Box(new Vector3(0f, h + 0.11f, -hl * 0.2f), new Vector3(MathF.Min(1.5f, hw * 1.3f), 0.22f, MathF.Min(2.2f, hl * 0.5f)), Color.Parse("#C9CDD2"), 0.06f);
        for (int i = 0; i < 5; i++)
            Box(new Vector3(0f, h + 0.225f, -hl * 0.2f - MathF.Min(0.8f, hl * 0.18f) + i * MathF.Min(0.4f, hl * 0.09f)), new Vector3(MathF.Min(1.3f, hw * 1.1f), 0.012f, 0.06f), Color.Parse("#8A9096"));
        // Roof hatches.
        foreach (float z in new[] { hl * 0.45f, -hl * 0.65f })
            Box(new Vector3(0f, h + 0.03f, z), new Vector3(0.7f, 0.07f, 0.7f), Color.Parse("#6B7178"), 0.02f);

        for (int side = -1; side <= 1; side += 2)
        {
            var n = new Vector3(side, 0f, 0f);
            float x = side * hw;
            Side(x, Skin, s.Clearance + 0.17f, 0f, hl * 2f - 0.3f, 0.3f, Skirt, n);
            Side(x, Skin, winBottom - 0.2f, 0f, hl * 2f - 0.3f, 0.1f, s.StripeColor, n);
            // The same limits as in PaneRanges; change both together, or the black band no longer
            // frames the panes. The band is 0.06 longer at each end and 0.04 taller at top and
            // bottom than the glass.
            float from = -hl + 0.45f, to = hl - 0.3f;
            Side(x, Skin, (winBottom + winTop) * 0.5f, (from + to) * 0.5f, to - from + 0.12f, winTop - winBottom + 0.08f, Band, n);
            if (side > 0)
                foreach (var (d0, d1) in doors)
                {
                    // The door frame overlaps the window band, which already lies at Skin, so it
                    // gets an offset between the band and the glass.
                    float top = winTop + 0.04f, bottom = s.Clearance + 0.06f;
                    Side(x, Skin * 1.5f, (top + bottom) * 0.5f, (d0 + d1) * 0.5f, d1 - d0 + 0.08f, top - bottom, Black, n);
                }
            Arch(side, s.FrontAxle);
            Arch(side, s.RearAxle);
            Mirror(side);
        }

        // Front: bumper, plate, grille, frames of the windscreen and the sign, wipers.
        Box(new Vector3(0f, s.Clearance + 0.12f, hl + 0.05f), new Vector3(hw * 2f + 0.02f, 0.3f, 0.16f), Rubber, 0.05f);
        Box(new Vector3(0f, s.Clearance + 0.12f, -hl - 0.05f), new Vector3(hw * 2f + 0.02f, 0.3f, 0.16f), Rubber, 0.05f);
        // The bumper's front face is at hl + 0.05 + 0.08, so the plate starts from 0.13 to lie on
        // the bumper rather than on the body.
        Front(0f, s.Clearance + 0.12f, 0.13f + Skin, 0.52f, 0.11f, Color.Parse("#F0F0F0"));
        Front(0f, (s.Clearance + 0.28f + screenBottom) * 0.5f, Skin, MathF.Min(1.1f, hw), 0.24f, Dark);
        // Larger than the pane in Glass by 0.03 at each side and 0.06 at top and bottom, which
        // leaves a black border. The sign's frame below is matched to the panel in Lamps in the
        // same way, with 0.03 all round.
        Front(0f, (screenBottom + screenTop) * 0.5f, Skin, hw * 2f - 0.2f, screenTop - screenBottom + 0.06f, Black);
        Front(0f, (bandBottom + Height) * 0.5f - 0.02f, Skin, hw * 2f - 0.5f, 0.26f, Black);
        for (int side = -1; side <= 1; side += 2)
        {
            // Rotation comes before translation, so each wiper tilts about its own middle and is
            // then moved in front of the glass.
            b.Transform = Matrix4x4.CreateRotationZ(side * 0.2f) * Matrix4x4.CreateTranslation(side * hw * 0.42f, screenBottom + 0.08f, hl + 0.03f);
            b.Color = Black;
            b.AddBox(Vector3.Zero, new Vector3(hw * 0.75f, 0.025f, 0.02f));
            // The builder keeps its transform between calls, so without this reset all later
            // pieces would be tilted and shifted too.
            b.Transform = Matrix4x4.Identity;
        }

        // Back: window frame, engine grille with slats, plate.
        Back(0f, (1.72f + winTop) * 0.5f, Skin, hw * 2f - 0.3f, winTop - 1.72f + 0.06f, Black);
        Back(0f, 1.05f, Skin, MathF.Min(1.5f, hw * 1.2f), 0.5f, Dark);
        // The slats sit at 0.87, 0.99, 1.11 and 1.23, inside the grille's 0.8 to 1.3, and one Skin
        // further out so they show on it.
        for (int i = 0; i < 4; i++) Back(0f, 0.87f + i * 0.12f, Skin * 2f, MathF.Min(1.44f, hw * 1.15f), 0.04f, Color.Parse("#3C4046"));
        Back(0f, 0.68f, Skin, 0.52f, 0.12f, Color.Parse("#F0F0F0"));
    }

    private void Interior_()
    {
        float ceiling = winTop + 0.06f;
        float inner = hw - 0.06f;
        Box(new Vector3(0f, floorY - 0.02f, 0f), new Vector3(hw * 2f - 0.1f, 0.04f, hl * 2f - 0.2f), Floor);
        Box(new Vector3(0f, ceiling, 0f), new Vector3(hw * 2f - 0.1f, 0.03f, hl * 2f - 0.2f), Ceiling);

        // Walls below the windows; the right one leaves the doorways open.
        Box(new Vector3(-inner, (floorY + winBottom) * 0.5f, 0f), new Vector3(0.03f, winBottom - floorY, hl * 2f - 0.2f), Interior);
        // z is where the wall last stopped, moving from back to front. The default doors give
        // pieces from -5.9 to -0.35, 0.95 to 4.55 and, after the loop, 5.75 to 5.9; the checks
        // skip pieces without length.
        float z = -hl + 0.1f;
        foreach (var (d0, d1) in doors.OrderBy(d => d.from))
        {
            if (d0 > z) Box(new Vector3(inner, (floorY + winBottom) * 0.5f, (z + d0) * 0.5f), new Vector3(0.03f, winBottom - floorY, d0 - z), Interior);
            z = d1;
        }
        if (hl - 0.1f > z) Box(new Vector3(inner, (floorY + winBottom) * 0.5f, (z + hl - 0.1f) * 0.5f), new Vector3(0.03f, winBottom - floorY, hl - 0.1f - z), Interior);

        // The driver's corner: dashboard, instruments, pillars, seat and the screen behind it.
        Box(new Vector3(0f, (floorY + Dash) * 0.5f, hl - 0.45f), new Vector3(hw * 2f - 0.12f, Dash - floorY, 0.7f), Color.Parse("#5A6068"));
        // The glowing dials in Lamps are placed against this box's rear face, at hl - 0.62 - 0.15
        // = hl - 0.77, so move both together. The x of -hw + 0.62 is the driver's centre line,
        // shared by the visor, platform, seat and screen.
        Box(new Vector3(-hw + 0.62f, Dash + 0.08f, hl - 0.62f), new Vector3(0.6f, 0.16f, 0.3f), Rubber);
        for (int side = -1; side <= 1; side += 2)
            Box(new Vector3(side * (hw - 0.1f), (screenBottom + screenTop) * 0.5f, hl - 0.1f), new Vector3(0.08f, screenTop - screenBottom, 0.08f), Color.Parse("#4A4F56"));
        Box(new Vector3(0f, screenTop + 0.05f, hl - 0.12f), new Vector3(hw * 2f - 0.12f, 0.1f, 0.08f), Color.Parse("#4A4F56"));
        Box(new Vector3(-hw + 0.62f, screenTop - 0.08f, hl - 0.3f), new Vector3(0.8f, 0.03f, 0.32f), Color.Parse("#3A3E44"));
        // The driver sits raised, on a platform.
        Box(new Vector3(-hw + 0.62f, floorY + 0.12f, hl - 1.2f), new Vector3(1f, 0.24f, 1f), Floor);
        Box(new Vector3(-hw + 0.62f, floorY + 0.7f, hl - 1.25f), new Vector3(0.5f, 0.1f, 0.48f), Color.Parse("#303338"));
        Box(new Vector3(-hw + 0.62f, floorY + 1.1f, hl - 1.5f), new Vector3(0.5f, 0.7f, 0.08f), Color.Parse("#303338"));
        Box(new Vector3(-hw + 0.62f, (floorY + 1.6f) * 0.5f, hl - 1.55f), new Vector3(0.95f, 1.6f - floorY, 0.04f), Color.Parse("#8A9096"));

        foreach (var axle in new[] { s.FrontAxle, s.RearAxle })
            for (int side = -1; side <= 1; side += 2)
            {
                // The wheel housing rises 0.1 above the top of the wheel: with a radius of 0.5 it
                // goes from the floor at 0.46 up to 1.1.
                float top = s.WheelRadius * 2f + 0.1f;
                Box(new Vector3(side * (hw - 0.3f), (floorY + top) * 0.5f, axle), new Vector3(0.5f, top - floorY, arch * 2f), Color.Parse("#6B7178"));
            }

        // Pillars between the panes, seen from inside.
        for (int side = -1; side <= 1; side += 2)
            foreach (float gap in Gaps(side))
                Box(new Vector3(side * (hw - 0.05f), (winBottom + winTop) * 0.5f, gap), new Vector3(0.04f, winTop - winBottom, PaneGap), Skirt);

        Seats();

        // Grab poles along the aisle and a rail under the ceiling.
        b.Color = Pole;
        // Starts where the seat rows start and steps two rows at a time (1.6 against 0.8), so
        // poles line up with every second row. At x = 0.28 they stand just on the aisle side of
        // the seats, which begin at 0.31.
        for (float pz = hl - 2.2f; pz > -hl + 0.8f; pz -= 1.6f)
            for (int side = -1; side <= 1; side += 2)
                b.AddCylinder(new Vector3(side * 0.28f, (floorY + ceiling) * 0.5f, pz), 0.022f, ceiling - floorY, 6);
        for (int side = -1; side <= 1; side += 2)
            Box(new Vector3(side * 0.28f, ceiling - 0.14f, -0.6f), new Vector3(0.03f, 0.03f, hl * 2f - 3f), Pole);
    }

    private void Seats()
    {
        var cushion = s.SeatColor;
        var back = s.SeatColor * 0.8f;
        var stand = Color.Parse("#555A60");
        for (float z = hl - 2.2f; z > -hl + 0.6f; z -= 0.8f)
            for (int side = -1; side <= 1; side += 2)
            {
                // Keeps rows on the door side 0.45 away from each doorway. The default middle
                // door, -0.35 to 0.95, removes the rows at 0.6 and -0.2.
                if (side > 0 && doors.Any(d => z > d.from - 0.45f && z < d.to + 0.45f)) continue;
                bool overWheel = MathF.Abs(z - s.FrontAxle) < arch + 0.2f || MathF.Abs(z - s.RearAxle) < arch + 0.2f;
                for (int j = 0; j < 2; j++)
                {
                    // j = 1 is the seat nearer the wall, where the wheel housing stands.
                    if (overWheel && j == 1) continue;
                    float x = side * (0.53f + j * 0.47f);
                    // Drops a seat that would reach the wall. At the default width of 2.5 the
                    // limit is 1.17: the inner seat ends at 0.75 and stays, the outer one would
                    // end at 1.22 and is left out, so a pair needs a width of about 2.6.
                    if (MathF.Abs(x) + 0.22f > hw - 0.08f) continue;
                    Box(new Vector3(x, floorY + 0.19f, z), new Vector3(0.3f, 0.38f, 0.3f), stand);
                    Box(new Vector3(x, floorY + 0.42f, z), new Vector3(0.44f, 0.09f, 0.42f), cushion, 0.03f);
                    // The backrest is on the rear edge of the cushion, so passengers face forward.
                    Box(new Vector3(x, floorY + 0.72f, z - 0.19f), new Vector3(0.44f, 0.55f, 0.07f), back, 0.025f);
                }
            }
    }

    private void Glass()
    {
        b.Color = Tint;
        for (int side = -1; side <= 1; side += 2)
        {
            var n = new Vector3(side, 0f, 0f);
            foreach (var (from, to) in PaneRanges(side))
                foreach (var (c, w) in Panes(from, to))
                    Side(side * hw, Over, (winBottom + winTop) * 0.5f, c, w, winTop - winBottom, Tint, n);
            // The door leaves are objects of their own (BusDoors), so they can open.
        }
        Front(0f, (screenBottom + 0.03f + screenTop - 0.03f) * 0.5f, Over, hw * 2f - 0.26f, screenTop - screenBottom - 0.06f, Tint);
        Back(0f, (1.75f + winTop - 0.03f) * 0.5f, Over, hw * 2f - 0.36f, winTop - 1.78f, Tint);
    }

    private void Lamps()
    {
        Front(0f, (bandBottom + Height) * 0.5f - 0.02f, Over, hw * 2f - 0.56f, 0.2f, Sign);
        for (int side = -1; side <= 1; side += 2)
        {
            Front(side * (hw - 0.34f), 0.7f, Over, 0.38f, 0.16f, Headlamp);
            Front(side * (hw - 0.1f), 0.7f, Over, 0.12f, 0.16f, Indicator);
            Back(side * (hw - 0.1f), 1.2f, Over, 0.12f, 0.16f, Indicator);
        }
        // Instruments glow for the driver.
        for (int i = 0; i < 2; i++)
            ModelKit.Panel(b.WithColor(Dial), new Vector3(-hw + 0.52f + i * 0.2f, Dash + 0.08f, hl - 0.77f - 0.003f), -Vector3.UnitZ, Vector3.UnitY, 0.14f, 0.09f);
    }

    // Pieces.

    private void Box(Vector3 center, Vector3 size, Color color, float bevel = 0f)
    {
        // The colour stays set after the call, so code that adds to the builder directly must set
        // its own first, as the grab poles do.
        b.Color = color;
        if (bevel > 0f) b.AddBevelledBox(center, size, bevel);
        else b.AddBox(center, size);
    }

    /// <summary>A panel on a side wall (x = ±hw), centred at height y and position z along the bus.</summary>
    private void Side(float x, float offset, float y, float z, float length, float height, Color color, Vector3 normal)
    {
        b.Color = color;
        // x already carries the side's sign, and normal.X is 1 or -1, so a positive offset moves
        // the panel outward on either side.
        ModelKit.Panel(b, new Vector3(x + normal.X * offset, y, z), normal, Vector3.UnitY, length, height);
    }

    private void Front(float x, float y, float offset, float width, float height, Color color)
    {
        b.Color = color;
        ModelKit.Panel(b, new Vector3(x, y, hl + offset), Vector3.UnitZ, Vector3.UnitY, width, height);
    }

    private void Back(float x, float y, float offset, float width, float height, Color color)
    {
        b.Color = color;
        ModelKit.Panel(b, new Vector3(x, y, -hl - offset), -Vector3.UnitZ, Vector3.UnitY, width, height);
    }

    /// <summary>The dark wheel well over a wheel: the part of a circle round the axle above the body's underside.</summary>
    private void Arch(int side, float axle)
    {
        // Sine of the angle at which the circle meets the underside: (0.5 - 0.32) / 0.67 = 0.27 by
        // default, so the arc starts and ends at a height of 0.32. The clamp keeps the sine within
        // Asin's range and leaves some arc for extreme shapes.
        float below = Math.Clamp((s.WheelRadius - s.Clearance) / arch, -0.95f, 0.95f);
        float a0 = -MathF.Asin(below), a1 = MathF.PI - a0;
        const int n = 10;
        Span<Vector3> pts = stackalloc Vector3[n + 1];
        // Lies outside the skirt panel, which the wheel well crosses.
        float x = side * (hw + Skin * 2f);
        for (int i = 0; i <= n; i++)
        {
            float a = a0 + (a1 - a0) * i / n;
            pts[i] = new Vector3(x, s.WheelRadius + arch * MathF.Sin(a), axle + arch * MathF.Cos(a));
        }
        b.Color = Rubber;
        b.AddConvexFacing(pts, new Vector3(0f, s.WheelRadius, axle));
    }

    private void Mirror(int side)
    {
        // The arm reaches out from the wall at this height; the strut hangs from its end and runs
        // into the top of the mirror head.
        float y = bandBottom - 0.3f;
        Box(new Vector3(side * (hw + 0.15f), y, hl - 0.12f), new Vector3(0.3f, 0.04f, 0.04f), Black);
        Box(new Vector3(side * (hw + 0.29f), y - 0.1f, hl - 0.06f), new Vector3(0.03f, 0.2f, 0.03f), Black);
        Box(new Vector3(side * (hw + 0.31f), y - 0.38f, hl + 0.02f), new Vector3(0.08f, 0.42f, 0.2f), Black, 0.02f);
    }

    /// <summary>The stretches of a side that hold window panes: the left one whole, the right one around its doors.</summary>
    private IEnumerable<(float from, float to)> PaneRanges(int side)
    {
        float from = -hl + 0.45f, to = hl - 0.3f;
        if (side < 0)
        {
            yield return (from, to);
            yield break;
        }
        // z is where the next pane may start, 0.1 past the last doorway. The default right side
        // gives -5.55 to -0.45 and 1.05 to 4.45; nothing fits ahead of the front door, and
        // stretches of 0.3 or less get no pane.
        float z = from;
        foreach (var (d0, d1) in doors.OrderBy(d => d.from))
        {
            if (d0 - 0.1f > z + 0.3f) yield return (z, d0 - 0.1f);
            z = d1 + 0.1f;
        }
        if (to > z + 0.3f) yield return (z, to);
    }

    /// <summary>Panes of about <see cref="PaneLength"/> with a gap between them: (centre, length).</summary>
    private static IEnumerable<(float center, float length)> Panes(float from, float to)
    {
        // A stretch of 5.1 divided by 1.3 rounds to 4 panes; taking off three gaps of 0.1 leaves
        // 1.2 for each. A short stretch still gets one pane.
        int n = Math.Max(1, (int)MathF.Round((to - from) / PaneLength));
        float w = (to - from - (n - 1) * PaneGap) / n;
        for (int i = 0; i < n; i++) yield return (from + w * 0.5f + i * (w + PaneGap), w);
    }

    private IEnumerable<float> Gaps(int side)
    {
        foreach (var (from, to) in PaneRanges(side))
        {
            var panes = Panes(from, to).ToList();
            // The middle of the gap before pane i: its near edge less half a gap. Starting at 1
            // leaves out the ends of a stretch, so no pillar stands at a doorway.
            for (int i = 1; i < panes.Count; i++) yield return panes[i].center - panes[i].length * 0.5f - PaneGap * 0.5f;
        }
    }
}
