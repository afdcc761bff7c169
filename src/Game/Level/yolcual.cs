using System.Collections;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Level;

#pragma warning disable CS8981 // the level designers' name

/// <summary>
/// A bus stop zone: the vehicle waits inside for 2 seconds while the passengers board, then the
/// stop shows its information panel and asks the spawner for a new vehicle. Anything leaving the
/// zone during the wait cancels the boarding.
/// </summary>
public sealed class yolcual : Component
{
    public const float BoardingSeconds = 2f;

    public SceneObject? yolcular;
    public SceneObject? load;
    public gecikme? parkolustur;
    public SceneObject? parksil;
    public SceneObject? bilgi;
    public SceneObject? konumbir;
    public AudioSource? ses;

    protected override void OnFirstFrame() => parkolustur = FindObjectOfType<gecikme>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        load?.SetActive(true);
        // A vehicle with two body colliders enters twice; it still boards once.
        if (!IsRoutineRunning("Boarding")) StartRoutine(Boarding(), "Boarding");
    }

    protected override void OnTriggerExit(Collider other)
    {
        load?.SetActive(false);
        StopAllRoutines();
    }

    private IEnumerator Boarding()
    {
        yield return Wait.Seconds(BoardingSeconds);
        yolcular?.SetActive(false);
        load?.SetActive(false);
        konumbir?.SetActive(false);
        bilgi?.SetActive(true);
        parkolustur?.parkolustur();
        ses?.Play();
    }
}
