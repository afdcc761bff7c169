using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// The level's opening cover: fully opaque for <see cref="hold"/> seconds, then fading out over
/// <see cref="fade"/> seconds. The pause menu decides when the cover goes away; this only animates it.
/// </summary>
public sealed class HudFade : Component
{
    public CanvasGroup? group;
    public float hold = 1.8f;
    public float fade = 1.2f;

    private float shownFor;

    protected override void OnEnabled()
    {
        shownFor = 0f;
        group ??= GetComponent<CanvasGroup>();
        if (group != null) group.alpha = 1f;
    }

    protected override void OnFrame()
    {
        if (group == null) return;
        shownFor += Time.DeltaTime;
        float t = fade > 0f ? (shownFor - hold) / fade : (shownFor >= hold ? 1f : 0f);
        group.alpha = 1f - Math.Clamp(t, 0f, 1f);
    }
}
