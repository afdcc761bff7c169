/*
 * Drives the settings screen through real toggles and dropdowns and checks the profile, the sound,
 * the camera effects, the quality level and the window size it changes. `Open` seeds the profile,
 * builds a menu scene with a loader, a camera and the bound widgets, and runs one frame; the tests
 * then assign widget values, and the change listeners call the screen's methods. Toggle choices
 * reach the profile and their targets only when a frame is stepped, while dropdown choices are
 * expected at once, so the place of each `Step` is part of what is tested. A toggle is stored as 3
 * for on and 0 for off.
 */
using Terminus.Game.Presentation;
using Terminus.Game.Profile;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Presentation;

/// <summary>The settings screen: what it shows from the profile, when it stores a change, and what each change switches.</summary>
public class SettingsTests
{
    private sealed class Screen
    {
        public required TestGame Game;
        public required Settings Settings;
        public required AudioSource Ambient;
        public required SunShafts Rays;
        public required ColorGrading Grading;
    }

    private static Toggle MakeToggle(Scene s, string name) => s.CreateObject(name).AddComponent(new Toggle());

    /// <summary>
    /// The order of the options matters because a dropdown's value is an index into them: with Low,
    /// Medium, High a value of 2 picks High.
    /// </summary>
    private static Dropdown MakeDropdown(Scene s, string name, params string[] options) =>
        s.CreateObject(name).AddComponent(new Dropdown { options = options.ToList() });

    /// <summary>
    /// Builds the scene the tests share and returns its parts after one frame. The optional
    /// callback fills the profile; without it the game starts from whatever the first run stores.
    /// </summary>
    private static Screen Open(TestGame game, Action<Terminus.Platform.Storage.IProfileStore>? stored = null)
    {
        // Has to come before the scene starts, because the screen and the loader take their state
        // from the profile as they start. A key set later would not be shown.
        stored?.Invoke(game.Host.Profile);
        Settings settings = null!;
        AudioSource ambient = null!;
        SunShafts rays = null!;
        ColorGrading grading = null!;
        game.Start("Menu", s =>
        {
            var loader = s.CreateObject("Loader");
            // With `playOnAwake` off the source stays silent by itself, so a playing source proves
            // that the stored or chosen setting started it.
            ambient = loader.AddComponent(new AudioSource { clip = Synth.CityAmbience(), loop = true, playOnAwake = false });
            loader.AddComponent(new SettingsLoader { AmbiantSound = ambient });
            var cam = s.CreateObject("Camera");
            cam.AddComponent(new Camera());
            // Both effects begin disabled, so one that is found enabled was switched on by a
            // stored setting.
            rays = cam.AddComponent(new SunShafts { Enabled = false });
            grading = cam.AddComponent(new ColorGrading { Enabled = false });
            settings = new Settings
            {
                AmbientSound = MakeToggle(s, "Ambient"),
                Shaft = MakeToggle(s, "Shaft"),
                amplifyColor = MakeToggle(s, "Colour"),
                qualityDrop = MakeDropdown(s, "Quality", "Low", "Medium", "High"),
                resolutionDrop = MakeDropdown(s, "Resolution", [.. StoredSettings.ResolutionNames]),
            };
            s.CreateObject("Settings").AddComponent(settings);
            // The widgets call the screen as a scene binds them.
            settings.AmbientSound.onValueChanged.AddListener(_ => settings.Set_AmbientSound());
            settings.Shaft.onValueChanged.AddListener(_ => settings.Set_Shaft());
            settings.amplifyColor.onValueChanged.AddListener(_ => settings.Set_AmplifyColor());
            settings.qualityDrop.onValueChanged.AddListener(_ => settings.SetQualityLevel());
            settings.resolutionDrop.onValueChanged.AddListener(_ => settings.SetResolution());
        });
        game.Step();
        return new Screen { Game = game, Settings = settings, Ambient = ambient, Rays = rays, Grading = grading };
    }

