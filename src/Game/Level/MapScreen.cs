using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// The map panel's camera switch: the map camera draws into its picture only while the panel is open,
/// so a closed map costs nothing. The picture is made once, at the size asked for, on first opening.
/// The map camera looks from far above, where the scene's haze would swallow the city, so the haze is
/// lifted while the map is open (the world behind the dimmed panel loses it too) and comes back on close.
/// </summary>
public sealed class MapScreen : Component
{
    public Camera? cam;

    /// <summary>The panel's picture of what the map camera sees.</summary>
    public RawImage? view;
    public int width = 1024;
    public int height = 640;

    private RenderTexture? picture;
    private bool liftedFog;

    /// <summary>What the map camera draws into (null until the map is first opened).</summary>
    public RenderTexture? Picture => picture;

    protected override void OnEnabled()
    {
        if (cam == null)
        {
            Log.Warn($"{SceneObject.Path}: MapScreen has no map camera set; the map stays blank.");
            return;
        }
        picture ??= new RenderTexture(Math.Max(16, width), Math.Max(16, height)) { Name = "map_view" };
        cam.targetTexture = picture;
        cam.Enabled = true;
        if (view != null) view.texture = picture;
        else Log.Warn($"{SceneObject.Path}: MapScreen has no view set; the map camera draws where nobody sees it.");
        var settings = RenderSettings.Of(Scene);
        liftedFog = settings.Fog;
        settings.Fog = false;
    }

    protected override void OnDisabled()
    {
        if (cam != null && !cam.IsDestroyed) cam.Enabled = false;
        if (!liftedFog) return;
        liftedFog = false;
        if (SceneObject.Scene is { } scene) RenderSettings.Of(scene).Fog = true;
    }
}
