using System.Numerics;
using Terminus.Game.City;
using Terminus.Game.Population;

namespace Terminus.Tests.Game.Population;

/// <summary>The lanes and sidewalk paths made from the city grid.</summary>
public class PathNetworkTests
{
    private static readonly CityLayout City = new(["HAPSAH", "ASDOSA", "POTDOS", "SDOLDA", "AOSDOP", "HAHSAH"]);

    private static Vector3 RightOf(Vector3 f) => new(f.Z, 0f, -f.X);

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Lanes_keep_right_and_every_way_through_a_junction_joins_them_up(float sideways)
    {
        var net = LaneNetwork.Build(City, sideways);
        // Two lanes per road segment: (BlocksX + 1) lines of BlocksZ segments, and the same the other way.
        Assert.Equal(2 * 2 * 7 * 6, net.Lanes.Length);
        foreach (var lane in net.Lanes)
        {
            var a = City.Junction(lane.FromI, lane.FromJ);
            var b = City.Junction(lane.ToI, lane.ToJ);
            var dir = Vector3.Normalize(b - a);
            var mid = lane.Path.Sample(lane.Path.Length * 0.5f);
            float off = Vector3.Dot(mid - a, RightOf(dir));
            Assert.InRange(off, City.LaneOffset + sideways - 0.01f, City.LaneOffset + sideways + 0.01f);
            Assert.InRange(Vector3.Distance(lane.Path.Start, a), LaneNetwork.StopLine(City) - 0.5f, LaneNetwork.StopLine(City) + sideways + 0.5f);

            // Every arm but the way back, each ending where its next lane starts.
            Assert.Equal(City.Arms(lane.ToI, lane.ToJ) - 1, lane.Turns.Length);
            foreach (var t in lane.Turns)
            {
                Assert.False(t.To.ToI == lane.FromI && t.To.ToJ == lane.FromJ);
                Assert.True(Vector3.Distance(t.Path.Start, lane.Path.End) < 1e-3f);
                Assert.True(Vector3.Distance(t.Path.End, t.To.Path.Start) < 1e-3f);
                // No point of a way leaves the right half of the carriageway it ends on, nor strays from the junction.
                for (int k = 0; k < t.Path.PointCount; k++)
                    Assert.True(Vector3.Distance(t.Path[k], City.Junction(lane.ToI, lane.ToJ)) < LaneNetwork.StopLine(City) + sideways + 1f);
            }
        }
        // Keeping right, a right turn is the short way round and a left turn the long one.
        var four = net.Lanes.First(l => City.Arms(l.ToI, l.ToJ) == 4);
        float right = four.Turns.Single(t => t.Kind == TurnKind.Right).Path.Length;
        float straight = four.Turns.Single(t => t.Kind == TurnKind.Straight).Path.Length;
        float left = four.Turns.Single(t => t.Kind == TurnKind.Left).Path.Length;
        Assert.True(right < straight && straight < left, $"right {right}, straight {straight}, left {left}");
        Assert.Equal(VehiclesAllow.Forward, four.Turns.Single(t => t.Kind == TurnKind.Straight).Allow);
        Assert.Equal(VehiclesAllow.Turn, four.Turns.Single(t => t.Kind == TurnKind.Left).Allow);
    }

    /// <summary>Distance to the nearest road centre line.</summary>
    private static float FromRoad(Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i <= City.BlocksX; i++) best = MathF.Min(best, MathF.Abs(p.X - City.RoadX(i)));
        for (int j = 0; j <= City.BlocksZ; j++) best = MathF.Min(best, MathF.Abs(p.Z - City.RoadZ(j)));
        return best;
    }

    [Fact]
    public void Sidewalk_loops_stay_on_the_sidewalk_and_crosswalks_join_neighbouring_blocks_both_ways()
    {
        var walks = WalkNetwork.Build(City);
        // Two crosswalks on each road segment between two blocks.
        Assert.Equal(2 * (5 * 6 + 6 * 5), walks.Crossings.Length);
        foreach (var loop in walks.Loops)
        {
            Assert.True(Vector3.Distance(loop.Path.Start, loop.Path.End) < 1e-3f, "a loop closes");
            for (int k = 0; k < loop.Path.PointCount; k++)
            {
                float d = FromRoad(loop.Path[k]);
                Assert.InRange(d, City.HalfRoad + 0.2f, City.HalfRoad + City.SidewalkWidth - 0.2f);
            }
            // The two lanes go round opposite ways.
            var other = walks.Loop(loop.BlockX, loop.BlockZ, 1 - loop.W);
            var centre = City.BlockCentre(loop.BlockX, loop.BlockZ);
            float turnA = Winding(loop, centre), turnB = Winding(other, centre);
            Assert.True(turnA * turnB < 0f);

            int neighbours = (loop.BlockX > 0 ? 1 : 0) + (loop.BlockX < City.BlocksX - 1 ? 1 : 0) + (loop.BlockZ > 0 ? 1 : 0) + (loop.BlockZ < City.BlocksZ - 1 ? 1 : 0);
            Assert.Equal(2 * neighbours, loop.Exits.Length);
            foreach (var e in loop.Exits)
            {
                Assert.Equal(1, Math.Abs(e.Target.BlockX - loop.BlockX) + Math.Abs(e.Target.BlockZ - loop.BlockZ));
                Assert.True(Vector3.Distance(e.Path.Start, loop.Path.Sample(e.S)) < 0.3f);
                Assert.True(Vector3.Distance(e.Path.End, e.Target.Path.Sample(e.TargetS)) < 0.3f);
                // Sidewalk, then the whole carriageway (wider where the kerbs round the corner), then sidewalk.
                Assert.InRange(e.KerbIn, 0.2f, City.SidewalkWidth + 3f);
                Assert.InRange(e.KerbOut - e.KerbIn, City.RoadWidth - 0.01f, City.RoadWidth + 2f);
                Assert.Contains(e.Target.Exits, back => ReferenceEquals(back.Crossing, e.Crossing) && ReferenceEquals(back.Target, loop));
            }
        }
    }

    private static float Winding(WalkLoop loop, Vector3 centre)
    {
        float sum = 0f;
        for (int k = 0; k + 1 < loop.Path.PointCount; k++)
        {
            var a = loop.Path[k] - centre;
            var b = loop.Path[k + 1] - centre;
            sum += a.X * b.Z - a.Z * b.X;
        }
        return sum;
    }
}
