using System.Collections;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Level;

/// <summary>
/// An obstacle that counts the vehicle's hits into the level outcome manager: once per 3 seconds at most,
/// and the fourth counted hit loses the level.
/// </summary>
public class CollisionItem : Component
{
    /// <summary>Seconds during which this item ignores further hits after a counted one.</summary>
    public const float CoolDownSeconds = 3f;

    public ParkingManager? triggerManager;

    /// <summary>True while the item is cooling down after a counted hit.</summary>
    public bool CanCollid;

    protected override void OnFirstFrame() => triggerManager = FindWithTag("Manager")?.GetComponent<ParkingManager>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (CanCollid || !IsPlayer(collision)) return;
        var manager = triggerManager;
        // Once the outcome is settled (won, lost, or the manager gone) hits change nothing.
        if (manager == null || !manager.IsPlaying) return;
        manager.CountCollision();
        OnCounted();
        CanCollid = true;
        StartRoutine(CoolDown(), "CoolDown");
        manager.CheckCollisionLoss();
    }

    /// <summary>Runs right after the hit was counted and the alarm sounded.</summary>
    protected virtual void OnCounted()
    {
    }

    private IEnumerator CoolDown()
    {
        yield return Wait.Seconds(CoolDownSeconds);
        CanCollid = false;
    }

    // The vehicle's colliders may sit on untagged children of the body tagged "Player".
    private static bool IsPlayer(Collision collision) =>
        collision.tag == "Player" || (collision.rigidbody?.CompareTag("Player") ?? false);
}
