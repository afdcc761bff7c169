/*
 * Plays a bus stop through the physics step: bodies are moved in and out of a trigger box and the
 * tests watch which objects the stop shows, hides or spawns. Start builds the scene and returns a
 * Rig with the parts to watch, both bodies still outside the zone. A test then sets a position and
 * runs the game for a while, so the outcome rests on how long the bus has stayed inside. Boarding
 * takes 2 seconds, and the spawner adds a taxi about 2 seconds after that.
 */
using System.Numerics;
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
    /// The zone box is 8 by 3 by 10 around the origin, so it reaches 5 along Z. A bus at AtStop
    /// lies well inside it, and one at Z 80 is far outside.
    /// </summary>
    private static readonly Vector3 AtStop = new(0f, 1f, 0f);
    private static readonly Vector3 Away = new(0f, 1f, 80f);
    private static readonly Vector3 SpawnPoint = new(40f, 0f, -20f);

    private sealed class Rig
    {
        public yolcual Stop = null!;
        public SceneObject Passengers = null!, Loading = null!, Panel = null!, Marker = null!;
        public AudioSource Chime = null!;
        public SceneObject Bus = null!, Car = null!;

        /// <summary>
        /// Counts live scene objects by name, so a spawned copy has to keep the name "Taxi" to be
        /// seen here.
        /// </summary>
        public int Spawned(TestGame game) => game.Scene.AllObjects.Count(o => o.Name == "Taxi" && !o.IsDestroyed);
    }

    private static SceneObject Body(Scene scene, string name, string tag, Vector3 at)
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = at;
        // Gravity is off so that a body stays at the height a test gives it while the game runs.
        o.AddComponent(new Rigidbody { useGravity = false });
        o.AddComponent(new BoxCollider { size = new Vector3(2f, 2f, 4f) });
        return o;
    }

    private static Rig Start(TestGame game)
    {
        var rig = new Rig();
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
            // Made with the constructor and not through the scene, so the template is not among
            // the scene's objects and Spawned starts at 0.
            var taxi = new SceneObject("Taxi");
            scene.CreateObject("Spawner").AddComponent(new gecikme { Spawnyerler = [point], Vehicle = [taxi] });

            var stop = scene.CreateObject("Stop");
            stop.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(8f, 3f, 10f) });
            // With playOnAwake off, isPlaying can turn true only because the stop started the
            // chime.
            rig.Chime = stop.AddComponent(new AudioSource { clip = AudioClip.Create("chime", new float[44100]), playOnAwake = false });
            rig.Stop = stop.AddComponent(new yolcual { yolcular = rig.Passengers, load = rig.Loading, bilgi = rig.Panel, konumbir = rig.Marker, ses = rig.Chime });
            rig.Bus = Body(scene, "Bus", "Player", Away);
            rig.Car = Body(scene, "Traffic", "Car", new Vector3(30f, 1f, 80f));
        });
        // One frame with both bodies outside, so that a later move into the zone counts as
        // entering it.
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

        // The bus has now waited 2.1 seconds, just past the boarding time, while the spawner's own
        // 2 seconds have barely begun, hence no taxi yet.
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
        // The bus is still in the zone, and staying there must not start a second boarding.
        game.Run(5f);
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
        // Five seconds would cover both the boarding and the spawn delay if the countdown had
        // survived the exit.
        game.Run(5f);
        Assert.False(rig.Loading.ActiveSelf);
        Assert.True(rig.Passengers.ActiveSelf);
        Assert.False(rig.Panel.ActiveSelf);
        Assert.False(rig.Chime.isPlaying);
        Assert.Equal(0, rig.Spawned(game));
    }

    [Fact]
    public void Any_collider_leaving_cancels_and_the_bus_has_to_enter_again()
    {
        using var game = new TestGame();
        var rig = Start(game);
        rig.Bus.Transform.Position = AtStop;
        // The car spans X 1.5 to 3.5 and the bus -1 to 1, so both fit in the zone without
        // touching.
        rig.Car.Transform.Position = new Vector3(2.5f, 1f, 0f);
        game.Run(0.5f);
        rig.Car.Transform.Position = new Vector3(30f, 1f, 80f);
        // The bus has not moved and waits well over 2 seconds, yet the car's exit has already
        // ended the countdown and nothing restarts it without a new entry.
        game.Run(3f);
        Assert.True(rig.Passengers.ActiveSelf);
        Assert.False(rig.Loading.ActiveSelf);

        rig.Bus.Transform.Position = Away;
        game.Run(0.2f);
        rig.Bus.Transform.Position = AtStop;
        game.Run(2.2f);
        Assert.False(rig.Passengers.ActiveSelf);
        Assert.True(rig.Panel.ActiveSelf);
    }

    [Fact]
    public void Entering_again_after_boarding_asks_the_spawner_again()
    {
        using var game = new TestGame();
        var rig = Start(game);
        rig.Bus.Transform.Position = AtStop;
        // Long enough for the 2 seconds of boarding and the 2 seconds of spawn delay, with half a
        // second to spare.
        game.Run(4.5f);
        rig.Bus.Transform.Position = Away;
        game.Run(0.2f);
        rig.Bus.Transform.Position = AtStop;
        game.Run(4.5f);
        Assert.Equal(2, rig.Spawned(game));
        // The passengers stay hidden after the first boarding, so the second taxi does not depend
        // on them being shown again.
        Assert.False(rig.Passengers.ActiveSelf);
    }

    [Fact]
    public void A_bus_made_of_two_colliders_boards_once()
    {
        using var game = new TestGame();
        var rig = Start(game);
        // The trailer covers Z -4 to -2 behind the bus's -2 to 2, so both colliders end up inside
        // the zone, which ends at -5.
        rig.Bus.CreateChild("Trailer", new Vector3(0f, 0f, -3f)).AddComponent(new BoxCollider { size = new Vector3(2f, 2f, 2f) });
        game.Step();
        rig.Bus.Transform.Position = AtStop;
        game.Run(4.5f);
        Assert.Equal(1, rig.Spawned(game));
    }
}
