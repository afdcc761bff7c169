namespace Terminus.Platform.Rendering;

/// <summary>
/// Something a material can sample: a picture in memory (<see cref="Texture2D"/>) or a picture a camera
/// draws into (<see cref="RenderTexture"/>). The renderer uploads it on first use and again when
/// <see cref="Version"/> changes.
/// </summary>
public abstract class Texture
{
    private static int nextId;
    private FilterMode filterMode = FilterMode.Bilinear;
    private TextureWrapMode wrapMode = TextureWrapMode.Repeat;

    protected Texture(int width, int height)
    {
        Id = Interlocked.Increment(ref nextId);
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>Unique per texture in this process; renderers key their GPU copies by it.</summary>
    public int Id { get; }

    public string Name { get; set; } = "";

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public FilterMode FilterMode
    {
        get => filterMode;
        set { if (filterMode != value) { filterMode = value; Version++; } }
    }

    public TextureWrapMode WrapMode
    {
        get => wrapMode;
        set { if (wrapMode != value) { wrapMode = value; Version++; } }
    }

    /// <summary>Bumped whenever the pixels, size or sampling change.</summary>
    public int Version { get; protected set; }

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}x{Height}";
}
