using System.Numerics;

namespace Terminus.Game.City;

/// <summary>
/// Geometry of the city: a grid of blocks between straight two-way roads, centred under the map
/// camera. Road lines along Z are numbered i = 0..BlocksX (west to east, at X = RoadX(i)); road lines
/// along X are numbered j = 0..BlocksZ (south to north, at Z = RoadZ(j)). Junction (i, j) is where
/// they cross. Block (bx, bz) lies between road lines bx and bx + 1 and bz and bz + 1. Traffic keeps
/// to the right. A road line may be a wide avenue: wider round the same centre line, with more lanes
/// each way (its blocks' kerbs step back to make room). Everything that places things in the city (generator, levels, paths, autopilot)
/// derives its positions from here, so changing a measure moves them all together.
/// </summary>
public sealed class CityLayout
{
    /// <summary>World X of the city's centre.</summary>
    public const float CentreX = 0f;

    /// <summary>World Z of the city's centre: the map view pans at this depth.</summary>
    public const float CentreZ = 1253f;

    private readonly char[,] blocks;
    private readonly bool[] wideI;
    private readonly bool[] wideJ;

    /// <param name="avenuesNorthSouth">Road lines i (running north–south) that are avenues.</param>
    /// <param name="avenuesEastWest">Road lines j (running east–west) that are avenues.</param>
    /// <param name="avenueWidth">An avenue's carriageway, kerb to kerb: lanes as wide as the ordinary roads' (half a road each), as many each way as fit.</param>
    public CityLayout(string[] map, float blockPitch = 90f, float roadWidth = 12f, float sidewalkWidth = 4f,
        int[]? avenuesNorthSouth = null, int[]? avenuesEastWest = null, float avenueWidth = 24f)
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
        AvenueWidth = MathF.Max(avenueWidth, roadWidth);
        // Room for the block between two avenues: at least a road's width of ground inside its sidewalks.
        if ((avenuesNorthSouth?.Length > 0 || avenuesEastWest?.Length > 0) && blockPitch <= AvenueWidth + 2f * sidewalkWidth + roadWidth)
            throw new ArgumentException("The block pitch must be wider than an avenue, its sidewalks and a road.", nameof(avenueWidth));
        wideI = new bool[BlocksX + 1];
        wideJ = new bool[BlocksZ + 1];
        foreach (int i in avenuesNorthSouth ?? []) if (i >= 0 && i <= BlocksX) wideI[i] = true;
        foreach (int j in avenuesEastWest ?? []) if (j >= 0 && j <= BlocksZ) wideJ[j] = true;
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

    /// <summary>Distance of a lane's centre from the road's centre line (on an ordinary road).</summary>
    public float LaneOffset => RoadWidth / 4f;

    /// <summary>Width of one lane: half an ordinary road.</summary>
    public float LaneWidth => RoadWidth / 2f;

    /// <summary>An avenue's carriageway, kerb to kerb.</summary>
    public float AvenueWidth { get; }

    /// <summary>Whether road line i (along Z) is an avenue.</summary>
    public bool IsAvenueI(int i) => i >= 0 && i < wideI.Length && wideI[i];

    /// <summary>Whether road line j (along X) is an avenue.</summary>
    public bool IsAvenueJ(int j) => j >= 0 && j < wideJ.Length && wideJ[j];

    /// <summary>Half the carriageway of road line i (along Z).</summary>
    public float HalfRoadI(int i) => IsAvenueI(i) ? AvenueWidth / 2f : HalfRoad;

    /// <summary>Half the carriageway of road line j (along X).</summary>
    public float HalfRoadJ(int j) => IsAvenueJ(j) ? AvenueWidth / 2f : HalfRoad;

    /// <summary>Half the carriageway of the road from junction (i0, j0) to its neighbour (i1, j1).</summary>
    public float HalfRoadOf(int i0, int j0, int i1, int j1) => i0 == i1 ? HalfRoadI(i0) : HalfRoadJ(j0);

    /// <summary>Lanes each way on the road from junction (i0, j0) to its neighbour (i1, j1): 1, or more on an avenue.</summary>
    public int LanesOf(int i0, int j0, int i1, int j1) => Math.Max(1, (int)MathF.Round(HalfRoadOf(i0, j0, i1, j1) / LaneWidth));

    /// <summary>
    /// Half the carriageway crossed at junction (i, j) by the arm leaving it towards (i + di, j + dj):
    /// where that arm's stop line, crosswalk and signals stand back from the junction's centre.
    /// </summary>
    public float CrossHalf(int i, int j, int di, int dj) => di != 0 ? HalfRoadI(i) : HalfRoadJ(j);

    /// <summary>Distance from the centre line of the road (i0, j0) → (i1, j1) to the centre of its lane <paramref name="lane"/> (0 the kerb side, counted inwards).</summary>
    public float LaneCentre(int i0, int j0, int i1, int j1, int lane = 0) =>
        HalfRoadOf(i0, j0, i1, j1) - LaneWidth * (Math.Clamp(lane, 0, LanesOf(i0, j0, i1, j1) - 1) + 0.5f);

    /// <summary>The kerbs round block (bx, bz): west, south, east and north edges of its sidewalks.</summary>
    public (float X0, float Z0, float X1, float Z1) BlockKerbs(int bx, int bz) =>
        (RoadX(bx) + HalfRoadI(bx), RoadZ(bz) + HalfRoadJ(bz), RoadX(bx + 1) - HalfRoadI(bx + 1), RoadZ(bz + 1) - HalfRoadJ(bz + 1));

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
    /// centre line). On an avenue the lane is the kerb-side one unless <paramref name="lane"/> counts
    /// further in. The second value is the direction of travel.
    /// </summary>
    public (Vector3 Point, Vector3 Forward) LanePoint(int i0, int j0, int i1, int j1, float along, float sideways = 0f, int lane = 0)
    {
        if (Math.Abs(i1 - i0) + Math.Abs(j1 - j0) != 1)
            throw new ArgumentException($"Junctions ({i0},{j0}) and ({i1},{j1}) are not neighbours.");
        var a = Junction(i0, j0);
        var forward = Vector3.Normalize(Junction(i1, j1) - a);
        // Left-handed, Y up: the right of a heading (x, z) is (z, -x).
        var right = new Vector3(forward.Z, 0f, -forward.X);
        return (a + forward * along + right * (LaneCentre(i0, j0, i1, j1, lane) + sideways), forward);
    }
}
