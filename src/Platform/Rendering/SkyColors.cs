namespace Terminus.Platform.Rendering;

/// <summary>A sky evaluated at its current day/night blend.</summary>
public readonly record struct SkyColors(Color Top, Color Horizon, Color Ground, Color Ambient, float Blend);
