using Terminus.Game.Traffic;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Traffic;

/// <summary>
/// The junction controllers' phase order, as the lamps show it over time. Timings: yellow 1 s, green
/// 3 s, red hold 1 s, arrow 2 s, pedestrians 2 s, two dark blinks of 0.25 s. Frames are 1/64 s, so a
/// blink step lasts 17 frames (0.27 s: a step fires once the time left is below zero).
/// </summary>
public class LightCycleTests
{
    private const float Dt = 1f / 64f;
    private const float Step = 17 * Dt;
    private const float OneFrame = Dt;

    private static T Timed<T>(T c) where T : SemaphoreSystem
    {
        c.yellowTime = 1f;
        c.greenTime = 3f;
        c.redTime = 1f;
        c.peopleTime = 2f;
        c.flickRate = 0.25f;
        c.maxFlickCount = 2;
        if (c is StandardSemaphoreSystem s) s.arrowTime = 2f;
        return c;
    }

    private sealed record Junction(TestGame Game, SemaphoreSystem Controller, ViewCarSemaphore First, ViewCarSemaphore Second, ViewPeopleSemaphore People);

    private static Junction Build(SemaphoreSystem controller)
    {
        var game = new TestGame();
        var lens = new Material();
        ViewCarSemaphore first = null!, second = null!;
        ViewPeopleSemaphore people = null!;
        game.Start("city", scene =>
        {
            first = LightRig.Car(scene, "First", lens);
            second = LightRig.Car(scene, "Second", lens);
            people = LightRig.People(scene, "People", lens);
            scene.CreateObject("Junction").AddComponent(controller);
            controller.allPeopleLights = [people];
            if (controller is OneWaySemaphoreSystem one) one.firstWayCarLights = [first];
            if (controller is StandardSemaphoreSystem two) two.secondWayCarLights = [second];
        });
        return new Junction(game, controller, first, second, people);
    }

    /// <summary>A vehicle phase of one head over the red of the others: red and yellow, green with its flicker, yellow, red hold.</summary>
    private static IEnumerable<(string, float)> CarPhase(Func<string, string> show, string green = "G") =>
    [
        (show("RY"), 1f),
        (show(green), 3f + Step + Step),   // steady, and the first blink step lights a lit lamp
        (show("-"), Step),
        (show(green), Step),
        (show("-"), OneFrame),             // the last dark blink lasts until the next frame
        (show("Y"), 1f),
        (show("R"), 1f),
    ];

    private static IEnumerable<(string, float)> ArrowPhase(Func<string, string> show) =>
    [
        (show("RA"), 2f + 2 * Step),
        (show("R"), Step),
        (show("RA"), Step),
        (show("R"), OneFrame + 1f),        // the arrow goes out for good: red hold
    ];

    private static IEnumerable<(string, float)> PeoplePhase(string cars) =>
    [
        ($"{cars} G", 2f + 2 * Step),
        ($"{cars} -", Step),
        ($"{cars} G", Step),
        ($"{cars} -", OneFrame),
        ($"{cars} R", 1f),
    ];

    private static void AssertTimeline(IEnumerable<(string, float)> expected, List<(string Shows, float Seconds)> seen)
    {
        var want = expected.ToList();
        Assert.True(seen.Count > want.Count, $"only {seen.Count} changes: {string.Join(", ", seen)}");
        for (int n = 0; n < want.Count; n++)
        {
            Assert.Equal(want[n].Item1, seen[n].Shows);
            // Each wait ends on the first frame past it.
            Assert.InRange(seen[n].Seconds, want[n].Item2 - 0.001f, want[n].Item2 + 2 * Dt + 0.001f);
        }
    }

