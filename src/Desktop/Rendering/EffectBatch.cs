using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using PColor = Terminus.Platform.Rendering.Color;

namespace Terminus.Desktop.Rendering;

/// <summary>
/// Camera-facing quads and ribbons (particles, trails, halos, world text) gathered into one streaming
/// vertex buffer and drawn with as few calls as the textures and blend modes allow.
/// </summary>
internal sealed unsafe class EffectBatch : IDisposable
{
    public const int MaxQuads = 8192;

    private readonly EffectVertex[] vertices = new EffectVertex[MaxQuads * 4];
    private uint vao;
    private uint vbo;
    private uint ibo;
    private int quadCount;
    private uint texture;
    private bool additive;

    public EffectBatch()
    {
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            // Corners 0..3 go round the quad; both triangles keep that turn.
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (EffectVertex* p = vertices)
            vbo = Rlgl.LoadVertexBuffer(p, vertices.Length * sizeof(EffectVertex), true);
        int stride = sizeof(EffectVertex);
        Rlgl.SetVertexAttribute(0, 3, GlConst.Float, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlConst.Float, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlConst.UnsignedByte, true, stride, 20);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* p = indices)
            ibo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Draw calls made since the counter was last cleared.</summary>
    public int DrawCalls { get; set; }

    public GpuProgram? Program { get; set; }

    /// <summary>Starts quads with a texture and blend mode, drawing what was gathered before if they differ.</summary>
    public void Use(uint textureId, bool additiveBlend)
    {
        if (quadCount > 0 && (textureId != texture || additiveBlend != additive)) Flush();
        texture = textureId;
        additive = additiveBlend;
    }

    /// <summary>A quad a, b, c, d going round; colours per corner.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, PColor ca, PColor cb, PColor cc, PColor cd)
    {
        if (quadCount >= MaxQuads) Flush();
        int v = quadCount * 4;
        vertices[v] = new EffectVertex(a, uvA, ca);
        vertices[v + 1] = new EffectVertex(b, uvB, cb);
        vertices[v + 2] = new EffectVertex(c, uvC, cc);
        vertices[v + 3] = new EffectVertex(d, uvD, cd);
        quadCount++;
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, PColor color) =>
        Quad(a, b, c, d, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f), color, color, color, color);

    /// <summary>Draws everything gathered.</summary>
    public void Flush()
    {
        if (quadCount == 0 || Program == null) return;
        // Changing raylib's blend mode flushes its own batch, which unbinds the program and textures: set it first.
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Program.Use();
        GpuProgram.Set(Program.Loc("additive"), additive ? 1 : 0);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        fixed (EffectVertex* p = vertices)
            Rlgl.UpdateVertexBuffer(vbo, p, quadCount * 4 * sizeof(EffectVertex), 0);
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElements(0, quadCount * 6, null);
        Rlgl.DisableVertexArray();
        DrawCalls++;
        quadCount = 0;
    }

    public void Dispose()
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (ibo != 0) Rlgl.UnloadVertexBuffer(ibo);
        vao = vbo = ibo = 0;
    }

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private readonly struct EffectVertex
    {
        public readonly Vector3 Position;
        public readonly Vector2 Uv;
        public readonly byte R, G, B, A;

        public EffectVertex(Vector3 position, Vector2 uv, PColor c)
        {
            Position = position;
            Uv = uv;
            R = PColor.ToByte(c.r);
            G = PColor.ToByte(c.g);
            B = PColor.ToByte(c.b);
            A = PColor.ToByte(c.a);
        }
    }
}
