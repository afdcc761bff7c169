using Terminus.Platform.Core;

namespace Terminus.Game.Population;

/// <summary>Drives a pedestrian's animator from its walking state.</summary>
public class PeopleController : Component
{
    public Passersby? passersby;
}
