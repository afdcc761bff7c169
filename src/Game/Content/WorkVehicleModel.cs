/*
 * Builds the whole body of a vehicle as one mesh in three sub-meshes and hangs it on the scene
 * object with one material for each. OnCreate forms a cache key from the kind and colours and
 * hands over Build as the way to make the mesh. Build lets one shape method queue its pieces in a
 * Parts record, then replays the three queues into a single MeshBuilder. The order body, glass,
 * lamps is shared by Build and the material array in OnCreate, so a change to one must be made in
 * the other.
 */
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content;

/// <summary>
/// Draws the body of a work vehicle, made in code when the object is created: a crane truck with a folded
/// boom, a forklift with mast and forks, or a farm tractor with a glazed cab. Wheels are separate
/// (<see cref="WheelModel"/>). The object's origin is on the ground under the vehicle's middle; +Z is the front.
/// </summary>
public sealed class WorkVehicleModel : Component
{
    public const string PartName = "WorkVehicleMesh";

    /// <summary>
    /// OnCreate reads the kind and both colours once, so they must be set before it runs; a later
    /// change does not rebuild the mesh.
    /// </summary>
    public WorkVehicleKind kind;
    public Color color = Color.Parse("#F2B705");
    public Color secondColor = Color.Parse("#2B2E33");

    protected override void OnCreate()
    {
        // The key carries the kind and the red, green and blue of both colours. Anything new that
        // alters the shape must join it, or vehicles that differ would ask for a mesh under the
        // same key.
        var key = ModelKit.Key("work_" + kind, color.r, color.g, color.b, secondColor.r, secondColor.g, secondColor.b);
        var mesh = ModelKit.Cached(Assets, key, () => Build(kind, color, secondColor));
        // Materials are matched to sub-meshes by position: trim for 0, glass for 1, lamps for 2.
        // The paint itself comes from the colour set on the builder before each shape.
        ModelKit.Part(SceneObject, PartName, mesh, new Material?[]
        {
            VehicleMaterials.Get(Assets, VehicleMaterials.Trim),
            VehicleMaterials.Get(Assets, VehicleMaterials.Glass),
            VehicleMaterials.Get(Assets, VehicleMaterials.Lamp),
        });
    }

