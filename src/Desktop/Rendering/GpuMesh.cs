namespace Terminus.Desktop.Rendering;

/// <summary>
/// A mesh on the GPU: one vertex array per part, each under 65,536 vertices (rlgl draws 16-bit indices).
/// A part holds the triangles of every sub-mesh, one index range per sub-mesh.
/// </summary>
internal sealed class GpuMesh
{
    public GpuMesh(int meshId) => MeshId = meshId;

    public int MeshId { get; }

    public int Version { get; set; }

    public GpuMeshPart[] Parts { get; set; } = Array.Empty<GpuMeshPart>();

    public int VertexCount { get; set; }
}

/// <summary>One vertex array: its buffers and, per sub-mesh, the range of its indices.</summary>
internal sealed class GpuMeshPart
{
    public uint Vao;

    /// <summary>Every vertex's position, normal, colour and texture coordinates, interleaved.</summary>
    public uint VertexVbo;
    public uint IndexVbo;
    public int VertexCount;

    /// <summary>Start and count in the index buffer, per sub-mesh.</summary>
    public int[] SubMeshStart = Array.Empty<int>();
    public int[] SubMeshCount = Array.Empty<int>();

    /// <summary>The instance matrix attributes point at this buffer (0: not set up yet).</summary>
    public uint InstanceBuffer;
}
