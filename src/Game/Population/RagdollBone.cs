using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Game.Population;

/// <summary>One bone of a pedestrian's ragdoll, made only when the pedestrian is knocked down (walking bodies cost physics time).</summary>
[Serializable]
public sealed class RagdollBone
{
    public Transform? bone;

    /// <summary>Index of the bone it hangs from in the same list (−1: none, the root of the ragdoll).</summary>
    public int parent = -1;

    public float radius = 0.1f;
    public float height = 0.5f;

    /// <summary>Centre of the bone's capsule in the bone's space.</summary>
    public Vector3 center;

    public float mass = 10f;
}
