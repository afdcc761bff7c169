using System.Diagnostics;

namespace Terminus.Tests.Support;

/// <summary>
/// Starts one of the project's programs as a real child process on the tests' own runtime config and
/// dependency file (the project references copy the assemblies next to the tests), so no path to another
/// build output is guessed and it can never be a stale build.
/// </summary>
internal static class ChildProcess
{
    public static ProcessStartInfo For(string assemblyPath, params string[] args)
    {
        string here = AppContext.BaseDirectory;
        string tests = typeof(ChildProcess).Assembly.GetName().Name!;
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in new[]
        {
            "exec",
            "--runtimeconfig", Path.Combine(here, tests + ".runtimeconfig.json"),
            "--depsfile", Path.Combine(here, tests + ".deps.json"),
            assemblyPath,
        })
        {
            start.ArgumentList.Add(argument);
        }
        foreach (string a in args) start.ArgumentList.Add(a);
        return start;
    }

    private static string DotnetHost()
    {
        // The test runner names the dotnet it came from; the fallback is the one on PATH.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
