using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>Draws a scene (the desktop's renderer); the host calls it once per frame.</summary>
public interface IFrameRenderer
{
    void Render(Scene scene);
}
