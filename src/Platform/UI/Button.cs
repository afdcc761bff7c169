using Terminus.Platform.Core;

namespace Terminus.Platform.UI;

/// <summary>A push button: a click (down and up over it) raises <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public GameEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Answering) onClick?.Invoke(Log);
    }
}