    /// <summary>Sub-meshes: body, glass, lamps.</summary>
    public static Mesh Build(WorkVehicleKind kind, Color color, Color second)
    {
        // The builder fills its sub-meshes one after another, while the shape methods mix body,
        // glass and lamps as they go. Queuing the drawing steps sorts them first.
        var body = new List<Action<MeshBuilder>>();
        var glass = new List<Action<MeshBuilder>>();
        var lamps = new List<Action<MeshBuilder>>();
        var v = new Parts(body, glass, lamps);
        switch (kind)
        {
            case WorkVehicleKind.CraneTruck: CraneTruck(v, color, second); break;
            case WorkVehicleKind.Forklift: Forklift(v, color, second); break;
            // The tractor is also what a value outside the enum gets.
            default: Tractor(v, color, second); break;
        }
        var b = new MeshBuilder();
        foreach (var a in body) a(b);
        // Both steps to the next sub-mesh are taken even when a queue is empty. The forklift has
        // no panes, yet its lamps must still come third to meet the lamp material.
        b.NextSubMesh();
        foreach (var a in glass) a(b);
        b.NextSubMesh();
        foreach (var a in lamps) a(b);
        b.Transform = Matrix4x4.Identity;
        var mesh = b.ToMesh("work_" + kind);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// These colours are the same for every vehicle, so they need no place in the cache key.
    /// </summary>
    private static readonly Color Black = Color.Parse("#1B1C1F");
    private static readonly Color Steel = Color.Parse("#6B7078");
    private static readonly Color Light = Color.Parse("#FFF4D6");
    private static readonly Color Amber = Color.Parse("#FFA51F");
    private static readonly Color Red = Color.Parse("#E0281E");

    /// <summary>
    /// Its methods draw nothing: they append closures that run when Build replays the queues. Each
    /// closure sets its own transform and colour, so no piece inherits them from the one before.
    /// </summary>
    private sealed record Parts(List<Action<MeshBuilder>> Body, List<Action<MeshBuilder>> Glass, List<Action<MeshBuilder>> Lamps)
    {
        /// <summary>
        /// Center is the middle of the box and size its full edge lengths, in the vehicle's frame.
        /// A bevel of zero or less gives a plain box.
        /// </summary>
        public void Box(Color c, Vector3 center, Vector3 size, float bevel = 0f) => Body.Add(b =>
        {
            b.Transform = Matrix4x4.Identity;
            b.Color = c;
            if (bevel > 0f) b.AddBevelledBox(center, size, bevel);
            else b.AddBox(center, size);
        });

        /// <summary>
        /// For pieces that are tilted or not boxes: draw works round its own origin and place
        /// carries the result into the vehicle. Write place as rotation times translation, since
        /// the left matrix acts first; the other way round, the piece would swing about the
        /// vehicle's origin.
        /// </summary>
        public void Turned(Color c, Matrix4x4 place, Action<MeshBuilder> draw) => Body.Add(b =>
        {
            b.Transform = place;
            b.Color = c;
            draw(b);
        });

        public void Pane(Vector3 center, Vector3 size) => Glass.Add(b =>
        {
            b.Transform = Matrix4x4.Identity;
            b.Color = Color.Parse("#9FB8C8");
            b.AddBox(center, size);
        });

        public void Lamp(Color c, Vector3 center, Vector3 size) => Lamps.Add(b =>
        {
            b.Transform = Matrix4x4.Identity;
            b.Color = c;
            b.AddBox(center, size);
        });
    }

    private static void CraneTruck(Parts p, Color color, Color second)
    {
        // Chassis rails, deck, cab.
        p.Box(Black, new Vector3(0f, 0.75f, -0.1f), new Vector3(1f, 0.35f, 9.4f));
        p.Box(Steel, new Vector3(0f, 1.12f, -1.0f), new Vector3(2.5f, 0.28f, 7.6f), 0.05f);
        p.Box(color, new Vector3(0f, 2.05f, 3.95f), new Vector3(2.5f, 2.25f, 2.1f), 0.14f);
        // A darker band 0.01 wider than the cab on each side, so that its sides do not share a
        // plane with the cab's and flicker.
        p.Box(color * 0.85f, new Vector3(0f, 1.05f, 4.1f), new Vector3(2.52f, 0.5f, 1.9f), 0.05f);
        p.Pane(new Vector3(0f, 2.5f, 5.01f), new Vector3(2.2f, 0.95f, 0.04f));
        // The loop gives side the values -1 and 1, which mirrors a piece across the middle. The
        // cab wall is at 1.25 and the pane reaches 1.28, so the glass stands just proud of it.
        for (int side = -1; side <= 1; side += 2) p.Pane(new Vector3(side * 1.26f, 2.5f, 4.05f), new Vector3(0.04f, 0.85f, 1.4f));
        p.Box(Black, new Vector3(0f, 0.75f, 5.05f), new Vector3(2.55f, 0.35f, 0.2f), 0.05f);
        p.Box(Black, new Vector3(0f, 1.55f, 5.02f), new Vector3(1.6f, 0.4f, 0.04f));
        for (int side = -1; side <= 1; side += 2)
        {
            p.Lamp(Light, new Vector3(side * 0.95f, 1.2f, 5.06f), new Vector3(0.36f, 0.2f, 0.04f));
            // The deck ends at -1.0 - 3.8 = -4.8, and the lamp spans -4.84 to -4.80, flush against
            // that face. Moving the deck's end means moving these too.
            p.Lamp(Red, new Vector3(side * 1.1f, 1.1f, -4.82f), new Vector3(0.22f, 0.18f, 0.04f));
            // Mudguards over the wheels.
            p.Box(Black, new Vector3(side * 1.05f, 1.4f, 3.4f), new Vector3(0.5f, 0.1f, 1.3f));
            p.Box(Black, new Vector3(side * 1.05f, 1.32f, -2.6f), new Vector3(0.5f, 0.08f, 2.6f));
            // Outriggers, folded at the deck's corners.
            p.Box(second, new Vector3(side * 1.18f, 0.85f, 2.4f), new Vector3(0.3f, 0.3f, 0.5f));
            p.Box(second, new Vector3(side * 1.18f, 0.85f, -4.4f), new Vector3(0.3f, 0.3f, 0.5f));
        }
        p.Lamp(Amber, new Vector3(0f, 3.24f, 4.2f), new Vector3(0.6f, 0.14f, 0.2f));
        // The crane: turret behind the cab, the boom folded back over the deck on a rest.
        p.Turned(second, Matrix4x4.CreateTranslation(0f, 1.55f, 2.2f), b => b.AddCylinder(Vector3.Zero, 0.75f, 0.5f, 20));
        p.Box(color, new Vector3(0f, 2.15f, 2.2f), new Vector3(1.1f, 0.8f, 1.2f), 0.08f);
        // The small negative angle lifts the front end and lowers the rear: over a half length of
        // 3.3 that is about 0.1, so the boom's axis runs from 2.45 at the turret down to 2.25.
        p.Turned(color, Matrix4x4.CreateRotationX(-0.03f) * Matrix4x4.CreateTranslation(0f, 2.35f, -0.9f), b => b.AddBevelledBox(Vector3.Zero, new Vector3(0.6f, 0.62f, 6.6f), 0.05f));
        // Uses the boom's own matrix to stay in line with it. In that frame it runs from -4.0 to
        // -0.8 while the boom stops at -3.3, so 0.7 shows beyond the end.
        p.Turned(color * 0.8f, Matrix4x4.CreateRotationX(-0.03f) * Matrix4x4.CreateTranslation(0f, 2.35f, -0.9f), b => b.AddBox(new Vector3(0f, 0f, -2.4f), new Vector3(0.46f, 0.48f, 3.2f)));
        p.Box(Black, new Vector3(0f, 2.0f, -4.35f), new Vector3(0.35f, 0.5f, 0.35f));
        // The rest reaches from the deck's top, about 1.26, to 2.15, which is inside the boom,
        // whose underside here is near 1.95. No gap shows.
        p.Box(second, new Vector3(0f, 1.7f, -3.9f), new Vector3(0.5f, 0.9f, 0.2f));
        // A ram from turret to boom.
        p.Turned(Steel, Matrix4x4.CreateRotationX(1.2f) * Matrix4x4.CreateTranslation(0f, 2.2f, 1.2f), b => b.AddCylinder(Vector3.Zero, 0.12f, 1.4f, 10));
    }

    private static void Forklift(Parts p, Color color, Color second)
    {
        p.Box(color, new Vector3(0f, 0.62f, 0.15f), new Vector3(1.25f, 0.7f, 1.6f), 0.08f);
        // Counterweight at the back.
        p.Box(color * 0.9f, new Vector3(0f, 0.75f, -0.95f), new Vector3(1.3f, 1.0f, 0.7f), 0.18f);
        p.Box(Black, new Vector3(0f, 0.28f, -1.3f), new Vector3(1.2f, 0.2f, 0.1f));
        // Seat and steering column.
        p.Box(Black, new Vector3(0f, 1.1f, -0.35f), new Vector3(0.55f, 0.15f, 0.5f), 0.04f);
        p.Box(Black, new Vector3(0f, 1.4f, -0.58f), new Vector3(0.55f, 0.5f, 0.1f), 0.04f);
        p.Turned(Black, Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0f, 1.3f, 0.45f), b => b.AddCylinder(Vector3.Zero, 0.04f, 0.6f, 8));
        p.Turned(Black, Matrix4x4.CreateRotationX(-0.5f - MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 1.55f, 0.33f), b => b.AddCylinder(Vector3.Zero, 0.17f, 0.04f, 14));
        // Overhead guard on four posts.
        foreach (var (x, z) in new[] { (-0.55f, -0.55f), (0.55f, -0.55f), (-0.55f, 0.75f), (0.55f, 0.75f) })
            p.Box(second, new Vector3(x, 1.6f, z), new Vector3(0.07f, 1.4f, 0.07f));
        // Five bars at -0.55, -0.225, 0.1, 0.425 and 0.75: the first and last lie over the rear
        // and front posts, so the step of 0.325 depends on where the posts stand.
        for (int i = 0; i < 5; i++) p.Box(second, new Vector3(0f, 2.3f, -0.55f + i * 0.325f), new Vector3(1.18f, 0.05f, 0.06f));
        p.Box(second, new Vector3(-0.56f, 2.3f, 0.1f), new Vector3(0.06f, 0.06f, 1.4f));
        p.Box(second, new Vector3(0.56f, 2.3f, 0.1f), new Vector3(0.06f, 0.06f, 1.4f));
        // Mast, carriage and forks.
        for (int side = -1; side <= 1; side += 2)
        {
            p.Box(Steel, new Vector3(side * 0.36f, 1.25f, 1.08f), new Vector3(0.1f, 2.4f, 0.14f));
            // Blade and upright make an L: the blade starts at 1.17 and lies 0.095 to 0.145 high,
            // and the upright below covers 1.175 to 1.225 and starts at 0.1, so they overlap at
            // the bend.
            p.Box(Black, new Vector3(side * 0.25f, 0.12f, 1.72f), new Vector3(0.12f, 0.05f, 1.1f));
            p.Box(Black, new Vector3(side * 0.25f, 0.4f, 1.2f), new Vector3(0.12f, 0.6f, 0.05f));
            p.Lamp(Light, new Vector3(side * 0.5f, 2.2f, 0.8f), new Vector3(0.14f, 0.12f, 0.04f));
            p.Lamp(Red, new Vector3(side * 0.5f, 0.9f, -1.31f), new Vector3(0.14f, 0.1f, 0.04f));
        }
        p.Box(Black, new Vector3(0f, 0.5f, 1.2f), new Vector3(0.9f, 0.5f, 0.06f));
        p.Box(Steel, new Vector3(0f, 2.4f, 1.08f), new Vector3(0.82f, 0.08f, 0.14f));
        p.Lamp(Amber, new Vector3(0f, 2.38f, -0.5f), new Vector3(0.16f, 0.12f, 0.16f));
    }

