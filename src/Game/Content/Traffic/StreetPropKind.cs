namespace Terminus.Game.Content.Traffic;

/// <summary>The breakable things that stand along the sidewalks.</summary>
public enum StreetPropKind
{
    Bin = 0,
    Bench = 1,
    Sign = 2,
    Hydrant = 3,
}
