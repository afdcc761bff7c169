namespace Terminus.Platform.Animation;

/// <summary>One pose loop of an <see cref="Animator"/>: how fast the joints swing, how far, and how the body bobs.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";

    /// <summary>Cycles per second at speed 1.</summary>
    public float rate = 1f;

    /// <summary>Share of each joint's amplitude.</summary>
    public float strength = 1f;

    /// <summary>Up and down of the body per half cycle, metres.</summary>
    public float bob;

    /// <summary>Forward lean of the body, degrees.</summary>
    public float lean;
}
