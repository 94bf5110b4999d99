using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Crashfield.Engine.Rendering.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Crashfield.Desktop.Rendering;

/// <summary>
/// Per-instance data for instanced mesh draws: each instance's model matrix, normal matrix and
/// tint, collected for the whole frame on the CPU. A draw sends its slice as a uniform array
/// (at most <see cref="BatchSize"/> instances per call) and the shader picks its entry by
/// gl_InstanceID, so the meshes keep the vertex layout raylib gave them.
/// </summary>
internal sealed unsafe class InstanceBuffer
{
    /// <summary>Instances per draw call; the shader's uniform array holds this many.</summary>
    public const int BatchSize = 64;

    /// <summary>vec4 slots per instance in the shader's array.</summary>
    public const int SlotsPerInstance = 8;

    private Instance[] _instances = new Instance[512];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Adds one instance with the world matrix in System.Numerics row-vector form; returns its index.</summary>
    public int Add(in Matrix4x4 world, EngineColor tint)
    {
        if (Count == _instances.Length)
        {
            Array.Resize(ref _instances, Count * 2);
        }

        // A row-vector matrix laid out row by row is the column-major column-vector matrix GL wants.
        // Normals use the inverse of the upper 3x3 (its columns feed the shader's mat3).
        Matrix4x4.Invert(world, out var inverse);
        ref var slot = ref _instances[Count];
        slot.Model = world;
        slot.Normal0 = new Vector4(inverse.M11, inverse.M21, inverse.M31, 0f);
        slot.Normal1 = new Vector4(inverse.M12, inverse.M22, inverse.M32, 0f);
        slot.Normal2 = new Vector4(inverse.M13, inverse.M23, inverse.M33, 0f);
        slot.Tint = new Vector4(tint.R, tint.G, tint.B, tint.A);
        return Count++;
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances starting at <paramref name="first"/> of an uploaded
    /// mesh with the current program, whose instance array is at <paramref name="arrayLocation"/>.
    /// Returns the number of draw calls made.
    /// </summary>
    public int Draw(in RlMesh mesh, int arrayLocation, int first, int count)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        var calls = 0;
        fixed (Instance* data = _instances)
        {
            for (var start = first; start < first + count; start += BatchSize)
            {
                var batch = Math.Min(BatchSize, first + count - start);
                Rlgl.SetUniform(arrayLocation, data + start, (int)ShaderUniformDataType.Vec4, batch * SlotsPerInstance);
                NativeRlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, batch);
                calls++;
            }
        }

        return calls;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Matrix4x4 Model;
        public Vector4 Normal0;
        public Vector4 Normal1;
        public Vector4 Normal2;
        public Vector4 Tint;
    }
}
