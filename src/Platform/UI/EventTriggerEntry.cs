using Terminus.Platform.Core;

namespace Terminus.Platform.UI;

/// <summary>One entry of an event trigger: the pointer event and what it calls (its value is the <see cref="PointerEventData"/>).</summary>
[Serializable]
public sealed class EventTriggerEntry
{
    public EventTriggerType eventID = EventTriggerType.PointerClick;
    public GameEvent callback = new();
}
