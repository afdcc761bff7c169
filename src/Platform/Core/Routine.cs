using System.Collections;

namespace Terminus.Platform.Core;

/// <summary>
/// A running routine: a C# iterator that yields <see cref="Wait"/> values (or null, or another
/// <see cref="Routine"/> to wait for, or an iterator to run inside this one).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new(2);

    internal Routine(Component owner, IEnumerator body, string name)
    {
        Owner = owner;
        Name = name;
        stack.Push(body);
    }

    public Component Owner { get; }

    public string Name { get; }

    public bool IsFinished { get; private set; }

    internal WaitKind Kind;
    internal double ResumeAt;
    internal long StartedFrame;
    internal Func<bool>? Condition;
    internal Routine? Awaited;

    internal void Finish()
    {
        if (IsFinished) return;
        IsFinished = true;
        stack.Clear();
        Owner.ForgetRoutine(this);
    }

    /// <summary>Runs to the next wait. Returns false when the routine has ended.</summary>
    internal bool Advance(Scene scene)
    {
        while (!IsFinished)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                scene.Host.Log.Exception(e, $"{Owner.SceneObject.Path}: {Owner.GetType().Name} routine '{Name}'");
                Finish();
                return false;
            }
            if (IsFinished) return false; // stopped itself from inside
            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    Finish();
                    return false;
                }
                continue;
            }
            var time = scene.Host.Time;
            StartedFrame = time.FrameCount;
            switch (top.Current)
            {
                case null:
                case Wait.NextFrameWait:
                    Kind = WaitKind.NextFrame;
                    return true;
                case Wait.EndOfFrameWait:
                    Kind = WaitKind.EndOfFrame;
                    return true;
                case Wait.SecondsWait s:
                    Kind = s.Scaled ? WaitKind.Seconds : WaitKind.RealSeconds;
                    ResumeAt = (s.Scaled ? time.TimeAsDouble : time.UnscaledTimeAsDouble) + s.Duration;
                    return true;
                case Wait.UntilWait u:
                    Kind = WaitKind.Until;
                    Condition = u.Condition;
                    return true;
                case Routine other:
                    Kind = WaitKind.Routine;
                    Awaited = other;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    // Any other value waits a frame, as a plain yield would.
                    Kind = WaitKind.NextFrame;
                    return true;
            }
        }
        return false;
    }

    /// <summary>The name a routine is known by: the iterator method's name ("Blink" for &lt;Blink&gt;d__4).</summary>
    internal static string NameOf(IEnumerator routine)
    {
        var typeName = routine.GetType().Name;
        int open = typeName.IndexOf('<');
        int close = typeName.IndexOf('>');
        return open == 0 && close > 1 ? typeName.Substring(1, close - 1) : typeName;
    }

    public override string ToString() => $"{Owner}/{Name}";
}

internal enum WaitKind
{
    NextFrame,
    EndOfFrame,
    Seconds,
    RealSeconds,
    Until,
    Routine,
}
