using Terminus.Platform.Content;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Game.Content;

/// <summary>
/// The garage's generated assets: one paint per bus (material:bus_paint_0 …), its sounds and its icons
/// (sprite:garage_lock, garage_star, garage_coin, …), and the UI's drawn shapes (sprite:rounded, …).
/// </summary>
public static class GarageContent
{
    /// <summary>Buses in the garage list; each has its own paint, so a colour chosen for one stays its own.</summary>
    public const int Buses = 4;

    /// <summary>The eight paint colours, in the order of the garage's colour buttons.</summary>
    public static readonly string[] Palette =
        ["#C8102E", "#F2B705", "#1F5FBF", "#2E8B57", "#F4F4F0", "#E8701A", "#2B2E33", "#138C8C"];

    /// <summary>The colour each bus has before the player paints it.</summary>
    private static readonly int[] FactoryPaint = [0, 1, 2, 3];

    public static void Register(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        for (int i = 0; i < Buses; i++)
        {
            string name = "bus_paint_" + i;
            var color = Color.Parse(Palette[FactoryPaint[i]]);
            assets.RegisterFactory("material", name, () => VehicleMaterials.Paint(color, name));
        }
        assets.RegisterFactory("clip", "garage_refused", GarageSounds.Refused);
        assets.RegisterFactory("clip", "garage_unboxed", GarageSounds.Unboxed);
        Icon(assets, "garage_lock", IconKind.Lock);
        Icon(assets, "garage_star", IconKind.Star);
        Icon(assets, "garage_coin", IconKind.Coin);
        Icon(assets, "garage_gear", IconKind.Gear);
        Icon(assets, "garage_home", IconKind.Home);
        Icon(assets, "garage_play", IconKind.Play);
        Icon(assets, "garage_check", IconKind.Check);
        Icon(assets, "garage_cross", IconKind.Cross);
        Icon(assets, "garage_left", IconKind.ArrowLeft);
        Icon(assets, "garage_right", IconKind.ArrowRight);
        Icon(assets, "garage_plus", IconKind.Plus);
        Icon(assets, "garage_map", IconKind.Map);
        Icon(assets, "garage_horn", IconKind.Horn);
        Sprite.RegisterShapes(assets);
        AccessoryIcons.Register(assets);
        AvatarIcons.Register(assets);
    }

    private static void Icon(AssetRegistry assets, string name, IconKind kind) =>
        assets.RegisterFactory("sprite", name, () =>
        {
            var texture = ProceduralTextures.Icon(kind, 128);
            texture.Name = name;
            return Sprite.Create(texture);
        });
}
