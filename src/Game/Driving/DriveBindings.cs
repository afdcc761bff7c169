using Terminus.Platform.Input;
using Terminus.Platform.Storage;

namespace Terminus.Game.Driving;

/// <summary>What the player does at the wheel; each has two keys and a gamepad button.</summary>
public enum DriveAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Reverse,
    Handbrake,
    Horn,
    Camera,
    Map,
    Pause,
    RearView,
    Photo,
}

/// <summary>One action's controls: a first and a second key and a gamepad button (<see cref="Key.None"/> or null: none).</summary>
public readonly record struct DriveBinding(Key Key1, Key Key2, GamepadButton? Pad)
{
    public bool Uses(Key key) => key != Key.None && (Key1 == key || Key2 == key);
}

/// <summary>
/// The player's driving controls: which keys and gamepad button do each <see cref="DriveAction"/>. Stored in
/// the profile one string per action that differs from the defaults, "Bind" + the action's name, as
/// "key1,key2,pad" with the names of <see cref="Key"/> and <see cref="GamepadButton"/> ("-" for none); a
/// value that does not read that way falls back to the defaults for that action. Two actions may share a
/// control (both then happen); <see cref="Conflicts"/> names them so the settings screen can show it.
/// </summary>
public sealed class DriveBindings
{
    public const string KeyPrefix = "Bind";

    /// <summary>Keys that stay the window's or the developer's and are never bound (full screen, screenshot, erase, coins).</summary>
    public static readonly Key[] Reserved = [Key.F11, Key.F12, Key.H, Key.E];

    public static readonly DriveAction[] Actions = Enum.GetValues<DriveAction>();

    private static readonly DriveBinding[] Defaults =
    [
        new(Key.UpArrow, Key.W, GamepadButton.RightTrigger),
        new(Key.DownArrow, Key.S, GamepadButton.LeftTrigger),
        new(Key.LeftArrow, Key.A, GamepadButton.DpadLeft),
        new(Key.RightArrow, Key.D, GamepadButton.DpadRight),
        new(Key.R, Key.None, GamepadButton.West),
        new(Key.Space, Key.None, GamepadButton.South),
        new(Key.B, Key.None, GamepadButton.East),
        new(Key.C, Key.None, GamepadButton.North),
        new(Key.M, Key.None, GamepadButton.Back),
        new(Key.Escape, Key.P, GamepadButton.Start),
        new(Key.V, Key.None, GamepadButton.RightShoulder),
        new(Key.F, Key.None, GamepadButton.LeftShoulder),
    ];

    private readonly DriveBinding[] table = (DriveBinding[])Defaults.Clone();

    /// <summary>The shipped controls of an action.</summary>
    public static DriveBinding Default(DriveAction action) => Defaults[(int)action];

    public static string StoreKey(DriveAction action) => KeyPrefix + action;

    public DriveBinding this[DriveAction action] => table[(int)action];

    /// <summary>The stored controls, the defaults for every action with none (or none readable).</summary>
    public static DriveBindings Load(IProfileStore profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var b = new DriveBindings();
        foreach (var a in Actions)
        {
            string key = StoreKey(a);
            if (profile.HasKey(key) && TryParse(profile.GetString(key), out var stored)) b.table[(int)a] = stored;
        }
        return b;
    }

    /// <summary>Binds a key to one of the action's two key slots (0 or 1); <see cref="Key.None"/> clears it. Reserved keys are refused.</summary>
    public bool BindKey(DriveAction action, int slot, Key key)
    {
        if (Array.IndexOf(Reserved, key) >= 0 || slot is < 0 or > 1) return false;
        var b = table[(int)action];
        table[(int)action] = slot == 0 ? b with { Key1 = key } : b with { Key2 = key };
        return true;
    }

    /// <summary>Binds a gamepad button to the action (null clears it).</summary>
    public void BindPad(DriveAction action, GamepadButton? button) => table[(int)action] = table[(int)action] with { Pad = button };

    /// <summary>Every action back to the shipped controls.</summary>
    public void ResetToDefaults() => Array.Copy(Defaults, table, Defaults.Length);

    /// <summary>Writes the table: actions as shipped have no key of their own, so a later change of the defaults reaches them.</summary>
    public void Store(IProfileStore profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        foreach (var a in Actions)
        {
            if (this[a] == Default(a)) profile.DeleteKey(StoreKey(a));
            else profile.SetString(StoreKey(a), Format(this[a]));
        }
    }

    /// <summary>The other actions that share a key or the gamepad button with this one.</summary>
    public IEnumerable<DriveAction> Conflicts(DriveAction action)
    {
        var b = this[action];
        foreach (var other in Actions)
        {
            if (other == action) continue;
            var o = this[other];
            if (o.Uses(b.Key1) || o.Uses(b.Key2) || (b.Pad != null && o.Pad == b.Pad)) yield return other;
        }
    }