    [Fact]
    public void One_way_shows_red_and_yellow_green_flicker_yellow_red_then_the_pedestrians_green_and_again()
    {
        var j = Build(Timed(new OneWaySemaphoreSystem()));
        using var _g = j.Game;
        j.Game.Step(1, Dt);
        var seen = LightRig.Timeline(j.Game, 26f, Dt, j.First, j.People);
        var cycle = CarPhase(s => s + " R").Concat(PeoplePhase("R")).ToList();
        AssertTimeline(cycle.Concat(cycle), seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Standard_gives_the_greens_then_the_arrows_way_by_way_then_the_pedestrians_starting_on_the_scenes_way(bool blockFirstWay)
    {
        var controller = Timed(new StandardSemaphoreSystem { blockFirstWay = blockFirstWay });
        var j = Build(controller);
        using var _g = j.Game;
        j.Game.Step(1, Dt);
        var seen = LightRig.Timeline(j.Game, 58f, Dt, j.First, j.Second, j.People);
        // Heads: first way, second way, pedestrians.
        Func<string, string> start = blockFirstWay ? s => $"{s} R R" : s => $"R {s} R";
        Func<string, string> other = blockFirstWay ? s => $"R {s} R" : s => $"{s} R R";
        var cycle = CarPhase(start).Concat(CarPhase(other)).Concat(ArrowPhase(start)).Concat(ArrowPhase(other)).Concat(PeoplePhase("R R")).ToList();
        AssertTimeline(cycle.Concat(cycle), seen);
        Assert.Equal(blockFirstWay, controller.cachedWay);
    }

    [Fact]
    public void Together_arrow_lights_the_arrow_with_the_green_way_by_way_then_the_pedestrians()
    {
        var j = Build(Timed(new TogetherArrowSemaphoreSystem { blockFirstWay = true }));
        using var _g = j.Game;
        var arrows = new List<string>();
        var greens = new List<string>();
        j.First.OnArrowChanged += v => arrows.Add($"{v}@{j.Game.Host.Time.FrameCount}");
        j.First.OnCarGreenChanged += v => greens.Add($"{v}@{j.Game.Host.Time.FrameCount}");
        j.Game.Step(1, Dt);
        var seen = LightRig.Timeline(j.Game, 40f, Dt, j.First, j.Second, j.People);
        var cycle = CarPhase(s => $"{s} R R", "GA").Concat(CarPhase(s => $"R {s} R", "GA")).Concat(PeoplePhase("R R")).ToList();
        AssertTimeline(cycle.Concat(cycle), seen);
        // The arrow's event goes on and off with the green's, frame for frame.
        Assert.NotEmpty(arrows);
        Assert.Equal(greens, arrows);
    }

    [Fact]
    public void A_flickering_green_keeps_its_crossing_zone_open_until_the_flicker_ends()
    {
        var j = Build(Timed(new OneWaySemaphoreSystem()));
        using var _g = j.Game;
        SemaphoreMovementSide zone = j.Game.Scene.CreateObject("Zone").AddComponent(new SemaphoreMovementSide { carSemaphores = [j.First], peopleSemaphores = [j.People] });
        var states = new List<(bool Lit, bool Zone)>();
        j.Game.Step(1, Dt);
        for (int f = 0; f < 21 * 64; f++)
        {
            j.Game.Step(1, Dt);
            states.Add((LightRig.Lit(j.First.mshG), zone.ForwardMoveState));
            states.Add((LightRig.Lit(j.People.mshG), zone.PeopleMoveState));
        }
        // Dark blinks happen while the zone still says go, and the zone opens once per green: the blinks never close it.
        Assert.Contains((false, true), states);
        var car = states.Where((_, n) => n % 2 == 0).Select(s => s.Zone).ToList();
        var people = states.Where((_, n) => n % 2 == 1).Select(s => s.Zone).ToList();
        static int Openings(List<bool> z) => z.Zip(z.Skip(1)).Count(p => !p.First && p.Second);
        Assert.Equal(2, Openings(car));
        Assert.Equal(2, Openings(people));
    }

    [Fact]
    public void A_pause_freezes_the_cycle_and_a_deactivated_junction_never_starts_again()
    {
        var j = Build(Timed(new OneWaySemaphoreSystem()));
        using var _g = j.Game;
        j.Game.Step(1, Dt);
        j.Game.Run(2f, Dt);
        Assert.Equal("G", LightRig.Shows(j.First));
        j.Game.Host.Time.TimeScale = 0f;
        j.Game.Run(20f, Dt);
        Assert.Equal("G", LightRig.Shows(j.First));
        j.Game.Host.Time.TimeScale = 1f;
        // 5.5 s of game time since the start: the yellow after the green (1 + 3 + flicker, then 1 s yellow).
        j.Game.Run(3.5f, Dt);
        Assert.Equal("Y", LightRig.Shows(j.First));

        // Off and on again: the waiting step is lost with the deactivation, and nothing restarts the cycle.
        var seen = LightRig.Shows(j.First) + LightRig.Shows(j.People);
        j.Controller.SceneObject.SetActive(false);
        j.Game.Step(1, Dt);
        j.Controller.SceneObject.SetActive(true);
        j.Game.Run(30f, Dt);
        Assert.Equal(seen, LightRig.Shows(j.First) + LightRig.Shows(j.People));
    }

    [Theory]
    [InlineData(0, 0.25f)]
    [InlineData(-1, 0.25f)]
    [InlineData(2, 0f)]
    public void No_blinks_end_the_green_on_the_next_frame_and_a_zero_rate_blinks_every_frame(int maxFlickCount, float flickRate)
    {
        var controller = Timed(new OneWaySemaphoreSystem());
        controller.maxFlickCount = maxFlickCount;
        controller.flickRate = flickRate;
        var j = Build(controller);
        using var _g = j.Game;
        j.Game.Step(1, Dt);
        var seen = LightRig.Timeline(j.Game, 6f, Dt, j.First);
        Assert.Equal("RY", seen[0].Shows);
        Assert.Equal("G", seen[1].Shows);
        if (maxFlickCount <= 0)
        {
            Assert.Equal("Y", seen[2].Shows);
            Assert.InRange(seen[1].Seconds, 3f, 3f + 2 * Dt + 0.001f);
        }
        else
        {
            // Blink steps one frame each: lit (already), dark, lit, dark, then yellow.
            Assert.Equal(new[] { "G", "-", "G", "-", "Y" }, seen.Skip(1).Take(5).Select(s => s.Shows));
            Assert.InRange(seen[2].Seconds, OneFrame - 0.001f, OneFrame + 0.001f);
        }
    }
}
