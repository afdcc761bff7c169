using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content;

/// <summary>
/// Draws one of the garage's accessories, made in code when the object is created: six rim designs,
/// four horns, three guards, four roof items and three exhausts (<see cref="Variants"/>). Matt parts are
/// drawn with the trim surface, polished ones with the metal surface.
/// </summary>
public sealed class AccessoryModel : Component
{
    public const string PartName = "AccessoryMesh";

    public AccessoryKind kind;
    public int variant;

    /// <summary>The item's main colour where the design has one (a rim's paint, a light bar's lenses).</summary>
    public Color color = Color.Parse("#C9CDD2");

    /// <summary>Wheel radius for rims; the width of the vehicle for guards and roof items.</summary>
    public float size = 0.5f;

    protected override void OnCreate()
    {
        var key = ModelKit.Key("accessory_" + kind + "_" + variant, size, color.r, color.g, color.b);
        var mesh = ModelKit.Cached(Assets, key, () => Build(kind, variant, size, color));
        ModelKit.Part(SceneObject, PartName, mesh, new Material?[]
        {
            VehicleMaterials.Get(Assets, VehicleMaterials.Trim),
            VehicleMaterials.Get(Assets, VehicleMaterials.Metal),
            VehicleMaterials.Get(Assets, VehicleMaterials.Lamp),
        });
    }

    /// <summary>How many designs each kind has.</summary>
    public static int Variants(AccessoryKind kind) => kind switch
    {
        AccessoryKind.Rim => 6,
        AccessoryKind.Horn => 4,
        AccessoryKind.Guard => 3,
        AccessoryKind.Roof => 4,
        _ => 3,
    };

    /// <summary>The mesh of a design: sub-meshes matt, metal, glowing.</summary>
    public static Mesh Build(AccessoryKind kind, int variant, float size, Color color)
    {
        var parts = new AccessoryParts();
        variant = Math.Clamp(variant, 0, Variants(kind) - 1);
        switch (kind)
        {
            case AccessoryKind.Rim: AccessoryDesigns.Rim(parts, variant, MathF.Max(0.1f, size), color); break;
            case AccessoryKind.Horn: AccessoryDesigns.Horn(parts, variant); break;
            case AccessoryKind.Guard: AccessoryDesigns.Guard(parts, variant, MathF.Max(1f, size)); break;
            case AccessoryKind.Roof: AccessoryDesigns.Roof(parts, variant, MathF.Max(1f, size), color); break;
            default: AccessoryDesigns.Exhaust(parts, variant); break;
        }
        var mesh = parts.ToMesh($"accessory_{kind}_{variant}");
        mesh.RecalculateBounds();
        return mesh;
    }
}
