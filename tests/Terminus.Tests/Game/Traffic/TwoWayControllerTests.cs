/*
 * Builds a junction with two car lights and two pedestrian lights, runs it in fixed frames and
 * compares the recorded light states with a hand-written cycle table. The scene callback fills the
 * four light variables and hands them to TSemaphoreSystem; LightRig.Timeline then turns 40
 * simulated seconds into a list of states and durations. A SemaphoreMovementSide and a plain event
 * handler watch the first way's pedestrian light during the same run.
 */
using Terminus.Game.Traffic;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Traffic;

/// <summary>The standalone two-way controller: the second way goes only on its arrow, its pedestrians go twice a cycle.</summary>
public class TwoWayControllerTests
{
    private const float Dt = 1f / 64f;
    /// <summary>
    /// 17 frames of 1/64 s are 0.265625 s, the first frame count strictly past the flickRate of
    /// 0.25, which 16 frames hit exactly. Changing Dt or flickRate means working this number out
    /// again.
    /// </summary>
    private const float Step = 17 * Dt;

    [Fact]
    public void Phases_run_first_way_green_with_second_way_pedestrians_then_both_arrows_then_every_pedestrian()
    {
        using var game = new TestGame();
        var lens = new Material();
        ViewCarSemaphore first = null!, second = null!;
        ViewPeopleSemaphore walkFirst = null!, walkSecond = null!;
        game.Start("city", scene =>
        {
            first = LightRig.Car(scene, "First", lens);
            second = LightRig.Car(scene, "Second", lens);
            walkFirst = LightRig.People(scene, "Walk first", lens);
            walkSecond = LightRig.People(scene, "Walk second", lens);
            scene.CreateObject("Junction").AddComponent(new TSemaphoreSystem
            {
                firstWayCarLights = [first],
                secondWayCarLights = [second],
                firstWayPeopleLights = [walkFirst],
                secondWayPeopleLights = [walkSecond],
                yellowTime = 1f,
                greenTime = 3f,
                redTime = 1f,
                peopleTime = 2f,
                arrowTime = 2f,
                flickRate = 0.25f,
                maxFlickCount = 2,
            });
        });
        var zone = game.Scene.CreateObject("Zone").AddComponent(new SemaphoreMovementSide { peopleSemaphores = [walkFirst] });
        var zoneStates = new List<bool>();
        walkFirst.OnPeopleGreenChanged += zoneStates.Add;

        game.Step(1, Dt);
        // The table adds up to 15 s of set times, 16 blink steps (4.25 s) and 4 single frames
        // (0.0625 s), or 19.3125 s a cycle. Two cycles take 38.625 s, so 40 s reaches into a
        // third.
        var seen = LightRig.Timeline(game, 40f, Dt, first, second, walkFirst, walkSecond);
        (string, float)[] cycle =
        [
            ("RY R R R", 1f),
            ("G R R G", 3f + 2 * Step),
            ("- R R -", Step),
            ("G R R G", Step),
            ("- R R -", Dt),
            ("Y R R R", 1f),
            ("R R R R", 1f),
            ("RA R R R", 2f + 2 * Step),
            ("R R R R", Step),
            ("RA R R R", Step),
            ("R R R R", Dt + 1f),
            ("R RA R R", 2f + 2 * Step),
            ("R R R R", Step),
            ("R RA R R", Step),
            ("R R R R", Dt + 1f),
            ("R R G G", 2f + 2 * Step),
            ("R R - -", Step),
            ("R R G G", Step),
            ("R R - -", Dt),
            ("R R R R", 1f),
        ];
        Assert.True(seen.Count > 2 * cycle.Length);
        for (int n = 0; n < 2 * cycle.Length; n++)
        {
            // The modulo compares the second cycle with the same rows, so a state left over from
            // the first would show.
            var want = cycle[n % cycle.Length];
            Assert.Equal(want.Item1, seen[n].Shows);
            // A phase may run up to two frames longer than its row but not shorter, apart from
            // 0.001 s for rounding.
            Assert.InRange(seen[n].Seconds, want.Item2 - 0.001f, want.Item2 + 2 * Dt + 0.001f);
        }
        // The second way never shows green.
        Assert.DoesNotContain(seen, s => s.Shows.Split(' ')[1].Contains('G'));
        // The first way's pedestrians follow every blink of the pedestrian phase: on, blinks (on, off, on, off), off — per cycle.
        Assert.Equal(new[] { true, true, false, true, false, false }, zoneStates.Take(6));
        Assert.False(zone.PeopleMoveState);
    }
}
