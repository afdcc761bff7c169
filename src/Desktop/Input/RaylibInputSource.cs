/*
 * Copies one frame of raylib's device state into an InputState. The caller runs Sample once per
 * frame; it drains raylib's key and character queues, then writes keys, mouse, cursor lock,
 * touches, gamepad and typed text in that order. The static tables pair the game's key and button
 * names with raylib's. The small instance state carries the previous frame's mouse buttons and
 * cursor mode, which Sample compares with the new values. The set of tapped keys is refilled near
 * the start of each call and read again at its end for Backspace and Enter.
 */
using System.Numerics;
using Raylib_cs;
using Terminus.Platform.Input;
using PAxis = Terminus.Platform.Input.GamepadAxis;
using PButton = Terminus.Platform.Input.GamepadButton;
using PMouse = Terminus.Platform.Input.MouseButton;
using RAxis = Raylib_cs.GamepadAxis;
using RButton = Raylib_cs.GamepadButton;
using RMouse = Raylib_cs.MouseButton;

namespace Terminus.Desktop.Input;

/// <summary>
/// The window's devices as the game's input: keyboard, mouse (touch 0 and pointer 0), real touches when the
/// system reports more than the mouse, the first gamepad and typed text. Positions are turned to y up.
/// A key pressed and released between two frames still counts (raylib's pressed-key queue); a mouse button's
/// press is taken from its held state frame to frame as well as from raylib's pressed flag.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so this table has to stay above
    /// ByRaylib, which is built from it.
    /// </summary>
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeys();

    private static readonly (PButton ours, RButton raylib)[] Buttons =
    {
        (PButton.South, RButton.RightFaceDown), (PButton.East, RButton.RightFaceRight), (PButton.West, RButton.RightFaceLeft),
        (PButton.North, RButton.RightFaceUp), (PButton.LeftShoulder, RButton.LeftTrigger1), (PButton.RightShoulder, RButton.RightTrigger1),
        (PButton.LeftTrigger, RButton.LeftTrigger2), (PButton.RightTrigger, RButton.RightTrigger2), (PButton.Back, RButton.MiddleLeft),
        (PButton.Start, RButton.MiddleRight), (PButton.LeftStick, RButton.LeftThumb), (PButton.RightStick, RButton.RightThumb),
        (PButton.DpadUp, RButton.LeftFaceUp), (PButton.DpadDown, RButton.LeftFaceDown), (PButton.DpadLeft, RButton.LeftFaceLeft),
        (PButton.DpadRight, RButton.LeftFaceRight),
    };

    /// <summary>
    /// Reverse lookup for raylib's key queue. ToDictionary throws on a repeated key, so a raylib
    /// key may appear only once in Keys.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = Keys.ToDictionary(k => k.raylib, k => k.key);

    /// <summary>
    /// Down state of buttons 0 to 2 as of the last Sample, indexed by raylib's button number.
    /// </summary>
    private readonly bool[] mouseHeld = new bool[3];
    private readonly HashSet<Key> tapped = new();
    /// <summary>
    /// The mode last applied to the window, so that raylib is called only when the game's wish
    /// changes.
    /// </summary>
    private bool cursorLocked;

    public void Sample(InputState state, float realDeltaSeconds)
    {
        // Read on each call because the flips below must follow a resized window.
        float height = Raylib.GetScreenHeight();

        // Keys pressed since the last frame, even if already released again.
        tapped.Clear();
        // Each call takes one key off the queue and 0 means it is empty. Keys without an entry in
        // the table are dropped.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (ByRaylib.TryGetValue((KeyboardKey)k, out var key)) tapped.Add(key);
        foreach (var (key, raylib) in Keys)
        {
            bool down = Raylib.IsKeyDown(raylib);
            // A key that is up now but was queued went down and up between frames, so it is
            // reported as a tap. If the state still holds it from before, SetKey reports the
            // release instead.
            if (!down && tapped.Contains(key) && !state.GetKey(key)) state.TapKey(key);
            else state.SetKey(key, down);
        }

        var mouse = Raylib.GetMousePosition();
        // Raylib measures y down from the top edge: in a window 720 high, a mouse at y 100 becomes
        // 620.
        state.SetMousePosition(new Vector2(mouse.X, height - mouse.Y));
        // The index is cast to both button enums, so 0, 1 and 2 must mean the same buttons in
        // each.
        for (int b = 0; b < 3; b++)
        {
            var rb = (RMouse)b;
            bool down = Raylib.IsMouseButtonDown(rb);
            // The tap case needs the button up both now and last frame, with a press in between;
            // otherwise the held state alone decides.
            if (!down && !mouseHeld[b] && Raylib.IsMouseButtonPressed(rb)) state.TapMouseButton((PMouse)b);
            else state.SetMouseButton((PMouse)b, down);
            mouseHeld[b] = down;
        }
        state.AddScroll(Raylib.GetMouseWheelMove());

        if (state.CursorLocked != cursorLocked)
        {
            cursorLocked = state.CursorLocked;
            if (cursorLocked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }
        if (cursorLocked)
        {
            // Movement is passed on only while the cursor is locked, with y negated to match the
            // upward axis.
            var d = Raylib.GetMouseDelta();
            state.AddMouseDelta(new Vector2(d.X, -d.Y));
        }

        // On a desktop raylib reports the held mouse as one touch; more than one is a real touch screen.
        int touches = Raylib.GetTouchPointCount();
        if (touches >= 2)
        {
            // Touches beyond the state's capacity are ignored.
            for (int i = 0; i < touches && i < InputState.MaxTouches; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                state.ReportTouch(Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
            }
        }

        bool pad = Raylib.IsGamepadAvailable(0);
        state.SetGamepadConnected(pad);
        // Without a pad only the connected flag is written; buttons and axes are not touched here.
        if (pad)
        {
            foreach (var (ours, raylib) in Buttons) state.SetGamepadButton(ours, Raylib.IsGamepadButtonDown(0, raylib));
            state.SetGamepadAxis(PAxis.LeftX, Raylib.GetGamepadAxisMovement(0, RAxis.LeftX));
            // Raylib's sticks give positive y when pulled down, so the sign is turned to make up
            // positive.
            state.SetGamepadAxis(PAxis.LeftY, -Raylib.GetGamepadAxisMovement(0, RAxis.LeftY));
            state.SetGamepadAxis(PAxis.RightX, Raylib.GetGamepadAxisMovement(0, RAxis.RightX));
            state.SetGamepadAxis(PAxis.RightY, -Raylib.GetGamepadAxisMovement(0, RAxis.RightY));
            // Triggers rest at −1 and press to 1.
            state.SetGamepadAxis(PAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, RAxis.LeftTrigger) + 1f) * 0.5f);
            // The shift and halving map −1 to 0, 0 to 0.5 and 1 to 1.
            state.SetGamepadAxis(PAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, RAxis.RightTrigger) + 1f) * 0.5f);
        }

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) state.AddTypedCharacter(c);
        // Backspace produces no character in raylib's queue, so it is added by hand: on the press,
        // on each key repeat while held, and for a tap already released by now.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace) || (tapped.Contains(Key.Backspace) && !Raylib.IsKeyDown(KeyboardKey.Backspace)))
            state.AddTypedCharacter('\b');
        // Enter is missing from the character queue too. Both Enter keys in one frame still give a
        // single newline.
        if (tapped.Contains(Key.Enter) || tapped.Contains(Key.KeypadEnter)) state.AddTypedCharacter('\n');
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        // These loops add an offset to the first member, so each run must be consecutive and in
        // the same order in both enums; i = 2 pairs C with C.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right), (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt), (Key.CapsLock, KeyboardKey.CapsLock),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Backquote, KeyboardKey.Grave), (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadPlus, KeyboardKey.KpAdd),
            (Key.KeypadMinus, KeyboardKey.KpSubtract), (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadDivide, KeyboardKey.KpDivide),
            (Key.KeypadPeriod, KeyboardKey.KpDecimal), (Key.Pause, KeyboardKey.Pause), (Key.PrintScreen, KeyboardKey.PrintScreen),
        });
        return list.ToArray();
    }
}
