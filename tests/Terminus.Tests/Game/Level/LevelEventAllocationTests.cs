using System.Numerics;
using Terminus.Game.Content.Level;
using Terminus.Game.Level;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>
/// What happens along a level's route again and again (the indicator turning to the next checkpoint, the
/// checkpoint pulsing, a notice shown and hidden, a stop's people walking into the bus) makes no garbage.
/// </summary>
[Collection(AllocationCollection.Name)]
public class LevelEventAllocationTests
{
    [Fact]
    public void Indicator_turns_checkpoint_pulse_and_notices_allocate_nothing()
    {
        int flips = 0, hidden = 0, shown = 0;
        float lowest = float.MaxValue, highest = 0f;
        var bytes = FrameBytes.Measured(measure =>
        {
            flips = hidden = shown = 0;
            lowest = float.MaxValue;
            highest = 0f;
            using var game = new TestGame();
            FlashLight indicator = null!;
            Transform target = null!, checkpoint = null!;
            SceneObject notice = null!;
            game.Start("route", s =>
            {
                var bus = s.CreateObject("Bus");
                var left = bus.CreateChild("IndicatorLeft", new Vector3(-1f, 0f, 3f)).AddComponent<Light>();
                var right = bus.CreateChild("IndicatorRight", new Vector3(1f, 0f, 3f)).AddComponent<Light>();
                target = s.CreateObject("Target").Transform;
                indicator = bus.AddComponent(new FlashLight { flashLights = [left, right], isActive = true, tTarget = target });
                checkpoint = s.CreateObject("Checkpoint").Transform;
                checkpoint.SceneObject.AddComponent<Checkpoint>();
                notice = s.CreateObject("Notice");
                notice.AddComponent(new HudNotice { seconds = 0.5f });
            });
            game.Step(30);

            bool wasLeft = indicator.fLeft;
            int frame = 0;
            // The route turns one way, then the other; the notice is shown again once it has hidden; now and
            // then the checkpoint is passed and shown again (the route's next one). All within the measured frames.
            Action step = () =>
            {
                if (frame % 45 == 0) target.Position = new Vector3((frame / 45) % 2 == 0 ? -20f : 20f, 0f, 10f);
                if (!notice.ActiveSelf)
                {
                    hidden++;
                    notice.SetActive(true);
                    shown++;
                }
                if (frame % 100 == 50) checkpoint.SceneObject.SetActive(false);
                if (frame % 100 == 51) checkpoint.SceneObject.SetActive(true);
                game.Host.Step(1f / 60f);
                frame++;
            };
            for (int i = 0; i < 600; i++)
            {
                measure.Measure(step);
                if (indicator.fLeft != wasLeft) flips++;
                wasLeft = indicator.fLeft;
                lowest = MathF.Min(lowest, checkpoint.LocalScale.Y);
                highest = MathF.Max(highest, checkpoint.LocalScale.Y);
            }
        });

        Assert.True(bytes.Bytes == 0, bytes.ToString());
        // Everything still happened: the indicator changed sides with the route, the checkpoint pulsed
        // between its heights, and the notice hid itself each time it was shown.
        Assert.InRange(flips, 12, 14);
        Assert.InRange(lowest, 1.4f, 2f);
        Assert.InRange(highest, 3.5f, 4f);
        Assert.InRange(hidden, 15, 20);
        Assert.Equal(hidden, shown);
    }

    [Fact]
    public void A_group_boarding_allocates_nothing()
    {
        int arrived = 0, frames = 0;
        var bytes = FrameBytes.Measured(measure =>
        {
            using var game = new TestGame();
            PassengerGroup first = null!, group = null!;
            game.Start("stop", s =>
            {
                first = s.CreateObject("Earlier").AddComponent(new PassengerGroup { count = 6, area = new Vector2(6f, 0.8f), seed = 2 });
                group = s.CreateObject("Passengers").AddComponent(new PassengerGroup { count = 6, area = new Vector2(6f, 0.8f), seed = 3 });
            });
            game.Step(2);
            // An earlier stop's boarding: the scene has had walking people before, as it has by the second stop.
            first.Board(null, new Vector3(0f, 0f, 5f), 3f);
            game.StepUntil(() => !first.Walking, 400);

            // The whole boarding, from the call to the last one in.
            measure.Measure(() => group.Board(null, new Vector3(0f, 0f, 5f), 3f));
            Action step = () => game.Host.Step(1f / 60f);
            for (frames = 0; group.Walking && frames < 400; frames++) measure.Measure(step);
            arrived = group.Arrived;
        });

        Assert.True(bytes.Bytes == 0, bytes.ToString());
        Assert.Equal(6, arrived);
        Assert.InRange(frames, 150, 185);
    }
}
