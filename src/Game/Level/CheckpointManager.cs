using System.Collections;
using Terminus.Platform.Core;

namespace Terminus.Game.Level;

/// <summary>
/// The route of a level: only the current checkpoint is visible, passing it reveals the next, and the
/// vehicle's turn indicator points at it.
/// </summary>
public sealed class CheckpointManager : Component
{
    public int currentCheckpoint;
    public SceneObject[] checkpoints = [];
    public FlashLight? fLight;

    protected override void OnFirstFrame() => StartRoutine(Begin(), "Begin");

    private IEnumerator Begin()
    {
        HideAll();
        // The player has to see where the route starts; the rest appear one by one.
        var current = Current();
        current?.SetActive(true);
        // The vehicle is placed on creation; waiting out the frame lets its own first frames run too.
        yield return Wait.EndOfFrame;
        fLight = FindWithTag("Player")?.GetComponent<FlashLight>();
        if (fLight == null)
        {
            Log.Warn($"{SceneObject.Path}: the vehicle tagged \"Player\" has no FlashLight; the route has no turn indicator.");
            yield break;
        }
        fLight.tTarget = current?.Transform;
        fLight.isActive = true;
    }

    /// <summary>The vehicle passed the current checkpoint: show the next one and point the indicator at it.</summary>
    public void NextCheckpoint()
    {
        currentCheckpoint++;
        HideAll();
        var next = Current();
        if (next == null) return;
        next.SetActive(true);
        if (fLight != null) fLight.tTarget = next.Transform;
    }

    private SceneObject? Current() =>
        currentCheckpoint >= 0 && currentCheckpoint < checkpoints.Length ? checkpoints[currentCheckpoint] : null;

    private void HideAll()
    {
        foreach (var c in checkpoints) c?.SetActive(false);
    }
}
