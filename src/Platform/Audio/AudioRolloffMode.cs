namespace Terminus.Platform.Audio;

/// <summary>How a 3D sound fades with distance beyond its minimum distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain is minDistance / distance (natural), no further fading beyond maxDistance.</summary>
    Logarithmic,

    /// <summary>Gain falls in a straight line from 1 at minDistance to 0 at maxDistance.</summary>
    Linear,
}
