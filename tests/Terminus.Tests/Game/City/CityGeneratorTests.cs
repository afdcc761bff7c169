/*
 * Probes a generated city in three ways: looking objects up by name and comparing them with the
 * layout's figures, casting rays and boxes into its physics scene, and counting components. The
 * tests share one city from the class fixture and read the expected positions from its layout
 * through L. The lamp test is the one that changes that city, by switching a lamp group on. The
 * seed and broken-map tests build and dispose cities of their own, and Fingerprint reduces a whole
 * city to a number so that two can be compared.
 */
using System.Numerics;
using Terminus.Game.City;
using Terminus.Game.Driving;
using Terminus.Game.Level;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;

namespace Terminus.Tests.Game.City;

/// <summary>The generated city against the contract the levels, the traffic and the autopilot rely on.</summary>
public class CityGeneratorTests : IClassFixture<GeneratedCity>
{
    private readonly GeneratedCity city;

    /// <summary>
    /// xUnit creates a new instance of this class for each test but passes in the same fixture, so
    /// what one test changes in the city is still there for the next.
    /// </summary>
    public CityGeneratorTests(GeneratedCity city) => this.city = city;

    private CityLayout L => city.Layout;

    [Fact]
    public void Every_junction_has_its_slot_at_its_centre()
    {
        // Road lines bound the blocks on both sides, so there is one more line than blocks each
        // way and the bounds are inclusive: 8 × 8 blocks have 9 × 9 junctions.
        for (int j = 0; j <= L.BlocksZ; j++)
            for (int i = 0; i <= L.BlocksX; i++)
            {
                var slot = city.Scene.Find($"City/Junctions/Junction {i}_{j}");
                Assert.NotNull(slot);
                Assert.Equal(L.Junction(i, j), slot!.Transform.Position);
            }
    }

    [Fact]
    public void Every_arm_of_a_junction_of_three_or_four_roads_has_a_crosswalk_HalfRoad_plus_3_m_out()
    {
        var crosswalks = city.Scene.Find("City/Crosswalks")!.Transform.Children;
        // Junctions with fewer than three arms add nothing. On the 8 × 8 grid, 49 inner junctions
        // give 4 each (196), 28 on the edges give 3 each (84) and the four corners none, which
        // makes 280.
        int expected = 0;
        for (int j = 0; j <= L.BlocksZ; j++)
            for (int i = 0; i <= L.BlocksX; i++)
                if (L.Arms(i, j) >= 3) expected += L.Arms(i, j);
        Assert.Equal(expected, crosswalks.Count);
        // The count above follows whatever the layout says; the literal also pins the layout
        // itself.
        Assert.Equal(280, expected);
        var east = city.Scene.Find("City/Crosswalks/Crosswalk 4_4 E")!.Transform;
        Assert.Equal(L.Junction(4, 4) + new Vector3(L.HalfRoad + 3f, 0f, 0f), east.Position);
        Assert.True(Vector3.Distance(Vector3.UnitX, east.Forward) < 1e-4f, "a crosswalk faces along its arm, away from the junction");
        // The corner junction does have a road going north, but with just two arms it gets no
        // crosswalk.
        Assert.Null(city.Scene.Find("City/Crosswalks/Crosswalk 0_0 N"));
    }

    /// <summary>
    /// Member data must be static and is read without the fixture, so it works from its own layout
    /// of the standard map. The fixture's city must have the same grid, or the indices would not
    /// fit it.
    /// </summary>
    public static TheoryData<int, int, int, int> Segments()
    {
        var data = new TheoryData<int, int, int, int>();
        var l = new CityLayout(CityGenerator.StandardMap);
        for (int j = 0; j <= l.BlocksZ; j++)
            for (int i = 0; i <= l.BlocksX; i++)
            {
                // Each junction adds its road to the east and its road to the north, so no road is
                // listed twice: 9 × 8 + 9 × 8 = 144 cases.
                if (i < l.BlocksX) data.Add(i, j, i + 1, j);
                if (j < l.BlocksZ) data.Add(i, j, i, j + 1);
            }
        return data;
    }

