namespace Terminus.Platform.Services;

/// <summary>Installation settings: read from the settings file next to the executable, overridable from the command line.</summary>
public sealed class GameSettings
{
    public bool DeveloperMode { get; set; }
}
