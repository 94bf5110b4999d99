using System.Runtime.InteropServices;
using Crashfield.Engine.Diagnostics;
using Raylib_cs;

namespace Crashfield.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls the shadow map and the font atlases need and rlgl does not offer (a 16-bit depth texture
/// with hardware depth comparison, a framebuffer without colour, a texture swizzle). They are taken from the function
/// pointers raylib itself loaded when it exports them, else from the system's GL library (all four
/// are OpenGL 1.1, which every GL library exports). Only valid while the window's context is current.
/// </summary>
internal static unsafe class NativeGl
{
    public const int Texture2D = 0x0DE1;
    public const int TextureMagFilter = 0x2800;
    public const int TextureMinFilter = 0x2801;
    public const int Linear = 0x2601;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int Lequal = 0x0203;
    public const int DepthComponent = 0x1902;
    public const int DepthComponent16 = 0x81A5;
    public const int UnsignedShort = 0x1403;
    public const int None = 0;
    public const int One = 1;
    public const int Red = 0x1903;
    public const int TextureSwizzleR = 0x8E42;
    public const int TextureSwizzleG = 0x8E43;
    public const int TextureSwizzleB = 0x8E44;
    public const int TextureSwizzleA = 0x8E45;

    private static bool _loaded;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texImage2D;
    private static delegate* unmanaged<int, void> _drawBuffer;
    private static delegate* unmanaged<int, void> _readBuffer;

    /// <summary>Loads the entry points once; false (logged) when one of them cannot be found.</summary>
    public static bool TryLoad()
    {
        if (_loaded)
        {
            return true;
        }

        nint raylib = 0, system = 0;
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out raylib))
        {
            raylib = 0;
        }

        foreach (var name in SystemLibraryNames())
        {
            if (NativeLibrary.TryLoad(name, out system))
            {
                break;
            }
        }

        var texParameteri = Find(raylib, system, "glTexParameteri");
        var texImage2D = Find(raylib, system, "glTexImage2D");
        var drawBuffer = Find(raylib, system, "glDrawBuffer");
        var readBuffer = Find(raylib, system, "glReadBuffer");
        if (texParameteri == 0 || texImage2D == 0 || drawBuffer == 0 || readBuffer == 0)
        {
            Log.Warning("OpenGL texture functions not found: the sun's shadow map is off (blob shadows stay) and font atlases keep two bytes a texel.");
            return false;
        }

        _texParameteri = (delegate* unmanaged<int, int, int, void>)texParameteri;
        _texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)texImage2D;
        _drawBuffer = (delegate* unmanaged<int, void>)drawBuffer;
        _readBuffer = (delegate* unmanaged<int, void>)readBuffer;
        _loaded = true;
        return true;
    }

    public static void TexParameteri(int target, int name, int value) => _texParameteri(target, name, value);

    public static void TexImage2D(int target, int level, int internalFormat, int width, int height, int format, int type) =>
        _texImage2D(target, level, internalFormat, width, height, 0, format, type, null);

    public static void DrawBuffer(int mode) => _drawBuffer(mode);

    public static void ReadBuffer(int mode) => _readBuffer(mode);

    /// <summary>raylib's loaded pointer (its loader keeps them in exported variables named glad_gl...), else the system library's export.</summary>
    private static nint Find(nint raylib, nint system, string name)
    {
        if (raylib != 0 && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var variable) && *(nint*)variable != 0)
        {
            return *(nint*)variable;
        }

        return system != 0 && NativeLibrary.TryGetExport(system, name, out var function) ? function : 0;
    }

    private static string[] SystemLibraryNames() =>
        OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
        : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
}
