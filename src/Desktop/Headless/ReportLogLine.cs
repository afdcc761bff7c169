namespace Terminus.Desktop.Headless;

/// <summary>One engine log line: "info", "warning" or "error", its text and the game time it was written at.</summary>
public sealed record ReportLogLine(string Level, string Text, double GameTime);
