using System.Collections;
using Terminus.Game.Profile;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Presentation;

/// <summary>
/// The settings screen: shows the stored choices when it opens and stores each change. Toggles store 3
/// (on) or 0 (off) at the end of the frame they changed in, so the last change of a frame wins.
/// </summary>
public sealed class Settings : Component
{
    public Toggle? AmbientSound;
    public Toggle? Shaft;
    public Toggle? amplifyColor;
    public Dropdown? resolutionDrop;
    public Dropdown? qualityDrop;

    /// <summary>Day and night: 0 as the level sets, 1 always day (<see cref="StoredSettings.DayNightKey"/>).</summary>
    public Dropdown? dayNightDrop;

    private IReadOnlyList<Terminus.Platform.Rendering.DisplayMode>? resolutions;

    protected override void OnFirstFrame()
    {
        // Through the widgets' events: a widget whose shown state differs from the stored one runs its
        // handler, so the ambient sound starts here when it is on.
        if (AmbientSound != null) AmbientSound.isOn = Profile.GetInt(StoredSettings.AmbientSoundKey) == StoredSettings.On;
        if (Shaft != null) Shaft.isOn = Profile.GetInt(StoredSettings.ShaftKey) == StoredSettings.On;
        if (amplifyColor != null) amplifyColor.isOn = Profile.GetInt(StoredSettings.AmplifyColorKey) == StoredSettings.On;
        if (qualityDrop != null) qualityDrop.value = Profile.GetInt(StoredSettings.QualityKey);
        if (resolutionDrop != null)
        {
            // The shipped sizes, then the monitor's that fit; shown as stored, without storing anything.
            resolutions = StoredSettings.ResolutionList(Screen);
            resolutionDrop.ClearOptions();
            resolutionDrop.AddOptions(resolutions.Select(r => r.ToString()));
            resolutionDrop.SetValueWithoutNotify(Math.Max(0, StoredSettings.StoredResolutionIndex(Profile, resolutions)));
        }
        if (dayNightDrop != null) dayNightDrop.value = Profile.GetInt(StoredSettings.DayNightKey);
    }

    /// <summary>Stores the day and night choice (and the sky in step with it); the next level starts with it.</summary>
    public void SetDayNight()
    {
        if (dayNightDrop == null) return;
        StoredSettings.StoreDayNight(Profile, dayNightDrop.value);
        FindObjectOfType<hava>(includeInactive: true)?.ShowStored();
    }

    public void Set_AmbientSound() => StartRoutine(StoreAmbientSound());

    public void Set_Shaft() => StartRoutine(StoreEffect(Shaft, StoredSettings.ShaftKey));

    public void Set_AmplifyColor() => StartRoutine(StoreEffect(amplifyColor, StoredSettings.AmplifyColorKey));

    public void SetQualityLevel()
    {
        if (qualityDrop == null) return;
        int index = qualityDrop.value;
        Profile.SetInt(StoredSettings.QualityKey, index);
        // No rebuild of GPU resources mid-screen; the next scene applies the rest of the level.
        Quality.SetQualityLevel(index, applyExpensiveChanges: false);
    }

    public void SetResolution()
    {
        if (resolutionDrop == null) return;
        resolutions ??= StoredSettings.ResolutionList(Screen);
        StoredSettings.StoreResolution(Profile, resolutions, resolutionDrop.value);
        StoredSettings.ApplyResolution(Profile, Screen);
    }

    private IEnumerator StoreAmbientSound()
    {
        yield return Wait.EndOfFrame;
        var source = FindObjectOfType<SettingsLoader>(includeInactive: true)?.AmbiantSound;
        if (AmbientSound != null && AmbientSound.isOn)
        {
            Profile.SetInt(StoredSettings.AmbientSoundKey, StoredSettings.On);
            source?.Play();
        }
        else
        {
            Profile.SetInt(StoredSettings.AmbientSoundKey, 0);
            source?.Stop();
        }
    }

    private IEnumerator StoreEffect(Toggle? toggle, string key)
    {
        yield return Wait.EndOfFrame;
        Profile.SetInt(key, toggle != null && toggle.isOn ? StoredSettings.On : 0);
        // The effects on this scene's cameras follow at once, not only from the next scene on.
        StoredSettings.ApplyEffects(Scene, Profile);
    }
}
