using Terminus.Game.Driving;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// Makes every counted hit plain to see: the hits panel flashes, the follow camera jolts and a notice
/// says how many hits there have been of the ones the level allows ("Hit 2 of 4"); the one before the
/// last warns that the next ends the level. Sits in the level HUD and watches the Manager's count.
/// </summary>
public sealed class HitWarning : Component
{
    /// <summary>The level's outcome; found by its "Manager" tag when left empty.</summary>
    public ParkingManager? manager;

    /// <summary>The panel that flashes (the hits and time panel).</summary>
    public Image? panel;

    public Color flashColor = Color.Parse("#D2332BF0");

    /// <summary>Seconds the flash takes to fade back to the panel's own colour.</summary>
    public float flashSeconds = 0.8f;

    /// <summary>The notice shown at each hit; a <see cref="HudNotice"/> on it hides it again.</summary>
    public SceneObject? notice;

    public Text? noticeText;

    /// <summary>The follow camera's jolt: its size in metres at the hit, and how long it takes to die away.</summary>
    public float joltMetres = 0.22f;

    public float joltSeconds = 0.45f;

    private int seen;
    private Color panelColor;
    private double flashStart = double.NegativeInfinity;

    /// <summary>The notice for the <paramref name="hit"/>th counted hit when <paramref name="allowed"/> end the level.</summary>
    public static string Message(int hit, int allowed = ParkingManager.HitsToLose)
    {
        string count = $"Hit {hit} of {allowed}";
        if (hit >= allowed) return count + " \u2014 the level is over";
        if (hit == allowed - 1) return count + " \u2014 one more and the level is over";
        return count;
    }

    /// <summary>How much of the flash colour shows <paramref name="elapsed"/> seconds after a hit (1 at the hit, 0 once it is over).</summary>
    public static float FlashAmount(float elapsed, float seconds)
    {
        if (!(seconds > 0f) || elapsed < 0f || elapsed >= seconds) return 0f;
        float left = 1f - elapsed / seconds;
        return left * left;
    }

    protected override void OnFirstFrame()
    {
        manager ??= FindWithTag("Manager")?.GetComponent<ParkingManager>();
        if (panel != null) panelColor = panel.color;
        seen = manager?.CollisionCount ?? 0;
    }

    protected override void OnFrame()
    {
        // The Manager goes on the fourth hit, but its count stays readable.
        if (manager != null && manager.CollisionCount > seen)
        {
            seen = manager.CollisionCount;
            Show(seen);
        }
        if (panel == null || panel.IsDestroyed) return;
        float amount = FlashAmount((float)(Time.TimeAsDouble - flashStart), flashSeconds);
        var wanted = amount > 0f ? Color.Lerp(panelColor, flashColor, amount) : panelColor;
        if (panel.color != wanted) panel.color = wanted;
    }

    private void Show(int hit)
    {
        flashStart = Time.TimeAsDouble;
        if (noticeText != null) noticeText.text = Message(hit);
        if (notice != null)
        {
            // Shown again while it is up: restart its wait.
            if (notice.ActiveSelf) notice.SetActive(false);
            notice.SetActive(true);
        }
        FindObjectOfType<SmoothFollow>()?.Jolt(joltMetres, joltSeconds);
    }
}
