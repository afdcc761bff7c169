namespace Terminus.Desktop.Headless;

/// <summary>One profile key at the end of the run: "int", "float" or "string" and its value.</summary>
public sealed record ReportProfileKey(string Key, string Type, object Value);
