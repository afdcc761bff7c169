using System.Numerics;
using Terminus.Game.City;

namespace Terminus.Game.Population;

/// <summary>
/// The sidewalks pedestrians walk, made from the city's grid: around every block two lanes of a
/// rounded loop (one each way), joined to the neighbouring blocks' loops by the crosswalks on the
/// junction arms between them.
/// </summary>
public sealed class WalkNetwork
{
    /// <summary>Radius of the kerb at a block's corner, unless the city says otherwise.</summary>
    public const float KerbRadius = 6f;

    private readonly WalkLoop[,,] loops;

    private WalkNetwork(CityLayout layout, WalkLoop[,,] loops, WalkCrossing[] crossings)
    {
        Layout = layout;
        this.loops = loops;
        Crossings = crossings;
    }

    public CityLayout Layout { get; }

    public WalkCrossing[] Crossings { get; }

    public const int LaneCount = 2;

    public WalkLoop Loop(int bx, int bz, int w) => loops[bx, bz, w];

    public IEnumerable<WalkLoop> Loops
    {
        get
        {
            foreach (var l in loops) yield return l;
        }
    }

    /// <summary>Distance from the crosswalk's centre line to the junction centre, along the arm.</summary>
    public static float CrosswalkOffset(CityLayout layout) => layout.HalfRoad + 3f;

    public static WalkNetwork Build(CityLayout layout, float kerbRadius = KerbRadius)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var loops = new WalkLoop[layout.BlocksX, layout.BlocksZ, LaneCount];
        for (int bx = 0; bx < layout.BlocksX; bx++)
            for (int bz = 0; bz < layout.BlocksZ; bz++)
                for (int w = 0; w < LaneCount; w++)
                    loops[bx, bz, w] = new WalkLoop(bx, bz, w, new PathLine(LoopPoints(layout, bx, bz, w, kerbRadius)));

        float h = layout.HalfRoad, c = CrosswalkOffset(layout);
        // Where the crosswalk meets the kerb: on a rounded corner the kerb stands back from the carriageway's edge.
        float kerbBack = c < h + kerbRadius ? h + kerbRadius - MathF.Sqrt(MathF.Max(kerbRadius * kerbRadius - (h + kerbRadius - c) * (h + kerbRadius - c), 0f)) : h;
        var crossings = new Dictionary<(int, int), WalkCrossing>();
        var exits = new List<WalkExit>[layout.BlocksX, layout.BlocksZ, LaneCount];
        foreach (var l in loops) exits[l.BlockX, l.BlockZ, l.W] = new List<WalkExit>();

