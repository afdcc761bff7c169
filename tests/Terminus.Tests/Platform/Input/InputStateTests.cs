/*
 * Checks how raw device events become the per-frame input state that game code reads. A scripted
 * source stands in for keyboard, mouse, gamepad, touch screen and accelerometer; a test changes
 * it, steps the game and reads the result from the host's input object. What is read belongs to
 * the last step, so changes made to the script between two steps show up together in the next one.
 * Expected axis values follow from a frame of 1/60 second.
 */
using System.Numerics;
using Terminus.Platform.Input;
using Terminus.Tests.Support;

namespace Terminus.Tests.Platform.Input;

public class InputStateTests
{
    /// <summary>
    /// Installs the scripted source before the scene starts, so the first step already reads from
    /// it. The caller owns the returned game and must dispose it.
    /// </summary>
    private static (TestGame game, ScriptedInput script) Start()
    {
        var game = new TestGame();
        var script = new ScriptedInput();
        game.Host.InputSource = script;
        game.StartEmpty();
        return (game, script);
    }

    [Fact]
    public void Keys_go_down_stay_held_and_come_up_once()
    {
        var (game, script) = Start();
        using var _ = game;
        var input = game.Host.Input;
        var seen = new List<string>();
        // Notes the answers of one frame as down/held/up; it has to be called after each step, as
        // the next one replaces them.
        void Note() => seen.Add($"{input.GetKeyDown(Key.Escape)}/{input.GetKey(Key.Escape)}/{input.GetKeyUp(Key.Escape)}");

        script.Hold(Key.Escape);
        game.Step(); Note();
        game.Step(); Note();
        script.Release(Key.Escape);
        game.Step(); Note();
        game.Step(); Note();
        // Press and release fall between two steps. Both edges are still reported in that one
        // frame, while the key no longer counts as held: True/False/True.
        script.Tap(Key.Escape); // quicker than a frame
        game.Step(); Note();
        Assert.Equal(new[] { "True/True/False", "False/True/False", "False/False/True", "False/False/False", "True/False/True" }, seen);
    }

