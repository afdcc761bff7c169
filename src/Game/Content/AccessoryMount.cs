using Terminus.Platform.Core;

namespace Terminus.Game.Content;

/// <summary>
/// Moves accessory objects under the parts they belong to when the vehicle is created: item i goes under
/// target i, keeping its local pose, so a rim turns and steers with its wheel. A vehicle file can only add
/// objects under its root; this puts them where they ride.
/// </summary>
public sealed class AccessoryMount : Component
{
    public SceneObject?[] items = [];
    public Transform?[] targets = [];

    protected override void OnCreate()
    {
        if (items.Length != targets.Length)
            Log.Warn($"{SceneObject.Path}: AccessoryMount has {items.Length} items for {targets.Length} targets; the extra ones stay where they are.");
        for (int i = 0; i < items.Length && i < targets.Length; i++)
        {
            if (items[i] is { IsDestroyed: false } item && targets[i] is { } target)
                item.Transform.SetParent(target, worldPositionStays: false);
        }
    }
}
