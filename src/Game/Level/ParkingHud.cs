using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>One HUD panel that steps aside while the player parks: slid by <see cref="offset"/> pixels and faded to <see cref="alpha"/> (through its canvas group, when it has one).</summary>
[Serializable]
public sealed class HudShift
{
    public RectTransform? target;
    public Vector2 offset;
    public float alpha = 1f;

    /// <summary>
    /// Stays in place at a reverse bay until the bus covers the bay's four corners (the route's panel,
    /// which says "Stop and reverse into the bay" as the bus draws level with the mouth).
    /// </summary>
    public bool untilInReverseBay;
}

/// <summary>
/// Keeps the bay in sight while the player parks: as the bus reaches the bay's area (the outcome
/// manager's <see cref="ParkingManager.NearBay"/>) the listed panels slide and fade out of the middle of
/// the picture, and come back when it leaves. It also lets only one parking message show at a time:
/// of the <see cref="messages"/>, the first one active wins and the later ones are put away.
/// </summary>
public sealed class ParkingHud : Component
{
    public HudShift[] shifts = [];

    /// <summary>The parking messages, most important first (the count-down before the hints).</summary>
    public SceneObject?[] messages = [];

    /// <summary>Seconds a panel takes to step aside or come back.</summary>
    public float slide = 0.35f;

    /// <summary>The scene's outcome manager; the one on the object tagged "Manager" when left empty.</summary>
    public ParkingManager? manager;

    private Vector2[] home = [];
    private CanvasGroup?[] groups = [];
    private float amount;
    private float heldAmount;
    private Guidance.RouteGuide? guide;

    /// <summary>How far the panels have stepped aside, 0 (in place) to 1.</summary>
    public float Amount => amount;

    protected override void OnFirstFrame()
    {
        manager ??= FindWithTag("Manager")?.GetComponent<ParkingManager>();
        guide = FindObjectOfType<Guidance.RouteGuide>();
        home = new Vector2[shifts.Length];
        groups = new CanvasGroup?[shifts.Length];
        for (int i = 0; i < shifts.Length; i++)
        {
            var t = shifts[i]?.target;
            if (t == null) continue;
            home[i] = t.anchoredPosition;
            groups[i] = t.SceneObject.GetComponent<CanvasGroup>();
        }
    }

    protected override void OnLateFrame()
    {
        bool parking = manager != null && !manager.IsDestroyed && manager.NearBay && manager.IsPlaying;
        float step = slide > 0f ? Time.DeltaTime / slide : 1f;
        float next = Math.Clamp(amount + (parking ? step : -step), 0f, 1f);
        bool held = parking && HoldForReverseBay();
        float nextHeld = Math.Clamp(heldAmount + (parking && !held ? step : -step), 0f, 1f);
        if (next != amount || nextHeld != heldAmount)
        {
            amount = next;
            heldAmount = nextHeld;
            float eased = Ease(amount), easedHeld = Ease(heldAmount);
            for (int i = 0; i < shifts.Length && i < home.Length; i++)
            {
                var s = shifts[i];
                if (s?.target == null) continue;
                float e = s.untilInReverseBay ? easedHeld : eased;
                s.target.anchoredPosition = home[i] + s.offset * e;
                if (groups[i] is { } g) g.alpha = 1f + (s.alpha - 1f) * e;
            }
        }
        OneMessage();
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);

    /// <summary>At a reverse bay (driving past its mouth, stopping, backing) until the bus covers its four corners.</summary>
    private bool HoldForReverseBay()
    {
        if (guide == null || !guide.ReversesIntoBay || manager == null) return false;
        return !(manager.t0 && manager.t1 && manager.t2 && manager.t3);
    }

    private void OneMessage()
    {
        bool taken = false;
        foreach (var m in messages)
        {
            if (m == null || !m.ActiveSelf) continue;
            if (taken) m.SetActive(false);
            taken = true;
        }
    }
}
