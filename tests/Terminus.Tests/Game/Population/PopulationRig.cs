using System.Numerics;
using Terminus.Game.City;
using Terminus.Game.Population;
using Terminus.Game.Traffic;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Tests.Game.Population;

/// <summary>
/// Small city fixtures for the population: flat ground, a grid from a map, crossing zones over
/// crosswalks, and a stand-in for the light controllers that switches the zones' states by a timetable.
/// </summary>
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

    /// <summary>Zones on every arm of every junction with three or four arms.</summary>
    public static List<SemaphoreMovementSide> Zones(Scene scene, CityLayout layout)
    {
        var list = new List<SemaphoreMovementSide>();
        for (int i = 0; i <= layout.BlocksX; i++)
        {
            for (int j = 0; j <= layout.BlocksZ; j++)
            {
                if (layout.Arms(i, j) < 3) continue;
                foreach (var (di, dj) in new[] { (0, 1), (1, 0), (0, -1), (-1, 0) })
                    if (layout.IsJunction(i + di, j + dj)) list.Add(Zone(scene, layout, i, j, di, dj));
            }
        }
        return list;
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

/// <summary>
/// Stands in for the light controllers: at every junction the two ways take turns (green and arrow
/// together), then the pedestrians, with a short all-red between phases, each junction shifted in time.
/// </summary>
internal sealed class TestSignals : Component
{
    public List<SemaphoreMovementSide> zones = new();
    public float wayTime = 10f;
    public float peopleTime = 6f;
    public float clearTime = 2f;

    public float Cycle => 2f * wayTime + peopleTime + 3f * clearTime;

    protected override void OnFrame()
    {
        foreach (var z in zones)
        {
            // Every junction starts at its own point of the cycle.
            var p = z.Transform.Position;
            float t = (Time.Time + MathF.Abs(p.X * 0.37f + p.Z * 0.11f)) % Cycle;
            bool northSouth = MathF.Abs(z.approachDirection.Z) > 0.5f;
            float wayStart = northSouth ? 0f : wayTime + clearTime;
            bool go = t >= wayStart && t < wayStart + wayTime;
            float peopleStart = 2f * (wayTime + clearTime);
            z.forwardMoveState = go;
            z.arrowMoveState = go;
            z.peopleMoveState = t >= peopleStart && t < peopleStart + peopleTime;
        }
    }
}
