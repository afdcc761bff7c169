namespace Terminus.Platform.Rendering;

/// <summary>
/// Graphics quality: 0 Low, 1 Medium, 2 High. A level sets the pixel-light budget, the sun's shadows
/// and the render scale; the values can then be changed one by one. Changes that make the renderer
/// rebuild GPU resources (shadow-map size, render scale) wait for a change with
/// <c>applyExpensiveChanges</c> on, so a settings dropdown can switch levels without a hitch.
/// </summary>
public sealed class QualitySettings
{
    public const int Low = 0;
    public const int Medium = 1;
    public const int High = 2;

    private static readonly string[] names = { "Low", "Medium", "High" };
    private int level = -1;

    public QualitySettings() => SetQualityLevel(Medium, applyExpensiveChanges: true);

    public static IReadOnlyList<string> Names => names;

    /// <summary>The current level, 0..2.</summary>
    public int Level
    {
        get => level;
        set => SetQualityLevel(value, applyExpensiveChanges: true);
    }

    public string LevelName => names[level];

    /// <summary>Most point and spot lights lighting one object (0..8). A mirror sets 0 while it draws its reflection.</summary>
    public int PixelLightCount { get; set; }

    /// <summary>The sun casts shadows.</summary>
    public bool Shadows { get; set; }

    /// <summary>Metres from the camera that the sun's shadows cover.</summary>
    public float ShadowDistance { get; set; }

    /// <summary>Metres from the camera beyond which small things (props, people, parked cars) are not drawn.</summary>
    public float DetailDistance { get; set; }

    /// <summary>Side of the shadow map in texels (applied with the expensive changes).</summary>
    public int ShadowResolution { get; private set; }

    /// <summary>The 3D picture is drawn at this fraction of the window's size and stretched (applied with the expensive changes).</summary>
    public float RenderScale { get; private set; }

    /// <summary>Shadow resolution and render scale of the level last chosen, waiting for an expensive change.</summary>
    public bool HasPendingExpensiveChanges { get; private set; }

    /// <summary>Raised after every change of level.</summary>
    public event Action<QualitySettings>? Changed;

    /// <summary>Picks a level (clamped to 0..2).</summary>
    public void SetQualityLevel(int newLevel, bool applyExpensiveChanges = true)
    {
        newLevel = Math.Clamp(newLevel, Low, High);
        level = newLevel;
        PixelLightCount = newLevel switch { Low => 2, Medium => 4, _ => 8 };
        Shadows = newLevel >= Medium;
        ShadowDistance = newLevel switch { Low => 0f, Medium => 40f, _ => 80f };
        DetailDistance = newLevel switch { Low => 110f, Medium => 150f, _ => 220f };
        int resolution = newLevel switch { Low => 1024, Medium => 1024, _ => 2048 };
        float scale = newLevel == Low ? 0.75f : 1f;
        if (applyExpensiveChanges || ShadowResolution == 0)
        {
            ShadowResolution = resolution;
            RenderScale = scale;
            HasPendingExpensiveChanges = false;
        }
        else
        {
            HasPendingExpensiveChanges = resolution != ShadowResolution || scale != RenderScale;
        }
        Changed?.Invoke(this);
    }
}
