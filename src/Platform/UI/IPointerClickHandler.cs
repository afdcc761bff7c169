namespace Terminus.Platform.UI;

/// <summary>The pointer went down and came up over this element without being dragged away.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
