using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>Gives the camera on its object its own sky instead of the scene's.</summary>
public sealed class Skybox : Component
{
    public Material? material;
}