    /// <summary>
    /// Toggles and dropdowns read their numbers differently. For a toggle just 3 counts as on, so
    /// the third row's 0, 1 and 2 and the fourth row's 4 all show off. For a dropdown the number is
    /// the entry itself, so quality 1 and resolution 2 come back as 1 and 2, and a missing key
    /// shows entry 0.
    /// </summary>
    [Theory]
    // ambient, shaft, colour, quality, resolution stored (null: missing) → shown
    [InlineData(3, null, null, null, null, true, false, false, 0, 0)] // a fresh profile: the first run stores ambient 3
    [InlineData(3, 3, 3, 2, 1, true, true, true, 2, 1)]
    [InlineData(0, 1, 2, 1, 2, false, false, false, 1, 2)] // anything but 3 shows off
    [InlineData(null, 4, 3, 0, 0, false, false, true, 0, 0)]
    public void The_screen_shows_the_stored_choices(int? ambient, int? shaft, int? colour, int? quality, int? resolution,
        bool ambientOn, bool shaftOn, bool colourOn, int qualityShown, int resolutionShown)
    {
        using var game = new TestGame();
        var screen = Open(game, p =>
        {
            // A null leaves the key out of the profile altogether, which is a different case from
            // storing 0.
            if (ambient is int a) p.SetInt("AmbientSound", a);
            if (shaft is int sh) p.SetInt("Shaft", sh);
            if (colour is int c) p.SetInt("amplifyColor", c);
            if (quality is int q) p.SetInt("Quality", q);
            if (resolution is int r) p.SetInt("Resolution", r);
        });
        var s = screen.Settings;
        Assert.Equal((ambientOn, shaftOn, colourOn), (s.AmbientSound!.isOn, s.Shaft!.isOn, s.amplifyColor!.isOn));
        Assert.Equal((qualityShown, resolutionShown), (s.qualityDrop!.value, s.resolutionDrop!.value));
        // Showing a stored "on" plays the ambient sound.
        Assert.Equal(ambientOn, screen.Ambient.isPlaying);
    }

    [Theory]
    [InlineData("Shaft")]
    [InlineData("amplifyColor")]
    public void A_toggle_is_stored_at_the_end_of_its_frame_and_the_last_change_of_a_frame_wins(string key)
    {
        using var game = new TestGame();
        // The profile is not seeded here, so the key is absent until the toggle's own change is
        // stored.
        var screen = Open(game);
        var toggle = key == "Shaft" ? screen.Settings.Shaft! : screen.Settings.amplifyColor!;
        var profile = game.Host.Profile;

        toggle.isOn = true;
        Assert.False(profile.HasKey(key)); // nothing before the frame ends
        game.Step();
        Assert.Equal(3, profile.GetInt(key));

        // Three changes in one frame, each calling the listener, end on off. The stored value must
        // go from 3 to 0; a 3 would mean that the middle change had won.
        toggle.isOn = false;
        toggle.isOn = true;
        toggle.isOn = false;
        game.Step();
        Assert.Equal(0, profile.GetInt(key));
    }

    [Fact]
    public void The_effect_toggles_switch_the_cameras_effects_once_stored()
    {
        using var game = new TestGame();
        var screen = Open(game);
        screen.Settings.Shaft!.isOn = true;
        // The effect waits together with the stored value: it is still off after the click and on
        // after the step.
        Assert.False(screen.Rays.Enabled);
        game.Step();
        Assert.True(screen.Rays.Enabled);
        Assert.False(screen.Grading.Enabled);

        // Two different toggles change in the same frame, so one pending change must not replace
        // the other. The rays go from on to off while the grading goes from off to on.
        screen.Settings.amplifyColor!.isOn = true;
        screen.Settings.Shaft.isOn = false;
        game.Step();
        Assert.Equal((false, true), (screen.Rays.Enabled, screen.Grading.Enabled));
    }

