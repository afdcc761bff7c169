/*
 * Checks the arithmetic of VehicleController2017 and the sounds of VehicleAudio2017 on a small
 * hand-built vehicle without ground or gravity. Table tests set inputs with Move, write fields
 * such as reversing or currentSpeed by hand and call VehicleEngine directly, so no frame comes
 * between the setup and the result. The other tests set the body's velocity with Roll and let
 * frames run, which exercises speed, gears, revs and audio together. The expected numbers depend
 * on the constants and gear factors the fixture gives the model.
 */
using System.Numerics;
using Terminus.Game.Driving;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Driving;

/// <summary>The drive model on a small vehicle floating in the air: the brake and light table, torque, steer limit, gearbox, revs, poses.</summary>
public class DriveModelTests
{
    /// <summary>
    /// Round values make the tables readable as fractions: 160 is a fifth of BrakePower, and -500
    /// is half of Power in reverse. Changing either constant means recalculating the expected
    /// values below.
    /// </summary>
    private const float Power = 1000f;
    private const float BrakePower = 800f;

    /// <summary>A body with four wheels and lamps, no ground and no gravity, so the speed is whatever the test gives it.</summary>
    private sealed class Vehicle : IDisposable
    {
        public readonly TestGame Game = new();
        public VehicleController2017 Model = null!;
        public VehicleAudio2017 Audio = null!;
        public Rigidbody Body = null!;
        public WheelCollider[] Wheels = new WheelCollider[4];
        public Light[] Brake = new Light[2];
        public Light[] Reverse = new Light[2];
        public Transform SteeringWheel = null!;

        /// <summary>
        /// gear0 is the power factor of the first gear, the one in use at rest. With canControll
        /// false the model still works out speed, gear and revs but leaves brakes, lamps and drag
        /// alone, so a rolled speed holds.
        /// </summary>
        public Vehicle(string scene = "city", float gear0 = 1f, bool canControll = true)
        {
            Game.Start(scene, s =>
            {
                var root = s.CreateObject("Bus");
                root.Tag = "Player";
                Body = root.AddComponent(new Rigidbody { mass = 5000f, useGravity = false });
                root.AddComponent(new BoxCollider { size = new Vector3(2f, 2f, 8f) });
                root.AddComponent(new AudioSource());
                // With playOnAwake off, the beeper can only be playing because the audio component
                // started it.
                var beeper = root.CreateChild("Beeper").AddComponent(new AudioSource { clip = Clip(), loop = true, playOnAwake = false });
                var models = new Transform[4];
                for (int i = 0; i < 4; i++)
                {
                    // Wheels 0 and 1 are the front pair at z = 3, wheels 2 and 3 the rear pair at
                    // z = -3; even indices sit at x = -1. The assertions rely on this order.
                    var at = new Vector3(i % 2 == 0 ? -1f : 1f, -0.5f, i < 2 ? 3f : -3f);
                    Wheels[i] = root.CreateChild($"Wheel{i}", at).AddComponent(new WheelCollider());
                    models[i] = root.CreateChild($"Model{i}", at).Transform;
                }
                for (int i = 0; i < 2; i++)
                {
                    // An intensity of 0.5 is neither off (0) nor on (1), so a test can tell a lamp
                    // the model never touched from one it switched.
                    Brake[i] = root.CreateChild($"Brake{i}").AddComponent(new Light { intensity = 0.5f });
                    Reverse[i] = root.CreateChild($"Reverse{i}").AddComponent(new Light { intensity = 0.5f });
                }
                SteeringWheel = root.CreateChild("SteeringWheel").Transform;
                Model = root.AddComponent(new VehicleController2017
                {
                    canControll = canControll,
                    enginePower = Power,
                    brakePower = BrakePower,
                    gearsPower = [gear0, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f],
                    Wheel_Colliders = Wheels,
                    Wheel_Transforms = models,
                    steeringWheel = SteeringWheel,
                    brakeLights = Brake,
                    reverseLights = Reverse,
                });
                Audio = root.AddComponent(new VehicleAudio2017 { EngineSound = Clip(), vehicleBackingUp = beeper });
            });
            Game.Step();
        }

