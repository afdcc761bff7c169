/*
 * Checks the addresses that the menu and share components build from the host settings, and which
 * of them the application agrees to open. The constructor fills the settings and starts a scene
 * with both components on one object; each test then calls a button method and reads what the
 * headless application and share sheet recorded. Several tests change a setting after the scene
 * has started, which works because the values are read at the time of the call.
 */
using Terminus.Game.Services;
using Terminus.Platform.Core;
using Terminus.Platform.Services;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Services;

/// <summary>The share text, the rate and more-games addresses, and quitting from the menu.</summary>
public sealed class StoreLinkTests : IDisposable
{
    private readonly TestGame game = new();
    private giris menu = null!;
    private shareScript share = null!;

    private HeadlessApplication App => (HeadlessApplication)game.Host.App;

    /// <summary>
    /// The two spaces in the developer name are deliberate input: each must come out as its own
    /// plus sign, without being merged or trimmed.
    /// </summary>
    public StoreLinkTests()
    {
        var settings = game.Host.Settings;
        settings.StoreHost = "store.example.com";
        settings.StoreIdentifier = "com.example.bus";
        settings.DeveloperName = "Night Route  Studio";
        game.Start("Menu", s =>
        {
            var o = s.CreateObject("Store");
            menu = o.AddComponent(new giris());
            share = o.AddComponent(new shareScript());
        });
        game.Step();
    }

    [Fact]
    public void The_share_text_ends_with_the_package_that_runs_not_the_store_setting()
    {
        // Set to something other than StoreIdentifier, so the expected text can tell which of the
        // two was used. The rate address, by contrast, takes its id from StoreIdentifier.
        App.PackageId = "org.example.running";
        share.Share();
        var sheet = (HeadlessShareSheet)game.Host.ShareSheet;
        Assert.Equal(["Install this amazing game! https://store.example.com/store/apps/details?id=org.example.running"], sheet.Shared);
    }

    [Fact]
    public void Rate_and_more_open_the_store_pages_with_their_query_keys_in_order()
    {
        menu.rate();
        menu.more();
        Assert.Equal(
            [
                "https://store.example.com/store/apps/details?id=com.example.bus&hl=bs&gl=US",
                "https://store.example.com/store/apps/developer?id=Night+Route++Studio",
            ],
            App.OpenedAddresses);
    }

    /// <summary>
    /// Pasted into an address, these would add a path, add a user part, leave the host out or bring
    /// in another scheme. All three buttons must then do nothing except log.
    /// </summary>
    [Theory]
    [InlineData("store.example.com/evil")]
    [InlineData("user@evil.example")]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    public void A_store_host_that_is_not_a_host_name_opens_nothing(string host)
    {
        game.Host.Settings.StoreHost = host;
        menu.rate();
        menu.more();
        share.Share();
        Assert.Empty(App.OpenedAddresses);
        Assert.Empty(((HeadlessShareSheet)game.Host.ShareSheet).Shared);
        Assert.True(game.Log.Contains("is not a host name"));
    }

    [Fact]
    public void Names_with_query_characters_cannot_add_query_keys()
    {
        // The ampersand becomes %26 and the equals sign %3D, so the whole name stays the value of
        // the single id key.
        game.Host.Settings.DeveloperName = "A&B=C";
        menu.more();
        Assert.Equal("https://store.example.com/store/apps/developer?id=A%26B%3DC", Assert.Single(App.OpenedAddresses));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://store.example.com/x")]
    [InlineData("market://details?id=com.example.bus")]
    [InlineData("store.example.com/store")]
    public void Addresses_other_than_http_and_https_are_refused_and_logged(string address)
    {
        // Called on the application directly, so the refusal does not depend on the menu's own
        // host check. The last case has a host and a path but no scheme.
        Assert.False(game.Host.App.OpenUrl(address));
        Assert.Empty(App.OpenedAddresses);
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(address));
    }

    [Fact]
    public void Quit_asks_the_application_to_stop()
    {
        // Quitting is a request that the host records; the game object stays usable and is
        // disposed as usual.
        menu.exttt();
        Assert.True(game.Host.QuitRequested);
    }

    public void Dispose() => game.Dispose();
}
