/*
 * Exercises InputSystem without prefabs or simulated keys: the tests call its operations, such as
 * Steer and Throttle, directly and look at its fields and at the drive model. The Controls fixture
 * builds a bare bus, a steering wheel picture, the two layout groups and the reverse picture, all
 * wired by hand. Building it runs no frame, so a test can change the setup before InputSystem
 * reads the profile in the first frame. From the second frame on, input is passed to the model
 * once per frame.
 */
using System.Numerics;
using Terminus.Game.Driving;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Storage;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Driving;

/// <summary>The driver input: layouts from the profile, the hand-over to the drive model, the steering and throttle operations, tilt.</summary>
public class DriverInputTests
{
    /// <summary>
    /// Two different sprites are enough, as the tests compare them by reference and never look at
    /// the picture.
    /// </summary>
    private static readonly Sprite Off = Sprite.Shaped("arrow_up")!;
    private static readonly Sprite On = Sprite.Shaped("arrow_down")!;

    private sealed class Controls : IDisposable
    {
        public readonly TestGame Game;
        public InputSystem Input = null!;
        public SteeringWheel Wheel = null!;
        public VehicleController2017 Model = null!;
        public SceneObject WheelGroup = null!;
        public SceneObject Arrows = null!;

        public Controls(int? controlType = null, bool groupsShown = true)
        {
            var profile = new MemoryProfileStore();
            // Null leaves the key unwritten, which keeps "never stored" apart from a stored 0.
            // Both lead to the wheel layout.
            if (controlType is { } c) profile.SetInt("ControlType", c);
            Game = new TestGame(profile: profile);
            Game.Start("city", scene =>
            {
                var bus = scene.CreateObject("Bus");
                bus.AddComponent(new Rigidbody { useGravity = false });
                Model = bus.AddComponent(new VehicleController2017());

                var canvas = scene.CreateObject("Canvas");
                canvas.AddComponent(new Canvas());
                WheelGroup = canvas.CreateChild("WheelGroup");
                WheelGroup.SetActive(groupsShown);
                var picture = WheelGroup.CreateChild("Wheel");
                picture.AddComponent(new RectTransform { sizeDelta = new Vector2(200f, 200f) });
                var image = picture.AddComponent(new Image());
                Wheel = picture.AddComponent(new SteeringWheel { UI_Element = image });
                Arrows = canvas.CreateChild("Arrows");
                Arrows.SetActive(groupsShown);
                var reverse = canvas.CreateChild("Reverse").AddComponent(new Image { sprite = Off });
                // The references have to be complete before the first frame, when the layout
                // switches these groups. One test clears sWheel after construction to see what
                // happens without it.
                Input = canvas.AddComponent(new InputSystem
                {
                    steeringWheel = Wheel,
                    sWheel = WheelGroup,
                    arrowKeys = Arrows,
                    reverseImage = reverse,
                    reverseOffSprite = Off,
                    reverseOnSprite = On,
                });
            });
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Both groups start shown, so a false in the table means the layout hid the group. Type 3
    /// hides both because tilting needs no on-screen control.
    /// </summary>
    [Theory]
    // stored ControlType (null: never stored) → wheel group, arrow group, wheel steering, tilt steering
    [InlineData(null, true, false, true, false)]
    [InlineData(0, true, false, true, false)]
    [InlineData(1, false, true, false, false)]
    [InlineData(3, false, false, false, true)]
    [InlineData(2, true, true, false, false)]   // unknown: the groups stay as the scene left them
    public void The_stored_control_type_picks_the_layout(int? stored, bool wheelShown, bool arrowsShown, bool wheelSteers, bool tiltSteers)
    {
        using var c = new Controls(stored);
        c.Game.Step();
        Assert.Equal(wheelShown, c.WheelGroup.ActiveSelf);
        Assert.Equal(arrowsShown, c.Arrows.ActiveSelf);
        Assert.Equal(wheelSteers, c.Input.sWheelControl);
        Assert.Equal(tiltSteers, c.Input.accelInput);
    }

    [Fact]
    public void Nothing_is_handed_over_before_the_end_of_the_first_frame_then_every_frame()
    {
        using var c = new Controls(1);
        c.Input.motorInput = 1f;
        // ThrottleRelease does nothing until the first frame has set controllType to Mobile, so
        // the value of 1 survives and can be used to watch the hand-over.
        c.Input.ThrottleRelease(); // still the scene's type: no release
        Assert.Equal(1f, c.Input.motorInput);
        c.Game.Step();
        Assert.Same(c.Model, c.Input.controller);
        Assert.Equal(InputType.Mobile, c.Input.controllType);
        // The model has been found, yet its throttle is still 0 although motorInput is 1: the
        // first frame only prepares the hand-over.
        Assert.Equal(0f, c.Model.throttleInput);

        c.Input.Brake(true);
        c.Game.Step();
        Assert.Equal((1f, 0f, true), (c.Model.throttleInput, c.Model.steerInput, c.Model.handBrake));
        c.Input.ThrottleRelease();
        c.Input.Brake(false);
        c.Game.Step();
        Assert.Equal((0f, false), (c.Model.throttleInput, c.Model.handBrake));
    }

    /// <summary>
    /// After n calls the steering stands at 1 - (5/6)ⁿ: 1/6 after the first, and within 0.001 of
    /// full lock after the 61 calls made here. Steer is called once per frame, as a held button
    /// would do.
    /// </summary>
    [Fact]
    public void Arrow_steering_eases_a_sixth_of_the_way_per_frame_and_snaps_back_on_release()
    {
        using var c = new Controls(1);
        c.Game.Step();
        c.Input.Throttle();
        c.Input.Steer(true);
        Assert.Equal(1f / 6f, c.Input.steerInput, 4);
        for (int i = 0; i < 60; i++)
        {
            c.Game.Step();
            c.Input.Steer(true);
        }
        Assert.InRange(c.Input.steerInput, 0.999f, 1f);
        c.Input.SteerRelease();
        // Release drops to 0 at once, without easing, so steering the other way starts from the
        // centre.
        Assert.Equal(0f, c.Input.steerInput);
        for (int i = 0; i < 60; i++)
        {
            c.Game.Step();
            c.Input.Steer(false);
        }
        Assert.InRange(c.Input.steerInput, -1f, -0.999f);
        // Steering both ways has left the throttle pressed at the start untouched.
        Assert.Equal(1f, c.Input.motorInput);
        // The last Steer call came after the last frame, so one more frame is needed before the
        // model holds the same value.
        c.Game.Step();
        Assert.Equal(c.Input.steerInput, c.Model.steerInput);
    }

    [Fact]
    public void Reverse_selection_flips_the_throttle_and_the_picture()
    {
        using var c = new Controls();
        c.Game.Step();
        c.Input.ToggleReversing();
        c.Input.Throttle();
        Assert.Equal(-1f, c.Input.motorInput);
        Assert.Same(On, c.Input.reverseImage!.sprite);

        c.Input.ToggleReversing();
        // The throttle is pressed again after each toggle, so the sign checked is the one this
        // press takes from the current selection.
        c.Input.Throttle();
        Assert.Equal(1f, c.Input.motorInput);
        Assert.Same(Off, c.Input.reverseImage!.sprite);
    }

    /// <summary>
    /// The gain is 10 and the result is clamped to ±1: 0.05 gives 0.5, while 0.2 would give 2 and
    /// ends at 1.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.2f, 1f)]
    [InlineData(-0.2f, -1f)]
    public void Tilt_steers_by_the_smoothed_sideways_acceleration_times_the_gain(float sideways, float expected)
    {
        using var c = new Controls(3);
        c.Game.Host.Input.SetAcceleration(new Vector3(sideways, 0f, -1f));
        c.Game.Step();
        // Setting the smoothed value to the incoming one leaves no gap to close, so the result is
        // exact rather than partly eased.
        c.Input.curAc = new Vector3(sideways, 0f, -1f);
        c.Game.Step();
        Assert.Equal(expected, c.Input.steerInput, 4);
        Assert.Equal(expected, c.Input.GetAxisH, 4);
    }

    [Fact]
    public void Tilt_is_smoothed_over_half_a_second()
    {
        using var c = new Controls(3);
        // This frame runs before any acceleration is set, so smoothing starts from zero sideways
        // tilt.
        c.Game.Step();
        for (int i = 0; i < 6; i++)
        {
            c.Game.Host.Input.SetAcceleration(new Vector3(0.1f, 0f, -1f));
            c.Game.Step(1, 0.05f);
        }
        // Each 0.05 s step closes a tenth of the gap.
        float expected = 0.1f * (1f - MathF.Pow(0.9f, 6f));
        // Six steps leave 0.9⁶, about 0.531, of the gap, so the value is about 0.047 after 0.3 s.
        Assert.Equal(expected, c.Input.curAc.X, 3);
    }

    [Fact]
    public void In_the_wheel_layout_the_wheel_is_the_steering()
    {
        using var c = new Controls(0);
        c.Game.Step();
        // An angle of -100 gives -0.5, so this wheel's full lock is 200 degrees. Marking it as
        // held keeps it from springing back during the frame.
        c.Wheel.wheelAngle = -100f;
        c.Wheel.wheelBeingHeld = true;
        c.Game.Step();
        Assert.Equal(-0.5f, c.Input.steerInput, 4);
        Assert.Equal(-0.5f, c.Model.steerInput, 4);
    }

    [Fact]
    public void A_scene_without_the_wheel_group_says_so_and_hands_nothing_over()
    {
        using var c = new Controls(0);
        // This has to happen before the first frame, when the layout is applied and the group is
        // needed.
        c.Input.sWheel = null;
        // Three frames go past the point where the hand-over would normally have begun, so a null
        // controller means it was never started.
        c.Game.Step(3);
        Assert.Null(c.Input.controller);
        Assert.Contains(c.Game.Log.Lines, l => l.Message.Contains("InputSystem has no sWheel", StringComparison.Ordinal));
    }
}
