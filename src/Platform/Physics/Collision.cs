namespace Terminus.Platform.Physics;

/// <summary>What a collision event tells: the other collider, contact points, relative velocity.</summary>
public sealed class Collision
{
}
