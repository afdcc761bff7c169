/*
 * Checks AI cars and a cyclist by building a small city from a map, putting them on lanes of a
 * LaneNetwork and stepping a TestGame frame by frame. Each test creates its objects inside the
 * Start callback, then changes lights or obstacles from outside and reads back position, speed,
 * WaitingOnLight and Respawns. Distances to a crossing are taken with PopulationRig.FrontInto,
 * which is negative while the front bumper is short of the zone. Step counts are written as 60
 * times the seconds meant, so they rely on 60 steps a second.
 */
using System.Numerics;
using Terminus.Game.Population;
using Terminus.Game.Traffic;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Population;

/// <summary>AI cars on the lanes: keeping to them, stopping for crossing zones, keeping their distance.</summary>
public class VehicleTests
{
    /// <summary>
    /// For a unit direction on the ground this is its right-hand side: north (0, 0, 1) gives east
    /// (1, 0, 0). A dot product with it therefore grows towards the kerb a car should keep to.
    /// </summary>
    private static Vector3 RightOf(Vector3 f) => new(f.Z, 0f, -f.X);

    [Fact]
    public void A_car_drives_on_through_the_grid_keeping_to_the_right_half_of_the_road()
    {
        using var game = new TestGame(seed: 3);
        var city = PopulationRig.Layout(PopulationRig.MidMap);
        var lanes = LaneNetwork.Build(city);
        CarAIController car = null!;
        game.Start("t", scene =>
        {
            PopulationRig.Ground(scene, city);
            car = PopulationRig.Car(scene, lanes, 0, 0, 0, 1, 10f);
        });
        // A set, so the many frames spent on one lane count once and only newly reached lanes
        // raise the total.
        var visited = new HashSet<RoadLane>();
        float stop = LaneNetwork.StopLine(city);
        for (int f = 0; f < 60 * 90; f++)
        {
            game.Step();
            // A turn curves from one lane to the next, so the straight-line checks below hold only
            // between junctions.
            if (car.OnTurn) continue;
            var lane = car.Lane!;
            visited.Add(lane);
            var a = city.Junction(lane.FromI, lane.FromJ);
            var dir = Vector3.Normalize(city.Junction(lane.ToI, lane.ToJ) - a);
            var p = car.Transform.Position;
            // On its lane's line, heading its way.
            Assert.InRange(Vector3.Dot(p - a, RightOf(dir)), city.LaneOffset - 0.05f, city.LaneOffset + 0.05f);
            // 0.99 is the cosine of about 8 degrees, the most the car may point away from its
            // lane.
            Assert.True(Vector3.Dot(car.Transform.Forward, dir) > 0.99f);
            // Measured from the centre of the junction behind, a lane begins at that junction's
            // stop line and ends one stop distance before the next centre.
            Assert.InRange(Vector3.Dot(p - a, dir), stop - 0.01f, city.BlockPitch - stop + 0.01f);
        }
        // Ninety seconds at about 10 m/s, through several junctions by different ways.
        Assert.InRange(car.Odometer, 800f, 910f);
        Assert.True(visited.Count >= 8, $"{visited.Count} lanes");
    }

