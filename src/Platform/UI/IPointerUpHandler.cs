namespace Terminus.Platform.UI;

/// <summary>The pointer that went down over this element came up (wherever it is now).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
