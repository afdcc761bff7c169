using System.Numerics;
using Terminus.Game.Autopilot;
using Terminus.Game.City;
using Terminus.Game.Population;
using Terminus.Game.Traffic;

namespace Terminus.Tests.Game.City;

/// <summary>
/// The harbour avenue (road line 8 along the east edge, 24 m, two lanes each way): its lanes and kerbs,
/// the traffic lanes and turns on it, the autopilot's way along it, and the signals that stop both lanes.
/// </summary>
public class AvenueTests
{
    private static readonly CityLayout City = new(CityGenerator.StandardMap, avenuesNorthSouth: [8]);

    private static float AvenueX => City.RoadX(8);

    [Theory]
    // Northbound: the kerb lane 9 m east of the centre line, the inner one 3 m; southbound mirrored.
    [InlineData(8, 3, 8, 4, 0, 9f)]
    [InlineData(8, 3, 8, 4, 1, 3f)]
    [InlineData(8, 4, 8, 3, 0, -9f)]
    [InlineData(8, 4, 8, 3, 1, -3f)]
    // An ordinary road has one lane: asking for the inner one gives it.
    [InlineData(7, 3, 7, 4, 1, 3f)]
    public void Lane_points_on_the_avenue_name_the_kerb_lane_first(int i0, int j0, int i1, int j1, int lane, float east)
    {
        var (p, _) = City.LanePoint(i0, j0, i1, j1, 40f, 0f, lane);
        Assert.Equal(City.RoadX(i0) + east, p.X, 3);
    }

    [Fact]
    public void Only_the_kerbs_on_the_avenue_side_step_back()
    {
        Assert.Equal(2, City.LanesOf(8, 3, 8, 4));
        Assert.Equal(1, City.LanesOf(7, 3, 8, 3));
        var (x0, z0, x1, z1) = City.BlockKerbs(7, 4);
        Assert.Equal(AvenueX - 12f, x1, 3);
        Assert.Equal(City.RoadX(7) + City.HalfRoad, x0, 3);
        Assert.Equal(City.RoadZ(4) + City.HalfRoad, z0, 3);
        Assert.Equal(City.RoadZ(5) - City.HalfRoad, z1, 3);
        // Downtown's kerbs are where they always were.
        Assert.Equal((City.RoadX(6) + 6f, City.RoadZ(3) + 6f, City.RoadX(7) - 6f, City.RoadZ(4) - 6f), City.BlockKerbs(6, 3));
    }

    [Fact]
    public void Traffic_drives_both_avenue_lanes_turning_right_from_the_kerb_and_left_from_inside()
    {
        var net = LaneNetwork.Build(City);
        var kerb = net.Lane(8, 4, 8, 3, 0)!;
        var inner = net.Lane(8, 4, 8, 3, 1)!;
        Assert.NotNull(inner);
        Assert.Equal(AvenueX - 3f, inner.Path.Start.X, 2);
        // Southbound at the T-junction (8, 3): the kerb lane goes on south or right (west), the inner lane only on.
        Assert.Equal(new[] { TurnKind.Straight, TurnKind.Right }, kerb.Turns.Select(t => t.Kind).OrderBy(k => k));
        Assert.Equal(new[] { TurnKind.Straight }, inner.Turns.Select(t => t.Kind));
        Assert.Equal(0, kerb.Turns.Single(t => t.Kind == TurnKind.Straight).To.Lane);
        Assert.Equal(1, inner.Turns.Single().To.Lane);
        // From the side road a left turn north ends in the inner lane, a right turn south by the kerb.
        var side = net.Lane(7, 4, 8, 4)!;
        Assert.Equal(1, side.Turns.Single(t => t.Kind == TurnKind.Left).To.Lane);
        Assert.Equal(0, side.Turns.Single(t => t.Kind == TurnKind.Right).To.Lane);
        // The lanes start and end clear of the crossing road and, at the avenue, clear of its width.
        Assert.Equal(City.RoadX(8) - 12f - 6f, side.Path.End.X, 2);
        // Nobody is stranded: every lane has a way on, the avenue's corners too.
        Assert.All(net.Lanes, l => Assert.NotEmpty(l.Turns));
        Assert.NotEmpty(net.Lane(8, 7, 8, 8, 0)!.Turns);
    }

