/*
 * Registers one sprite factory per driving control; the drawing happens inside the factory, so
 * Register itself makes no textures.
 */
using Terminus.Platform.Content;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Game.Content;

/// <summary>The pictures of the on-screen driving controls, drawn in code: sprite:drive_wheel, sprite:drive_horn, …</summary>
public static class DriveIcons
{
    private const int Size = 128;

    public static void Register(AssetRegistry assets)
    {
        // Passes 256, twice the Size that the other icons fall back to.
        Icon(assets, "drive_wheel", IconKind.SteeringWheel, 256);
        Icon(assets, "drive_left", IconKind.ArrowLeft);
        Icon(assets, "drive_right", IconKind.ArrowRight);
        // Throttle and brake use the same Pedal drawing at the same size, so their sprites differ
        // only in name.
        Icon(assets, "drive_throttle", IconKind.Pedal);
        Icon(assets, "drive_brake", IconKind.Pedal);
        Icon(assets, "drive_forward", IconKind.ArrowUp);
        Icon(assets, "drive_reverse", IconKind.ArrowDown);
        Icon(assets, "drive_horn", IconKind.Horn);
        Icon(assets, "drive_camera", IconKind.CameraView);
    }

    /// <summary>
    /// The name is both the registry key and the texture's name, so changing it breaks whatever
    /// asks for the sprite by its old name.
    /// </summary>
    private static void Icon(AssetRegistry assets, string name, IconKind kind, int size = Size) =>
        assets.RegisterFactory("sprite", name, () =>
        {
            var texture = ProceduralTextures.Icon(kind, size);
            texture.Name = name;
            return Sprite.Create(texture);
        });
}
