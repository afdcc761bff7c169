/*
 * Runs the day/night cycle in simulated time and checks that sky blend, lamps, sun and window glow
 * change together, then covers the sky buttons and the radio. Start builds a city around one
 * TimeTransition and returns a City whose references the cycle tests read after stepping the game.
 * With a hold of 10 s and a fade of 5 s, a full turn takes 30 s, and the expected times in the
 * tests follow from those two numbers. Blend 1 is full day and 0 is full night. The button, radio
 * and clip tests use no City.
 */
using Terminus.Game.Driving;
using Terminus.Game.Presentation;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Presentation;

/// <summary>The day/night cycle over time, its lamps and its restore on quit; the sky buttons; the radio.</summary>
public class DayNightTests
{
    /// <summary>
    /// The three channels differ and red is 1, so the red of the window emission reads directly as
    /// the share of night.
    /// </summary>
    private static readonly Color Glow = new(1f, 0.8f, 0.5f, 1f);

    private sealed class City
    {
        public required TestGame Game;
        public required TimeTransition Cycle;
        public required Light Sun;
        public required SkyMaterial Sky;
        public required Material Windows;
        /// <summary>
        /// Holds only the volumetricLight part of each working lamp; the tests take its active
        /// state as the state of the lamp.
        /// </summary>
        public required SceneObject[] Beams;
    }

    /// <summary>A sun, a sky, a window material and two lamps: one carrying its own lightsControl, one with it on a child.</summary>
    private static City Start(TestGame game, bool brokenLamp = false, DayPhase startPhase = DayPhase.Day, bool turns = true)
    {
        TimeTransition cycle = null!;
        Light sun = null!;
        var sky = new SkyMaterial();
        var windows = new Material { Name = "windows" };
        var beams = new List<SceneObject>();
        game.Start("city", s =>
        {
            sun = s.CreateObject("Sun").AddComponent(new Light { type = LightType.Directional, intensity = 1.2f });
            var lamps = new List<SceneObject>();
            for (int i = 0; i < 2; i++)
            {
                var lamp = s.CreateObject($"Lamp {i}");
                // Lamp 0 has the switch on itself and lamp 1 on its child "Head", while the cycle
                // is given only the lamp roots, so it has to find a switch below the root as well.
                var holder = i == 0 ? lamp : lamp.CreateChild("Head");
                var parts = new SceneObject[4];
                for (int p = 0; p < 4; p++) parts[p] = holder.CreateChild($"Part {p}");
                holder.AddComponent(new lightsControl { volumetricLight = parts[0], lightSource = parts[1], lensFlare = parts[2], halo = parts[3] });
                beams.Add(parts[0]);
                lamps.Add(lamp);
            }
            // The lamp without a switch goes first, so a failure on it would show in the working
            // lamps that come after it. It is not in Beams, which keeps the lamp checks about the
            // other two.
            if (brokenLamp) lamps.Insert(0, s.CreateObject("Lamp without a switch"));
            // Interval is the hold at day or night and FadeTime the change between them. From a
            // day start that gives day to 10 s, dusk to 15 s, night to 25 s and dawn to 30 s.
            cycle = s.CreateObject("DayNight").AddComponent(new TimeTransition
            {
                BuildingsMaterial = windows,
                EmissionTexture = Texture2D.Solid(Color.White),
                EmmisionOn = Glow,
                mainLight = sun,
                minLightIntensity = 0.2f,
                maxLightIntensity = 1.2f,
                FadeTime = 5f,
                Interval = 10f,
                sky = sky,
                VolumetricLight = true,
                LightSource = true,
                lensFlare = true,
                halo = true,
                LightControledObjects = [.. lamps],
                startPhase = startPhase,
                cycle = turns,
            });
        });
        return new City { Game = game, Cycle = cycle, Sun = sun, Sky = sky, Windows = windows, Beams = [.. beams] };
    }

