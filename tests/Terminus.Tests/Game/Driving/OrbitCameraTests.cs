/*
 * Tests the orbit camera together with the switch that allows dragging it. Rig builds a tagged
 * bus, the camera and the drag switch, then runs long enough for the camera to pick up its target.
 * Tests feed touches or wheel steps, advance a frame and read the yaw x, the pitch y, the distance
 * or the camera's position. Dragging is off until a test sets canDrag or calls EnableDrag, and the
 * limits are the component's own defaults unless the setup callback changes them.
 */
using System.Numerics;
using Terminus.Game.Driving;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Driving;

/// <summary>The orbit camera's drag, pinch and wheel steps, its pitch limits and the drag switch.</summary>
public class OrbitCameraTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestGame Game = new();
        public readonly ScriptedInput Input = new();
        public CameraMove Orbit = null!;
        public DragCamera Switch = null!;
        public SceneObject Bus = null!;

        /// <summary>
        /// The setup callback runs while the scene is being built, after the Camera and CameraMove
        /// are attached but before the first frame, so it can change starting values and even
        /// switch the Camera off.
        /// </summary>
        public Rig(Action<CameraMove>? setup = null)
        {
            Game.Host.InputSource = Input;
            Game.Start("city", scene =>
            {
                Bus = scene.CreateObject("Bus");
                // The camera is never handed the bus; it has to find its target by this tag.
                Bus.Tag = "Player";
                Bus.Transform.Position = new Vector3(5f, 0f, 5f);
                var cam = scene.CreateObject(DragCamera.OrbitCameraName);
                cam.AddComponent<Camera>();
                Orbit = cam.AddComponent(new CameraMove());
                setup?.Invoke(Orbit);
                Switch = scene.CreateObject("DragArea").AddComponent(new DragCamera());
            });
            // The target is taken 0.3 s after the first frame.
            Game.Run(0.4f);
        }

        /// <summary>One finger down at <paramref name="from"/>, then moved to each point, a frame apiece.</summary>
        public void Drag(Vector2 from, params Vector2[] to)
        {
            Input.Touch(1, from);
            Game.Step();
            foreach (var p in to)
            {
                Input.Touch(1, p);
                Game.Step();
            }
            // Lifting the finger and stepping once more ends the gesture, so the next Drag starts
            // afresh and the jump to its first point does not count as movement. A drag over n
            // points takes n + 2 frames.
            Input.Lift(1);
            Game.Step();
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void It_orbits_the_player_from_the_start_yaw_once_dragging_is_allowed()
    {
        using var rig = new Rig(o => o.distance = 1.5f);
        Assert.Same(rig.Bus.Transform, rig.Orbit.target);
        Assert.Same(rig.Orbit, rig.Switch.cm);
        Assert.Equal(-15f, rig.Orbit.x);

        var before = rig.Orbit.Transform.Position;
        // Dragging is not allowed yet, so the same finger movement that would turn the yaw must
        // leave the camera where it is.
        rig.Drag(new Vector2(300f, 300f), new Vector2(310f, 300f));
        Assert.Equal(before, rig.Orbit.Transform.Position);

        rig.Switch.EnableDrag(true);
        rig.Game.Step();
        var offset = rig.Orbit.Transform.Position - rig.Bus.Transform.Position;
        Assert.Equal(1.5f, offset.Length(), 3);
        Assert.True(offset.Y > 0f, "the pitch is at least 10 degrees, so the camera looks down on the target");
        // Compares directions rather than raw numbers, since x may be negative, such as -15, where
        // the Euler angle reads 345.
        Assert.Equal(0f, Mathx.DeltaAngle(rig.Orbit.x, rig.Orbit.Transform.EulerAngles.Y), 2);
    }

    [Fact]
    public void Switched_on_in_a_level_it_first_frames_the_vehicle_then_stays_until_dragged()
    {
        using var rig = new Rig(o =>
        {
            o.distance = 16f;
            o.maxDistance = 32f;
            o.yOffset = 1.5f;
            // Parked far from the bus with its Camera off. The rig's 0.4 seconds must not move it,
            // although the target is taken in that time.
            o.Transform.Position = new Vector3(-400f, 6f, -400f);
            o.GetComponent<Camera>()!.Enabled = false;
        });
        var cam = rig.Orbit.GetComponent<Camera>()!;
        Assert.Equal(new Vector3(-400f, 6f, -400f), rig.Orbit.Transform.Position);

        cam.Enabled = true;
        rig.Game.Step();
        var framed = rig.Orbit.Transform.Position;
        // The distance is measured to a point 1.5 above the bus, because yOffset raises the centre
        // of the orbit.
        Assert.Equal(16f, (framed - (rig.Bus.Transform.Position + new Vector3(0f, 1.5f, 0f))).Length(), 2);

        // Not dragged, it stays put while the vehicle moves on; switched off and on, it frames it again.
        rig.Bus.Transform.Position += new Vector3(0f, 0f, 30f);
        rig.Game.Step(3);
        Assert.Equal(framed, rig.Orbit.Transform.Position);
        // Framing happens when the Camera goes from off to on, so a frame has to pass while it is
        // off for the change to be noticed.
        cam.Enabled = false;
        rig.Game.Step();
        cam.Enabled = true;
        rig.Game.Step();
        Assert.Equal(16f, (rig.Orbit.Transform.Position - (rig.Bus.Transform.Position + new Vector3(0f, 1.5f, 0f))).Length(), 2);
    }

    [Fact]
    public void Ten_pixels_right_turn_the_yaw_by_35_and_ten_up_lower_the_pitch_by_15()
    {
        using var rig = new Rig(o => o.canDrag = true);
        // Starts the pitch well inside its limits of 10 and 80, so that the full step of 15 shows
        // and is not cut short.
        rig.Orbit.y = 50f;
        float x0 = rig.Orbit.x;
        rig.Drag(new Vector2(300f, 300f), new Vector2(310f, 300f));
        Assert.Equal(x0 + 35f, rig.Orbit.x, 3);
        rig.Drag(new Vector2(300f, 300f), new Vector2(300f, 310f));
        Assert.Equal(35f, rig.Orbit.y, 3);
    }

    [Fact]
    public void The_pitch_stays_within_its_limits_and_the_yaw_is_never_limited()
    {
        using var rig = new Rig(o => o.canDrag = true);
        // Each 100 px upwards takes 150 degrees off the pitch, far below the lower limit, so it
        // rests at exactly 10.
        rig.Drag(new Vector2(300f, 300f), new Vector2(300f, 400f), new Vector2(300f, 500f));
        Assert.Equal(10f, rig.Orbit.y);
        // Fifty pixels a frame: a single jump past a whole turn would fold back round (ClampAngle).
        rig.Drag(new Vector2(300f, 500f), new Vector2(300f, 450f), new Vector2(300f, 400f), new Vector2(300f, 350f));
        Assert.Equal(80f, rig.Orbit.y);

        // Thirty pixels add 105 degrees: 300 becomes 405 and is not folded back to 45.
        rig.Orbit.x = 300f;
        rig.Drag(new Vector2(300f, 300f), new Vector2(330f, 300f));
        Assert.Equal(405f, rig.Orbit.x, 3);
    }

    /// <summary>
    /// An angle beyond a full turn is first brought back by 360, then limited: 400 becomes 40, and
    /// -400 becomes -40. Exactly 360 is not folded, as the last row shows; folding it would give 0.
    /// </summary>
    [Theory]
    [InlineData(400f, 10f, 80f, 40f)]
    [InlineData(-400f, -90f, 90f, -40f)]
    [InlineData(5f, 10f, 80f, 10f)]
    [InlineData(95f, 10f, 80f, 80f)]
    [InlineData(360f, 0f, 400f, 360f)]
    public void ClampAngle_folds_one_turn_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraMove.ClampAngle(angle, min, max));

    [Fact]
    public void The_wheel_keeps_the_radius_between_its_limits()
    {
        using var rig = new Rig(o => o.canDrag = true);
        // Scrolling up lengthens the radius here and scrolling down shortens it. Both loops go on
        // well after the limit is reached, so they end at exactly 1.5 and 0.5.
        for (int i = 0; i < 10; i++)
        {
            rig.Input.Scroll(10f);
            rig.Game.Step();
        }
        Assert.Equal(1.5f, rig.Orbit.distance);
        for (int i = 0; i < 30; i++)
        {
            rig.Input.Scroll(-5f);
            rig.Game.Step();
        }
        Assert.Equal(0.5f, rig.Orbit.distance);
    }

    /// <summary>
    /// The fingers come 20 px closer in each moving frame, which is a step of 20 × 2 / 10 = 4 at
    /// speed 2. The first such frame adds it, from 10 to 14, and the second takes it off again. At
    /// speed 0 the distance stays at 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(2f, 1)]
    public void A_pinch_zooms_by_its_speed_and_its_first_frame_counts_as_spreading(float pinchSpeed, int sign)
    {
        using var rig = new Rig(o =>
        {
            o.canDrag = true;
            o.pinchSpeed = pinchSpeed;
            // Raises the upper limit far above the values used, so that the clamp cannot hide a
            // wrong step.
            o.maxDistance = 100f;
            o.distance = 10f;
        });
        // Two fingers closing in: the very first moving frame still compares with a last distance of 0.
        rig.Input.Touch(1, new Vector2(400f, 300f)).Touch(2, new Vector2(800f, 300f));
        rig.Game.Step();
        rig.Input.Touch(1, new Vector2(410f, 300f)).Touch(2, new Vector2(790f, 300f));
        rig.Game.Step();
        float afterFirst = rig.Orbit.distance;
        Assert.Equal(10f + sign * 20f * pinchSpeed / 10f, afterFirst, 3);

        rig.Input.Touch(1, new Vector2(420f, 300f)).Touch(2, new Vector2(780f, 300f));
        rig.Game.Step();
        Assert.Equal(afterFirst - sign * 20f * pinchSpeed / 10f, rig.Orbit.distance, 3);
    }

    [Fact]
    public void Without_an_orbit_camera_the_drag_switch_turns_itself_off()
    {
        using var game = new TestGame();
        DragCamera drag = null!;
        game.Start("city", scene => drag = scene.CreateObject("DragArea").AddComponent(new DragCamera()));
        game.Step(2);
        Assert.False(drag.Enabled);
        // There is no camera to pass the setting to; the test passes as long as this call does not
        // throw.
        drag.EnableDrag(true);
    }
}
