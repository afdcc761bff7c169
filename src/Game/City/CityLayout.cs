using System.Numerics;

namespace Terminus.Game.City;

/// <summary>
/// Geometry of the city: a grid of blocks between straight two-way roads, centred under the map
/// camera. Road lines along Z are numbered i = 0..BlocksX (west to east, at X = RoadX(i)); road lines
/// along X are numbered j = 0..BlocksZ (south to north, at Z = RoadZ(j)). Junction (i, j) is where
/// they cross. Block (bx, bz) lies between road lines bx and bx + 1 and bz and bz + 1. Traffic keeps
/// to the right. Everything that places things in the city (generator, levels, paths, autopilot)
/// derives its positions from here, so changing a measure moves them all together.
/// </summary>
public sealed class CityLayout
{
    /// <summary>World X of the city's centre.</summary>
    public const float CentreX = 0f;

    /// <summary>World Z of the city's centre: the map view pans at this depth.</summary>
    public const float CentreZ = 1253f;

    private readonly char[,] blocks;

    public CityLayout(string[] map, float blockPitch = 90f, float roadWidth = 12f, float sidewalkWidth = 4f)
    {
        if (map.Length == 0 || map[0].Length == 0) throw new ArgumentException("The city map has no rows.", nameof(map));
        int width = map[0].Length;
        for (int r = 0; r < map.Length; r++)
        {
            if (map[r].Length != width)
                throw new ArgumentException($"City map row {r + 1} has {map[r].Length} blocks, the first row has {width}.", nameof(map));
        }
        if (blockPitch <= roadWidth + 2f * sidewalkWidth)
            throw new ArgumentException("The block pitch must be wider than a road and its two sidewalks.", nameof(blockPitch));

        BlocksX = width;
        BlocksZ = map.Length;
        BlockPitch = blockPitch;
        RoadWidth = roadWidth;
        SidewalkWidth = sidewalkWidth;
        blocks = new char[BlocksX, BlocksZ];
        // The map reads like a map: its first row is the north edge.
        for (int r = 0; r < map.Length; r++)
        {
            for (int c = 0; c < width; c++) blocks[c, BlocksZ - 1 - r] = map[r][c];
        }
    }

    public int BlocksX { get; }
    public int BlocksZ { get; }

    /// <summary>Distance between neighbouring road centre lines.</summary>
    public float BlockPitch { get; }

    /// <summary>Carriageway width, kerb to kerb: one lane each way.</summary>
    public float RoadWidth { get; }

    public float SidewalkWidth { get; }

    /// <summary>Distance of a lane's centre from the road's centre line.</summary>
    public float LaneOffset => RoadWidth / 4f;

    /// <summary>Half the carriageway: the kerb's distance from the centre line.</summary>
    public float HalfRoad => RoadWidth / 2f;

    public float SizeX => BlocksX * BlockPitch;
    public float SizeZ => BlocksZ * BlockPitch;

    public float RoadX(int i) => CentreX + (i - BlocksX / 2f) * BlockPitch;
    public float RoadZ(int j) => CentreZ + (j - BlocksZ / 2f) * BlockPitch;

    public Vector3 Junction(int i, int j) => new(RoadX(i), 0f, RoadZ(j));

    public bool IsJunction(int i, int j) => i >= 0 && j >= 0 && i <= BlocksX && j <= BlocksZ;

    /// <summary>Number of roads meeting at a junction: 4 inside, 3 on an edge, 2 at a corner.</summary>
    public int Arms(int i, int j)
    {
        if (!IsJunction(i, j)) return 0;
        int arms = 0;
        if (i > 0) arms++;
        if (i < BlocksX) arms++;
        if (j > 0) arms++;
        if (j < BlocksZ) arms++;
        return arms;
    }

    /// <summary>The map letter of a block ('\0' outside the map).</summary>
    public char BlockKind(int bx, int bz) =>
        bx >= 0 && bz >= 0 && bx < BlocksX && bz < BlocksZ ? blocks[bx, bz] : '\0';

    /// <summary>Blocks that are open paved aprons at road level, entered from the middle of every side: the bus terminal, the parking lot and the bus depot.</summary>
    public static bool IsApron(char kind) => kind is 'T' or 'L' or 'Y';

    /// <summary>Centre of a block.</summary>
    public Vector3 BlockCentre(int bx, int bz) =>
        new((RoadX(bx) + RoadX(bx + 1)) / 2f, 0f, (RoadZ(bz) + RoadZ(bz + 1)) / 2f);

    /// <summary>Side length of a block's buildable ground, inside its sidewalks.</summary>
    public float BlockInner => BlockPitch - RoadWidth - 2f * SidewalkWidth;

    /// <summary>Side length of a block including its sidewalks (kerb to kerb).</summary>
    public float BlockOuter => BlockPitch - RoadWidth;

    /// <summary>
    /// A point on the right-hand lane of the road from junction (i0, j0) to the neighbouring junction
    /// (i1, j1), <paramref name="along"/> metres from the first junction's centre, shifted
    /// <paramref name="sideways"/> metres further right of the lane centre (negative: towards the
    /// centre line). The second value is the direction of travel.
    /// </summary>
    public (Vector3 Point, Vector3 Forward) LanePoint(int i0, int j0, int i1, int j1, float along, float sideways = 0f)
    {
        if (Math.Abs(i1 - i0) + Math.Abs(j1 - j0) != 1)
            throw new ArgumentException($"Junctions ({i0},{j0}) and ({i1},{j1}) are not neighbours.");
        var a = Junction(i0, j0);
        var forward = Vector3.Normalize(Junction(i1, j1) - a);
        // Left-handed, Y up: the right of a heading (x, z) is (z, -x).
        var right = new Vector3(forward.Z, 0f, -forward.X);
        return (a + forward * along + right * (LaneOffset + sideways), forward);
    }
}
