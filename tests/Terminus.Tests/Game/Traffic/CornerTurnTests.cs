using System.Numerics;
using Terminus.Game;
using Terminus.Game.City;
using Terminus.Game.Content;
using Terminus.Game.Driving;
using Terminus.Game.Level;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Tests.Support;
using Xunit.Abstractions;

namespace Terminus.Tests.Game.Traffic;

/// <summary>
/// A newcomer's turn at a junction with lights on the shipped city: the bus held at full lock with a
/// little throttle from its lane gets round the corner, its wheels over the corner kerb if need be,
/// never pinned by a signal pole, a lamp or a tree, and counts no hit.
/// </summary>
public class CornerTurnTests(ITestOutputHelper output)
{
    /// <summary>
    /// Both buses, right (1) and left (-1), the front bumper this many metres before the junction's middle:
    /// on the crosswalk (where a newcomer who has crept up to the corner starts turning), at the
    /// crosswalk's inner edge and at the middle. A right turn from the crosswalk ends with the bus over the
    /// corner's sidewalk, its wheels up the kerb. From the stop line itself, at 43 degrees of lock, the
    /// front wheels never get past the line: the bus circles over the corner's sidewalk into the block,
    /// where the block's own planters stop it; a left turn from the crosswalk ends in the grounds of the
    /// block across the way.
    /// </summary>
    public static TheoryData<string, int, float> Turns()
    {
        var data = new TheoryData<string, int, float>();
        foreach (var bus in new[] { "vehicles/city_bus", "vehicles/midi_bus" })
        {
            foreach (float front in new[] { 9f, 6f, 0f }) data.Add(bus, 1, front);
            foreach (float front in new[] { 6f, 0f }) data.Add(bus, -1, front);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Turns))]
    public void Held_at_full_lock_from_its_lane_the_bus_gets_round_the_corner_without_a_hit(string bus, int side, float front)
    {
        using var corner = new CityCorner(bus, 6, 3, front);
        float start = corner.Heading, turned = 0f;
        int frames = 0;
        // Light throttle: a touch of the pedal whenever it slows below 2 m/s.
        for (; frames < 60 * 20 && turned < 90f; frames++)
        {
            corner.Model.Move(corner.Body.velocity.Length() < 2f ? 0.35f : 0f, side, false);
            corner.Game.Step();
            turned = Angle(corner.Heading - start) * side;
        }
        string touched = string.Join("; ", corner.Touched.Select(t => $"{t.Key} at {t.Value - corner.Junction:F1}"));
        output.WriteLine($"{bus} {(side > 0 ? "right" : "left")} from {front} m: {turned:F0} degrees in {frames} frames, " +
            $"{corner.Audio.KerbScrapes} kerb scrapes, {corner.Manager.CollisionCount} hits; touched {touched}");
        Assert.True(turned >= 90f, $"turned {turned:F0} degrees only, stuck at {corner.Relative:F1} against {touched}");
        Assert.Equal(0, corner.Manager.CollisionCount);
        Assert.Equal(0, corner.Game.Host.ExceptionCount);
    }

    private static float Angle(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }

    /// <summary>What the bus's body touches other than the road, with the first contact point, for the failure message.</summary>
    private sealed class Contacts : Component
    {
        public readonly Dictionary<string, Vector3> Touched = new();

        protected override void OnCollisionEnter(Collision collision) => Note(collision);

        protected override void OnCollisionStay(Collision collision) => Note(collision);

        private void Note(Collision collision)
        {
            if (collision.collider.Tag == "Road" || collision.contactCount == 0) return;
            Touched.TryAdd(collision.sceneObject.Path, collision.GetContact(0).point);
        }
    }

    /// <summary>
    /// The shipped city (standard map, its lights) and a shipped bus southbound in its lane towards junction
    /// (i, j), its front bumper <c>front</c> metres north of the junction's middle; a level manager counts hits.
    /// </summary>
    private sealed class CityCorner : IDisposable
    {
        private readonly Contacts contacts;

        public CityCorner(string prefab, int i, int j, float front)
        {
            Game = new TestGame();
            Game.Host.SceneSwitched += scene => scene.Physics.Multithreaded = false;
            GameContent.Register(Game.Host.Assets);
            Game.Host.Scenes.AddSource(new ContentLibrary(Path.Combine(BusYardRoot(), "content"), Game.Host.Assets, Game.Log,
                new[] { typeof(Component).Assembly, GameAssembly.Assembly }));
            Game.Start("corner", scene =>
            {
                var city = scene.CreateObject("City");
                var layout = city.AddComponent(new CityGenerator { seed = 7 }).Layout;
                scene.Instantiate(Game.Host.Assets.Prefab("traffic/city_lights")!);
                var managerObject = scene.CreateObject("Manager");
                managerObject.Tag = "Manager";
                Manager = managerObject.AddComponent(new ParkingManager());
                var template = Game.Host.Assets.Prefab(prefab) ?? throw new InvalidOperationException($"no prefab {prefab}");
                float length = template.GetComponent<BoxCollider>()!.size.Z;
                Junction = layout.Junction(i, j);
                Bus = scene.Instantiate(template, Junction + new Vector3(-layout.LaneOffset, 0.8f, front + length / 2f), Mathx.Euler(0f, 180f, 0f));
            });
            Model = Bus.GetComponent<VehicleController2017>()!;
            Body = Bus.GetComponent<Rigidbody>()!;
            Audio = Bus.GetComponent<VehicleAudio2017>()!;
            contacts = Bus.AddComponent(new Contacts());
            // Settle on the wheels.
            Game.Step(30);
        }

        public TestGame Game { get; }
        public Vector3 Junction { get; private set; }
        public ParkingManager Manager { get; private set; } = null!;
        public SceneObject Bus { get; private set; } = null!;
        public VehicleController2017 Model { get; }
        public Rigidbody Body { get; }
        public VehicleAudio2017 Audio { get; }
        public IReadOnlyDictionary<string, Vector3> Touched => contacts.Touched;
        public float Heading => Bus.Transform.EulerAngles.Y;
        public Vector3 Relative => Bus.Transform.Position - Junction;

        public void Dispose() => Game.Dispose();

        private static string BusYardRoot() => Terminus.Tests.Game.Driving.BusYard.RepositoryRoot();
    }
}
