using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Rendering;

namespace Terminus.Platform.UI;

/// <summary>
/// A pointer's event: where it is, how far it moved this frame, where it went down. One instance per pointer
/// is reused from event to event; copy what you keep. Positions are screen pixels from the lower-left, y up.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>0 for the mouse or the first finger, the finger's id for other fingers.</summary>
    public int pointerId { get; internal set; }

    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame, pixels.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>The camera the element was pressed through; null on a screen overlay canvas.</summary>
    public Camera? pressEventCamera { get; internal set; }

    public Camera? enterEventCamera { get; internal set; }

    public MouseButton button { get; internal set; }

    /// <summary>Wheel notches this frame (scroll events).</summary>
    public Vector2 scrollDelta { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>A release here now would count as a click.</summary>
    public bool eligibleForClick { get; internal set; }

    public int clickCount { get; internal set; }

    public float clickTime { get; internal set; }

    /// <summary>The object that took the press, if any.</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The object under the pointer at the press (before looking for a handler).</summary>
    public SceneObject? rawPointerPress { get; internal set; }

    public SceneObject? pointerDrag { get; internal set; }

    public SceneObject? pointerEnter { get; internal set; }

    /// <summary>The top raycast target under the pointer now.</summary>
    public SceneObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>A handler may mark the event used.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    internal SceneObject? pointerHeld;
    internal bool held;

    public override string ToString() => FormattableString.Invariant($"pointer {pointerId} at ({position.X:0.#}, {position.Y:0.#}) delta ({delta.X:0.#}, {delta.Y:0.#})");
}
