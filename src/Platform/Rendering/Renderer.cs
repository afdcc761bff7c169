using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>
/// Makes its object visible with one or more materials. <see cref="sharedMaterials"/> are assets shared
/// with other renderers; <see cref="Material"/> and <see cref="Materials"/> hand out this renderer's own
/// copies (made once, on first use), so changing them never changes another renderer.
/// </summary>
public abstract class Renderer : Component, IRenderListItem, ICustomCopy
{
    /// <summary>The materials, one per sub-mesh; entries may be the renderer's own copies once asked for.</summary>
    public Material?[] sharedMaterials = Array.Empty<Material?>();

    /// <summary>Casts a shadow from the sun.</summary>
    public bool castShadows = true;

    /// <summary>Receives the sun's shadow.</summary>
    public bool receiveShadows = true;

    /// <summary>Never moves: the renderer may merge it with others of the same material into one draw.</summary>
    public bool isStatic;

    /// <summary>
    /// Metres from a perspective camera beyond which this is not drawn. 0 leaves it to the renderer: small
    /// things stop at the quality's <see cref="QualitySettings.DetailDistance"/>, everything where the fog hides it.
    /// </summary>
    public float cullDistance;

    /// <summary>
    /// Counts as a small thing whatever its size: stops at the quality's detail distance like one would alone.
    /// For merged groups of small parts (a block's trees and hedges), which are big only as a group.
    /// </summary>
    public bool detail;

    private Material?[]? ownArray;
    private bool[]? owned;
    private RenderRegistry? registry;

    int IRenderListItem.ListIndex { get; set; } = -1;

    /// <summary>The first material (the asset, or this renderer's copy once made).</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material?[1];
            sharedMaterials[0] = value;
            if (ReferenceEquals(sharedMaterials, ownArray) && owned != null) owned[0] = false;
            MarkStaticDirty();
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use.</summary>
    public Material? Material
    {
        get
        {
            if (sharedMaterials.Length == 0 || sharedMaterials[0] == null) return null;
            MakeOwn(0);
            return sharedMaterials[0];
        }
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials, made on first use. The array is the renderer's: entries may be replaced.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < sharedMaterials.Length; i++) MakeOwn(i);
            return sharedMaterials;
        }
    }

    /// <summary>True when slot <paramref name="index"/> holds this renderer's own copy.</summary>
    public bool IsOwnMaterial(int index) =>
        ReferenceEquals(sharedMaterials, ownArray) && owned != null && index >= 0 && index < owned.Length && owned[index];

    /// <summary>The box around what this renderer draws, in world space.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Tells the renderer a static renderer changed (moved, other mesh or materials) and its batch must be rebuilt.</summary>
    public void MarkStaticDirty()
    {
        if (isStatic && registry != null) registry.StaticVersion++;
    }

    private void MakeOwn(int index)
    {
        if (!ReferenceEquals(sharedMaterials, ownArray))
        {
            // The array may be shared with another renderer (a plain assignment): take our own first.
            var copy = (Material?[])sharedMaterials.Clone();
            var flags = new bool[copy.Length];
            if (owned != null && ownArray != null)
                for (int i = 0; i < Math.Min(flags.Length, ownArray.Length); i++)
                    flags[i] = owned[i] && ReferenceEquals(ownArray[i], copy[i]);
            sharedMaterials = copy;
            ownArray = copy;
            owned = flags;
        }
        else if (owned == null || owned.Length != sharedMaterials.Length)
        {
            var flags = new bool[sharedMaterials.Length];
            if (owned != null) Array.Copy(owned, flags, Math.Min(owned.Length, flags.Length));
            owned = flags;
        }
        if (owned[index]) return;
        var shared = sharedMaterials[index];
        if (shared == null) return;
        sharedMaterials[index] = shared is SkyMaterial sky ? new SkyMaterial(sky) : new Material(shared);
        owned[index] = true;
        MarkStaticDirty();
    }

    public void CopyFrom(Component source, ICloneMap map)
    {
        // The public fields were copied already (the array is a fresh copy). Where the template had its
        // own copy, the new renderer gets its own copy of that, so the two never share an editable material.
        ownArray = null;
        owned = null;
        if (source is not Renderer r) return;
        for (int i = 0; i < sharedMaterials.Length && i < r.sharedMaterials.Length; i++)
        {
            if (!r.IsOwnMaterial(i) || r.sharedMaterials[i] == null) continue;
            if (ownArray == null)
            {
                ownArray = sharedMaterials;
                owned = new bool[sharedMaterials.Length];
            }
            var m = r.sharedMaterials[i]!;
            sharedMaterials[i] = m is SkyMaterial sky ? new SkyMaterial(sky) : new Material(m);
            owned![i] = true;
        }
    }

    protected override void OnEnabled()
    {
        registry = RenderRegistry.Of(Scene);
        registry.Renderers.Add(this);
        if (isStatic) registry.StaticVersion++;
    }

    protected override void OnDisabled()
    {
        if (registry == null) return;
        registry.Renderers.Remove(this);
        if (isStatic) registry.StaticVersion++;
    }
}
