using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Desktop.Rendering;

/// <summary>
/// Picks the point and spot lights for one draw: of the lights that reach the camera's view, those
/// whose range reaches the object, the brightest for their distance first, up to the budget.
/// </summary>
internal sealed class LightPicker
{
    private readonly List<Light> candidates = new();
    private readonly Vector3[] positions = new Vector3[256];
    private readonly float[] ranges = new float[256];
    // What each light can reach, for culling: a spot's cone has a smaller sphere than its range.
    private readonly Vector3[] centres = new Vector3[256];
    private readonly float[] reaches = new float[256];
    private readonly float[] strengths = new float[256];
    private readonly float[] bestScore = new float[ShaderSources.MaxLights];

    public readonly Vector4[] PosRange = new Vector4[ShaderSources.MaxLights];
    public readonly Vector4[] ColorType = new Vector4[ShaderSources.MaxLights];
    public readonly Vector4[] DirCone = new Vector4[ShaderSources.MaxLights];
    private readonly int[] chosen = new int[ShaderSources.MaxLights];

    public int CandidateCount => candidates.Count;

    /// <summary>A sphere (centre, squared radius) that holds the reach of every light the last <see cref="Pick"/> chose.</summary>
    public Vector4 Reach { get; private set; }

    /// <summary>How many of the lights the last <see cref="Pick"/> chose are point lights (they come first).</summary>
    public int PointCount { get; private set; }

    /// <summary>Keeps the lights that can light something this camera sees.</summary>
    public void Prepare(RenderList<Light> lights, in Frustum view, int cullingMask)
    {
        candidates.Clear();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type == LightType.Directional || l.intensity <= 0f || l.range <= 0f) continue;
            if ((cullingMask & (1 << l.SceneObject.Layer)) == 0) continue;
            var (centre, reach) = l.ReachSphere();
            if (!view.IntersectsSphere(centre, reach)) continue;
            if (candidates.Count >= positions.Length) break;
            positions[candidates.Count] = l.Transform.Position;
            ranges[candidates.Count] = l.range;
            centres[candidates.Count] = centre;
            reaches[candidates.Count] = reach;
            strengths[candidates.Count] = l.color.MaxChannel * l.intensity;
            candidates.Add(l);
        }
    }

    private Vector4 ReachOf(int n)
    {
        if (n == 0) return Vector4.Zero;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = 0; k < n; k++)
        {
            int i = chosen[k];
            var r = new Vector3(reaches[i]);
            min = Vector3.Min(min, centres[i] - r);
            max = Vector3.Max(max, centres[i] + r);
        }
        var centre = (min + max) * 0.5f;
        float radius = 0f;
        for (int k = 0; k < n; k++)
        {
            int i = chosen[k];
            radius = MathF.Max(radius, Vector3.Distance(centre, centres[i]) + reaches[i]);
        }
        return new Vector4(centre, radius * radius);
    }

    /// <summary>
    /// Fills the uniform arrays for an object inside <paramref name="bounds"/> and returns how many lights
    /// it gets; <paramref name="signature"/> changes only when the chosen lights do.
    /// </summary>
    public int Pick(in Bounds bounds, int budget, out long signature)
    {
        budget = Math.Clamp(budget, 0, ShaderSources.MaxLights);
        int n = 0;
        signature = 0;
        PointCount = 0;
        if (budget == 0 || candidates.Count == 0) return 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            float r = reaches[i];
            if (bounds.SqrDistance(centres[i]) >= r * r) continue;
            float d2 = bounds.SqrDistance(positions[i]);
            float score = strengths[i] / (1f + d2);
            int slot;
            if (n < budget)
            {
                slot = n++;
            }
            else
            {
                slot = 0;
                for (int k = 1; k < n; k++)
                    if (bestScore[k] < bestScore[slot]) slot = k;
                if (bestScore[slot] >= score) continue;
            }
            chosen[slot] = i;
            bestScore[slot] = score;
        }
        // Sorted so the signature is stable, then point lights first: the shader gives them a cheaper loop.
        Array.Sort(chosen, 0, n);
        int points = 0;
        for (int k = 0; k < n; k++)
        {
            if (candidates[chosen[k]].type == LightType.Spot) continue;
            int c = chosen[k];
            for (int m = k; m > points; m--) chosen[m] = chosen[m - 1];
            chosen[points++] = c;
        }
        PointCount = points;
        unchecked
        {
            long sig = n;
            for (int k = 0; k < n; k++)
            {
                int i = chosen[k];
                var l = candidates[i];
                var p = positions[i];
                PosRange[k] = new Vector4(p, 1f / MathF.Max(ranges[i], 1e-3f));
                var c = l.Radiance;
                bool spot = l.type == LightType.Spot;
                // The cone fades in over the outer quarter between its edge and its axis: a ramp
                // (cos − edge) × scale, clamped and smoothed in the shader.
                float edge = spot ? MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * Mathx.Deg2Rad) : 0f;
                float scale = spot ? 1f / MathF.Max(0.25f * (1f - edge), 1e-4f) : 0f;
                ColorType[k] = new Vector4(c.r, c.g, c.b, scale);
                var dir = spot ? l.Transform.Forward : Vector3.UnitY;
                DirCone[k] = new Vector4(dir, spot ? -edge * scale : 1f);
                sig = sig * 1000003 + i + 1;
                sig = sig * 31 + BitConverter.SingleToInt32Bits(c.r + c.g * 3f + c.b * 7f);
            }
            signature = sig;
        }
        Reach = ReachOf(n);
        return n;
    }
}
