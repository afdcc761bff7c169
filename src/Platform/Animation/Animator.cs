using Terminus.Platform.Core;

namespace Terminus.Platform.Animation;

/// <summary>
/// Plays procedural poses on the joints of a simple figure. Which pose plays is a named state;
/// switching it off leaves the figure as it stands.
/// </summary>
public class Animator : Component
{
    /// <summary>Playback speed factor.</summary>
    public float speed = 1f;
}