    // Both lanes, every 4 m, from one junction centre to the next: a ray from above first meets a road at y = 0.
    [Theory]
    [MemberData(nameof(Segments))]
    public void Lanes_are_roads_all_the_way_and_nothing_solid_stands_on_the_carriageway(int i0, int j0, int i1, int j1)
    {
        var physics = city.Scene.Physics;
        for (float s = 0f; s <= L.BlockPitch; s += 4f)
        {
            // The lane's side of the road depends on the direction of travel, so swapping the ends
            // samples the opposite lane.
            foreach (var (a0, b0, a1, b1) in new[] { (i0, j0, i1, j1), (i1, j1, i0, j0) })
            {
                var (p, _) = L.LanePoint(a0, b0, a1, b1, s);
                // Starting 30 m up makes the ray meet anything that overhangs the lane first, and
                // that then fails the tag or height check.
                Assert.True(physics.Raycast(p + new Vector3(0f, 30f, 0f), -Vector3.UnitY, out var hit, 40f), $"nothing under the lane at {p}");
                Assert.Equal("Road", hit.collider!.Tag);
                Assert.Equal(0f, hit.point.Y, 2);
            }
        }

        // The carriageway and a metre beyond each kerb, from 5 cm above the road: only lamp posts may stand in the kerb's metre
        // (and the sidewalks' tops, kerb high, that a wheel climbs).
        var a = L.Junction(i0, j0);
        var b = L.Junction(i1, j1);
        var along = Vector3.Normalize(b - a);
        // With a half height of 2 m, a centre at 2.05 m makes the box reach from 0.05 m to 4.05 m
        // above the road.
        var centre = (a + b) * 0.5f + new Vector3(0f, 2.05f, 0f);
        float half = L.HalfRoad + 1f;
        var extents = along.X != 0f ? new Vector3(L.BlockPitch * 0.5f, 2f, half) : new Vector3(half, 2f, L.BlockPitch * 0.5f);
        foreach (var c in physics.OverlapBox(centre, extents))
        {
            // Mesh colliders are passed over here whatever they belong to; over the lanes, the
            // rays above check them.
            if (c is MeshCollider) continue;
            Assert.True(c is BoxCollider box && box.size.X < 0.4f && box.size.Z < 0.4f && box.size.Y > 6f,
                $"{c} stands on or beside the road from ({i0},{j0}) to ({i1},{j1})");
            var at = c.Transform.TransformPoint(((BoxCollider)c).center);
            // The second vector is the road's direction turned a quarter: for a road along (1, 0,
            // 0) it is (0, 0, -1), so the product is the post's distance from the centre line,
            // whichever side it is on.
            float sideways = MathF.Abs(Vector3.Dot(at - a, new Vector3(along.Z, 0f, -along.X)));
            Assert.True(sideways > L.HalfRoad, $"a lamp post on the carriageway at {at}");
        }
    }

