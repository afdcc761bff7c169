using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

#pragma warning disable CS8981 // the level designers' name

/// <summary>The map view: an orthographic camera above the level with zoom and pan buttons.</summary>
public sealed class mapsistem : Component
{
    /// <summary>Height and depth of the map camera; the pan moves it along the world x axis only.</summary>
    public const float PanHeight = 1621f;
    public const float PanDepth = 1253f;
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

    /// <summary>Pans one step along +x from the up button's own last position (bound by the scene).</summary>
    public void yukari()
    {
        yukar += PanStep;
        Place(yukar);
    }

    /// <summary>Pans one step along −x from the down button's own last position (bound by the scene).</summary>
    public void asagi()
    {
        asag -= PanStep;
        Place(asag);
    }

    private void Place(float x)
    {
        if (kamera != null) kamera.Position = new Vector3(x, PanHeight, PanDepth);
    }
}
