/*
 * Checks when a wheel starts and ends a skid mark, how the mark is attached and released, and how
 * a limited set of copies is used again. Most tests call Slide directly with a slip value and a
 * ground collider; the rig's wheel has no wheel collider, so stepping the game adds no slip of its
 * own. One test instead builds a car with four wheel colliders and pushes it sideways. A mark
 * lives across calls: the first Slide above the threshold begins it, later ones drag it along, and
 * one at or below the lower threshold leaves it behind.
 */
using System.Globalization;
using System.Numerics;
using Terminus.Game.Driving;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Driving;

/// <summary>Skid marks: the slip hysteresis, how a mark is held and then dragged, the road effect, how copies are kept and laid again, and a real sliding wheel.</summary>
public class SkidMarksTests
{
    /// <summary>
    /// A wheel with a mark template and a dust template, one ground tagged as road and one without
    /// a tag. The templates are made outside the scene, so searches in it find only their copies.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestGame Game = new();
        public SkidMarks Marks = null!;
        public Collider Road = null!;
        public Collider Grass = null!;

        public Rig()
        {
            Game.Start("city", scene =>
            {
                var road = scene.CreateObject("Road");
                road.Tag = "Road";
                Road = road.AddComponent(new BoxCollider());
                Grass = scene.CreateObject("Grass").AddComponent(new BoxCollider());
                var wheel = scene.CreateObject("Wheel");
                wheel.Transform.Position = new Vector3(1f, 0.5f, 2f);
                Marks = wheel.AddComponent(new SkidMarks
                {
                    skidMarkTemplate = new SceneObject("Mark"),
                    roadFX = new SceneObject("Dust"),
                });
            });
            Game.Step();
        }

        /// <summary>
        /// Finds objects by name, switched off ones included. A copy that has not been used yet is
        /// still called "Mark" and is named "skid" once it is laid, so the name tells the two
        /// apart.
        /// </summary>
        public SceneObject[] Found(string name) => Game.Scene.AllObjects.Where(o => o.Name == name && !o.IsDestroyed).ToArray();

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Two thresholds keep a mark from flickering. A slip of 0.07 does not start one but 0.08 does;
    /// once started it lasts through 0.011 and ends at 0.01. After that 0.05 is too little to begin
    /// again, so the row "0.08 0.01 0.05 0.08" gives two marks, not one.
    /// </summary>
    [Theory]
    [InlineData("0.05", "-", 0)]
    [InlineData("0.07", "-", 0)]
    [InlineData("0.08", "S", 1)]
    [InlineData("0.08 0.05 0.02", "SSS", 1)]
    [InlineData("0.08 0.011 0.01", "SS-", 1)]
    [InlineData("0.08 0.01 0.05 0.08", "S--S", 2)]
    [InlineData("0.08 0 0.2 0.2", "S-SS", 2)]
    [InlineData("-0.08 -0.05 0", "SS-", 1)]
    public void A_mark_starts_above_onSlip_and_ends_at_or_below_offSlip(string slips, string states, int marks)
    {
        using var rig = new Rig();
        var seen = "";
        foreach (var text in slips.Split(' '))
        {
            // The invariant culture reads "0.05" the same on machines that write decimals with a
            // comma. Slide receives the size of the slip without its sign, as the negative row
            // shows.
            rig.Marks.Slide(MathF.Abs(float.Parse(text, CultureInfo.InvariantCulture)), rig.Grass);
            seen += rig.Marks.skiding ? "S" : "-";
        }
        Assert.Equal(states, seen);
        rig.Game.Step();
        Assert.Equal(marks, rig.Found("skid").Length);
    }