    /// <summary>Whether any of the action's keys or its button is held.</summary>
    public bool Held(InputState input, DriveAction action)
    {
        var b = table[(int)action];
        return (b.Key1 != Key.None && input.GetKey(b.Key1)) || (b.Key2 != Key.None && input.GetKey(b.Key2))
            || (b.Pad is { } p && input.GetGamepadButton(p));
    }

    /// <summary>Whether one of the action's keys or its button went down this frame.</summary>
    public bool Pressed(InputState input, DriveAction action)
    {
        var b = table[(int)action];
        return (b.Key1 != Key.None && input.GetKeyDown(b.Key1)) || (b.Key2 != Key.None && input.GetKeyDown(b.Key2))
            || (b.Pad is { } p && input.GetGamepadButtonDown(p));
    }

    /// <summary>
    /// How far the action is pressed, 0 … 1: a key or button gives 1; bound to a trigger, the trigger's travel
    /// past <paramref name="deadZone"/>, rescaled so that full travel is 1.
    /// </summary>
    public float Amount(InputState input, DriveAction action, float deadZone)
    {
        var b = table[(int)action];
        float amount = 0f;
        if (b.Pad is GamepadButton.LeftTrigger or GamepadButton.RightTrigger)
        {
            var axis = b.Pad == GamepadButton.LeftTrigger ? GamepadAxis.LeftTrigger : GamepadAxis.RightTrigger;
            amount = DeadZone(input.GetGamepadAxis(axis), deadZone);
        }
        if ((b.Key1 != Key.None && input.GetKey(b.Key1)) || (b.Key2 != Key.None && input.GetKey(b.Key2))
            || (b.Pad is { } p && input.GetGamepadButton(p))) amount = 1f;
        return amount;
    }

    /// <summary>A value of −1 … 1 with the rest band around 0 cut away and the rest rescaled to the full range.</summary>
    public static float DeadZone(float value, float deadZone)
    {
        if (!float.IsFinite(value)) return 0f;
        float dz = Math.Clamp(deadZone, 0f, 0.95f);
        float a = MathF.Abs(value);
        return a <= dz ? 0f : MathF.Sign(value) * MathF.Min(1f, (a - dz) / (1f - dz));
    }

    /// <summary>A key's name as the settings screen shows it.</summary>
    public static string Label(Key key) => key switch
    {
        Key.None => "—",
        Key.UpArrow => "UP",
        Key.DownArrow => "DOWN",
        Key.LeftArrow => "LEFT",
        Key.RightArrow => "RIGHT",
        Key.Escape => "ESC",
        Key.Space => "SPACE",
        _ when key >= Key.Digit0 && key <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>A gamepad button's name as the settings screen shows it.</summary>
    public static string Label(GamepadButton? button) => button switch
    {
        null => "—",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.DpadUp => "D-UP",
        GamepadButton.DpadDown => "D-DOWN",
        GamepadButton.DpadLeft => "D-LEFT",
        GamepadButton.DpadRight => "D-RIGHT",
        GamepadButton.LeftStick => "L-STICK",
        GamepadButton.RightStick => "R-STICK",
        { } b => b.ToString().ToUpperInvariant(),
    };

    /// <summary>An action's name as the settings screen shows it.</summary>
    public static string Label(DriveAction action) => action switch
    {
        DriveAction.SteerLeft => "STEER LEFT",
        DriveAction.SteerRight => "STEER RIGHT",
        DriveAction.RearView => "REAR VIEW",
        DriveAction.Photo => "PHOTO MODE",
        _ => action.ToString().ToUpperInvariant(),
    };

    internal static string Format(DriveBinding b) =>
        $"{(b.Key1 == Key.None ? "-" : b.Key1)},{(b.Key2 == Key.None ? "-" : b.Key2)},{(b.Pad is { } p ? p.ToString() : "-")}";

    internal static bool TryParse(string? text, out DriveBinding binding)
    {
        binding = default;
        var parts = (text ?? "").Split(',');
        if (parts.Length != 3) return false;
        if (!TryKey(parts[0], out var k1) || !TryKey(parts[1], out var k2)) return false;
        GamepadButton? pad = null;
        string p = parts[2].Trim();
        if (p != "-")
        {
            if (!Enum.TryParse<GamepadButton>(p, ignoreCase: false, out var button) || !Enum.IsDefined(button) || char.IsDigit(p[0])) return false;
            pad = button;
        }
        binding = new DriveBinding(k1, k2, pad);
        return true;
    }

    private static bool TryKey(string s, out Key key)
    {
        s = s.Trim();
        key = Key.None;
        if (s == "-") return true;
        return s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-' && Enum.TryParse(s, ignoreCase: false, out key) && Enum.IsDefined(key)
            && key != Key.None && Array.IndexOf(Reserved, key) < 0;
    }
}
