using System.Numerics;
using Terminus.Game.City;
using Terminus.Game.Content;
using Terminus.Game.Content.Level;
using Terminus.Game.Level;
using Terminus.Platform.Core;

namespace Terminus.Tests.Game.Level;

/// <summary>
/// The levels of the city scene as shipped: each one loads alone, puts the bus at one of its own start
/// points, wires its route, stops and bay into the scene's outcome manager, sets its time limit, and keeps
/// its route on the right-hand lanes.
/// </summary>
public class LevelsTests
{
    /// <summary>Level, time limit in seconds (0: none), number of stops, and whether its bay is at the kerb.</summary>
    public static TheoryData<int, int, int, bool> Levels => new()
    {
        { 0, 0, 1, false },
        { 1, 0, 1, false },
        { 2, 0, 2, false },
        { 3, 300, 2, false },
        { 4, 360, 3, false },
        { 5, 300, 2, true },
        { 6, 360, 3, true },
        { 7, 420, 3, false },
        { 8, 420, 4, true },
        { 9, 540, 4, false },
        { 10, 420, 5, false },
        { 11, 210, 4, true },
        { 12, 420, 5, false },
        { 13, 360, 5, true },
        { 14, 390, 6, false },
        { 15, 280, 5, true },
        { 16, 260, 5, false },
        { 17, 250, 5, true },
        { 18, 310, 6, false },
        { 19, 260, 6, true },
        { 20, 230, 4, true },
        { 21, 240, 5, true },
        { 22, 200, 4, true },
        { 23, 195, 3, false },
        { 24, 260, 5, true },
        { 25, 180, 4, true },
        { 26, 315, 5, true },
        { 27, 220, 4, false },
        { 28, 350, 6, true },
        { 29, 390, 6, false },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_chosen_level_alone_is_live_with_its_bus_route_stops_bay_and_time_limit(int level, int limit, int stopCount, bool kerbSide)
    {
        using var rig = new LevelsRig(level);
        var scene = rig.Game.Scene;
        Assert.Equal(0, rig.Game.Host.ExceptionCount);
        Assert.True(rig.Loader.Levels.Length >= 10);
        for (int i = 0; i < rig.Loader.Levels.Length; i++) Assert.Equal(i == level, rig.Loader.Levels[i]!.ActiveSelf);

        // One bus, standing at one of this level's start points, facing along its lane.
        Assert.Single(scene.FindObjectsWithTag("Player"));
        var bus = rig.Bus.Transform;
        var starts = rig.Part("Starts").Transform.Children;
        Assert.NotEmpty(starts);
        Assert.Contains(starts, s => Flat(s.Position - bus.Position).Length() < 1f && Vector3.Dot(s.Forward, bus.Forward) > 0.99f);
        Assert.All(starts, s => AssertOnRightLane(rig.Layout, s, s.Name));

        // The route: the first checkpoint shows, the rest wait; every one is on a right-hand lane, facing the traffic.
        var route = rig.Level.GetComponent<CheckpointManager>()!;
        Assert.True(route.checkpoints.Length >= stopCount + 1);
        Assert.True(route.checkpoints[0].ActiveSelf);
        Assert.All(route.checkpoints.Skip(1), c => Assert.False(c.ActiveSelf));
        Assert.All(route.checkpoints, c => AssertOnRightLane(rig.Layout, c.Transform, c.Name));

        // Each stop has a checkpoint at its zone centre, in route order.
        var stops = rig.Level.GetComponentsInChildren<yolcual>(includeInactive: true);
        Assert.Equal(stopCount, stops.Length);
        int previous = -1;
        foreach (var stop in stops)
        {
            int at = Array.FindIndex(route.checkpoints, c => Vector3.Distance(c.Transform.Position, stop.Transform.Position) < 0.5f);
            Assert.True(at > previous, $"{stop.SceneObject.Name} has no checkpoint at its centre after checkpoint {previous}");
            previous = at;
            Assert.NotNull(stop.yolcular);
            Assert.True(stop.yolcular!.ActiveSelf);
        }

        // The bay: its marking, passengers and corners are the manager's; the last checkpoint is on the road near its way in.
        var bay = rig.Part("Bay").Transform;
        Assert.Same(rig.Part("Bay/Marking").GetComponent<Terminus.Platform.Rendering.MeshRenderer>(), rig.Manager.ParkRenderer);
        Assert.Same(rig.Level.GetComponent<LevelSetup>()!.yolcular, rig.Manager.yolcular);
        Assert.True(rig.Manager.yolcular!.Transform.IsChildOf(rig.Level.Transform));
        Assert.False(rig.Manager.yolcular.ActiveSelf);
        var corners = bay.SceneObject.GetComponentsInChildren<ParkingTrigger>();
        Assert.Equal(new[] { 1, 2, 3, 4 }, corners.Select(c => c.tNum).OrderBy(n => n));
        Assert.All(corners, c => Assert.Same(rig.Manager, c.tManager));
        var approach = bay.Find("Approach")!;
        Assert.NotEmpty(approach.Children);
        Assert.True(Vector3.Distance(route.checkpoints[^1].Transform.Position, approach.GetChild(0).Position) < 45f);
        if (kerbSide) AssertOnRightLane(rig.Layout, bay, "the kerb-side bay");
        else Assert.Contains(BlockAt(rig.Layout, bay.Position), new[] { 'T', 'L', 'Y' });

        // The time limit, and its display with it.
        Assert.Equal(limit > 0, rig.Manager.timeLimit);
        if (limit > 0)
        {
            // The level's limit is its minutes and seconds (07:00 for 7, 03:30 for 3 and 30); the display has counted
            // down from it since the start.
            float left = rig.Manager.minutes * 60f + rig.Manager.seconds;
            float ran = rig.Game.Host.Time.Time;
            Assert.InRange(left, limit - ran - 0.1f, limit - ran + 0.1f);
            Assert.True(rig.Manager.TimeDownMenu!.ActiveSelf);
            int shownLeft = (int)MathF.Ceiling(left - 1e-3f);
            Assert.Equal($"{shownLeft / 60:00}:{shownLeft % 60:00}", rig.Manager._text!.Value);
        }
        else if (rig.Manager.TimeDownMenu != null)
        {
            Assert.False(rig.Manager.TimeDownMenu.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(7, 0)]
    [InlineData(7, 1)]
    public void A_bus_of_either_length_standing_in_the_middle_of_the_bay_wins(int level, int truck)
    {
        using var rig = new LevelsRig(level, truck);
        rig.Teleport(rig.Part("Bay").Transform);
        rig.Game.Run(5f);
        Assert.Equal(1, rig.Game.Host.Profile.GetInt("TotalPassed"));
        Assert.Equal(0, rig.Manager.CollisionCount);

        // The finish passengers step out of its doors and walk to their places beside the bay.
        var doors = rig.Bus.GetComponentInChildren<BusDoors>()!;
        var group = rig.Manager.yolcular!.GetComponent<PassengerGroup>()!;
        Assert.True(doors.IsOpen);
        Assert.True(group.Walking);
        rig.Game.Run(3f);
        Assert.Equal(group.People, group.Arrived);
        Assert.False(doors.IsOpen);
    }

    [Fact]
    public void A_bus_a_metre_off_the_centre_line_of_a_tight_bay_does_not_win()
    {
        using var rig = new LevelsRig(7);
        rig.Teleport(rig.Part("Bay").Transform, right: 1.1f);
        rig.Game.Run(5f);
        Assert.Equal(0, rig.Game.Host.Profile.GetInt("TotalPassed"));
    }

    [Fact]
    public void Waiting_at_a_stop_boards_its_passengers_and_moves_the_route_on()
    {
        using var rig = new LevelsRig(0);
        var stop = rig.Part("Stops/Stop 1");
        rig.Teleport(stop.Transform, right: -1.5f);
        rig.Game.Run(2.6f);
        var zone = stop.GetComponent<yolcual>()!;
        var doors = rig.Bus.GetComponentInChildren<BusDoors>()!;
        Assert.True(doors.Opening > 0.9f, "the bus's doors open once it has waited");
        Assert.True(zone.yolcular!.GetComponent<PassengerGroup>()!.Walking);
        rig.Game.Run(1.5f);
        Assert.False(zone.yolcular!.ActiveSelf);
        Assert.Equal(5, rig.Game.Scene.FindObjectOfType<PassengerCount>()!.Count);
        Assert.False(zone.konumbir!.ActiveSelf);
        Assert.True(zone.bilgi!.ActiveSelf);
        var route = rig.Level.GetComponent<CheckpointManager>()!;
        Assert.Equal(1, route.currentCheckpoint);
        Assert.True(route.checkpoints[1].ActiveSelf);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static char BlockAt(CityLayout city, Vector3 p)
    {
        int bx = (int)MathF.Floor((p.X - city.RoadX(0)) / city.BlockPitch);
        int bz = (int)MathF.Floor((p.Z - city.RoadZ(0)) / city.BlockPitch);
        return city.BlockKind(bx, bz);
    }

    /// <summary>On a carriageway, right of its centre line for the way the object faces, between two junctions.</summary>
    private static void AssertOnRightLane(CityLayout city, Transform t, string what)
    {
        var p = t.Position;
        var f = Vector3.Normalize(Flat(t.Forward));
        var right = new Vector3(f.Z, 0f, -f.X);
        float side, half;
        if (MathF.Abs(f.Z) > 0.99f)
        {
            int i = (int)MathF.Round((p.X - city.RoadX(0)) / city.BlockPitch);
            side = (p.X - city.RoadX(i)) * right.X;
            half = city.HalfRoadI(i);
            Assert.InRange(p.Z, city.RoadZ(0) + city.HalfRoad, city.RoadZ(city.BlocksZ) - city.HalfRoad);
        }
        else
        {
            Assert.True(MathF.Abs(f.X) > 0.99f, $"{what} faces {f}, along no road");
            int j = (int)MathF.Round((p.Z - city.RoadZ(0)) / city.BlockPitch);
            side = (p.Z - city.RoadZ(j)) * right.Z;
            half = city.HalfRoadJ(j);
            Assert.InRange(p.X, city.RoadX(0) + city.HalfRoad, city.RoadX(city.BlocksX) - city.HalfRoad);
        }
        // On the avenue, anywhere on its own side of the centre line (the autopilot's lane is by the kerb).
        Assert.True(side > 0.5f && side < half, $"{what} at {p} stands {side:0.0} m right of its road's centre line");
    }
}
