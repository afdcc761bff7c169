using Terminus.Platform.Core;

namespace Terminus.Game.Services;

/// <summary>The share button: an invitation with the store link of the package that is running.</summary>
public sealed class shareScript : Component
{
    public const string Invitation = "Install this amazing game! ";

    public void Share()
    {
        if (StoreLinks.DetailsPrefix(Settings, Log) is not { } details) return;
        ShareSheet.Share(Invitation + details + App.PackageId);
    }
}
