/*
 * Starts the shipped menu scene on a headless host with a made-up version, and checks that the
 * corner label is visible and shows that version behind a "v", with no exceptions counted.
 */
using Terminus.Platform.Services;
using Terminus.Platform.UI;
using Terminus.Tests.Game.Garage;

namespace Terminus.Tests.Game.Presentation;

public class VersionLabelTests
{
    [Fact]
    public void The_menu_corner_shows_the_running_version()
    {
        using var content = new ShippedContent();
        ((HeadlessApplication)content.Game.Host.App).Version = "2.4.1-rc1";
        content.Start("Menu");

        var label = content.Object("Canvas/Version");
        Assert.True(label.ActiveInHierarchy);
        Assert.Equal("v2.4.1-rc1", label.GetComponent<Text>()!.text);
        Assert.Equal(0, content.Game.Host.ExceptionCount);
    }
}
