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

    protected override void OnFirstFrame()
    {
        m_TruckController = GetComponent<VehicleController2017>();
        // Taken before the gear source joins, so the engine is the object's own first source.
        audioSource = GetComponent<AudioSource>();

        var gear = new AudioSource { loop = false, playOnAwake = false, spatialBlend = 0f, volume = gearVolume };
        gearSource = SceneObject.AddComponent(gear);

        if (audioSource == null)
        {
            Log.Error($"{SceneObject.Path}: VehicleAudio2017 needs an audio source on the vehicle for the engine.");
            Enabled = false;
            return;
        }
        audioSource.clip = EngineSound;
        audioSource.loop = true;
        audioSource.Play();

        string scene = Scene.Name;
        if (scene.Contains("Garage", StringComparison.Ordinal) || scene == garageSceneName)
        {
            // A vehicle on show idles in silence.
            audioSource.Stop();
            Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        if (audioSource == null || m_TruckController == null) return;
        float pitch = VehicleController2017.ULerp(PitchMin, PitchMax, m_TruckController.Revs);
        audioSource.pitch = pitchMultiplier * MathF.Min(pitch, PitchMax);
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