    [Fact]
    public void Switching_ambient_sound_off_stores_0_after_the_frame_and_stops_the_sound_even_when_silent()
    {
        using var game = new TestGame();
        var screen = Open(game, p => p.SetInt("AmbientSound", 3));
        Assert.True(screen.Ambient.isPlaying);

        screen.Settings.AmbientSound!.isOn = false;
        // Until the frame ends both the stored 3 and the playing sound are left as they were; the
        // step then changes the two together.
        Assert.Equal(3, game.Host.Profile.GetInt("AmbientSound"));
        Assert.True(screen.Ambient.isPlaying);
        game.Step();
        Assert.Equal(0, game.Host.Profile.GetInt("AmbientSound"));
        Assert.False(screen.Ambient.isPlaying);

        // Off again through the routine while nothing plays: still stored 0, nothing breaks.
        screen.Settings.Set_AmbientSound();
        game.Step();
        Assert.Equal(0, game.Host.Profile.GetInt("AmbientSound"));
        // The stored 0 was there before the second call, so it cannot show by itself that the
        // routine ran cleanly on a silent source. The exception count covers that.
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    [Fact]
    public void A_quality_entry_applies_at_once_without_the_expensive_changes_and_is_shown_again_next_time()
    {
        using var game = new TestGame();
        var screen = Open(game);
        var quality = game.Host.Quality;
        // Medium is the level before a choice is made, although the dropdown shows entry 0.
        // Picking High first makes the later pick of 0 a real change of value.
        Assert.Equal(QualitySettings.Medium, quality.Level);

        screen.Settings.qualityDrop!.value = 2;
        // No frame is stepped between the choice and this check, so the dropdown, unlike the
        // toggles, must store and apply within the assignment.
        Assert.Equal((2, QualitySettings.High), (game.Host.Profile.GetInt("Quality"), quality.Level));
        screen.Settings.qualityDrop.value = 0;
        Assert.Equal(0, game.Host.Profile.GetInt("Quality"));
        Assert.Equal((QualitySettings.Low, false), (quality.Level, quality.Shadows));
        Assert.True(quality.HasPendingExpensiveChanges); // the render scale waits for the next scene
        Assert.Equal(1f, quality.RenderScale);

        // A second game with its own empty store stands for the next visit. It is seeded with 2,
        // so the shown entry can come only from that store and not from the first game, which
        // ended on 0.
        using var again = new TestGame(profile: new Terminus.Platform.Storage.MemoryProfileStore());
        var next = Open(again, p => p.SetInt("Quality", 2));
        Assert.Equal(2, next.Settings.qualityDrop!.value);
    }

    [Theory]
    [InlineData(0, 900, 506)]
    [InlineData(1, 1280, 720)]
    [InlineData(2, 1920, 1080)]
    public void A_resolution_entry_stores_its_index_and_sets_that_window_size(int index, int width, int height)
    {
        using var game = new TestGame();
        var screen = Open(game);
        // The entry shown is 0: choose another first so that choosing entry 0 is a change too.
        screen.Settings.resolutionDrop!.value = index == 0 ? 1 : 0;
        // The shown entry goes 0, 1, 0 for index 0 and 0, 0, 2 for index 2, so the last assignment
        // is a change in each case and calls the listener. The index and the window size are then
        // checked without a step.
        screen.Settings.resolutionDrop.value = index;
        Assert.Equal(index, game.Host.Profile.GetInt("Resolution"));
        Assert.Equal((width, height), (game.Host.Screen.Width, game.Host.Screen.Height));
    }

    [Fact]
    public void The_volume_slider_sets_the_source_volume_on_the_next_frame_and_is_not_stored()
    {
        using var game = new TestGame();
        AudioSource source = null!;
        ayar volume = null!;
        game.Start("Menu", s =>
        {
            var o = s.CreateObject("Ambient");
            // Starting at 0.8 makes the later 1 meaningful: the first frame must have overwritten
            // the source's own volume.
            source = o.AddComponent(new AudioSource { volume = 0.8f, playOnAwake = false });
            volume = o.AddComponent(new ayar { AudioSrc = source });
        });
        game.Step();
        Assert.Equal(1f, source.volume); // every scene starts at full volume

        volume.SetVolume(0.25f);
        game.Step();
        Assert.Equal(0.25f, source.volume);
        // The whole profile is compared with empty, so a volume stored under whatever key would
        // fail here. That works because this scene holds nothing else that writes first-run
        // values.
        Assert.Empty(game.Host.Profile.Snapshot());
    }
}
