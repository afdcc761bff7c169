/*
 * Runs the lights generator on small city maps and checks what it builds, what it answers to
 * drivers and which lamps it lets draw. Build makes the usual scene, a 3 × 2 block map with empty
 * junction slots, and lets a test change the generator before it joins the scene. Tests then read
 * the generator's Controllers, Zones and Layout, or look objects up by scene path, and step frames
 * where they need the lights to change. Scene paths such as "City/Junctions/Junction 1_1/Lights"
 * are part of what is checked, so renaming a slot breaks these tests.
 */
using System.Numerics;
using Terminus.Game.City;
using Terminus.Game.Population;
using Terminus.Game.Traffic;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Traffic;

/// <summary>The generator that equips a city's junctions: controller kinds by junction, heads, zones, props, and the drivers' question.</summary>
public class TrafficLightsGeneratorTests
{
    // 3 × 2 blocks: junctions i 0..3, j 0..2; corners get nothing, (1,1) and (2,1) are four-way.
    private static readonly string[] Map = ["HSA", "OLD"];

    /// <summary>
    /// The caller owns the returned game and must dispose it. With withCity false the scene has no
    /// junction slots.
    /// </summary>
    private static (TestGame Game, TrafficLightsGenerator Lights) Build(Action<TrafficLightsGenerator>? set = null, bool withCity = true)
    {
        var game = new TestGame();
        TrafficLightsGenerator lights = null!;
        game.Start("city", scene =>
        {
            if (withCity)
            {
                var junctions = scene.CreateObject("City").CreateChild("Junctions");
                // Blocks lie between junctions, so 3 × 2 blocks need 4 × 3 = 12 slots. The names
                // use the same "i_j" form as the keys in twoWayJunctions and
                // togetherArrowJunctions.
                for (int j = 0; j <= 2; j++)
                    for (int i = 0; i <= 3; i++)
                        junctions.CreateChild($"Junction {i}_{j}");
            }
            lights = new TrafficLightsGenerator { map = Map, twoWayJunctions = ["1_0"], togetherArrowJunctions = ["2_1"] };
            // Runs after the defaults and before AddComponent, so a test's map or seed is in place
            // when the generator enters the scene.
            set?.Invoke(lights);
            scene.CreateObject("Traffic").AddComponent(lights);
        });
        return (game, lights);
    }

    [Fact]
    public void Every_junction_with_three_or_four_arms_gets_a_fitting_controller_under_its_slot_and_corners_get_none()
    {
        var (game, lights) = Build();
        using var _g = game;
        // Corner slots exist in the scene too, so "none" there means that no Lights object with a
        // controller was put under the slot.
        string KindAt(int i, int j) =>
            game.Scene.Find($"City/Junctions/Junction {i}_{j}/Lights")?.GetComponents<Component>()
                .FirstOrDefault(c => c is SemaphoreSystem or TSemaphoreSystem)?.GetType().Name ?? "none";
        Assert.Equal("none", KindAt(0, 0));
        Assert.Equal("none", KindAt(3, 2));
        Assert.Equal(nameof(TSemaphoreSystem), KindAt(1, 0));
        Assert.Equal(nameof(OneWaySemaphoreSystem), KindAt(0, 1));
        Assert.Equal(nameof(StandardSemaphoreSystem), KindAt(1, 1));
        Assert.Equal(nameof(TogetherArrowSemaphoreSystem), KindAt(2, 1));
        // 6 T-junctions and 2 four-way ones: one zone per arm, tagged for the AI's look-ahead.
        Assert.Equal(8, lights.Controllers.Count);
        // Of the 12 junctions 4 are corners; the 6 on the edges have three arms and the 2 inside
        // have four, which gives 18 + 8 = 26 zones.
        Assert.Equal(6 * 3 + 2 * 4, lights.Zones.Count);
        Assert.All(lights.Zones, z => Assert.Equal(SemaphoreMovementSide.ZoneTag, z.SceneObject.Tag));
        Assert.All(lights.Zones, z => Assert.Single(z.carSemaphores));
        Assert.All(lights.Zones, z => Assert.Equal(2, z.peopleSemaphores.Length));
        Assert.NotEmpty(game.Scene.FindObjectsOfType<CollisionDestroy>());
        // Every head was built by its model and shows red from the start, though its controller was created first.
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
        // The search by base type finds vehicle and pedestrian heads alike, and "R" means red is
        // lit with no other lamp.
        Assert.All(game.Scene.FindObjectsOfType<TLGraphicsControl>(), h => Assert.Equal("R", LightRig.Shows(h)));
    }

