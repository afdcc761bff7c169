/*
 * Checks the table that maps driving actions to two keys and one gamepad button, and the
 * arithmetic that turns those controls into an amount. The change tests take a table through load,
 * edit, conflict check, store and reload against an in-memory profile. The others feed single
 * stored strings to Load, plain numbers to DeadZone, or a hand-set InputState to Amount, so no
 * scene or running game is needed.
 */
using Terminus.Game.Driving;
using Terminus.Platform.Input;
using Terminus.Platform.Storage;

namespace Terminus.Tests.Game.Driving;

/// <summary>The player's table of driving controls: binding, shared controls, the defaults, and the profile.</summary>
public class DriveBindingsTests
{
    /// <summary>
    /// Each row starts from the default table. A refused change returns false and must leave the
    /// old binding in place, which is why those rows assert inside the change itself and then
    /// expect the defaults. Taking another action's control is allowed: binding Camera to R leaves
    /// R on Reverse as well and reports the pair as a conflict.
    /// </summary>
    public static TheoryData<string, Action<DriveBindings>, DriveAction, DriveBinding, DriveAction[]> Changes => new()
    {
        // change, the action looked at, its controls afterwards, the actions it then shares a control with
        { "a key into the first slot", b => b.BindKey(DriveAction.Horn, 0, Key.N), DriveAction.Horn, new(Key.N, Key.None, GamepadButton.East), [] },
        { "a second key", b => b.BindKey(DriveAction.Horn, 1, Key.J), DriveAction.Horn, new(Key.B, Key.J, GamepadButton.East), [] },
        { "a key cleared", b => b.BindKey(DriveAction.Throttle, 1, Key.None), DriveAction.Throttle, new(Key.UpArrow, Key.None, GamepadButton.RightTrigger), [] },
        { "a key another action has", b => b.BindKey(DriveAction.Camera, 0, Key.R), DriveAction.Camera, new(Key.R, Key.None, GamepadButton.North), [DriveAction.Reverse] },
        { "a second slot's key another has", b => b.BindKey(DriveAction.Map, 1, Key.W), DriveAction.Map, new(Key.M, Key.W, GamepadButton.Back), [DriveAction.Throttle] },
        { "a button another action has", b => b.BindPad(DriveAction.Horn, GamepadButton.South), DriveAction.Horn, new(Key.B, Key.None, GamepadButton.South), [DriveAction.Handbrake] },
        { "a button cleared", b => b.BindPad(DriveAction.RearView, null), DriveAction.RearView, new(Key.V, Key.None, null), [] },
        { "a reserved key is refused", b => Assert.False(b.BindKey(DriveAction.Horn, 0, Key.F11)), DriveAction.Horn, new(Key.B, Key.None, GamepadButton.East), [] },
        { "a developer key is refused", b => Assert.False(b.BindKey(DriveAction.Horn, 0, Key.H)), DriveAction.Horn, new(Key.B, Key.None, GamepadButton.East), [] },
        { "reset after changes", b => { b.BindKey(DriveAction.Camera, 0, Key.R); b.BindPad(DriveAction.Horn, null); b.ResetToDefaults(); }, DriveAction.Camera, new(Key.C, Key.None, GamepadButton.North), [] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_its_shared_controls_and_survives_the_profile(string name, Action<DriveBindings> change, DriveAction action, DriveBinding expected, DriveAction[] shared)
    {
        var profile = new MemoryProfileStore();
        // Nothing is stored yet, so this load yields the default bindings that the expected values
        // in the rows build on.
        var table = DriveBindings.Load(profile);
        change(table);
        Assert.True(expected == table[action], name);
        Assert.Equal(shared, table.Conflicts(action).ToArray());
        // Sharing is mutual: if Camera lists Reverse, then Reverse has to list Camera.
        foreach (var other in shared) Assert.Contains(action, table.Conflicts(other));

        table.Store(profile);
        var again = DriveBindings.Load(profile);
        // Compares the whole table, not just the changed action, so a store that disturbed a
        // neighbouring binding would fail here.
        foreach (var a in DriveBindings.Actions) Assert.Equal(table[a], again[a]);
        // Only what differs from the shipped table is stored, so a reset leaves no key behind.
        int stored = profile.Snapshot().Count(e => e.Key.StartsWith(DriveBindings.KeyPrefix, StringComparison.Ordinal));
        Assert.Equal(DriveBindings.Actions.Count(a => table[a] != DriveBindings.Default(a)), stored);
    }

    /// <summary>
    /// Guards the defaults: giving a new action a key or button that is already in use makes this
    /// fail, and it would also upset the rows above that expect no conflicts.
    /// </summary>
    [Fact]
    public void The_shipped_table_shares_nothing()
    {
        var table = new DriveBindings();
        foreach (var a in DriveBindings.Actions) Assert.Empty(table.Conflicts(a));
    }

    /// <summary>
    /// A stored value holds first key, second key and button, separated by commas, with a dash for
    /// none. It is taken whole or not at all: "N,-,99" has a good first key, yet Horn gets B back
    /// and not N. Three dashes are valid and leave the action without any control, which differs
    /// from falling back to the defaults.
    /// </summary>
    [Theory]
    [InlineData("N,-,East", Key.N, Key.None, GamepadButton.East)]
    [InlineData("-,-,-", Key.None, Key.None, null)]
    [InlineData("garbage", Key.B, Key.None, GamepadButton.East)]
    [InlineData("N,-", Key.B, Key.None, GamepadButton.East)]
    [InlineData("7,-,East", Key.B, Key.None, GamepadButton.East)]
    [InlineData("N,-,99", Key.B, Key.None, GamepadButton.East)]
    [InlineData("F12,-,East", Key.B, Key.None, GamepadButton.East)]
    [InlineData("", Key.B, Key.None, GamepadButton.East)]
    public void A_stored_value_that_does_not_read_gives_the_defaults(string stored, Key key1, Key key2, GamepadButton? pad)
    {
        var profile = new MemoryProfileStore();
        profile.SetString(DriveBindings.StoreKey(DriveAction.Horn), stored);
        Assert.Equal(new DriveBinding(key1, key2, pad), DriveBindings.Load(profile)[DriveAction.Horn]);
    }

    /// <summary>
    /// What lies beyond the dead zone is stretched back over the full range and keeps its sign:
    /// 0.55 with zone 0.1 gives 0.45 / 0.9 = 0.5, and -0.6 with zone 0.2 gives -0.4 / 0.8 = -0.5. A
    /// value exactly on the edge gives 0, NaN gives 0, and 1.4 would give 1.5 but is held at 1.
    /// </summary>
    [Theory]
    // axis value, dead zone → amount
    [InlineData(0.1f, 0.1f, 0f)]
    [InlineData(0.05f, 0.1f, 0f)]
    [InlineData(0.55f, 0.1f, 0.5f)]
    [InlineData(1f, 0.1f, 1f)]
    [InlineData(-0.6f, 0.2f, -0.5f)]
    [InlineData(0.19f, 0.2f, 0f)]
    [InlineData(float.NaN, 0.2f, 0f)]
    [InlineData(1.4f, 0.2f, 1f)]
    public void The_dead_zone_cuts_rest_and_rescales_the_rest(float value, float deadZone, float expected) =>
        Assert.Equal(expected, DriveBindings.DeadZone(value, deadZone), 3);

    [Fact]
    public void A_trigger_presses_in_proportion_and_a_key_or_its_button_fully()
    {
        var input = new InputState();
        var table = new DriveBindings();
        input.SetGamepadConnected(true);
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.55f);
        Assert.Equal(0.5f, table.Amount(input, DriveAction.Throttle, 0.1f), 3);
        // The axis still reads 0.55 here, so the pressed button has to win over the proportional
        // amount.
        input.SetGamepadButton(GamepadButton.RightTrigger, true);
        Assert.Equal(1f, table.Amount(input, DriveAction.Throttle, 0.1f));
        // Button and axis are both cleared first, so that the full amount that follows can come
        // from the W key alone.
        input.SetGamepadButton(GamepadButton.RightTrigger, false);
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        input.SetKey(Key.W, true);
        Assert.Equal(1f, table.Amount(input, DriveAction.Throttle, 0.1f));
        // Bound to a button that is no trigger, the trigger's travel does nothing.
        input.SetKey(Key.W, false);
        table.BindPad(DriveAction.Throttle, GamepadButton.South);
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        Assert.Equal(0f, table.Amount(input, DriveAction.Throttle, 0.1f));
    }
}
