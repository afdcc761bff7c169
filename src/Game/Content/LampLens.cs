using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content;

/// <summary>
/// A lamp's lens, made in code when the object is created. It glows with the <see cref="Light"/> on its
/// object: faintly while the light is off (a tail lamp), brightly as the light's intensity rises (a
/// brake or reversing lamp the drive model switches).
/// </summary>
public sealed class LampLens : Component
{
    public const string PartName = "LensMesh";

    public Vector3 size = new(0.22f, 0.16f, 0.04f);
    public Color color = Color.Parse("#FF2A1A");

    /// <summary>How much the lens glows while its light is off.</summary>
    public float idleGlow = 0.18f;

    /// <summary>How much it glows at light intensity 1.</summary>
    public float litGlow = 2.2f;

    /// <summary>The light that switches it; the one on this object when left empty.</summary>
    public Light? light;

    private Material? material;
    private float shown = float.NaN;

    protected override void OnCreate()
    {
        light ??= GetComponent<Light>();
        var key = ModelKit.Key("lens", size.X, size.Y, size.Z);
        var mesh = ModelKit.Cached(Assets, key, () => MeshBuilder.BevelledBox(size, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.3f));
        material = new Material { Name = "lamp_lens" };
        material.MainColor = color * 0.55f;
        material.SetFloat(Material.GlossinessProperty, 0.9f);
        material.EnableKeyword(Material.EmissionKeyword);
        ModelKit.Part(SceneObject, PartName, mesh, new Material?[] { material }, castShadows: false);
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (material == null) return;
        float level = light == null || light.IsDestroyed || !light.IsActiveAndEnabled ? 0f : Math.Clamp(light.intensity, 0f, 4f);
        if (level == shown) return;
        shown = level;
        var glow = color * (idleGlow + litGlow * level);
        material.SetColor(Material.EmissionColorProperty, new Color(glow.r, glow.g, glow.b, 1f));
    }
}
