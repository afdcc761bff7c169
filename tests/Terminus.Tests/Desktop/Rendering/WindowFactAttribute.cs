namespace Terminus.Tests.Desktop.Rendering;

/// <summary>A test that needs a display: skipped when DISPLAY is empty (raylib would crash the process there).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display (DISPLAY is empty); run the tests under xvfb-run.";
    }
}

/// <summary>A table of cases that needs a display: skipped when DISPLAY is empty.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display (DISPLAY is empty); run the tests under xvfb-run.";
    }
}
