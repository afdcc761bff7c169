using System.Runtime.CompilerServices;
using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>
/// What a scene has to draw: the live cameras, lights, renderers and effects, kept up to date by the
/// components themselves when they are enabled and disabled, so the renderer never searches the scene.
/// </summary>
internal sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<Scene, RenderRegistry> registries = new();

    public RenderList<Camera> Cameras { get; } = new();

    public RenderList<Light> Lights { get; } = new();

    public RenderList<Renderer> Renderers { get; } = new();

    public RenderList<TrailRenderer> Trails { get; } = new();

    public RenderList<ParticleSystem> Particles { get; } = new();

    public RenderList<Billboard> Billboards { get; } = new();

    public RenderList<UI.WorldText> WorldTexts { get; } = new();

    /// <summary>Bumped when a renderer marked static joins, leaves or changes; the renderer rebuilds its batches then.</summary>
    public int StaticVersion { get; internal set; }

    public static RenderRegistry Of(Scene scene) => registries.GetValue(scene, _ => new RenderRegistry());
}
