using Terminus.Platform.Core;

namespace Terminus.Game.Traffic;

/// <summary>The few waits a light cycle uses, made once per duration: the cycle runs for the whole scene.</summary>
internal sealed class WaitCache
{
    private readonly float[] seconds = new float[8];
    private readonly Wait?[] waits = new Wait?[8];
    private int next;

    public Wait For(float duration)
    {
        for (int n = 0; n < waits.Length; n++)
            if (waits[n] != null && seconds[n] == duration) return waits[n]!;
        var w = Wait.Seconds(duration);
        seconds[next] = duration;
        waits[next] = w;
        next = (next + 1) % waits.Length;
        return w;
    }
}