    [Fact]
    public void With_interval_10_and_fade_5_the_sky_lamps_sun_and_windows_follow_the_timeline()
    {
        using var game = new TestGame();
        var city = Start(game);
        // seconds after start → sky blend, lamps on (± tolerance on the blend: a frame at each flip)
        (float at, float blend, bool lamps)[] timeline =
        [
            (1f, 1f, false), (9.8f, 1f, false),            // day held
            (12.5f, 0.5f, false), (14.8f, 0.05f, false),   // dusk, lamps still off
            (15.3f, 0f, true), (24.8f, 0f, true),          // night held, lamps on from the flip
            (27.5f, 0.5f, true), (29.8f, 0.95f, true),     // dawn, lamps still on
            (30.3f, 1f, false), (39.8f, 1f, false),        // day again, lamps off from the flip
            (45.3f, 0f, true),                             // the next night: the cycle repeats every 30 s
        ];
        // Carries over from row to row, so the timeline has to be in ascending order.
        float elapsed = 0f;
        var rows = new List<string>();
        foreach (var (at, blend, lamps) in timeline)
        {
            // The small margin absorbs rounding from adding up frame times, which could otherwise
            // cost one extra frame.
            while (elapsed < at - 1e-4f)
            {
                game.Step();
                elapsed += TestGame.Frame;
            }
            float b = city.Sky.Blend;
            // on and off are tested separately because both are false when the lamps disagree;
            // such a mixed state then fails whichever one the row expects.
            bool on = city.Beams.All(o => o.ActiveSelf);
            bool off = city.Beams.All(o => !o.ActiveSelf);
            rows.Add($"{at,5:0.0} s  blend {b:0.00}  lamps {(on ? "on" : off ? "off" : "mixed")}  sun {city.Sun.intensity:0.00}");
            // A blend error of 0.06 equals 0.3 s of the 5 s fade. The message holds the rows so
            // far, so a failure shows how the cycle got there.
            Assert.True(MathF.Abs(b - blend) <= 0.06f, string.Join("\n", rows));
            Assert.True(lamps ? on : off, string.Join("\n", rows));
            // Sun and windows follow the same blend: bright and dark by day, dim and glowing by night.
            Assert.Equal(0.2f + (1.2f - 0.2f) * b, city.Sun.intensity, 2);
            // Computed from the measured blend b, not the row's expected one, so the frame
            // tolerance does not enter and two decimals can be asked for. At b = 0.5 the sun is
            // 0.7 and the red 0.5.
            Assert.Equal(Glow.r * (1f - b), city.Windows.GetColor(Material.EmissionColorProperty).r, 2);
        }
        Assert.True(city.Windows.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.NotNull(city.Windows.GetTexture(Material.EmissionMapProperty));
    }

    /// <summary>Sky blend and lamps at the first frame and some seconds later, per start phase, with the cycle running or not.</summary>
    [Theory]
    [InlineData(DayPhase.Day, true, 1f, false, 12.5f, 0.5f, false)]     // day held 10 s, then the dusk fade
    [InlineData(DayPhase.Day, false, 1f, false, 40f, 1f, false)]       // stays day
    [InlineData(DayPhase.Dusk, true, 0.5f, false, 8f, 0f, true)]       // halfway to night: night 2.5 s in, held 10 s
    [InlineData(DayPhase.Dusk, true, 0.5f, false, 15f, 0.5f, true)]    // then the dawn fade
    [InlineData(DayPhase.Dusk, false, 0.5f, false, 40f, 0.5f, false)]  // stays at dusk
    [InlineData(DayPhase.Night, true, 0f, true, 12.5f, 0.5f, true)]    // night held 10 s, then the dawn fade, lamps still on
    [InlineData(DayPhase.Night, true, 0f, true, 17.8f, 1f, false)]     // full day: lamps off
    [InlineData(DayPhase.Night, false, 0f, true, 40f, 0f, true)]       // stays night
    public void The_day_starts_at_its_phase_and_stays_there_when_the_cycle_is_off(
        DayPhase phase, bool cycle, float startBlend, bool startLamps, float at, float blendAt, bool lampsAt)
    {
        using var game = new TestGame();
        var city = Start(game, startPhase: phase, turns: cycle);
        game.Step();
        AssertState(city, startBlend, startLamps, "first frame");
        // One frame has already run, so it is taken off to land at the stated time. For a dusk
        // start, the remaining 2.5 s of fade and 10 s of night put the middle of dawn at 15 s: the
        // blend is 0.5 as at the start, but the lamps are on.
        game.Run(at - TestGame.Frame);
        AssertState(city, blendAt, lampsAt, $"{at} s");
        Assert.Equal(phase, city.Cycle.ShownStartPhase);
        Assert.Equal(cycle, city.Cycle.Running);
    }

    [Theory]
    [InlineData(DayPhase.Night, false)]
    [InlineData(DayPhase.Dusk, true)]
    [InlineData(DayPhase.Night, true)]
    public void Always_day_wins_over_the_levels_phase_and_cycle(DayPhase phase, bool cycle)
    {
        using var game = new TestGame();
        game.Host.Profile.SetInt(StoredSettings.DayNightKey, StoredSettings.AlwaysDay);
        var city = Start(game, startPhase: phase, turns: cycle);
        game.Step();
        AssertState(city, 1f, false, "first frame");
        // A minute is two full turns of the cycle, so one that still ran would have to be caught
        // by Running below, not by the blend alone.
        game.Run(60f);
        AssertState(city, 1f, false, "a minute later");
        Assert.Equal(DayPhase.Day, city.Cycle.ShownStartPhase);
        Assert.False(city.Cycle.Running);
        Assert.Equal(1.2f, city.Sun.intensity, 3);
    }

    [Theory]
    [InlineData(StoredSettings.SkyNight, DayPhase.Day)]
    [InlineData(StoredSettings.SkyDay, DayPhase.Night)]
    public void A_chosen_sky_holds_the_cycle_there_and_as_the_level_sets_gives_the_cycle_back(int sky, DayPhase levelPhase)
    {
        using var game = new TestGame();
        var city = Start(game, startPhase: levelPhase, turns: true);
        // Added once the city is already running and without any dropdowns, so Choose is tested
        // apart from the settings screen; the step below gives it a frame first.
        var choice = game.Scene.CreateObject("Sky choice").AddComponent(new hava());
        game.Step();
        bool night = sky == StoredSettings.SkyNight;
        choice.Choose(sky);
        // No step lies between Choose and this check, so the new sky must be applied within the
        // call.
        AssertState(city, night ? 0f : 1f, night, "at once");
        game.Run(60f);
        AssertState(city, night ? 0f : 1f, night, "a minute later");
        Assert.False(city.Cycle.Running);

        // Given back: the level's own start, and the day turns again (a hold of 10 s, a fade of 5 s).
        choice.Choose(StoredSettings.SkyAsLevel);
        Assert.True(city.Cycle.Running);
        // Both data rows pair a sky with the opposite level phase, so the level's own start is the
        // reverse of the chosen sky. 16 s later, just past 10 + 5, the cycle has reached the
        // chosen state by itself.
        AssertState(city, night ? 1f : 0f, !night, "given back");
        game.Run(16f);
        AssertState(city, night ? 0f : 1f, night, "after the hold and the fade");
    }

    [Fact]
    public void A_level_switched_on_after_the_cycles_first_frame_starts_the_day_over_at_its_phase()
    {
        using var game = new TestGame();
        var city = Start(game);
        // Three seconds is well inside the first day hold, so the change that follows comes from
        // StartAt alone.
        game.Run(3f);
        AssertState(city, 1f, false, "day");

        city.Cycle.StartAt(DayPhase.Night, runs: false);
        AssertState(city, 0f, true, "at once");
        game.Run(30f);
        AssertState(city, 0f, true, "30 s later");
        Assert.Equal(0.2f, city.Sun.intensity, 3);

        // Dusk starts halfway through its fade, with 2.5 s left, so the 3 s run below ends in
        // night. The lamps go off at once, although they were on in the night before.
        city.Cycle.StartAt(DayPhase.Dusk, runs: true);
        AssertState(city, 0.5f, false, "dusk");
        game.Run(3f);
        AssertState(city, 0f, true, "night after the rest of the fade");
    }

    /// <summary>
    /// Allows the same 0.06 on the blend as the timeline test, but none on the lamps: they must all
    /// be on or all be off, and a mixture fails either way.
    /// </summary>
    private static void AssertState(City city, float blend, bool lamps, string when)
    {
        float b = city.Sky.Blend;
        Assert.True(MathF.Abs(b - blend) <= 0.06f, $"{when}: blend {b:0.00}, expected {blend:0.00}");
        Assert.True(lamps ? city.Beams.All(o => o.ActiveSelf) : city.Beams.All(o => !o.ActiveSelf), $"{when}: lamps should be {(lamps ? "on" : "off")}");
    }

    [Fact]
    public void Quitting_in_the_night_leaves_the_shared_materials_and_the_sun_in_their_day_state()
    {
        using var game = new TestGame();
        var city = Start(game);
        // 20 s is the middle of the night hold, from 15 s to 25 s, which is why the blend can be
        // compared with exactly 0.
        game.Run(20f);
        Assert.Equal(0f, city.Sky.Blend);
        Assert.True(city.Beams.All(o => o.ActiveSelf));

        game.Host.Shutdown();

        // The City still holds the sky, sun and materials, so they can be read after shutdown.
        // Black is the glow at blend 1, where its share 1 - blend is 0.
        Assert.Equal(1f, city.Sky.Blend);
        Assert.Equal(1.2f, city.Sun.intensity);
        Assert.Equal(Color.Black, city.Windows.GetColor(Material.EmissionColorProperty));
        Assert.True(city.Beams.All(o => !o.ActiveSelf));
        Assert.Contains(game.Log.Lines, l => l.Message == "session ended");
    }

    [Fact]
    public void A_lamp_without_a_switch_is_reported_once_and_the_other_lamps_still_follow_the_night()
    {
        using var game = new TestGame();
        var city = Start(game, brokenLamp: true);
        // Runs past the switch to night at 15 s, so the lamps have been turned on with the broken
        // one in the list.
        game.Run(20f);
        Assert.True(city.Beams.All(o => o.ActiveSelf));
        Assert.Single(game.Log.Lines, l => l.Message.Contains("has no lightsControl", StringComparison.Ordinal));
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    [Fact]
    public void The_sky_buttons_switch_the_scenes_sky()
    {
        using var game = new TestGame();
        var night = new SkyMaterial { Blend = 0f };
        var day = new SkyMaterial();
        hava buttons = null!;
        game.Start("city", s => buttons = s.CreateObject("Sky").AddComponent(new hava { gece = night, gunduz = day }));
        var settings = RenderSettings.Of(game.Scene);

        buttons.gecele();
        // Compared by reference: the button swaps the whole sky material of the scene, and does
        // not change the blend of the one in place.
        Assert.Same(night, settings.Skybox);
        game.Step(3);
        Assert.Same(night, settings.Skybox); // it stays
        buttons.gunduzl();
        Assert.Same(day, settings.Skybox);
    }

    [Fact]
    public void The_radio_volume_reaches_all_four_stations_on_the_next_frame_and_one_station_plays_at_a_time()
    {
        using var game = new TestGame();
        var sources = new AudioSource[4];
        sesradyo radio = null!;
        RadioTuner tuner = null!;
        game.Start("city", s =>
        {
            var o = s.CreateObject("Radio");
            for (int i = 0; i < 4; i++)
                sources[i] = o.CreateChild($"Station {i}").AddComponent(new AudioSource { clip = RadioStations.Make(i), playOnAwake = false });
            radio = o.AddComponent(new sesradyo { AudioSrc = sources[0], AudioSrc1 = sources[1], AudioSrc2 = sources[2], AudioSrc3 = sources[3] });
            tuner = o.AddComponent(new RadioTuner { stations = sources });
        });
        game.Step();
        // Gives the stations 0.1 to 0.4, so all but the third differ from the 0.3 set next and a
        // source that is passed over is noticed.
        for (int i = 0; i < 4; i++) sources[i].volume = 0.1f * (i + 1);
        radio.SetVolume(0.3f);
        // SetVolume alone leaves the sources as they were; the new volume arrives with the
        // following step.
        Assert.Equal(0.1f, sources[0].volume);
        game.Step();
        Assert.All(sources, s => Assert.Equal(0.3f, s.volume));

        tuner.SelectStation(2);
        Assert.Equal([false, false, true, false], sources.Select(s => s.isPlaying));
        tuner.NextStation();
        Assert.Equal([false, false, false, true], sources.Select(s => s.isPlaying));
        tuner.NextStation(); // past the last: off
        Assert.All(sources, s => Assert.False(s.isPlaying));
        tuner.SelectStation(1);
        // Selecting the station that is already playing turns the radio off, and current is then
        // -1, as no station is chosen.
        tuner.SelectStation(1); // the same button again: off
        Assert.Equal(-1, tuner.current);
    }

    [Fact]
    public void The_four_stations_are_distinct_seamless_loops()
    {
        // Make(i) has to match the name at index i, since the names are compared in order.
        var clips = Enumerable.Range(0, 4).Select(RadioStations.Make).ToArray();
        Assert.Equal(RadioStations.Names, clips.Select(c => c.Name));
        foreach (var c in clips)
        {
            Assert.InRange(c.Length, 6f, 20f);
            var d = c.Data;
            // The lower bound on the peak rejects a silent or nearly silent clip, and the upper
            // one keeps samples within the full scale of -1 to 1.
            float peak = 0f;
            foreach (var v in d) peak = MathF.Max(peak, MathF.Abs(v));
            Assert.InRange(peak, 0.3f, 1f);
            // Notes wrap round the end, so the join is no louder a step than the music itself.
            Assert.True(MathF.Abs(d[^1] - d[0]) < 0.3f, $"{c.Name} jumps at its loop point");
        }
    }
}
