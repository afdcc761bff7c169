/*
 * Turns one command line into one run of the program and its exit code. Parsing comes first; a bad
 * line ends with the usage text on the error stream, while help, version and icon writing answer
 * and return without starting a game. Otherwise the run goes to the headless runner or to a
 * window, and an exception escaping either becomes an error line and a failure code. All output
 * goes through the environment passed in, so a caller can capture it.
 */
using Terminus.Desktop.CommandLine;
using Terminus.Desktop.Headless;
using Terminus.Desktop.Window;

namespace Terminus.Desktop;

public static class Program
{
    /// <summary>
    /// HeadlessRunner returns 0 and 1 as plain literals that pass straight through Run, so these
    /// values must stay in step with it.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadCommandLine = 2;

    public static int Main(string[] args) => Run(args, LaunchEnvironment.FromProcess());

    /// <summary>The whole program for one command line; tests call it in-process with their own environment.</summary>
    public static int Run(IReadOnlyList<string> args, LaunchEnvironment environment)
    {
        var parsed = CommandLineParser.Parse(args);
        if (!parsed.Ok)
        {
            environment.Error.WriteLine("error: " + parsed.Error);
            environment.Error.WriteLine();
            environment.Error.Write(CommandLineParser.Usage());
            return ExitBadCommandLine;
        }
        var options = parsed.Options!;
        // The order of these checks decides which option wins: with both help and version set,
        // only the usage is printed.
        if (options.Help)
        {
            environment.Out.Write(CommandLineParser.Usage());
            return ExitOk;
        }
        if (options.Version)
        {
            environment.Out.WriteLine("Terminus " + GameVersion.Current);
            return ExitOk;
        }
        if (options.IconFolder != null)
        {
            try
            {
                foreach (var file in Terminus.Desktop.Services.GameIcon.WriteTheme(options.IconFolder)) environment.Out.WriteLine(file);
                return ExitOk;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                environment.Error.WriteLine($"error: cannot write the icons into '{options.IconFolder}': {e.Message}");
                return ExitFailed;
            }
        }
        try
        {
            return options.Headless ? HeadlessRunner.Run(options, environment) : RunWindow(options, environment);
        }
        catch (Exception e)
        {
            // A fault of the runner itself (the game's own exceptions are logged by the host and do not reach here).
            environment.Error.WriteLine($"error: the run failed: {e}");
            return ExitFailed;
        }
    }

    private static int RunWindow(CommandLineOptions options, LaunchEnvironment environment)
    {
        // raylib crashes the process when it cannot reach a display; say so before touching it.
        if (!WindowRunner.HasDisplay(environment.GetEnvironmentVariable))
        {
            environment.Error.WriteLine("error: no display (DISPLAY is not set), so the window cannot open; run with --headless to play without one.");
            return ExitFailed;
        }
        // Listening before the start lets a signal that arrives during loading be remembered
        // instead of ending the process. Declared before the session, it is also disposed after
        // it.
        using var signals = QuitSignals.Listen();
        // The first scene is read while the window opens and the renderer compiles its programs.
        if (!GameBootstrap.TryStart(options, environment, out var session, out var error, firstSceneInBackground: true))
        {
            environment.Error.WriteLine("error: " + error);
            return ExitFailed;
        }
        using (session)
        {
            // A signal remembered from the start requests the quit here, before the window runs.
            signals.Attach(session.Host);
            var settings = session.Settings;
            var window = new WindowOptions
            {
                Width = settings.WindowWidth,
                Height = settings.WindowHeight,
                FullScreen = settings.FullScreen || Terminus.Game.Presentation.StoredSettings.WantsFullScreen(session.Host.Profile),
                ScreenshotPath = options.ScreenshotPath,
                Seconds = (float)(options.Seconds ?? 0),
                Title = "Terminus",
                PauseOnFocusLoss = FocusPause.WantedFor(options),
                FollowFrameCap = true,
            };
            // Must be built before the first frame, because it notes a scene that is already
            // running. Such a scene is ready after frame one; one loaded in the background is
            // ready one frame after it becomes active.
            var ready = new ReadyMark(session);
            window.OnFrame = _ => ready.AfterFrame();
            if (options.QuitWhenReady) ready.Reached += session.Host.RequestQuit;
            // The runner quits the game itself (the quit moments run, the profile is saved).
            int code = WindowRunner.Run(session.Host, window);
            // A failed first scene ends the run through an ordinary quit request, so the window
            // runner can still return 0; the flag turns that into a failure.
            if (code == ExitOk && ready.FirstSceneFailed)
            {
                environment.Error.WriteLine($"error: the first scene could not be loaded; the log '{session.LogFile.Path}' says why.");
                return ExitFailed;
            }
            if (code != ExitOk) environment.Error.WriteLine($"error: the window run ended with code {code}; the log '{session.LogFile.Path}' says why.");
            return code;
        }
    }
}
