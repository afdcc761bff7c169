/*
 * Gathers the numbers that the buffer, texture and uniform code passes to rlgl as plain ints.
 * OpenGL enumerants and rlgl's own small codes are separate numberings, so a uniform type cannot
 * serve as a vertex attribute type.
 */
namespace Terminus.Desktop.Rendering;

/// <summary>The few OpenGL enumerants rlgl takes as plain integers.</summary>
internal static class GlConst
{
    public const int UnsignedByte = 0x1401;
    public const int Float = 0x1406;
    public const int HalfFloat = 0x140B;
    /// <summary>
    /// All four components share one 32-bit word, so the attribute is declared with size 4.
    /// </summary>
    public const int Int2101010Rev = 0x8D9F;

    public const int TextureMagFilter = 0x2800;
    public const int TextureMinFilter = 0x2801;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int Nearest = 0x2600;
    public const int Linear = 0x2601;
    public const int LinearMipmapLinear = 0x2703;
    public const int Repeat = 0x2901;
    public const int ClampToEdge = 0x812F;

    // rlgl's uniform types (ShaderUniformDataType).
    public const int UniformFloat = 0;
    public const int UniformVec2 = 1;
    public const int UniformVec3 = 2;
    public const int UniformVec4 = 3;
    public const int UniformInt = 4;

    // rlSetCullFace
    public const int CullFront = 0;
    public const int CullBack = 1;
}