    public static readonly TheoryData<int, int, int, int, int, int, int, int> Trips = new()
    {
        // from lane (a → b) 30 m in … to lane (c → d) 40 m in
        { 7, 4, 8, 4, 8, 6, 8, 7 },   // east on a side road, left onto the avenue, two blocks north
        { 8, 7, 8, 6, 8, 3, 7, 3 },   // south along the avenue, right off it
        { 8, 2, 8, 3, 8, 5, 8, 6 },   // straight on along it across three junctions
        { 6, 2, 7, 2, 8, 2, 8, 1 },   // right onto it southbound
    };

    [Theory]
    [MemberData(nameof(Trips))]
    public void The_autopilot_keeps_to_the_avenue_kerb_lane_and_turns_smoothly_on_and_off(int a0, int b0, int a1, int b1, int c0, int d0, int c1, int d1)
    {
        var router = new RoadRouter(City);
        var (from, heading) = City.LanePoint(a0, b0, a1, b1, 30f);
        var (to, toForward) = City.LanePoint(c0, d0, c1, d1, 40f);
        var path = new DrivePath();
        path.Add(from);
        Assert.True(router.Plan(from, heading, to, path));
        path.Finish(false, 11f, 1.3f, 1.2f, 0.8f, 1.1f);

        for (int k = 0; k < path.Count; k++)
        {
            var p = path[k];
            Assert.True(router.Drivable(p), $"point {k} {p} is off the carriageway");
            // Along the avenue between junctions: the kerb lane, never the inner one nor across the centre.
            float fromAvenue = p.X - AvenueX;
            if (MathF.Abs(fromAvenue) < 12f && DistanceToJunction(p.Z) > 25f)
                Assert.InRange(MathF.Abs(fromAvenue), 8.4f, 9.6f);
            if (k >= 2)
            {
                var u = Vector3.Normalize(path[k - 1] - path[k - 2]);
                var v = Vector3.Normalize(p - path[k - 1]);
                Assert.True(Vector3.Dot(u, v) > 0.9f, $"a kink at point {k}");
            }
        }
        Assert.True(Vector3.Distance(path.End, to) < 0.6f, $"ends at {path.End}, not {to}");
        Assert.True(Vector3.Dot(Vector3.Normalize(path.End - path[path.Count - 2]), toForward) > 0.99f);
    }

    private static float DistanceToJunction(float z)
    {
        float r = (z - City.RoadZ(0)) / City.BlockPitch;
        return MathF.Abs(r - MathF.Round(r)) * City.BlockPitch;
    }

    [Fact]
    public void A_signal_on_the_avenue_stops_a_car_in_either_lane_at_its_set_back_stop_line()
    {
        using var city = new GeneratedCity();
        var lights = city.Scene.CreateObject("Traffic").AddComponent(new TrafficLightsGenerator());
        city.Game.Step();
        var lay = lights.Layout!;
        Assert.True(lay.IsAvenueI(8));
        // Northbound towards the T-junction (8, 4), 30 m before it.
        foreach (int lane in new[] { 0, 1 })
        {
            var (at, forward) = lay.LanePoint(8, 3, 8, 4, lay.BlockPitch - 30f, 0f, lane);
            Assert.NotNull(lights.ZoneAhead(at, forward, 40f, out float distance));
            Assert.Equal(30f - lay.HalfRoad - 6f, distance, 1);
        }
        // Eastbound on the side road the stop line stands clear of the avenue's full width.
        var (side, east) = lay.LanePoint(7, 4, 8, 4, lay.BlockPitch - 30f);
        Assert.NotNull(lights.ZoneAhead(side, east, 40f, out float sideDistance));
        Assert.Equal(30f - 12f - 6f, sideDistance, 1);
        // The avenue's crosswalk across the side road stands beyond its kerb.
        var cw = city.Scene.Find("City/Crosswalks/Crosswalk 8_4 W")!.Transform.Position;
        Assert.Equal(lay.RoadX(8) - 15f, cw.X, 2);
    }
}