    /// <summary>
    /// At 3 per second and 60 frames a second an axis gains 0.05 a frame: 10 frames give 0.5, and
    /// 30 would give 1.5 but stop at 1. The raw value jumps to its end at once.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.RightArrow }, 10, 0.5f, 1f)]        // eases in at 3 per second
    [InlineData(new[] { Key.RightArrow }, 30, 1f, 1f)]
    [InlineData(new[] { Key.A }, 10, -0.5f, -1f)]
    [InlineData(new[] { Key.D, Key.LeftArrow }, 10, 0f, 0f)]     // both ways at once cancel
    public void Horizontal_eases_towards_the_keys(Key[] keys, int frames, float eased, float raw)
    {
        var (game, script) = Start();
        using var _ = game;
        foreach (var k in keys) script.Hold(k);
        game.Step(frames);
        Assert.Equal(eased, game.Host.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(raw, game.Host.Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void An_axis_falls_back_to_rest_and_snaps_through_zero_on_reversal()
    {
        var (game, script) = Start();
        using var _ = game;
        var input = game.Host.Input;
        script.Hold(Key.W);
        // Long enough to reach the full 1. The 10 frames after the release then take off 10 × 0.05
        // and leave 0.5.
        game.Step(30);
        script.Release(Key.W);
        game.Step(10);
        Assert.Equal(0.5f, input.GetAxis("Vertical"), 3);
        script.Hold(Key.S);
        game.Step();
        // One frame of 0.05 in the new direction, counted from zero. Without the snap the axis
        // would still read 0.45.
        Assert.Equal(-0.05f, input.GetAxis("Vertical"), 3); // from zero, not from 0.5
    }

    [Fact]
    public void The_left_stick_drives_the_axes_and_tilts_the_stand_in_device()
    {
        var (game, script) = Start();
        using var _ = game;
        var input = game.Host.Input;
        // One push lies inside the dead zone and one is at full range, so a single step shows both
        // treatments.
        script.Stick(GamepadAxis.LeftX, 0.1f).Stick(GamepadAxis.LeftY, -1f);
        game.Step();
        Assert.Equal(0f, input.GetAxis("Horizontal")); // inside the dead zone
        Assert.Equal(-1f, input.GetAxis("Vertical"));
        Assert.False(input.HasAccelerometer);

        script.Stick(GamepadAxis.LeftX, 1f);
        game.Step();
        // A full push gives the whole tilt range on X; the other components make up the rest, so
        // the vector keeps its length of 1.
        Assert.Equal(input.TiltRange, input.Acceleration.X, 4);
        Assert.Equal(1f, input.Acceleration.Length(), 3); // still one g in all

        // The stick is still pushed fully to the right, so reading -0.05 proves that the device's
        // value replaces the tilt from the stick and is not added to it.
        script.Tilt(new Vector3(-0.05f, 0f, -1f)); // a real accelerometer takes over
        game.Step();
        Assert.Equal(-0.05f, input.Acceleration.X);
    }

    [Fact]
    public void Mouse_axes_and_the_wheel_come_from_movement()
    {
        var (game, script) = Start();
        using var _ = game;
        var input = game.Host.Input;
        script.MoveMouse(100, 100);
        game.Step();
        Assert.Equal(0f, input.GetAxis("Mouse X")); // first sight of the mouse is no movement
        script.MoveMouse(130, 80).Scroll(2);
        game.Step();
        // The axes give a tenth of the movement: 30 to the right is 3, and 100 to 80 is -20 and so
        // -2. Two notches of the wheel give 0.2 in the same way.
        Assert.Equal(3f, input.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, input.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, input.GetAxis("Mouse ScrollWheel"), 4);
        game.Step();
        Assert.Equal(0f, input.GetAxis("Mouse ScrollWheel"));

        script.NudgeMouse(new Vector2(-5, 0)); // a locked cursor reports movement without moving
        game.Step();
        Assert.Equal(-0.5f, input.GetAxisRaw("Mouse X"), 4);

        // An unknown axis name reads as zero and leaves a message in the log; it does not throw.
        Assert.Equal(0f, input.GetAxis("Mouse Z"));
        Assert.True(game.Log.Contains("Input axis 'Mouse Z' does not exist"));
    }

    [Fact]
    public void Touches_have_phases_and_the_mouse_is_touch_zero_without_fingers()
    {
        var (game, script) = Start();
        using var _ = game;
        var input = game.Host.Input;
        // Lists the touches of the current frame as "finger:phase" in the order the input reports
        // them, so one string checks count, order, ids and phases.
        string Phases() => string.Join(",", Enumerable.Range(0, input.TouchCount).Select(i => $"{input.GetTouch(i).fingerId}:{input.GetTouch(i).phase}"));

        script.MoveMouse(10, 10).MouseDown();
        game.Step();
        Assert.Equal("0:Began", Phases());
        script.MoveMouse(20, 10);
        game.Step();
        Assert.Equal("0:Moved", Phases());
        Assert.Equal(new Vector2(10, 0), input.GetTouch(0).deltaPosition);
        script.MouseUp();
        game.Step();
        Assert.Equal("0:Ended", Phases());
        // An ended touch is reported for exactly one frame, so the list is empty now.
        game.Step();
        Assert.Equal("", Phases());

        script.Touch(3, new Vector2(50, 50)).Touch(7, new Vector2(90, 50));
        game.Step();
        Assert.Equal("3:Began,7:Began", Phases());
        // Only finger 7 moved, so finger 3 turns stationary. The pressed mouse must not add a
        // third entry.
        script.Touch(7, new Vector2(95, 50)).MouseDown(); // fingers on the screen: the mouse is no touch
        game.Step();
        Assert.Equal("3:Stationary,7:Moved", Phases());
        script.Lift(3);
        game.Step();
        Assert.Equal("3:Ended,7:Stationary", Phases());
    }

    [Fact]
    public void Typed_text_keeps_its_order_and_lasts_one_frame()
    {
        var (game, script) = Start();
        using var _ = game;
        // The last character lies beyond the 16-bit range and takes two chars, so it survives only
        // if both halves arrive together and in order.
        script.Type("Aç\U0001F68C");
        game.Step();
        Assert.Equal("Aç\U0001F68C", new string(game.Host.Input.TypedCharacters.ToArray()));
        game.Step();
        Assert.Empty(game.Host.Input.TypedCharacters);
    }
}
