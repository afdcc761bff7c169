/*
 * Builds generated cities and checks the fenced site beside the westernmost road. The expected
 * limits are computed from the same city's layout: the box colliders must lie on the outer
 * sidewalk, at least 1 m from the kerb, and between two neighbouring crossroads. The lamps at both
 * ends are then watched while the game runs. A second city, from a 2 × 2 map, must keep an empty
 * Roadworks object.
 */
using Terminus.Game.City;
using Terminus.Platform.Physics;

namespace Terminus.Tests.Game.City;

/// <summary>The roadworks on the outer sidewalk of the west edge road: fenced off, clear of the road, its lamps blinking.</summary>
public class RoadworksTests
{
    [Fact]
    public void The_site_stands_on_the_outer_sidewalk_clear_of_the_kerb_and_its_lamps_blink_in_turn()
    {
        using var city = GeneratedCity.Build(7);
        var L = city.Layout;
        int j = CityBuilder.RoadworksSegment(L)!.Value;
        var site = city.Scene.Find("City/Roadworks")!;
        // This is the road's west edge, so the site has to lie at smaller x than this.
        float kerb = L.RoadX(0) - L.HalfRoadI(0);
        float z0 = L.RoadZ(j) + L.HalfRoadJ(j) + 6f, z1 = L.RoadZ(j + 1) - L.HalfRoadJ(j + 1) - 6f; // clear of both crosswalks
        city.Game.Step(2);
        var colliders = site.GetComponentsInChildren<BoxCollider>();
        Assert.NotEmpty(colliders);
        foreach (var c in colliders)
        {
            var b = c.bounds;
            Assert.True(b.Min.X >= kerb - L.SidewalkWidth - 0.01f && b.Max.X <= kerb - 1f, $"{c.SceneObject.Name} stands from x {b.Min.X:0.00} to {b.Max.X:0.00}, the sidewalk from {kerb - L.SidewalkWidth:0.00} to the kerb at {kerb:0.00}");
            Assert.InRange(b.Min.Z, z0, z1);
            Assert.InRange(b.Max.Z, z0, z1);
        }

        var pairs = new[] { "South", "North" }.Select(end =>
        {
            var lamps = city.Scene.Find($"City/Roadworks/Warning Lamps {end}")!;
            Assert.Empty(lamps.GetComponentsInChildren<Collider>());
            // One Lit object of each pair is inactive at any moment, so the lookup must include
            // inactive objects.
            return (Left: city.Scene.Find($"City/Roadworks/Warning Lamps {end}/Left/Lit", includeInactive: true)!,
                    Right: city.Scene.Find($"City/Roadworks/Warning Lamps {end}/Right/Lit", includeInactive: true)!);
        }).ToArray();
        city.Game.Run(0.2f);
        var seen = new HashSet<bool>();
        // Opposite states alone would also hold for lamps that never change, so the left lamps'
        // states are collected over six looks, and both on and off must turn up.
        for (int i = 0; i < 6; i++)
        {
            foreach (var (left, right) in pairs)
            {
                Assert.NotEqual(left.ActiveSelf, right.ActiveSelf);
                seen.Add(left.ActiveSelf);
            }
            city.Game.Run(0.5f);
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void A_map_too_short_for_the_site_builds_without_one()
    {
        using var city = GeneratedCity.Build(7, ["HY", "HH"]);
        Assert.Equal(0, city.Scene.Find("City/Roadworks")!.Transform.ChildCount);
        Assert.Equal(0, city.Game.Host.ExceptionCount);
    }
}
