using System.Numerics;
using Terminus.Game.Driving;
using Terminus.Game.Level;
using Terminus.Platform.Audio;
using Terminus.Platform.Physics;

namespace Terminus.Tests.Game.Driving;

/// <summary>The shipped buses meeting a raised kerb at walking pace: over it and off again, with a scrape and no hit.</summary>
public class KerbTests
{
    [Theory]
    [MemberData(nameof(BusDriveTests.Buses), MemberType = typeof(BusDriveTests))]
    public void At_8_kmh_the_bus_climbs_a_15_cm_kerb_and_drives_off_it_scraping_without_a_counted_hit(string bus)
    {
        using var yard = new BusYard(bus);
        var scene = yard.Game.Scene;
        var managerObject = scene.CreateObject("Manager");
        managerObject.Tag = "Manager";
        var manager = managerObject.AddComponent(new ParkingManager());
        // A raised pavement 20 m deep across the way, 15 cm high, its near edge 20 m ahead.
        const float height = 0.15f;
        var kerb = scene.CreateObject("Pavement");
        kerb.Transform.Position = new Vector3(0f, height * 0.5f, 30f);
        kerb.AddComponent(new BoxCollider { size = new Vector3(30f, height, 20f) });
        yard.Drive(0f, 0f, false, 0.5f);
        float standing = yard.Position.Y;
        var audio = yard.Bus.GetComponent<VehicleAudio2017>()!;
        var scrape = yard.Bus.GetComponents<AudioSource>().Single(s => s.clip?.Name == "kerb_scrape");

        const float wanted = 8f / 3.6f;
        float slowest = float.MaxValue, highest = float.MinValue;
        bool allUp = false, heard = false;
        for (int frame = 0; frame < 60 * 30 && yard.Position.Z < 60f; frame++)
        {
            float speed = yard.Body.velocity.Length();
            yard.Drive(speed < wanted ? 0.6f : 0f, 0f, false, 1f / 60f);
            heard |= scrape.isPlaying;
            float z = yard.Position.Z;
            // From the front wheels meeting the kerb until the rear ones leave it.
            if (z > 14f && z < 44f)
            {
                slowest = MathF.Min(slowest, yard.Body.velocity.Length());
                highest = MathF.Max(highest, yard.Position.Y);
            }
            allUp |= yard.Model.Wheel_Colliders.All(w => w!.GetGroundHit(out var hit) && MathF.Abs(hit.point.Y - height) < 0.01f);
        }

        Assert.True(yard.Position.Z >= 60f, $"it got over the pavement (stopped at z {yard.Position.Z:F1})");
        Assert.True(allUp, "all four wheels stood on the pavement at once");
        Assert.True(slowest > wanted * 0.6f, $"it kept going: {slowest * 3.6f:F1} km/h at the slowest");
        Assert.InRange(highest - standing, height - 0.03f, height + 0.12f);
        Assert.True(yard.Bus.Transform.Up.Y > 0.99f, "it lands level");
        // Up with the front and the rear axle, and down again with each.
        Assert.Equal(4, audio.KerbScrapes);
        Assert.True(heard, "the scrape played");
        Assert.Equal(0, manager.CollisionCount);
        Assert.True(manager.IsPlaying);
        Assert.Equal(0, yard.Game.Host.ExceptionCount);
    }
}