        /// <summary>
        /// Single throws when the lamps differ, so reading the value also checks that the whole
        /// group agrees.
        /// </summary>
        public float Lit(Light[] lights) => lights.Select(l => l.intensity).Distinct().Single();

        /// <summary>Moves the body at this many mph along its forward axis (negative: backwards).</summary>
        public void Roll(float mph) => Body.velocity = Body.Transform.Forward * (mph / VehicleController2017.MphPerMetrePerSecond);

        public void Dispose() => Game.Dispose();

        private static AudioClip Clip() => AudioClip.Create("tone", new float[4410]);
    }

    /// <summary>
    /// Throttle against the rolling direction brakes in proportion, the front at full brake power
    /// and the rear at half: 0.5 while rolling back gives 0.5 × 800 = 400 and 200. Throttle along
    /// the direction frees the wheels, and a throttle below 0.07 in size, or exactly -0.07, counts
    /// as idle with 160 everywhere. The handbrake acts on the rear wheels alone.
    /// </summary>
    [Theory]
    // throttle, rolling back, handbrake → front brake, rear brake, brake lights, reverse lights ("keep" = the front keeps 123)
    [InlineData(0f, false, false, "160", "160", 0f, 0f)]
    [InlineData(-0.07f, false, false, "160", "160", 0f, 0f)]
    [InlineData(0.06f, true, false, "160", "160", 0f, 0f)]
    [InlineData(0.07f, false, false, "0", "0", 0f, 0f)]
    [InlineData(1f, false, false, "0", "0", 0f, 0f)]
    [InlineData(-1f, true, false, "0", "0", 0f, 1f)]
    [InlineData(-1f, false, false, "800", "400", 1f, 0f)]
    [InlineData(0.5f, true, false, "400", "200", 1f, 0f)]
    [InlineData(1f, false, true, "keep", "800", 1f, 0f)]
    [InlineData(-1f, true, true, "keep", "800", 0f, 1f)]
    public void Brakes_and_lamps_follow_the_table(float throttle, bool rollingBack, bool handBrake, string front, string rear, float brakeLamps, float reverseLamps)
    {
        using var v = new Vehicle();
        // The odd seed value shows whether the front brakes were written at all; after a handbrake
        // row it must still be there.
        foreach (var w in v.Wheels) w.brakeTorque = 123f;
        v.Model.Move(throttle, 0f, handBrake);
        // The body stands still, so the direction is set by hand. Running a frame here would let
        // the model work it out again from the velocity.
        v.Model.reversing = rollingBack;

        v.Model.VehicleEngine();

        float expectedFront = front == "keep" ? 123f : float.Parse(front, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expectedFront, v.Wheels[0].brakeTorque, 3);
        Assert.Equal(expectedFront, v.Wheels[1].brakeTorque, 3);
        Assert.Equal(float.Parse(rear, System.Globalization.CultureInfo.InvariantCulture), v.Wheels[2].brakeTorque, 3);
        Assert.Equal(v.Wheels[2].brakeTorque, v.Wheels[3].brakeTorque);
        Assert.Equal(brakeLamps, v.Lit(v.Brake));
        Assert.Equal(reverseLamps, v.Lit(v.Reverse));
    }

    /// <summary>
    /// Torque is throttle × gear factor × Power, clamped to -500 … 1000. For instance -1 × 0.3 ×
    /// 1000 = -300 passes, while -1 × 2 × 1000 is cut to -500.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1000f)]
    [InlineData(1f, 2f, 1000f)]      // never more than the engine's power
    [InlineData(-1f, 2f, -500f)]     // backwards at most half of it
    [InlineData(-1f, 0.3f, -300f)]
    [InlineData(0.5f, 1f, 500f)]
    public void Only_the_rear_wheels_drive_with_the_gear_factor_and_clamped(float throttle, float gear0, float expected)
    {
        using var v = new Vehicle(gear0: gear0);
        v.Model.Move(throttle, 0f, false);
        v.Model.VehicleEngine();

        Assert.Equal(expected, v.Wheels[2].motorTorque, 3);
        Assert.Equal(expected, v.Wheels[3].motorTorque, 3);
        // This also holds in every row, so the throttle never reaches the front axle.
        Assert.Equal(0f, v.Wheels[0].motorTorque);
    }

