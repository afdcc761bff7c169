/*
 * Tests a steering wheel picture that is turned by dragging round its centre. Rig places the wheel
 * on a canvas and steps one frame, in which the component finds its centre and registers its
 * pointer events; the other tests depend on that centre. Most of them call the press, drag and
 * release handlers directly with made-up events and read wheelAngle, which is positive to the
 * right. Others let frames pass to see the spring back, and the last one moves a scripted mouse so
 * that the events come through the UI.
 */
using System.Numerics;
using Terminus.Game.Driving;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Driving;

/// <summary>The on-screen wheel: pointer angles, drags on both halves, the dead centre, the clamp, the spring back and real pointer events.</summary>
public class SteeringWheelTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestGame Game = new();
        public readonly ScriptedInput Pointer = new();
        public SteeringWheel Wheel = null!;
        public Image Picture = null!;

        public Rig()
        {
            Game.Host.InputSource = Pointer;
            Game.Start("city", scene =>
            {
                var canvas = scene.CreateObject("Canvas");
                canvas.AddComponent(new Canvas());
                var o = canvas.CreateChild("Wheel");
                // 200 px square, its centre 200 px right of and 200 px above the lower-left corner at 1280 × 720.
                o.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, anchoredPosition = new Vector2(200f, 200f), sizeDelta = new Vector2(200f, 200f) });
                Picture = o.AddComponent(new Image());
                Wheel = o.AddComponent(new SteeringWheel { UI_Element = Picture });
            });
            Game.Step();
        }

        /// <summary>A point <paramref name="radius"/> px from the centre, <paramref name="degrees"/> clockwise from straight up.</summary>
        public Vector2 At(float degrees, float radius)
        {
            float a = degrees * Mathx.Deg2Rad;
            return Wheel.centerPoint + new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius;
        }

        public static PointerEventData Event(Vector2 position) => new() { position = position };

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void On_its_first_frame_it_finds_its_centre_and_listens_on_the_picture()
    {
        using var rig = new Rig();
        Assert.Equal(new Vector2(200f, 200f), rig.Wheel.centerPoint);
        var trigger = rig.Picture.SceneObject.GetComponent<EventTrigger>()!;
        // The order counts here as well: press, drag, release.
        Assert.Equal(new[] { EventTriggerType.PointerDown, EventTriggerType.Drag, EventTriggerType.PointerUp }, trigger.triggers.Select(t => t.eventID));
        Assert.Same(rig.Picture.RectTransform, rig.Wheel.rectT);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(-90f, 90f)]   // unsigned: left and right of up read the same
    [InlineData(180f, 180f)]
    [InlineData(-135f, 135f)]
    public void The_pointer_angle_is_measured_from_straight_up(float degrees, float expected)
    {
        using var rig = new Rig();
        Assert.Equal(expected, rig.Wheel.PointerAngle(rig.At(degrees, 60f)), 3);
        // At the centre itself there is no direction to measure, and the result must be a plain 0.
        Assert.Equal(0f, rig.Wheel.PointerAngle(rig.Wheel.centerPoint));
    }

    [Theory]
    // from, to (degrees clockwise from up), distance from the centre → turn
    [InlineData(80f, 100f, 50f, 20f)]
    [InlineData(80f, 100f, 10f, 0f)]       // too near the centre
    [InlineData(-100f, -80f, 50f, 20f)]    // clockwise on the left half turns right too
    [InlineData(-80f, -100f, 50f, -20f)]
    [InlineData(100f, 60f, 50f, -40f)]
    public void Dragging_round_the_centre_turns_the_wheel(float from, float to, float radius, float turn)
    {
        // The angle is unsigned, so the change is counted differently on each side: on the right
        // it is new minus old, 100 - 80 = 20, and on the left old minus new, again 100 - 80 = 20
        // when moving up.
        using var rig = new Rig();
        rig.Wheel.PressEvent(Rig.Event(rig.At(from, radius)));
        rig.Wheel.DragEvent(Rig.Event(rig.At(to, radius)));
        Assert.Equal(turn, rig.Wheel.wheelAngle, 3);
        Assert.True(rig.Wheel.wheelBeingHeld);
        // The last angle is stored even when the pointer is too near the centre to turn the wheel,
        // so moving outwards again does not cause a jump.
        Assert.Equal(rig.Wheel.PointerAngle(rig.At(to, radius)), rig.Wheel.wheelPrevAngle, 3);
    }

    [Fact]
    public void The_turn_stops_at_full_lock_and_a_release_counts_as_a_last_drag()
    {
        using var rig = new Rig();
        rig.Wheel.PressEvent(Rig.Event(rig.At(0f, 80f)));
        // Goes once round in small steps. The right half adds 170, crossing the bottom from 170 to
        // -170 adds nothing because both read 170, and the left half would bring the sum to 340.
        // The clamp holds it at 200.
        for (float a = 10f; a <= 170f; a += 10f) rig.Wheel.DragEvent(Rig.Event(rig.At(a, 80f)));
        rig.Wheel.DragEvent(Rig.Event(rig.At(-170f, 80f)));
        for (float a = -160f; a <= 0f; a += 10f) rig.Wheel.DragEvent(Rig.Event(rig.At(a, 80f)));
        Assert.Equal(200f, rig.Wheel.wheelAngle, 3);
        Assert.Equal(1f, rig.Wheel.GetClampedValue(), 4);

        // From straight up to 20 degrees left is a turn of -20, which is applied before the wheel
        // is let go: 200 becomes 180. No frame runs in between, so the spring has no part in it.
        rig.Wheel.ReleaseEvent(Rig.Event(rig.At(-20f, 80f)));
        Assert.Equal(180f, rig.Wheel.wheelAngle, 3);
        Assert.False(rig.Wheel.wheelBeingHeld);
    }

    [Fact]
    public void Let_go_it_springs_back_at_its_release_speed_and_the_picture_shows_the_turn()
    {
        using var rig = new Rig();
        rig.Wheel.wheelAngle = 150f;
        // The spring takes off about 200 degrees a second, so 0.7 seconds leave roughly 10 of the
        // 150. The next 0.06 seconds would go past zero, and the wheel must stop at exactly 0.
        rig.Game.Run(0.7f);
        Assert.InRange(rig.Wheel.wheelAngle, 1f, 15f);
        // A turn to the right is a negative rotation about Z, hence the opposite sign.
        Assert.Equal(-rig.Wheel.wheelAngle, Mathx.DeltaAngle(0f, rig.Picture.Transform.LocalEulerAngles.Z), 2);
        rig.Game.Run(0.06f);
        Assert.Equal(0f, rig.Wheel.wheelAngle);

        rig.Wheel.wheelAngle = -150f;
        // While the wheel is held the spring must not act, so a full second changes nothing.
        rig.Wheel.wheelBeingHeld = true;
        rig.Game.Run(1f);
        Assert.Equal(-150f, rig.Wheel.wheelAngle);
        Assert.Equal(150f, Mathx.DeltaAngle(0f, rig.Picture.Transform.LocalEulerAngles.Z), 2);
    }

    [Fact]
    public void Keys_hold_the_wheel_turned_while_they_are_pressed()
    {
        using var rig = new Rig();
        for (int i = 0; i < 60; i++)
        {
            // Called before every frame, as a held key would do. The wheel has to reach 200 and
            // stay there, so the spring must not pull in a frame that had such a call. Once the
            // calls stop, half a second takes off 100.
            rig.Wheel.TurnTowards(200f, 300f * TestGame.Frame);
            rig.Game.Step();
        }
        Assert.Equal(200f, rig.Wheel.wheelAngle);
        rig.Game.Run(0.5f);
        Assert.Equal(100f, rig.Wheel.wheelAngle, 0);
    }

    [Fact]
    public void A_mouse_dragged_clockwise_round_the_picture_turns_it_right()
    {
        using var rig = new Rig();
        // Moves the pointer onto the picture before pressing; at 80 px from the centre the whole
        // arc stays inside the 200 px square.
        rig.Pointer.MoveMouse(rig.At(-60f, 80f));
        rig.Game.Step();
        rig.Pointer.MouseDown();
        rig.Game.Step();
        for (float a = -50f; a <= 60f; a += 10f)
        {
            rig.Pointer.MoveMouse(rig.At(a, 80f));
            rig.Game.Step();
        }
        Assert.True(rig.Wheel.wheelBeingHeld);
        // Following the whole arc from -60 to 60 would give 120; the lower bound accepts a turn
        // that misses part of it.
        Assert.InRange(rig.Wheel.wheelAngle, 60f, 120f);
        rig.Pointer.MouseUp();
        rig.Game.Step();
        Assert.False(rig.Wheel.wheelBeingHeld);
    }
}
