namespace Terminus.Platform.UI;

/// <summary>An entry of an opened dropdown list.</summary>
internal sealed class DropdownItem : Selectable, IPointerClickHandler
{
    public Dropdown? dropdown;
    public int index;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (dropdown != null && !dropdown.IsDestroyed) dropdown.Choose(index);
    }
}
