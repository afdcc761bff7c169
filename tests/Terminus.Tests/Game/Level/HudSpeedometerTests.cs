/*
 * Checks the speed, gear and bar that the HUD shows for given values of the drive model. Start
 * builds a HUD with a Speedometer wired to two texts and an image, and Vehicle adds a bus whose
 * controller is disabled, so the fields a test sets stay as they are. The meter is never handed
 * the bus and has to find it by itself, even when it arrives after the level has started.
 */
using Terminus.Game.Driving;
using Terminus.Game.Level;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>The HUD's speed and gear read from the player's drive model.</summary>
public class HudSpeedometerTests
{
    private sealed class Rig
    {
        public Speedometer Meter = null!;
        public Text Speed = null!, Gear = null!;
        public Image Bar = null!;
    }

    /// <summary>
    /// The optional callback adds to the scene while it is being built, so a bus made there is
    /// present from the first frame.
    /// </summary>
    private static Rig Start(TestGame game, Action<Terminus.Platform.Core.Scene>? more = null)
    {
        var rig = new Rig();
        game.Start("city", scene =>
        {
            var hud = scene.CreateObject("Hud");
            rig.Speed = scene.CreateObject("Speed", hud.Transform).AddComponent<Text>();
            rig.Gear = scene.CreateObject("Gear", hud.Transform).AddComponent<Text>();
            rig.Bar = scene.CreateObject("Bar", hud.Transform).AddComponent<Image>();
            rig.Meter = hud.AddComponent(new Speedometer { speedText = rig.Speed, gearText = rig.Gear, speedBar = rig.Bar, barFull = 0.75f });
            more?.Invoke(scene);
        });
        return rig;
    }

    // A drive model that stands still for the test: its per-frame step would recompute the speed.
    private static VehicleController2017 Vehicle(Terminus.Platform.Core.Scene scene)
    {
        var bus = scene.CreateObject("Bus");
        bus.Tag = "Player";
        return bus.AddComponent(new VehicleController2017 { Enabled = false, maxSpeed = 60f });
    }

    /// <summary>
    /// The gear is counted from zero, so 2 shows as 3. R shows for reverse selected, for negative
    /// throttle even at a standstill, and for rolling back at 3 mph, but not for a creep of 0.2
    /// mph.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, false, 0f, "0", "1")]
    [InlineData(0f, 0, false, 0f, "0", "R", true)] // reverse selected (the R key or button), not moving yet
    [InlineData(23.4f, 2, false, 1f, "23", "3")]
    [InlineData(47.6f, 9, false, 1f, "48", "10")]
    [InlineData(6.2f, 0, true, -1f, "6", "R")] // driving backwards
    [InlineData(0f, 0, false, -1f, "0", "R")] // reverse pressed, not moving yet
    [InlineData(0.2f, 0, true, 0f, "0", "1")] // a standing bus that creeps back a hair is not reversing
    [InlineData(3f, 0, true, 0f, "3", "R")] // rolling back with no throttle
    public void Shows_whole_mph_and_the_gear_or_R(float mph, int gear, bool rollingBack, float throttle, string speed, string shownGear, bool reverseSelected = false)
    {
        using var game = new TestGame();
        VehicleController2017 bus = null!;
        var rig = Start(game, scene => bus = Vehicle(scene));
        // Disabled, so that its own update does not overwrite the reverse selection set here.
        rig.Meter.controls = game.Scene.CreateObject("Controls").AddComponent(new InputSystem { Enabled = false, reversing = reverseSelected });
        bus.currentSpeed = mph;
        bus.currentGear = gear;
        bus.reversing = rollingBack;
        bus.throttleInput = throttle;
        game.Step(2);
        Assert.Equal((speed, shownGear), (rig.Speed.text, rig.Gear.text));
        // The bar is full at the vehicle's top speed of 60 and then fills 0.75 of the image: 23.4
        // mph gives 0.39 x 0.75, about 0.29.
        Assert.Equal(MathF.Min(mph / 60f, 1f) * 0.75f, rig.Bar.fillAmount, 0.02f);
    }

    [Fact]
    public void Finds_a_vehicle_placed_after_the_level_started_and_follows_its_speed()
    {
        using var game = new TestGame();
        var rig = Start(game);
        // Steps without any vehicle must pass without an exception.
        game.Step(3);
        Assert.Equal(0, game.Host.ExceptionCount);

        var bus = Vehicle(game.Scene);
        bus.currentSpeed = 31f;
        // The meter may take a moment to notice a new vehicle, so it gets 0.6 s here; once it has
        // found it, a single step is enough for a changed speed to show.
        game.Run(0.6f);
        Assert.Equal("31", rig.Speed.text);
        bus.currentSpeed = 12f;
        game.Step();
        Assert.Equal("12", rig.Speed.text);
    }
}
