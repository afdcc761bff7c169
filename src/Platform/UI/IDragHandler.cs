namespace Terminus.Platform.UI;

/// <summary>The pointer that went down here moved (after it moved past the drag threshold).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