    [Fact]
    public void A_mark_rides_with_the_wheel_for_one_frame_then_is_dragged_loose_and_left_behind()
    {
        using var rig = new Rig();
        var wheel = rig.Marks.Transform;
        rig.Marks.Slide(0.3f, rig.Grass);
        var mark = rig.Marks.skid!;
        Assert.Equal("skid", mark.Name);
        Assert.Same(wheel, mark.Transform.Parent);

        // The mark is still a child of the wheel, so it takes on this turn of 40 degrees. The next
        // Slide lets it go, and the later turn to 80 no longer reaches it.
        wheel.Rotation = Mathx.Euler(0f, 40f, 0f);
        wheel.Position += new Vector3(0f, 0f, 3f);
        rig.Marks.Slide(0.3f, rig.Grass);
        Assert.Null(mark.Transform.Parent);
        Assert.Equal(wheel.Position, mark.Transform.Position);
        wheel.Rotation = Mathx.Euler(0f, 80f, 0f);
        rig.Marks.Slide(0.3f, rig.Grass);
        Assert.Equal(40f, mark.Transform.EulerAngles.Y, 3);

        // Ends the mark. The following slip of 0.05 would have kept a running mark going but
        // cannot start one, so the old mark must stay where it was left.
        rig.Marks.Slide(0f, rig.Grass);
        var left = mark.Transform.Position;
        wheel.Position += new Vector3(0f, 0f, 3f);
        rig.Marks.Slide(0.05f, rig.Grass);
        Assert.Equal(left, mark.Transform.Position);
    }

    [Fact]
    public void Only_a_skid_that_starts_on_the_road_raises_the_road_effect()
    {
        using var rig = new Rig();
        rig.Marks.Slide(0.3f, rig.Grass);
        // The ground is looked at only when a skid begins, so sliding from grass onto the road
        // raises no dust. The skid has to end and start again on the road first.
        rig.Marks.Slide(0.3f, rig.Road);
        Assert.Null(rig.Marks.road);

        rig.Marks.Slide(0f, rig.Road);
        rig.Marks.Slide(0.3f, rig.Road);
        Assert.NotNull(rig.Marks.road);
        Assert.Same(rig.Marks.Transform, rig.Marks.road!.Transform.Parent);
        // The dust follows the same course as the mark: a child of the wheel at first, and loose
        // from the second Slide on.
        rig.Marks.Slide(0.3f, rig.Road);
        Assert.Null(rig.Marks.road.Transform.Parent);
    }

    [Fact]
    public void Without_a_wheel_or_a_template_the_step_does_nothing()
    {
        using var rig = new Rig();
        // Without a wheel collider these frames must pass without an exception. The second half
        // takes the template away, and then even a strong slip on the road starts nothing.
        rig.Game.Step(3);
        rig.Marks.skidMarkTemplate = null;
        rig.Marks.Slide(0.3f, rig.Road);
        Assert.False(rig.Marks.skiding);
        Assert.Empty(rig.Found("skid"));
    }

