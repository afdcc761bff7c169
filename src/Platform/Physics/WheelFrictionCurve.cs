namespace Terminus.Platform.Physics;

/// <summary>
/// How a tyre's grip depends on its slip: from nothing at no slip it rises to <see cref="extremumValue"/>
/// at <see cref="extremumSlip"/>, falls to <see cref="asymptoteValue"/> at <see cref="asymptoteSlip"/>
/// and stays there. Values are multiples of the wheel's load, scaled by <see cref="stiffness"/>. Forward
/// slip is a ratio of speeds; sideways slip is the slip angle in radians.
/// </summary>
[Serializable]
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>The grip (a multiple of the load) at <paramref name="slip"/> (its size counts).</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float es = MathF.Max(extremumSlip, 1e-4f);
        float asl = MathF.Max(asymptoteSlip, es + 1e-4f);
        float s = MathF.Max(0f, stiffness);
        float value;
        if (slip < es)
        {
            float u = slip / es;
            value = extremumValue * u * (2f - u); // rises steeply and levels off at the extremum
        }
        else if (slip < asl)
        {
            float u = (slip - es) / (asl - es);
            value = extremumValue + (asymptoteValue - extremumValue) * u * u * (3f - 2f * u);
        }
        else
        {
            value = asymptoteValue;
        }
        return MathF.Max(0f, value) * s;
    }

    /// <summary>The same curve held at its peak past the extremum: the monotone shape the solver can invert.</summary>
    internal readonly float EvaluateRising(float slip)
    {
        slip = MathF.Abs(slip);
        float es = MathF.Max(extremumSlip, 1e-4f);
        if (slip >= es) return MathF.Max(0f, extremumValue) * MathF.Max(0f, stiffness);
        float u = slip / es;
        return MathF.Max(0f, extremumValue * u * (2f - u)) * MathF.Max(0f, stiffness);
    }

    internal readonly float Peak => MathF.Max(0f, extremumValue) * MathF.Max(0f, stiffness);
}