        for (int bx = 0; bx < layout.BlocksX; bx++)
        {
            for (int bz = 0; bz < layout.BlocksZ; bz++)
            {
                float x0 = layout.RoadX(bx), x1 = layout.RoadX(bx + 1), z0 = layout.RoadZ(bz), z1 = layout.RoadZ(bz + 1);
                // The crosswalks stand back from the road they meet at each end: further from an avenue.
                float cz0 = layout.HalfRoadJ(bz) + 3f, cz1 = layout.HalfRoadJ(bz + 1) + 3f;
                float cx0 = layout.HalfRoadI(bx) + 3f, cx1 = layout.HalfRoadI(bx + 1) + 3f;
                // East neighbour: across road line bx + 1, at two crosswalks along it.
                if (bx + 1 < layout.BlocksX)
                {
                    foreach (float z in new[] { z0 + cz0, z1 - cz1 })
                        Link(loops, exits, crossings, bx, bz, bx + 1, bz, new Vector3(x1, 0f, z), Vector3.UnitX, kerbBack + layout.HalfRoadI(bx + 1) - h);
                }
                if (bz + 1 < layout.BlocksZ)
                {
                    foreach (float x in new[] { x0 + cx0, x1 - cx1 })
                        Link(loops, exits, crossings, bx, bz, bx, bz + 1, new Vector3(x, 0f, z1), Vector3.UnitZ, kerbBack + layout.HalfRoadJ(bz + 1) - h);
                }
            }
        }
        foreach (var l in loops) l.Exits = exits[l.BlockX, l.BlockZ, l.W].OrderBy(e => e.S).ToArray();
        return new WalkNetwork(layout, loops, crossings.Values.OrderBy(x => x.Index).ToArray());
    }

    /// <summary>Joins two neighbouring blocks over the crosswalk centred at <paramref name="centre"/>, both ways, on every lane.</summary>
    private static void Link(WalkLoop[,,] loops, List<WalkExit>[,,] exits, Dictionary<(int, int), WalkCrossing> crossings,
        int ax, int az, int bx, int bz, Vector3 centre, Vector3 across, float kerb)
    {
        var key = ((int)MathF.Round(centre.X * 10f), (int)MathF.Round(centre.Z * 10f));
        if (!crossings.TryGetValue(key, out var crossing))
        {
            crossing = new WalkCrossing(crossings.Count, centre, across);
            crossings.Add(key, crossing);
        }
        for (int w = 0; w < LaneCount; w++)
        {
            var la = loops[ax, az, w];
            var lb = loops[bx, bz, w];
            // The crosswalk's centre line meets each loop on the side facing the road.
            if (!Meet(la.Path, centre, across, -1f, out float sa, out var pa)) continue;
            if (!Meet(lb.Path, centre, across, +1f, out float sb, out var pb)) continue;
            float kerbA = Vector3.Dot(centre - pa, across) - kerb;
            float kerbB = Vector3.Dot(pb - centre, across) - kerb;
            float length = Vector3.Distance(pa, pb);
            exits[ax, az, w].Add(new WalkExit(sa, crossing, lb, sb, new PathLine([pa, pb]), kerbA, length - kerbB));
            exits[bx, bz, w].Add(new WalkExit(sb, crossing, la, sa, new PathLine([pb, pa]), kerbB, length - kerbA));
        }
    }

    /// <summary>
    /// Where the line through <paramref name="centre"/> along <paramref name="across"/> cuts the loop on
    /// the side <paramref name="sign"/> of the centre (−1: behind it, +1: ahead).
    /// </summary>
    private static bool Meet(PathLine loop, Vector3 centre, Vector3 across, float sign, out float s, out Vector3 point)
    {
        var side = new Vector3(across.Z, 0f, -across.X);
        float along = 0f, best = float.MaxValue;
        s = 0f;
        point = default;
        for (int i = 0; i + 1 < loop.PointCount; i++)
        {
            var a = loop[i];
            var b = loop[i + 1];
            float da = Vector3.Dot(a - centre, side), db = Vector3.Dot(b - centre, side);
            float seg = Vector3.Distance(a, b);
            if (da * db <= 0f && da != db)
            {
                float t = da / (da - db);
                var p = a + (b - a) * t;
                float d = Vector3.Dot(p - centre, across) * sign;
                if (d > 0f && d < best)
                {
                    best = d;
                    point = p;
                    s = along + seg * t;
                }
            }
            along += seg;
        }
        return best < float.MaxValue;
    }

    private static Vector3[] LoopPoints(CityLayout layout, int bx, int bz, int w, float kerbRadius)
    {
        const int arcSteps = 6;
        float inset = layout.SidewalkWidth * (w == 0 ? 0.35f : 0.65f);
        float radius = MathF.Max(kerbRadius - inset, 0.5f);
        var (kx0, kz0, kx1, kz1) = layout.BlockKerbs(bx, bz);
        float xa = kx0 + inset, xb = kx1 - inset;
        float za = kz0 + inset, zb = kz1 - inset;
        var pts = new List<Vector3>(4 * (arcSteps + 1) + 1);
        // Anticlockwise seen from above: east along the south side, north along the east side, and so on.
        Arc(pts, xb - radius, za + radius, radius, -90f, 0f, arcSteps);
        Arc(pts, xb - radius, zb - radius, radius, 0f, 90f, arcSteps);
        Arc(pts, xa + radius, zb - radius, radius, 90f, 180f, arcSteps);
        Arc(pts, xa + radius, za + radius, radius, 180f, 270f, arcSteps);
        pts.Add(pts[0]);
        if (w == 1) pts.Reverse();
        return pts.ToArray();
    }

    private static void Arc(List<Vector3> pts, float cx, float cz, float r, float from, float to, int steps)
    {
        for (int k = 0; k <= steps; k++)
        {
            float a = (from + (to - from) * k / steps) * MathF.PI / 180f;
            pts.Add(new Vector3(cx + r * MathF.Cos(a), 0f, cz + r * MathF.Sin(a)));
        }
    }
}
