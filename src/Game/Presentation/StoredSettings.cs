using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.Storage;

namespace Terminus.Game.Presentation;

/// <summary>
/// Applies the settings screen's stored choices to every scene as it starts: the quality level, the
/// window size of the chosen resolution entry and the two camera effects. <see cref="Install"/> hooks it
/// into a host; it then adds a hidden object carrying this component to each new scene, whose first frame
/// comes after every object of the scene was created (so it wins over a scene's own start-up size).
/// </summary>
public sealed class StoredSettings : Component
{
    public const string AmbientSoundKey = "AmbientSound";
    public const string ShaftKey = "Shaft";
    public const string AmplifyColorKey = "amplifyColor";
    public const string QualityKey = "Quality";
    public const string ResolutionKey = "Resolution";

    /// <summary>Day and night: 0 as the level sets (the default), <see cref="AlwaysDay"/> for a day that never ends.</summary>
    public const string DayNightKey = "DayNight";
    public const int AlwaysDay = 1;

    public const int On = 3;
    public const string ObjectName = "Stored Settings";

    /// <summary>The resolution dropdown's entries, by index.</summary>
    public static readonly (int Width, int Height)[] Resolutions = [(900, 506), (1280, 720), (1920, 1080)];

    /// <summary>Labels of the resolution entries, as the dropdown shows them.</summary>
    public static IReadOnlyList<string> ResolutionNames { get; } = Array.ConvertAll(Resolutions, r => $"{r.Width} x {r.Height}");

    /// <summary>Applies the stored choices to every scene the host starts from now on.</summary>
    public static void Install(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.SceneSwitched += scene =>
        {
            // The quality level first: the scene's generators read it while they build (fewer agents on Low).
            ApplyQuality(host.Profile, host.Quality);
            var holder = scene.CreateObject(ObjectName);
            holder.HideFlags = HideFlags.HideAndDontSave;
            holder.AddComponent<StoredSettings>();
        };
    }

    /// <summary>The stored quality level, with everything it changes (render scale, shadow map); nothing when none is stored.</summary>
    public static void ApplyQuality(IProfileStore profile, QualitySettings quality)
    {
        if (!profile.HasKey(QualityKey)) return;
        int level = profile.GetInt(QualityKey);
        if (level != quality.Level || quality.HasPendingExpensiveChanges) quality.SetQualityLevel(level, applyExpensiveChanges: true);
    }

    /// <summary>
    /// The window size of the stored resolution entry. Nothing when no entry was ever chosen (a fresh
    /// profile keeps the window it has) or the stored value is no entry's index.
    /// </summary>
    public static bool ApplyResolution(IProfileStore profile, ScreenInfo screen)
    {
        if (!profile.HasKey(ResolutionKey)) return false;
        int index = profile.GetInt(ResolutionKey);
        if (index < 0 || index >= Resolutions.Length) return false;
        var (w, h) = Resolutions[index];
        screen.SetResolution(w, h, true);
        return true;
    }

    /// <summary>Switches every sun-ray and colour-grading effect of the scene to the stored toggles.</summary>
    public static void ApplyEffects(Scene scene, IProfileStore profile)
    {
        bool rays = profile.GetInt(ShaftKey) == On;
        bool grading = profile.GetInt(AmplifyColorKey) == On;
        foreach (var s in scene.FindObjectsOfType<SunShafts>(includeInactive: true)) s.Enabled = rays;
        foreach (var g in scene.FindObjectsOfType<ColorGrading>(includeInactive: true)) g.Enabled = grading;
    }

    protected override void OnFirstFrame()
    {
        ApplyResolution(Profile, Screen);
        ApplyEffects(Scene, Profile);
    }
}
