/*
 * Starts one routine on the first frame that waits, shows the parking place, then moves the
 * existing vehicle to the chosen point.
 */
using System.Collections;
using Terminus.Platform.Core;

namespace Terminus.Game.Level;

#pragma warning disable CS8981 // the level designers' name

/// <summary>Moves one vehicle to a random point 2 seconds after the level starts and shows its parking place.</summary>
public sealed class geciktirpark : Component
{
    public Transform[] Spawnyerler = [];
    public Transform? Vehicle;
    public SceneObject? parkyer;

    protected override void OnFirstFrame() => StartRoutine(Place(), "Place");

    private IEnumerator Place()
    {
        // Chosen before the wait; with no points the index goes unused, because the length check
        // below gives null.
        int point = Random.Range(0, Spawnyerler.Length);
        yield return Wait.Seconds(DelayedSpawn.DelaySeconds);
        // Comes before the checks, so the place shows even when nothing is moved.
        parkyer?.SetActive(true);
        var at = Spawnyerler.Length > 0 ? Spawnyerler[point] : null;
        if (at == null || Vehicle == null)
        {
            Log.Warn($"{SceneObject.Path}: geciktirpark has no spawn point or no vehicle; nothing moved.");
            yield break;
        }
        Vehicle.SetPositionAndRotation(at.Position, at.Rotation);
    }
}
