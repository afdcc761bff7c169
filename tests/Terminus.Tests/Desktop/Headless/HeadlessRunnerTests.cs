/*
 * Drives whole headless runs through Program.Run in the test process and judges them by what they
 * leave behind: exit code, captured output, log file, JSON report and profile database. Run builds
 * the launch environment and registers two scenes whose probe components act out a small game, and
 * RunHeadless adds the profile and report paths that Report and the assertions read back. The
 * probes take their instructions from profile values set on the command line, such as coins and
 * quitAt. Everything is written to one temporary folder per test, and the captured output adds up
 * over several runs in the same test.
 */
using System.Text.Json;
using Terminus.Desktop;
using Terminus.Platform.Core;
using Terminus.Platform.Services;
using Terminus.Platform.Storage;

namespace Terminus.Tests.Desktop.Headless;

public sealed class HeadlessRunnerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("terminus-headless-").FullName;
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();

    /// <summary>
    /// A run is refused when its content folder does not exist, so the folder is made before any
    /// test starts, even for scenes registered in code.
    /// </summary>
    public HeadlessRunnerTests() => Directory.CreateDirectory(Path.Combine(folder, "content", "scenes"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string ProfilePath => Path.Combine(folder, "profile.db");

    /// <summary>
    /// The "out" folder is not created here, so the run has to make it when it writes the report.
    /// </summary>
    private string ReportPath => Path.Combine(folder, "out", "report.json");

    /// <summary>
    /// Hides DISPLAY from the game so that a run without --headless cannot open a window on Linux,
    /// whatever machine the tests run on.
    /// </summary>
    private int Run(params string[] args)
    {
        var environment = new LaunchEnvironment
        {
            Out = stdout,
            Error = stderr,
            BaseDirectory = folder,
            LogPath = Path.Combine(folder, "terminus.log"),
            GetEnvironmentVariable = name => name == "DISPLAY" ? null : Environment.GetEnvironmentVariable(name),
            ConfigureHost = host =>
            {
                host.Scenes.Register("drive", s => s.CreateObject("Driver").AddComponent<DriveProbe>());
                host.Scenes.Register("garage", s => s.CreateObject("Mechanic").AddComponent<GarageProbe>());
            },
        };
        return Program.Run(args, environment);
    }

    /// <summary>
    /// Tests that must run without a profile path, or with arguments of their own, call Run
    /// directly.
    /// </summary>
    private int RunHeadless(params string[] extra) =>
        Run(new[] { "--headless", "--profile", ProfilePath, "--report", ReportPath }.Concat(extra).ToArray());

    /// <summary>
    /// Reads the file afresh at each call, so call it after the run whose report is wanted.
    /// </summary>
    private JsonElement Report() => JsonDocument.Parse(File.ReadAllText(ReportPath)).RootElement;

    [Fact]
    public void A_run_reports_its_scenes_log_profile_exceptions_and_frames_and_quits_like_a_player()
    {
        // One second at 30 frames per second makes 30 frames. DriveProbe throws in frame 3 and
        // asks for the garage at 0.5 s, so one run covers an exception, a scene change and the
        // quit at the end.
        int code = RunHeadless("--scene", "drive", "--seconds", "1", "--fps", "30", "--seed", "42",
            "--set-int", "coins=500", "--set-float", "fuel=0.75", "--set-string", "plate=34 TR 1923");

        // The exit code is 0 although a component threw: an exception in a frame is reported and
        // the run goes on. Assert.True is used so that a failure shows the game's error output.
        Assert.True(code == 0, stderr.ToString());
        var report = Report();
        Assert.Equal(30, report.GetProperty("framesRun").GetInt64());
        Assert.Equal(1.0, report.GetProperty("secondsSimulated").GetDouble(), 6);
        Assert.Equal(42, report.GetProperty("seed").GetInt32());
        // The run ended because its seconds were used up, not because a component called App.Quit.
        Assert.False(report.GetProperty("quitByGame").GetBoolean());

        var scenes = report.GetProperty("scenes").EnumerateArray().ToArray();
        Assert.Equal(new[] { "drive", "garage" }, scenes.Select(s => s.GetProperty("name").GetString()));
        Assert.Equal(0, scenes[0].GetProperty("gameTime").GetDouble());
        // The change is asked for at 0.5 s, about frame 15 of 30. The range leaves room for a few
        // frames of 0.033 s between the request and the new scene.
        Assert.InRange(scenes[1].GetProperty("gameTime").GetDouble(), 0.45, 0.6);

        var log = report.GetProperty("log").EnumerateArray().ToArray();
        Assert.Contains(log, l => l.GetProperty("level").GetString() == "info" && l.GetProperty("text").GetString() == "drive saw 500 coins");
        Assert.Contains(log, l => l.GetProperty("level").GetString() == "error" && l.GetProperty("text").GetString()!.Contains("wheel fell off"));

        // ToString gives a number's raw JSON text and a string's content without quotes, so both
        // kinds compare as text. ToDictionary throws if the report lists a key twice.
        var profile = report.GetProperty("profile").EnumerateArray()
            .ToDictionary(p => p.GetProperty("key").GetString()!, p => (p.GetProperty("type").GetString(), p.GetProperty("value").ToString()));
        Assert.Equal(("int", "500"), profile["coins"]);
        Assert.Equal(("float", "0.75"), profile["fuel"]);
        Assert.Equal(("string", "34 TR 1923"), profile["plate"]);
        // GarageProbe writes this key while quitting, so finding it here shows that the report
        // takes the profile after the quit handlers have run.
        Assert.Equal(("string", "garage"), profile["quitIn"]);

        var exceptions = report.GetProperty("exceptions");
        Assert.Equal(1, exceptions.GetProperty("count").GetInt32());
        var message = Assert.Single(exceptions.GetProperty("messages").EnumerateArray()).GetString();
        // The message names the object, the component and its method, then the exception type and
        // text.
        Assert.Contains("Driver: DriveProbe.OnFrame: InvalidOperationException: wheel fell off", message);
        Assert.Contains("drive > garage", stdout.ToString());

        // The player's quit saved the profile: a fresh start reads what the run left.
        using var reopened = new SqliteProfileStore(ProfilePath, new Log());
        Assert.Equal(500, reopened.GetInt("coins"));
        Assert.Equal("garage", reopened.GetString("quitIn"));
        Assert.Contains("drive saw 500 coins", File.ReadAllText(Path.Combine(folder, "terminus.log")));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(60)]
    [InlineData(1000)]
    public void The_game_time_simulated_is_what_the_report_says_at_every_accepted_rate(int fps)
    {
        // Two seconds are 20 steps of 0.1 s at 10 frames per second and 2000 steps of 0.001 s at
        // 1000. If long steps were cut short, game time would fall behind the simulated seconds at
        // the low rate.
        int code = RunHeadless("--scene", "drive", "--seconds", "2", "--fps", fps.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(code == 0, stderr.ToString());
        var report = Report();
        Assert.Equal(2.0, report.GetProperty("secondsSimulated").GetDouble(), 6);
        Assert.Equal(2.0, report.GetProperty("gameTime").GetDouble(), 3);
    }

    [Fact]
    public void A_second_copy_on_a_profile_in_use_stops_with_a_message_and_leaves_the_first_copys_progress_alone()
    {
        // This open store plays the first copy of the game and holds the profile while the second
        // copy tries to start.
        using var running = new SqliteProfileStore(ProfilePath, new Log());
        running.SetInt("coins", 300);
        running.Save();

        int code = RunHeadless("--scene", "drive", "--seconds", "1", "--set-int", "coins=500");

        Assert.Equal(Program.ExitFailed, code);
        Assert.Contains("is in use by another running copy of the game", stderr.ToString());
        // The second copy stops before its run begins, so there is no report and its coins=500
        // must not reach the database.
        Assert.False(File.Exists(ReportPath));
        // The first copy has to be able to save after the refused start, not just keep what it
        // saved before.
        running.SetInt("TotalPassed", 1);
        running.Save();
        Assert.True(running.IsPersistent);
        Assert.Equal(300, running.GetInt("coins"));
        // Released before reopening, since a profile in use refuses a second holder. The using
        // declaration disposes the store again at the end of the test, so Dispose must bear a
        // second call.
        running.Dispose();
        using var reopened = new SqliteProfileStore(ProfilePath, new Log());
        Assert.Equal(300, reopened.GetInt("coins"));
        Assert.Equal(1, reopened.GetInt("TotalPassed"));
    }

    [Fact]
    public void The_game_quitting_ends_the_run_early_and_the_settings_file_names_the_first_scene()
    {
        // No --scene is given below, so the first scene comes from this settings file in the base
        // directory.
        File.WriteAllText(Path.Combine(folder, GameSettings.FileName), """{ "firstScene": "garage" }""");

        int code = RunHeadless("--seconds", "5", "--set-float", "quitAt=0.25", "--dev", "--autopilot");

        Assert.True(code == 0, stderr.ToString());
        var report = Report();
        Assert.True(report.GetProperty("quitByGame").GetBoolean());
        // 0.25 s at the default 60 frames per second is 15 frames, and the range allows two more
        // for rounding and the quit itself. Without the quit, five seconds would give 300.
        Assert.InRange(report.GetProperty("framesRun").GetInt64(), 15, 17);
        Assert.Equal("garage", report.GetProperty("firstScene").GetString());
        var log = report.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()).ToArray();
        Assert.Contains("developer True autopilot True", log);
    }

    [Fact]
    public void Scenes_come_from_the_content_folder_next_to_the_executable()
    {
        var scenes = Path.Combine(folder, "content", "scenes");
        File.WriteAllText(Path.Combine(scenes, "yard.scene.yaml"), """
            format: 1
            name: yard
            objects:
              - name: Depot
                children:
                  - name: Bay 1
            """);
        // The key "colour" makes this scene unloadable, while the rest has the same form as the
        // yard scene above.
        File.WriteAllText(Path.Combine(scenes, "broken.scene.yaml"), """
            format: 1
            name: broken
            objects:
              - name: Depot
                colour: red
            """);

        Assert.True(RunHeadless("--scene", "yard", "--seconds", "0.5") == 0, stderr.ToString());
        var report = Report();
        Assert.Equal("yard", Assert.Single(report.GetProperty("scenes").EnumerateArray()).GetProperty("name").GetString());
        // 0.5 s at the default rate of 60 makes 30 frames.
        Assert.Equal(30, report.GetProperty("framesRun").GetInt64());

        // The terminal names the scene and the log names its file as well. The report on disk is
        // still that of the yard run, so it is read before this step.
        Assert.Equal(1, RunHeadless("--scene", "broken"));
        Assert.Contains("scene 'broken' could not be loaded", stderr.ToString());
        Assert.Contains("broken.scene.yaml", File.ReadAllText(Path.Combine(folder, "terminus.log")));
    }

    /// <summary>
    /// Exit code 1 means the command line was understood but the run could not start; 2 means the
    /// command line itself was wrong, and then the usage is printed too.
    /// </summary>
    [Theory]
    [InlineData(1, "scene 'nowhere' does not exist", "--headless", "--scene", "nowhere")]
    [InlineData(1, "does not exist (give one with --content DIR)", "--headless", "--scene", "drive", "--content", "/no/such/content")]
    [InlineData(1, "the window cannot open", "--scene", "drive")]
    [InlineData(2, "unknown option '--turbo'", "--headless", "--turbo")]
    [InlineData(2, "'many' is not a whole number", "--headless", "--set-int", "coins=many")]
    public void A_runner_that_cannot_run_says_why_with_its_exit_code(int expected, string message, params string[] args)
    {
        // The row without --headless relies on the hidden DISPLAY to stop the window, which works
        // on Linux. Elsewhere it returns early and counts as passed.
        if (expected == 1 && args[0] != "--headless" && !OperatingSystem.IsLinux()) return;

        int code = Run(args.Append("--profile").Append(ProfilePath).ToArray());

        Assert.Equal(expected, code);
        Assert.Contains(message, stderr.ToString());
        if (expected == 2) Assert.Contains("Usage:", stderr.ToString());
    }

    [Theory]
    // what is typed, what the log and the terminal show of it
    [InlineData("--scene", "x\n0000.000 error: forged", "scene 'x\\n0000.000 error: forged' does not exist")]
    [InlineData("--scene", "\u001b[2Jgone", "scene '\\e[2Jgone' does not exist")]
    [InlineData("--turbo\r\u0007", null, "unknown option '--turbo\\r\\u0007'")]
    [InlineData("--set-int", "coins\t=x", "'x' is not a whole number")]
    [InlineData("--set-string", "plate=a\nb\u2028c", "'plate' = 'a\\nb\\u2028c'")]
    public void Control_characters_from_the_command_line_are_escaped_in_the_log_and_on_the_terminal(string option, string? value, string shown)
    {
        // The text under test goes in as option and value; a null value adds nothing. Rows that do
        // not test --scene get the "drive" scene, so a valid assignment such as the plate can run
        // and be logged. The exit code is not checked because some rows run and others are
        // refused.
        var args = new List<string> { "--headless", "--profile", ProfilePath, "--seconds", "0.1", option };
        if (value != null) args.Add(value);
        if (option != "--scene") args.AddRange(new[] { "--scene", "drive" });

        Run(args.ToArray());

        var logFile = Path.Combine(folder, "terminus.log");
        // Log, error output and standard output are joined because the rows show their text in
        // different places. A refused command line may leave no log file, hence the check.
        var written = (File.Exists(logFile) ? File.ReadAllText(logFile) : "") + stderr + stdout;
        Assert.Contains(shown, written);
        // The raw line break is what matters: escaped, the forged words stay inside the line that
        // quotes them instead of looking like a log entry of their own.
        Assert.DoesNotContain("\n0000.000 error: forged", written);
        Assert.DoesNotContain('\u001b', written);
        Assert.DoesNotContain('\u0007', written);
        Assert.DoesNotContain('\u2028', written);
    }

    [Fact]
    public void A_headless_run_without_a_profile_path_leaves_the_players_profile_alone()
    {
        // Calls Run because RunHeadless would add --profile. The assignment still shows in the
        // report, but the profile lives in memory, as the log line confirms.
        int code = Run("--headless", "--scene", "drive", "--seconds", "0.5", "--set-int", "Coins=77", "--report", ReportPath);

        Assert.True(code == 0, stderr.ToString());
        var coins = Report().GetProperty("profile").EnumerateArray().Single(k => k.GetProperty("key").GetString() == "Coins");
        Assert.Equal("77", coins.GetProperty("value").ToString());
        Assert.Contains("profile '(memory)'", File.ReadAllText(Path.Combine(folder, "terminus.log")));
    }

    [Fact]
    public void Help_lists_the_options_and_runs_nothing()
    {
        Assert.Equal(0, Run("--help"));

        Assert.Contains("--headless", stdout.ToString());
        Assert.Contains("--set-int KEY=V", stdout.ToString());
        Assert.False(File.Exists(ProfilePath));
    }

    /// <summary>
    /// Plays the first scene: logs the coins it finds, throws once, then moves on to the garage.
    /// </summary>
    private sealed class DriveProbe : Component
    {
        private bool left;
        private bool thrown;

        /// <summary>
        /// Reads the profile in the first frame, so the logged number proves that --set-int was
        /// applied before the scene ran.
        /// </summary>
        protected override void OnFirstFrame() => Log.Info($"drive saw {Profile.GetInt("coins")} coins");

        protected override void OnFrame()
        {
            if (Time.FrameCount == 3 && !thrown)
            {
                // Set before the throw, since nothing after it in this method runs. The scene
                // check below is skipped in that frame and takes place in the following ones.
                thrown = true;
                throw new InvalidOperationException("wheel fell off");
            }
            if (!left && Time.Time >= 0.5f)
            {
                // Makes the request once, even if further frames pass before the new scene takes
                // over.
                left = true;
                Scenes.LoadScene("garage");
            }
        }
    }

    private sealed class GarageProbe : Component
    {
        protected override void OnFirstFrame() => Log.Info($"developer {Settings.DeveloperMode} autopilot {Settings.Autopilot}");

        protected override void OnFrame()
        {
            // Without --set-float quitAt=... the value is 0 and the probe lets the run go on until
            // its seconds are used up.
            float quitAt = Profile.GetFloat("quitAt");
            if (quitAt > 0 && Time.Time >= quitAt) App.Quit();
        }

        /// <summary>
        /// Runs both when App.Quit ends the game and when the time runs out. The scene name it
        /// stores tells the test where the quit happened.
        /// </summary>
        protected override void OnAppQuit() => Profile.SetString("quitIn", Scene.Name);
    }
}
