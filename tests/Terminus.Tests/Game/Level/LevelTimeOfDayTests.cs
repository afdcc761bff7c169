using Terminus.Game.Driving;
using Terminus.Game.Level;
using Terminus.Game.Presentation;
using Terminus.Platform.Rendering;

namespace Terminus.Tests.Game.Level;

/// <summary>
/// The city's levels as shipped start at their own time of day, the day turns or not as each one sets,
/// the player's "always day" wins, and the bay's lamp is lit at night.
/// </summary>
public class LevelTimeOfDayTests
{
    [Theory]
    [InlineData(0, DayPhase.Day, false)]
    [InlineData(3, DayPhase.Day, true)]
    [InlineData(6, DayPhase.Dusk, true)]
    [InlineData(9, DayPhase.Night, false)]
    public void A_level_starts_at_its_time_of_day_and_its_bay_lamp_is_lit_only_at_night(int level, DayPhase phase, bool cycle)
    {
        using var rig = new LevelsRig(level);
        var setup = rig.Level.GetComponent<LevelSetup>()!;
        Assert.Equal(phase, setup.startTime);
        Assert.Equal(cycle, setup.dayNightCycle);
        var dayNight = rig.Game.Scene.FindObjectOfType<TimeTransition>()!;
        Assert.Equal(phase, dayNight.ShownStartPhase);
        Assert.Equal(cycle, dayNight.Running);
        var sun = dayNight.mainLight!;
        float expected = phase switch
        {
            DayPhase.Night => dayNight.minLightIntensity,
            DayPhase.Dusk => (dayNight.minLightIntensity + dayNight.maxLightIntensity) * 0.5f,
            _ => dayNight.maxLightIntensity,
        };
        Assert.Equal(expected, sun.intensity, 1);
        Assert.Equal(phase == DayPhase.Night, BayLampLit(rig));

        // Half a minute on: a held level has not moved; a turning one moves only out of the dusk fade.
        rig.Game.Run(30f);
        if (phase == DayPhase.Dusk) Assert.True(sun.intensity < expected - 0.2f, $"dusk deepens: {sun.intensity:0.00}");
        else Assert.Equal(expected, sun.intensity, 2);
        Assert.Equal(0, rig.Game.Host.ExceptionCount);
    }

    [Fact]
    public void The_dusk_level_is_night_with_the_bay_lamp_on_within_its_first_two_minutes()
    {
        using var rig = new LevelsRig(6);
        var dayNight = rig.Game.Scene.FindObjectOfType<TimeTransition>()!;
        Assert.False(BayLampLit(rig));
        Assert.True(rig.Game.StepUntil(() => BayLampLit(rig), maxFrames: 60 * 120), "night never fell on the dusk level");
        Assert.Equal(dayNight.minLightIntensity, dayNight.mainLight!.intensity, 2);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(6)]
    public void Always_day_wins_over_a_night_or_dusk_level(int level)
    {
        using var rig = new LevelsRig(level, keys: (StoredSettings.DayNightKey, StoredSettings.AlwaysDay));
        var dayNight = rig.Game.Scene.FindObjectOfType<TimeTransition>()!;
        Assert.Equal(DayPhase.Day, dayNight.ShownStartPhase);
        Assert.False(dayNight.Running);
        rig.Game.Run(90f);
        Assert.Equal(dayNight.maxLightIntensity, dayNight.mainLight!.intensity, 3);
        Assert.False(BayLampLit(rig));
    }

    [Fact]
    public void A_night_sky_holds_a_day_level_at_night()
    {
        using var rig = new LevelsRig(0, keys: (StoredSettings.SkyKey, StoredSettings.SkyNight));
        var dayNight = rig.Game.Scene.FindObjectOfType<TimeTransition>()!;
        Assert.Equal(DayPhase.Night, dayNight.ShownStartPhase);
        Assert.False(dayNight.Running);
        rig.Game.Run(30f);
        Assert.Equal(dayNight.minLightIntensity, dayNight.mainLight!.intensity, 3);
        Assert.True(BayLampLit(rig));
    }

    [Fact]
    public void The_citys_day_lasts_twenty_minutes_or_more_with_dusk_and_dawn_of_a_minute_or_more()
    {
        using var rig = new LevelsRig(0);
        var dayNight = rig.Game.Scene.FindObjectOfType<TimeTransition>()!;
        // Day and night each held for Interval, a fade of FadeTime between them, twice round.
        Assert.InRange(2f * (dayNight.Interval + dayNight.FadeTime), 20f * 60f, 40f * 60f);
        Assert.True(dayNight.FadeTime >= 60f, $"dusk of {dayNight.FadeTime} s");
        // Longer than the longest time limit: a level that turns never sees night fall from a day start.
        Assert.True(dayNight.Interval >= 9f * 60f, $"day held {dayNight.Interval} s");
    }

    private static bool BayLampLit(LevelsRig rig)
    {
        var lamp = rig.Part("Bay/Lamp");
        var light = lamp.Transform.Find("Light")!.SceneObject;
        Assert.Same(lamp.GetComponent<lightsControl>()!.lightSource, light);
        return light.ActiveInHierarchy && light.GetComponent<Light>()!.Enabled;
    }
}
