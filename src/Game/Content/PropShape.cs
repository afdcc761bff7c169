namespace Terminus.Game.Content;

/// <summary>What a <see cref="PropModel"/> draws.</summary>
public enum PropShape
{
    /// <summary>A bevelled block (crate, concrete block, ramp) of the whole size.</summary>
    Block,

    /// <summary>A traffic cone standing on its base.</summary>
    Cone,

    /// <summary>A striped barrier beam on two posts.</summary>
    Barrier,

    /// <summary>A round post with a reflective band.</summary>
    Bollard,
}