    [Fact]
    public void The_two_way_controller_lets_the_side_road_go_on_its_arrow_only()
    {
        var (game, lights) = Build();
        using var _g = game;
        // Single relies on Build listing one two-way junction, "1_0"; a second one would make it
        // throw.
        var t = (TSemaphoreSystem)lights.Controllers.Single(c => c is TSemaphoreSystem);
        // Junction (1, 0) on the south edge: the through road runs east-west, the side road goes north.
        Assert.Equal(2, t.firstWayCarLights.Length);
        Assert.Single(t.secondWayCarLights);
        Assert.Equal(2, t.secondWayPeopleLights.Length);
        // Zones have one vehicle head each, so the head of the side road's only light identifies
        // its zone.
        var sideZone = lights.Zones.Single(z => z.carSemaphores[0] == t.secondWayCarLights[0]);
        // The side road leaves northwards (+Z), so its traffic drives south into the junction.
        Assert.Equal(-Vector3.UnitZ, sideZone.approachDirection);
        bool forwardEver = false, arrowEver = false;
        // The window must be long enough to contain an arrow phase of this junction; longer phase
        // times may need more frames.
        for (int f = 0; f < 60 * 60; f++)
        {
            game.Step();
            forwardEver |= sideZone.ForwardMoveState;
            arrowEver |= sideZone.ArrowMoveState;
        }
        Assert.False(forwardEver);
        Assert.True(arrowEver);
    }

    [Fact]
    public void A_driver_is_told_to_stop_at_the_line_ahead_on_red_and_to_go_on_green_or_past_it()
    {
        var (game, lights) = Build();
        using var _g = game;
        var lay = lights.Layout!;
        // Northbound on road i = 1, 25 m south of the four-way junction (1, 1), in the right lane.
        var (at, forward) = lay.LanePoint(1, 0, 1, 1, lay.BlockPitch - 25f);
        var zone = lights.ZoneAhead(at, forward, 30f, out float distance);
        Assert.NotNull(zone);
        // The stop line is expected HalfRoad + 6 m before the centre. If HalfRoad were 5, the
        // driver would have 25 - 5 - 6 = 14 m left, and 13.5 to 14.5 would pass.
        Assert.InRange(distance, 25f - lay.HalfRoad - 6f - 0.5f, 25f - lay.HalfRoad - 6f + 0.5f);
        Assert.Null(lights.ZoneAhead(at, -forward, 30f, out _));
        // The right lane lies one LaneOffset east of the road's middle, so two offsets west is the
        // oncoming lane, where this zone must not apply.
        Assert.Null(lights.ZoneAhead(at + new Vector3(-lay.LaneOffset * 2f, 0f, 0f), forward, 30f, out _));

        bool red = false, green = false;
        for (int f = 0; f < 60 * 60 && !(red && green); f++)
        {
            game.Step();
            bool go = lights.MayGo(at, forward, VehiclesAllow.Forward, out _);
            // The answer is compared with the zone's state in the same frame: a green does not let
            // the driver go while somebody is still on the crosswalk.
            Assert.Equal(zone!.ForwardMoveState && zone.PassersbiesOnCrosswalk == 0, go);
            // Here red stands for any frame with a stop answer, which may also come from people on
            // the crosswalk.
            red |= !go;
            green |= go;
        }
        Assert.True(red && green);
        // Past the stop line nothing holds it any more.
        Assert.True(lights.MayGo(zone!.stopPoint + forward * 2f, forward, VehiclesAllow.Forward, out float none));
        // An infinite distance is the answer when there is no line ahead to stop at.
        Assert.True(float.IsPositiveInfinity(none));
    }

    [Fact]
    public void Without_the_citys_junction_slots_the_lights_stand_under_the_generator_and_a_bad_map_is_reported()
    {
        var (game, lights) = Build(withCity: false);
        using (game)
        {
            game.Step();
            // With no slots to use, the generator makes "Junction 1_1" under its own object.
            Assert.NotNull(game.Scene.Find("Traffic/Junction 1_1/Lights"));
            Assert.True(game.Log.Contains("the city has no 'City/Junctions'"));
        }
        // The rows have different lengths, 2 and 1, so they form no rectangular grid of blocks.
        var (bad, _) = Build(l => l.map = ["HS", "A"]);
        using (bad)
        {
            bad.Step();
            Assert.True(bad.Log.Contains("Traffic lights: the city map cannot be read"));
        }
    }

