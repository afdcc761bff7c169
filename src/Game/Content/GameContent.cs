using Terminus.Platform.Audio;
using Terminus.Platform.Content;

namespace Terminus.Game.Content;

/// <summary>
/// The game's generated assets, registered once at start-up (and by the content lint) so scenes and
/// prefabs can name them: sounds, materials, UI pictures. Each entry is made the first time it is asked for.
/// </summary>
public static class GameContent
{
    public static void Register(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        Synth.Register(assets);
        VehicleMaterials.Register(assets);
        DriveIcons.Register(assets);
        GarageContent.Register(assets);
        DriveSounds.Register(assets);
        City.CityMaterials.Register(assets);
        Presentation.PresentationContent.Register(assets);
        ParkingSounds.Register(assets);
    }
}
