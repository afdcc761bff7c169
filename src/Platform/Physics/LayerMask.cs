namespace Terminus.Platform.Physics;

/// <summary>A set of the 32 object layers, one bit each; queries take one to choose what they can hit.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>The layer that ray casts skip unless a mask names it.</summary>
    public const int IgnoreRaycastLayer = 2;

    public LayerMask(int value) => this.value = value;

    public readonly int value;

    public static LayerMask Everything => new(~0);

    public static LayerMask Nothing => new(0);

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>: what queries hit when no mask is given.</summary>
    public static LayerMask Default => new(~(1 << IgnoreRaycastLayer));

    public static LayerMask FromLayers(params int[] layers)
    {
        int v = 0;
        foreach (var l in layers)
            if (l is >= 0 and < 32) v |= 1 << l;
        return new LayerMask(v);
    }

    public bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Equals(LayerMask other) => value == other.value;

    public override bool Equals(object? obj) => obj is LayerMask m && m.value == value;

    public override int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;

    public override string ToString() => $"LayerMask(0x{value:X8})";
}