    /// <summary>
    /// The steer input is limited to ±10 / mph and then multiplied by 43 degrees. At 20 mph the
    /// limit is 0.5, giving 21.5; at 40 mph it is 0.25, giving 10.75, while an input of 0.1 stays
    /// below it and gives 4.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 43f)]
    [InlineData(5f, 1f, 43f)]        // below 10 mph the limit is wider than the lock
    [InlineData(20f, 1f, 21.5f)]
    [InlineData(40f, -1f, -10.75f)]
    [InlineData(40f, 0.1f, 4.3f)]    // within the limit the input counts as it is
    public void Steering_lock_shrinks_with_speed(float mph, float steer, float expectedAngle)
    {
        using var v = new Vehicle();
        v.Model.Move(0f, steer, false);
        // The speed is written straight into the model, because VehicleEngine reads this field and
        // no frame refreshes it from the body.
        v.Model.currentSpeed = mph;
        v.Model.VehicleEngine();

        Assert.Equal(expectedAngle, v.Wheels[0].steerAngle, 3);
        Assert.Equal(expectedAngle, v.Wheels[1].steerAngle, 3);
    }

    [Fact]
    public void The_gearbox_climbs_one_gear_per_shift_stops_where_the_speed_belongs_and_resets_when_rolling_back()
    {
        // Without control no torque or brake interferes, so the speed set by Roll stays in the
        // chosen gear band.
        using var v = new Vehicle(canControll: false);
        v.Roll(95f); // 95 of 300 mph: within the fourth tenth
        v.Game.Run(0.5f);
        Assert.InRange(v.Model.currentGear, 1, 2); // 0.3 s per upshift
        v.Game.Run(2f);
        // Three upshifts take about 0.9 s. The rest of the time shows that the gearbox does not
        // climb past the band the speed lies in.
        Assert.Equal(3, v.Model.currentGear);

        v.Roll(-20f);
        v.Game.Step(3);
        Assert.True(v.Model.reversing);
        Assert.Equal(0, v.Model.currentGear);

        v.Roll(20f);
        // Rolling back has left the gear at 0, so it is raised by hand to give the gearbox
        // something to come down from. 20 mph lies in the first band of 30.
        v.Model.currentGear = 3;
        v.Game.Run(0.5f);
        Assert.Equal(0, v.Model.currentGear); // one gear down per pass, a frame apart
    }

    [Fact]
    public void The_top_gear_is_the_last_one()
    {
        using var v = new Vehicle(canControll: false);
        // At 30 mph per gear, 95 mph would call for index 3, but three gears end at index 2. Both
        // fields are changed after the first frame, so the gearbox has to read them while running.
        v.Model.numberOfGears = 3;
        v.Model.nextGearSpeed = 30f;
        v.Roll(95f);
        v.Game.Run(3f);
        Assert.Equal(2, v.Model.currentGear);
    }

    [Fact]
    public void Revs_rise_through_each_gear_and_drive_the_engine_pitch_even_without_control()
    {
        using var v = new Vehicle(canControll: false);
        v.Roll(95f);
        // Four seconds cover the three upshifts and leave time for the gear factor and revs to
        // settle.
        v.Game.Run(4f);

        // Gear 3 of 10 spans 90 … 120 mph: 95 is a sixth of it.
        float g = 0.3f, factor = 5f / 30f;
        // The gear's rev range starts at the curve value 1 - 0.7² = 0.51 and ends at 1. A sixth of
        // the way up gives 0.833 × 0.51 + 0.167, about 0.592.
        float revs = (1f - factor) * (1f - (1f - g) * (1f - g)) + factor;
        Assert.Equal(factor, v.Model.GearFactor, 2);
        Assert.Equal(revs, v.Model.Revs, 2);
        var engine = v.Model.GetComponent<AudioSource>()!;
        // Pitch runs in a straight line from 0.4343 at zero revs to 1.7 at full revs, here about
        // 1.18.
        Assert.Equal(0.4343f + (1.7f - 0.4343f) * v.Model.Revs, engine.pitch, 3);

        // Without control nothing else is touched.
        Assert.All(v.Wheels, w => Assert.Equal(0f, w.brakeTorque));
        Assert.Equal(0.5f, v.Lit(v.Brake));
        Assert.Equal(0f, v.Body.drag);
    }

