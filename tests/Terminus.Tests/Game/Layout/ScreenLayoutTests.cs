using Terminus.Desktop.Services;
using Terminus.Platform.UI;
using Xunit.Abstractions;

namespace Terminus.Tests.Game.Layout;

/// <summary>
/// Every shipped screen laid out at the window sizes the settings offer, the smallest at a larger UI scale too:
/// no two visible widgets that show text, a picture or take input overlap (within a canvas or across canvases;
/// an element and its own children do not count), none leaves the screen, and the ad banner's strip is kept free.
/// Overlaps a screen means are listed with it, with their reason.
/// </summary>
public sealed class ScreenLayoutTests(ITestOutputHelper output)
{
    private const string Garage = "GarageHall/Canvas/";
    private const string SettingsTab = "Canvas/Settings/Screen/Panel/Tabs/";

    private static readonly (int Width, int Height, float Scale)[] Sizes = [(1280, 720, 1f), (1920, 1080, 1f), (900, 506, 1f), (900, 506, 1.5f)];

    /// <summary>Overlaps every screen may have.</summary>
    private static readonly Allowed[] Everywhere =
    [
        new("Lock/Icon", "Picture", "a padlock marks a locked item on its picture"),
    ];

    private static readonly Allowed[] Speedometer =
    [
        new("Speedometer/Track", "Speedometer/Dial", "the dial fills the track's ring"),
        new("Speedometer/Track", "Speedometer/*", "the speed, unit and gear stand inside the ring"),
        new("Speedometer/Dial", "Speedometer/*", "the speed, unit and gear stand inside the ring"),
        new("Speedometer/Track", "Gear/Value", "the gear stands inside the ring"),
        new("Speedometer/Dial", "Gear/Value", "the gear stands inside the ring"),
    ];

    /// <summary>A screen: its scene, how the player opens it, and the overlaps it means.</summary>
    private sealed record Screen(string Scene, Action<ScreenLayout> Open, params Allowed[] Allowed)
    {
        /// <summary>Laid out so that it still fits a 150 % UI on the smallest window; screens not yet so are listed false.</summary>
        public bool FitsLargeUi { get; init; } = true;

        /// <summary>The level the city opens on (its index).</summary>
        public int Level { get; init; }
    }

