namespace Terminus.Platform.Physics;

/// <summary>A spring with a damper, as a wheel's suspension uses it.</summary>
[Serializable]
public struct JointSpring
{
    /// <summary>Newtons per metre of compression away from the target.</summary>
    public float spring;

    /// <summary>Newtons per metre per second of compression speed.</summary>
    public float damper;

    /// <summary>
    /// Where along the travel the wheel rests under the vehicle's weight: 1 fully extended, 0 fully
    /// compressed. The spring carries the wheel's share of the weight at this point (its sprung mass).
    /// </summary>
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}
