using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>
/// A glowing quad that always faces the camera: a lamp's halo or, with <see cref="flare"/>, its lens
/// flare (drawn over everything nearer than the lamp is not, and only by cameras with a
/// <see cref="FlareLayer"/>). Drawn added to the picture, so black is invisible.
/// </summary>
public sealed class Billboard : Component, IRenderListItem
{
    public Color color = new(1f, 0.85f, 0.6f, 1f);

    /// <summary>World size in metres (the quad's side).</summary>
    public float size = 1f;

    /// <summary>Optional picture (a soft glow when empty).</summary>
    public Texture? texture;

    /// <summary>A lens flare: drawn without depth test and with its streaks, by cameras with a <see cref="FlareLayer"/>.</summary>
    public bool flare;

    /// <summary>Seen from further than this the billboard fades out (0: never).</summary>
    public float fadeDistance = 250f;

    /// <summary>Offset from the object's position in world metres.</summary>
    public Vector3 offset;

    private RenderRegistry? registry;

    int IRenderListItem.ListIndex { get; set; } = -1;

    public Vector3 WorldPosition => Transform.Position + offset;

    protected override void OnEnabled()
    {
        registry = RenderRegistry.Of(Scene);
        registry.Billboards.Add(this);
    }

    protected override void OnDisabled() => registry?.Billboards.Remove(this);
}
