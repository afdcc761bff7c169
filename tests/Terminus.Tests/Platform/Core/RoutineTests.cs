/*
 * Tests routines, iterators that a component starts and that run on with the game's frames as
 * their waits come due. Runner's iterators write to its Journal as they advance, so a test can
 * step or run TestGame and read off how far a routine has come. The waits cover the next frame,
 * the end of a frame, game time, real time and a condition. Other cases end routines by name, by
 * disabling or destroying the component, and by an exception.
 */
using System.Collections;
using Terminus.Platform.Core;
using Terminus.Tests.Support;

namespace Terminus.Tests.Platform.Core;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public List<string> Journal = new();

        public IEnumerator Blink(float seconds)
        {
            // The loop never ends by itself, so the routine runs until it is stopped; the first
            // entry is written before the first wait.
            while (true)
            {
                Journal.Add($"blink@{Time.Time:F2}");
                yield return Wait.Seconds(seconds);
            }
        }

        public IEnumerator Steps()
        {
            Journal.Add("start");
            yield return null;
            Journal.Add("next frame");
            yield return Wait.EndOfFrame;
            Journal.Add("end of frame");
            yield return Inner();
            Journal.Add("after inner");
        }

        private IEnumerator Inner()
        {
            Journal.Add("inner");
            yield return Wait.NextFrame;
        }

        public IEnumerator RealTime(float seconds)
        {
            yield return Wait.RealSeconds(seconds);
            Journal.Add("real");
        }
    }

    private static Runner Make(TestGame game)
    {
        var scene = game.StartEmpty();
        var r = scene.CreateObject("runner").AddComponent<Runner>();
        game.Step();
        return r;
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_then_resumes_frame_by_frame()
    {
        using var game = new TestGame();
        var r = Make(game);
        r.StartRoutine(r.Steps());
        Assert.Equal(new[] { "start" }, r.Journal);
        game.Step();
        // One step passes two waits and enters a third: the null wait ends, EndOfFrame comes in
        // the same frame, and Inner starts at once, up to its own NextFrame.
        Assert.Equal(new[] { "start", "next frame", "end of frame", "inner" }, r.Journal);
        game.Step();
        Assert.Equal("after inner", r.Journal[^1]);
    }

    [Fact]
    public void A_repeated_timed_wait_is_one_object_even_while_another_thread_waits_many_other_times()
    {
        var blink = Wait.Seconds(0.25f);
        // Another game on another thread asking for thousands of other durations must not push this
        // thread's wait out: a blinking lamp would then allocate at every blink.
        var other = new Thread(() =>
        {
            // The durations run 0.0005, 0.0015 and so on, passing 0.2495 and 0.2505 but not 0.25,
            // so none repeats this thread's request.
            for (int i = 0; i < 5000; i++) Wait.Seconds(i * 0.001f + 0.0005f);
        });
        other.Start();
        other.Join();
        Assert.Same(blink, Wait.Seconds(0.25f));
        // Equal durations on the two clocks need separate objects, since one follows the time
        // scale and the other does not.
        Assert.NotSame(blink, Wait.RealSeconds(0.25f));
        Assert.Same(Wait.RealSeconds(0.25f), Wait.RealSeconds(0.25f));
    }

    [Fact]
    public void Timed_waits_freeze_at_time_scale_zero_but_unscaled_waits_run()
    {
        using var game = new TestGame();
        var r = Make(game);
        r.StartRoutine(r.Blink(1f));
        r.StartRoutine(r.RealTime(0.5f));
        game.Run(2.05f);
        // Blinks fall at about 0, 1 and 2 seconds, so 2.05 seconds hold three; the "real" entry is
        // filtered out.
        Assert.Equal(3, r.Journal.Count(j => j.StartsWith("blink")));

        game.Host.Time.TimeScale = 0f;
        r.Journal.Clear();
        float frozenAt = game.Host.Time.Time;
        r.StartRoutine(r.RealTime(0.5f));
        game.Run(5f);
        Assert.Equal(new[] { "real" }, r.Journal);
        Assert.Equal(frozenAt, game.Host.Time.Time);

        game.Host.Time.TimeScale = 1f;
        // The last blink was near 2 and time froze near 2.05, so about 0.95 seconds remain and
        // 1.05 is enough.
        game.Run(1.05f);
        Assert.Contains(r.Journal, j => j.StartsWith("blink"));
    }

    [Fact]
    public void Stop_by_name_stops_only_that_components_routines_of_that_name()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        var a = scene.CreateObject("a").AddComponent<Runner>();
        var b = scene.CreateObject("b").AddComponent<Runner>();
        game.Step();
        a.StartRoutine(a.Blink(0.1f));
        a.StartRoutine(a.Blink(0.1f));
        b.StartRoutine(b.Blink(0.1f));
        Assert.True(a.IsRoutineRunning("Blink"));

        // Started without a name, both routines answer to their method's name and stop together;
        // b's routine has the same name but belongs to another component.
        a.StopRoutine("Blink");
        a.Journal.Clear();
        b.Journal.Clear();
        game.Run(1f);
        Assert.Empty(a.Journal);
        Assert.NotEmpty(b.Journal);
        Assert.False(a.IsRoutineRunning("Blink"));
    }

    [Fact]
    public void Routines_end_when_their_component_is_disabled_or_destroyed()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        var a = scene.CreateObject("a").AddComponent<Runner>();
        var b = scene.CreateObject("b").AddComponent<Runner>();
        game.Step();
        a.StartRoutine(a.Blink(0.1f));
        b.StartRoutine(b.Blink(0.1f));

        a.Enabled = false;
        scene.Destroy(b.SceneObject);
        // Destroy takes effect at the end of a frame, so this step is needed before the journals
        // are cleared.
        game.Step();
        a.Journal.Clear();
        b.Journal.Clear();
        a.Enabled = true; // re-enabling does not bring a stopped routine back
        game.Run(1f);
        Assert.Empty(a.Journal);
        Assert.Empty(b.Journal);
        Assert.Equal(0, scene.RoutineCount);
    }

    [Fact]
    public void Until_waits_for_its_condition_and_a_throwing_routine_is_logged()
    {
        using var game = new TestGame();
        var r = Make(game);
        bool open = false;
        IEnumerator Gate()
        {
            // The lambda captures the variable itself, so setting open later is seen by the next
            // check.
            yield return Wait.Until(() => open);
            r.Journal.Add("opened");
            throw new InvalidOperationException("after the gate");
        }
        // An explicit name is given here, and the log must quote it.
        r.StartRoutine(Gate(), "gate");
        game.Step(5);
        Assert.Empty(r.Journal);
        open = true;
        game.Step();
        Assert.Equal(new[] { "opened" }, r.Journal);
        Assert.True(game.Log.Contains("routine 'gate'"));
        game.Step();
        Assert.Equal(0, r.Scene.RoutineCount);
    }
}
