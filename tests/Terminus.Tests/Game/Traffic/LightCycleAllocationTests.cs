using Terminus.Game.Traffic;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Traffic;

/// <summary>
/// A junction switches and blinks its lamps every few seconds for the whole level: once built, its
/// cycle must allocate nothing, also on the first time each lamp lights (in a city most lamps first
/// light long after the level started).
/// </summary>
[Collection(AllocationCollection.Name)]
public class LightCycleAllocationTests
{
    private const float Dt = 1f / 64f;

    [Theory]
    [InlineData("one-way")]
    [InlineData("standard")]
    [InlineData("together-arrow")]
    [InlineData("two-way")]
    public void A_junctions_first_full_cycle_allocates_nothing_after_its_first_frame(string kind)
    {
        var lit = new HashSet<string>();
        var bytes = FrameBytes.Measured(measure => Cycle(kind, measure, lit));

        Assert.True(bytes.Bytes == 0, bytes.ToString());
        // The cycle did run through the lamps, greens and yellow included.
        Assert.Contains(lit, s => s.StartsWith('G'));
        Assert.Contains("Y", lit);
        Assert.Contains("R", lit);
    }

    private static void Cycle(string kind, FrameBytes bytes, HashSet<string> lit)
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
            Component controller = kind switch
            {
                "one-way" => Timed(new OneWaySemaphoreSystem { firstWayCarLights = [first] }),
                "standard" => Timed(new StandardSemaphoreSystem { firstWayCarLights = [first], secondWayCarLights = [second], arrowTime = 2f }),
                "together-arrow" => Timed(new TogetherArrowSemaphoreSystem { firstWayCarLights = [first], secondWayCarLights = [second] }),
                _ => new TSemaphoreSystem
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
                },
            };
            if (controller is SemaphoreSystem s) s.allPeopleLights = [walkFirst, walkSecond];
            scene.CreateObject("Junction").AddComponent(controller);
            // A crossing zone listens to the heads' events, as in a city.
            scene.CreateObject("Zone").AddComponent(new SemaphoreMovementSide { carSemaphores = [first, second], peopleSemaphores = [walkFirst, walkSecond] });
        });
        game.Step(1, Dt);

        // Every lamp lights and blinks in this time: the slowest cycle here takes about 37 s.
        Action step = () => game.Host.Step(Dt);
        for (int i = 0; i < (int)(45f / Dt); i++)
        {
            bytes.Measure(step);
            lit.Add(LightRig.Shows(first));
            lit.Add(LightRig.Shows(walkFirst));
        }
    }

    private static T Timed<T>(T c) where T : SemaphoreSystem
    {
        c.yellowTime = 1f;
        c.greenTime = 3f;
        c.redTime = 1f;
        c.peopleTime = 2f;
        c.flickRate = 0.25f;
        c.maxFlickCount = 2;
        return c;
    }
}
