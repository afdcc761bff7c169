using System.Collections;
using System.Globalization;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;

namespace Terminus.Game.Driving;

/// <summary>The horn button: the horn of the vehicle's stored horn accessory while held, the air brake's hiss when let go.</summary>
public sealed class VehicleHorn : Component
{
    /// <summary>The object of the player's vehicle that carries the horn's audio source.</summary>
    public const string HornSourceName = "HornSource";

    public AudioSource? hornSource;
    public AudioClip?[] horn = [];
    public AudioClip? airBrake;

    protected override void OnFirstFrame() => StartRoutine(FindSource());

    private IEnumerator FindSource()
    {
        // The vehicle is placed during the first frame.
        yield return Wait.EndOfFrame;
        hornSource = FindObject(HornSourceName)?.GetComponent<AudioSource>();
        if (hornSource == null) Log.Error($"{SceneObject.Path}: VehicleHorn found no audio source on an object named '{HornSourceName}'.");
    }

    public void HornOn()
    {
        if (hornSource == null || hornSource.IsDestroyed || hornSource.isPlaying) return;
        int vehicle = Profile.GetInt("TruckID");
        int index = Profile.GetInt(vehicle.ToString(CultureInfo.InvariantCulture) + "HornID");
        if ((uint)index >= (uint)horn.Length)
        {
            Log.Error($"{SceneObject.Path}: VehicleHorn has no horn {index} (it has {horn.Length}).");
            return;
        }
        hornSource.clip = horn[index];
        hornSource.Play();
    }

    /// <summary>Cuts a sounding horn with the air brake's hiss.</summary>
    public void HornOff()
    {
        if (hornSource == null || hornSource.IsDestroyed) return;
        hornSource.clip = airBrake;
        hornSource.Play();
    }
}
