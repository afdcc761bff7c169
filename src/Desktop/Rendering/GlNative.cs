using System.Reflection;
using System.Runtime.InteropServices;

namespace Terminus.Desktop.Rendering;

/// <summary>
/// The few OpenGL 1.x entry points rlgl does not wrap (texture compare mode, flush and finish, copying
/// into a texture), called straight from the system's GL library. When the library cannot be found the
/// renderer does without them: a plain shadow lookup, and the cached shadow map copied by a program.
/// </summary>
internal static unsafe class GlNative
{
    public const int LessEqual = 0x0203;
    public const int Texture2D = 0x0DE1;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int None = 0;

    private static readonly delegate* unmanaged<int, int, int, void> texParameteri;
    private static readonly delegate* unmanaged<void> finish;
    private static readonly delegate* unmanaged<void> flush;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void> copyTexSubImage2D;

    static GlNative()
    {
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, Assembly.GetExecutingAssembly(), null, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var tp))
            {
                texParameteri = (delegate* unmanaged<int, int, int, void>)tp;
                if (NativeLibrary.TryGetExport(lib, "glFinish", out var fin)) finish = (delegate* unmanaged<void>)fin;
                if (NativeLibrary.TryGetExport(lib, "glFlush", out var fl)) flush = (delegate* unmanaged<void>)fl;
                if (NativeLibrary.TryGetExport(lib, "glCopyTexSubImage2D", out var copy))
                    copyTexSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)copy;
                return;
            }
        }
    }

    public static bool Available => texParameteri != null;

    /// <summary>Waits until the GPU has drawn everything asked so far (for timing the parts of a frame).</summary>
    public static void Finish()
    {
        if (finish != null) finish();
    }

    /// <summary>
    /// Hands what was asked so far to the GPU without waiting. A software rasteriser then draws it on its
    /// threads while this thread goes on preparing the next draws.
    /// </summary>
    public static void Flush()
    {
        if (flush != null) flush();
    }

    public static bool CanCopyTexture => copyTexSubImage2D != null;

    /// <summary>Copies a square of the bound framebuffer (its depth, for a depth texture) into the texture bound on the active unit.</summary>
    public static void CopyToBoundTexture(int size)
    {
        if (copyTexSubImage2D != null) copyTexSubImage2D(Texture2D, 0, 0, 0, 0, 0, size, size);
    }

    /// <summary>Copies a rectangle of the bound framebuffer into the same place of the texture bound on the active unit.</summary>
    public static void CopyRegionToBoundTexture(int x, int y, int width, int height)
    {
        if (copyTexSubImage2D != null && width > 0 && height > 0) copyTexSubImage2D(Texture2D, 0, x, y, x, y, width, height);
    }

    /// <summary>Sets a parameter of the texture bound to GL_TEXTURE_2D on the active unit.</summary>
    public static void TexParameter(int param, int value)
    {
        if (texParameteri != null) texParameteri(Texture2D, param, value);
    }

    private static IEnumerable<string> LibraryNames()
    {
        if (OperatingSystem.IsWindows()) return new[] { "opengl32.dll" };
        if (OperatingSystem.IsMacOS()) return new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" };
        return new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
    }
}