    /// <summary>
    /// CurveFactor is 1 - (1 - x)², so 0.5 gives 0.75. ULerp extrapolates beyond 1, which is why a
    /// factor of 2 between 1 and 2 gives 3.
    /// </summary>
    [Fact]
    public void Revs_and_pitch_formulas()
    {
        Assert.Equal(0.75f, VehicleController2017.CurveFactor(0.5f), 5);
        Assert.Equal(0f, VehicleController2017.CurveFactor(0f), 5);
        Assert.Equal(1.5f, VehicleController2017.ULerp(1f, 2f, 0.5f), 5);
        Assert.Equal(3f, VehicleController2017.ULerp(1f, 2f, 2f), 5); // not clamped
    }

    [Fact]
    public void Drag_rises_from_the_top_speed()
    {
        using var v = new Vehicle();
        // The two speeds bracket the switch, which lies between 73 and 74 mph. Drag is written
        // again on each call, so one vehicle serves for both.
        v.Model.currentSpeed = 73f;
        v.Model.VehicleEngine();
        Assert.Equal(0.1f, v.Body.drag, 5);
        v.Model.currentSpeed = 74f;
        v.Model.VehicleEngine();
        Assert.Equal(0.3f, v.Body.drag, 5);
    }

    [Fact]
    public void Rolling_back_under_reverse_throttle_sounds_the_beeper_until_it_stops()
    {
        using var v = new Vehicle();
        var beeper = v.Audio.vehicleBackingUp!;
        v.Roll(-5f);
        v.Model.Move(-1f, 0f, false);
        v.Game.Step(3);
        Assert.True(beeper.isPlaying);

        // Only the throttle is taken away; the test does not stop the body. Rolling backwards
        // alone is therefore not enough to keep the beeper on.
        v.Model.Move(0f, 0f, false);
        v.Game.Step(2);
        Assert.False(beeper.isPlaying);
    }

    [Fact]
    public void Wheel_models_take_the_wheel_poses_and_the_cabin_wheel_turns_six_times_the_steer()
    {
        using var v = new Vehicle();
        // Turning the body makes local and world poses differ, so a model that took a pose in the
        // wrong space would fail.
        v.Body.Transform.Rotation = Mathx.Euler(0f, 30f, 0f);
        v.Model.Move(0f, 0.5f, false);
        v.Game.Step(2);

        for (int i = 0; i < 4; i++)
        {
            v.Wheels[i].GetWorldPose(out var p, out var q);
            Assert.True(Vector3.Distance(p, v.Model.Wheel_Transforms[i]!.Position) < 1e-3f);
            Assert.True(Mathx.Angle(Vector3.Transform(Vector3.UnitZ, q), v.Model.Wheel_Transforms[i]!.Forward) < 0.5f);
        }
        Assert.Equal(21.5f, v.Wheels[0].steerAngle, 3);
        // Half steer at rest is 21.5 degrees, and six times that is 129, turned the negative way
        // about z.
        var expected = v.Body.Transform.Rotation * Mathx.Euler(34f, 0f, -129f);
        // A quaternion and its negative describe the same rotation, so a dot product near either 1
        // or -1 counts as equal.
        Assert.True(Quaternion.Dot(expected, v.SteeringWheel.Rotation) is > 0.9999f or < -0.9999f);
    }

    [Fact]
    public void A_garage_vehicle_idles_in_silence()
    {
        // The scene name is the only difference from the second vehicle below, so the silence
        // comes from the scene and not from how the vehicle is built.
        using var v = new Vehicle(scene: "Garage2");
        var engine = v.Model.GetComponent<AudioSource>()!;
        Assert.False(engine.isPlaying);
        Assert.False(v.Audio.Enabled);
        float pitch = engine.pitch;
        v.Roll(60f);
        v.Game.Run(1f);
        // At 60 mph a running engine sound would change pitch with the revs; an unchanged pitch
        // shows that nothing drives it.
        Assert.Equal(pitch, engine.pitch);

        using var level = new Vehicle();
        Assert.True(level.Model.GetComponent<AudioSource>()!.isPlaying);
        Assert.NotNull(level.Audio.gearSource);
        Assert.False(level.Audio.gearSource!.loop);
    }
}