    private static readonly Dictionary<string, Screen> Screens = new()
    {
        ["menu sign-up"] = new("Menu", _ => { }),
        ["menu vehicle list open"] = new("Menu", r => r.Object("Canvas/Form/Vehicle/Choice").GetComponent<Dropdown>()!.Show()),
        ["menu settings"] = new("Menu", r => r.Click("Canvas/SettingsButton")),
        ["menu settings display"] = new("Menu", r => { r.Click("Canvas/SettingsButton"); r.Click(SettingsTab + "Display"); }),
        ["menu settings controls"] = new("Menu", r => { r.Click("Canvas/SettingsButton"); r.Click(SettingsTab + "Controls"); }),
        ["menu settings keys"] = new("Menu", r => { r.Click("Canvas/SettingsButton"); r.Click(SettingsTab + "Keys"); }),
        ["menu settings frame cap list open"] = new("Menu", r =>
        {
            r.Click("Canvas/SettingsButton");
            r.Click(SettingsTab + "Display");
            r.Object("Canvas/Settings/Screen/Panel/Display/FrameCap/Control").GetComponent<Dropdown>()!.Show();
        }),
        ["menu leave dialog"] = new("Menu", r => r.Show("Canvas/ExitMenu")),
        ["menu loading"] = new("Menu", r => r.Show("Canvas/Loading")),
        ["menu interstitial"] = new("Menu", r => { r.Services.Ads.LoadInterstitial(); r.Run(2f); r.Services.Ads.ShowInterstitial(); r.Step(2); }),
        ["menu rewarded"] = new("Menu", r => { r.Services.Ads.ShowRewardedVideo(); r.Step(2); }),
        ["menu promotion"] = new("Menu", r => { r.Services.Ads.ShowOfferwall(); r.Step(2); }),
        ["menu rating"] = new("Menu", r =>
        {
            var client = r.Services.Reviews.CreateClient();
            var request = client.RequestReviewFlow();
            r.Run(r.Services.Reviews.AnswerSeconds + 0.1f);
            client.LaunchReviewFlow(request.Ticket!);
            r.Step(2);
        }),
        ["menu share notice"] = new("Menu", r => { r.Click("Canvas/Extras/Share"); r.Step(2); },
            new Allowed("Notice/Text", "*", "the notice that the link was copied shows for two seconds over the screen and takes no click"),
            new Allowed("Notice/Text", "*/*", "the notice that the link was copied shows for two seconds over the screen and takes no click"),
            new Allowed("Notice/Text", "*/*/*", "the notice that the link was copied shows for two seconds over the screen and takes no click")),
        ["garage"] = new("Garage", _ => { }),
        ["garage customize"] = new("Garage", r => r.Click(Garage + "Controls/Bottom/Customize")),
        ["garage upgrades"] = new("Garage", r => r.Click(Garage + "Controls/Bottom/Upgrade")),
        ["garage levels"] = new("Garage", r => r.Click(Garage + "Controls/Bottom/Drive"),
            new Allowed("Lock/Icon", "Number", "a padlock covers a locked level's number"),
            new Allowed("Lock/Icon", "Slot*", "a padlock covers a locked level's stars")),
        ["garage levels last page"] = new("Garage", r =>
            {
                r.Click(Garage + "Controls/Bottom/Drive");
                r.Object(Garage + "LevelPanel").GetComponent<Terminus.Game.Garage.LevelSelect>()!.ShowPage(int.MaxValue);
            },
            new Allowed("Lock/Icon", "Slot*", "a padlock covers a locked level's stars")),
        ["garage lines"] = new("Garage", r => r.Click(Garage + "Controls/Bottom/Lines")),
        ["garage statistics"] = new("Garage", r => r.Click(Garage + "TopBar/Stats")),
        ["garage buy dialog"] = new("Garage", r => { r.Click(Garage + "Controls/Bottom/Customize"); r.Show(Garage + "PurchaseWindow"); }),
        ["garage paint"] = new("Garage", r => { r.Click(Garage + "Controls/Bottom/Customize"); r.Click(Garage + "Customize/TabPaint"); }),
        ["garage upgrade dialog"] = new("Garage", r => { r.Click(Garage + "Controls/Bottom/Upgrade"); r.Click(Garage + "Upgrades/Engine/Buy"); }),
        ["garage no coins"] = new("Garage", r => r.Show(Garage + "NoCoins")),
        ["garage leave dialog"] = new("Garage", r => r.Show(Garage + "ExitMenu")),
        ["garage settings"] = new("Garage", r => r.Click(Garage + "SettingsButton")),
        ["garage settings keys"] = new("Garage", r => { r.Click(Garage + "SettingsButton"); r.Click(Garage + "Settings/Screen/Panel/Tabs/Keys"); }),
        ["garage loading"] = new("Garage", r => r.Show(Garage + "LoadingScreen")),
        ["shop"] = new("Shop", _ => { }),
        ["level hud"] = new("city", _ => { }, Speedometer),
        ["level hud with notices"] = new("city", r =>
        {
            foreach (var p in new[] { "Hud/TimeLimit", "Hud/StopInfo", "Hud/HitWarning/Notice", "Hud/ParkingAids/Sensors", "Hud/ParkingAids/RearPicture", "Hud/Park" })
                r.Show(p);
        }, [.. Speedometer, new("StopInfo/Badge", "StopInfo/Tick", "the tick is drawn on the stop's badge")]),
        ["level map"] = new("city", r => r.Show("Hud/MapView"),
            new Allowed("Stops/Stop", "View/You", "the bus's marker passes over the stops' markers as it drives"),
            new Allowed("Stops/Stop", "You/Arrow", "the bus's marker passes over the stops' markers as it drives")),
        ["level pause"] = new("city", r => r.Show("Hud/PauseMenu")),
        ["level finish"] = new("city", r => r.Show("Hud/FinishMenu")),
        ["level failed"] = new("city", r => r.Show("Hud/FailedMenu"),
            new Allowed("Panel/Badge", "Panel/Cross", "the cross is drawn on the badge")),
        ["level guide"] = new("city", r => r.Show("Hud/Guide")),
        ["level start card"] = new("city", r => r.Show("Hud/StartFade"), Speedometer),
        // At a bay the bus backs into, the route's panel stays up until the bus covers the bay; the time
        // panel, which steps up into the top row while parking, must wait for it.
        ["level parking at a reverse bay"] = new("city", r =>
        {
            r.Scene.FindWithTag("Manager")!.GetComponent<Terminus.Game.Level.ParkingManager>()!.NearBay = true;
            r.Run(1f);
        }, Speedometer) { Level = 27 },
    };

    public static TheoryData<string> ScreenNames => new(Screens.Keys);

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Widgets_do_not_overlap_nor_leave_the_screen(string name)
    {
        var screen = Screens[name];
        using var rig = new ScreenLayout();
        rig.Profile.SetInt("TruckLevelID", screen.Level);
        rig.Start(screen.Scene);
        rig.Run(2.5f);
        // A level opens behind its title card; the screens are looked at once it has gone.
        if (rig.Scene.Find("Hud/StartFade", includeInactive: true) is { } fade) Assert.True(rig.StepUntil(() => !fade.ActiveInHierarchy, 900), "the level's title card stays");
        // The menu and the garage show the banner; screens lay out below its strip.
        if (screen.Scene is "Menu" or "Garage")
        {
            Assert.True(rig.Services.Ads.BannerShowing, "no banner");
            Assert.Equal(DesktopAdService.BannerStrip, rig.Host.Ui.TopInset);
        }
        screen.Open(rig);
        rig.Step(2);
        var allowed = Everywhere.Concat(screen.Allowed).ToArray();
        var faults = new List<string>();
        foreach (var (w, h, scale) in Sizes)
        {
            if (scale > 1f && !screen.FitsLargeUi) continue;
            rig.Host.Screen.SetResolution(w, h, false);
            rig.Host.Ui.Scale = scale;
            rig.Step();
            var found = rig.Faults(allowed);
            if (found.Count > 0) faults.Add($"{w}×{h} at {scale:P0}:\n  " + string.Join("\n  ", found));
            if (w == 1280 && scale == 1f) output.WriteLine(rig.Dump());
        }
        Assert.True(faults.Count == 0, $"{name}:\n" + string.Join("\n", faults));
        Assert.Equal(0, rig.Host.ExceptionCount);
    }
}
