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
/// inside the <see cref="SunShadowBox"/> is in a 16-bit depth texture seen from the sun, drawn instanced by mesh
/// (materials do not matter for depth), sun-facing sides only. The scene is then drawn with the lit shader's shadowed
/// variant, which looks every surface up in it. Blob shadows hand over to it: <see cref="Coverage"/> says where it is
/// in charge.
/// </summary>
/// <remarks>
/// Casters that have stood still for a while (walls, stands, cliffs, props, parked wrecks) are drawn once into a
/// second texture that is kept from frame to frame; each frame copies it and draws only what moves on top. It is
/// drawn again when the box steps on, when one of its casters moves or goes, and now and then to take in casters
/// that have come to rest. Owns both depth textures, their framebuffers, the depth program and the shadowed lit
/// program; create it with the window's GL context current and dispose it before the window closes. Allocates
/// nothing per frame once its scratch arrays have grown to the scene.
/// </remarks>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>Texels across the map.</summary>
    public const int Resolution = 2048;

    /// <summary>Half the side of the covered square across the light, metres: about 60 m ahead of the camera and over 10 m behind it.</summary>
    public const float HalfWidth = 40f;

    /// <summary>How far ahead of the camera the covered square is centred, metres.</summary>
    public const float FocusAhead = 24f;

    /// <summary>Texels the box steps by (5 m): the kept still casters stay valid while the camera drives within a step.</summary>
    public const int StepTexels = 128;

    /// <summary>Frames a caster must stand still before it counts as still.</summary>
    private const int StillFrames = 30;

    /// <summary>Frames between redraws of the still casters that only take in casters come to rest.</summary>
    private const int RestRedrawFrames = 120;

    /// <summary>Constant depth bias, in texels' worth of metres.</summary>
    private const float DepthBiasTexels = 1f;

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;

    /// <summary>Normal offset of receivers where the light grazes them and where it meets them square, in texels.</summary>
    private static readonly Vector2 NormalOffsetTexels = new(2f, 0.6f);

    private readonly ShadowShader _casterShader = new();
    private readonly InstanceBuffer _instances = new();
    private readonly SunShadowBox _box = new(HalfWidth, Resolution, FocusAhead, StepTexels);
    private readonly int[] _recentVersions = new int[StillFrames];
    private readonly uint _framebuffer;
    private readonly uint _stillFramebuffer;
    private long[] _keys = new long[256];
    private int[] _order = new int[256];
    private Caster[] _casters = new Caster[256];
    private Run[] _runs = new Run[64];
    private int _tick;
    private RenderRegistry? _stillRegistry;
    private Matrix4x4 _stillViewProjection;
    private int _stillVersionLimit = int.MinValue;
    private int _stillCount = -1;
    private int _stillDrawnTick;
    private bool _disposed;

    public ShadowMap()
    {
        Receiver = new LitShader(sunShadows: true);
        if (!NativeGl.TryLoad() || !_casterShader.IsValid || !Receiver.IsValid)
        {
            Log.Warning("The shadow map's shaders or GL functions are missing: blob shadows stay.");
            return;
        }

        _framebuffer = DepthTarget(out var texture);
        DepthTexture = texture;
        _stillFramebuffer = DepthTarget(out _);
        IsValid = Rlgl.FramebufferComplete(_framebuffer) && Rlgl.FramebufferComplete(_stillFramebuffer);
        if (!IsValid)
        {
            Log.Warning("The shadow map's framebuffer is incomplete: blob shadows stay.");
        }
    }

    /// <summary>False when the GPU cannot draw it; the scene then keeps its blob shadows.</summary>
    public bool IsValid { get; }

    /// <summary>The lit shader's variant that reads this map.</summary>
    public LitShader Receiver { get; }

    /// <summary>Casters in the map this frame (kept still ones and moving ones).</summary>
    public int CasterCount { get; private set; }

    /// <summary>Draw calls of this frame's depth pass.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>True when this frame drew the still casters again.</summary>
    public bool RedrewStill { get; private set; }

    private uint DepthTexture { get; }

    /// <summary>
    /// Draws this frame's map for the camera at <paramref name="eye"/> looking along <paramref name="forward"/>; call it
    /// outside 3D mode, before the scene. False (nothing drawn) without a valid map or a sun above the horizon.
    /// </summary>
    public bool Render(RenderRegistry registry, Camera camera, Vector3 eye, Vector3 forward, GpuMeshCache meshes, int frame)
    {
        CasterCount = 0;
        DrawCalls = 0;
        RedrewStill = false;
        var sun = registry.Sun;
        if (!IsValid || _disposed || sun is null || sun.Direction.Y > -0.05f)
        {
            return false;
        }

        if (!ReferenceEquals(registry, _stillRegistry))
        {
            // Another scene: nothing known about what stands still (transform versions may even start again).
            _stillRegistry = registry;
            Array.Fill(_recentVersions, int.MinValue);
            _stillCount = -1;
        }

        _box.Fit(sun.Direction, eye, forward);
        var count = Gather(registry, camera, meshes, frame, out var newest);
        // The newest pose change of StillFrames frames ago: a caster whose pose is no newer has stood still since.
        var slot = _tick % StillFrames;
        var stillLimit = _recentVersions[slot];
        _recentVersions[slot] = newest;
        _tick++;

        var kept = 0;
        var resting = 0;
        for (var i = 0; i < count; i++)
        {
            var version = _casters[i].Version;
            kept += version <= _stillVersionLimit ? 1 : 0;
            resting += version > _stillVersionLimit && version <= stillLimit ? 1 : 0;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        if (_box.ViewProjection != _stillViewProjection || kept != _stillCount || (resting > 0 && _tick - _stillDrawnTick > RestRedrawFrames))
        {
            // Casters that moved or went leave their old shadow in the kept map; the box stepped on; or some came to rest.
            _stillViewProjection = _box.ViewProjection;
            _stillVersionLimit = stillLimit;
            _stillDrawnTick = _tick;
            kept = 0;
            for (var i = 0; i < count; i++)
            {
                kept += _casters[i].Version <= stillLimit ? 1 : 0;
            }

            _stillCount = kept;
            DrawCasters(_stillFramebuffer, count, still: true);
            RedrewStill = true;
        }

        // This frame's map: the kept one, then what moves.
        Rlgl.BindFramebuffer(ReadFramebuffer, _stillFramebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, _framebuffer);
        NativeRlgl.BlitFramebuffer(0, 0, Resolution, Resolution, 0, 0, Resolution, Resolution, DepthBufferBit);
        DrawCasters(_framebuffer, count, still: false);

        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        Array.Clear(_casters, 0, count);
        CasterCount = count;
        return true;
    }

    /// <summary>Hands this frame's map to <see cref="Receiver"/>, which must be current (after its Begin).</summary>
    public void Apply()
    {
        var texel = _box.TexelSize;
        Receiver.SetShadowMap(DepthTexture, _box.TextureMatrix, NormalOffsetTexels * texel,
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
        // Unloading a framebuffer unloads its depth texture too.
        if (_framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(_framebuffer);
        }

        if (_stillFramebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(_stillFramebuffer);
        }

        _casterShader.Dispose();
        Receiver.Dispose();
    }

    /// <summary>A framebuffer with only a 16-bit depth texture, compared in hardware when sampled.</summary>
    private static uint DepthTarget(out uint texture)
    {
        texture = Rlgl.LoadTextureDepth(Resolution, Resolution, false);
        Rlgl.EnableTexture(texture);
        // 16 bits are plenty over the box's depth (under 3 mm a step) and halve the memory and clearing of the default.
        NativeGl.TexImage2D(NativeGl.Texture2D, 0, NativeGl.DepthComponent16, Resolution, Resolution, NativeGl.DepthComponent, NativeGl.UnsignedShort);
        NativeGl.TexParameteri(NativeGl.Texture2D, NativeGl.TextureMinFilter, NativeGl.Linear);
        NativeGl.TexParameteri(NativeGl.Texture2D, NativeGl.TextureMagFilter, NativeGl.Linear);
        NativeGl.TexParameteri(NativeGl.Texture2D, NativeGl.TextureCompareMode, NativeGl.CompareRefToTexture);
        NativeGl.TexParameteri(NativeGl.Texture2D, NativeGl.TextureCompareFunc, NativeGl.Lequal);
        Rlgl.DisableTexture();

        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        NativeGl.DrawBuffer(NativeGl.None);
        NativeGl.ReadBuffer(NativeGl.None);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return framebuffer;
    }

    /// <summary>Collects the casters that reach the box, sorted by mesh; returns their count and the newest pose version among them.</summary>
    private int Gather(RenderRegistry registry, Camera camera, GpuMeshCache meshes, int frame, out int newest)
    {
        var count = 0;
        newest = int.MinValue;
        foreach (var renderer in registry.Renderers)
        {
            var mesh = renderer.Mesh;
            // See-through surfaces (the shield bubble, glass) let the light through.
            if (mesh is null || !renderer.CastShadows || renderer.Tint.A < 0.999f || renderer.Material is { IsTransparent: true }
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

            var transform = renderer.Transform;
            var world = transform.LocalToWorldMatrix;
            var mirrored = world.GetDeterminant() < 0f;
            _casters[count] = new Caster(mesh, gpu, world, mirrored, transform.Version);
            _keys[count] = ((long)RuntimeHelpers.GetHashCode(mesh) << 1) | (mirrored ? 1L : 0L);
            _order[count] = count;
            newest = Math.Max(newest, transform.Version);
            count++;
        }

        Array.Sort(_keys, _order, 0, count);
        return count;
    }

    /// <summary>Draws the still casters (clearing first) or the moving ones into <paramref name="framebuffer"/>, one instanced call per mesh.</summary>
    private void DrawCasters(uint framebuffer, int count, bool still)
    {
        _instances.Clear();
        var runs = 0;
        for (var i = 0; i < count; i++)
        {
            ref readonly var caster = ref _casters[_order[i]];
            if ((caster.Version <= _stillVersionLimit) != still)
            {
                continue;
            }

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

        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Resolution, Resolution);
        if (still)
        {
            Rlgl.ClearScreenBuffers();
        }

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
        Array.Clear(_runs, 0, runs);
    }

    private readonly record struct Caster(EngineMesh Mesh, RlMesh Gpu, Matrix4x4 World, bool Mirrored, int Version);

    private record struct Run(EngineMesh Mesh, RlMesh Gpu, bool Mirrored, int First)
    {
        public int Count { get; set; }
    }
}
