using System.Numerics;
using Terminus.Game.City;

namespace Terminus.Game.Population;

/// <summary>
/// The lanes vehicles drive, made from the city's grid: one right-hand lane each way on every road
/// between two junctions (two on an avenue), and at each junction an arc or a straight line from every
/// arriving lane to every leaving lane except the way back. On a road of two lanes the kerb-side lane
/// goes straight on or turns right, the inner lane goes straight on or turns left; a turn onto such a
/// road ends in the lane on its side (right turns by the kerb, left turns inside).
/// </summary>
public sealed class LaneNetwork
{
    private readonly Dictionary<(int, int, int, int, int), RoadLane> byEnds = new();

    private LaneNetwork(CityLayout layout, RoadLane[] lanes)
    {
        Layout = layout;
        Lanes = lanes;
        foreach (var l in lanes) byEnds[(l.FromI, l.FromJ, l.ToI, l.ToJ, l.Lane)] = l;
    }

    public CityLayout Layout { get; }

    public RoadLane[] Lanes { get; }

    /// <summary>Distance from a junction's centre to its stop lines, where lanes end and begin (on ordinary roads).</summary>
    public static float StopLine(CityLayout layout) => layout.HalfRoad + 6f;

    /// <summary>Distance from junction (i, j)'s centre to the stop line of its arm towards (i + di, j + dj): further where it crosses an avenue.</summary>
    public static float StopLine(CityLayout layout, int i, int j, int di, int dj) => layout.CrossHalf(i, j, di, dj) + 6f;

    /// <summary>The lane from junction (i0, j0) to its neighbour (i1, j1): the kerb-side one, or the one counted inwards.</summary>
    public RoadLane? Lane(int i0, int j0, int i1, int j1, int lane = 0) => byEnds.GetValueOrDefault((i0, j0, i1, j1, lane));

    /// <param name="sideways">Metres right of the lane centre (cyclists ride near the kerb).</param>
    public static LaneNetwork Build(CityLayout layout, float sideways = 0f)
    {
        ArgumentNullException.ThrowIfNull(layout);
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
                    float stopA = StopLine(layout, i, j, di, dj), stopB = StopLine(layout, i1, j1, -di, -dj);
                    for (int k = 0; k < layout.LanesOf(i, j, i1, j1); k++)
                    {
                        var a = layout.LanePoint(i, j, i1, j1, stopA, sideways, k).Point;
                        var b = layout.LanePoint(i, j, i1, j1, length - stopB, sideways, k).Point;
                        lanes.Add(new RoadLane(lanes.Count, i, j, i1, j1, new PathLine([a, b]), k));
                    }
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
            int fromLanes = layout.LanesOf(from.FromI, from.FromJ, ci, cj);
            // A lane whose only ways on are barred to it (an avenue's corner) takes them all.
            for (int pass = 0; pass < 2 && turns.Count == 0; pass++)
            foreach (var (di, dj) in Directions)
            {
                int ni = ci + di, nj = cj + dj;
                if (!layout.IsJunction(ni, nj) || (ni == from.FromI && nj == from.FromJ)) continue;
                var outDir = Vector3.Normalize(layout.Junction(ni, nj) - layout.Junction(ci, cj));
                // Left-handed, Y up: the right of a heading (x, z) is (z, -x).
                var right = new Vector3(inDir.Z, 0f, -inDir.X);
                var kind = Vector3.Dot(outDir, inDir) > 0.5f ? TurnKind.Straight
                    : Vector3.Dot(outDir, right) > 0.5f ? TurnKind.Right : TurnKind.Left;
                int toLanes = layout.LanesOf(ci, cj, ni, nj);
                // Two lanes here: the kerb lane does not turn left, the inner one does not turn right.
                if (pass == 0 && fromLanes > 1 && ((kind == TurnKind.Left && from.Lane == 0) || (kind == TurnKind.Right && from.Lane == fromLanes - 1))) continue;
                int toLane = kind switch
                {
                    TurnKind.Straight => Math.Min(from.Lane, toLanes - 1),
                    TurnKind.Right => 0,
                    _ => toLanes - 1,
                };
                var to = network.Lane(ci, cj, ni, nj, toLane);
                if (to == null) continue;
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
