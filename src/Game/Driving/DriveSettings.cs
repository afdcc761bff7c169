using Terminus.Platform.Storage;

namespace Terminus.Game.Driving;

/// <summary>
/// The Controls page's stored choices besides the key table (<see cref="DriveBindings"/>): whether the
/// on-screen wheel and pedals show, and how quickly the keys steer and the steering comes back to the centre.
/// </summary>
public static class DriveSettings
{
    /// <summary>0 (the default): the on-screen controls show; <see cref="KeyboardAndGamepad"/>: they stay hidden.</summary>
    public const string DeviceKey = "InputDevice";
    public const int OnScreen = 0;
    public const int KeyboardAndGamepad = 1;

    /// <summary>How fast the keys turn the steering, percent of the shipped speed (50 … 200, 100 when never chosen).</summary>
    public const string SensitivityKey = "SteerSensitivity";

    /// <summary>How fast the steering comes back to the centre when let go, percent of the shipped speed (25 … 200, 100 when never chosen).</summary>
    public const string CentringKey = "SelfCentring";

    public const int MinSensitivity = 50, MaxSensitivity = 200;
    public const int MinCentring = 25, MaxCentring = 200;

    public static bool KeyboardOnly(IProfileStore profile) => profile.GetInt(DeviceKey) == KeyboardAndGamepad;

    /// <summary>The steering speed factor (1 as shipped).</summary>
    public static float Sensitivity(IProfileStore profile) => Percent(profile, SensitivityKey, MinSensitivity, MaxSensitivity);

    /// <summary>The self-centring speed factor (1 as shipped).</summary>
    public static float Centring(IProfileStore profile) => Percent(profile, CentringKey, MinCentring, MaxCentring);

    private static float Percent(IProfileStore profile, string key, int min, int max) =>
        profile.HasKey(key) ? Math.Clamp(profile.GetInt(key), min, max) / 100f : 1f;
}
