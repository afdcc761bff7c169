using System.Numerics;
using Terminus.Game.City;

namespace Terminus.Game.Autopilot;

/// <summary>
/// Finds the way along the city's right-hand lanes: the shortest chain of junctions (no U-turns, a
/// small price on each turn, a larger one on turning left across the other lane) and the line through
/// it, with arcs round the junction corners wide enough for a 12-metre bus. Its search arrays are made
/// once per layout.
/// </summary>
public sealed class RoadRouter
{
    private const float RightTurnPenalty = 15f;
    private const float LeftTurnPenalty = 30f;

    private readonly float[] cost;
    private readonly int[] previous;
    private readonly bool[] done;
    private readonly int[] chain;

    public RoadRouter(CityLayout layout, float turnRadius = 9f)
    {
        Layout = layout;
        TurnRadius = MathF.Max(turnRadius, layout.LaneOffset + 1f);
        int states = (layout.BlocksX + 1) * (layout.BlocksZ + 1) * 4;
        cost = new float[states];
        previous = new int[states];
        done = new bool[states];
        chain = new int[states + 1];
    }

    public CityLayout Layout { get; }

    /// <summary>Radius of the arc through a junction corner (metres).</summary>
    public float TurnRadius { get; }

    public static int DirectionOf(int di, int dj) => dj > 0 ? 0 : di > 0 ? 1 : dj < 0 ? 2 : 3;

    public static Vector3 Forward(int direction) => direction switch
    {
        0 => Vector3.UnitZ,
        1 => Vector3.UnitX,
        2 => -Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };

    // Left-handed, Y up: the right of a heading (x, z) is (z, -x).
    public static Vector3 RightOf(Vector3 f) => new(f.Z, 0f, -f.X);

    private static int StepI(int d) => d == 1 ? 1 : d == 3 ? -1 : 0;

    private static int StepJ(int d) => d == 0 ? 1 : d == 2 ? -1 : 0;

    /// <summary>
    /// The lane place nearest to <paramref name="p"/>. With a <paramref name="heading"/> (a vehicle) the
    /// lane runs the way it faces; without (a place to reach) the side of the centre line decides, since
    /// traffic keeps right.
    /// </summary>
    public LanePosition Locate(Vector3 p, Vector3? heading = null)
    {
        var l = Layout;
        int i = Math.Clamp((int)MathF.Round((p.X - l.RoadX(0)) / l.BlockPitch), 0, l.BlocksX);
        int j = Math.Clamp((int)MathF.Round((p.Z - l.RoadZ(0)) / l.BlockPitch), 0, l.BlocksZ);
        float dx = MathF.Abs(p.X - l.RoadX(i));
        float dz = MathF.Abs(p.Z - l.RoadZ(j));
        bool alongZ = dx < dz;
        if (heading is { } h && dx < 2f * l.HalfRoadI(i) && dz < 2f * l.HalfRoadJ(j))
            alongZ = MathF.Abs(h.Z) >= MathF.Abs(h.X); // in a junction: the road it is driving along
        if (alongZ)
        {
            int j0 = Math.Clamp((int)MathF.Floor((p.Z - l.RoadZ(0)) / l.BlockPitch), 0, l.BlocksZ - 1);
            bool north = heading is { } hz ? hz.Z >= 0f : p.X >= l.RoadX(i);
            return north
                ? new LanePosition(i, j0, i, j0 + 1, p.Z - l.RoadZ(j0))
                : new LanePosition(i, j0 + 1, i, j0, l.RoadZ(j0 + 1) - p.Z);
        }
        int i0 = Math.Clamp((int)MathF.Floor((p.X - l.RoadX(0)) / l.BlockPitch), 0, l.BlocksX - 1);
        bool east = heading is { } hx ? hx.X >= 0f : p.Z <= l.RoadZ(j);
        return east
            ? new LanePosition(i0, j, i0 + 1, j, p.X - l.RoadX(i0))
            : new LanePosition(i0 + 1, j, i0, j, l.RoadX(i0 + 1) - p.X);
    }

    /// <summary>Off the carriageways: inside a block (an apron, a yard), more than a metre past a kerb.</summary>
    public bool OffRoad(Vector3 p)
    {
        var l = Layout;
        float rx = (p.X - l.RoadX(0)) / l.BlockPitch, rz = (p.Z - l.RoadZ(0)) / l.BlockPitch;
        float dx = MathF.Abs(rx - MathF.Round(rx)) * l.BlockPitch, dz = MathF.Abs(rz - MathF.Round(rz)) * l.BlockPitch;
        bool inside = rx > 0f && rz > 0f && rx < l.BlocksX && rz < l.BlocksZ;
        return inside && dx > l.HalfRoadI((int)MathF.Round(rx)) + 1f && dz > l.HalfRoadJ((int)MathF.Round(rz)) + 1f;
    }

