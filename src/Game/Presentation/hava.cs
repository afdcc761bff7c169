using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Presentation;

#pragma warning disable CS8981 // the level designers' name

/// <summary>Two sky buttons: night and day. The chosen sky stays until the other is pressed.</summary>
public sealed class hava : Component
{
    public Material? gece;
    public Material? gunduz;

    public void gecele() => RenderSettings.Of(Scene).Skybox = gece;

    public void gunduzl() => RenderSettings.Of(Scene).Skybox = gunduz;
}
