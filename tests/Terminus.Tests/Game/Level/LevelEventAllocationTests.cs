using System.Numerics;
using Terminus.Game.Content.Level;
using Terminus.Game.Level;
using Terminus.Game.Content;
using Terminus.Game.Driving;
using Terminus.Game.Presentation;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>
/// What happens along a level's route again and again (the indicator turning to the next checkpoint, the
/// checkpoint pulsing, a notice shown and hidden, a stop's people walking into the bus, the bus waiting at a
/// stop and the next vehicle asked for) makes no garbage.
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

    [Fact]
    public void A_stop_from_the_bus_driving_in_to_the_next_vehicle_asked_for_allocates_nothing()
    {
        int frames = 0, marked = 0, inside = 0, waiting = 0;
        bool shown = false;
        var bytes = FrameBytes.Measured(measure =>
        {
            frames = marked = 0;
            using var game = new TestGame();
            GameContent.Register(game.Host.Assets);
            SceneObject bus = null!, secondLoad = null!, secondInfo = null!;
            gecikme spawner = null!;
            PassengerCount count = null!;
            game.Start("stops", s =>
            {
                var point = s.CreateObject("SpawnPoint").Transform;
                point.Position = new Vector3(0f, 0f, -60f);
                spawner = s.CreateObject("Spawner").AddComponent(new gecikme { Spawnyerler = [point], Vehicle = [new SceneObject("Taxi")] });
                count = s.CreateObject("Hud").AddComponent(new PassengerCount());
                for (int k = 0; k < 2; k++)
                {
                    var stop = s.CreateObject($"Stop {k + 1}");
                    stop.Transform.Position = new Vector3(40f * k, 0f, 0f);
                    stop.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(3.4f, 3f, 16f), center = new Vector3(0f, 1.5f, 0f) });
                    var people = stop.CreateChild("Passengers", new Vector3(2.9f, 0.12f, -1f));
                    people.Transform.LocalRotation = Mathx.Euler(0f, -90f, 0f);
                    people.AddComponent(new PassengerGroup { count = 5, area = new Vector2(6f, 0.8f), seed = 3 + k });
                    // The marking shown while the bus waits, as the stop prefab has it.
                    var load = stop.CreateChild("Load", Vector3.Zero);
                    load.SetActive(false);
                    var zone = load.CreateChild("Zone", Vector3.Zero);
                    zone.AddComponent<MeshFilter>();
                    zone.AddComponent<MeshRenderer>();
                    zone.AddComponent(new BayMarking { width = 3.4f, length = 16f, lineWidth = 0.25f });
                    var info = stop.CreateChild("Info", new Vector3(3f, 3.3f, 0f));
                    info.SetActive(false);
                    stop.AddComponent(new yolcual { yolcular = people, load = load, bilgi = info });
                    if (k == 1) (secondLoad, secondInfo) = (load, info);
                }
                bus = s.CreateObject("Bus");
                bus.Tag = "Player";
                bus.Transform.Position = new Vector3(0f, 1f, 80f);
                bus.AddComponent(new Rigidbody { useGravity = false });
                bus.AddComponent(new BoxCollider { size = new Vector3(2.5f, 2f, 12f) });
                var body = bus.CreateChild("Body", new Vector3(0f, -1f, 0f));
                body.AddComponent(new BusBodyModel());
                body.AddComponent<BusDoors>();
            });
            game.Step(2);
            // The first stop, not measured: the scene has had a bus in a stop zone before, as it has by the second stop.
            bus.Transform.Position = new Vector3(0f, 1f, 0f);
            game.StepUntil(() => spawner.Waiting == 1, 600);
            bus.Transform.Position = new Vector3(0f, 1f, 80f);
            game.StepUntil(() => spawner.Waiting == 0, 300);

            // The second stop: driving in, the 2-second wait under the marking, the boarding, "all aboard"
            // and the spawner asked for the next vehicle.
            measure.Measure(() => bus.Transform.Position = new Vector3(40f, 1f, 0f));
            Action step = () => game.Host.Step(1f / 60f);
            for (frames = 0; spawner.Waiting == 0 && frames < 600; frames++)
            {
                measure.Measure(step);
                if (secondLoad.ActiveSelf) marked++;
            }
            inside = count.Count;
            waiting = spawner.Waiting;
            shown = secondInfo.ActiveSelf;
        });

        Assert.True(bytes.Bytes == 0, bytes.ToString());
        Assert.Equal(1, waiting);
        Assert.True(shown);
        Assert.Equal(10, inside);
        // The marking showed through the 2-second wait and the walk.
        Assert.InRange(marked, 120, frames);
        Assert.InRange(frames, 150, 300);
    }

    /// <summary>Counts what enters its trigger.</summary>
    private sealed class Gate : Component
    {
        public int Entered;

        protected override void OnTriggerEnter(Collider other) => Entered++;
    }

    [Fact]
    public void A_checkpoint_shown_again_and_driven_through_allocates_nothing()
    {
        int entered = 0, laps = 0;
        var bytes = FrameBytes.Measured(measure =>
        {
            using var game = new TestGame();
            Gate gate = null!;
            Rigidbody car = null!;
            game.Start("route", s =>
            {
                var cp = s.CreateObject("Checkpoint");
                cp.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(8f, 4f, 2f), center = new Vector3(0f, 2f, 0f) });
                gate = cp.AddComponent<Gate>();
                var bus = s.CreateObject("Bus");
                bus.Transform.Position = new Vector3(0f, 1f, -20f);
                car = bus.AddComponent(new Rigidbody { useGravity = false });
                bus.AddComponent(new BoxCollider { size = new Vector3(2.5f, 2f, 6f) });
            });
            // Laps: the checkpoint is passed (switched off behind the bus) and shown again for the next lap.
            void Lap(FrameBytes? m)
            {
                car.Transform.Position = new Vector3(0f, 1f, -20f);
                car.velocity = new Vector3(0f, 0f, 20f);
                Action step = () => game.Host.Step(1f / 60f);
                for (int i = 0; i < 90; i++)
                {
                    if (m != null) m.Measure(step);
                    else step();
                }
                var cp = gate.SceneObject;
                cp.SetActive(false);
                if (m != null) m.Measure(step);
                else step();
                cp.SetActive(true);
            }
            Lap(null);
            gate.Entered = 0;
            for (laps = 0; laps < 5; laps++) Lap(measure);
            entered = gate.Entered;
        });

        Assert.True(bytes.Bytes == 0, bytes.ToString());
        Assert.Equal(laps, entered);
    }

    [Fact]
    public void Night_falling_switches_the_street_lamps_on_without_garbage()
    {
        int lit = 0, frames = 0;
        var bytes = FrameBytes.Measured(measure =>
        {
            using var game = new TestGame();
            var sources = new List<SceneObject>();
            game.Start("street", s =>
            {
                var lamps = new SceneObject[40];
                for (int i = 0; i < lamps.Length; i++)
                {
                    var lamp = lamps[i] = s.CreateObject($"Lamp {i}");
                    lamp.Transform.Position = new Vector3(12f * i, 0f, 0f);
                    var parts = new SceneObject[4];
                    for (int p = 0; p < 4; p++) parts[p] = lamp.CreateChild($"Part {p}", new Vector3(0f, 6f, 0f));
                    parts[1].AddComponent(new Light { type = LightType.Point, range = 12f });
                    parts[3].AddComponent(new Billboard { size = 2.4f });
                    lamp.AddComponent(new lightsControl { volumetricLight = parts[0], lightSource = parts[1], lensFlare = parts[2], halo = parts[3] });
                    sources.Add(parts[1]);
                    // Built for the day, as the city is: the lamps' parts have never been on.
                    foreach (var part in parts) part.SetActive(false);
                }
                s.CreateObject("DayNight").AddComponent(new TimeTransition
                {
                    FadeTime = 1f,
                    Interval = 1f,
                    VolumetricLight = true,
                    LightSource = true,
                    lensFlare = true,
                    halo = true,
                    LightControledObjects = lamps,
                    startPhase = DayPhase.Day,
                });
            });
            game.Step(2);
            // Day held, dusk, and night falls: every lamp comes on at the flip.
            Action step = () => game.Host.Step(1f / 60f);
            for (frames = 0; frames < 300 && !sources.TrueForAll(o => o.ActiveSelf); frames++) measure.Measure(step);
            lit = sources.Count(o => o.ActiveSelf);
        });

        Assert.True(bytes.Bytes == 0, bytes.ToString());
        Assert.Equal(40, lit);
        Assert.InRange(frames, 60, 200);
    }

    [Fact]
    public void The_bay_marks_shown_and_painted_as_the_bus_drives_in_allocate_nothing()
    {
        bool shown = false;
        int green = 0;
        var bytes = FrameBytes.Measured(measure =>
        {
            using var game = new TestGame();
            BayMarks marks = null!;
            SceneObject bus = null!;
            game.Start("bay", s =>
            {
                var marking = s.CreateObject("Marking");
                marking.Transform.Position = new Vector3(10f, 0f, 20f);
                marking.AddComponent(new BayMarking { width = 3.8f, length = 14f });
                marks = marking.AddComponent(new BayMarks());
                bus = s.CreateObject("Bus");
                bus.Tag = "Player";
                bus.AddComponent(new BoxCollider { center = new Vector3(0f, 1f, 0f), size = new Vector3(2.5f, 2.8f, 12f) });
                bus.Transform.Position = new Vector3(10f, 0.75f, -70f);
                // Other things drawn nearby, as a city has: the scene's list of renderers has room for the marks.
                for (int i = 0; i < 40; i++) s.CreateObject($"Kerb {i}").AddComponent<MeshRenderer>();
            });
            // The bus already on its way, far from the bay.
            for (int i = 0; i < 20; i++)
            {
                bus.Transform.Position += new Vector3(0f, 0f, 0.5f);
                game.Step();
            }
            // From far off into the bay along its axis: the marks come on, then turn green corner by corner.
            Action step = () =>
            {
                bus.Transform.Position += new Vector3(0f, 0f, 0.5f);
                game.Host.Step(1f / 60f);
            };
            for (int i = 0; i < 160; i++) measure.Measure(step);
            shown = marks.Shown;
            green = Enumerable.Range(0, 8).Count(marks.IsGreen);
        });

        Assert.True(bytes.Bytes == 0, bytes.ToString());
        Assert.True(shown);
        Assert.Equal(8, green);
    }
}
