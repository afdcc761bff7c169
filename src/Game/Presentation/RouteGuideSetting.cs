using Terminus.Platform.Core;
using Terminus.Platform.Storage;
using Terminus.Platform.UI;

namespace Terminus.Game.Presentation;

/// <summary>
/// The settings screen's "Route guide line" switch: whether the levels paint the route ahead on the
/// road. Stored under <see cref="Key"/> as 3 (on) or 0 (off); a profile that never chose shows it on.
/// </summary>
public sealed class RouteGuideSetting : Component
{
    public const string Key = "RouteGuideLine";

    public Toggle? toggle;

    /// <summary>Whether the route guide line shows (on unless switched off).</summary>
    public static bool IsOn(IProfileStore profile) => !profile.HasKey(Key) || profile.GetInt(Key) == StoredSettings.On;

    protected override void OnFirstFrame()
    {
        if (toggle != null) toggle.isOn = IsOn(Profile);
    }

    /// <summary>Bound to the toggle's change: stores its state.</summary>
    public void Store()
    {
        if (toggle != null) Profile.SetInt(Key, toggle.isOn ? StoredSettings.On : 0);
    }
}
