using System.Numerics;
using Terminus.Game.City;
using Terminus.Game.Level;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>Placing level content on the city grid: the right-hand lane and the heading of traffic, blocks, and spots that name nothing.</summary>
public class LevelsCitySpotTests
{
    private static readonly CityLayout City = new(CityGenerator.StandardMap);

    [Theory]
    // Westwards on the terminal's road: the right-hand lane is its north half, 1.5 m further right is the kerb side.
    [InlineData(CitySpotKind.Lane, 5, 4, 4, 4, 60f, 1.5f, 0f, 30f, 1257.5f, -90f)]
    // Northwards on the avenue at x 0: the lane is east of the centre line.
    [InlineData(CitySpotKind.Lane, 4, 2, 4, 3, 24f, 0f, 0f, 3f, 1097f, 0f)]
    // The terminal block (3, 4), 10 m south of its centre, turned to face east.
    [InlineData(CitySpotKind.Block, 3, 4, 0, 0, 0f, 0f, -10f, -45f, 1288f, 90f)]
    public void A_spot_stands_where_its_grid_place_is_and_faces_the_traffic(
        CitySpotKind kind, int a, int b, int c, int d, float along, float right, float north, float x, float z, float heading)
    {
        var spot = kind == CitySpotKind.Lane
            ? new CitySpot { from = [a, b], to = [c, d], along = along, offset = new Vector3(right, 0.8f, 0f) }
            : new CitySpot { kind = kind, block = [a, b], offset = new Vector3(0f, 0.8f, north), yaw = heading };
        Assert.True(spot.Place(City, out var position, out float yaw, out var error), error);
        Assert.Equal(new Vector3(x, 0.8f, z), position, new Vector3Tolerance(0.01f));
        Assert.Equal(heading, yaw, 0.01f);
    }

    [Theory]
    [InlineData(CitySpotKind.Lane, 0, 0, 2, 0, "lane (0, 0) -> (2, 0) is not a road between neighbouring junctions")]
    [InlineData(CitySpotKind.Lane, 8, 8, 9, 8, "lane (8, 8) -> (9, 8) is not a road between neighbouring junctions")]
    [InlineData(CitySpotKind.Block, 8, 0, 0, 0, "block (8, 0) is not a block of the 8x8 city")]
    public void A_spot_that_names_no_road_or_block_says_so(CitySpotKind kind, int a, int b, int c, int d, string message)
    {
        var spot = new CitySpot { kind = kind, from = [a, b], to = [c, d], block = [a, b] };
        Assert.False(spot.Place(City, out _, out _, out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void Without_a_city_the_object_stays_where_the_file_put_it_and_the_log_says_why()
    {
        using var game = new TestGame();
        Terminus.Platform.Core.SceneObject placed = null!;
        game.Start("test", scene =>
        {
            placed = scene.CreateObject("Stop 1");
            placed.Transform.Position = new Vector3(5f, 0f, 5f);
            placed.AddComponent(new CitySpot { from = [5, 4], to = [4, 4], along = 60f });
        });
        game.Step();
        Assert.Equal(new Vector3(5f, 0f, 5f), placed.Transform.Position);
        Assert.True(game.Log.Contains("CitySpot finds no CityGenerator"));
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
