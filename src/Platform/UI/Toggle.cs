using Terminus.Platform.Core;

namespace Terminus.Platform.UI;

/// <summary>
/// An on/off switch: a click flips it. Setting <see cref="isOn"/> from code raises <see cref="onValueChanged"/>
/// (with the new bool) when the state changes; <see cref="SetIsOnWithoutNotify"/> does not.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ICustomCopy
{
    /// <summary>The check mark, shown while on.</summary>
    public Graphic? graphic;

    public ToggleGroup? group;
    public GameEvent onValueChanged = new();

    /// <summary>The state at start, as the scene sets it (no event).</summary>
    public bool initialIsOn;

    private bool on;
    private bool valueSet;

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal override bool DrawsItself => graphic == null;

    private void Set(bool value, bool notify)
    {
        valueSet = true;
        if (on == value) return;
        on = value;
        if (group != null && group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (on || (!group.AnyTogglesOn() && !group.allowSwitchOff))
            {
                on = true;
                group.NotifyToggleOn(this, notify);
            }
        }
        ShowGraphic();
        if (notify && owner?.Scene != null) onValueChanged?.Invoke(Log, on);
    }

    private void ShowGraphic()
    {
        if (graphic != null && !graphic.IsDestroyed) graphic.Enabled = on;
    }

    protected override void OnCreate()
    {
        if (!valueSet) SetIsOnWithoutNotify(initialIsOn);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        group?.Register(this);
        ShowGraphic();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        group?.Unregister(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Answering) isOn = !isOn;
    }

    public void CopyFrom(Component source, ICloneMap map)
    {
        if (source is not Toggle t) return;
        on = t.on;
        valueSet = t.valueSet;
    }
}
