using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Desktop.Rendering;

/// <summary>
/// How far things are drawn from a perspective camera. The software rasteriser shades every vertex on
/// the game's own thread, so a prop a few pixels wide a street away costs as much as one at the kerb.
/// </summary>
internal static class DrawDistance
{
    /// <summary>Half the diagonal of the largest thing counted as a detail: a parked car, a bench, a signal head, a person.</summary>
    public const float DetailRadius = 4f;

    /// <summary>
    /// Where the fog has all but covered everything: the shader's 1 − exp(−(d·density)²) passes 99.6% at
    /// d·density = 2.35. Infinity without fog.
    /// </summary>
    public static float FogEnd(float density) => density > 0f ? 2.35f / density : float.PositiveInfinity;

    /// <summary>Small enough to stop at the quality's detail distance (a renderer with its own cull distance keeps that).</summary>
    public static bool IsDetail(Renderer r, in Bounds world) => r.cullDistance <= 0f && (r.detail || world.Extents.Length() <= DetailRadius);

    /// <summary>The renderer's own limit, the detail distance for a detail, or none.</summary>
    public static float Limit(Renderer r, in Bounds world, float detailDistance) =>
        r.cullDistance > 0f ? r.cullDistance : IsDetail(r, world) ? detailDistance : float.PositiveInfinity;
}