    /// <summary>
    /// The way out of the block a vehicle stands in: through the middle of the side it faces most (where
    /// the terminal and the parking lot have their entrances), then right onto the lane beyond. Returns
    /// the place and heading on that lane from where <see cref="Plan"/> goes on.
    /// </summary>
    public (Vector3 Point, Vector3 Heading) LeaveBlock(Vector3 from, Vector3 heading, DrivePath path)
    {
        var l = Layout;
        int bx = Math.Clamp((int)MathF.Floor((from.X - l.RoadX(0)) / l.BlockPitch), 0, l.BlocksX - 1);
        int bz = Math.Clamp((int)MathF.Floor((from.Z - l.RoadZ(0)) / l.BlockPitch), 0, l.BlocksZ - 1);
        var centre = l.BlockCentre(bx, bz);
        int side = 0;
        float best = float.MinValue;
        for (int d = 0; d < 4; d++)
        {
            float score = Vector3.Dot(heading, Forward(d));
            if (score > best)
            {
                best = score;
                side = d;
            }
        }
        var n = Forward(side);
        var r = RightOf(n);
        float half = l.BlockPitch / 2f, R = TurnRadius;
        // Straight at the entrance, then a right turn that ends on the lane beyond it.
        var laneMid = centre + n * (half - l.LaneOffset);
        var arcCentre = laneMid - n * R + r * R;
        var start = arcCentre - r * R;
        var end = arcCentre + n * R;
        path.LineTo(start - n * 10f);
        path.LineTo(start);
        path.Arc(arcCentre, R, Angle(start - arcCentre), Sweep(Angle(start - arcCentre), Angle(end - arcCentre)));
        var lane = end + r * 6f;
        path.LineTo(lane);
        return (lane, r);
    }

    private static float Angle(Vector3 v) => MathF.Atan2(v.Z, v.X);

    private static float Sweep(float a0, float a1)
    {
        float sweep = a1 - a0;
        while (sweep > MathF.PI) sweep -= 2f * MathF.PI;
        while (sweep < -MathF.PI) sweep += 2f * MathF.PI;
        return sweep;
    }

    /// <summary>Where a vehicle can be in the way: on a carriageway (crosswalks included) or on the open apron of the terminal or the parking lot.</summary>
    public bool Drivable(Vector3 p)
    {
        var l = Layout;
        float rx = (p.X - l.RoadX(0)) / l.BlockPitch, rz = (p.Z - l.RoadZ(0)) / l.BlockPitch;
        float p0 = l.BlockPitch;
        float west = l.HalfRoadI(0) / p0, east = l.HalfRoadI(l.BlocksX) / p0, south = l.HalfRoadJ(0) / p0, north = l.HalfRoadJ(l.BlocksZ) / p0;
        float hi = l.HalfRoadI(Math.Clamp((int)MathF.Round(rx), 0, l.BlocksX)), hj = l.HalfRoadJ(Math.Clamp((int)MathF.Round(rz), 0, l.BlocksZ));
        // A road line along Z runs from the south edge road to the north one, one along X from west to east.
        bool alongZ = rx > -west - 0.5f && rx < l.BlocksX + east + 0.5f && rz >= -south && rz <= l.BlocksZ + north
            && MathF.Abs(rx - MathF.Round(rx)) * p0 <= hi + 0.2f;
        bool alongX = rz > -south - 0.5f && rz < l.BlocksZ + north + 0.5f && rx >= -west && rx <= l.BlocksX + east
            && MathF.Abs(rz - MathF.Round(rz)) * p0 <= hj + 0.2f;
        if (alongZ || alongX) return true;
        float d = MathF.Min(MathF.Abs(rx - MathF.Round(rx)), MathF.Abs(rz - MathF.Round(rz))) * l.BlockPitch;
        char kind = l.BlockKind((int)MathF.Floor(rx), (int)MathF.Floor(rz));
        return CityLayout.IsApron(kind) && d > l.HalfRoad + l.SidewalkWidth - 0.5f;
    }

    /// <summary>The lane centre at a lane place.</summary>
    public Vector3 PointOf(LanePosition at, float sideways = 0f) => Layout.LanePoint(at.I0, at.J0, at.I1, at.J1, at.Along, sideways).Point;

    /// <summary>
    /// Appends to <paramref name="path"/> the way along the lanes from a vehicle at
    /// <paramref name="from"/> facing <paramref name="heading"/> to the lane place of
    /// <paramref name="to"/>, ending on that lane <paramref name="extend"/> metres past it (0: at it).
    /// False when no way exists (a layout without roads).
    /// </summary>
    public bool Plan(Vector3 from, Vector3 heading, Vector3 to, DrivePath path, float extend = 0f, Vector3? toHeading = null)
    {
        var l = Layout;
        var s = Locate(from, heading);
        var t = Locate(to, toHeading);
        int dt = t.Direction;

        // Straight on along the lane it is on: no junction in between.
        if (s.I0 == t.I0 && s.J0 == t.J0 && s.I1 == t.I1 && s.J1 == t.J1 && t.Along > s.Along + 4f)
        {
            path.LineTo(PointOf(s with { Along = s.Along + 3f }));
            EndOn(path, t, to, extend);
            return true;
        }

        int n = Search(s, t);
        if (n < 0) return false;

        // Walk the chain of junctions: lane lines between them, arcs through the corners.
        path.LineTo(PointOf(s with { Along = MathF.Min(s.Along + 3f, l.BlockPitch) }));
        for (int k = 0; k < n; k++)
        {
            int state = chain[k];
            int cell = state / 4;
            int ci = cell / (l.BlocksZ + 1), cj = cell % (l.BlocksZ + 1);
            int outDir = k + 1 < n ? chain[k + 1] % 4 : dt;
            Corner(path, l.Junction(ci, cj), state % 4, outDir, KerbLane(ci, cj, state % 4), KerbLane(ci, cj, outDir));
        }
        EndOn(path, t, to, extend);
        return true;
    }

