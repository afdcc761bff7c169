using System.Numerics;
using Terminus.Game.City;

namespace Terminus.Game.Population;

/// <summary>
/// The lanes vehicles drive, made from the city's grid: one right-hand lane each way on every road
/// between two junctions, and at each junction an arc or a straight line from every arriving lane to
/// every leaving lane except the way back.
/// </summary>
public sealed class LaneNetwork
{
    private readonly Dictionary<(int, int, int, int), RoadLane> byEnds = new();

    private LaneNetwork(CityLayout layout, RoadLane[] lanes)
    {
        Layout = layout;
        Lanes = lanes;
        foreach (var l in lanes) byEnds[(l.FromI, l.FromJ, l.ToI, l.ToJ)] = l;
    }

    public CityLayout Layout { get; }

    public RoadLane[] Lanes { get; }

    /// <summary>Distance from a junction's centre to its stop lines, where lanes end and begin.</summary>
    public static float StopLine(CityLayout layout) => layout.HalfRoad + 6f;

    public RoadLane? Lane(int i0, int j0, int i1, int j1) => byEnds.GetValueOrDefault((i0, j0, i1, j1));

    /// <param name="sideways">Metres right of the lane centre (cyclists ride near the kerb).</param>
    public static LaneNetwork Build(CityLayout layout, float sideways = 0f)
    {
        ArgumentNullException.ThrowIfNull(layout);
        float stop = StopLine(layout);
        var lanes = new List<RoadLane>();
        for (int i = 0; i <= layout.BlocksX; i++)
        {
            for (int j = 0; j <= layout.BlocksZ; j++)
            {
                foreach (var (di, dj) in Directions)
                {
                    int i1 = i + di, j1 = j + dj;
                    if (!layout.IsJunction(i1, j1)) continue;
                    float length = Vector3.Distance(layout.Junction(i, j), layout.Junction(i1, j1));
                    var a = layout.LanePoint(i, j, i1, j1, stop, sideways).Point;
                    var b = layout.LanePoint(i, j, i1, j1, length - stop, sideways).Point;
                    lanes.Add(new RoadLane(lanes.Count, i, j, i1, j1, new PathLine([a, b])));
                }
            }
        }
        var network = new LaneNetwork(layout, lanes.ToArray());
        var turns = new List<LaneTurn>(3);
        foreach (var from in network.Lanes)
        {
            turns.Clear();
            int ci = from.ToI, cj = from.ToJ;
            var inDir = Dir(from);
            foreach (var (di, dj) in Directions)
            {
                var to = network.Lane(ci, cj, ci + di, cj + dj);
                if (to == null || (to.ToI == from.FromI && to.ToJ == from.FromJ)) continue;
                var outDir = Dir(to);
                // Left-handed, Y up: the right of a heading (x, z) is (z, -x).
                var right = new Vector3(inDir.Z, 0f, -inDir.X);
                var kind = Vector3.Dot(outDir, inDir) > 0.5f ? TurnKind.Straight
                    : Vector3.Dot(outDir, right) > 0.5f ? TurnKind.Right : TurnKind.Left;
                turns.Add(new LaneTurn(from, to, kind, kind == TurnKind.Straight
                    ? new PathLine([from.Path.End, to.Path.Start])
                    : Arc(from.Path.End, inDir, to.Path.Start)));
            }
            from.Turns = turns.ToArray();
        }
        return network;
    }

    private static readonly (int, int)[] Directions = [(0, 1), (1, 0), (0, -1), (-1, 0)];

    private static Vector3 Dir(RoadLane l) => Vector3.Normalize(l.Path.End - l.Path.Start);

    /// <summary>A quarter turn as a quadratic curve whose corner is where the two lane lines cross.</summary>
    private static PathLine Arc(Vector3 start, Vector3 inDir, Vector3 end)
    {
        const int segments = 10;
        var corner = start + inDir * Vector3.Dot(end - start, inDir);
        var pts = new Vector3[segments + 1];
        for (int k = 0; k <= segments; k++)
        {
            float t = k / (float)segments;
            float u = 1f - t;
            pts[k] = u * u * start + 2f * u * t * corner + t * t * end;
        }
        return new PathLine(pts);
    }
}
