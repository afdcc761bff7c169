using Terminus.Platform.Core;

namespace Terminus.Game.Population;

/// <summary>A pedestrian's walking logic: follows its move path and stops at crossings on red.</summary>
public class Passersby : Component
{
    /// <summary>Set by a crossing zone while the pedestrian is on its crosswalk.</summary>
    public bool insideSemaphore;

    /// <summary>Set by a crossing zone: the pedestrians' light of the crosswalk it stands on is red.</summary>
    public bool redSemaphore;

    public PeopleAnimState animationState = PeopleAnimState.walk;

    /// <summary>The walking state to resume after a stop.</summary>
    public PeopleAnimState lastState = PeopleAnimState.walk;

    /// <summary>Speed of the last step, metres per second.</summary>
    public float curMoveSpeed;

    public MovePath? movePath;
}
