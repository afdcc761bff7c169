using System.Numerics;
using Terminus.Game.Content;
using Terminus.Game.Content.Level;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Level;

/// <summary>
/// Side and corner marks over a final bay's painted lines, shown while the player's vehicle is near: each
/// corner mark is green while the vehicle's corner there is within the lines and red while it sticks out,
/// each side green while both of the vehicle's corners along it are in. They only tell; when the level
/// counts the bus as parked is still the bay's zones' business. Put it on the object of the bay's
/// <see cref="BayMarking"/>, whose size it takes.
/// </summary>
public sealed class BayMarks : Component
{
    public Color inside = Color.Parse("#2FD16AFF");
    public Color outside = Color.Parse("#F0392BFF");

    /// <summary>The marks show while the vehicle's centre is within this many metres of the bay's centre.</summary>
    public float showWithin = 24f;

    /// <summary>Length of each arm of a corner mark, metres.</summary>
    public float cornerArm = 1.3f;

    private readonly MeshRenderer?[] pieces = new MeshRenderer?[8];
    private readonly Vector2[] footprint = new Vector2[4];
    private float width = 3.8f, length = 14f;
    private Transform? bus;
    private BoxCollider? busBox;
    private bool shown;

    /// <summary>The corners found in the latest frame the marks were shown (none while hidden).</summary>
    public BayCorners Corners { get; private set; }

    public bool Shown => shown;

    // Pieces: 0 front-left, 1 front-right, 2 rear-right, 3 rear-left corner; 4 front, 5 right, 6 rear, 7 left side.
    protected override void OnCreate()
    {
        if (GetComponent<BayMarking>() is { } marking)
        {
            width = marking.width;
            length = marking.length;
        }
        float line = GetComponent<BayMarking>()?.lineWidth ?? 0.2f;
        float thick = line * 1.5f, arm = MathF.Min(cornerArm, MathF.Min(width, length) * 0.4f);
        float hw = width * 0.5f, hl = length * 0.5f, inset = line * 0.5f;
        var bracket = ModelKit.Cached(Assets, ModelKit.Key("bay_corner_mark", arm, thick), () => Bracket(arm, thick));
        var across = ModelKit.Cached(Assets, ModelKit.Key("bay_side_mark", width - 2f * arm, thick), () => Bar(width - 2f * arm, thick));
        var along = ModelKit.Cached(Assets, ModelKit.Key("bay_side_mark", thick, length - 2f * arm), () => Bar(thick, length - 2f * arm));
        var corners = new (Vector3 at, float yaw)[]
        {
            (new(-hw + inset, 0f, hl - inset), 0f), (new(hw - inset, 0f, hl - inset), 90f),
            (new(hw - inset, 0f, -hl + inset), 180f), (new(-hw + inset, 0f, -hl + inset), 270f),
        };
        for (int i = 0; i < 4; i++) pieces[i] = Piece($"CornerMark{i + 1}", bracket, corners[i].at, corners[i].yaw);
        pieces[4] = Piece("FrontMark", across, new Vector3(0f, 0f, hl - inset), 0f);
        pieces[5] = Piece("RightMark", along, new Vector3(hw - inset, 0f, 0f), 0f);
        pieces[6] = Piece("RearMark", across, new Vector3(0f, 0f, -hl + inset), 0f);
        pieces[7] = Piece("LeftMark", along, new Vector3(-hw + inset, 0f, 0f), 0f);
    }

    private MeshRenderer Piece(string name, Mesh mesh, Vector3 at, float yaw)
    {
        var material = new Material(Material.UnlitShader) { Name = "bay_side_mark", RenderMode = RenderMode.Transparent, RenderQueueOffset = -5 };
        var part = ModelKit.Part(SceneObject, name, mesh, [material], castShadows: false);
        part.Transform.LocalPosition = at;
        part.Transform.LocalRotation = Mathx.Euler(0f, yaw, 0f);
        var renderer = part.GetComponent<MeshRenderer>()!;
        renderer.receiveShadows = false;
        renderer.Enabled = false;
        return renderer;
    }

    protected override void OnLateFrame()
    {
        if (bus == null || bus.SceneObject.IsDestroyed)
        {
            bus = FindWithTag("Player")?.Transform;
            busBox = null;
            if (bus != null)
                foreach (var box in bus.SceneObject.GetComponents<BoxCollider>())
                    if (!box.isTrigger) { busBox = box; break; }
        }
        var local = bus == null ? default : Transform.InverseTransformPoint(bus.Position);
        bool show = bus != null && busBox != null && new Vector2(local.X, local.Z).LengthSquared() <= showWithin * showWithin;
        if (show != shown)
        {
            shown = show;
            foreach (var p in pieces) if (p != null) p.Enabled = show;
        }
        if (!show)
        {
            Corners = BayCorners.None;
            return;
        }
        var size = busBox!.size;
        var c = busBox.center;
        float hx = size.X * 0.5f, hz = size.Z * 0.5f;
        footprint[0] = Ground(bus!, new Vector3(c.X - hx, c.Y, c.Z + hz));
        footprint[1] = Ground(bus!, new Vector3(c.X + hx, c.Y, c.Z + hz));
        footprint[2] = Ground(bus!, new Vector3(c.X + hx, c.Y, c.Z - hz));
        footprint[3] = Ground(bus!, new Vector3(c.X - hx, c.Y, c.Z - hz));
        Corners = BayFit.Inside(footprint, width, length);
        Paint(0, (Corners & BayCorners.FrontLeft) != 0);
        Paint(1, (Corners & BayCorners.FrontRight) != 0);
        Paint(2, (Corners & BayCorners.RearRight) != 0);
        Paint(3, (Corners & BayCorners.RearLeft) != 0);
        Paint(4, BayFit.FrontIn(Corners));
        Paint(5, BayFit.RightIn(Corners));
        Paint(6, BayFit.RearIn(Corners));
        Paint(7, BayFit.LeftIn(Corners));
    }

    private Vector2 Ground(Transform vehicle, Vector3 local)
    {
        var p = Transform.InverseTransformPoint(vehicle.TransformPoint(local));
        return new Vector2(p.X, p.Z);
    }

    private void Paint(int piece, bool isIn)
    {
        // Each mark was made with a material of its own: painting it needs no per-renderer copy.
        var material = pieces[piece]?.SharedMaterial;
        var color = isIn ? inside : outside;
        if (material != null && material.MainColor != color) material.MainColor = color;
    }

    /// <summary>Whether the mark of a corner (0 front-left … 3 rear-left) or side (4 front, 5 right, 6 rear, 7 left) shows green.</summary>
    public bool IsGreen(int piece) => pieces[piece]?.SharedMaterial?.MainColor == inside;

    // A corner mark for the bay's front-left corner: one arm along the front line (+X), one down the left line (-Z).
    private static Mesh Bracket(float arm, float thick)
    {
        var b = new MeshBuilder { Color = Color.White };
        const float y = 0.035f;
        b.AddPlane(new Vector3(arm * 0.5f - thick * 0.5f, y, 0f), arm, thick);
        b.AddPlane(new Vector3(0f, y, -arm * 0.5f), thick, arm - thick);
        var mesh = b.ToMesh("bay_corner_mark");
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Mesh Bar(float x, float z)
    {
        var b = new MeshBuilder { Color = Color.White };
        b.AddPlane(new Vector3(0f, 0.033f, 0f), x, z);
        var mesh = b.ToMesh("bay_side_mark");
        mesh.RecalculateBounds();
        return mesh;
    }
}
