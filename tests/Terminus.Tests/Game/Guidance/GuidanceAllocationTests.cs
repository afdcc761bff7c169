/*
 * Builds a small scene by hand, with a bus, two checkpoints and the guidance components, then
 * moves the bus itself, so no physics or input takes part. Frames run inside the measuring
 * callback, which copies its results to outer locals for the assertions. Those also check that the
 * guidance really worked, since an idle guide would allocate nothing too.
 */
using System.Numerics;
using Terminus.Game.Guidance;
using Terminus.Game.Level;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Guidance;

/// <summary>Steady driving along the route: the guide, its panel and its line allocate nothing per frame.</summary>
[Collection(AllocationCollection.Name)]
public class GuidanceAllocationTests
{
    [Fact]
    public void Driving_along_the_route_allocates_nothing_per_frame()
    {
        // Declared outside the callback because the game is disposed when it ends.
        string shown = "";
        int rebuilds = 0, plans = 0;
        var bytes = FrameBytes.Measured(measure =>
        {
            using var game = new TestGame();
            Text text = null!;
            RouteGuide guide = null!;
            RouteGuideLine line = null!;
            Terminus.Platform.Core.SceneObject bus = null!;
            game.Start("route", s =>
            {
                bus = s.CreateObject("Bus");
                bus.Tag = "Player";
                var route = s.CreateObject("Route");
                var a = route.CreateChild("CP 1");
                a.Transform.Position = new Vector3(0f, 0f, 400f);
                // East of the first checkpoint, so a northbound bus has to turn right there.
                var b = route.CreateChild("CP 2");
                b.Transform.Position = new Vector3(300f, 0f, 400f);
                route.AddComponent(new CheckpointManager { checkpoints = [a, b] });
                var guidance = s.CreateObject("Guidance");
                guide = guidance.AddComponent<RouteGuide>();
                line = guidance.AddComponent<RouteGuideLine>();
                var canvas = s.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var panel = canvas.CreateChild("Guidance");
                text = panel.CreateChild("Text").AddComponent<Text>();
                panel.AddComponent(new GuidePanel { text = text, distance = panel.CreateChild("Distance").AddComponent<Text>() });
            });
            // The bus stands still while setup settles, which keeps start-up work out of both the
            // byte count and the version baselines.
            game.Step(30);
            int version = guide.Version, meshVersion = line.Mesh!.Version;

            // 12 m/s north along the line for ten seconds, towards the right turn at the first checkpoint: the
            // count-down and the chevrons move on.
            Action step = () =>
            {
                bus.Transform.Position += new Vector3(0f, 0f, 0.2f);
                game.Host.Step(1f / 60f);
            };
            for (int i = 0; i < 600; i++) measure.Measure(step);
            shown = text.Value;
            plans = guide.Version - version;
            rebuilds = line.Mesh.Version - meshVersion;
        });

        Assert.True(bytes.Bytes == 0, bytes.ToString());
        Assert.Equal(0, plans);
        // 600 frames of 0.2 m make 120 m; at one rebuild per 6 m chevron that is about 20.
        Assert.InRange(rebuilds, 15, 25);
        // 400 m to the corner less the 120 m driven.
        Assert.Equal("Turn right in 280 m", shown);
    }
}
