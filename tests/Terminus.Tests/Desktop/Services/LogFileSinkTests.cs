/*
 * Tests the log sink against real files in a temporary folder that is deleted after each test,
 * with a StringWriter in place of stderr. A sink is opened on a path and then attached to a log,
 * whose lines it passes on from then on. The cases cover rotation between runs, a path that cannot
 * be opened, and the choice of the default path.
 */
using Terminus.Desktop.Services;
using Terminus.Platform.Core;

namespace Terminus.Tests.Desktop.Services;

public sealed class LogFileSinkTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("terminus-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Every_line_goes_to_the_file_warnings_and_errors_also_to_stderr_and_last_run_is_kept()
    {
        // The two inner folders do not exist yet, so Open has to create them.
        var path = Path.Combine(folder, "state", "terminus", LogFileSink.FileName);
        var stderr = new StringWriter();
        for (int run = 1; run <= 2; run++)
        {
            var log = new Log(() => 1.5);
            // Disposed at the end of each pass, which closes the file before the next run moves it
            // to ".1" and before the checks read it.
            using var sink = LogFileSink.Open(path, stderr);
            sink.Attach(log);
            log.Info($"run {run} started");
            log.Warn($"run {run} warned");
            log.Error($"run {run} failed");
        }

        var current = File.ReadAllText(path);
        // The fixed clock value 1.5 is printed as 0001.500.
        Assert.Contains("0001.500 run 2 started", current);
        Assert.Contains("warning: run 2 warned", current);
        Assert.DoesNotContain("run 1", current);
        Assert.Contains("error: run 1 failed", File.ReadAllText(path + ".1"));
        var console = stderr.ToString();
        Assert.Contains("warning: run 2 warned", console);
        Assert.Contains("error: run 1 failed", console);
        Assert.DoesNotContain("started", console);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_console()
    {
        // A plain file stands where the log's folder should be, so opening must fail.
        var blocker = Path.Combine(folder, "file-not-folder");
        File.WriteAllText(blocker, "");
        var stderr = new StringWriter();
        var log = new Log();

        using var sink = LogFileSink.Open(Path.Combine(blocker, "terminus.log"), stderr);
        sink.Attach(log);
        log.Error("still seen");

        Assert.False(sink.IsWriting);
        Assert.Contains("cannot be written", stderr.ToString());
        Assert.Contains("error: still seen", stderr.ToString());
    }

    [Theory]
    [InlineData("/var/state", "/var/state/terminus/terminus.log")]
    [InlineData("", "~/.local/state/terminus/terminus.log")]
    [InlineData("relative/dir", "~/.local/state/terminus/terminus.log")]
    public void The_default_path_follows_the_xdg_state_folder(string xdgState, string expected)
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        // An empty or relative value is ignored in favour of the folder under the home directory;
        // only an absolute one is used.
        var path = LogFileSink.DefaultPath(name => name == "XDG_STATE_HOME" ? xdgState : null);

        Assert.Equal(expected.Replace("~", home), path);
    }
}
