/*
 * Drives a bus prefab slowly north at the terminal platform of a generated city and checks that it
 * is held there. The start position and the expected stopping line both come from the layout, and
 * the manager added beforehand supplies the collision count that must stay zero.
 */
using System.Numerics;
using Terminus.Game.Driving;
using Terminus.Game.Level;
using Terminus.Platform.Physics;

namespace Terminus.Tests.Game.City;

/// <summary>What stands at a bus's height in the city stops it, without counting a hit.</summary>
public class SolidAtBusHeightTests
{
    [Fact]
    public void Driven_at_the_terminal_platform_the_bus_stops_at_its_edge_with_its_nose_clear_of_the_canopy_and_no_hit_counted()
    {
        using var city = GeneratedCity.Build(7);
        var L = city.Layout;
        var scene = city.Scene;
        var managerObject = scene.CreateObject("Manager");
        managerObject.Tag = "Manager";
        var manager = managerObject.AddComponent(new ParkingManager());

        // The terminal (3, 4): its hall's platform runs along the apron's north side, the canopy over it.
        float innerWest = L.RoadX(3) + L.HalfRoad + L.SidewalkWidth;
        float innerNorth = L.RoadZ(5) - L.HalfRoad - L.SidewalkWidth;
        // With row 5's road at z 1343, a half road of 6 and a 4 m sidewalk, innerNorth is 1333 and
        // this edge 1318.1. The bus starts 14 m south of it, which puts its nose 8 m short.
        float canopySouth = innerNorth - 0.5f - 11f - 3.2f - 0.2f;
        float x = (innerWest + 1f + L.BlockCentre(3, 4).X - 10f) * 0.5f;
        var bus = scene.Instantiate(city.Game.Host.Assets.Prefab("vehicles/city_bus")!, new Vector3(x, 0.8f, canopySouth - 14f), Quaternion.Identity);
        var drive = bus.GetComponent<VehicleController2017>()!;
        var body = bus.GetComponent<Rigidbody>()!;
        float nose = float.MinValue;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            // Throttle returns whenever speed drops below 8 km/h, so the bus keeps pushing once
            // blocked; standing still at the end means it is held, not coasting.
            drive.Move(body.velocity.Length() < 8f / 3.6f ? 0.6f : 0f, 0f, false);
            city.Game.Step();
            // The furthest reach is kept, so rolling back after contact cannot hide an overrun.
            nose = MathF.Max(nose, bus.Transform.Position.Z + 6f);
        }

        Assert.InRange(nose, canopySouth - 0.4f, canopySouth + 0.05f);
        Assert.True(body.velocity.Length() < 0.3f, "it stands at the platform");
        Assert.Equal(0, manager.CollisionCount);
        Assert.Equal(0, city.Game.Host.ExceptionCount);
    }
}
