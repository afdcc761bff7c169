/*
 * Works the settings screen of the Menu scene through clicks, key taps and control values, then
 * compares labels and colours with what the profile stores and what the host applies. Each test
 * owns a fresh ScreenLayout and disposes it, and most get theirs from Menu, which opens the screen
 * at a given tab. Input and control changes are followed by one or more steps before results are
 * read. The last test loads a level instead and tries the map and rear-view keys there.
 */
using Terminus.Game.Driving;
using Terminus.Game.Level;
using Terminus.Game.Presentation;
using Terminus.Platform.Input;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;
using Terminus.Tests.Game.Layout;

namespace Terminus.Tests.Game.Presentation;

/// <summary>The shipped settings screen's Controls, Keys and Display pages, used as a player would, and what a level makes of them.</summary>
public class ControlsSettingsTests
{
    /// <summary>
    /// Ends in a slash, so a page name or "Tabs/" and a tab name can be added directly.
    /// </summary>
    private const string Panel = "Canvas/Settings/Screen/Panel/";

    /// <summary>
    /// The settings button has to be clicked before the tab inside its screen. The caller owns the
    /// returned rig and must dispose it.
    /// </summary>
    private static ScreenLayout Menu(string tab)
    {
        var rig = new ScreenLayout();
        rig.Start("Menu");
        rig.Click("Canvas/SettingsButton");
        rig.Click(Panel + "Tabs/" + tab);
        return rig;
    }

    [Fact]
    public void The_tabs_show_one_page_at_a_time_and_mark_the_open_one()
    {
        using var rig = Menu("Keys");
        var tabs = rig.Object("Canvas/Settings").GetComponent<SettingsTabs>()!;
        Assert.Equal(3, tabs.Open);
        foreach (var (page, open) in new[] { ("General", false), ("Display", false), ("Controls", false), ("Keys", true) })
        {
            // Checking the closed pages as well as the open one catches a page left showing
            // beneath another.
            Assert.Equal(open, rig.Object(Panel + page).ActiveSelf);
            Assert.Equal(open ? tabs.openColor : tabs.closedColor, rig.Object(Panel + "Tabs/" + page).GetComponent<Image>()!.color);
        }
    }

