using Terminus.Platform.Audio;
using Terminus.Platform.Core;

namespace Terminus.Game.Traffic;

/// <summary>One break effect of a prop: a visual made at a place and a sound, played at most once.</summary>
public sealed class uniqueEffects
{
    public bool hasPlayed;
    public Transform? effectTransform;
    public SceneObject? playEffect;
    public AudioSource? playSound;

    public bool getPlayedStatus() => hasPlayed;

    public void setPlayedStatus() => hasPlayed = true;
}
