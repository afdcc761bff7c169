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

    /// <summary>The sky: <see cref="SkyAsLevel"/> (the default), <see cref="SkyDay"/> or <see cref="SkyNight"/>, held in every level.</summary>
    public const string SkyKey = "Sky";
    public const int SkyAsLevel = 0, SkyDay = 1, SkyNight = 2;

    /// <summary>The frame-rate cap: the index of <see cref="FrameCaps"/> (0, vsync, when never chosen).</summary>
    public const string FrameCapKey = "FrameCap";

    /// <summary>The UI's size in percent, <see cref="MinUiScale"/> … <see cref="MaxUiScale"/> (100 when never chosen).</summary>
    public const string UiScaleKey = "UiScale";
    public const int MinUiScale = 100, MaxUiScale = 150;

    /// <summary>Full screen: 3 on, 0 off (the window opens full screen when on; F11 switches it without storing).</summary>
    public const string FullScreenKey = "FullScreen";

    /// <summary>With <see cref="ResolutionKey"/> at <see cref="OtherResolution"/>: the chosen size of the monitor's, "width x height".</summary>
    public const string ResolutionSizeKey = "ResolutionSize";

    /// <summary>The stored resolution entry that stands for a size of the monitor's list (<see cref="ResolutionSizeKey"/>).</summary>
    public const int OtherResolution = 3;

    /// <summary>The frame-rate cap dropdown's entries, by index.</summary>
    public static readonly FrameCap[] FrameCaps = [FrameCap.VSync, FrameCap.Fps30, FrameCap.Fps60, FrameCap.Fps120, FrameCap.Unlimited];

    /// <summary>The UI scale dropdown's entries, percent.</summary>
    public static readonly int[] UiScales = [100, 110, 125, 150];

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
        ApplyWindow(host);
        host.SceneSwitched += scene =>
        {
            ApplyWindow(host);
            // The quality level first: the scene's generators read it while they build (fewer agents on Low).
            ApplyQuality(host.Profile, host.Quality);
            var holder = scene.CreateObject(ObjectName);
            holder.HideFlags = HideFlags.HideAndDontSave;
            holder.AddComponent<StoredSettings>();
        };
    }

    /// <summary>The stored frame-rate cap and UI scale.</summary>
    public static void ApplyWindow(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Screen.FrameCap = StoredFrameCap(host.Profile);
        host.Ui.Scale = UiScalePercent(host.Profile) / 100f;
    }

    public static FrameCap StoredFrameCap(IProfileStore profile)
    {
        int i = profile.GetInt(FrameCapKey);
        return i >= 0 && i < FrameCaps.Length ? FrameCaps[i] : FrameCap.VSync;
    }

    /// <summary>The stored UI scale, percent, within its range (100 when never chosen).</summary>
    public static int UiScalePercent(IProfileStore profile) =>
        profile.HasKey(UiScaleKey) ? Math.Clamp(profile.GetInt(UiScaleKey), MinUiScale, MaxUiScale) : MinUiScale;

    /// <summary>
    /// The stored sky. A profile from before the sky choice has only "always day", which is the day sky;
    /// a value of neither kind is "as the level sets".
    /// </summary>
    public static int StoredSky(IProfileStore profile)
    {
        if (profile.HasKey(SkyKey))
        {
            int sky = profile.GetInt(SkyKey);
            return sky is SkyDay or SkyNight ? sky : SkyAsLevel;
        }
        return profile.GetInt(DayNightKey) == AlwaysDay ? SkyDay : SkyAsLevel;
    }

    /// <summary>The phase the stored sky holds the day at; null when the level sets it.</summary>
    public static DayPhase? HeldSky(IProfileStore profile) => StoredSky(profile) switch
    {
        SkyDay => DayPhase.Day,
        SkyNight => DayPhase.Night,
        _ => null,
    };

    /// <summary>Stores a sky and keeps "always day" in step: always day is the day sky, any other sky is not.</summary>
    public static void StoreSky(IProfileStore profile, int sky)
    {
        profile.SetInt(SkyKey, sky);
        profile.SetInt(DayNightKey, sky == SkyDay ? AlwaysDay : 0);
    }

    /// <summary>Stores the day and night choice and keeps the sky in step: always day holds the day sky, "as the level sets" gives the sky back to the level.</summary>
    public static void StoreDayNight(IProfileStore profile, int choice)
    {
        profile.SetInt(DayNightKey, choice);
        profile.SetInt(SkyKey, choice == AlwaysDay ? SkyDay : SkyAsLevel);
    }

    public static bool WantsFullScreen(IProfileStore profile) => profile.GetInt(FullScreenKey) == On;

    /// <summary>The resolution list: the three shipped sizes, then the monitor's sizes that are not among them.</summary>
    public static IReadOnlyList<DisplayMode> ResolutionList(ScreenInfo screen)
    {
        var list = new List<DisplayMode>();
        foreach (var (w, h) in Resolutions) list.Add(new DisplayMode(w, h));
        foreach (var m in screen.DisplayModes.Modes())
            if (m.Width > 0 && m.Height > 0 && !list.Contains(m)) list.Add(m);
        return list;
    }

    /// <summary>Stores the size at <paramref name="index"/> of <paramref name="list"/>: a shipped one by its index, another by its size.</summary>
    public static void StoreResolution(IProfileStore profile, IReadOnlyList<DisplayMode> list, int index)
    {
        if (index < 0 || index >= list.Count) return;
        if (index < Resolutions.Length)
        {
            profile.SetInt(ResolutionKey, index);
            profile.DeleteKey(ResolutionSizeKey);
            return;
        }
        profile.SetInt(ResolutionKey, OtherResolution);
        profile.SetString(ResolutionSizeKey, $"{list[index].Width}x{list[index].Height}");
    }

    /// <summary>The entry of <paramref name="list"/> the profile holds; -1 when none.</summary>
    public static int StoredResolutionIndex(IProfileStore profile, IReadOnlyList<DisplayMode> list)
    {
        if (!profile.HasKey(ResolutionKey)) return -1;
        int index = profile.GetInt(ResolutionKey);
        if (index >= 0 && index < Resolutions.Length) return index;
        if (index != OtherResolution || !TryStoredSize(profile, out var size)) return -1;
        for (int i = 0; i < list.Count; i++) if (list[i] == size) return i;
        return -1;
    }

    private static bool TryStoredSize(IProfileStore profile, out DisplayMode size)
    {
        size = default;
        var parts = profile.GetString(ResolutionSizeKey).Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h)) return false;
        if (w < 320 || h < 200 || w > 16384 || h > 16384) return false;
        size = new DisplayMode(w, h);
        return true;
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
        if (index == OtherResolution && TryStoredSize(profile, out var other))
        {
            screen.SetResolution(other.Width, other.Height, true);
            return true;
        }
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
