using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>Draws a scene (the desktop's renderer); the host calls it once per frame.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws every enabled camera of the scene by depth, then the UI.</summary>
    void Render(Scene scene);

    /// <summary>Draws one camera now, into its target texture or the screen (<see cref="Camera.Render"/>).</summary>
    void RenderCamera(Camera camera);
}
