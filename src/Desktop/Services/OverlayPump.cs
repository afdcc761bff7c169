using Terminus.Platform.Core;

namespace Terminus.Desktop.Services;

/// <summary>Drives the overlay's clock from the frame loop of the scene it sits in.</summary>
internal sealed class OverlayPump : Component
{
    public OverlayLayer? layer;

    protected override void OnFrame() => layer?.Tick(Time.UnscaledDeltaTime);
}