    [Fact]
    public void Without_a_map_of_its_own_it_equips_the_city_generators_junctions()
    {
        using var game = new TestGame();
        TrafficLightsGenerator lights = null!;
        game.Start("city", scene =>
        {
            scene.CreateObject("City").AddComponent(new CityGenerator { map = ["HS", "AO"], seed = 3 });
            lights = scene.CreateObject("Traffic").AddComponent(new TrafficLightsGenerator());
        });
        game.Step();
        // 2 × 2 blocks: four T-junctions and the four-way one in the middle, all in the city's slots.
        Assert.Equal(5, lights.Controllers.Count);
        Assert.All(lights.Controllers, c => Assert.StartsWith("City/Junctions/Junction ", c.SceneObject.Path, StringComparison.Ordinal));
        // The generator's layout and the city's slots must agree on where a junction lies, or the
        // lights would stand beside their road.
        Assert.Equal(lights.Layout!.Junction(1, 1), game.Scene.Find("City/Junctions/Junction 1_1/Lights")!.Transform.Position);
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Lamps_draw_only_on_heads_facing_the_camera_and_far_ones_only_when_lit()
    {
        var (game, lights) = Build();
        using var _g = game;
        var lay = lights.Layout!;
        var centre = lay.Junction(1, 1);
        var eye = game.Scene.CreateObject("Eye");
        // 30 m south of the junction, in the northbound lane at 2 m height, much as a driver
        // approaching it would see the lights.
        eye.Transform.Position = centre + new Vector3(lay.LaneOffset, 2f, -30f);
        eye.AddComponent(new Camera());
        game.Step(2);
        ViewCarSemaphore HeadOf(SemaphoreMovementSide z) => z.carSemaphores[0];
        bool[] Drawn(ViewCarSemaphore h) => [h.mshR!.Enabled, h.mshY!.Enabled, h.mshG!.Enabled, h.mshA!.Enabled];
        // The 15 m limit keeps zones of neighbouring junctions out, and the direction then leaves
        // one zone, as Single demands.
        var south = lights.Zones.Single(z => Vector3.Distance(z.stopPoint, centre) < 15f && z.approachDirection == Vector3.UnitZ);
        var north = lights.Zones.Single(z => Vector3.Distance(z.stopPoint, centre) < 15f && z.approachDirection == -Vector3.UnitZ);
        // Near and facing: every lens; near but turned away: none.
        Assert.Equal(new[] { true, true, true, true }, Drawn(HeadOf(south)));
        Assert.Equal(new[] { false, false, false, false }, Drawn(HeadOf(north)));
        // A head facing the camera far off draws only its lit lenses.
        var far = lights.Zones.Where(z => z.approachDirection == Vector3.UnitZ)
            .OrderBy(z => MathF.Abs(Vector3.Distance(z.stopPoint, eye.Transform.Position) - 110f)).First();
        // Makes sure the map really has a head at far range; otherwise the count below could be
        // taken on a near one.
        Assert.InRange(Vector3.Distance(far.stopPoint, eye.Transform.Position), 60f, 140f);
        // Shows gives one letter per lit lamp, so its length is the number of lit lenses. This
        // needs at least one lamp lit, because a dark head reads "-", which also has length 1.
        Assert.Equal(LightRig.Shows(HeadOf(far)).Length, Drawn(HeadOf(far)).Count(d => d));
    }

    [Fact]
    public void The_same_seed_places_the_same_props()
    {
        // Builds and disposes a whole game per call, so equal strings mean that two separate runs
        // agreed on the names, positions and order of the props.
        string Props(int seed)
        {
            var (game, _) = Build(l => l.seed = seed);
            using var _g = game;
            return string.Join(";", game.Scene.FindObjectsOfType<CollisionDestroy>().Select(p => $"{p.Name}@{p.Transform.Position}"));
        }
        Assert.Equal(Props(3), Props(3));
        // Without a differing seed the test would also pass if the seed were ignored.
        Assert.NotEqual(Props(3), Props(4));
    }
}
