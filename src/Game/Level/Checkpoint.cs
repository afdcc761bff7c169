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
        RestartPulse();
    }

    // Hiding a checkpoint stops its pulse; when the route shows it again the pulse carries on.
    protected override void OnEnabled()
    {
        if (trans != null) RestartPulse();
    }

    protected override void OnFrame()
    {
        Ease();
        Pulse();
    }

    // When the pulse next swaps its target height: kept in fields and stepped by the frame rather than
    // by a routine, so showing the next checkpoint makes no garbage.
    private double nextSwap;
    private long pulseFrame;

    private void RestartPulse()
    {
        nextSwap = Time.TimeAsDouble + delayTime;
        pulseFrame = Time.FrameCount;
    }

    private void Pulse()
    {
        if (trans == null || Time.FrameCount <= pulseFrame || Time.TimeAsDouble < nextSwap - 1e-9) return;
        state = !state;
        sizeTemp = state ? maxSize : minSize;
        nextSwap = Time.TimeAsDouble + delayTime;
        pulseFrame = Time.FrameCount;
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
