/*
 * Holds the toggles that are enabled and, when one switches on, switches the others off through
 * their own setters, which call back into AnyTogglesOn.
 */
using Terminus.Platform.Core;

namespace Terminus.Platform.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;

    private readonly List<Toggle> toggles = new();

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles)
            if (t.isOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        // The caller is already on, so AnyTogglesOn is true and the others stay off; the copy lets
        // value handlers change the list mid-loop.
        foreach (var t in toggles.ToArray())
        {
            if (t == on) continue;
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        bool old = allowSwitchOff;
        // Otherwise Toggle.Set would turn the last lit toggle straight back on.
        allowSwitchOff = true;
        foreach (var t in toggles.ToArray())
        {
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }
}
