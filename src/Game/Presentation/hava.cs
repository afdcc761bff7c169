using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Game.Presentation;

#pragma warning disable CS8981 // the level designers' name

/// <summary>
/// The sky choice: as the level sets, day or night (<see cref="StoredSettings.SkyKey"/>). A chosen sky holds
/// the day and night cycle at that sky in every level from then on (and at once in a scene that has one);
/// "as the level sets" gives the cycle back. Day is the same choice as "always day" in the day and night
/// setting, so the two dropdowns always agree. The two buttons (<see cref="gecele"/>, <see cref="gunduzl"/>)
/// choose night and day and, when the skies are given, put that sky in the scene at once.
/// </summary>
public sealed class hava : Component
{
    public Material? gece;
    public Material? gunduz;

    /// <summary>The settings screen's sky dropdown: as the level sets, day, night (the stored values' order).</summary>
    public Dropdown? skyDrop;

    /// <summary>The day and night dropdown, shown in step when the sky changes it.</summary>
    public Dropdown? dayNightDrop;

    private Material? levelSky;
    private bool levelSkyKept;

    public void gecele() => Choose(StoredSettings.SkyNight);

    public void gunduzl() => Choose(StoredSettings.SkyDay);

    /// <summary>The dropdown's choice.</summary>
    public void SetSky()
    {
        if (skyDrop != null) Choose(skyDrop.value);
    }

    /// <summary>Stores a sky (an out-of-range value is "as the level sets") and shows it here at once.</summary>
    public void Choose(int sky)
    {
        if (sky is < 0 or > StoredSettings.SkyNight) sky = StoredSettings.SkyAsLevel;
        StoredSettings.StoreSky(Profile, sky);
        ShowStored();
        var settings = RenderSettings.Of(Scene);
        if (!levelSkyKept)
        {
            levelSky = settings.Skybox;
            levelSkyKept = true;
        }
        var shown = sky == StoredSettings.SkyNight ? gece : sky == StoredSettings.SkyDay ? gunduz : levelSky;
        if (shown != null) settings.Skybox = shown;
        foreach (var cycle in FindObjectsOfType<TimeTransition>()) cycle.Restart();
    }

    /// <summary>Both dropdowns as the profile holds them, without storing anything.</summary>
    public void ShowStored()
    {
        skyDrop?.SetValueWithoutNotify(StoredSettings.StoredSky(Profile));
        dayNightDrop?.SetValueWithoutNotify(Profile.GetInt(StoredSettings.DayNightKey) == StoredSettings.AlwaysDay ? 1 : 0);
    }

    protected override void OnFirstFrame() => ShowStored();
}
