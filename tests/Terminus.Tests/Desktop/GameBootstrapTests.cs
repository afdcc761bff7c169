/*
 * Starts a real session through GameBootstrap, once windowed and once headless, and checks which
 * audio backend its host ends up with. xUnit builds a new instance for each case, so each gets its
 * own temporary folder for content, profile and log. Sharing the Window collection keeps these
 * cases from running in parallel with the other tests in it.
 */
using Terminus.Desktop;
using Terminus.Desktop.Audio;
using Terminus.Desktop.CommandLine;

namespace Terminus.Tests.Desktop;

/// <summary>The start-up's sound output: a window run gets raylib's device (silent with one line when there is none), a headless run none.</summary>
[Collection("Window")]
public sealed class GameBootstrapTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("terminus-bootstrap-").FullName;

    public GameBootstrapTests() => Directory.CreateDirectory(Path.Combine(folder, "content", "scenes"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_run_plays_through_raylib_and_a_headless_run_stays_silent_each_saying_so_once(bool headless)
    {
        // ConfigureHost registers this scene in code, so the scenes folder can stay empty.
        var args = new List<string> { "--scene", "empty", "--profile", Path.Combine(folder, "profile.db") };
        if (headless) args.Add("--headless");
        var parsed = CommandLineParser.Parse(args);
        Assert.NotNull(parsed.Options);
        var environment = new LaunchEnvironment
        {
            Out = TextWriter.Null,
            Error = TextWriter.Null,
            BaseDirectory = folder,
            LogPath = Path.Combine(folder, "terminus.log"),
            ConfigureHost = host => host.Scenes.Register("empty", _ => { }),
        };

        Assert.True(GameBootstrap.TryStart(parsed.Options!, environment, out var session, out var error), error);
        // Ends the session before Dispose deletes the folder that holds its profile and log.
        using (session)
        {
            var audio = session.Host.Audio;
            if (headless) Assert.Null(audio.Backend);
            else
            {
                var backend = Assert.IsType<RaylibAudioBackend>(audio.Backend);
                // A machine without a sound device still passes, as the two only have to agree.
                Assert.Equal(backend.IsAvailable, audio.IsAudible);
            }
            Assert.Single(session.Host.Log.Lines, l => l.Message.StartsWith("Audio:", StringComparison.Ordinal));
        }
    }
}
