using System.Collections;
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Driving;

/// <summary>
/// The player vehicle's drive model. Every frame it turns throttle, steering and handbrake into motor
/// torque, brake torque and steer angle of its wheel colliders (0 and 1 steer, 2 and 3 drive), runs an
/// automatic gearbox that scales the torque and sets the engine revs, switches brake and reversing lights
/// and the backing-up warning, and keeps the wheel models and the cabin steering wheel in step.
/// </summary>
public sealed class VehicleController2017 : Component
{
    /// <summary>Metres per second to miles per hour.</summary>
    public const float MphPerMetrePerSecond = 2.2369363f;

    /// <summary>Throttle values inside ±this are coasting.</summary>
    public const float ThrottleDeadZone = 0.07f;

    /// <summary>The cabin wheel turns this many times the road wheels' steer angle.</summary>
    public const float SteeringWheelRatio = 6f;

    /// <summary>The cabin wheel's tilt towards the driver, degrees.</summary>
    public const float SteeringWheelTilt = 34f;

    public bool canControll;
    public WheelCollider?[] Wheel_Colliders = [];
    public Transform?[] Wheel_Transforms = [];
    public Transform? steeringWheel;
    public float currentSpeed;
    public float enginePower = 1400f;
    public float brakePower = 1400f;
    public float[] gearsPower = [];
    public float maxSteer = 43f;
    public float maxSpeed = 74f;
    public float throttleInput;
    public float steerInput;
    public bool handBrake;

    /// <summary>The service brake, 0 … 1: all four wheels, in proportion (the driver input sets it every frame).</summary>
    public float serviceBrake;
    public Vector3 velocity;
    public Vector3 localVel;
    public bool reversing;
    public Rigidbody? rigid;
    public int numberOfGears = 10;
    public int currentGear;
    public float GearFactor;
    public float Revs;
    public float GearShiftDelay = 0.3f;
    public VehicleAudio2017? audioTruck;
    public Light?[] brakeLights = [];
    public Light?[] reverseLights = [];
    public float nextGearSpeed = 300f;

    // The gearbox looks at the speed a hundred times a second; the wait never changes, so it is made once.
    private static readonly Wait GearPollWait = Wait.Seconds(0.01f);
    private static readonly Wait LaterFrame = Wait.Seconds(0f);

    private string? reportedFault;

    protected override void OnFirstFrame()
    {
        StartRoutine(GearChanging());

        if (Wheel_Colliders.Length > 0 && Wheel_Colliders[0]?.attachedRigidbody is { } wheelBody) wheelBody.centerOfMass = Vector3.Zero;

        rigid = GetComponent<Rigidbody>();
        if (rigid != null)
        {
            rigid.interpolation = RigidbodyInterpolation.Interpolate;
            rigid.centerOfMass = Vector3.Zero;
        }
        audioTruck = GetComponent<VehicleAudio2017>();
    }

    /// <summary>The driver input's hand-over, every frame.</summary>
    public void Move(float motor, float steer, bool hand)
    {
        throttleInput = motor;
        steerInput = steer;
        handBrake = hand;
    }

    protected override void OnFrame()
    {
        if (!Check(rigid != null, "no Rigidbody on the vehicle")) return;
        VehicleEngine();
        BackingUpSound();

        velocity = rigid!.velocity;
        currentSpeed = velocity.Length() * MphPerMetrePerSecond;
        localVel = Transform.InverseTransformDirection(velocity);
        reversing = localVel.Z < 0f;

        for (int i = 0; i < Wheel_Colliders.Length; i++)
        {
            var wheel = Wheel_Colliders[i];
            var model = i < Wheel_Transforms.Length ? Wheel_Transforms[i] : null;
            if (wheel == null || model == null)
            {
                Report("a wheel lacks its collider or its model");
                return;
            }
            wheel.GetWorldPose(out var position, out var rotation);
            model.SetPositionAndRotation(position, rotation);
        }

        if (steeringWheel != null && Wheel_Colliders.Length > 0 && Wheel_Colliders[0] is { } front)
        {
            var turn = Mathx.Euler(SteeringWheelTilt, 0f, -SteeringWheelRatio * front.steerAngle);
            steeringWheel.Rotation = Transform.Rotation * turn;
        }
    }

