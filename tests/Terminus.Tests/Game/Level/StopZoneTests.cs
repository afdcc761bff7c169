/*
 * Moves a bus in and out of a stop's trigger box and checks the boarding that follows. The bus
 * must stay for 2 seconds; then the passengers board, at once or by walking in when the scene has
 * a real group and doors, and the spawner brings a vehicle 2 seconds after the boarding ends.
 * Start builds the scene with everything outside the zone. Tests then set positions directly and
 * run the game for a time chosen just before or after one of those moments.
 */
using System.Numerics;
using Terminus.Game.Content;
using Terminus.Game.Content.Level;
using Terminus.Game.Level;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>A bus stop zone with a real trigger volume, and the spawner it asks for a new vehicle.</summary>
public class StopZoneTests
{
    /// <summary>
    /// The stop's box is 8 by 3 by 10 around the origin, so the first point is well inside it and
    /// the second 80 units clear. The bus jumps between them, which makes entering and leaving
    /// happen at a known moment.
    /// </summary>
    private static readonly Vector3 AtStop = new(0f, 1f, 0f);
    private static readonly Vector3 Away = new(0f, 1f, 80f);
    private static readonly Vector3 SpawnPoint = new(40f, 0f, -20f);

    private sealed class Rig
    {
        public yolcual Stop = null!;
        public SceneObject Passengers = null!, Loading = null!, Panel = null!, Marker = null!;
        public AudioSource Chime = null!;
        public SceneObject Bus = null!, Car = null!, Walker = null!;
        public BusDoors? Doors;
        public PassengerGroup? Group;
        public PassengerCount? Count;

        /// <summary>
        /// Counts live objects by name, which works because a spawned vehicle carries the name of
        /// its model.
        /// </summary>
        public int Spawned(TestGame game) => game.Scene.AllObjects.Count(o => o.Name == "Taxi" && !o.IsDestroyed);
    }

