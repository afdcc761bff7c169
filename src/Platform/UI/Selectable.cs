using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Platform.UI;

/// <summary>
/// The base of the widgets: interactable or not (here or through a canvas group), and tinting its target
/// graphic by state — normal, hovered, pressed, disabled.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;

    /// <summary>The graphic tinted by state; the object's own graphic when left empty.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    internal bool groupAllows = true;

    public bool IsPressed { get; private set; }

    public bool IsHovered { get; private set; }

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => interactable && groupAllows;

    /// <summary>True when the widget has none of its usual parts and the painter draws a standard look for it.</summary>
    internal virtual bool DrawsItself => false;

    /// <summary>The colour the target graphic is tinted with now.</summary>
    public Color StateColor => !IsInteractable() ? disabledColor : IsPressed ? pressedColor : IsHovered ? highlightedColor : normalColor;

    protected override void OnEnabled()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnDisabled()
    {
        IsPressed = false;
        IsHovered = false;
        ApplyTint();
    }

    internal void ApplyTint()
    {
        // Found late too: the graphic may have been added after the widget.
        if (targetGraphic == null && IsActiveAndEnabled) targetGraphic = GetComponent<Graphic>();
        if (targetGraphic != null && !targetGraphic.IsDestroyed) targetGraphic.tint = StateColor;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    /// <summary>True when a UI event from this widget may run now (it is live and interactable).</summary>
    protected bool Answering => IsActiveAndEnabled && IsInteractable();
}
