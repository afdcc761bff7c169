using Terminus.Platform.Content;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content;

/// <summary>
/// The few shared surfaces the generated vehicles and yard props are drawn with; their colours come from
/// the meshes' vertex colours, so one material serves every part of a kind.
/// </summary>
public static class VehicleMaterials
{
    /// <summary>Matt and satin parts: trim, rubber, interior, props.</summary>
    public const string Trim = "vehicle_trim";

    /// <summary>Tinted and glossy. Seen from inside the cab its panes face away and are not drawn, so the driver sees out.</summary>
    public const string Glass = "vehicle_glass";

    /// <summary>Lamps and signs that light themselves (not shaded by the sun).</summary>
    public const string Lamp = "vehicle_lamp";

    /// <summary>Chrome and polished rims.</summary>
    public const string Metal = "vehicle_metal";

    /// <summary>The yard's asphalt and paint.</summary>
    public const string Ground = "yard_ground";

    public static void Register(AssetRegistry assets)
    {
        assets.RegisterFactory("material", Trim, () => Make(Trim, Material.StandardShader, 0.2f));
        assets.RegisterFactory("material", Metal, () => Make(Metal, Material.StandardShader, 0.85f));
        assets.RegisterFactory("material", Ground, () => Make(Ground, Material.StandardShader, 0.05f));
        assets.RegisterFactory("material", Lamp, () => Make(Lamp, Material.UnlitShader, 0f));
        assets.RegisterFactory("material", Glass, () => Make(Glass, Material.StandardShader, 0.95f));
    }

    /// <summary>A paint of one colour, glossy like a vehicle's lacquer.</summary>
    public static Material Paint(Color color, string name = "paint")
    {
        var m = Make(name, Material.StandardShader, 0.6f);
        m.MainColor = color;
        return m;
    }

    /// <summary>The shared material of that name, or a plain one when the registry lacks it.</summary>
    public static Material Get(AssetRegistry assets, string name) =>
        assets.Get<Material>("material", name) ?? Make(name, Material.StandardShader, 0.2f);

    private static Material Make(string name, string shader, float gloss)
    {
        var m = new Material(shader) { Name = name };
        m.SetFloat(Material.GlossinessProperty, gloss);
        return m;
    }
}