    [Fact]
    public void A_wheel_finds_the_sidewalks_and_the_blocks_inside_them_at_kerb_height_and_the_road_at_its_corners()
    {
        var physics = city.Scene.Physics;
        // Looks from 0.6 m above the point down to 0.4 m below it, so roofs and canopies higher up
        // don't count as ground. The local functions and samples below all go through it.
        float Ground(Vector3 p)
        {
            Assert.True(physics.Raycast(p + new Vector3(0f, 0.6f, 0f), -Vector3.UnitY, out var hit, 1f), $"nothing under {p}");
            return hit.point.Y;
        }
        const float kerb = 0.12f;
        // The road, or the ground beside it 2 cm lower (the asphalt in a corner's curve).
        void Low(Vector3 p) => Assert.InRange(Ground(p), -0.03f, 0.005f);
        // An office block (2, 2): its sidewalk's edge and middle, its walk and the curve's asphalt at a corner.
        float x0 = L.RoadX(2) + L.HalfRoad, z0 = L.RoadZ(2) + L.HalfRoad, mid = L.BlockCentre(2, 2).Z + 3f;
        // x0 is the block's west kerb: 0.2 m before it is still road, and 0.1 m past it the ground
        // is already raised.
        Low(new Vector3(x0 - 0.2f, 0f, mid));
        Assert.Equal(kerb, Ground(new Vector3(x0 + 0.1f, 0f, mid)), 2);
        Assert.Equal(kerb, Ground(new Vector3(x0 + L.SidewalkWidth * 0.5f, 0f, mid)), 2);
        Assert.Equal(kerb, Ground(new Vector3(x0 + L.SidewalkWidth + 1.5f, 0f, mid)), 2);
        // Half a metre in from both kerbs is inside the square corner but outside the curve that
        // rounds it off, so the ground is low there; 3 m in from both it is raised again.
        Low(new Vector3(x0 + 0.5f, 0f, z0 + 0.5f));
        Assert.Equal(kerb, Ground(new Vector3(x0 + 3f, 0f, z0 + 3f)), 2);
        // The terminal's sidewalk is raised, its entrance and apron are not.
        var t = L.BlockCentre(3, 4);
        // Both this sample and the next lie 1 m inside the block's west edge; 15 m north of the
        // middle is sidewalk, the middle itself is the entrance.
        Assert.Equal(kerb, Ground(t + new Vector3(-L.BlockOuter * 0.5f + 1f, 0f, 15f)), 2);
        Low(t + new Vector3(-L.BlockOuter * 0.5f + 1f, 0f, 0f));
        Low(t + new Vector3(0f, 0f, -10f));
        // Round the city, outside the outer roads.
        Assert.Equal(kerb, Ground(new Vector3(L.RoadX(0) - L.HalfRoad - 1f, 0f, mid)), 2);
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(4, 3)]
    [InlineData(4, 0)] // the bus depot on the south edge
    public void The_terminal_the_lot_and_the_depot_are_open_road_aprons(int bx, int bz)
    {
        // The box tested at the end is centred BlockInner / 6 south of this point with a half
        // depth of BlockInner / 3, so it runs from the inner south edge (-1/2) to 1/6 north of the
        // centre, two thirds of the depth.
        var c = L.BlockCentre(bx, bz);
        // Each entrance: the middle of a side, across the sidewalk, is road at y = 0.
        foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var p = c + d * (L.BlockOuter * 0.5f - 1f);
            // The ray starts 20 m up, so a roof or beam across an entrance would be hit before the
            // road and fail the checks below.
            Assert.True(city.Scene.Physics.Raycast(p + new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit, 30f));
            Assert.Equal("Road", hit.collider!.Tag);
            Assert.Equal(0f, hit.point.Y, 2);
        }
        // The terminal's and the depot's southern two thirds are clear for bays.
        if (L.BlockKind(bx, bz) is 'T' or 'Y')
            // (The sidewalks round it, kerb high, touch its edges.)
            Assert.DoesNotContain(city.Scene.Physics.OverlapBox(c + new Vector3(0f, 2.1f, -L.BlockInner / 6f), new Vector3(L.BlockInner * 0.5f, 2f, L.BlockInner / 3f)),
                c => c is not MeshCollider);
    }

    [Fact]
    public void The_lot_holds_parked_cars_with_alarms_and_obstacles_that_count_hits()
    {
        var lot = city.Scene.Find("City/ParkingLot")!;
        var cars = lot.GetComponentsInChildren<CollisionItemCar>();
        Assert.InRange(cars.Length, 20, 80);
        foreach (var car in cars)
        {
            Assert.Equal(2, car.AlarmLights.Length);
            // The lights must hang directly under their own car, not deeper down or under a
            // neighbour.
            Assert.All(car.AlarmLights, l => Assert.Same(car.SceneObject, l.Transform.Parent!.SceneObject));
            Assert.NotNull(car.GetComponent<Terminus.Platform.Audio.AudioSource>()!.clip);
            // Parked in the lot's northern half: the southern half stays free for bays.
            Assert.True(car.Transform.Position.Z > L.BlockCentre(4, 3).Z, $"{car} parked in the south half");
        }
        Assert.True(lot.GetComponentsInChildren<CollisionItem>().Length > cars.Length, "cones and barriers");
    }

    [Fact]
    public void Lamps_switch_as_one_lamp_per_block_group_with_few_real_lights()
    {
        var lamps = city.Scene.FindObjectsOfType<lightsControl>(includeInactive: true);
        Assert.Equal(L.BlocksX * L.BlocksZ, lamps.Length);
        var halos = 0;
        foreach (var lamp in lamps)
        {
            // Holds for a city whose lamps have not been switched yet; the SetLights call at the
            // end of this test is what turns the first group on.
            Assert.False(lamp.halo!.ActiveSelf);
            // A group's billboards are components of the one halo object, so switching that object
            // shows or hides them together.
            halos += lamp.halo.GetComponents<Billboard>().Length;
        }
        Assert.InRange(halos, 300, 1100);
        var lights = city.Scene.Find("City/Lamps")!.GetComponentsInChildren<Light>(includeInactive: true);
        // The name prefix is all that separates the two kinds: an area lamp named differently
        // would count against the street lamps' limit.
        var street = lights.Where(l => !l.SceneObject.Name.StartsWith("Area lamp", StringComparison.Ordinal)).ToArray();
        Assert.InRange(street.Length, 1, city.Generator.realLamps);
        // On top of those, the terminal (a lamp under each canopy) and the car park (its four corners) are lit at night.
        var area = lights.Except(street).ToArray();
        // Two in the terminal's block and four in the car park's make up the six, so no area lamp
        // stands elsewhere.
        Assert.Equal(6, area.Length);
        Assert.Equal(2, area.Count(l => InBlock(l.Transform.Position, 3, 4)));
        Assert.Equal(4, area.Count(l => InBlock(l.Transform.Position, 4, 3)));
        Assert.All(area, l => Assert.InRange(l.range, 20f, 30f));
        lamps[0].SetLights(true, true, true, true);
        Assert.True(lamps[0].lightSource!.ActiveSelf && lamps[0].halo!.ActiveSelf);
    }

    /// <summary>
    /// Half a pitch reaches to the centre lines of the surrounding roads, so the block's sidewalks
    /// count as inside; a point exactly on a centre line belongs to no block.
    /// </summary>
    private bool InBlock(System.Numerics.Vector3 p, int bx, int bz)
    {
        var c = L.BlockCentre(bx, bz);
        return MathF.Abs(p.X - c.X) < L.BlockPitch * 0.5f && MathF.Abs(p.Z - c.Z) < L.BlockPitch * 0.5f;
    }

    [Fact]
    public void The_city_is_static_geometry_in_few_objects()
    {
        var renderers = city.Scene.Find("City")!.GetComponentsInChildren<MeshRenderer>();
        int batched = 0;
        foreach (var r in renderers)
            if (r.isStatic) batched++;
        Assert.True(batched >= renderers.Length * 0.5, "the generated city draws from static batches");
        Assert.InRange(city.Generator.ObjectCount, 100, 1500);
        // The share of static renderers would also hold for a city with none (0 >= 0); this floor
        // rules that out.
        Assert.True(city.Generator.Triangles > 50000);
    }

    [Fact]
    public void The_same_seed_builds_the_same_city_and_another_seed_another()
    {
        // The seed must be the one the fixture's city was built with, or the equality below fails.
        using var again = GeneratedCity.Build(7);
        using var other = GeneratedCity.Build(8);
        Assert.Equal(Fingerprint(city.Scene), Fingerprint(again.Scene));
        Assert.NotEqual(Fingerprint(city.Scene), Fingerprint(other.Scene));
    }

    [Fact]
    public void A_broken_map_is_reported_and_the_standard_city_is_built()
    {
        // The rows differ in length, 3 and 2, and the log counts rows from one, so the short one
        // is row 2.
        using var broken = GeneratedCity.Build(7, ["HAP", "HA"]);
        Assert.True(broken.Game.Log.Contains("City map row 2"), "the map error is logged");
        Assert.Equal(8, broken.Layout.BlocksX);
        Assert.NotNull(broken.Scene.Find("City/Junctions/Junction 8_8"));
    }

    // Every generated vertex and collider, reduced to one number.
    private static long Fingerprint(Scene scene)
    {
        // Each step multiplies by 31 before adding, so the order of objects and vertices matters
        // as well as their values. Overflow just wraps, which is harmless for comparing.
        long h = 17;
        var root = scene.Find("City")!;
        // Inactive objects are included, so lamps switched on or off by another test don't change
        // the number.
        foreach (var f in root.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            if (f.mesh == null) continue;
            // Coordinates are rounded to whole centimetres and weighted so that swapping axes
            // shows. From 17, a vertex at (1, 0, 2) gives 17 × 31 + 100 × 7 + 0 + 200 = 1427.
            foreach (var v in f.mesh.Vertices) h = h * 31 + (long)MathF.Round(v.X * 100f) * 7 + (long)MathF.Round(v.Y * 100f) * 13 + (long)MathF.Round(v.Z * 100f);
        }
        foreach (var c in root.GetComponentsInChildren<BoxCollider>(includeInactive: true)) h = h * 31 + (long)MathF.Round((c.center.X + c.center.Z + c.size.Y) * 100f);
        return h;
    }
}
