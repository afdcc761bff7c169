namespace Terminus.Game.Population;

/// <summary>What a pedestrian's body is doing; the crossing zones store and restore it.</summary>
public enum PeopleAnimState
{
    idle1 = 0,
    walk = 1,
    run = 2,
}
