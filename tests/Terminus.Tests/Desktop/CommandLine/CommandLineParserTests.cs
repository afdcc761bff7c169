/*
 * Checks how CommandLineParser turns raw arguments into options or into a refusal. Parse returns a
 * result whose Ok says which of the two it is: Options is read after a success, Error after a
 * refusal. The tests pass string arrays straight in, so no game starts and no file is touched. The
 * usage text is checked against a hand-kept list of options.
 */
using Terminus.Desktop.CommandLine;
using Terminus.Platform.Storage;

namespace Terminus.Tests.Desktop.CommandLine;

public sealed class CommandLineParserTests
{
    [Fact]
    public void A_full_headless_command_line_is_read_in_both_spellings()
    {
        // Mixes "--name value" with "--name=value". A value may itself start with a dash, as in
        // "--seed -7", so the word after an option that needs a value is taken as that value and
        // not as another option.
        var parsed = CommandLineParser.Parse(new[]
        {
            "--headless", "--content", "/tmp/c", "--scene=Menu", "--seconds", "2.5", "--fps=30",
            "--profile", "/tmp/p.db", "--set-int", "coins=500", "--set-float=speed=-1.5", "--set-string", "plate=A=B",
            "--set-string", "empty=", "--seed", "-7", "--dev", "--autopilot", "--report", "r.json",
            "--set", "storeHost=example.org", "--fullscreen", "--width", "800", "--height=600", "--log", "l.txt",
        });

        Assert.True(parsed.Ok, parsed.Error);
        var o = parsed.Options!;
        Assert.True(o.Headless && o.Developer && o.Autopilot && o.FullScreen == true);
        Assert.Equal(("/tmp/c", "Menu", 2.5, 30, "/tmp/p.db"), (o.ContentRoot, o.Scene, o.Seconds, o.Fps, o.ProfilePath));
        Assert.Equal((-7, "r.json", "l.txt"), (o.Seed, o.ReportPath, o.LogPath));
        Assert.Equal((800, 600), (o.Width, o.Height));
        // Key and value part at the first '=': "plate=A=B" gives key plate and value A=B, and
        // "empty=" is a valid empty string. "--set-float=speed=-1.5" is split twice, first into
        // option and "speed=-1.5", then into speed and -1.5. The list keeps the order of the
        // command line.
        Assert.Equal(
            new[]
            {
                new ProfileAssignment("coins", ProfileValueKind.Int, 500),
                new ProfileAssignment("speed", ProfileValueKind.Float, -1.5f),
                new ProfileAssignment("plate", ProfileValueKind.String, "A=B"),
                new ProfileAssignment("empty", ProfileValueKind.String, ""),
            },
            o.ProfileWrites);
        Assert.Equal(new[] { KeyValuePair.Create("storeHost", "example.org") }, o.SettingOverrides);
    }

    [Fact]
    public void Nothing_given_means_a_window_with_the_defaults()
    {
        // Seconds, Scene and Seed stay null, which lets later code tell "not given" from a given
        // value.
        var o = CommandLineParser.Parse(Array.Empty<string>()).Options!;

        Assert.False(o.Headless || o.Help || o.Developer);
        Assert.Equal(60, o.Fps);
        Assert.Null(o.Seconds);
        Assert.Null(o.Scene);
        Assert.Null(o.Seed);
        Assert.Empty(o.ProfileWrites);
    }

    /// <summary>
    /// The first string is part of the expected message and the rest are the arguments. The rows
    /// sit on the edges: 9 is just under the lowest rate of 10, 9999999999 is beyond the int
    /// maximum of 2147483647, and "1,5" is refused because the decimal sign is a point.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unexpected argument 'sample'", "sample")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--seconds needs a value", "--headless", "--seconds")]
    [InlineData("expected a number of seconds", "--seconds", "soon")]
    [InlineData("more than 0", "--seconds", "0")]
    [InlineData("expected a number from 10 to 1000", "--fps", "0")]
    [InlineData("expected a number from 10 to 1000", "--fps", "9")]
    [InlineData("expected a whole number", "--seed", "1.5")]
    [InlineData("expected KEY=VALUE", "--set-int", "coins")]
    [InlineData("expected KEY=VALUE", "--set-int", "=5")]
    [InlineData("'lots' is not a whole number", "--set-int", "coins=lots")]
    [InlineData("'9999999999' is not a whole number", "--set-int", "coins=9999999999")]
    [InlineData("'NaN' is not a number", "--set-float", "speed=NaN")]
    [InlineData("'1,5' is not a number", "--set-float", "speed=1,5")]
    [InlineData("unknown setting 'volume'", "--set", "volume=3")]
    [InlineData("'windowWidth' cannot be 'huge'", "--set", "windowWidth=huge")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("must not be empty", "--scene=")]
    public void Bad_command_lines_are_refused_with_a_clear_reason(string reason, params string[] args)
    {
        var parsed = CommandLineParser.Parse(args);

        Assert.False(parsed.Ok);
        Assert.Contains(reason, parsed.Error);
    }

    [Fact]
    public void The_usage_lists_every_option()
    {
        var usage = CommandLineParser.Usage();

        // An option added to the parser has to be added here by hand, or its absence from the
        // usage goes unnoticed.
        foreach (var option in new[]
        {
            "--headless", "--content DIR", "--scene NAME", "--seconds S", "--fps N", "--profile PATH", "--set-int KEY=V",
            "--set-float KEY=V", "--set-string KEY=V", "--seed N", "--dev", "--report FILE", "--autopilot",
            "--screenshot FILE", "--quit-when-ready", "--fullscreen", "--width", "--height", "--set KEY=VALUE", "--log FILE", "--version", "--help",
        })
            Assert.Contains(option, usage);
        Assert.Contains("windowWidth", usage);
    }
}
