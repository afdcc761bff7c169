/*
 * Runs the drive_controls and city_bus prefabs together in one scene and checks that mouse,
 * keyboard and gamepad input ends up in the bus's VehicleController2017. Each test builds a Level,
 * scripts input through Keys, lets frames pass with Step or Run, and then reads the InputSystem or
 * the vehicle model. Input needs those frames to travel from the device through the controls to
 * the model, so an assertion straight after a key change would see old values. Settings and key
 * bindings come from a profile that has to be filled before the game starts.
 */
using System.Numerics;
using Terminus.Game;
using Terminus.Game.Content;
using Terminus.Game.Driving;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Physics;
using Terminus.Platform.Storage;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Driving;

/// <summary>The shipped controls prefab with the city bus: on-screen buttons, keyboard and gamepad all reach the drive model.</summary>
public class DriveControlsTests
{
    private sealed class Level : IDisposable
    {
        public readonly TestGame Game;
        /// <summary>
        /// Stands in for the real devices. A held key, button or stick keeps its state over later
        /// frames until the test changes it, so tests must release what they no longer want.
        /// </summary>
        public readonly ScriptedInput Keys = new();
        public SceneObject Controls = null!;
        public SceneObject Bus = null!;
        public int CameraClicks;

        /// <summary>
        /// The order matters: the profile is filled before the game is created, and setup runs
        /// after ControlType is written so that it can overwrite it. The content is registered
        /// before Start, because the scene callback looks up both prefabs at once. Control type 0
        /// is the wheel layout and 1 the arrow layout.
        /// </summary>
        public Level(int controlType = 0, Action<MemoryProfileStore>? setup = null)
        {
            var profile = new MemoryProfileStore();
            profile.SetInt("ControlType", controlType);
            setup?.Invoke(profile);
            Game = new TestGame(profile: profile);
            Game.Host.InputSource = Keys;
            GameContent.Register(Game.Host.Assets);
            _ = new ContentLibrary(Path.Combine(BusYard.RepositoryRoot(), "content"), Game.Host.Assets, Game.Log, new[] { typeof(Component).Assembly, GameAssembly.Assembly });
            Game.Start("city", scene =>
            {
                var ground = scene.CreateObject("Ground");
                // The box is 2 m thick and centred 1 m down, which puts its top at height 0 under
                // the bus.
                ground.Transform.Position = new Vector3(0f, -1f, 0f);
                ground.AddComponent(new BoxCollider { size = new Vector3(500f, 2f, 500f) });
                Bus = scene.Instantiate(Game.Host.Assets.Prefab("vehicles/city_bus")!, new Vector3(0f, 0.75f, 0f), Quaternion.Identity);
                Controls = scene.Instantiate(Game.Host.Assets.Prefab("ui/drive_controls")!);
            });
            // Can be attached only now, since Controls is created inside the scene callback. It
            // counts clicks on the button itself, so a camera key shows up here just when it
            // really clicks that button.
            Button("Camera").onClick.AddListener(_ => CameraClicks++);
            Game.Step(2);
        }

        public InputSystem Input => Controls.GetComponent<InputSystem>()!;

        public VehicleController2017 Model => Bus.GetComponent<VehicleController2017>()!;

        public SteeringWheel Wheel => Input.steeringWheel!;

        public Button Button(string path) => Controls.Transform.Find(path)!.SceneObject.GetComponent<Button>()!;

