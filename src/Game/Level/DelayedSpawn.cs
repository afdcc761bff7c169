using Terminus.Platform.Core;

namespace Terminus.Game.Level;

/// <summary>
/// The spawners' shared run: choose a point and a template now, wait 2 seconds, then place a copy.
/// Each run keeps its own choices, so overlapping runs each spawn their own copy. The runs are stepped by
/// the owner's late frame (where a routine's wait would end) from a buffer kept between runs, so asking
/// for a vehicle makes no garbage; runs still waiting end when the owner is switched off.
/// </summary>
internal sealed class DelayedSpawn
{
    public const float DelaySeconds = 2f;

    private struct Run
    {
        public int Point;
        public int Template;
        public double At;
        public long Frame;
    }

    private Run[] runs = new Run[4];
    private int count;

    public int Waiting => count;

    /// <summary>Starts one run: the point and the template are drawn now.</summary>
    public void Start(Component owner, Transform[]? points, SceneObject[]? templates)
    {
        var host = owner.Host;
        int point = host.Random.Range(0, points?.Length ?? 0);
        int template = host.Random.Range(0, templates?.Length ?? 0);
        if (count == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[count++] = new Run { Point = point, Template = template, At = host.Time.TimeAsDouble + DelaySeconds, Frame = host.Time.FrameCount };
    }

    /// <summary>Places the copies whose wait is over, in the order their runs started.</summary>
    public void Step(Component owner, Transform[]? points, SceneObject[]? templates)
    {
        if (count == 0) return;
        var time = owner.Host.Time;
        int n = count, kept = 0;
        for (int i = 0; i < n; i++)
        {
            var run = runs[i];
            if (run.Frame >= time.FrameCount || time.TimeAsDouble < run.At - 1e-9)
            {
                runs[kept++] = run;
                continue;
            }
            Spawn(owner, points, templates, run.Point, run.Template);
        }
        // A spawned copy's own lifecycle calls may have started new runs behind the ones looked at.
        for (int i = n; i < count; i++) runs[kept++] = runs[i];
        count = kept;
    }

    /// <summary>The owner is switched off: the waiting runs end, as a routine's would.</summary>
    public void Clear() => count = 0;

    private static void Spawn(Component owner, Transform[]? points, SceneObject[]? templates, int point, int template)
    {
        var host = owner.Host;
        int pointCount = points?.Length ?? 0;
        int templateCount = templates?.Length ?? 0;
        if (pointCount == 0 || templateCount == 0)
        {
            host.Log.Warn($"{owner.SceneObject.Path}: {owner.GetType().Name} has no spawn points or no vehicles; nothing spawned.");
            return;
        }
        var at = points![point];
        var what = templates![template];
        if (at == null || what == null)
        {
            host.Log.Warn($"{owner.SceneObject.Path}: {owner.GetType().Name} spawn point {point} or vehicle {template} is missing; nothing spawned.");
            return;
        }
        owner.Scene.Instantiate(what, at.Position, at.Rotation);
    }
}
