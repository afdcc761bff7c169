/*
 * On each collision, picks one entry of audioEffects at random, keeps the pick in index and starts
 * that source.
 */
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Traffic;

/// <summary>Plays one random impact sound on every collision of its object.</summary>
public class defaultAudio : Component
{
    public int index;
    public AudioSource[] audioEffects = [];

    protected override void OnCollisionEnter(Collision collision) => playAudio();

    public void playAudio()
    {
        try
        {
            index = Random.Range(0, audioEffects.Length);
            var source = audioEffects[index];
            source.playOnAwake = false;
            source.Play();
        }
        catch (Exception e) when (e is IndexOutOfRangeException or NullReferenceException or ArgumentException)
        {
            // With an empty array no index is valid, and a null entry fails on first use; both
            // surface here with the cause kept as inner exception.
            throw new InvalidOperationException("Please add Audio Source or refer to manual for ... " + e.Message, e);
        }
    }
}
