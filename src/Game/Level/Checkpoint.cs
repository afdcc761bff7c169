using System.Collections;
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Level;

/// <summary>One checkpoint of the route: it pulses in height and, when the vehicle drives through, hands over to the next.</summary>
public sealed class Checkpoint : Component
{
    public float maxSize = 4f;
    public float minSize = 1.4f;
    public float delayTime = 0.3f;
    public float speed = 7f;
    public float sizeTemp;
    public bool state;
    public Transform? trans;
    public CheckpointManager? man;

    protected override void OnCreate() => man = GetComponentInParent<CheckpointManager>();

    protected override void OnFirstFrame()
    {
        trans = Transform;
        sizeTemp = trans.LocalScale.Y;
        Ease();
        StartRoutine(ScaleChange(), "ScaleChange");
    }

    // Hiding a checkpoint ends its routines; when the route shows it again the pulse carries on.
    protected override void OnEnabled()
    {
        if (trans != null && !IsRoutineRunning("ScaleChange")) StartRoutine(ScaleChange(), "ScaleChange");
    }

    protected override void OnFrame() => Ease();

    private IEnumerator ScaleChange()
    {
        while (true)
        {
            yield return Wait.Seconds(delayTime);
            state = !state;
            sizeTemp = state ? maxSize : minSize;
        }
    }

    private void Ease()
    {
        if (trans == null) return;
        var s = trans.LocalScale;
        float t = Math.Clamp(Time.DeltaTime * speed, 0f, 1f);
        trans.LocalScale = new Vector3(s.X, s.Y + (sizeTemp - s.Y) * t, s.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Two body colliders arriving in one step pass the checkpoint once.
        if (!other.CompareTag("Player") || !IsActiveAndEnabled) return;
        if (man == null)
        {
            Log.Warn($"{SceneObject.Path}: checkpoint has no CheckpointManager above it.");
            return;
        }
        man.NextCheckpoint();
        SceneObject.SetActive(false);
    }
}