    [Fact]
    public void A_wheel_sliding_sideways_on_a_road_lays_marks_on_the_ground_that_fade_away()
    {
        using var game = new TestGame();
        var template = new SceneObject("SkidMark");
        var ribbon = template.CreateChild("Ribbon").AddComponent(new TrailRenderer { time = 1f, alignment = TrailAlignment.Flat });
        template.AddComponent(new SkidMarkFade { ribbon = ribbon, idleTime = 0.3f });
        var dust = new SceneObject("RoadDust");
        var puffs = dust.AddComponent(new ParticleSystem { startLifetime = 0.5f });
        dust.AddComponent(new SkidMarkFade { dust = puffs, idleTime = 0.3f });
        var wheels = new List<SkidMarks>();
        Rigidbody body = null!;
        game.Start("city", scene =>
        {
            var ground = scene.CreateObject("Yard");
            ground.Tag = "Road";
            // Puts the top of the ground at y = 0, which the check on the ribbon's height relies
            // on.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent(new BoxCollider { size = new Vector3(200f, 1f, 200f) });
            var car = scene.CreateObject("Car");
            car.Transform.Position = new Vector3(0f, 1f, 0f);
            body = car.AddComponent(new Rigidbody { mass = 1200f });
            car.AddComponent(new BoxCollider { size = new Vector3(1.8f, 0.5f, 4f) });
            foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
            {
                var w = car.CreateChild("Wheel", new Vector3(x, -0.3f, z));
                var collider = w.AddComponent(new WheelCollider { radius = 0.35f, suspensionDistance = 0.2f });
                wheels.Add(w.AddComponent(new SkidMarks { CorrespondingCollider = collider, skidMarkTemplate = template, roadFX = dust }));
            }
        });
        // Lets the car drop and settle on its suspension, so that no wheel is slipping before the
        // push.
        game.Run(1f);
        Assert.All(wheels, w => Assert.False(w.skiding));

        // The car's long side lies along Z, so a speed along X is purely sideways for all four
        // wheels.
        body.velocity = new Vector3(8f, 0f, 0f);
        game.Run(0.2f);
        Assert.All(wheels, w => Assert.True(w.skiding));
        Assert.All(wheels, w => Assert.NotNull(w.road));
        var marks = game.Scene.AllObjects.Where(o => o.Name == "skid").ToArray();
        // One per wheel at least; a wheel that hops may start a second.
        Assert.InRange(marks.Length, 4, 8);
        // The ribbon has to lie on the ground, within 0.05 of its top, and not at the height of
        // the wheel's centre.
        Assert.All(marks, m => Assert.InRange(m.Transform.Find("Ribbon")!.Position.Y, -0.05f, 0.05f));

        // Long enough for the car to stop, for the ribbon's one second and the dust's half second
        // to run out, and for the idle time of 0.3 after that.
        game.Run(4f);
        Assert.All(wheels, w => Assert.False(w.skiding));
        // Faded marks and dust are switched off, kept for the next skid, not removed.
        var dusts = game.Scene.AllObjects.Where(o => o.Name == "RoadDust").ToArray();
        Assert.NotEmpty(dusts);
        Assert.All(marks.Concat(dusts), m => Assert.False(m.IsDestroyed || m.ActiveSelf));

        // The next skid, elsewhere, lays the same copies again with a fresh ribbon and fresh smoke.
        body.Transform.Position = new Vector3(-30f, 1f, 20f);
        body.velocity = new Vector3(0f, 0f, 0f);
        game.Run(1f);
        body.velocity = new Vector3(-8f, 0f, 0f);
        game.Step(2);
        Assert.All(wheels, w => Assert.True(w.skiding));
        Assert.All(wheels, w => Assert.Contains(w.skid, marks));
        Assert.All(wheels, w => Assert.Contains(w.road, dusts));
        game.Run(0.2f);
        foreach (var mark in marks.Where(m => m.ActiveSelf))
        {
            var trail = mark.Transform.Find("Ribbon")!.SceneObject.GetComponent<TrailRenderer>()!;
            // Without this check an empty ribbon would pass the loop below without testing
            // anything.
            Assert.True(trail.PointCount > 0);
            for (int i = 0; i < trail.PointCount; i++) Assert.True(trail.GetPoint(i).Position.X < -25f);
        }
        foreach (var smoke in dusts.Where(d => d.ActiveSelf).Select(d => d.GetComponent<ParticleSystem>()!))
        {
            Assert.True(smoke.IsEmitting);
            for (int i = 0; i < smoke.ParticleCount; i++) Assert.True(smoke.GetParticle(i).Position.X < -25f);
        }
    }

    [Fact]
    public void The_wheel_makes_its_copies_with_the_level_and_with_all_still_showing_lays_the_oldest_again()
    {
        using var rig = new Rig();
        var warm = rig.Found("Mark");
        Assert.Equal(2, warm.Length);
        Assert.All(warm.Concat(rig.Found("Dust")), c => Assert.False(c.ActiveSelf));
        // Equal to the number of copies already made, so a third skid finds no spare one. The
        // templates carry no fade component, which means that every mark laid here stays visible.
        rig.Marks.poolSize = 2;
        var laid = new List<SceneObject>();
        // Each round is a whole skid: start, one dragged frame, end. The four rounds use the
        // copies in the order 0, 1, 0, 1, as the oldest is taken each time.
        for (int i = 0; i < 4; i++)
        {
            rig.Marks.Slide(0.3f, rig.Road);
            rig.Marks.Slide(0.3f, rig.Road);
            laid.Add(rig.Marks.skid!);
            rig.Marks.Slide(0f, rig.Road);
        }
        Assert.Equal(2, rig.Found("skid").Length);
        Assert.Equal(2, rig.Found("Dust").Length);
        Assert.Contains(laid[0], warm);
        Assert.Contains(laid[1], warm);
        Assert.Same(laid[0], laid[2]);
        Assert.Same(laid[1], laid[3]);
        Assert.NotSame(laid[0], laid[1]);

        // Laid again, the mark starts at the wheel, riding with it for its first frame.
        rig.Marks.Slide(0.3f, rig.Road);
        Assert.Same(laid[0], rig.Marks.skid);
        Assert.Same(rig.Marks.Transform, laid[0].Transform.Parent);
        Assert.Equal(rig.Marks.Transform.Position, laid[0].Transform.Position);
    }
}
