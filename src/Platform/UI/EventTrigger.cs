using Terminus.Platform.Core;

namespace Terminus.Platform.UI;

/// <summary>
/// Calls bound methods on pointer events over its element: down, up, click, drag, enter, exit, scroll and
/// held. Each call gets the pointer's <see cref="PointerEventData"/>.
/// </summary>
public sealed class EventTrigger : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IBeginDragHandler, IEndDragHandler,
    IPointerEnterHandler, IPointerExitHandler, IScrollHandler, IPointerHeldHandler
{
    public List<EventTriggerEntry> triggers = new();

    /// <summary>Adds an entry for <paramref name="type"/> calling <paramref name="listener"/>, and returns it.</summary>
    public EventTriggerEntry Add(EventTriggerType type, Action<PointerEventData> listener)
    {
        var entry = new EventTriggerEntry { eventID = type };
        entry.callback.AddListener(v => listener((PointerEventData)v!));
        (triggers ??= new List<EventTriggerEntry>()).Add(entry);
        return entry;
    }

    private void Raise(EventTriggerType type, PointerEventData data)
    {
        if (triggers == null) return;
        // Index loop: a listener may add entries.
        for (int i = 0; i < triggers.Count; i++)
        {
            var e = triggers[i];
            if (e != null && e.eventID == type) e.callback?.Invoke(Log, data);
        }
    }

    public void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);

    public void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);

    public void OnPointerEnter(PointerEventData eventData) => Raise(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Raise(EventTriggerType.PointerExit, eventData);

    public void OnScroll(PointerEventData eventData) => Raise(EventTriggerType.Scroll, eventData);

    public void OnPointerHeld(PointerEventData eventData) => Raise(EventTriggerType.PointerHeld, eventData);
}
