/*
 * Collects scripted input through chainable calls and replays it into an InputState when Sample
 * runs. The setters only change fields here, so nothing reaches the state before the next Sample,
 * and several calls between two samples merge into one frame. Sample reports lasting values again
 * on each call and empties the one-frame queues once they are passed on. InputState itself derives
 * presses, releases and lifted fingers by comparing what is reported with the frame before.
 */
using System.Numerics;

namespace Terminus.Platform.Input;

/// <summary>
/// Input from a script (tests, demo runs): what is held stays held until released; taps, typed text,
/// scrolling and raw mouse movement count for the next frame only.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly HashSet<Key> held = new();
    private readonly List<Key> tappedKeys = new();
    private readonly bool[] buttons = new bool[3];
    private readonly List<MouseButton> tappedButtons = new();
    /// <summary>
    /// Sorted, so fingers that land in the same frame are reported by ascending id and take free
    /// touch slots in that order, whatever order the script named them in.
    /// </summary>
    private readonly SortedDictionary<int, Vector2> fingers = new();
    private readonly Dictionary<GamepadButton, bool> padButtons = new();
    private readonly Dictionary<GamepadAxis, float> padAxes = new();
    private readonly List<int> typed = new();
    /// <summary>
    /// Null until the first MoveMouse; until then Sample reports no position, and the state builds
    /// no mouse pointer for the UI.
    /// </summary>
    private Vector2? mouse;
    private Vector2 rawDelta;
    /// <summary>
    /// Kept apart from the sum because a reported delta, even zero, stops InputState from deriving
    /// the movement from the change of position.
    /// </summary>
    private bool hasRawDelta;
    private float scroll;
    private Vector3? acceleration;
    private bool gamepad;

    public ScriptedInput Hold(Key key)
    {
        held.Add(key);
        return this;
    }

    /// <summary>
    /// Hold and Release between the same two samples leave no trace, since Sample sees only the
    /// final set; a press that short needs Tap.
    /// </summary>
    public ScriptedInput Release(Key key)
    {
        held.Remove(key);
        return this;
    }

    /// <summary>Presses and releases the key within the next frame.</summary>
    public ScriptedInput Tap(Key key)
    {
        // Two taps of one key before a sample set the same flags twice and read as one press.
        tappedKeys.Add(key);
        return this;
    }

    public ScriptedInput ReleaseAll()
    {
        held.Clear();
        Array.Clear(buttons);
        fingers.Clear();
        padButtons.Clear();
        return this;
    }

    public ScriptedInput Type(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            // A surrogate pair becomes one code point, so "a" plus an emoji is three chars but two
            // entries. A lone surrogate is queued as it is, and InputState drops it.
            if (char.IsSurrogatePair(text, i))
            {
                typed.Add(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else
            {
                typed.Add(text[i]);
            }
        }
        return this;
    }

    /// <summary>Types one code point, even one that is not valid text (tests of the input field's filtering).</summary>
    public ScriptedInput TypeCodepoint(int codepoint)
    {
        typed.Add(codepoint);
        return this;
    }

    public ScriptedInput MoveMouse(Vector2 position)
    {
        mouse = position;
        return this;
    }

    public ScriptedInput MoveMouse(float x, float y) => MoveMouse(new Vector2(x, y));

    /// <summary>Raw mouse movement for the next frame (mouse look with a locked cursor).</summary>
    public ScriptedInput NudgeMouse(Vector2 delta)
    {
        rawDelta += delta;
        hasRawDelta = true;
        return this;
    }

    public ScriptedInput MouseDown(MouseButton button = MouseButton.Left)
    {
        buttons[(int)button] = true;
        return this;
    }

    public ScriptedInput MouseUp(MouseButton button = MouseButton.Left)
    {
        buttons[(int)button] = false;
        return this;
    }

    /// <summary>A click that is over before the next frame is sampled.</summary>
    public ScriptedInput Click(MouseButton button = MouseButton.Left)
    {
        tappedButtons.Add(button);
        return this;
    }

    public ScriptedInput Scroll(float notches)
    {
        scroll += notches;
        return this;
    }

    /// <summary>Puts a finger down or moves it.</summary>
    public ScriptedInput Touch(int fingerId, Vector2 position)
    {
        fingers[fingerId] = position;
        return this;
    }

    public ScriptedInput Lift(int fingerId)
    {
        fingers.Remove(fingerId);
        return this;
    }

    public ScriptedInput Gamepad(bool connected = true)
    {
        gamepad = connected;
        return this;
    }

    public ScriptedInput Stick(GamepadAxis axis, float value)
    {
        // The Horizontal and Vertical axes read the stick as 0 while no gamepad is connected, so
        // setting a value also connects one.
        gamepad = true;
        padAxes[axis] = value;
        return this;
    }

    public ScriptedInput Button(GamepadButton button, bool down)
    {
        gamepad = true;
        padButtons[button] = down;
        return this;
    }

    public ScriptedInput Tilt(Vector3 value)
    {
        acceleration = value;
        return this;
    }

    public void Sample(InputState state, float realDeltaSeconds)
    {
        // Keys that are not held must be reported too: InputState notices a release only when
        // SetKey passes false for a key it has as held.
        foreach (var k in AllKeys) state.SetKey(k, held.Contains(k));
        foreach (var k in tappedKeys) state.TapKey(k);
        tappedKeys.Clear();

        if (mouse.HasValue) state.SetMousePosition(mouse.Value);
        for (int b = 0; b < buttons.Length; b++) state.SetMouseButton((MouseButton)b, buttons[b]);
        foreach (var b in tappedButtons) state.TapMouseButton(b);
        tappedButtons.Clear();
        if (hasRawDelta) state.AddMouseDelta(rawDelta);
        rawDelta = Vector2.Zero;
        hasRawDelta = false;
        state.AddScroll(scroll);
        scroll = 0f;

        foreach (var (id, position) in fingers) state.ReportTouch(id, position);

        state.SetGamepadConnected(gamepad);
        foreach (var (b, down) in padButtons) state.SetGamepadButton(b, down);
        foreach (var (a, v) in padAxes) state.SetGamepadAxis(a, v);

        if (acceleration.HasValue) state.SetAcceleration(acceleration.Value);

        foreach (int cp in typed) state.AddTypedCharacter(cp);
        typed.Clear();
    }
}
