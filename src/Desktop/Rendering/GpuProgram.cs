using System.Numerics;
using Raylib_cs;

namespace Terminus.Desktop.Rendering;

/// <summary>A compiled GLSL program and a cache of its uniform locations; setters skip locations the compiler removed.</summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private Shader shader;

    private GpuProgram(Shader shader, string name)
    {
        this.shader = shader;
        Name = name;
    }

    public string Name { get; }

    public uint Id => shader.Id;

    /// <summary>The frame and camera whose shared uniforms were last written into this program.</summary>
    public long CameraStamp { get; set; } = -1;

    /// <summary>Compiles a program; null (with the compiler's log from raylib) when it does not build.</summary>
    public static GpuProgram? Load(string name, string vertex, string fragment)
    {
        var s = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault() || !Raylib.IsShaderValid(s)) return null;
        return new GpuProgram(s, name);
    }

    public int Loc(string name)
    {
        if (locations.TryGetValue(name, out int loc)) return loc;
        loc = Raylib.GetShaderLocation(shader, name);
        locations[name] = loc;
        return loc;
    }

    public void Use() => Rlgl.EnableShader(shader.Id);

    /// <summary>Points a sampler uniform at a texture unit (the program must be in use).</summary>
    public void SetSampler(string name, int unit)
    {
        int loc = Loc(name);
        if (loc >= 0) Rlgl.SetUniform(loc, &unit, GlConst.UniformInt, 1);
    }

    public static void Set(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, GlConst.UniformFloat, 1);
    }

    public static void Set(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, GlConst.UniformInt, 1);
    }

    public static void Set(int loc, Vector2 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, GlConst.UniformVec2, 1);
    }

    public static void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, GlConst.UniformVec3, 1);
    }

    public static void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, GlConst.UniformVec4, 1);
    }

    public static void Set(int loc, ReadOnlySpan<Vector4> values, int count)
    {
        if (loc < 0 || count <= 0) return;
        fixed (Vector4* p = values) Rlgl.SetUniform(loc, p, GlConst.UniformVec4, count);
    }

    /// <summary>Sets a matrix given in System.Numerics row-vector form (GLSL multiplies column vectors).</summary>
    public static void SetRowMatrix(int loc, in Matrix4x4 m)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }

    /// <summary>Sets a matrix already in raylib's column-vector form.</summary>
    public static void SetColumnMatrix(int loc, in Matrix4x4 m)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, m);
    }

    public void Dispose()
    {
        if (shader.Id != 0) Raylib.UnloadShader(shader);
        shader = default;
    }
}
