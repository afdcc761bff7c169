namespace Terminus.Platform.UI;

/// <summary>Every frame while the pointer that went down here is held, from the frame it went down.</summary>
public interface IPointerHeldHandler
{
    void OnPointerHeld(PointerEventData eventData);
}
