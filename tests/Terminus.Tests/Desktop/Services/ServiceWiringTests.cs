/*
 * Starts the game through the same path as a real launch, from parsed arguments to a running
 * session, once with a window and once headless. It then checks which service types the host
 * received and whether the overlay exists in the scene. The app key is passed as a setting and
 * must reach the game's settings while staying out of the log. Being in the Window collection
 * keeps the window run from overlapping other tests.
 */
using Terminus.Desktop;
using Terminus.Desktop.CommandLine;
using Terminus.Desktop.Services;
using Terminus.Platform.Services;

namespace Terminus.Tests.Desktop.Services;

/// <summary>Which ad, review and share services a start-up hands the game, and that the app key stays out of the logs.</summary>
[Collection("Window")]
public sealed class ServiceWiringTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("terminus-services-").FullName;

    public ServiceWiringTests() => Directory.CreateDirectory(Path.Combine(folder, "content", "scenes"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_run_gets_the_overlay_services_a_headless_run_the_quiet_ones_and_neither_logs_the_app_key(bool headless)
    {
        // The profile goes into the temporary folder, so the run leaves the user's own untouched.
        // The scene name matches the one that ConfigureHost registers below.
        var args = new List<string> { "--scene", "empty", "--profile", Path.Combine(folder, "profile.db"), "--set", "adAppKey=k-7f3a-private" };
        if (headless) args.Add("--headless");
        var parsed = CommandLineParser.Parse(args);
        Assert.NotNull(parsed.Options);
        string logPath = Path.Combine(folder, "terminus.log");
        var environment = new LaunchEnvironment
        {
            Out = TextWriter.Null,
            Error = TextWriter.Null,
            BaseDirectory = folder,
            LogPath = logPath,
            ConfigureHost = host => host.Scenes.Register("empty", _ => { }),
        };

        // The error text doubles as the assertion's message, so a failed start reports its reason.
        Assert.True(GameBootstrap.TryStart(parsed.Options!, environment, out var session, out var error), error);
        using (session)
        {
            var host = session.Host;
            Assert.Equal("k-7f3a-private", host.Settings.AdAppKey);
            if (headless)
            {
                Assert.IsType<HeadlessAdService>(host.Ads);
                Assert.IsType<HeadlessReviewService>(host.Reviews);
                Assert.IsType<HeadlessShareSheet>(host.ShareSheet);
                // Without a window there is nothing to draw on, so the overlay root must not be
                // created.
                Assert.Null(host.Scene.Find(OverlayLayer.RootName));
            }
            else
            {
                Assert.IsType<DesktopAdService>(host.Ads);
                Assert.IsType<DesktopReviewService>(host.Reviews);
                Assert.IsType<ClipboardShareSheet>(host.ShareSheet);
                Assert.NotNull(host.Scene.Find(OverlayLayer.RootName));
            }
            // The setting's name is still logged with a placeholder for its value, so the next
            // check does not pass merely because nothing was written.
            Assert.True(host.Log.Contains("Setting adAppKey = '(hidden)'"));
            Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("k-7f3a-private"));
        }
        // Read after the session has been disposed, so lines written during shutdown are covered
        // too.
        Assert.DoesNotContain("k-7f3a-private", File.ReadAllText(logPath));
    }
}
