using Terminus.Platform.Animation;
using Terminus.Platform.Core;

namespace Terminus.Game.Population;

/// <summary>Drives a pedestrian's animator from its walking state: stand, walk or run, at the pace it moves.</summary>
public class PeopleController : Component
{
    public Passersby? passersby;
    public Animator? animator;

    protected override void OnCreate()
    {
        passersby ??= GetComponent<Passersby>();
        animator ??= GetComponentInChildren<Animator>();
    }

    protected override void OnFrame()
    {
        var p = passersby;
        var a = animator;
        if (p == null || a == null || !a.Enabled) return;
        a.state = (int)p.animationState;
        float pace = p.animationState == PeopleAnimState.run ? p.runSpeed : p.walkSpeed;
        a.speed = p.animationState == PeopleAnimState.idle1 ? 1f : pace > 0f ? MathF.Max(p.curMoveSpeed / pace, 0.2f) : 1f;
    }
}