        /// <summary>The screen point at the middle of a control.</summary>
        public Vector2 Centre(string path)
        {
            var rect = Controls.Transform.Find(path)!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
            return rect.center;
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Holding_the_on_screen_throttle_drives_and_letting_go_coasts()
    {
        using var level = new Level();
        level.Keys.MoveMouse(level.Centre("Throttle"));
        // Gives the pointer one frame over the pedal before the mouse button goes down, so that
        // moving and pressing are separate events.
        level.Game.Step();
        level.Keys.MouseDown();
        level.Game.Run(2f);
        Assert.Equal(1f, level.Input.motorInput);
        Assert.True(level.Model.currentSpeed > 5f);

        level.Keys.MouseUp();
        level.Game.Step(2);
        Assert.Equal(0f, level.Model.throttleInput);
    }

    /// <summary>
    /// The two buttons work differently: a single click on Reverse leaves reverse selected, while
    /// Brake sets the handbrake for as long as it is pressed.
    /// </summary>
    [Fact]
    public void The_reverse_button_flips_its_picture_and_the_brake_button_holds_the_handbrake()
    {
        using var level = new Level();
        level.Keys.MoveMouse(level.Centre("Reverse")).Click();
        level.Game.Step();
        Assert.True(level.Input.reversing);
        Assert.Equal("drive_reverse", level.Input.reverseImage!.sprite!.Name);

        level.Keys.MoveMouse(level.Centre("Brake"));
        level.Game.Step();
        level.Keys.MouseDown();
        level.Game.Step(2);
        Assert.True(level.Model.handBrake);
        level.Keys.MouseUp();
        level.Game.Step(2);
        Assert.False(level.Model.handBrake);
    }

    [Fact]
    public void Keys_throttle_brake_reverse_and_click_the_camera_button()
    {
        using var level = new Level();
        level.Keys.Hold(Key.W);
        level.Game.Step(2);
        Assert.Equal(1f, level.Model.throttleInput);
        level.Keys.Tap(Key.R);
        level.Game.Step(3); // the keys and the hand-over run in either order: a frame may pass
        Assert.Equal(-1f, level.Model.throttleInput); // reverse takes effect while the key is held
        // Reverse is still selected from the tap on R, but without W the throttle is 0, so the
        // handbrake is the one input left.
        level.Keys.Release(Key.W).Hold(Key.Space);
        level.Game.Step(2);
        Assert.Equal((0f, true), (level.Model.throttleInput, level.Model.handBrake));
        level.Keys.Release(Key.Space);
        level.Game.Step(2);
        Assert.False(level.Model.handBrake);

        level.Keys.Tap(Key.C);
        level.Game.Step();
        Assert.Equal(1, level.CameraClicks);
        level.Keys.Tap(Key.H).Tap(Key.E); // the developer keys drive nothing
        level.Game.Step();
        Assert.Equal((0f, 0f, false), (level.Model.throttleInput, level.Model.steerInput, level.Model.handBrake));
    }

    /// <summary>
    /// In this layout a key does not steer the model directly but turns the on-screen wheel, and
    /// the wheel's angle becomes the steering. One second is enough to reach the stop, where
    /// steerInput is exactly 1.
    /// </summary>
    [Fact]
    public void In_the_wheel_layout_the_keys_turn_the_on_screen_wheel_which_springs_back()
    {
        using var level = new Level(controlType: 0);
        level.Keys.Hold(Key.D);
        level.Game.Run(1f);
        Assert.Equal(level.Wheel.maximumSteeringAngle, level.Wheel.wheelAngle);
        Assert.Equal(1f, level.Model.steerInput);
        Assert.True(level.Model.Wheel_Colliders[0]!.steerAngle > 40f);

        // D and the left arrow belong to opposite steering actions. Swapping them turns the wheel
        // back from its stop, and 0.3 s must already bring it below 150 degrees.
        level.Keys.Release(Key.D).Hold(Key.LeftArrow);
        level.Game.Run(0.3f);
        Assert.True(level.Wheel.wheelAngle < 150f);
        level.Keys.Release(Key.LeftArrow);
        level.Game.Run(2f);
        Assert.Equal(0f, level.Wheel.wheelAngle);
        Assert.Equal(0f, level.Model.steerInput);
    }

    /// <summary>
    /// Here the on-screen wheel stays at 0 and the keys act like the arrow buttons. The input may
    /// end just short of full lock, hence the range, and two frames after release the model's
    /// steering is already 0.
    /// </summary>
    [Fact]
    public void In_the_arrow_layout_the_keys_and_the_stick_steer_like_the_arrow_buttons()
    {
        using var level = new Level(controlType: 1);
        level.Keys.Hold(Key.A);
        level.Game.Run(1f);
        Assert.InRange(level.Input.steerInput, -1f, -0.99f);
        Assert.Equal(0f, level.Wheel.wheelAngle);
        level.Keys.Release(Key.A);
        level.Game.Step(2);
        Assert.Equal(0f, level.Model.steerInput);

        // A stick at 0.9 still ends at full lock, because in this layout it counts as a held arrow
        // and not as an angle.
        level.Keys.Stick(GamepadAxis.LeftX, 0.9f);
        level.Game.Run(1f);
        Assert.InRange(level.Input.steerInput, 0.99f, 1f);
    }

    /// <summary>
    /// Horn and air brake share one audio source. The clip therefore has to be read again after the
    /// release, when it has been swapped for the hiss.
    /// </summary>
    [Fact]
    public void The_horn_key_sounds_the_horn_and_letting_go_hisses_the_air_brake()
    {
        using var level = new Level();
        var source = level.Bus.Transform.Find("HornSource")!.SceneObject.GetComponent<Terminus.Platform.Audio.AudioSource>();
        level.Keys.Hold(Key.B);
        level.Game.Step(2);
        Assert.True(source!.isPlaying);
        Assert.StartsWith("horn_", source.clip!.Name, StringComparison.Ordinal);
        level.Keys.Release(Key.B);
        level.Game.Step();
        Assert.Equal("air_brake", source.clip!.Name);
    }

    /// <summary>
    /// The travel left after the dead zone is spread over the full range: 0.325 gives 0.225 / 0.9 =
    /// 0.25, and 0.05 lies inside the zone and gives 0.
    /// </summary>
    [Theory]
    // trigger travel → the drive model's throttle (the trigger's dead zone 0.1 cut away)
    [InlineData(0.05f, 0f)]
    [InlineData(0.325f, 0.25f)]
    [InlineData(0.55f, 0.5f)]
    [InlineData(1f, 1f)]
    public void The_right_trigger_is_the_throttle_in_proportion(float travel, float throttle)
    {
        using var level = new Level();
        level.Keys.Gamepad().Stick(GamepadAxis.RightTrigger, travel);
        level.Game.Step(3);
        Assert.Equal(throttle, level.Model.throttleInput, 3);
        // With reverse selected it drives backwards by as much.
        level.Keys.Button(GamepadButton.West, true);
        level.Game.Step(3);
        Assert.Equal(-throttle, level.Model.throttleInput, 3);
    }

    /// <summary>
    /// The trigger and the brake key act on serviceBrake, which is separate from the handbrake:
    /// 0.55 of travel gives 0.45 / 0.9 = 0.5 with handBrake still false. The trigger is put back to
    /// 0 before S is held, so that the full braking comes from the key.
    /// </summary>
    [Fact]
    public void The_left_trigger_brakes_in_proportion_and_the_brake_key_fully()
    {
        using var level = new Level();
        level.Keys.Gamepad().Stick(GamepadAxis.LeftTrigger, 0.55f);
        level.Game.Step(3);
        Assert.Equal(0.5f, level.Model.serviceBrake, 3);
        Assert.False(level.Model.handBrake);
        level.Keys.Stick(GamepadAxis.LeftTrigger, 0f);
        level.Game.Step(3);
        Assert.Equal(0f, level.Model.serviceBrake);
        level.Keys.Hold(Key.S);
        level.Game.Step(3);
        Assert.Equal(1f, level.Model.serviceBrake);
    }

    [Fact]
    public void Keyboard_and_gamepad_hide_the_wheel_and_pedals_and_the_stick_angle_is_the_steering()
    {
        using var level = new Level(setup: p => p.SetInt(DriveSettings.DeviceKey, DriveSettings.KeyboardAndGamepad));
        foreach (var part in new[] { "WheelGroup", "ArrowGroup", "Throttle", "Brake", "Reverse", "Horn" })
            Assert.False(level.Controls.Transform.Find(part)!.SceneObject.ActiveSelf, part);
        Assert.True(level.Controls.Transform.Find("Camera")!.SceneObject.ActiveSelf);

        // Past the dead zone (0.2) the stick's deflection is the steering, held where it is.
        level.Keys.Gamepad().Stick(GamepadAxis.LeftX, -0.6f);
        level.Game.Run(1f);
        Assert.Equal(-0.5f, level.Model.steerInput, 3);
        // Inside the dead zone the stick counts as let go, so the steering returns to exactly 0.
        level.Keys.Stick(GamepadAxis.LeftX, 0.15f);
        level.Game.Run(2f);
        Assert.Equal(0f, level.Model.steerInput);

        // A key steers towards full lock and, let go, the steering comes back.
        level.Keys.Hold(Key.D);
        level.Game.Run(1f);
        Assert.Equal(1f, level.Model.steerInput);
        level.Keys.Release(Key.D);
        level.Game.Run(1.2f);
        Assert.Equal(0f, level.Model.steerInput);
    }

    /// <summary>
    /// The rows fit a steering speed of 1.5 per second and a return of 1 per second at 100 percent.
    /// Over 0.4 s that is 0.6 up, then 0.4 down to 0.2. At 200 percent sensitivity 1.2 is capped at
    /// 1, and with 50 and 200 percent the return could cover 0.8 but stops at 0 from 0.3.
    /// </summary>
    [Theory]
    // sensitivity, self-centring (percent) → steering after 0.4 s held, then after 0.4 s let go
    [InlineData(100, 100, 0.6f, 0.2f)]
    [InlineData(200, 100, 1f, 0.6f)]
    [InlineData(50, 200, 0.3f, 0f)]
    public void Sensitivity_and_self_centring_set_how_fast_the_keys_steer_and_let_go(int sensitivity, int centring, float held, float letGo)
    {
        using var level = new Level(setup: p =>
        {
            p.SetInt(DriveSettings.DeviceKey, DriveSettings.KeyboardAndGamepad);
            p.SetInt(DriveSettings.SensitivityKey, sensitivity);
            p.SetInt(DriveSettings.CentringKey, centring);
        });
        level.Keys.Hold(Key.D);
        level.Game.Run(0.4f);
        Assert.Equal(held, level.Input.steerInput, 1);
        level.Keys.Release(Key.D);
        level.Game.Run(0.4f);
        Assert.Equal(letGo, level.Input.steerInput, 1);
    }

    /// <summary>
    /// The new bindings go through Store into the profile before the game is built, so this also
    /// covers the controls reading them from there. The second throttle slot has to be cleared as
    /// well, or the up arrow would still drive.
    /// </summary>
    [Fact]
    public void A_remapped_key_drives_and_the_old_one_no_longer_does()
    {
        using var level = new Level(setup: p =>
        {
            var table = DriveBindings.Load(p);
            table.BindKey(DriveAction.Throttle, 0, Key.I);
            table.BindKey(DriveAction.Throttle, 1, Key.None);
            table.BindKey(DriveAction.Camera, 0, Key.K);
            table.Store(p);
        });
        level.Keys.Hold(Key.W).Hold(Key.UpArrow).Tap(Key.C);
        level.Game.Step(3);
        Assert.Equal((0f, 0), (level.Model.throttleInput, level.CameraClicks));
        level.Keys.Release(Key.W).Release(Key.UpArrow).Hold(Key.I).Tap(Key.K);
        level.Game.Step(3);
        Assert.Equal((1f, 1), (level.Model.throttleInput, level.CameraClicks));
    }

    [Fact]
    public void The_on_screen_controls_fade_after_a_key_and_come_back_on_a_click()
    {
        using var level = new Level();
        var group = level.Controls.GetComponent<CanvasGroup>()!;
        var fade = level.Controls.GetComponent<OnScreenFade>()!;
        Assert.Equal(1f, group.alpha);
        level.Keys.Hold(Key.W);
        level.Game.Run(1f);
        Assert.True(fade.FadedOut);
        Assert.Equal(0f, group.alpha);
        // Holding on or pressing more keys keeps them out; a click anywhere brings them back.
        level.Keys.Tap(Key.D);
        level.Game.Run(0.5f);
        Assert.Equal(0f, group.alpha);
        // W is still held during the click, so the controls staying visible for the next second
        // also shows that a key held from before does not fade them again.
        level.Keys.MoveMouse(640f, 500f).Click();
        level.Game.Run(1f);
        Assert.False(fade.FadedOut);
        Assert.Equal(1f, group.alpha);
        // The gamepad's stick fades them too.
        level.Keys.Release(Key.W).Gamepad().Stick(GamepadAxis.LeftX, 0.8f);
        level.Game.Run(1f);
        Assert.Equal(0f, group.alpha);
    }
}
