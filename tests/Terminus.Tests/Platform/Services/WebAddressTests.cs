/*
 * Checks two behaviours of the headless application: which addresses OpenUrl accepts, and how its
 * clock is set. An accepted address must return true, be recorded once in OpenedAddresses and
 * leave only Info lines in the log. A refused one must return false, record nothing and log a
 * warning that contains "Refused". Each test builds its own application and log, so nothing passes
 * from one case to the next.
 */
using Terminus.Platform.Core;
using Terminus.Platform.Services;

namespace Terminus.Tests.Platform.Services;

public sealed class WebAddressTests
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.terminus.citybus", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/Path", true)]
    [InlineData("http://", false)]
    [InlineData("https:///no-host", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("market://details?id=com.terminus.citybus", false)]
    [InlineData("example.org", false)]
    [InlineData("../relative/page.html", false)]
    [InlineData("\\\\server\\share\\program.exe", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    public void Only_absolute_http_and_https_addresses_are_opened(string address, bool opens)
    {
        var log = new Log();
        var app = new HeadlessApplication(log);

        Assert.Equal(opens, app.OpenUrl(address));

        if (opens)
        {
            var opened = Assert.Single(app.OpenedAddresses);
            Assert.StartsWith("http", opened, StringComparison.Ordinal);
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        }
        else
        {
            Assert.Empty(app.OpenedAddresses);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Refused"));
        }
    }

    [Fact]
    public void The_clock_is_whatever_the_test_sets()
    {
        var app = new HeadlessApplication(new Log());
        var noon = new DateTime(2030, 6, 1, 12, 0, 0);

        app.Now = noon;
        Assert.Equal(noon, app.Now);

        var ticking = noon;
        app.Clock = () => ticking;
        // The lambda captures the variable, not its value, so Now shows the extra day only if the
        // clock is asked again at each read.
        ticking = ticking.AddDays(1);
        Assert.Equal(noon.AddDays(1), app.Now);
    }
}
