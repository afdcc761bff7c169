using System.Numerics;
using Terminus.Game.City;
using Terminus.Platform.Core;

namespace Terminus.Game.Level;

/// <summary>
/// Puts its object at a place of the city grid when it is created, so level content sits exactly on
/// the lanes and aprons the city generator builds, and moves with them if the city's measures change.
/// <list type="bullet">
/// <item><see cref="CitySpotKind.Lane"/>: on the right-hand lane of the road from junction
/// <see cref="from"/> to its neighbour <see cref="to"/>, <see cref="along"/> metres from the first
/// junction's centre, facing the way traffic drives there; <see cref="offset"/> is then metres to the
/// right (x), up (y) and further along (z).</item>
/// <item><see cref="CitySpotKind.Block"/>: at the centre of block <see cref="block"/>, moved by
/// <see cref="offset"/> metres east (x), up (y) and north (z), facing <see cref="yaw"/>.</item>
/// </list>
/// In both, <see cref="yaw"/> turns the object further (degrees, positive to the right).
/// </summary>
public sealed class CitySpot : Component
{
    public CitySpotKind kind = CitySpotKind.Lane;

    /// <summary>Lane: the junction (i, j) the road starts from.</summary>
    public int[] from = [0, 0];

    /// <summary>Lane: the neighbouring junction (i, j) the lane leads to.</summary>
    public int[] to = [0, 1];

    /// <summary>Lane: metres from the centre of <see cref="from"/>.</summary>
    public float along;

    /// <summary>Block: the block (bx, bz).</summary>
    public int[] block = [0, 0];

    public Vector3 offset;
    public float yaw;

    /// <summary>The city to place in; the scene's generator when left empty.</summary>
    public CityGenerator? city;

    protected override void OnCreate()
    {
        city ??= FindObjectOfType<CityGenerator>(includeInactive: true);
        if (city == null)
        {
            Log.Warn($"{SceneObject.Path}: CitySpot finds no CityGenerator in the scene; the object stays where it is.");
            return;
        }
        if (Place(city.Layout, out var position, out float heading, out string? error))
        {
            Transform.SetPositionAndRotation(position, Mathx.Euler(0f, heading, 0f));
        }
        else
        {
            Log.Warn($"{SceneObject.Path}: CitySpot {error}; the object stays where it is.");
        }
    }

    /// <summary>The world position and heading (degrees, 0 north, 90 east) this spot stands for in <paramref name="layout"/>.</summary>
    public bool Place(CityLayout layout, out Vector3 position, out float heading, out string? error)
    {
        position = default;
        heading = 0f;
        error = null;
        if (kind == CitySpotKind.Block)
        {
            if (block is not { Length: 2 } || layout.BlockKind(block[0], block[1]) == '\0')
            {
                error = $"block {Text(block)} is not a block of the {layout.BlocksX}x{layout.BlocksZ} city";
                return false;
            }
            position = layout.BlockCentre(block[0], block[1]) + offset;
            heading = yaw;
            return true;
        }
        if (from is not { Length: 2 } || to is not { Length: 2 } || !layout.IsJunction(from[0], from[1]) || !layout.IsJunction(to[0], to[1])
            || Math.Abs(from[0] - to[0]) + Math.Abs(from[1] - to[1]) != 1)
        {
            error = $"lane {Text(from)} -> {Text(to)} is not a road between neighbouring junctions";
            return false;
        }
        var (point, forward) = layout.LanePoint(from[0], from[1], to[0], to[1], along + offset.Z, offset.X);
        position = point + new Vector3(0f, offset.Y, 0f);
        heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI + yaw;
        return true;
    }

    private static string Text(int[]? pair) => pair == null ? "(none)" : "(" + string.Join(", ", pair) + ")";
}
