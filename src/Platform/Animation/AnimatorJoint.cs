using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Animation;

/// <summary>One swinging joint of a procedural pose: a bone turned to and fro about an axis.</summary>
[Serializable]
public sealed class AnimatorJoint
{
    public Transform? bone;

    /// <summary>Axis in the bone's parent space.</summary>
    public Vector3 axis = Vector3.UnitX;

    /// <summary>Swing at full strength, degrees either way.</summary>
    public float amplitude = 30f;

    /// <summary>Offset in the cycle, in cycles (0.5 swings opposite to 0).</summary>
    public float phase;

    internal Quaternion rest = Quaternion.Identity;
}
