using System.Runtime.InteropServices;
using Raylib_cs;

namespace Crashfield.Desktop.Rendering;

/// <summary>rlgl functions that the native raylib library exports but Raylib-cs 7.0.2 does not wrap.</summary>
internal static unsafe partial class NativeRlgl
{
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlDrawVertexArrayElementsInstanced")]
    public static partial void DrawVertexArrayElementsInstanced(int offset, int count, void* buffer, int instances);

    /// <summary>Copies a rectangle of the bound read framebuffer into the bound draw framebuffer (nearest filtering).</summary>
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
