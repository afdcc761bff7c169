namespace Terminus.Platform.Rendering;

/// <summary>A window size the game asked for.</summary>
public readonly record struct ResolutionRequest(int Width, int Height, bool FullScreen);
