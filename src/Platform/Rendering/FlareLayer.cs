using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>
/// Marks a camera as one that shows lens flares. Flare billboards (<see cref="Billboard.flare"/>) are
/// drawn only by cameras that carry an enabled one.
/// </summary>
public sealed class FlareLayer : Component
{
}
