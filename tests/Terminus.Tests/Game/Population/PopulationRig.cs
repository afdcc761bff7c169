using System.Numerics;
using Terminus.Game.City;
using Terminus.Game.Population;
using Terminus.Game.Traffic;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Tests.Game.Population;

/// <summary>Small city fixtures for the population: flat ground, a grid from a map, crossing zones over crosswalks.</summary>
internal static class PopulationRig
{
    public static readonly string[] SmallMap = ["HA", "SO"];

    public static readonly string[] MidMap = ["HAS", "SOD", "APH"];

    public static CityLayout Layout(string[]? map = null) => new(map ?? SmallMap);

    public static void Ground(Scene scene, CityLayout layout)
    {
        var g = scene.CreateObject("Ground");
        g.Tag = "Road";
        g.Transform.Position = new Vector3(CityLayout.CentreX, -1f, CityLayout.CentreZ);
        g.AddComponent(new BoxCollider { size = new Vector3(layout.SizeX + 200f, 2f, layout.SizeZ + 200f) });
    }

    /// <summary>
    /// A crossing zone on arm (<paramref name="di"/>, <paramref name="dj"/>) of junction (i, j): over the
    /// crosswalk and the stop line, across the whole carriageway.
    /// </summary>
    public static SemaphoreMovementSide Zone(Scene scene, CityLayout layout, int i, int j, int di, int dj)
    {
        var arm = new Vector3(di, 0f, dj);
        float near = layout.HalfRoad + 1f, far = LaneNetwork.StopLine(layout);
        var o = scene.CreateObject($"Zone {i}_{j} {di},{dj}");
        o.Tag = "PeopleSemaphore";
        o.Transform.Position = layout.Junction(i, j) + arm * ((near + far) * 0.5f) + new Vector3(0f, 1.5f, 0f);
        var along = far - near;
        o.AddComponent(new BoxCollider
        {
            isTrigger = true,
            size = di != 0 ? new Vector3(along, 3f, layout.RoadWidth) : new Vector3(layout.RoadWidth, 3f, along),
        });
        return o.AddComponent(new SemaphoreMovementSide { approachDirection = -arm });
    }

    /// <summary>Puts a car on the lane from junction (i0, j0) to (i1, j1), heading for the way of <paramref name="kind"/>.</summary>
    public static CarAIController Car(Scene scene, LaneNetwork lanes, int i0, int j0, int i1, int j1, float along, TurnKind kind = TurnKind.Straight, float speed = 10f)
    {
        var o = scene.CreateObject("Car");
        o.Tag = "Car";
        o.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        o.AddComponent(new BoxCollider { size = new Vector3(1.8f, 1.5f, 4.4f), center = new Vector3(0f, 0.75f, 0f) });
        var car = o.AddComponent(new CarAIController { startSpeed = speed });
        car.Place(lanes, lanes.Lane(i0, j0, i1, j1)!, along);
        car.ForceTurn(kind);
        return car;
    }

    /// <summary>Metres the car's front bumper is past the start of <paramref name="zone"/>'s box along the car's way.</summary>
    public static float FrontInto(CarAIController car, SemaphoreMovementSide zone)
    {
        var box = zone.SceneObject.GetComponent<BoxCollider>()!;
        var dir = zone.approachDirection;
        var face = zone.Transform.Position - dir * (Vector3.Dot(box.size, new Vector3(MathF.Abs(dir.X), 0f, MathF.Abs(dir.Z))) * 0.5f);
        var front = car.Transform.Position + car.Transform.Forward * (car.length * 0.5f);
        return Vector3.Dot(front - face, dir);
    }
}
