using Terminus.Platform.Core;

namespace Terminus.Platform.UI;

/// <summary>The screen-wide catcher behind an opened dropdown list: a click beside the list closes it.</summary>
internal sealed class DropdownCloser : Component, IPointerClickHandler
{
    public Dropdown? dropdown;

    public void OnPointerClick(PointerEventData eventData) => dropdown?.Hide();
}