    /// <summary>The engine step: revs always; torques, steering, brakes and lights while the vehicle can be controlled.</summary>
    public void VehicleEngine()
    {
        CalculateRevs();
        if (!canControll) return;
        if (!Check(rigid != null, "no Rigidbody on the vehicle")) return;
        if (!Check(Wheel_Colliders.Length >= 4 && Wheel_Colliders[0] != null && Wheel_Colliders[1] != null
            && Wheel_Colliders[2] != null && Wheel_Colliders[3] != null, "fewer than four wheel colliders")) return;
        if (!Check((uint)currentGear < (uint)gearsPower.Length, "gearsPower has fewer entries than gears")) return;

        rigid!.drag = currentSpeed < maxSpeed ? 0.1f : 0.3f;

        var w = Wheel_Colliders;
        float torque = enginePower * throttleInput * gearsPower[currentGear];
        w[2]!.motorTorque = ClampTorque(torque);
        w[3]!.motorTorque = ClampTorque(torque);

        float steer = maxSteer * steerInput;
        w[0]!.steerAngle = steer;
        w[1]!.steerAngle = steer;
        // The faster, the less lock: at 20 mph half of it, at 40 a quarter; at a standstill no limit.
        float limit = maxSteer / (currentSpeed / 10f);
        w[1]!.steerAngle = Clamp(w[1]!.steerAngle, -limit, limit);
        w[0]!.steerAngle = Clamp(w[0]!.steerAngle, -limit, limit);

        if (handBrake)
        {
            w[2]!.brakeTorque = brakePower;
            w[3]!.brakeTorque = brakePower;
            LightIntensity(0, 1f);
            LightIntensity(1, 0f);
        }
        else if (serviceBrake > 0.02f)
        {
            float b = Math.Clamp(serviceBrake, 0f, 1f);
            SetBrakes(brakePower * b, brakePower * b * 0.5f);
            LightIntensity(0, 1f);
            LightIntensity(1, 0f);
        }
        else if (!(throttleInput < -ThrottleDeadZone || (double)throttleInput > 0.07))
        {
            SetBrakes(brakePower / 5f, brakePower / 5f);
            LightIntensity(0, 0f);
            LightIntensity(1, 0f);
        }
        else if (((double)throttleInput > 0.07 && !reversing) || (throttleInput < -ThrottleDeadZone && reversing))
        {
            SetBrakes(0f, 0f);
            LightIntensity(0, 0f);
            LightIntensity(1, 0f);
        }
        else
        {
            // Pressing against the motion: brake (and the motor already pulls the other way).
            SetBrakes(brakePower * MathF.Abs(throttleInput), brakePower * MathF.Abs(throttleInput * 0.5f));
            LightIntensity(0, 1f);
            LightIntensity(1, 0f);
        }

        if (reversing && throttleInput < 0f)
        {
            LightIntensity(0, 0f);
            LightIntensity(1, 1f);
        }
    }

    private float ClampTorque(float torque) => Clamp(torque, -0.5f * enginePower, enginePower);

    private void SetBrakes(float front, float rear)
    {
        var w = Wheel_Colliders;
        w[0]!.brakeTorque = front;
        w[1]!.brakeTorque = front;
        w[2]!.brakeTorque = rear;
        w[3]!.brakeTorque = rear;
    }

    private void BackingUpSound()
    {
        var source = audioTruck?.vehicleBackingUp;
        if (source == null || source.IsDestroyed) return;
        if (reversing && throttleInput < 0f)
        {
            if (!source.isPlaying) source.Play();
        }
        else if (source.isPlaying)
        {
            source.Stop();
        }
    }

    /// <summary>Sets every brake light (type 0) or every reversing light (any other type).</summary>
    private void LightIntensity(int type, float value)
    {
        var lights = type == 0 ? brakeLights : reverseLights;
        foreach (var light in lights)
            if (light != null) light.intensity = value;
    }

    private void CalculateRevs()
    {
        CalculateGearFactor();
        float g = currentGear / (float)numberOfGears;
        float lowest = ULerp(0f, 1f, CurveFactor(g));
        float highest = ULerp(1f, 1f, g);
        Revs = ULerp(lowest, highest, GearFactor);
    }

    private void CalculateGearFactor()
    {
        float f = MathF.Abs(currentSpeed / nextGearSpeed);
        float lo = 1f / numberOfGears * currentGear;
        float hi = 1f / numberOfGears * (currentGear + 1);
        float target = lo == hi ? 0f : Mathx.Clamp01((f - lo) / (hi - lo));
        GearFactor += (target - GearFactor) * Mathx.Clamp01(Time.DeltaTime * 5f);
    }

    /// <summary>Runs for the life of the component: one gear up or down per pass, never while rolling backwards.</summary>
    private IEnumerator GearChanging()
    {
        while (true)
        {
            yield return GearPollWait;
            if (reversing)
            {
                currentGear = 0;
                continue;
            }
            float f = MathF.Abs(currentSpeed / nextGearSpeed);
            float up = 1f / numberOfGears * (currentGear + 1);
            float down = 1f / numberOfGears * currentGear;
            if (currentGear >= 1 && f < down)
            {
                SetEngineVolume(0.7f);
                yield return LaterFrame;
                SetEngineVolume(1f);
                currentGear--;
            }
            if (f > up && currentGear < numberOfGears - 1)
            {
                SetEngineVolume(0.3f);
                yield return Wait.Seconds(GearShiftDelay);
                SetEngineVolume(1f);
                currentGear++;
            }
        }
    }

    private void SetEngineVolume(float volume)
    {
        var source = audioTruck?.audioSource;
        if (source != null) source.volume = volume;
    }

    /// <summary>1 − (1 − x)²: rises fast, then levels off at 1.</summary>
    public static float CurveFactor(float factor) => 1f - (1f - factor) * (1f - factor);

    /// <summary>Linear interpolation that does not clamp <paramref name="value"/>.</summary>
    public static float ULerp(float from, float to, float value) => (1f - value) * from + value * to;

    // Infinite or NaN bounds (a standing vehicle's steer limit) leave the value alone.
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary>A scene fault stops the step; it is logged once, not every frame.</summary>
    private bool Check(bool ok, string fault)
    {
        if (!ok) Report(fault);
        return ok;
    }

    private void Report(string fault)
    {
        if (reportedFault != fault) Log.Error($"{SceneObject.Path}: VehicleController2017: {fault}.");
        reportedFault = fault;
    }
}
