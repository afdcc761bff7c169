using Terminus.Desktop;
using Terminus.Desktop.CommandLine;

namespace Terminus.Tests.Desktop;

/// <summary>
/// A first scene read in the background while the window opens: it runs once ready, the frame after it
/// began is marked as the one the player can use, and a scene that cannot be read ends the run.
/// </summary>
public sealed class ReadyMarkTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("terminus-ready-").FullName;

    public ReadyMarkTests() => Directory.CreateDirectory(Path.Combine(folder, "content", "scenes"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private GameSession Start(string scene)
    {
        // Headless, so the background load runs on the frame's own thread at the next frame: the test
        // steps frames and never waits on another thread.
        var parsed = CommandLineParser.Parse(new[] { "--headless", "--scene", scene });
        var environment = new LaunchEnvironment
        {
            Out = TextWriter.Null,
            Error = TextWriter.Null,
            BaseDirectory = folder,
            LogPath = Path.Combine(folder, "terminus.log"),
            ConfigureHost = host => host.Scenes.Register("code", s => s.CreateObject("Sign")),
        };
        Assert.True(GameBootstrap.TryStart(parsed.Options!, environment, out var session, out var error, firstSceneInBackground: true), error);
        return session;
    }

    [Fact]
    public void The_first_scene_runs_once_read_and_the_frame_after_it_began_is_marked_ready_once()
    {
        using var session = Start("code");
        var host = session.Host;
        var mark = new ReadyMark(session);
        int reached = 0;
        mark.Reached += () => reached++;
        Assert.Equal("", host.Scenes.ActiveName);

        host.Step(1f / 60f);
        mark.AfterFrame();
        Assert.Equal(("code", 0), (host.Scenes.ActiveName, reached));
        Assert.NotNull(host.Scene.Find("Sign"));

        for (int i = 0; i < 3; i++)
        {
            host.Step(1f / 60f);
            mark.AfterFrame();
        }
        Assert.Equal(1, reached);
        Assert.True(mark.MillisecondsAfterLaunch > 0);
        Assert.Single(host.Log.Lines, l => l.Message.StartsWith("Ready: 'code' on screen and taking input", StringComparison.Ordinal));
        Assert.False(host.QuitRequested);
    }

    [Fact]
    public void A_first_scene_that_cannot_be_read_ends_the_run_with_a_message()
    {
        File.WriteAllText(Path.Combine(folder, "content", "scenes", "broken.scene.yaml"), "objects:\n  - name: [unclosed\n");
        using var session = Start("broken");
        var host = session.Host;
        var mark = new ReadyMark(session);
        bool reached = false;
        mark.Reached += () => reached = true;

        for (int i = 0; i < 3; i++)
        {
            host.Step(1f / 60f);
            mark.AfterFrame();
        }

        Assert.True(mark.FirstSceneFailed);
        Assert.True(host.QuitRequested);
        Assert.False(reached);
        Assert.True(host.Log.Contains("Scene 'broken' could not be loaded"));
    }
}
