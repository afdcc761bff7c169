using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Garage;

#pragma warning disable CS8981 // the level designers' name

/// <summary>On a vehicle: its licence plate shows the stored plate text when it starts (later changes are not followed).</summary>
public class plakacek : Component
{
    public WorldText? plaka;

    protected override void OnFirstFrame()
    {
        if (plaka != null) plaka.text = Profile.GetString(GarageKeys.Username);
    }
}
