using Terminus.Platform.Core;

namespace Terminus.Platform.Physics;

/// <summary>A shape that collides or, as a trigger, reports what enters it.</summary>
public abstract class Collider : Component
{
}
