using Terminus.Platform.Content;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content.City;

/// <summary>
/// The few shared surfaces the whole city is drawn with, registered as assets so scenes can name them
/// (material:city_windows …). Colours come from the meshes' vertex colours, so one material serves every
/// building of a kind and the renderer merges a district into a handful of draws. Windows and lamp heads
/// carry their night glow as an emission map and colour; "_EMISSION" switches it on (<see cref="SetLit"/>).
/// </summary>
public static class CityMaterials
{
    public const string Ground = "city_ground";
    public const string Asphalt = "city_asphalt";
    public const string Paint = "city_paint";
    public const string Paving = "city_paving";
    public const string Plain = "city_plain";
    public const string Windows = "city_windows";
    public const string GlassWindows = "city_windows_glass";
    public const string Lamp = "city_lamp";
    public const string Beam = "city_beam";

    /// <summary>The materials whose emission is the city's night lights.</summary>
    public static readonly string[] NightLights = [Windows, GlassWindows, Lamp];

    public static void Register(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterFactory("material", Ground, () => Textured(Ground, CityTextures.Grass(), 1f / 14f));
        assets.RegisterFactory("material", Asphalt, () => Textured(Asphalt, CityTextures.Asphalt(), 1f / 9f));
        assets.RegisterFactory("material", Paving, () => Textured(Paving, CityTextures.Paving(), 0.5f));
        assets.RegisterFactory("material", Paint, () => new Material { Name = Paint });
        assets.RegisterFactory("material", Plain, () => new Material { Name = Plain });
        assets.RegisterFactory("material", Windows, () => Lights(Textured(Windows, CityTextures.Facades()), CityTextures.FacadeLights(), new Color(1.15f, 1f, 0.85f)));
        assets.RegisterFactory("material", GlassWindows, () =>
        {
            var m = Lights(Textured(GlassWindows, CityTextures.Curtain()), CityTextures.CurtainLights(), new Color(0.8f, 0.82f, 0.9f));
            m.SetFloat(Material.GlossinessProperty, 0.55f);
            return m;
        });
        assets.RegisterFactory("material", Lamp, () => Lights(new Material { Name = Lamp, MainColor = new Color(0.95f, 0.93f, 0.85f) }, Texture2D.Solid(Color.White), new Color(1.7f, 1.4f, 0.95f)));
        assets.RegisterFactory("material", Beam, () => new Material(Material.UnlitShader)
        {
            Name = Beam,
            RenderMode = RenderMode.Additive,
            MainColor = new Color(0.07f, 0.055f, 0.035f, 1f),
            DoubleSided = true,
        });
    }

    /// <summary>The shared material of that name; registers the city's materials first when start-up did not.</summary>
    public static Material Get(AssetRegistry assets, string name)
    {
        ArgumentNullException.ThrowIfNull(assets);
        if (!assets.Contains("material", Plain)) Register(assets);
        return assets.Get<Material>("material", name) ?? new Material { Name = name };
    }

    /// <summary>Turns the glow of every window and lamp head on (night) or off (day).</summary>
    public static void SetLit(AssetRegistry assets, bool lit)
    {
        foreach (var name in NightLights)
        {
            var m = Get(assets, name);
            if (lit) m.EnableKeyword(Material.EmissionKeyword);
            else m.DisableKeyword(Material.EmissionKeyword);
        }
    }

    // Ground surfaces take texture coordinates in metres; the scale sets how many metres one picture covers.
    private static Material Textured(string name, Texture2D texture, float scale = 1f) =>
        new() { Name = name, MainTexture = texture, MainTextureScale = new System.Numerics.Vector2(scale, scale) };

    // The glow waits, switched off, until night asks for it.
    private static Material Lights(Material m, Texture2D map, Color color)
    {
        m.SetTexture(Material.EmissionMapProperty, map);
        m.SetColor(Material.EmissionColorProperty, color);
        return m;
    }
}
