/*
 * Turns the argument list into a CommandLineOptions through one table that also supplies the help
 * text. Parse goes left to right, finds each argument's row, takes a value if the row wants one
 * and runs the row's handler, which checks the value and stores it. The first problem ends the
 * parse with a message. Profile writes and setting overrides are only queued here, in the order
 * given, for start-up to apply; for other options that take a value, a repeat replaces the earlier
 * one.
 */
using System.Globalization;
using System.Text;
using Terminus.Platform.Services;
using Terminus.Platform.Storage;

namespace Terminus.Desktop.CommandLine;

/// <summary>Reads the game's command line: <c>--name value</c> or <c>--name=value</c>, flags without a value.</summary>
public static class CommandLineParser
{
    /// <summary>
    /// Returns null when the value was stored, otherwise the reason it was refused, which Parse
    /// puts after the option's name and value.
    /// </summary>
    private delegate string? Handler(CommandLineOptions options, string value);

    /// <summary>
    /// A null Argument marks a flag. Otherwise it is the placeholder shown in the usage text and in
    /// the "needs a value" message.
    /// </summary>
    private sealed record Option(string Name, string? Argument, string Help, Handler Apply);

    /// <summary>
    /// Parse and Usage both read this table, so a new option needs only a row here. Names must be
    /// unique, since the search stops at the first match, and the order is the order of the help.
    /// </summary>
    private static readonly Option[] Table =
    {
        Flag("--headless", "run without a window, stepping frames at a fixed rate", o => o.Headless = true),
        Value("--content", "DIR", "content root (default: the content folder next to the executable)", (o, v) => Path(v, p => o.ContentRoot = p)),
        Value("--scene", "NAME", "the first scene (default: the settings' firstScene)", (o, v) => NonEmpty(v, s => o.Scene = s)),
        Value("--seconds", "S", $"how long to run (default: {CommandLineOptions.DefaultHeadlessSeconds} headless; until closed in a window)", (o, v) => Seconds(v, s => o.Seconds = s)),
        Value("--fps", "N", $"frames per second of the headless clock, {CommandLineOptions.MinFps} to 1000 (default {CommandLineOptions.DefaultFps})", (o, v) => Int(v, CommandLineOptions.MinFps, 1000, n => o.Fps = n)),
        Value("--profile", "PATH", "profile database to use (default: the player's profile; headless, a fresh one in memory)", (o, v) => Path(v, p => o.ProfilePath = p)),
        Value("--set-int", "KEY=V", "write an int profile key before the first scene (repeatable)", (o, v) => Assign(o, v, ProfileValueKind.Int)),
        Value("--set-float", "KEY=V", "write a float profile key before the first scene (repeatable)", (o, v) => Assign(o, v, ProfileValueKind.Float)),
        Value("--set-string", "KEY=V", "write a string profile key before the first scene (repeatable)", (o, v) => Assign(o, v, ProfileValueKind.String)),
        Value("--seed", "N", "random seed (default: 1 headless, the clock in a window)", (o, v) => Int(v, int.MinValue, int.MaxValue, n => o.Seed = n)),
        Flag("--dev", "developer mode", o => o.Developer = true),
        Flag("--autopilot", "the game plays itself", o => o.Autopilot = true),
        Flag("--fullscreen", "full screen window", o => o.FullScreen = true),
        Value("--width", "PX", "window width", (o, v) => Int(v, 1, 16384, n => o.Width = n)),
        Value("--height", "PX", "window height", (o, v) => Int(v, 1, 16384, n => o.Height = n)),
        Value("--set", "KEY=VALUE", $"override a setting of {GameSettings.FileName} (repeatable)", Setting),
        Value("--report", "FILE", "write a JSON report of the run (headless)", (o, v) => Path(v, p => o.ReportPath = p)),
        Value("--screenshot", "FILE", "save a PNG of the window at the end (windowed)", (o, v) => Path(v, p => o.ScreenshotPath = p)),
        Flag("--quit-when-ready", "quit once the first scene is on screen and takes input, for timing the start-up (windowed)", o => o.QuitWhenReady = true),
        Value("--log", "FILE", "log file (default: terminus.log in the user's state folder)", (o, v) => Path(v, p => o.LogPath = p)),
        Value("--write-icons", "DIR", "write the game's icon (48 to 256 px PNGs, hicolor/NxN/apps/) into DIR, for packaging", (o, v) => Path(v, p => o.IconFolder = p)),
        Flag("--version", "show the game's version", o => o.Version = true),
        Flag("--help", "show this help", o => o.Help = true),
    };