    /// <summary>
    /// Without gravity a body stays at the height it is given, so it enters or leaves the zone only
    /// when a test moves it. The tag is what tells the bus from other traffic.
    /// </summary>
    private static SceneObject Body(Scene scene, string name, string tag, Vector3 at)
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent(new Rigidbody { useGravity = false });
        o.AddComponent(new BoxCollider { size = new Vector3(2f, 2f, 4f) });
        return o;
    }

    /// <summary>
    /// A stop and a bus; with <paramref name="walkers"/> the passengers are a real group of 5 by the kerb,
    /// the bus has a body with doors and the HUD counts who is on board.
    /// </summary>
    private static Rig Start(TestGame game, bool walkers = false)
    {
        var rig = new Rig();
        if (walkers) GameContent.Register(game.Host.Assets);
        game.Start("city", scene =>
        {
            SceneObject Shown(string name, bool active)
            {
                var o = scene.CreateObject(name);
                o.SetActive(active);
                return o;
            }
            rig.Passengers = Shown("Passengers", true);
            rig.Loading = Shown("Loading", false);
            rig.Panel = Shown("Info", false);
            rig.Marker = Shown("StopMarker", true);
            var point = scene.CreateObject("SpawnPoint").Transform;
            point.Position = SpawnPoint;
            // Created apart from the scene, so the model itself is not counted and Spawned starts
            // at 0.
            var taxi = new SceneObject("Taxi");
            scene.CreateObject("Spawner").AddComponent(new gecikme { Spawnyerler = [point], Vehicle = [taxi] });

            var stop = scene.CreateObject("Stop");
            stop.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(8f, 3f, 10f) });
            // With playOnAwake off, a playing chime proves that the boarding started it.
            rig.Chime = stop.AddComponent(new AudioSource { clip = AudioClip.Create("chime", new float[44100]), playOnAwake = false });
            rig.Stop = stop.AddComponent(new yolcual { yolcular = rig.Passengers, load = rig.Loading, bilgi = rig.Panel, konumbir = rig.Marker, ses = rig.Chime });
            rig.Bus = Body(scene, "Bus", "Player", Away);
            rig.Car = Body(scene, "Traffic", "Car", new Vector3(30f, 1f, 80f));
            rig.Walker = Body(scene, "Pedestrian", "People", new Vector3(-30f, 1f, 80f));
            // From here on the scene gets its walkers; without them Doors, Group and Count stay
            // null, and tests that use them must ask for walkers.
            if (!walkers) return;
            rig.Passengers.Transform.Position = new Vector3(3.5f, 0.12f, 0f);
            rig.Passengers.Transform.Rotation = Mathx.Euler(0f, -90f, 0f);
            // The fixed seed gives the same group on every run, so the timing of the walk can be
            // checked closely.
            rig.Group = rig.Passengers.AddComponent(new PassengerGroup { count = 5, area = new Vector2(6f, 0.8f), seed = 3 });
            // The bus's origin is 1 above the ground, so the body is lowered by 1 to stand on it.
            var body = rig.Bus.CreateChild("Body", new Vector3(0f, -1f, 0f));
            body.AddComponent(new BusBodyModel());
            rig.Doors = body.AddComponent(new BusDoors());
            rig.Count = scene.CreateObject("Hud").AddComponent(new PassengerCount());
        });
        // One frame with the bus still away, so the components have started before anything enters
        // the zone.
        game.Step();
        return rig;
    }

    [Fact]
    public void Waiting_2_seconds_boards_and_a_vehicle_appears_2_seconds_later()
    {
        using var game = new TestGame();
        var rig = Start(game);
        rig.Bus.Transform.Position = AtStop;
        game.Run(0.1f);
        Assert.True(rig.Loading.ActiveSelf);
        Assert.True(rig.Passengers.ActiveSelf);

        // Now 2.1 seconds after the arrival: just past the wait, and well before the vehicle is
        // due at about 4.
        game.Run(2f);
        Assert.False(rig.Passengers.ActiveSelf);
        Assert.False(rig.Loading.ActiveSelf);
        Assert.False(rig.Marker.ActiveSelf);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.True(rig.Chime.isPlaying);
        Assert.Equal(0, rig.Spawned(game));

        game.Run(2f);
        Assert.Equal(1, rig.Spawned(game));
        var taxi = game.Scene.AllObjects.Single(o => o.Name == "Taxi");
        Assert.Equal(SpawnPoint, taxi.Transform.Position);
        game.Run(5f);
        Assert.Equal(1, rig.Spawned(game));
    }

    [Fact]
    public void After_the_wait_the_doors_open_the_passengers_walk_in_one_by_one_and_the_last_is_in_within_2_seconds()
    {
        using var game = new TestGame();
        var rig = Start(game, walkers: true);
        var doors = rig.Doors!;
        var standing = rig.Passengers.Transform.Find(PassengerGroup.PartName)!.SceneObject;
        rig.Bus.Transform.Position = AtStop;
        // Just short of the 2 seconds, so nothing of the boarding may have begun.
        game.Run(1.9f);
        Assert.Equal(0f, doors.Opening);
        Assert.True(standing.ActiveSelf);
        Assert.Equal(0, rig.Count!.Count);

        game.Run(0.6f);
        Assert.True(doors.IsOpen);
        Assert.True(doors.Opening > 0.9f, $"doors {doors.Opening:0.00} open");
        // Only the standing figures are hidden. Their parent must stay active because the walking
        // figures are its children, and it goes inactive when the last one is in.
        Assert.False(standing.ActiveSelf);
        Assert.True(rig.Passengers.ActiveSelf);
        Assert.False(rig.Panel.ActiveSelf);
        var figures = rig.Passengers.Transform.Find(PassengerGroup.WalkersName)!.Children;
        Assert.Equal(5, figures.Count);
        Assert.Contains(figures, f => f.SceneObject.ActiveSelf);

        // One by one: the count goes up a step at a time, and the boarding ends as the last one is in.
        var seen = new List<int>();
        // 1.9 and 0.6 seconds have passed, less the wait of 2, so the walk is half a second old.
        // The limit of 3 in the loop ends the test if the boarding never does.
        float walking = 0.5f;
        while (rig.Passengers.ActiveSelf && walking < 3f)
        {
            if (seen.Count == 0 || seen[^1] != rig.Count.Count) seen.Add(rig.Count.Count);
            game.Step();
            walking += TestGame.Frame;
        }
        Assert.InRange(walking, 0.5f, yolcual.WalkSeconds + 2f * TestGame.Frame);
        Assert.Equal(5, rig.Count.Count);
        // Four different counts are enough, since two passengers may get in during one frame and
        // the final 5 can come as the loop ends.
        Assert.True(seen.Count >= 4, $"counted {string.Join(", ", seen)} in {walking:0.00} s");
        // Equal to its sorted copy means the count never went down.
        Assert.Equal(seen.OrderBy(n => n), seen);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.True(rig.Chime.isPlaying);
        Assert.False(doors.IsOpen);
        game.Run(1f);
        Assert.Equal(0f, doors.Opening);
        // One second after the last passenger there is no vehicle yet, and at 2.1 seconds there
        // is: the delay runs from the end of the walk, not from the end of the wait.
        Assert.Equal(0, rig.Spawned(game));
        game.Run(1.1f);
        Assert.Equal(1, rig.Spawned(game));
    }

    [Fact]
    public void Leaving_after_1_second_cancels_the_boarding()
    {
        using var game = new TestGame();
        var rig = Start(game);
        rig.Bus.Transform.Position = AtStop;
        game.Run(1f);
        Assert.True(rig.Loading.ActiveSelf);
        rig.Bus.Transform.Position = Away;
        // Longer than the wait and the spawn delay together, so a boarding that was still pending
        // would show.
        game.Run(5f);
        Assert.False(rig.Loading.ActiveSelf);
        Assert.True(rig.Passengers.ActiveSelf);
        Assert.False(rig.Panel.ActiveSelf);
        Assert.False(rig.Chime.isPlaying);
        Assert.Equal(0, rig.Spawned(game));
    }

    [Theory]
    [InlineData("Car")]
    [InlineData("People")]
    [InlineData(null)]
    public void Only_the_bus_leaving_calls_the_boarding_off_not_a_car_or_a_pedestrian_passing_through(string? passing)
    {
        using var game = new TestGame();
        var rig = Start(game, walkers: true);
        var other = passing == "Car" ? rig.Car : passing == "People" ? rig.Walker : null;
        rig.Bus.Transform.Position = AtStop;
        // Inside the zone beside the bus, half a unit clear of it, so the two bodies don't push
        // each other.
        if (other != null) other.Transform.Position = new Vector3(2.5f, 1f, 0f);
        game.Run(0.5f);
        // Something leaves during the wait, and again (the bus itself this time, if nothing else passes) during the walk.
        (other ?? rig.Bus).Transform.Position = new Vector3(30f, 1f, -80f);
        game.Run(0.1f);
        if (other != null)
        {
            other.Transform.Position = new Vector3(2.5f, 1f, 1f);
            game.Run(2f);
            Assert.True(rig.Group!.Walking);
            other.Transform.Position = new Vector3(30f, 1f, -80f);
        }
        game.Run(2.5f);

        bool boards = other != null;
        Assert.Equal(!boards, rig.Passengers.ActiveSelf);
        Assert.Equal(boards, rig.Panel.ActiveSelf);
        Assert.Equal(boards ? 5 : 0, rig.Count!.Count);
        Assert.False(rig.Loading.ActiveSelf);
    }

    [Fact]
    public void The_bus_leaving_while_they_walk_sends_them_back_and_takes_them_off_the_count()
    {
        using var game = new TestGame();
        var rig = Start(game, walkers: true);
        rig.Bus.Transform.Position = AtStop;
        // Waits until at least one passenger is counted, so the departure has to undo a boarding
        // that is partly done: the count returns to 0 instead of stopping where it was.
        Assert.True(game.StepUntil(() => rig.Count!.Count >= 1, maxFrames: 240));
        Assert.True(rig.Doors!.Opening > 0f);
        rig.Bus.Transform.Position = Away;
        game.Run(3f);

        Assert.Equal(0, rig.Count!.Count);
        Assert.True(rig.Passengers.ActiveSelf);
        Assert.False(rig.Group!.Walking);
        Assert.True(rig.Passengers.Transform.Find(PassengerGroup.PartName)!.SceneObject.ActiveSelf, "the standing group shows again");
        Assert.False(rig.Panel.ActiveSelf);
        Assert.False(rig.Chime.isPlaying);
        Assert.Equal(0f, rig.Doors.Opening);
        Assert.Equal(0, rig.Spawned(game));
    }

    [Fact]
    public void Entering_again_after_boarding_asks_the_spawner_again()
    {
        using var game = new TestGame();
        var rig = Start(game);
        rig.Bus.Transform.Position = AtStop;
        game.Run(4.5f);
        rig.Bus.Transform.Position = Away;
        // A short time outside, so the zone registers the exit before the bus returns. The
        // passengers are already gone on the second visit, yet it brings a second vehicle.
        game.Run(0.2f);
        rig.Bus.Transform.Position = AtStop;
        game.Run(4.5f);
        Assert.Equal(2, rig.Spawned(game));
        Assert.False(rig.Passengers.ActiveSelf);
    }

    [Fact]
    public void A_bus_made_of_two_colliders_boards_once()
    {
        using var game = new TestGame();
        var rig = Start(game);
        // The trailer shares the bus's rigid body and also lies within the zone at the stop, so
        // two colliders enter. They must count as one arrival and bring one vehicle.
        rig.Bus.CreateChild("Trailer", new Vector3(0f, 0f, -3f)).AddComponent(new BoxCollider { size = new Vector3(2f, 2f, 2f) });
        game.Step();
        rig.Bus.Transform.Position = AtStop;
        game.Run(4.5f);
        Assert.Equal(1, rig.Spawned(game));
    }
}