    private void EndOn(DrivePath path, LanePosition t, Vector3 to, float extend)
    {
        // A place off the lane centre (a stop by the kerb): ease over to it along the last stretch.
        var f = Forward(t.Direction);
        float sideways = Vector3.Dot(to - PointOf(t), RightOf(f));
        if (MathF.Abs(sideways) < 0.3f) sideways = 0f;
        if (sideways != 0f)
        {
            var ease = PointOf(t with { Along = t.Along - 16f });
            if (path.Count == 0 || Vector3.Dot(ease - path.End, f) > 1f) path.LineTo(ease);
        }
        path.LineTo(PointOf(t, sideways));
        if (extend > 0f) path.LineTo(PointOf(t with { Along = t.Along + extend }, sideways));
    }

    /// <summary>The kerb-side lane's distance from the centre line of the road through junction (ci, cj) heading <paramref name="direction"/>: the bus keeps to it, on an avenue too.</summary>
    private float KerbLane(int ci, int cj, int direction) =>
        (direction % 2 == 0 ? Layout.HalfRoadI(ci) : Layout.HalfRoadJ(cj)) - Layout.LaneWidth / 2f;

    /// <summary>Lane line up to the junction, the corner, and the start of the way out (lanes <paramref name="lo"/> and <paramref name="lt"/> right of the centre lines in and out).</summary>
    private void Corner(DrivePath path, Vector3 junction, int inDir, int outDir, float lo, float lt)
    {
        var f = Forward(inDir);
        var r = RightOf(f);
        float R = TurnRadius;
        if (outDir == inDir)
        {
            path.LineTo(junction + r * lo);
            return;
        }
        Vector3 centre, start;
        if (outDir == (inDir + 1) % 4)
        {
            centre = junction + r * (lo + R) - f * (lt + R);
            start = junction - f * (lt + R) + r * lo;
        }
        else
        {
            centre = junction + r * (lo - R) + f * (lt - R);
            start = junction + f * (lt - R) + r * lo;
        }
        path.LineTo(start);
        var end = outDir == (inDir + 1) % 4 ? junction + r * (lo + R) - f * lt : junction + f * lt + r * (lo - R);
        float a0 = Angle(start - centre);
        path.Arc(centre, R, a0, Sweep(a0, Angle(end - centre)));
    }

    /// <summary>
    /// Cheapest chain of junction states (junction, heading on arrival) from the end of the vehicle's
    /// road to the start of the target's road; fills <see cref="chain"/> and returns its length, or −1.
    /// </summary>
    private int Search(LanePosition s, LanePosition t)
    {
        var l = Layout;
        int rows = l.BlocksZ + 1;
        int states = cost.Length;
        Array.Fill(cost, float.MaxValue);
        Array.Fill(done, false);
        Array.Fill(previous, -1);
        int start = ((s.I1 * rows) + s.J1) * 4 + s.Direction;
        cost[start] = l.BlockPitch - s.Along;
        int goalCell = t.I0 * rows + t.J0;
        int dt = t.Direction;
        int best = -1;
        float bestCost = float.MaxValue;
        while (true)
        {
            int u = -1;
            float cu = float.MaxValue;
            for (int k = 0; k < states; k++)
            {
                if (!done[k] && cost[k] < cu)
                {
                    cu = cost[k];
                    u = k;
                }
            }
            if (u < 0 || cu >= bestCost) break;
            done[u] = true;
            int cell = u / 4, d = u % 4;
            int ci = cell / rows, cj = cell % rows;
            if (cell == goalCell && dt != (d + 2) % 4)
            {
                float total = cu + TurnCost(d, dt);
                if (total < bestCost)
                {
                    bestCost = total;
                    best = u;
                }
            }
            for (int turn = -1; turn <= 1; turn++)
            {
                int o = (d + 4 + turn) % 4;
                int ni = ci + StepI(o), nj = cj + StepJ(o);
                if (!l.IsJunction(ni, nj)) continue;
                int v = (ni * rows + nj) * 4 + o;
                float c = cu + l.BlockPitch + TurnCost(d, o);
                if (c < cost[v])
                {
                    cost[v] = c;
                    previous[v] = u;
                }
            }
        }
        if (best < 0) return -1;
        int n = 0;
        for (int v = best; v >= 0; v = previous[v]) chain[n++] = v;
        Array.Reverse(chain, 0, n);
        return n;
    }

    private static float TurnCost(int from, int to) =>
        to == from ? 0f : to == (from + 1) % 4 ? RightTurnPenalty : LeftTurnPenalty;
}
