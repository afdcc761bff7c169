using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

#pragma warning disable CS8981 // the level designers' name

/// <summary>
/// The map view: an orthographic camera above the level with zoom and pan buttons. The pans move the
/// view from where it is by a step that follows the zoom (<see cref="panShare"/> of what it shows);
/// <see cref="yukar"/> and <see cref="asag"/> keep the camera's x after the last east and west pan.
/// </summary>
public sealed class mapsistem : Component
{
    /// <summary>Metres one pan moves a camera that is not orthographic.</summary>
    public const float PanStep = 10f;

    public Button? zoomInButton;
    public Button? zoomOutButton;
    public Button? yukariButton;
    public Button? asagiButton;
    public float zoomDelta = 0.1f;
    public float minZoom;
    public float maxZoom;
    public Transform? kamera;
    public Camera? cam;
    public float sayac;
    public float yukar;
    public float asag;
    /// <summary>Share of the view's half height (the orthographic size) one pan moves it.</summary>
    public float panShare = 0.3f;

    private readonly Action<object?> zoomIn;
    private readonly Action<object?> zoomOut;

    public mapsistem()
    {
        zoomIn = _ => Zoom(-zoomDelta);
        zoomOut = _ => Zoom(zoomDelta);
    }

    protected override void OnEnabled()
    {
        // Bound once per enable and released on disable, so a map opened twice does not zoom twice per click.
        zoomInButton?.onClick.AddListener(zoomIn);
        zoomOutButton?.onClick.AddListener(zoomOut);
        Log.Info("calsiiyor muuu");
    }

    protected override void OnDisabled()
    {
        zoomInButton?.onClick.RemoveListener(zoomIn);
        zoomOutButton?.onClick.RemoveListener(zoomOut);
    }

    private void Zoom(float delta)
    {
        if (cam == null) return;
        cam.orthographicSize = Math.Clamp(cam.orthographicSize + delta, minZoom, Math.Max(minZoom, maxZoom));
    }

    /// <summary>Pans the view east by one step from where it is (bound by the scene).</summary>
    public void yukari()
    {
        Pan(new Vector3(PanStepOf(), 0f, 0f));
        yukar = kamera?.Position.X ?? yukar;
    }

    /// <summary>Pans the view west by one step from where it is (bound by the scene).</summary>
    public void asagi()
    {
        Pan(new Vector3(-PanStepOf(), 0f, 0f));
        asag = kamera?.Position.X ?? asag;
    }

    /// <summary>Pans the view north by one step from where it is (bound by the scene).</summary>
    public void PanNorth() => Pan(new Vector3(0f, 0f, PanStepOf()));

    /// <summary>Pans the view south by one step from where it is (bound by the scene).</summary>
    public void PanSouth() => Pan(new Vector3(0f, 0f, -PanStepOf()));

    /// <summary>Metres one pan moves: a share of what the view shows, so a zoomed-in map moves less.</summary>
    public float PanStepOf() => cam != null && cam.orthographic ? MathF.Max(1f, cam.orthographicSize * panShare) : PanStep;

    private void Pan(Vector3 by)
    {
        if (kamera != null) kamera.Position += by;
    }
}
