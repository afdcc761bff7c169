/*
 * Drives routines as Start runs each one to its first wait and parks it in one of two lists by the
 * kind of that wait. ResumeFrame and ResumeEndOfFrame each empty their own list into the shared
 * swap buffer and walk that copy, so routines parked during the walk land in the live lists and
 * wait for a later pass. Because both passes use swap, neither may run inside the other.
 */
namespace Terminus.Platform.Core;

/// <summary>Resumes a scene's routines at the two points of the frame where they may run.</summary>
internal sealed class RoutineScheduler
{
    private readonly Scene scene;
    private readonly List<Routine> waiting = new();
    private readonly List<Routine> endOfFrame = new();
    private readonly List<Routine> swap = new();

    public RoutineScheduler(Scene scene) => this.scene = scene;

    public int Count => waiting.Count + endOfFrame.Count;

    public void Start(Routine r)
    {
        if (r.Advance(scene)) Park(r);
    }

    private void Park(Routine r)
    {
        if (r.Kind == WaitKind.EndOfFrame) endOfFrame.Add(r);
        else waiting.Add(r);
    }

    /// <summary>After the frame's OnFrame calls: routines whose wait is over resume, in the order they parked.</summary>
    public void ResumeFrame()
    {
        if (waiting.Count == 0) return;
        var time = scene.Host.Time;
        swap.Clear();
        swap.AddRange(waiting);
        waiting.Clear();
        foreach (var r in swap)
        {
            // A stopped routine is not taken out of the lists when it stops; it is dropped here,
            // on the next pass.
            if (r.IsFinished) continue;
            if (!IsDue(r, time))
            {
                waiting.Add(r);
                continue;
            }
            if (r.Advance(scene)) Park(r);
        }
        swap.Clear();
    }

    public void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        swap.Clear();
        swap.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var r in swap)
        {
            if (r.IsFinished) continue;
            if (r.Advance(scene))
            {
                // A routine waiting for the end of frame again from there waits for the next frame's end.
                Park(r);
            }
        }
        swap.Clear();
    }

    private static bool IsDue(Routine r, GameTime time)
    {
        // Advance stamps StartedFrame at each yield, so a wait of zero seconds still lasts until a
        // later frame.
        if (r.StartedFrame >= time.FrameCount) return false;
        switch (r.Kind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.Seconds:
                // The tolerance absorbs rounding in the summed doubles, which could otherwise cost
                // an extra frame.
                return time.TimeAsDouble >= r.ResumeAt - 1e-9;
            case WaitKind.RealSeconds:
                return time.UnscaledTimeAsDouble >= r.ResumeAt - 1e-9;
            case WaitKind.Until:
                try
                {
                    return r.Condition!();
                }
                catch (Exception e)
                {
                    r.Owner.Host.Log.Exception(e, $"{r.Owner.SceneObject.Path}: {r.Owner.GetType().Name} routine '{r.Name}' condition");
                    // ResumeFrame puts this finished routine back in waiting, and the next pass
                    // drops it.
                    r.Finish();
                    return false;
                }
            case WaitKind.Routine:
                return r.Awaited!.IsFinished;
            default:
                return true;
        }
    }

    public void Clear()
    {
        foreach (var r in waiting) r.Finish();
        foreach (var r in endOfFrame) r.Finish();
        waiting.Clear();
        endOfFrame.Clear();
    }
}