    /// <summary>
    /// Help and version are stored like other flags and do not end the parse, so a bad argument
    /// after --help is still refused.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "-h" or "-?") arg = "--help";
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first equals sign only, so "--set=a=b" gives the name "--set" and the
            // value "a=b". At least one character must follow the dashes: "--=x" stays whole and
            // is reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // The match is exact and case-sensitive; shortened names are not accepted.
            var option = Array.Find(Table, o => o.Name == name);
            if (option == null)
                return ParseResult.Failure(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");

            string value;
            if (option.Argument == null)
            {
                // An empty inline value is not null, so "--dev=" is refused as well as "--dev=1".
                if (inline != null) return ParseResult.Failure($"{name} takes no value");
                value = "";
            }
            else if (inline != null)
            {
                value = inline;
            }
            else
            {
                if (i + 1 >= args.Count) return ParseResult.Failure($"{name} needs a value: {name} {option.Argument}");
                // The next argument is taken even if it starts with a dash, which lets "--seed -5"
                // work. Advancing i keeps the loop from reading it again as an option.
                value = args[++i];
            }

            var problem = option.Apply(options, value);
            // For example "--fps 5: expected a number from 10 to 1000".
            if (problem != null) return ParseResult.Failure($"{name} {value}: {problem}");
        }
        return ParseResult.Success(options);
    }

    /// <summary>The usage text <c>--help</c> prints: every option.</summary>
    public static string Usage()
    {
        var text = new StringBuilder();
        text.AppendLine("Usage: Terminus.Desktop [options]");
        text.AppendLine();
        text.AppendLine("Options:");
        foreach (var option in Table)
        {
            string left = option.Argument == null ? option.Name : $"{option.Name} {option.Argument}";
            // PadRight does not shorten, so a name and placeholder of 24 characters or more would
            // run straight into the help text.
            text.Append("  ").Append(left.PadRight(24)).AppendLine(option.Help);
        }
        text.AppendLine();
        text.AppendLine("Settings keys for --set: " + string.Join(", ", GameSettings.Keys));
        return text.ToString();
    }

    /// <summary>
    /// Wraps a plain setter as a handler that cannot fail; the empty value Parse passes is ignored.
    /// </summary>
    private static Option Flag(string name, string help, Action<CommandLineOptions> apply) =>
        new(name, null, help, (o, _) =>
        {
            apply(o);
            return null;
        });

    private static Option Value(string name, string argument, string help, Handler apply) => new(name, argument, help, apply);

    /// <summary>
    /// Text of spaces alone is refused, but an accepted value is stored as typed, without trimming.
    /// </summary>
    private static string? NonEmpty(string value, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(value)) return "must not be empty";
        set(value);
        return null;
    }

    /// <summary>
    /// Does not check that the path exists; start-up does that for the content folder. Within this
    /// class the name Path means this method, so System.IO.Path needs its full name.
    /// </summary>
    private static string? Path(string value, Action<string> set) => NonEmpty(value, set);

    /// <summary>
    /// Both limits are allowed values. The setter runs only after both checks, so a refused number
    /// leaves the options unchanged.
    /// </summary>
    private static string? Int(string value, int min, int max, Action<int> set)
    {
        // A leading sign is accepted, a decimal point is not. A number too large for an int, such
        // as 3000000000, also ends here and not at the range message.
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            return "expected a whole number";
        if (n < min || n > max) return $"expected a number from {min} to {max}";
        set(n);
        return null;
    }

    private static string? Seconds(string value, Action<double> set)
    {
        // NaN has to be refused here, because both comparisons in the range check below are false
        // for it. The invariant culture makes "2.5" read the same on every machine.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s))
            return "expected a number of seconds";
        if (s <= 0 || s > 24 * 3600) return "expected more than 0 and at most 86400 seconds";
        set(s);
        return null;
    }

    /// <summary>
    /// Cuts at the first equals sign: "a=b=c" gives "a" and "b=c". "coins=" is a valid pair with an
    /// empty value, while "=5" and text without an equals sign are refused.
    /// </summary>
    private static bool SplitPair(string value, out string key, out string rest)
    {
        int eq = value.IndexOf('=');
        key = eq > 0 ? value[..eq] : "";
        rest = eq > 0 ? value[(eq + 1)..] : "";
        return eq > 0 && !string.IsNullOrWhiteSpace(key);
    }

    /// <summary>
    /// Checks the text against the kind now, so a bad number is reported as a command line error
    /// before the profile is opened.
    /// </summary>
    private static string? Assign(CommandLineOptions options, string value, ProfileValueKind kind)
    {
        if (!SplitPair(value, out var key, out var text)) return "expected KEY=VALUE";
        // The boxed type must match the kind exactly, because ProfileAssignment.Apply unboxes it
        // with a cast: an int stored under the Float kind would throw there.
        object parsed;
        switch (kind)
        {
            case ProfileValueKind.Int:
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                    return $"'{text}' is not a whole number";
                parsed = n;
                break;
            case ProfileValueKind.Float:
                // The finite check also refuses text such as "1e39", which is beyond a float's
                // range and parses as infinity.
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
                    return $"'{text}' is not a number";
                parsed = f;
                break;
            // Strings are taken as they are, including an empty one.
            default:
                parsed = text;
                break;
        }
        // Repeated keys are all kept and written in order, so the last one given stands.
        options.ProfileWrites.Add(new ProfileAssignment(key, kind, parsed));
        return null;
    }

    private static string? Setting(CommandLineOptions options, string value)
    {
        if (!SplitPair(value, out var key, out var text)) return "expected KEY=VALUE";
        // Checked here against a scratch copy so a bad value stops the run before anything starts.
        if (!new GameSettings().TrySet(key, text, out var error)) return error;
        // Keeps the text, not the parsed value: start-up calls TrySet again on the loaded
        // settings, after the files are read, so the command line wins over them.
        options.SettingOverrides.Add(new KeyValuePair<string, string>(key, text));
        return null;
    }
}
