namespace Terminus.Desktop.Headless;

/// <summary>Exceptions thrown inside the game during the run: how many, and the first line of each logged one.</summary>
public sealed record ReportExceptions(int Count, IReadOnlyList<string> Messages);
