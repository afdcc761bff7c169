using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Game.City;

/// <summary>
/// Where the city's tree crowns are, as balls (the crowns have no collider: a bus passes under them).
/// Cameras that look at the bus from behind ask it whether a crown stands between, and come in front of
/// it rather than show the inside of the leaves.
/// </summary>
public sealed class TreeCrowns : Component
{
    private const float Cell = 16f;

    private Vector4[] crowns = [];
    private readonly Dictionary<(int, int), List<int>> grid = new();

    public int Count => crowns.Length;

    /// <summary>The crowns as given: centre in xyz, radius in w.</summary>
    public IReadOnlyList<Vector4> Crowns => crowns;

    /// <summary>Takes the crowns: centre in xyz, radius in w.</summary>
    public void Set(IReadOnlyList<Vector4> balls)
    {
        crowns = balls.ToArray();
        grid.Clear();
        for (int i = 0; i < crowns.Length; i++)
        {
            var c = crowns[i];
            int x0 = Key(c.X - c.W), x1 = Key(c.X + c.W), z0 = Key(c.Z - c.W), z1 = Key(c.Z + c.W);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!grid.TryGetValue((x, z), out var list)) grid[(x, z)] = list = new List<int>();
                    list.Add(i);
                }
        }
    }

    /// <summary>
    /// How far along the way from <paramref name="from"/> to <paramref name="to"/> (0 to 1) the first crown,
    /// grown by <paramref name="margin"/>, is met; 1 when none is. A crown <paramref name="from"/> stands in
    /// does not count (the bus under a tree).
    /// </summary>
    public float FirstCrown(Vector3 from, Vector3 to, float margin)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-4f || crowns.Length == 0) return 1f;
        float best = 1f;
        int x0 = Key(MathF.Min(from.X, to.X) - margin), x1 = Key(MathF.Max(from.X, to.X) + margin);
        int z0 = Key(MathF.Min(from.Z, to.Z) - margin), z1 = Key(MathF.Max(from.Z, to.Z) + margin);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!grid.TryGetValue((x, z), out var list)) continue;
                foreach (int i in list)
                {
                    var c = crowns[i];
                    float r = c.W + margin;
                    var centre = new Vector3(c.X, c.Y, c.Z);
                    var m = from - centre;
                    float cc = Vector3.Dot(m, m) - r * r;
                    if (cc <= 0f) continue;
                    float b = Vector3.Dot(m, d);
                    if (b >= 0f) continue;
                    float a = length * length;
                    float disc = b * b - a * cc;
                    if (disc < 0f) continue;
                    float t = (-b - MathF.Sqrt(disc)) / a;
                    if (t >= 0f && t < best) best = t;
                }
            }
        return best;
    }

    private static int Key(float v) => (int)MathF.Floor(v / Cell);
}
