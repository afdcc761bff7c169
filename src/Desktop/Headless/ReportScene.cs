namespace Terminus.Desktop.Headless;

/// <summary>A scene that became active during the run.</summary>
public sealed record ReportScene(string Name, double GameTime, long Frame);
