using Terminus.Platform.Core;

namespace Terminus.Platform.Physics;

/// <summary>The physics of one scene, stepped by the host at the fixed step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>One fixed step, then the step's trigger and collision events.</summary>
    internal void Step(float dt)
    {
    }

    public void Dispose()
    {
    }
}
