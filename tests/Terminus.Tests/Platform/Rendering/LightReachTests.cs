using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Platform.Rendering;

/// <summary>The sphere the renderer culls a light by must hold all it can light, and no more than it must.</summary>
public class LightReachTests
{
    [Theory]
    [InlineData(LightType.Point, 90f, 1f)]
    [InlineData(LightType.Spot, 30f, 0.52f)]
    [InlineData(LightType.Spot, 60f, 0.58f)]
    [InlineData(LightType.Spot, 110f, 0.88f)]
    [InlineData(LightType.Spot, 150f, 1f)]
    public void The_reach_sphere_holds_the_whole_cone_and_shrinks_with_it(LightType type, float spotAngle, float radiusOverRange)
    {
        using var game = new TestGame();
        game.StartEmpty();
        var o = game.Scene.CreateObject("Lamp");
        o.Transform.Position = new Vector3(3f, 1f, -2f);
        o.Transform.Rotation = Mathx.Euler(20f, 130f, 0f);
        var light = o.AddComponent(new Light { type = type, range = 30f, spotAngle = spotAngle });

        var (centre, radius) = light.ReachSphere();
        Assert.Equal(radiusOverRange * 30f, radius, 0);

        // Points the light reaches: within its range and, for a spot, within half its angle of the axis.
        var rng = new Random(5);
        var axis = light.Direction;
        float half = (type == LightType.Spot ? spotAngle : 360f) * 0.5f * Mathx.Deg2Rad;
        int inside = 0;
        for (int i = 0; i < 20000 && inside < 2000; i++)
        {
            var d = Vector3.Normalize(new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f));
            if (MathF.Acos(Math.Clamp(Vector3.Dot(d, axis), -1f, 1f)) > half) continue;
            // Mostly at the far cap, where a wrong sphere would leak.
            float along = 30f * MathF.Sqrt(MathF.Sqrt(rng.NextSingle()));
            var p = o.Transform.Position + d * along;
            Assert.True(Vector3.Distance(p, centre) <= radius + 1e-3f, $"{p} lit but outside the sphere");
            inside++;
        }
        Assert.True(inside > 100);
    }
}
