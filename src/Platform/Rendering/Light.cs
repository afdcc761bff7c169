using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>
/// A light. The brightest enabled directional light is the sun (unless the scene names one in its
/// <see cref="RenderSettings"/>); it lights everything and casts the shadows. Point and spot lights
/// light what is within their range: each object gets the nearest, brightest few, up to the quality
/// level's pixel-light budget (8 at most).
/// </summary>
public sealed class Light : Component, IRenderListItem
{
    public LightType type = LightType.Point;
    public Color color = Color.White;
    public float intensity = 1f;

    /// <summary>Metres; point and spot lights fade to nothing there.</summary>
    public float range = 10f;

    /// <summary>Full cone angle of a spot light, degrees.</summary>
    public float spotAngle = 30f;

    /// <summary>The sun casts shadows when this is set and the quality level allows them.</summary>
    public bool shadows = true;

    private RenderRegistry? registry;

    int IRenderListItem.ListIndex { get; set; } = -1;

    public Vector3 Direction => Transform.Forward;

    /// <summary>What the light adds at full strength: colour times intensity.</summary>
    public Color Radiance => color * intensity;

    /// <summary>The light's reach in world space (a directional light reaches everything).</summary>
    public Bounds WorldBounds => new(Transform.Position, new Vector3(range * 2f));

    /// <summary>
    /// A sphere holding everything the light can reach: its range round it, or for a spot narrower than
    /// 120 degrees the smaller sphere round its cone (through the apex and the rim of its far cap).
    /// </summary>
    public (Vector3 Centre, float Radius) ReachSphere()
    {
        var p = Transform.Position;
        if (type != LightType.Spot) return (p, range);
        float cos = MathF.Cos(Math.Clamp(spotAngle, 0f, 179f) * 0.5f * Mathx.Deg2Rad);
        if (cos <= 0.5f) return (p, range);
        float r = range / (2f * cos);
        return (p + Vector3.Normalize(Transform.Forward) * r, r);
    }

    protected override void OnEnabled()
    {
        registry = RenderRegistry.Of(Scene);
        registry.Lights.Add(this);
    }

    protected override void OnDisabled() => registry?.Lights.Remove(this);
}
