using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content;

/// <summary>
/// Draws a city bus body, made in code when the object is created: a bevelled painted shell with a light
/// roof band, black window band with tinted panes, doors on the right, bumpers, grille, lamps, destination
/// sign, mirrors, wheel arches, and a simple cabin inside (dashboard, seats, poles) for the driver's view.
/// The object's origin is on the ground under the middle of the bus; +Z is the front.
/// </summary>
public sealed class BusBodyModel : Component
{
    public const string PartName = "BodyMesh";

    public float length = 12f;
    public float width = 2.5f;
    public float height = 3.1f;

    /// <summary>Height of the body's underside above the ground.</summary>
    public float clearance = 0.32f;

    /// <summary>Where the axles are along the bus, metres from its middle (front positive).</summary>
    public float frontAxle = 3.4f;
    public float rearAxle = -2.8f;
    public float wheelRadius = 0.5f;

    /// <summary>A door in the middle of the right side besides the front door.</summary>
    public bool middleDoor = true;

    public Color color = Color.Parse("#C8102E");
    public Color roofColor = Color.Parse("#F2F2EE");
    public Color stripeColor = Color.Parse("#F2B705");
    public Color seatColor = Color.Parse("#2F4E8C");

    /// <summary>The paint; when left empty the body gets its own material of <see cref="color"/>.</summary>
    public Material? paint;

    protected override void OnCreate()
    {
        var shape = Shape;
        var mesh = ModelKit.Cached(Assets, shape.Key, () => Build(shape));
        paint ??= VehicleMaterials.Paint(color, "bus_paint");
        ModelKit.Part(SceneObject, PartName, mesh, new Material?[]
        {
            paint,
            VehicleMaterials.Get(Assets, VehicleMaterials.Trim),
            VehicleMaterials.Get(Assets, VehicleMaterials.Glass),
            VehicleMaterials.Get(Assets, VehicleMaterials.Lamp),
        });
    }

    /// <summary>The numbers that make the mesh.</summary>
    public BusShape Shape => new(length, width, height, clearance, frontAxle, rearAxle, wheelRadius, middleDoor, roofColor, stripeColor, seatColor);

    /// <summary>The body's mesh: sub-meshes paint, trim, glass and lamps, in that order.</summary>
    public static Mesh Build(BusShape s) => new BusBodyBuilder(s).Build();
}
