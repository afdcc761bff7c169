namespace Terminus.Desktop.Headless;

/// <summary>The runner's own figures of one headless run.</summary>
public sealed record HeadlessRunStats(string FirstScene, int Seed, int Fps, long Frames, bool QuitByGame, double TotalMilliseconds, double MaxMilliseconds);
