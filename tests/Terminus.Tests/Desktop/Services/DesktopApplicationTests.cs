/*
 * Checks how the desktop application opens addresses, quits and tells the time. The launch
 * delegate is replaced, so no process starts: the request lands in a list or the delegate throws
 * as a missing program would. The clock is replaced too, which makes the time exact.
 */
using System.ComponentModel;
using System.Diagnostics;
using Terminus.Desktop.Services;
using Terminus.Platform.Core;

namespace Terminus.Tests.Desktop.Services;

public sealed class DesktopApplicationTests
{
    private readonly Log log = new();
    private readonly List<ProcessStartInfo> launched = new();

    [Theory]
    [InlineData("https://example.org/a b?q=1&r=\"x\"", true)]
    [InlineData("http://example.org/;rm -rf ~", true)]
    [InlineData("file:///usr/bin/xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("steam://run/1", false)]
    public void An_address_reaches_the_opener_as_one_argument_without_a_shell_or_not_at_all(string address, bool opens)
    {
        var app = new DesktopApplication(log, "com.terminus.citybus", launch: launched.Add);

        Assert.Equal(opens, app.OpenUrl(address));

        if (!opens)
        {
            Assert.Empty(launched);
            return;
        }
        var start = Assert.Single(launched);
        Assert.False(start.UseShellExecute);
        // Arguments stays empty and the address is the single list entry, so spaces or semicolons
        // in it cannot split it into further arguments.
        Assert.Equal("", start.Arguments);
        var argument = Assert.Single(start.ArgumentList);
        // The opener gets the escaped form: "a b" becomes "a%20b" and each double quote becomes
        // "%22".
        Assert.Equal(new Uri(address).AbsoluteUri, argument);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", start.FileName);
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        var app = new DesktopApplication(log, "id", launch: _ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(app.OpenUrl("https://example.org"));
        // The logged address ends in a slash that the input lacked, because it is the parsed form.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Could not open https://example.org/"));
    }

    [Fact]
    public void Quit_from_the_game_stops_the_host_and_the_clock_is_injectable()
    {
        var noon = new DateTime(2031, 3, 4, 12, 0, 0);
        var app = new DesktopApplication(log, "com.terminus.citybus", clock: () => noon, launch: launched.Add);
        using var host = new GameHost(new HostOptions { App = app, Log = log });

        Assert.False(host.QuitRequested);
        // Quit is called on the application, yet the host must notice, since it was given this
        // same object in its options.
        app.Quit();

        Assert.True(host.QuitRequested);
        Assert.Equal(noon, host.App.Now);
        Assert.Equal("com.terminus.citybus", host.App.PackageId);
    }
}
