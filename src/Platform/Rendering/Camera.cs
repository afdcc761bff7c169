using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>A camera that draws the scene.</summary>
public class Camera : Component
{
}