    /// <summary>
    /// The columns must stay in the order of the test's parameters. Forward alone lets a car go
    /// straight but not left, and the arrow alone does the reverse. Flicker, or a single person on
    /// the crosswalk, holds the car even when forward is lit.
    /// </summary>
    public static TheoryData<bool, bool, bool, int, TurnKind, bool> Crossings => new()
    {
        // forward, arrow, flicker, people on the crosswalk, the car's way, goes through
        { false, false, false, 0, TurnKind.Straight, false },
        { true, false, false, 0, TurnKind.Straight, true },
        { false, true, false, 0, TurnKind.Straight, false },
        { false, true, false, 0, TurnKind.Left, true },
        { true, false, false, 0, TurnKind.Left, false },
        { true, false, true, 0, TurnKind.Straight, false },
        { true, false, false, 1, TurnKind.Straight, false },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_car_stops_short_of_a_crossing_zone_unless_its_light_lets_it_through(bool forward, bool arrow, bool flicker, int people, TurnKind way, bool goes)
    {
        using var game = new TestGame();
        var city = PopulationRig.Layout();
        var lanes = LaneNetwork.Build(city);
        CarAIController car = null!;
        SemaphoreMovementSide zone = null!;
        game.Start("t", scene =>
        {
            PopulationRig.Ground(scene, city);
            // The car drives north from junction (1, 0) towards (1, 1); the zone is on the south arm of (1, 1).
            zone = PopulationRig.Zone(scene, city, 1, 1, 0, -1);
            car = PopulationRig.Car(scene, lanes, 1, 0, 1, 1, 10f, way);
        });
        zone.forwardMoveState = forward;
        zone.arrowMoveState = arrow;
        zone.flicker = flicker;
        // The walkers go straight into the zone's list, so the case doesn't depend on anyone
        // actually walking onto the crosswalk.
        for (int k = 0; k < people; k++) zone.passersbies.Add(game.Scene.CreateObject("Walker").AddComponent<Passersby>());

        game.Run(12f);
        if (goes)
        {
            // A car that turned left stops gaining distance along the zone's direction, so being
            // on a turn, or on a lane that starts in row 1, counts as through as well. It set out
            // on a lane starting in row 0.
            Assert.True(PopulationRig.FrontInto(car, zone) > 10f || car.OnTurn || car.Lane!.FromJ == 1, "went through");
        }
        else
        {
            float into = PopulationRig.FrontInto(car, zone);
            // The front may rest up to 2.5 m before the zone but not inside it.
            Assert.InRange(into, -2.5f, 0f);
            Assert.True(car.CurrentSpeed < 0.01f);
            Assert.True(car.WaitingOnLight);

            // Green (and the crosswalk clear): it goes.
            zone.forwardMoveState = zone.arrowMoveState = true;
            // Flicker and walkers are cleared along with the lights, since the rows held by either
            // would otherwise stay held. Both lights are lit so that one release serves straight
            // and left.
            zone.flicker = false;
            zone.passersbies.Clear();
            game.Run(6f);
            Assert.True(PopulationRig.FrontInto(car, zone) > 5f, "went on at the green");
        }
    }

    [Fact]
    public void A_light_turning_red_close_ahead_still_stops_the_car_before_the_zone()
    {
        using var game = new TestGame();
        var city = PopulationRig.Layout();
        var lanes = LaneNetwork.Build(city);
        CarAIController car = null!;
        SemaphoreMovementSide zone = null!;
        game.Start("t", scene =>
        {
            PopulationRig.Ground(scene, city);
            zone = PopulationRig.Zone(scene, city, 1, 1, 0, -1);
            car = PopulationRig.Car(scene, lanes, 1, 0, 1, 1, 5f, TurnKind.Straight, speed: 12f);
        });
        zone.forwardMoveState = true;
        // Starts at the lowest float so the first reading after red replaces it.
        float worst = float.MinValue;
        bool turnedRed = false;
        for (int f = 0; f < 60 * 10; f++)
        {
            game.Step();
            float into = PopulationRig.FrontInto(car, zone);
            // At 12 m/s a step covers 0.2 m, so red comes with the front between 4 and about 3.8 m
            // short. Stopping within 4 m from that speed takes 12² / (2 · 4) = 18 m/s².
            if (!turnedRed && into > -4f)
            {
                // Red when the car is 4 m short at full speed: too close to brake gently.
                zone.forwardMoveState = false;
                turnedRed = true;
            }
            // Keeps the furthest point reached after red, so even a brief push into the zone fails
            // the test, wherever the car ends up.
            if (turnedRed) worst = MathF.Max(worst, into);
        }
        Assert.True(turnedRed);
        Assert.InRange(worst, -4f, 0f);
    }

    [Fact]
    public void Cars_queue_behind_one_another_and_behind_the_player_and_never_drive_into_them()
    {
        using var game = new TestGame();
        var city = PopulationRig.Layout(PopulationRig.MidMap);
        var lanes = LaneNetwork.Build(city);
        var cars = new List<CarAIController>();
        SemaphoreMovementSide zone = null!;
        SceneObject bus = null!;
        game.Start("t", scene =>
        {
            PopulationRig.Ground(scene, city);
            zone = PopulationRig.Zone(scene, city, 1, 1, 0, -1);
            // The cars stand at 10, 22, 34 and 46 m with speeds 11, 10, 9 and 8, so each one
            // behind is faster than the one ahead and has to close up and brake.
            for (int k = 0; k < 4; k++) cars.Add(PopulationRig.Car(scene, lanes, 1, 0, 1, 1, 10f + k * 12f, speed: 11f - k));
            // The player's bus stands on the next lane north, in the cars' way.
            bus = scene.CreateObject("Bus");
            bus.Tag = "Player";
            var lane = lanes.Lane(1, 1, 1, 2)!;
            bus.Transform.Position = lane.Path.Sample(30f);
            bus.AddComponent(new BoxCollider { size = new Vector3(2.5f, 3f, 12f), center = new Vector3(0f, 1.5f, 0f) });
        });
        foreach (var c in cars) c.ForceTurn(TurnKind.Straight);

        // Runs after each step while the queue forms and moves off, so a collision that later
        // sorts itself out is still caught.
        void NeverCloser(float minGap)
        {
            for (int a = 0; a < cars.Count; a++)
            {
                for (int b = 0; b < cars.Count; b++)
                {
                    // Distance is measured along a lane, so two cars can be compared only while
                    // both are on the same lane and off a turn.
                    if (a == b || cars[a].Lane != cars[b].Lane || cars[a].OnTurn || cars[b].OnTurn) continue;
                    // Centre distance less half of each length leaves the space between bumpers:
                    // cars 4 m long at 10 and 22 m would be 8 m apart. Pairs come up in both
                    // orders, and only the one with b ahead is judged.
                    float gap = cars[b].Distance - cars[a].Distance - (cars[a].length + cars[b].length) * 0.5f;
                    if (cars[b].Distance > cars[a].Distance) Assert.True(gap > minGap, $"gap {gap}");
                }
                var toBus = Vector3.Distance(cars[a].Transform.Position, bus.Transform.Position);
                // 6 m is half the 12 m bus, so with half the car added this is the centre distance
                // at which bumper meets bumper in line.
                Assert.True(toBus > 6f + cars[a].length * 0.5f, $"car {a} at {toBus} m from the bus centre");
            }
        }

        // Red: a queue forms at the zone.
        for (int f = 0; f < 60 * 20; f++)
        {
            game.Step();
            NeverCloser(1.5f);
        }
        // Cars further back must report waiting on the light too, not only the one at the zone.
        Assert.All(cars, c => Assert.True(c.CurrentSpeed < 0.01f && c.WaitingOnLight));
        // Green: the queue moves off and stops behind the bus.
        zone.forwardMoveState = true;
        for (int f = 0; f < 60 * 10; f++)
        {
            game.Step();
            NeverCloser(1.5f);
        }
        // A standing car that isn't waiting on a light tells a hold-up by the bus from one by the
        // crossing.
        Assert.True(cars.Count(c => c.CurrentSpeed < 0.01f && !c.WaitingOnLight) >= 1, "held up by the bus");
        // Held up by the bus for long, the cars are put back elsewhere, out of its way.
        for (int f = 0; f < 60 * 30; f++) game.Step();
        Assert.All(cars, c => Assert.True(c.Respawns >= 1 || c.CurrentSpeed > 1f));
        Assert.All(cars, c => Assert.True(Vector3.Distance(c.Transform.Position, bus.Transform.Position) > 10f));
    }
}

/// <summary>A cyclist waiting at a red light by the kerb, pressed by the player's bus turning tight round the corner.</summary>
public class CyclistPressedTests
{
    [Fact]
    public void A_cyclist_the_bus_presses_against_is_put_back_elsewhere_so_the_bus_is_not_pinned()
    {
        using var game = new TestGame();
        var city = PopulationRig.Layout(PopulationRig.MidMap);
        // The 2 m shifts every lane that much further right than the cars' lanes, which brings the
        // cyclist near the kerb.
        var lanes = LaneNetwork.Build(city, 2f);
        BcycleGyroController bike = null!;
        Rigidbody bus = null!;
        game.Start("t", scene =>
        {
            PopulationRig.Ground(scene, city);
            PopulationRig.Zone(scene, city, 1, 1, 0, -1);
            var o = scene.CreateObject("Cyclist");
            // A kinematic body isn't moved by contact, so the bus can't shove the cyclist aside
            // and gets through only if the cyclist is put elsewhere.
            o.AddComponent(new Rigidbody { isKinematic = true, useGravity = false, mass = 90f });
            o.AddComponent(new BoxCollider { size = new Vector3(0.6f, 1.7f, 1.8f), center = new Vector3(0f, 0.85f, 0f) });
            bike = o.AddComponent(new BcycleGyroController());
            bike.Place(lanes, lanes.Lane(1, 0, 1, 1)!, 40f);
        });
        // Red: it rides up to the stop line and waits there.
        Assert.True(game.StepUntil(() => bike.WaitingOnLight, 60 * 30));
        // Taken before the bus exists, as the fixed point that the later distances are measured
        // from.
        var at = bike.Transform.Position;
        // The bus alongside on its left, its side swinging in against the cyclist.
        var busObject = game.Scene.CreateObject("Bus");
        busObject.Tag = "Player";
        // Half widths of 1.25 m and 0.3 m leave 2.2 - 1.55 = 0.65 m between the two sides, so
        // contact comes after roughly two thirds of a second at 1 m/s.
        busObject.Transform.Position = at + new Vector3(-2.2f, 1.6f, 0f);
        bus = busObject.AddComponent(new Rigidbody { mass = 11000f, useGravity = false });
        busObject.AddComponent(new BoxCollider { size = new Vector3(2.5f, 2.8f, 12f) });
        for (int f = 0; f < 60 * 4; f++)
        {
            // Set again before each step, because contact with the cyclist would otherwise take
            // the speed away and end the pressing.
            bus.velocity = new Vector3(1f, 0f, 0f);
            game.Step();
        }
        Assert.True(bike.Respawns >= 1, "the cyclist gave way");
        Assert.True(Vector3.Distance(bike.Transform.Position, at) > 30f, $"it stands {Vector3.Distance(bike.Transform.Position, at):F1} m from where it waited");
        // Contact stops the bus after about 0.65 m, while this point needs 1.7 m of travel, so it
        // can be reached only once the cyclist is gone.
        Assert.True(busObject.Transform.Position.X > at.X - 0.5f, "the bus moved on through where the cyclist stood");
    }
}
