using Terminus.Platform.Core;

namespace Terminus.Game.Driving;

/// <summary>The three lamps of one head of the simple two-way signal.</summary>
[Serializable]
public sealed class lightBox
{
    public SceneObject? redLight;
    public SceneObject? yellowLight;
    public SceneObject? greenLight;
}
