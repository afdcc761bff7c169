using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Input;

/// <summary>
/// The input of the current frame: keys, named axes, the mouse, touches, gamepad, acceleration and typed text.
/// A source (the desktop's devices, or a test script) fills it once per frame; the game reads it.
/// Screen positions are pixels from the lower-left corner of the window, y up.
/// </summary>
public sealed class InputState
{
    public const int MaxTouches = 10;

    /// <summary>Keyboard axes move towards their target at this many units per second ("sensitivity") …</summary>
    public const float AxisSensitivity = 3f;

    /// <summary>… and fall back to rest at this many units per second ("gravity").</summary>
    public const float AxisGravity = 3f;

    /// <summary>Stick values inside this radius count as rest.</summary>
    public const float StickDeadZone = 0.19f;

    /// <summary>"Mouse X"/"Mouse Y" per pixel of mouse movement, "Mouse ScrollWheel" per wheel notch.</summary>
    public const float MouseAxisScale = 0.1f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int GamepadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly Log? log;
    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly bool[] keyDown = new bool[KeyCount];
    private readonly bool[] keyUp = new bool[KeyCount];
    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mouseDown = new bool[3];
    private readonly bool[] mouseUp = new bool[3];
    private readonly bool[] padHeld = new bool[ButtonCount];
    private readonly bool[] padDown = new bool[ButtonCount];
    private readonly bool[] padUp = new bool[ButtonCount];
    private readonly float[] padAxes = new float[GamepadAxisCount];
    private readonly TouchSlot[] slots = new TouchSlot[MaxTouches];
    private readonly Touch[] touches = new Touch[MaxTouches];
    private readonly PointerSample[] pointers = new PointerSample[MaxTouches + 1];
    private readonly List<char> typed = new();
    private readonly HashSet<string> unknownAxes = new();
    private Vector2 mousePosition;
    private Vector2 previousMousePosition;
    private Vector2 mouseDelta;
    private bool mouseDeltaReported;
    private bool mouseSeen;
    private float scroll;
    private Vector3 acceleration;
    private bool accelerationReported;
    private float horizontal;
    private float vertical;
    private int touchCount;
    private int pointerCount;
    private bool realTouchesThisFrame;
    private bool mouseTouchEndPending;

    public InputState(Log? log = null) => this.log = log;

    // Reading: keys.

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => keyHeld[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => keyDown[(int)key];

    /// <summary>True in the frame the key came up.</summary>
    public bool GetKeyUp(Key key) => keyUp[(int)key];

    public bool AnyKeyDown
    {
        get
        {
            foreach (bool d in keyDown) if (d) return true;
            foreach (bool d in mouseDown) if (d) return true;
            foreach (bool d in padDown) if (d) return true;
            return false;
        }
    }

    // Reading: axes.

    /// <summary>
    /// A named axis: "Horizontal" and "Vertical" (arrow keys or WASD, eased in and out, or the gamepad's left
    /// stick, whichever is further from rest), "Mouse X", "Mouse Y" (mouse movement) and "Mouse ScrollWheel".
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Larger(horizontal, Stick(GamepadAxis.LeftX)),
        "Vertical" => Larger(vertical, Stick(GamepadAxis.LeftY)),
        "Mouse X" => mouseDelta.X * MouseAxisScale,
        "Mouse Y" => mouseDelta.Y * MouseAxisScale,
        "Mouse ScrollWheel" => scroll * MouseAxisScale,
        _ => Unknown(name),
    };

