using System.Numerics;
using Terminus.Game.Autopilot;
using Terminus.Game.City;

namespace Terminus.Tests.Game.Autopilot;

/// <summary>The way along the city's lanes, on a 6 x 6 grid like downtown's (the avenue's trips are in AvenueTests).</summary>
public class RoadRouterTests
{
    private static readonly CityLayout City = new(["HAPSAH", "ASDOSA", "POTDOS", "SDOLDA", "AOSDOP", "HAHSAH"]);

    [Theory]
    // A vehicle: the way it faces picks the lane, whichever side of the centre line it is on.
    [InlineData(3, 40, 0f, 1f, 3, 0, 3, 1, 40f)]
    [InlineData(3, 40, 0f, -1f, 3, 1, 3, 0, 50f)]
    // A place to reach: the side of the centre line picks it (traffic keeps right).
    [InlineData(3, 40, 3f, 0f, 3, 0, 3, 1, 40f)]
    [InlineData(3, 40, -3f, 0f, 3, 1, 3, 0, 50f)]
    public void Locate_finds_the_lane_and_its_direction(int i, float along, float dx, float dz, int i0, int j0, int i1, int j1, float expectAlong)
    {
        var router = new RoadRouter(City);
        var p = new Vector3(City.RoadX(i), 0f, City.RoadZ(0) + along);
        LanePosition at = dz != 0f ? router.Locate(p, new Vector3(dx, 0f, dz)) : router.Locate(p + new Vector3(dx, 0f, 0f));
        Assert.Equal(new LanePosition(i0, j0, i1, j1, expectAlong), at with { Along = MathF.Round(at.Along) });
    }

    public static readonly TheoryData<int, int, int, int, float> Trips = new()
    {
        // from road i north-bound 30 m past junction (i, j) … to a place on the lane of (ti, tj) → its east neighbour, 40 m in
        { 0, 0, 5, 5, 0f },
        { 3, 2, 3, 2, 0f },   // the target is behind: round the block
        { 6, 6, 0, 0, 0f },
        { 2, 3, 4, 1, 25f },
    };

    [Theory]
    [MemberData(nameof(Trips))]
    public void A_planned_way_keeps_to_the_carriageway_turns_smoothly_and_ends_on_the_target_lane(int i, int j, int ti, int tj, float extend)
    {
        var router = new RoadRouter(City);
        int startJ = Math.Min(j, City.BlocksZ - 1);
        var from = City.LanePoint(i, startJ, i, startJ + 1, 30f).Point;
        int targetI = Math.Min(ti, City.BlocksX - 1);
        var (to, toForward) = City.LanePoint(targetI, tj, targetI + 1, tj, 40f);
        var path = new DrivePath();
        path.Add(from);

        Assert.True(router.Plan(from, Vector3.UnitZ, to, path, extend));
        path.Finish(false, 11f, 1.3f, 1.2f, 0.8f, 1.1f);

        for (int k = 0; k < path.Count; k++)
        {
            var p = path[k];
            float toRoad = MathF.Min(DistanceToLine(p.X, City.RoadX(0), City.BlockPitch), DistanceToLine(p.Z, City.RoadZ(0), City.BlockPitch));
            Assert.True(toRoad <= City.HalfRoad - 0.3f, $"point {k} {p} is {toRoad:0.0} m from a road centre line");
            if (k >= 2)
            {
                var a = Vector3.Normalize(path[k - 1] - path[k - 2]);
                var b = Vector3.Normalize(p - path[k - 1]);
                Assert.True(Vector3.Dot(a, b) > 0.9f, $"a kink at point {k}");
            }
        }
        // It finishes on the target's lane, heading its way, and slows to a turn's pace in the corners.
        var end = path.End;
        var last = Vector3.Normalize(path.End - path[path.Count - 2]);
        Assert.True(Vector3.Distance(end, to + toForward * extend) < 0.6f, $"ends at {end}, not {to}");
        Assert.True(Vector3.Dot(last, toForward) > 0.99f);
        float slowest = float.MaxValue;
        for (int k = 0; k < path.Count; k++) slowest = MathF.Min(slowest, path.Limit(k));
        Assert.InRange(slowest, 2.5f, 5f);
    }

    [Fact]
    public void A_stop_on_the_lane_ahead_is_a_straight_run_braking_to_a_crawl_at_its_end()
    {
        var router = new RoadRouter(City);
        var from = City.LanePoint(1, 1, 1, 2, 10f).Point;
        var to = City.LanePoint(1, 1, 1, 2, 70f).Point;
        var path = new DrivePath();
        path.Add(from);
        Assert.True(router.Plan(from, Vector3.UnitZ, to, path));
        path.Finish(true, 11f, 1.3f, 1.2f, 0.8f, 1.1f);

        Assert.All(Enumerable.Range(0, path.Count), k => Assert.True(MathF.Abs(path[k].X - from.X) < 0.01f));
        for (int k = 1; k < path.Count; k++) Assert.True(path.Limit(k) <= path.Limit(k - 1) + 1e-4f || path.Limit(k) >= 11f - 1e-4f);
        Assert.Equal(1.2f, path.Limit(path.Count - 1), 3);
    }

    [Fact]
    public void From_inside_the_terminal_it_leaves_through_the_entrance_it_faces_and_turns_right_onto_the_lane()
    {
        var router = new RoadRouter(City);
        // The terminal is block (2, 3); the bus stands in its south part facing east.
        var from = City.BlockCentre(2, 3) + new Vector3(0f, 0f, -20f);
        Assert.True(router.OffRoad(from));
        var path = new DrivePath();
        path.Add(from);
        var (lane, heading) = router.LeaveBlock(from, Vector3.UnitX, path);

        Assert.False(router.OffRoad(lane));
        Assert.Equal(new LanePosition(3, 4, 3, 3, City.RoadZ(4) - lane.Z), router.Locate(lane, heading));
        // Through the middle of the east side: the 16 m entrance.
        bool crossedKerbInEntrance = false;
        for (int k = 1; k < path.Count; k++)
        {
            float kerb = City.RoadX(3) - City.HalfRoad;
            if (path[k - 1].X < kerb && path[k].X >= kerb) crossedKerbInEntrance = MathF.Abs(path[k].Z - City.BlockCentre(2, 3).Z) < 8f - 1.3f;
        }
        Assert.True(crossedKerbInEntrance);
    }

    private static float DistanceToLine(float v, float first, float pitch)
    {
        float r = (v - first) / pitch;
        return MathF.Abs(r - MathF.Round(r)) * pitch;
    }
}
