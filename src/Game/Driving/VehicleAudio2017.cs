using System.Numerics;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Driving;

/// <summary>
/// The vehicle's sounds: the engine loop whose pitch follows the drive model's revs, the gear-shift
/// source, the backing-up warning the drive model starts and stops, and a crash on hard impacts.
/// Silent in the garage.
/// </summary>
public sealed class VehicleAudio2017 : Component
{
    public AudioClip? EngineSound;
    public AudioSource? gearSource;
    public AudioClip? gearShiftClip;
    public float gearVolume = 1f;
    public float pitchMultiplier = 1f;
    public float PitchMin = 0.4343f;
    public float PitchMax = 1.7f;
    public AudioSource? audioSource;
    public AudioSource? vehicleBackingUp;
    public VehicleController2017? m_TruckController;
    public float crashVelocity = 10f;
    public string garageSceneName = "Garage";
    public AudioSource? crashSound;

    /// <summary>The scrape of a tyre climbing or dropping off a kerb; empty: none.</summary>
    public AudioClip? kerbScrapeClip;

    /// <summary>A sudden change of this many metres in the ground under a wheel is a kerb.</summary>
    public float kerbStep = 0.05f;

    private AudioSource? kerbSource;
    private float[] wheelGround = [];
    private float[] wheelAlong = [];
    private bool[] wheelOnGround = [];
    private double lastScrape = double.NegativeInfinity;

    /// <summary>Scrapes so far (a kerb under two wheels at once is one).</summary>
    public int KerbScrapes { get; private set; }

    protected override void OnFirstFrame()
    {
        m_TruckController = GetComponent<VehicleController2017>();
        // Taken before the gear source joins, so the engine is the object's own first source.
        audioSource = GetComponent<AudioSource>();

        var gear = new AudioSource { loop = false, playOnAwake = false, spatialBlend = 0f, volume = gearVolume };
        gearSource = SceneObject.AddComponent(gear);
        if (kerbScrapeClip != null)
            kerbSource = SceneObject.AddComponent(new AudioSource { clip = kerbScrapeClip, loop = false, playOnAwake = false, spatialBlend = 0.3f });
        int wheels = m_TruckController?.Wheel_Colliders.Length ?? 0;
        wheelGround = new float[wheels];
        wheelAlong = new float[wheels];
        wheelOnGround = new bool[wheels];

        if (audioSource == null)
        {
            Log.Error($"{SceneObject.Path}: VehicleAudio2017 needs an audio source on the vehicle for the engine.");
            Enabled = false;
            return;
        }
        audioSource.clip = EngineSound;
        audioSource.loop = true;
        audioSource.Play();

        if (IsShowScene(Scene.Name, garageSceneName))
        {
            // A vehicle on show idles in silence.
            audioSource.Stop();
            Enabled = false;
        }
    }

    /// <summary>
    /// The scenes where a vehicle stands on show and keeps its engine quiet: both garage scenes (the
    /// "Garage" the menu opens and the "garaj" the finish menu's garage button opens) and
    /// <paramref name="garageSceneName"/> (the menu sets its own).
    /// </summary>
    public static bool IsShowScene(string scene, string garageSceneName) =>
        scene.Contains("Garage", StringComparison.Ordinal) || scene == SecondGarageScene || scene == garageSceneName;

    /// <summary>The garage scene the level's finish and pause menus go back to.</summary>
    public const string SecondGarageScene = "garaj";

    protected override void OnFrame()
    {
        if (audioSource == null || m_TruckController == null) return;
        float pitch = VehicleController2017.ULerp(PitchMin, PitchMax, m_TruckController.Revs);
        audioSource.pitch = pitchMultiplier * MathF.Min(pitch, PitchMax);
        if (kerbSource != null) WatchKerbs();
    }

    // A wheel whose ground rises or falls by a kerb's height over a short way (less than twice the step) has met a kerb.
    private void WatchKerbs()
    {
        var wheels = m_TruckController!.Wheel_Colliders;
        var forward = Transform.Forward;
        float biggest = 0f;
        for (int i = 0; i < wheels.Length && i < wheelGround.Length; i++)
        {
            var wheel = wheels[i];
            // A wheel dropping off a kerb leaves the ground for a moment: its last ground counts until it lands.
            if (wheel == null || wheel.IsDestroyed || !wheel.GetGroundHit(out var hit)) continue;
            float along = Vector3.Dot(hit.point, forward);
            float rise = MathF.Abs(hit.point.Y - wheelGround[i]);
            if (wheelOnGround[i] && rise >= kerbStep && rise > 0.5f * MathF.Abs(along - wheelAlong[i])) biggest = MathF.Max(biggest, rise);
            wheelGround[i] = hit.point.Y;
            wheelAlong[i] = along;
            wheelOnGround[i] = true;
        }
        // Both wheels of an axle meet a straight kerb together: one scrape.
        if (biggest <= 0f || Time.TimeAsDouble - lastScrape < 0.2) return;
        lastScrape = Time.TimeAsDouble;
        KerbScrapes++;
        float speed = MathF.Abs(m_TruckController.currentSpeed) / VehicleController2017.MphPerMetrePerSecond;
        kerbSource!.volume = Math.Clamp(0.45f + speed * 0.12f, 0.45f, 1f);
        kerbSource.pitch = Math.Clamp(0.85f + biggest, 0.85f, 1.1f);
        kerbSource.Play();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (crashSound == null || crashSound.IsDestroyed) return;
        if (collision.relativeVelocity.Length() > crashVelocity && !crashSound.isPlaying) crashSound.Play();
    }

    /// <summary>For a scene binding: plays the gear-shift clip.</summary>
    public void ChangeGear()
    {
        if (gearSource == null) return;
        gearSource.clip = gearShiftClip;
        gearSource.Play();
    }
}