    /// <summary>The axis without easing: keys give −1, 0 or 1.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => Larger(KeyAxis(Key.RightArrow, Key.D, Key.LeftArrow, Key.A), Stick(GamepadAxis.LeftX)),
        "Vertical" => Larger(KeyAxis(Key.UpArrow, Key.W, Key.DownArrow, Key.S), Stick(GamepadAxis.LeftY)),
        "Mouse X" or "Mouse Y" or "Mouse ScrollWheel" => GetAxis(name),
        _ => Unknown(name),
    };

    // Reading: mouse.

    public Vector2 MousePosition => mousePosition;

    /// <summary>Mouse movement this frame in pixels (the raw device movement while the cursor is locked).</summary>
    public Vector2 MouseDelta => mouseDelta;

    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public float MouseScroll => scroll;

    /// <summary>True when the source knows where the mouse is (a desktop with a mouse).</summary>
    public bool MousePresent => mouseSeen;

    public bool GetMouseButton(MouseButton button) => mouseHeld[(int)button];

    public bool GetMouseButtonDown(MouseButton button) => mouseDown[(int)button];

    public bool GetMouseButtonUp(MouseButton button) => mouseUp[(int)button];

    /// <summary>The game asks for the cursor to be hidden and held in the window (mouse look); the desktop applies it.</summary>
    public bool CursorLocked { get; set; }

    // Reading: touches.

    /// <summary>
    /// Fingers on the screen. Where the system reports no touches, the left mouse button held down is touch 0,
    /// so one-finger drags work with a mouse.
    /// </summary>
    public int TouchCount => touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index), $"There are {touchCount} touches.");
        return touches[index];
    }

    /// <summary>Whether the mouse stands in for touch 0 when no finger is reported.</summary>
    public bool MouseAsTouch { get; set; } = true;

    // Reading: gamepad.

    public bool GamepadConnected { get; private set; }

    public bool GetGamepadButton(GamepadButton button) => padHeld[(int)button];

    public bool GetGamepadButtonDown(GamepadButton button) => padDown[(int)button];

    public bool GetGamepadButtonUp(GamepadButton button) => padUp[(int)button];

    public float GetGamepadAxis(GamepadAxis axis) => padAxes[(int)axis];

    // Reading: acceleration.

    /// <summary>True when the device reported acceleration (a phone or tablet); false on a desktop.</summary>
    public bool HasAccelerometer => accelerationReported;

    /// <summary>How far the keys or the stick tilt the stand-in device at full deflection, in g sideways.</summary>
    public float TiltRange { get; set; } = 0.15f;

    /// <summary>
    /// The device's acceleration in g (x to the right, y up, z out of the screen; lying flat it reads (0, 0, −1)).
    /// A desktop has none: the "Horizontal" axis (arrow keys, A/D or the left stick) tilts a stand-in device sideways.
    /// </summary>
    public Vector3 Acceleration
    {
        get
        {
            if (accelerationReported) return acceleration;
            float x = Math.Clamp(GetAxis("Horizontal"), -1f, 1f) * TiltRange;
            return new Vector3(x, 0f, -MathF.Sqrt(MathF.Max(0f, 1f - x * x)));
        }
    }

    // Reading: text.

    /// <summary>Characters typed this frame, in order. Backspace arrives as '\b', Enter as '\n'.</summary>
    public IReadOnlyList<char> TypedCharacters => typed;

    // Reading: pointers for the UI.

    internal int PointerCount => pointerCount;

    internal PointerSample GetPointer(int index) => pointers[index];

    // Filling (sources).

    internal void BeginFrame()
    {
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        Array.Clear(padDown);
        Array.Clear(padUp);
        typed.Clear();
        previousMousePosition = mousePosition;
        mouseDelta = Vector2.Zero;
        mouseDeltaReported = false;
        scroll = 0f;
        realTouchesThisFrame = false;
        for (int i = 0; i < slots.Length; i++)
        {
            ref var s = ref slots[i];
            if (s.Ended) s = default;
            s.Seen = false;
            s.Began = false;
        }
    }

    /// <summary>Reports whether a key is held; a change from last frame counts as a press or a release.</summary>
    public void SetKey(Key key, bool held)
    {
        if (key == Key.None) return;
        int k = (int)key;
        if (held == keyHeld[k]) return;
        keyHeld[k] = held;
        if (held) keyDown[k] = true;
        else keyUp[k] = true;
    }

    /// <summary>A press and release that both happened since the last frame.</summary>
    public void TapKey(Key key)
    {
        if (key == Key.None) return;
        keyDown[(int)key] = true;
        keyUp[(int)key] = true;
    }

    public void SetMousePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        // The first position is where the mouse is, not a jump from the corner.
        if (!mouseSeen) previousMousePosition = position;
        mousePosition = position;
        mouseSeen = true;
    }

    /// <summary>Raw mouse movement (pixels, y up); without it the movement is the change of position.</summary>
    public void AddMouseDelta(Vector2 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y)) return;
        mouseDelta += delta;
        mouseDeltaReported = true;
    }

    public void SetMouseButton(MouseButton button, bool held)
    {
        int b = (int)button;
        if (held == mouseHeld[b]) return;
        mouseHeld[b] = held;
        if (held) mouseDown[b] = true;
        else mouseUp[b] = true;
    }

    /// <summary>A click too quick to be seen held: pressed and released since the last frame.</summary>
    public void TapMouseButton(MouseButton button)
    {
        mouseDown[(int)button] = true;
        mouseUp[(int)button] = true;
    }

    public void AddScroll(float notches)
    {
        if (float.IsFinite(notches)) scroll += notches;
    }

    /// <summary>Reports a finger on the screen this frame; a finger not reported in a frame has lifted.</summary>
    public void ReportTouch(int fingerId, Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        realTouchesThisFrame = true;
        int free = -1;
        for (int i = 0; i < slots.Length; i++)
        {
            ref var s = ref slots[i];
            if (s.Active && !s.Mouse && s.Id == fingerId)
            {
                if (!s.Seen) s.Previous = s.Position;
                s.Position = position;
                s.Seen = true;
                return;
            }
            if (!s.Active && free < 0) free = i;
        }
        if (free < 0) return; // more fingers than we track
        slots[free] = new TouchSlot { Active = true, Id = fingerId, Position = position, Previous = position, Seen = true, Began = true };
    }

    public void SetGamepadConnected(bool connected)
    {
        if (connected == GamepadConnected) return;
        GamepadConnected = connected;
        if (connected) return;
        for (int i = 0; i < padHeld.Length; i++) SetGamepadButton((GamepadButton)i, false);
        Array.Clear(padAxes);
    }

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        int b = (int)button;
        if (held == padHeld[b]) return;
        padHeld[b] = held;
        if (held) padDown[b] = true;
        else padUp[b] = true;
    }

    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        padAxes[(int)axis] = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? Math.Clamp(value, 0f, 1f) : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>A real accelerometer's reading; once reported, the stand-in tilt is off.</summary>
    public void SetAcceleration(Vector3 value)
    {
        if (!Mathx.IsFinite(value)) return;
        acceleration = value;
        accelerationReported = true;
    }

    /// <summary>A typed character (a Unicode code point); characters outside the basic plane arrive as two chars.</summary>
    public void AddTypedCharacter(int codepoint)
    {
        if (codepoint is < 0 or > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF)) return;
        if (codepoint < 0x10000)
        {
            typed.Add((char)codepoint);
            return;
        }
        int v = codepoint - 0x10000;
        typed.Add((char)(0xD800 + (v >> 10)));
        typed.Add((char)(0xDC00 + (v & 0x3FF)));
    }

    /// <summary>Called by the host after the source sampled the frame: eases the axes and builds the touch and pointer lists.</summary>
    internal void EndSample(float realDeltaSeconds)
    {
        float dt = float.IsFinite(realDeltaSeconds) ? Math.Clamp(realDeltaSeconds, 0f, 0.1f) : 0f;
        if (!mouseDeltaReported) mouseDelta = mousePosition - previousMousePosition;
        horizontal = Ease(horizontal, KeyAxis(Key.RightArrow, Key.D, Key.LeftArrow, Key.A), dt);
        vertical = Ease(vertical, KeyAxis(Key.UpArrow, Key.W, Key.DownArrow, Key.S), dt);
        BuildTouches();
        BuildPointers();
    }

    private void BuildTouches()
    {
        bool anyReal = realTouchesThisFrame;
        for (int i = 0; i < slots.Length && !anyReal; i++)
            if (slots[i].Active && !slots[i].Mouse && !slots[i].Ended) anyReal = true;
        UpdateMouseTouch(MouseAsTouch && !anyReal);

        touchCount = 0;
        for (int i = 0; i < slots.Length; i++)
        {
            ref var s = ref slots[i];
            if (!s.Active) continue;
            if (!s.Mouse && !s.Seen) s.Ended = true;
            var phase = s.Ended ? TouchPhase.Ended : s.Began ? TouchPhase.Began : s.Position != s.Previous ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = s.Began ? Vector2.Zero : s.Position - s.Previous;
            touches[touchCount++] = new Touch(s.Id, s.Position, delta, phase);
            s.Previous = s.Position;
        }
    }

    private void UpdateMouseTouch(bool enabled)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            ref var s = ref slots[i];
            if (!s.Active || !s.Mouse) continue;
            s.Position = mousePosition;
            s.Seen = true;
            if (mouseTouchEndPending || !mouseHeld[0] || !enabled) s.Ended = true;
            mouseTouchEndPending = false;
            return;
        }
        if (!enabled || !mouseDown[0]) return;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].Active) continue;
            slots[i] = new TouchSlot { Active = true, Mouse = true, Id = 0, Position = mousePosition, Previous = mousePosition, Seen = true, Began = true };
            // A click within one frame still shows as a touch that began; it ends in the next frame.
            mouseTouchEndPending = !mouseHeld[0];
            return;
        }
    }

    private void BuildPointers()
    {
        pointerCount = 0;
        bool anyReal = false;
        for (int i = 0; i < slots.Length; i++)
        {
            ref var s = ref slots[i];
            if (!s.Active || s.Mouse) continue;
            anyReal = true;
            var t = FindTouch(s.Id);
            pointers[pointerCount++] = new PointerSample(s.Id, t.position, t.deltaPosition, t.phase == TouchPhase.Began, t.IsDown, t.phase is TouchPhase.Ended or TouchPhase.Canceled, false);
        }
        // The mouse is pointer 0 whenever it is known and no finger is on the screen.
        if (mouseSeen && !anyReal)
            pointers[pointerCount++] = new PointerSample(0, mousePosition, mousePosition - previousMousePosition, mouseDown[0], mouseHeld[0], mouseUp[0], true);
    }

    private Touch FindTouch(int id)
    {
        for (int i = 0; i < touchCount; i++)
            if (touches[i].fingerId == id) return touches[i];
        return default;
    }

    private float KeyAxis(Key positive, Key positiveAlt, Key negative, Key negativeAlt)
    {
        float v = 0f;
        if (keyHeld[(int)positive] || keyHeld[(int)positiveAlt]) v += 1f;
        if (keyHeld[(int)negative] || keyHeld[(int)negativeAlt]) v -= 1f;
        return v;
    }

    private static float Ease(float current, float target, float dt)
    {
        if (target == 0f) return Mathx.MoveTowards(current, 0f, AxisGravity * dt);
        // Reversing snaps through zero so a change of direction answers at once.
        if (current != 0f && MathF.Sign(current) != MathF.Sign(target)) current = 0f;
        return Mathx.MoveTowards(current, target, AxisSensitivity * dt);
    }

    private float Stick(GamepadAxis axis)
    {
        if (!GamepadConnected) return 0f;
        float v = padAxes[(int)axis];
        if (MathF.Abs(v) < StickDeadZone) return 0f;
        // Rescale so the value starts from 0 at the edge of the dead zone.
        return MathF.Sign(v) * (MathF.Abs(v) - StickDeadZone) / (1f - StickDeadZone);
    }

    private static float Larger(float a, float b) => MathF.Abs(a) >= MathF.Abs(b) ? a : b;

    private float Unknown(string name)
    {
        if (unknownAxes.Add(name)) log?.Error($"Input axis '{name}' does not exist; known axes are Horizontal, Vertical, Mouse X, Mouse Y and Mouse ScrollWheel.");
        return 0f;
    }

    private struct TouchSlot
    {
        public bool Active;
        public bool Mouse;
        public bool Seen;
        public bool Began;
        public bool Ended;
        public int Id;
        public Vector2 Position;
        public Vector2 Previous;
    }
}
