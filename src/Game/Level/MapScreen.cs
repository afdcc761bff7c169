using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// The map panel's camera switch: the map camera draws into its picture only while the panel is open,
/// so a closed map costs nothing. The picture is made once, at the size asked for, on first opening.
/// The map camera looks from far above, where the scene's haze would swallow the city, so the haze is
/// lifted while the map is open (the world behind the dimmed panel loses it too) and comes back on close.
/// A marker on the picture shows where the player's vehicle is and which way it faces; the map opens
/// centred on it.
/// </summary>
public sealed class MapScreen : Component
{
    public Camera? cam;

    /// <summary>The panel's picture of what the map camera sees.</summary>
    public RawImage? view;

    /// <summary>Optional: the "you are here" arrow, a child of <see cref="view"/> anchored at its centre.</summary>
    public RectTransform? marker;
    public int width = 1024;
    public int height = 640;

    private RenderTexture? picture;
    private bool liftedFog;
    private Transform? player;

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
        // Opens centred on the bus, at the camera's own height.
        if (player == null || player.SceneObject.IsDestroyed) player = FindWithTag("Player")?.Transform;
        if (player != null)
        {
            var p = player.Position;
            cam.Transform.Position = new Vector3(p.X, cam.Transform.Position.Y, p.Z);
        }
        var settings = RenderSettings.Of(Scene);
        liftedFog = settings.Fog;
        settings.Fog = false;
    }

    protected override void OnLateFrame()
    {
        if (marker == null || cam == null || view?.RectTransform is not { } area) return;
        if (player == null || player.SceneObject.IsDestroyed) player = FindWithTag("Player")?.Transform;
        if (player == null)
        {
            marker.SceneObject.SetActive(false);
            return;
        }
        var at = cam.WorldToViewportPoint(player.Position);
        bool inside = at.X >= 0f && at.X <= 1f && at.Y >= 0f && at.Y <= 1f;
        if (marker.SceneObject.ActiveSelf != inside) marker.SceneObject.SetActive(inside);
        if (!inside) return;
        var size = area.rect;
        marker.anchoredPosition = new Vector2((at.X - 0.5f) * size.width, (at.Y - 0.5f) * size.height);
        // The map looks straight down with north up: a vehicle facing +Z points up, one facing +X right.
        var forward = player.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
        marker.Transform.LocalEulerAngles = new Vector3(0f, 0f, -heading);
    }

    protected override void OnDisabled()
    {
        if (cam != null && !cam.IsDestroyed) cam.Enabled = false;
        if (!liftedFog) return;
        liftedFog = false;
        if (SceneObject.Scene is { } scene) RenderSettings.Of(scene).Fog = true;
    }
}
