namespace Terminus.Platform.Rendering;

/// <summary>
/// A picture a camera draws into (a mirror's reflection, the map view). The renderer makes the GPU
/// target on first use or on <see cref="Create"/>, remakes it when the size changes, and frees it
/// on <see cref="Release"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 16)
        : base(width, height)
    {
        Depth = depth;
        WrapMode = TextureWrapMode.Clamp;
    }

    /// <summary>Bits of the depth buffer (0: none).</summary>
    public int Depth { get; }

    /// <summary>A hint only: the picture's sides are powers of two.</summary>
    public bool IsPowerOfTwo { get; set; }

    public Core.HideFlags HideFlags { get; set; }

    /// <summary>True between <see cref="Create"/> (or a first draw) and <see cref="Release"/>.</summary>
    public bool IsCreated { get; private set; }

    /// <summary>True after <see cref="Release"/> until it is created again; the renderer frees the GPU target.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Set by the renderer each time a camera finishes drawing into it.</summary>
    public int DrawCount { get; internal set; }

    public void Create()
    {
        if (IsCreated) return;
        IsCreated = true;
        IsReleased = false;
        Version++;
    }

    public void Release()
    {
        if (!IsCreated && IsReleased) return;
        IsCreated = false;
        IsReleased = true;
        Version++;
    }

    /// <summary>Changes the size; the renderer remakes the target before it is next drawn.</summary>
    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>Called by the renderer when it starts drawing into a texture nobody created explicitly.</summary>
    internal void MarkCreated()
    {
        if (IsCreated) return;
        IsCreated = true;
        IsReleased = false;
    }
}
