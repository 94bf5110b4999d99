using System.Numerics;
using System.Runtime.CompilerServices;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Crashfield.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Crashfield.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: once a frame, before the scene, every renderer that casts (<see cref="MeshRenderer.CastShadows"/>)
/// inside the <see cref="SunShadowBox"/> is drawn into a 16-bit depth texture seen from the sun, instanced by mesh
/// (materials do not matter for depth), sun-facing sides only. The scene is then drawn with the lit shader's shadowed variant, which looks
/// every surface up in it. Blob shadows hand over to it: <see cref="Coverage"/> says where it is in charge.
/// </summary>
/// <remarks>
/// Owns the depth texture, its framebuffer, the depth program and the shadowed lit program; create it with the
/// window's GL context current and dispose it before the window closes. Allocates nothing per frame once its
/// scratch arrays have grown to the scene.
/// </remarks>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>Texels across the map.</summary>
    public const int Resolution = 2048;

    /// <summary>Half the side of the covered square across the light, metres: about 60 m ahead of the camera and 15 m behind it.</summary>
    public const float HalfWidth = 40f;

    /// <summary>How far ahead of the camera the covered square is centred, metres.</summary>
    public const float FocusAhead = 24f;

    /// <summary>Normal offset of receivers where the light grazes them and where it meets them square, in texels.</summary>
    private static readonly Vector2 NormalOffsetTexels = new(2f, 0.6f);

    /// <summary>Constant depth bias, in texels' worth of metres.</summary>
    private const float DepthBiasTexels = 1f;

    private readonly ShadowShader _casterShader = new();
    private readonly InstanceBuffer _instances = new();
    private readonly SunShadowBox _box = new(HalfWidth, Resolution, FocusAhead);
    private readonly uint _framebuffer;
    private readonly uint _depthTexture;
    private long[] _keys = new long[256];
    private int[] _order = new int[256];
    private Caster[] _casters = new Caster[256];
    private Run[] _runs = new Run[64];
    private bool _disposed;

    public ShadowMap()
    {
        Receiver = new LitShader(sunShadows: true);
        if (!NativeGl.TryLoad() || !_casterShader.IsValid || !Receiver.IsValid)
        {
            Log.Warning("The shadow map's shaders or GL functions are missing: blob shadows stay.");
            return;
        }

        _depthTexture = Rlgl.LoadTextureDepth(Resolution, Resolution, false);
        Rlgl.EnableTexture(_depthTexture);
        // 16 bits are plenty over the box's depth (under 3 mm a step) and halve the memory and clearing of the default.
        NativeGl.TexImage2D(NativeGl.Texture2D, 0, NativeGl.DepthComponent16, Resolution, Resolution, NativeGl.DepthComponent, NativeGl.UnsignedShort);
        NativeGl.TexParameteri(NativeGl.Texture2D, NativeGl.TextureMinFilter, NativeGl.Linear);
        NativeGl.TexParameteri(NativeGl.Texture2D, NativeGl.TextureMagFilter, NativeGl.Linear);
        NativeGl.TexParameteri(NativeGl.Texture2D, NativeGl.TextureCompareMode, NativeGl.CompareRefToTexture);
        NativeGl.TexParameteri(NativeGl.Texture2D, NativeGl.TextureCompareFunc, NativeGl.Lequal);
        Rlgl.DisableTexture();

        _framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(_framebuffer);
        NativeGl.DrawBuffer(NativeGl.None);
        NativeGl.ReadBuffer(NativeGl.None);
        Rlgl.FramebufferAttach(_framebuffer, _depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rlgl.FramebufferComplete(_framebuffer);
        Rlgl.DisableFramebuffer();
        if (!IsValid)
        {
            Log.Warning("The shadow map's framebuffer is incomplete: blob shadows stay.");
        }
    }

    /// <summary>False when the GPU cannot draw it; the scene then keeps its blob shadows.</summary>
    public bool IsValid { get; }

    /// <summary>True when this frame's map was drawn (a valid map and a sun above the horizon).</summary>
    public bool IsActive { get; private set; }

    /// <summary>The lit shader's variant that reads this map.</summary>
    public LitShader Receiver { get; }

    /// <summary>Casters drawn into the map this frame.</summary>
    public int CasterCount { get; private set; }

    /// <summary>Draw calls of this frame's depth pass.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Draws this frame's map for the camera at <paramref name="eye"/> looking along <paramref name="forward"/>; call it
    /// outside 3D mode, before the scene. Returns <see cref="IsActive"/>.
    /// </summary>
    public bool Render(RenderRegistry registry, Camera camera, Vector3 eye, Vector3 forward, GpuMeshCache meshes, int frame)
    {
        IsActive = false;
        CasterCount = 0;
        DrawCalls = 0;
        var sun = registry.Sun;
        if (!IsValid || _disposed || sun is null || sun.Direction.Y > -0.05f)
        {
            return false;
        }

        _box.Fit(sun.Direction, eye, forward);
        var runs = Gather(registry, camera, meshes, frame);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Resolution, Resolution);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        // Only the faces the sun sees: a closed shape's far side stores nothing nearer, and it halves the raster work.
        _casterShader.Begin(_box.ViewProjection);
        for (var r = 0; r < runs; r++)
        {
            ref readonly var run = ref _runs[r];
            if (run.Mirrored)
            {
                Rlgl.SetCullFace(0); // a mirrored transform turns the triangles round
            }

            DrawCalls += _instances.Draw(run.Gpu, _casterShader.InstanceArrayLocation, run.First, run.Count);
            if (run.Mirrored)
            {
                Rlgl.SetCullFace(1);
            }
        }

        _casterShader.End();
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        Array.Clear(_runs, 0, runs);
        IsActive = true;
        return true;
    }

    /// <summary>Hands this frame's map to <see cref="Receiver"/>, which must be current (after its Begin).</summary>
    public void Apply()
    {
        var texel = _box.TexelSize;
        Receiver.SetShadowMap(_depthTexture, _box.TextureMatrix, NormalOffsetTexels * texel,
            new Vector2(DepthBiasTexels * texel / SunShadowBox.Depth, SunShadowBox.FadeStart));
    }

    /// <summary>How much this frame's map is in charge of the shadow at <paramref name="point"/>.</summary>
    public float Coverage(Vector3 point) => _box.Coverage(point);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_framebuffer != 0)
        {
            // Unloading the framebuffer unloads its depth texture too.
            Rlgl.UnloadFramebuffer(_framebuffer);
        }
        else if (_depthTexture != 0)
        {
            Rlgl.UnloadTexture(_depthTexture);
        }

        _casterShader.Dispose();
        Receiver.Dispose();
    }

    /// <summary>Collects the casters that reach the box into instanced runs by mesh; returns the run count.</summary>
    private int Gather(RenderRegistry registry, Camera camera, GpuMeshCache meshes, int frame)
    {
        var count = 0;
        foreach (var renderer in registry.Renderers)
        {
            var mesh = renderer.MeshToDraw();
            // See-through surfaces (the shield bubble) let the light through; unlit ones (health bars over trucks,
            // flashes, markers) are not things in the world.
            if (mesh is null || !renderer.CastShadows || renderer.Tint.A < 0.999f || renderer.Material is { IsTransparent: true } or { Unlit: true }
                || !camera.DrawsLayer(renderer.GameObject.Layer) || !_box.Reaches(renderer.WorldBounds) || !meshes.TryGet(mesh, frame, out var gpu))
            {
                continue;
            }

            if (count == _casters.Length)
            {
                Array.Resize(ref _casters, count * 2);
                Array.Resize(ref _keys, count * 2);
                Array.Resize(ref _order, count * 2);
            }

            var world = renderer.Transform.LocalToWorldMatrix;
            var mirrored = world.GetDeterminant() < 0f;
            _casters[count] = new Caster(mesh, gpu, world, mirrored);
            _keys[count] = ((long)RuntimeHelpers.GetHashCode(mesh) << 1) | (mirrored ? 1L : 0L);
            _order[count] = count;
            count++;
        }

        Array.Sort(_keys, _order, 0, count);
        _instances.Clear();
        var runs = 0;
        for (var i = 0; i < count; i++)
        {
            ref readonly var caster = ref _casters[_order[i]];
            if (runs == 0 || !ReferenceEquals(_runs[runs - 1].Mesh, caster.Mesh) || _runs[runs - 1].Mirrored != caster.Mirrored)
            {
                if (runs == _runs.Length)
                {
                    Array.Resize(ref _runs, runs * 2);
                }

                _runs[runs++] = new Run(caster.Mesh, caster.Gpu, caster.Mirrored, _instances.Count);
            }

            _runs[runs - 1].Count++;
            _instances.Add(caster.World, Engine.Rendering.Color.White);
        }

        Array.Clear(_casters, 0, count);
        CasterCount = count;
        return runs;
    }

    private readonly record struct Caster(EngineMesh Mesh, RlMesh Gpu, Matrix4x4 World, bool Mirrored);

    private record struct Run(EngineMesh Mesh, RlMesh Gpu, bool Mirrored, int First)
    {
        public int Count { get; set; }
    }
}
