using System.Runtime.InteropServices;
using Raylib_cs;

namespace Crashfield.Desktop.Rendering;

/// <summary>rlgl functions that the native raylib library exports but Raylib-cs 7.0.2 does not wrap.</summary>
internal static unsafe partial class NativeRlgl
{
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlDrawVertexArrayElementsInstanced")]
    public static partial void DrawVertexArrayElementsInstanced(int offset, int count, void* buffer, int instances);
}