    [Fact]
    public void A_key_pressed_for_a_slot_is_bound_stored_and_a_shared_one_is_named()
    {
        using var rig = Menu("Keys");
        var page = rig.Object(Panel + "Keys").GetComponent<KeyBindingsPage>()!;
        // Looks the label up on each call, so it gives the text and colour of that moment;
        // Slot("Horn", "Key1") reads Keys/Horn/Key1/Label.
        Text Slot(string action, string slot) => rig.Object(Panel + $"Keys/{action}/{slot}/Label").GetComponent<Text>()!;
        Assert.Equal("B", Slot("Horn", "Key1").text);

        rig.Click(Panel + "Keys/Horn/Key1");
        Assert.Equal("PRESS A KEY", Slot("Horn", "Key1").text);
        rig.Keys.Tap(Key.N);
        rig.Step(2);
        // A null Waiting shows that the page has stopped listening, so a later key press won't
        // change this slot.
        Assert.Equal(("N", null), (Slot("Horn", "Key1").text, page.Waiting));
        // An action is stored as one comma-separated string with the new key first, so changing
        // one slot rewrites the whole entry.
        Assert.Equal("N,-,East", rig.Profile.GetString("BindHorn"));

        // Escape keeps the slot as it was; a key another action has is bound and shown red on both.
        rig.Click(Panel + "Keys/Camera/Key1");
        rig.Keys.Tap(Key.Escape);
        rig.Step(2);
        Assert.Equal("C", Slot("Camera", "Key1").text);
        rig.Click(Panel + "Keys/Camera/Key1");
        rig.Keys.Tap(Key.R);
        rig.Step(2);
        // R already belongs to Reverse, so both slots turn to the conflict colour, while Horn, now
        // on N, keeps the normal one.
        Assert.Equal(page.conflictText, Slot("Camera", "Key1").color);
        Assert.Equal(page.conflictText, Slot("Reverse", "Key1").color);
        Assert.Equal(page.normalText, Slot("Horn", "Key1").color);
        Assert.Contains("REVERSE AND CAMERA", rig.Object(Panel + "Keys/Message").GetComponent<Text>()!.text);

        // A gamepad slot takes a button (or a trigger's travel); Backspace clears it.
        rig.Click(Panel + "Keys/RearView/Pad");
        // V is tapped together with the shoulder button, and the slot must end up with LB: a
        // gamepad slot passes over keyboard keys.
        rig.Keys.Tap(Key.V).Gamepad().Button(GamepadButton.LeftShoulder, true);
        rig.Step(2);
        Assert.Equal("LB", Slot("RearView", "Pad").text);
        rig.Click(Panel + "Keys/Map/Pad");
        rig.Keys.Tap(Key.Backspace);
        rig.Step(2);
        Assert.Equal("—", Slot("Map", "Pad").text);

        rig.Click(Panel + "Keys/Reset");
        Assert.Equal(("B", "C"), (Slot("Horn", "Key1").text, Slot("Camera", "Key1").text));
        // Reset removes the stored bindings rather than writing the defaults out, so no entry with
        // the prefix may remain.
        Assert.DoesNotContain(rig.Profile.Snapshot(), e => e.Key.StartsWith(DriveBindings.KeyPrefix, StringComparison.Ordinal));
        // Camera is back on C, so it no longer shares R with Reverse and the warning has to go.
        Assert.Equal("", rig.Object(Panel + "Keys/Message").GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_controls_page_reaches_every_layout_and_stores_its_choices()
    {
        using var rig = Menu("Controls");
        var layout = rig.Object(Panel + "Controls/Layout/Control").GetComponent<Dropdown>()!;
        // Index 0 comes last so that it is chosen as a change from 2. Each choice must reach both
        // profile entries, which have to agree.
        foreach (var (index, stored) in new[] { (1, InputSystem.ArrowLayout), (2, InputSystem.TiltLayout), (0, InputSystem.WheelLayout) })
        {
            layout.value = index;
            rig.Step();
            Assert.Equal((stored, stored), (rig.Profile.GetInt("ControlType"), rig.Profile.GetInt("Controll")));
        }
        rig.Object(Panel + "Controls/Device/Control").GetComponent<Dropdown>()!.value = 1;
        rig.Object(Panel + "Controls/Sensitivity/Control").GetComponent<Slider>()!.value = 150;
        rig.Object(Panel + "Controls/Centring/Control").GetComponent<Slider>()!.value = 40;
        // One step is enough to store all three changes made above.
        rig.Step();
        Assert.Equal((1, 150, 40), (rig.Profile.GetInt(DriveSettings.DeviceKey), rig.Profile.GetInt(DriveSettings.SensitivityKey), rig.Profile.GetInt(DriveSettings.CentringKey)));
        Assert.Equal("150 %", rig.Object(Panel + "Controls/Sensitivity/Value").GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_display_page_stores_the_frame_cap_ui_scale_and_full_screen_and_applies_them_at_once()
    {
        using var rig = Menu("Display");
        rig.Object(Panel + "Display/FrameCap/Control").GetComponent<Dropdown>()!.value = 1;
        rig.Object(Panel + "Display/UiScale/Control").GetComponent<Dropdown>()!.value = 2;
        rig.Object(Panel + "Display/FullScreen/Control").GetComponent<Toggle>()!.isOn = true;
        rig.Step();
        // The stored numbers aren't all list positions: the scale at index 2 is kept as 125
        // percent and full screen switched on as 3.
        Assert.Equal((1, 125, 3), (rig.Profile.GetInt(StoredSettings.FrameCapKey), rig.Profile.GetInt(StoredSettings.UiScaleKey), rig.Profile.GetInt(StoredSettings.FullScreenKey)));
        Assert.Equal((FrameCap.Fps30, 1.25f, true), (rig.Host.Screen.FrameCap, rig.Host.Ui.Scale, rig.Host.Screen.FullScreen));
    }

    [Fact]
    public void The_resolution_list_adds_the_monitors_sizes_and_a_chosen_one_is_stored_by_size()
    {
        using var rig = new ScreenLayout();
        // The display modes must be in place before the scene starts for the list to include them,
        // which is why this test doesn't use Menu.
        rig.Host.Screen.DisplayModes = new HeadlessDisplayModes(new DisplayMode(2560, 1440), new DisplayMode(1920, 1080), new DisplayMode(1600, 900));
        rig.Start("Menu");
        rig.Click("Canvas/SettingsButton");
        var drop = rig.Object(Panel + "Display/Resolution/Control").GetComponent<Dropdown>()!;
        // Of the monitor's three sizes only 1600 x 900 is new. It goes at the end, and the two
        // already listed aren't repeated, so the earlier positions keep their meaning.
        Assert.Equal(["900 x 506", "1280 x 720", "1920 x 1080", "2560 x 1440", "1600 x 900"], drop.options);
        drop.value = 4;
        rig.Step();
        // An added size has no lasting position, so a marker is stored in place of the index and
        // the size itself goes under a second key.
        Assert.Equal((StoredSettings.OtherResolution, "1600x900"), (rig.Profile.GetInt(StoredSettings.ResolutionKey), rig.Profile.GetString(StoredSettings.ResolutionSizeKey)));
        Assert.Equal((1600, 900), (rig.Host.Screen.Width, rig.Host.Screen.Height));
        drop.value = 1;
        rig.Step();
        Assert.Equal(1, rig.Profile.GetInt(StoredSettings.ResolutionKey));
        // A built-in size is stored by index alone, and the size left from the earlier choice must
        // be deleted with the switch.
        Assert.False(rig.Profile.HasKey(StoredSettings.ResolutionSizeKey));
    }

    [Fact]
    public void In_a_level_the_map_and_rear_view_keys_open_and_close_them()
    {
        using var rig = new ScreenLayout();
        // Has to be set before Start, so the level finds it when it loads.
        rig.Profile.SetInt("TruckLevelID", 0);
        rig.Start("city");
        var fade = rig.Object("Hud/StartFade");
        // Keys are tapped only once the start fade is gone, with 900 steps as the limit.
        Assert.True(rig.StepUntil(() => !fade.ActiveInHierarchy, 900));
        var rear = rig.Object("Hud/ParkingAids").GetComponent<RearView>()!;

        rig.Keys.Tap(Key.V);
        rig.Step(2);
        Assert.True(rear.Drawing);
        rig.Keys.Tap(Key.V);
        rig.Step(2);
        Assert.False(rear.Drawing);
        // Reverse shows it as before; the key hides it while reversing, and leaving reverse starts afresh.
        rig.Keys.Tap(Key.R);
        rig.Step(2);
        Assert.True(rear.Drawing);
        rig.Keys.Tap(Key.V);
        rig.Step(2);
        Assert.False(rear.Drawing);
        rig.Keys.Tap(Key.R);
        rig.Step(2);
        // Hiding the view in reverse must not flip it on when reverse is left; it goes back to
        // closed.
        Assert.False(rear.Drawing);

        var map = rig.Object("Hud/MapView");
        rig.Keys.Tap(Key.M);
        rig.Step(2);
        Assert.True(map.ActiveSelf);
        rig.Keys.Tap(Key.M);
        rig.Step(2);
        Assert.False(map.ActiveSelf);
        // Catches errors the host counted while running, which the checks above could miss.
        Assert.Equal(0, rig.Host.ExceptionCount);
    }
}