    private static void Tractor(Parts p, Color color, Color second)
    {
        p.Box(Black, new Vector3(0f, 0.75f, 0.2f), new Vector3(0.8f, 0.35f, 3.6f));
        // Bonnet with its grille and exhaust.
        p.Box(color, new Vector3(0f, 1.25f, 1.2f), new Vector3(1.0f, 0.85f, 1.9f), 0.12f);
        p.Box(Black, new Vector3(0f, 1.2f, 2.16f), new Vector3(0.8f, 0.6f, 0.04f));
        p.Box(Steel, new Vector3(0f, 0.7f, 2.25f), new Vector3(0.9f, 0.35f, 0.25f));
        p.Turned(Black, Matrix4x4.CreateTranslation(0.35f, 2.1f, 1.65f), b => b.AddCylinder(Vector3.Zero, 0.06f, 1.1f, 10));
        // Cab: floor, corner posts, roof, glass all round.
        p.Box(second, new Vector3(0f, 1.0f, -0.65f), new Vector3(1.7f, 0.2f, 1.7f));
        // The posts run from 1.1, the top of the floor, to 2.8, just inside the roof, which begins
        // at 2.79.
        foreach (var (x, z) in new[] { (-0.8f, -1.45f), (0.8f, -1.45f), (-0.8f, 0.15f), (0.8f, 0.15f) })
            p.Box(Black, new Vector3(x, 1.95f, z), new Vector3(0.07f, 1.7f, 0.07f));
        p.Box(color, new Vector3(0f, 2.86f, -0.65f), new Vector3(1.8f, 0.14f, 1.9f), 0.05f);
        // Half the width is 0.775 and the posts' inner faces are at 0.765, so the edges of the
        // glass are tucked into the posts.
        p.Pane(new Vector3(0f, 2.0f, 0.16f), new Vector3(1.55f, 1.4f, 0.03f));
        p.Pane(new Vector3(0f, 2.05f, -1.46f), new Vector3(1.55f, 1.3f, 0.03f));
        for (int side = -1; side <= 1; side += 2)
        {
            p.Pane(new Vector3(side * 0.81f, 2.05f, -0.65f), new Vector3(0.03f, 1.3f, 1.5f));
            // Fenders over the big rear wheels, steps, lamps.
            p.Box(color, new Vector3(side * 0.98f, 1.72f, -1.0f), new Vector3(0.55f, 0.1f, 1.6f), 0.03f);
            // Drops from the front edge of the flat fender above, closing it towards the cab step.
            p.Box(color, new Vector3(side * 0.98f, 1.45f, -0.2f), new Vector3(0.55f, 0.5f, 0.1f), 0.03f);
            p.Box(Black, new Vector3(side * 0.92f, 0.7f, -0.1f), new Vector3(0.3f, 0.05f, 0.25f));
            p.Lamp(Light, new Vector3(side * 0.3f, 1.45f, 2.16f), new Vector3(0.18f, 0.12f, 0.04f));
            p.Lamp(Red, new Vector3(side * 1.1f, 1.62f, -1.81f), new Vector3(0.1f, 0.14f, 0.04f));
            p.Lamp(Light, new Vector3(side * 0.7f, 2.8f, 0.3f), new Vector3(0.16f, 0.12f, 0.06f));
        }
        // Sunk 0.02 into the roof, whose top is at 2.93, so that it does not seem to float.
        p.Lamp(Amber, new Vector3(0f, 2.98f, -0.65f), new Vector3(0.2f, 0.14f, 0.2f));
        // The hitch.
        p.Box(Steel, new Vector3(0f, 0.6f, -1.85f), new Vector3(0.6f, 0.12f, 0.3f));
    }
}
