/*
 * Runs bench cases and the built game as child processes, one after another, and collects one row
 * per figure before printing the table. Run decides the order: Bench returns a case's printed
 * text, which Find searches for a number, while Game polls its process through Resident for memory
 * and times it. A figure whose text is not found stays null and is shown as not measured, so one
 * missing case does not stop the rest. The exit code reports only whether content was found; a
 * missed target still returns 0.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Terminus.Bench;

/// <summary>
/// One table to judge a build by: the frame cost of the rendered city, level entry, memory in a window and
/// headless (and its growth over levels one after another), start-up and allocation, each against its target.
/// Every figure comes from its own process (a bench case run as a child, or the built game itself), so a
/// figure's memory is that process's alone. `summary [--long]`: --long runs the memory soak for 30 minutes of
/// game time instead of 5. Needs a display for the window figures (xvfb-run -a -s "-screen 0 1280x720x24").
/// </summary>
public static partial class SummaryBench
{
    private static readonly string Here = AppContext.BaseDirectory;

    public static int Run(string[] args)
    {
        bool longSoak = args.Contains("--long");
        bool display = !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));
        var rows = new List<Row>();
        string? content = Rendering.SceneRenderBench.FindContent();
        if (content == null)
        {
            Console.WriteLine("summary: no content folder found above the working folder");
            return 2;
        }

        if (display)
        {
            var render = Bench("render-scene", "city", "--autopilot", "--frames", "400");
            rows.Add(new Row("render: processor time per frame, all threads", Find(render, @"processor time per frame, all threads: ([\d.]+) ms"), "ms", 60, false));
            rows.Add(new Row("render: frames per second (median)", Find(render, @"frames per second at the median: ([\d.]+)"), "fps", 60, true));
        }
        else rows.Add(Row.Skipped("render: needs a display"));

        // Level entry is its own case where the build has it; an older build lists its cases instead.
        var entry = Bench("level-entry");
        bool hasEntry = !entry.Contains("benchmarks:", StringComparison.Ordinal);
        double? firstMs = hasEntry ? Find(entry, @"first entry in the process:\s*([\d.]+) ms") : null;
        double? laterMs = hasEntry ? Find(entry, @"later entries \(click to drivable\)\s*median\s*([\d.]+) ms") : null;
        rows.Add(firstMs.HasValue ? new Row("level entry: first click to first drivable frame", firstMs / 1000.0, "s", 1.0, false)
            : Row.Skipped("level entry: no level-entry case in this build"));
        // A missing median leaves no row at all, unlike the first entry, which gets a skipped row.
        if (laterMs.HasValue) rows.Add(new Row("level entry: later entries (median)", laterMs / 1000.0, "s", 1.0, false));

        string game = Path.Combine(Here, "Terminus.Desktop");
        // Holds the logs and the window runs' profiles. Without --profile a window run would open
        // the player's own profile, and would refuse to start while another copy of the game had
        // it open.
        string folder = Directory.CreateTempSubdirectory("terminus-summary-").FullName;
        try
        {
            // The seed is fixed because a window run otherwise takes it from the clock, and two
            // builds would then be measured on different runs.
            string[] common = { "--content", content, "--scene", "city", "--autopilot", "--seed", "7" };
            if (display)
            {
                var window = Game(game, common.Concat(new[] { "--profile", Path.Combine(folder, "w.db"), "--log", Path.Combine(folder, "w.log"), "--seconds", "25" }));
                rows.Add(new Row("memory: window run of the city, peak resident", window.PeakMiB, "MiB", 350, false));
            }
            else rows.Add(Row.Skipped("memory: window run needs a display"));
            var headless = Game(game, common.Concat(new[] { "--headless", "--fps", "60", "--seconds", "120", "--log", Path.Combine(folder, "h.log") }));
            rows.Add(new Row("memory: headless run of the city, peak resident", headless.PeakMiB, "MiB", 120, false));

            // Levels one after another (the headless clock runs as fast as it can): resident memory at the end against a sixth of the way in.
            int soakSeconds = longSoak ? 1800 : 300;
            var soak = Game(game, common.Concat(new[] { "--headless", "--fps", "60", "--seconds", soakSeconds.ToString(CultureInfo.InvariantCulture), "--log", Path.Combine(folder, "s.log") }), sampleAt: 1.0 / 6);
            // The target is no growth, with 8 MiB of slack for noise: 7.5 MiB still counts as met
            // although the table shows "<= 0 MiB", and 8.5 is missed.
            rows.Add(new Row($"memory: growth over {soakSeconds / 60} min of game time (headless)", soak.EndMiB - soak.SampleMiB, "MiB", 0, false, Slack: 8));

            if (display)
            {
                var starts = new List<double>();
                // Each start gets a new profile, so none of the three reads what an earlier one
                // saved.
                for (int i = 0; i < 3; i++)
                    starts.Add(Game(game, new[] { "--content", content, "--profile", Path.Combine(folder, $"m{i}.db"), "--log", Path.Combine(folder, $"m{i}.log"), "--quit-when-ready" }).WallSeconds);
                rows.Add(new Row("start-up: launch to the menu and quit (median of 3)", Core.Stats.Median(starts), "s", 1.0, false));
            }
            else rows.Add(Row.Skipped("start-up: needs a display"));
        }
        finally
        {
            // Game returns only after its process has exited, so no child is still writing here.
            Directory.Delete(folder, recursive: true);
        }

        var sim = Bench("level-sim", "city", "9", "20", "3600");
        var allocating = Regex.Match(sim, @"frames that allocated on the main thread: (\d+) of (\d+)");
        // Scaled so runs of different lengths compare: "12 of 3600" gives 1000 * 12 / 3600, about
        // 3.3, which misses the target of 1.
        double? perThousand = allocating.Success ? 1000.0 * double.Parse(allocating.Groups[1].Value, CultureInfo.InvariantCulture) / double.Parse(allocating.Groups[2].Value, CultureInfo.InvariantCulture) : null;
        rows.Add(new Row("allocation: frames that allocate, per 1,000 (level 9)", perThousand, "", 1, false));
        rows.Add(new Row("allocation: bytes per steady frame, main thread", Find(sim, @"allocated per frame on average: ([\d.]+) bytes on the main thread"), "B", 0, false));

        Print(rows);
        return 0;
    }

    private static void Print(List<Row> rows)
    {
        Console.WriteLine($"summary (load average {Rendering.SceneRenderBench.LoadAverage()}):");
        Console.WriteLine($"  {"figure",-58} {"value",12} {"target",12}  ");
        foreach (var r in rows)
        {
            if (r.Value == null)
            {
                Console.WriteLine($"  {r.Figure,-58} {"-",12} {"",12}  not measured");
                continue;
            }
            // Seconds get two decimals because their targets are near 1: with one decimal, 0.96 s
            // would read as 1.0.
            string value = $"{r.Value.Value.ToString(r.Unit == "s" ? "F2" : "F1", CultureInfo.InvariantCulture)} {r.Unit}";
            string target = (r.AtLeast ? ">= " : "<= ") + $"{r.Target.ToString(CultureInfo.InvariantCulture)} {r.Unit}";
            // Compares the unrounded value, so 1.004 s prints as 1.00 s and still misses a target
            // of 1. Slack loosens upper limits only.
            bool met = r.AtLeast ? r.Value >= r.Target : r.Value <= r.Target + r.Slack;
            Console.WriteLine($"  {r.Figure,-58} {value,12} {target,12}  {(met ? "met" : "MISSED")}");
        }
    }

    /// <summary>One bench case in its own process; what it printed.</summary>
    private static string Bench(params string[] args)
    {
        // The child keeps this process's working folder, so a case that searches from there starts
        // at the same place.
        var start = new ProcessStartInfo(Path.Combine(Here, "Terminus.Bench")) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = System.Environment.CurrentDirectory };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Error output is read in the background while standard output is read to its end. Reading
        // them in turn could hang both processes once the child filled the pipe nobody was
        // reading.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output + err.Result;
    }

    /// <summary>
    /// Peak comes from the kernel's high-water mark, the sample and end from single readings of
    /// resident memory.
    /// </summary>
    private readonly record struct GameRun(double PeakMiB, double SampleMiB, double EndMiB, double WallSeconds);

    /// <summary>The built game in its own process, its resident memory read while it runs (peak, at a share of the run, at the end).</summary>
    private static GameRun Game(string exe, IEnumerable<string> args, double sampleAt = 0.5)
    {
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        // The text is thrown away, but it must be read, or a full pipe would block the game and
        // stretch its run.
        var drainOut = p.StandardOutput.ReadToEndAsync();
        var drainErr = p.StandardError.ReadToEndAsync();
        var samples = new List<(double at, double mib)>();
        double peak = 0;
        // Waits up to 100 ms between readings but returns as soon as the game exits, so the wall
        // time is not rounded up to a whole interval.
        while (!p.WaitForExit(100))
        {
            var (rss, hwm) = Resident(p.Id);
            // Zero means the status could not be read or had no resident figure, as when the
            // process is just ending; kept, it would become the end figure.
            if (rss > 0) samples.Add((clock.Elapsed.TotalSeconds, rss));
            // The high-water mark also covers peaks that fall between two readings.
            peak = Math.Max(peak, hwm);
        }
        double wall = clock.Elapsed.TotalSeconds;
        _ = drainOut.Result + drainErr.Result;
        double end = samples.Count > 0 ? samples[^1].mib : 0;
        // Picks by position in the list, not by time: with 100 samples and a share of 1/6 it takes
        // index 16. The Min keeps a share of 1 inside the list.
        double sample = samples.Count > 0 ? samples[(int)Math.Min(samples.Count - 1, samples.Count * sampleAt)].mib : 0;
        return new GameRun(peak, sample, end, wall);
    }

    /// <summary>
    /// Reads the Linux process status, whose figures are in kB: "VmRSS: 204800 kB" becomes 200 MiB.
    /// </summary>
    private static (double rss, double hwm) Resident(int pid)
    {
        try
        {
            double rss = 0, hwm = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kib(line) / 1024.0;
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kib(line) / 1024.0;
            }
            return (rss, hwm);
        }
        catch (IOException)
        {
            // The process may vanish between the wait and the read. Zeros are harmless to the
            // caller, which drops a zero sample and keeps the larger peak.
            return (0, 0);
        }
    }

    private static double Kib(string line) => double.Parse(Digits().Match(line).Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();

    /// <summary>
    /// The pattern's first group must capture the number. The result keeps the unit of the printed
    /// text, so callers convert: 850 ms is divided by 1000 for a row in seconds.
    /// </summary>
    private static double? Find(string output, string pattern)
    {
        var m = Regex.Match(output, pattern);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>
    /// A null Value means not measured, which Print tests before it looks at the unit, target or
    /// slack.
    /// </summary>
    private sealed record Row(string Figure, double? Value, string Unit, double Target, bool AtLeast, double Slack = 0)
    {
        public static Row Skipped(string figure) => new(figure, null, "", 0, false);
    }
}
