using Terminus.Platform.Content;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Presentation;

/// <summary>
/// Assets of the settings, sky, radio and mirrors that scenes name: the radio stations (clip:radio_*),
/// the two skies of the sky buttons (material:sky_day, material:sky_night) and the mirror surfaces
/// (material:mirror_glass for wing mirrors, material:mirror_floor for a polished floor).
/// </summary>
public static class PresentationContent
{
    public const string DaySky = "sky_day";
    public const string NightSky = "sky_night";
    public const string MirrorGlass = "mirror_glass";
    public const string MirrorFloor = "mirror_floor";

    public static void Register(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        for (int i = 0; i < RadioStations.Names.Length; i++)
        {
            int station = i;
            assets.RegisterFactory("clip", RadioStations.Names[i], () => RadioStations.Make(station));
        }
        assets.RegisterFactory("material", DaySky, () => new SkyMaterial { Name = DaySky, DayTop = Color.Parse("#5C8FD0"), DayHorizon = Color.Parse("#E9D9BE"), Ground = Color.Parse("#6B7A5A"), Blend = 1f });
        assets.RegisterFactory("material", NightSky, () => new SkyMaterial { Name = NightSky, DayTop = Color.Parse("#5C8FD0"), DayHorizon = Color.Parse("#E9D9BE"), Ground = Color.Parse("#6B7A5A"), Blend = 0f });
        assets.RegisterFactory("material", MirrorGlass, () => Mirror(MirrorGlass, new Color(0.9f, 0.92f, 0.95f), Color.Black));
        // A polished floor: laid just over the lit floor, it adds a dimmed reflection to it.
        assets.RegisterFactory("material", MirrorFloor, () =>
        {
            var m = Mirror(MirrorFloor, new Color(0.4f, 0.4f, 0.42f), Color.Black);
            m.RenderMode = RenderMode.Additive;
            return m;
        });
    }

    private static Material Mirror(string name, Color tint, Color glow)
    {
        var m = new Material(Material.MirrorShader) { Name = name, MainColor = tint };
        // Declared, so the mirror knows this surface shows its reflection.
        m.SetTexture(Material.ReflectionTextureProperty, null);
        if (glow.r + glow.g + glow.b > 0f)
        {
            m.SetColor(Material.EmissionColorProperty, glow);
            m.SetTexture(Material.EmissionMapProperty, Texture2D.Solid(Color.White));
            m.EnableKeyword(Material.EmissionKeyword);
        }
        return m;
    }
}
