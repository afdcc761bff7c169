namespace Terminus.Platform.UI;

public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    Drag,
    BeginDrag,
    EndDrag,
    Scroll,

    /// <summary>Every frame while the pointer that went down on the element is held (a hold-to-steer button).</summary>
    PointerHeld,
}
