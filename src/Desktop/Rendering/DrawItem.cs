using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Desktop.Rendering;

/// <summary>One sub-mesh of one renderer (or of a merged batch) to draw this pass.</summary>
internal struct DrawItem
{
    public GpuMeshPart Part;
    public int Start;
    public int Count;
    public Material Material;
    public Matrix4x4 Model;
    public Bounds Bounds;
    public bool ReceiveShadows;
    public bool Merged;

    /// <summary>Every triangle is faceted: the normal can come from the face itself.</summary>
    public bool Flat;

    /// <summary>A merged piece of small details: it hides too little to be worth the depth pre-pass.</summary>
    public bool Detail;
    public int Cell;
    public float Distance;

    /// <summary>Same mesh range, material and neighbourhood: can share one instanced draw.</summary>
    public readonly bool SameGroup(in DrawItem o) =>
        ReferenceEquals(Part, o.Part) && Start == o.Start && Count == o.Count && ReferenceEquals(Material, o.Material) &&
        Cell == o.Cell && ReceiveShadows == o.ReceiveShadows && !Merged && !o.Merged;

    /// <summary>Groups equal items together and keeps state changes few: by material, then mesh, then place.</summary>
    public static int CompareForBatching(DrawItem a, DrawItem b)
    {
        int c = a.Material.Id.CompareTo(b.Material.Id);
        if (c != 0) return c;
        c = a.Part.Vao.CompareTo(b.Part.Vao);
        if (c != 0) return c;
        c = a.Start.CompareTo(b.Start);
        if (c != 0) return c;
        c = a.Cell.CompareTo(b.Cell);
        if (c != 0) return c;
        return a.ReceiveShadows.CompareTo(b.ReceiveShadows);
    }

    /// <summary>Far first, for blending.</summary>
    public static int CompareBackToFront(DrawItem a, DrawItem b)
    {
        int c = (a.Material.RenderQueueOffset).CompareTo(b.Material.RenderQueueOffset);
        return c != 0 ? c : b.Distance.CompareTo(a.Distance);
    }

    /// <summary>For the shadow map only the mesh matters.</summary>
    public static int CompareForShadow(DrawItem a, DrawItem b)
    {
        int c = a.Part.Vao.CompareTo(b.Part.Vao);
        if (c != 0) return c;
        c = a.Start.CompareTo(b.Start);
        if (c != 0) return c;
        return a.Material.DoubleSided.CompareTo(b.Material.DoubleSided);
    }

    public readonly bool SameShadowGroup(in DrawItem o) =>
        ReferenceEquals(Part, o.Part) && Start == o.Start && Count == o.Count && Material.DoubleSided == o.Material.DoubleSided && !Merged && !o.Merged;
}
