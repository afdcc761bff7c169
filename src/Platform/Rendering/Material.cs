using System.Numerics;

namespace Terminus.Platform.Rendering;

/// <summary>
/// How a surface looks: a shader by name, a main colour and texture, and named textures, floats,
/// colours and keywords the shader reads. A material is an asset shared by every renderer that uses
/// it; a renderer that changes its look takes its own copy (<see cref="Renderer.Material"/>).
/// </summary>
/// <remarks>
/// Names the renderer understands: "_EMISSION" (keyword: emission on), "_EmissionColor" (colour,
/// white when never set), "_EmissionMap" (texture, multiplied with the colour), "_ReflectionTex"
/// (texture: a mirror's reflection, sampled at the pixel's screen position by the "Mirror" shader),
/// "_Blend" (float: day 1 to night 0 of a <see cref="SkyMaterial"/>), "_Glossiness" (float 0..1, 0 when
/// never set: matte, no highlight; paint and glass set it), "_Cutoff" (alpha below which a cut-out surface is cut, 0.5).
/// </remarks>
public class Material
{
    public const string StandardShader = "Standard";
    public const string UnlitShader = "Unlit";
    public const string MirrorShader = "Mirror";

    public const string MainColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string EmissionKeyword = "_EMISSION";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string EmissionMapProperty = "_EmissionMap";
    public const string ReflectionTextureProperty = "_ReflectionTex";
    public const string BlendProperty = "_Blend";
    public const string GlossinessProperty = "_Glossiness";

    private static int nextId;
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private string shader;
    private RenderMode renderMode;
    private bool doubleSided;
    private Vector2 textureScale = Vector2.One;
    private Vector2 textureOffset;

    public Material(string shader = StandardShader)
    {
        Id = Interlocked.Increment(ref nextId);
        this.shader = string.IsNullOrEmpty(shader) ? StandardShader : shader;
        colors[MainColorProperty] = Color.White;
    }

    /// <summary>A copy with all of <paramref name="source"/>'s values; changing one never changes the other.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Id = Interlocked.Increment(ref nextId);
        shader = source.shader;
        Name = source.Name;
        renderMode = source.renderMode;
        doubleSided = source.doubleSided;
        textureScale = source.textureScale;
        textureOffset = source.textureOffset;
        RenderQueueOffset = source.RenderQueueOffset;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var k in source.keywords) keywords.Add(k);
    }

    /// <summary>Unique per material in this process; draws are grouped by it.</summary>
    public int Id { get; }

    public string Name { get; set; } = "";

    /// <summary>"Standard" (lit), "Unlit", "Mirror", or another name the renderer maps to the lit shader.</summary>
    public string Shader
    {
        get => shader;
        set { shader = string.IsNullOrEmpty(value) ? StandardShader : value; Version++; }
    }

    public RenderMode RenderMode
    {
        get => renderMode;
        set { renderMode = value; Version++; }
    }

    /// <summary>Draws both faces of each triangle (leaves, signs, thin panels).</summary>
    public bool DoubleSided
    {
        get => doubleSided;
        set { doubleSided = value; Version++; }
    }

    /// <summary>Moves the material within its pass: lower draws earlier.</summary>
    public int RenderQueueOffset { get; set; }

    public bool IsTransparent => renderMode is RenderMode.Transparent or RenderMode.Additive;

    /// <summary>Bumped by every change; lets a renderer skip unchanged state.</summary>
    public int Version { get; private set; }

    public Color MainColor
    {
        get => GetColor(MainColorProperty);
        set => SetColor(MainColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Tiling of the main texture.</summary>
    public Vector2 MainTextureScale
    {
        get => textureScale;
        set { textureScale = value; Version++; }
    }

    public Vector2 MainTextureOffset
    {
        get => textureOffset;
        set { textureOffset = value; Version++; }
    }

    /// <summary>True when the property was ever set as a texture, colour or float.</summary>
    public bool HasProperty(string name) => textures.ContainsKey(name) || colors.ContainsKey(name) || floats.ContainsKey(name);

    public bool HasTexture(string name) => textures.ContainsKey(name);

    public void SetTexture(string name, Texture? texture)
    {
        textures[name] = texture;
        Version++;
    }

    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var v) ? v : fallback;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value)
    {
        colors[name] = value;
        Version++;
    }

    /// <summary>The colour property; white when it was never set.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;

    public bool HasColor(string name) => colors.ContainsKey(name);

    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword)) Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword)) Version++;
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public IReadOnlyCollection<string> Keywords => keywords;

    public override string ToString() => $"Material '{Name}' ({shader})";
}
