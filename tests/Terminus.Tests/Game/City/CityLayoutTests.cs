using System.Numerics;
using Terminus.Game.City;

namespace Terminus.Tests.Game.City;

/// <summary>The grid maths every placement in the city depends on, on the shipped 8 × 8 map.</summary>
public class CityLayoutTests
{
    private static readonly CityLayout Layout = new(CityGenerator.StandardMap);

    [Theory]
    [InlineData(0, 0, -360f, 893f, 2)]
    [InlineData(4, 4, 0f, 1253f, 4)]
    [InlineData(8, 8, 360f, 1613f, 2)]
    [InlineData(0, 4, -360f, 1253f, 3)]
    [InlineData(5, 8, 90f, 1613f, 3)]
    // The downtown core's old corner stays where it was: a junction of four roads now.
    [InlineData(1, 1, -270f, 983f, 4)]
    public void Junctions_sit_on_the_grid_round_the_map_centre(int i, int j, float x, float z, int arms)
    {
        // With a 90 m pitch round the centre (0, 1253), junction (4, 6) lies at x = (4 - 3) × 90 =
        // 90 and z = 1253 + 3 × 90 = 1523.
        Assert.Equal(new Vector3(x, 0f, z), Layout.Junction(i, j));
        // Arms count the neighbours inside the grid: 2 at a corner, 3 on an edge, 4 inside.
        Assert.Equal(arms, Layout.Arms(i, j));
    }

    // Traffic keeps right: the lane centre is 3 m to the right of the centre line, whichever way the road runs.
    [Theory]
    [InlineData(4, 4, 4, 5, 10f, 3f, 1263f, 0f, 1f)]
    [InlineData(4, 4, 5, 4, 10f, 10f, 1250f, 1f, 0f)]
    [InlineData(4, 4, 4, 3, 10f, -3f, 1243f, 0f, -1f)]
    [InlineData(4, 4, 3, 4, 10f, -10f, 1256f, -1f, 0f)]
    public void Lane_points_are_on_the_right_of_the_direction_of_travel(int i0, int j0, int i1, int j1, float along, float x, float z, float fx, float fz)
    {
        var (point, forward) = Layout.LanePoint(i0, j0, i1, j1, along);
        Assert.Equal(x, point.X, 3);
        Assert.Equal(z, point.Z, 3);
        Assert.Equal(new Vector3(fx, 0f, fz), forward);
        // Moving further right (towards the kerb) by the rest of the lane reaches the kerb line.
        var (kerb, _) = Layout.LanePoint(i0, j0, i1, j1, along, Layout.LaneOffset);
        Assert.Equal(Layout.HalfRoad, Vector3.Distance(kerb, Layout.Junction(i0, j0) + forward * along), 3);
    }

    [Fact]
    public void Lane_points_refuse_junctions_that_are_not_neighbours() =>
        Assert.Throws<ArgumentException>(() => Layout.LanePoint(0, 0, 2, 0, 5f));

    [Fact]
    public void Blocks_read_like_the_map_with_the_first_row_north()
    {
        Assert.Equal('T', Layout.BlockKind(3, 4));
        Assert.Equal('L', Layout.BlockKind(4, 3));
        Assert.Equal('P', Layout.BlockKind(3, 6));
        Assert.Equal('U', Layout.BlockKind(0, 0));
        Assert.Equal('Y', Layout.BlockKind(4, 0));
        Assert.Equal('\0', Layout.BlockKind(8, 0));
        Assert.Equal(new Vector3(-45f, 0f, 1298f), Layout.BlockCentre(3, 4));
        Assert.Equal(78f, Layout.BlockOuter);
        Assert.Equal(70f, Layout.BlockInner);
    }

    [Theory]
    [InlineData(new[] { "HAP", "HA" }, "row 2")]
    [InlineData(new string[0], "no rows")]
    [InlineData(new[] { "" }, "no rows")]
    public void A_broken_map_is_refused_with_a_reason(string[] map, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => new CityLayout(map));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// One road and two sidewalks need 12 + 2 × 4 = 20 m, so 19 falls one metre short.
    /// </summary>
    [Fact]
    public void A_pitch_too_small_for_a_road_and_its_sidewalks_is_refused() =>
        Assert.Throws<ArgumentException>(() => new CityLayout(["HH"], blockPitch: 19f, roadWidth: 12f, sidewalkWidth: 4f));
}
