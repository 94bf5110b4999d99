using System.Numerics;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Timing;
using System.Runtime.CompilerServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Crashfield.Engine.Rendering.Color;
using EngineTexture = Crashfield.Engine.Rendering.Texture2D;
using GuiSystem = Crashfield.Engine.UI.GuiSystem;
using EngineMaterial = Crashfield.Engine.Rendering.Material;
using EngineMesh = Crashfield.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using UiSystem = Crashfield.Engine.UI.UiSystem;

namespace Crashfield.Desktop.Rendering;

/// <summary>
/// Draws a runtime's 3D scene through raylib: the sky (gradient, sun, clouds), every enabled mesh renderer inside the
/// view of the camera being shown (<see cref="RenderRegistry.RenderCamera"/>) with the lit
/// shader, transparent surfaces back to front, then particles. Renderers that share a mesh and a
/// material are drawn together in one instanced call (each keeps its own transform and tint), so
/// the cost grows with the number of distinct mesh/material pairs rather than with objects.
/// Reads only the <see cref="RenderRegistry"/>, never the scene.
/// </summary>
/// <remarks>
/// Create it after the window is open (InitWindow) and dispose it before CloseWindow; it owns
/// every GPU resource it makes (shader, meshes, textures, and particle buffers). Call
/// <see cref="Draw"/> once a frame between BeginDrawing and EndDrawing, after the runtime's frame
/// update and before the GUI pass. It allocates nothing per frame once the scene's meshes and
/// textures are on the GPU. It also keeps <see cref="RenderRegistry.Aspect"/> equal to the window's.
/// </remarks>
public sealed unsafe class RaylibSceneRenderer : IDisposable
{
    /// <summary>Meshes and textures not drawn for this many frames are unloaded from the GPU.</summary>
    private const int MaxIdleFrames = 600;

    private const float ShadowLift = 0.03f;

    /// <summary>Renderers whose bounds would cover less than this many pixels across are not drawn.</summary>
    private const float MinScreenPixels = 1.5f;

    /// <summary>How fast the cloud layer drifts, in texture repeats per second.</summary>
    private const float CloudDrift = 0.003f;

    private static readonly EngineMaterial DefaultMaterial = new(new EngineColor(0.8f, 0.8f, 0.82f), "Default");
    private static readonly RenderSettings DefaultSettings = new();

    private readonly LitShader _plainLit;
    private const int VisibleRoom = 1024;

    private readonly LitShader _singleLit;
    private LitShader _lit;
    private ShadowMap? _shadowMap;
    private readonly SkyShader _sky = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures;
    private readonly bool _ownsTextures;
    private readonly InstanceBuffer _instances = new();
    private readonly ParticleBatch _particles = new();
    // The busiest levels show more than 256 meshes at once (opponents, wrecks, pickups, props); growing in play would allocate.
    private Visible[] _visible = new Visible[VisibleRoom];
    private long[] _opaqueKeys = new long[VisibleRoom];
    private int[] _opaqueOrder = new int[VisibleRoom];
    private float[] _transparentKeys = new float[VisibleRoom];
    private int[] _transparentOrder = new int[VisibleRoom];
    // A fight with debris, pickups and effects about needs a couple of hundred; growing in play would allocate.
    private Run[] _runs = new Run[256];
    private float[] _runDepths = new float[256];
    private int _frame;
    private int _triangles;
    private int _assetReleasesSeen;
    private bool _releasePending;
    private bool _disposed;
    private bool _warmedUp;

    /// <summary>Draws with its own texture cache, or with <paramref name="textures"/> shared with the UI renderer.</summary>
    public RaylibSceneRenderer(GpuTextureCache? textures = null)
    {
        NativeHeap.KeepFrameMemory();
        _ownsTextures = textures is null;
        _textures = textures ?? new GpuTextureCache();
        _plainLit = _lit = new LitShader();
        _singleLit = new LitShader(singleInstance: true);
        if (!_lit.IsValid)
        {
            Log.Error("The lit shader did not compile; meshes will not be drawn.");
        }

        // Binds malloc_trim now: its first call allocates, and would do so in the frame of the first timed trim.
        NativeHeap.Trim();
    }

    /// <summary>Counts from the last <see cref="Draw"/>.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>Vertex and index bytes of the meshes on the GPU.</summary>
    public long GpuMeshBytes => _meshes.Bytes;

    /// <summary>Blob shadows under objects (the quality setting turns them off).</summary>
    public bool DrawShadows { get; set; } = true;

    /// <summary>The sun's shadow map (the high quality setting); blob shadows stay where it does not reach.</summary>
    public bool DrawShadowMap { get; set; }

    /// <summary>Renderers with a far mesh draw it beyond their far distance (off: always the near mesh, to compare).</summary>
    public bool DrawFarMeshes { get; set; } = true;

    /// <summary>Particle effects (the quality setting turns them off).</summary>
    public bool DrawEffects { get; set; } = true;

    /// <summary>
    /// Software GL builds a program's code for the pipeline state (the bound texture's sampling included) at its first
    /// draw. So a small lit box, plain and vertex-coloured, is drawn once through both lit programs with a mipmapped
    /// texture, on a boot frame (which only waits) instead of the first frame of the menu. The caller clears the frame
    /// afterwards.
    /// </summary>
    public void WarmUp()
    {
        if (_warmedUp || !_lit.IsValid)
        {
            return;
        }

        _warmedUp = true;
        var plain = MeshFactory.Box(1f, 1f, 1f);
        var coloured = MeshFactory.Box(1f, 1f, 1f);
        var colours = new EngineColor[coloured.VertexCount];
        Array.Fill(colours, EngineColor.White);
        coloured.SetColors(colours);
        var camera = Matrix4x4.CreateLookAt(new Vector3(0f, 0f, 4f), Vector3.Zero, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(1f, 1f, 0.1f, 10f);
        var material = new EngineMaterial(EngineColor.White, "Warm-up") { MainTexture = new EngineTexture(16, 16, EngineColor.White, "Warm-up") };
        foreach (var shader in new[] { _plainLit, _singleLit })
        {
            if (!shader.IsValid)
            {
                continue;
            }

            shader.Begin(camera, Vector3.UnitY, Vector3.One, Vector3.One, Vector3.One, new Vector3(0f, 0f, 4f), Vector4.Zero, Vector2.One);
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 1);
            foreach (var mesh in new[] { plain, coloured })
            {
                if (!_meshes.TryGet(mesh, _frame, out var gpu))
                {
                    continue;
                }

                _instances.Clear();
                _instances.Add(Matrix4x4.Identity, EngineColor.White);
                _instances.Add(Matrix4x4.Identity, EngineColor.White);
                DrawRun(shader, new Run(mesh, material, gpu, false, 0) { Count = shader == _singleLit ? 1 : 2 });
            }

            shader.End();
        }

        _instances.Clear();
    }

    /// <summary>Draws the scene into the whole window of <paramref name="screenWidth"/> x <paramref name="screenHeight"/> pixels.</summary>
    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        if (_disposed || screenWidth <= 0 || screenHeight <= 0)
        {
            return;
        }

        _frame++;
        _textures.CurrentFrame = _frame;
        var registry = runtime.GetSystem<RenderRegistry>();
        if (runtime.AssetReleaseRequests != _assetReleasesSeen)
        {
            _assetReleasesSeen = runtime.AssetReleaseRequests;
            _releasePending = true;
        }

        // A release asked for before a scene load (the loading screen's) waits for the new scene, so what it draws stays.
        if (_releasePending && !runtime.HasPendingSceneLoad)
        {
            _releasePending = false;
            ReleaseUnreferenced(runtime, registry);
        }

        var aspect = screenWidth / (float)screenHeight;
        var camera = registry?.RenderCamera;
        if (registry is null || camera is null)
        {
            ClearBackground(ToRaylib((registry?.Settings ?? DefaultSettings).HorizonColor));
            _triangles = 0;
            LastFrame = Stats(0, 0, 0, 0);
            return;
        }

        registry.Aspect = aspect;
        var settings = registry.Settings;
        var eye = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        _lit = DrawShadowMap && (_shadowMap ??= new ShadowMap()).Render(registry, camera, eye, forward, _meshes, _frame) ? _shadowMap.Receiver : _plainLit;
        ClearBackground(ToRaylib(camera.ClearFlags == CameraClearFlags.SolidColor ? camera.ClearColor : settings.HorizonColor));

        var near = MathF.Max(camera.Near, 1e-3f);
        var projection = Raymath.MatrixPerspective(Math.Clamp(camera.FieldOfView, 1f, 179f) * Mathx.Deg2Rad, aspect, near, MathF.Max(camera.Far, near + 1e-2f));
        var view = camera.ViewMatrix;
        BeginMode3D(new Camera3D(eye, eye + forward, up, camera.FieldOfView, CameraProjection.Perspective));
        // raylib's own projection has fixed clip planes; use the camera's (for the particles).
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        var frustum = camera.GetFrustum(aspect);
        // Bounds radius over distance times this is the size on screen in pixels.
        var pixelsPerSlope = screenHeight / (2f * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * Mathx.Deg2Rad * 0.5f));
        var culled = Gather(registry, camera, frustum, eye, pixelsPerSlope, out var opaque, out var transparent);
        var runs = BuildRuns(opaque, transparent, out var firstTransparentRun);
        var drawn = opaque + transparent;
        var drawCalls = 0;
        _triangles = 0;
        var viewProjection = view * Matrix4x4.Transpose(projection);
        drawCalls += DrawRuns(registry, settings, viewProjection, eye, 0, firstTransparentRun);
        PaintSky(camera, registry, settings, screenWidth, screenHeight, forward, right, up, projection, view);
        if (DrawShadows)
        {
            DrawBlobShadows(registry, frustum);
        }

        if (firstTransparentRun < runs)
        {
            Rlgl.DisableDepthMask();
            drawCalls += DrawRuns(registry, settings, viewProjection, eye, firstTransparentRun, runs);
            Rlgl.EnableDepthMask();
        }

        // Drop references so destroyed objects are not kept alive by the scratch arrays.
        Array.Clear(_visible, 0, drawn);
        Array.Clear(_runs, 0, runs);
        var particles = DrawEffects ? DrawParticles(registry, camera, right, up, forward) : 0;
        EndMode3D();

        if (_frame % 120 == 0)
        {
            // What the scene still holds stays, however long it was out of view (a re-upload would stall the frame it
            // comes back in); what was let go of goes after a while.
            TouchReferenced(runtime, registry);
            _meshes.UnloadIdle(_frame, MaxIdleFrames);
            _textures.UnloadIdle(_frame, MaxIdleFrames);
        }

        // The GL driver's per-frame memory churns, and what it freed would otherwise stay counted in the game's resident size.
        NativeHeap.TrimWhenGrown(_frame);

        LastFrame = Stats(drawn, culled, particles, drawCalls);
    }

    /// <summary>Unloads every GPU mesh and texture that no renderer, UI element or GUI command of the runtime refers to.</summary>
    private void ReleaseUnreferenced(Runtime runtime, RenderRegistry? registry)
    {
        TouchReferenced(runtime, registry);
        _meshes.UnloadIdle(_frame, 0);
        _textures.UnloadIdle(_frame, 0);
    }

    /// <summary>Marks every GPU mesh and texture that a renderer, UI element or GUI command of the runtime refers to as used this frame.</summary>
    private void TouchReferenced(Runtime runtime, RenderRegistry? registry)
    {
        if (registry is not null)
        {
            foreach (var renderer in registry.Renderers)
            {
                if (renderer.Mesh is { } mesh)
                {
                    _meshes.Touch(mesh, _frame);
                }

                if (renderer.MeshToDraw() is { } drawn)
                {
                    _meshes.Touch(drawn, _frame);
                }

                if (renderer.FarMesh is { } far)
                {
                    _meshes.Touch(far, _frame);
                }

                if (renderer.Material?.MainTexture is { } texture)
                {
                    _textures.Touch(texture);
                }
            }
        }

        if (runtime.GetSystem<UiSystem>() is { } ui)
        {
            foreach (ref readonly var command in ui.DrawList.Commands)
            {
                TouchTexture(command.Texture);
            }
        }

        if (runtime.GetSystem<GuiSystem>() is { } gui)
        {
            foreach (ref readonly var command in gui.Commands.Commands)
            {
                TouchTexture(command.Texture);
            }
        }
    }

    private void TouchTexture(EngineTexture? texture)
    {
        if (texture is not null)
        {
            _textures.Touch(texture);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!IsWindowReady())
        {
            // The GL context is already gone, and every GPU object with it.
            Log.Warning("The scene renderer was disposed after the window closed; GPU resources were not unloaded one by one.");
            return;
        }

        _plainLit.Dispose();
        _singleLit.Dispose();
        _shadowMap?.Dispose();
        _sky.Dispose();
        _particles.Dispose();
        _meshes.Dispose();
        if (_ownsTextures)
        {
            _textures.Dispose();
        }
    }

    private static RlColor ToRaylib(EngineColor c) => new(c.RedByte, c.GreenByte, c.BlueByte, c.AlphaByte);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>Sort key that brings renderers with the same mesh, material and handedness together.</summary>
    private static long BatchKey(object mesh, object material, bool mirrored) =>
        ((long)RuntimeHelpers.GetHashCode(mesh) << 32) | (uint)((RuntimeHelpers.GetHashCode(material) << 1) | (mirrored ? 1 : 0));

    /// <summary>
    /// Paints the sky into the pixels the opaque scene left empty: drawn after it at the far plane, so the depth test
    /// rejects every covered pixel before the sky's shader runs (most of the screen in play is ground and stands).
    /// </summary>
    private void PaintSky(Camera camera, RenderRegistry registry, RenderSettings settings, int width, int height, Vector3 forward, Vector3 right, Vector3 up,
        in Matrix4x4 projection, in Matrix4x4 view)
    {
        if (camera.ClearFlags == CameraClearFlags.SolidColor || !_sky.IsValid)
        {
            return;
        }

        var sun = registry.Sun;
        float tanY = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * Mathx.Deg2Rad * 0.5f);
        float tanX = tanY * width / height;
        var clouds = settings.CloudTexture;
        var look = new SkyShader.SkyLook(
            forward,
            right * tanX,
            up * tanY,
            sun is null ? Vector3.UnitY : -Vector3.Normalize(sun.Direction),
            sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity,
            Rgb(settings.SkyColor),
            Rgb(settings.HorizonColor),
            Rgb(settings.FogEnabled ? settings.FogColor : settings.AmbientGroundColor),
            Rgb(settings.CloudColor),
            clouds is null ? 0f : Math.Clamp(settings.CloudCover, 0f, 1f),
            Time.UnscaledTime * CloudDrift,
            Math.Clamp(settings.SunDisc, 0f, 1f));
        // A screen-space quad: raylib's 2D depth is the far plane, which passes only where the depth is still clear.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        _sky.Draw(_textures.Get(clouds, _frame), width, height, look);
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    /// <summary>Collects the renderers in view, uploading their meshes as needed; returns how many were culled.</summary>
    private int Gather(RenderRegistry registry, Camera camera, in Frustum frustum, Vector3 eye, float pixelsPerSlope, out int opaque, out int transparent)
    {
        // Far bolts, lamps and debris smaller than a pixel or two cost their whole vertex work for nothing.
        var minSlope = MinScreenPixels * 0.5f / pixelsPerSlope;
        var culled = 0;
        var count = 0;
        opaque = 0;
        transparent = 0;
        foreach (var renderer in registry.Renderers)
        {
            // Seen from its own centre a renderer is always near.
            var mesh = renderer.MeshToDraw(DrawFarMeshes ? eye : renderer.WorldBounds.Center);
            var bounds = renderer.WorldBounds;
            if (mesh is null || !camera.DrawsLayer(renderer.GameObject.Layer) || !frustum.Intersects(bounds)
                || bounds.Extents.LengthSquared() < minSlope * minSlope * Vector3.DistanceSquared(bounds.Center, eye)
                || !_meshes.TryGet(mesh, _frame, out var gpu))
            {
                culled++;
                continue;
            }

            if (count == _visible.Length)
            {
                Grow(count * 2);
            }

            var material = renderer.Material ?? DefaultMaterial;
            var world = renderer.Transform.LocalToWorldMatrix;
            var mirrored = world.GetDeterminant() < 0f;
            // How far its farthest part can be: what lies wholly near sorts before what reaches far (the ground).
            var depth = Vector3.Distance(bounds.Center, eye) + bounds.Extents.Length();
            _visible[count] = new Visible(renderer, mesh!, material, gpu, world, mirrored, depth);
            if (material.IsTransparent || renderer.Tint.A < 0.999f)
            {
                // Far first.
                _transparentKeys[transparent] = -Vector3.DistanceSquared(renderer.WorldBounds.Center, eye);
                _transparentOrder[transparent++] = count;
            }
            else
            {
                _opaqueKeys[opaque] = BatchKey(mesh, material, mirrored);
                _opaqueOrder[opaque++] = count;
            }

            count++;
        }

        return culled;
    }

    /// <summary>Orders the visible renderers into instanced runs and fills the instance buffer; returns the run count.</summary>
    private int BuildRuns(int opaque, int transparent, out int firstTransparentRun)
    {
        _instances.Clear();
        Array.Sort(_opaqueKeys, _opaqueOrder, 0, opaque);
        Array.Sort(_transparentKeys, _transparentOrder, 0, transparent);
        var runs = 0;
        for (var i = 0; i < opaque; i++)
        {
            ref readonly var item = ref _visible[_opaqueOrder[i]];
            if (runs == 0 || !_runs[runs - 1].Matches(item))
            {
                AddRun(ref runs, _opaqueOrder[i]);
                _runDepths[runs - 1] = item.Depth;
            }

            _runs[runs - 1].Count++;
            _runDepths[runs - 1] = MathF.Min(_runDepths[runs - 1], item.Depth);
            _instances.Add(item.World, item.Renderer.Tint);
        }

        // Opaque runs near to far: software GL tests depth before shading, so what is hidden behind a nearer truck
        // (most of the ground, the far walls) is never shaded. Each run keeps its slice of the instance buffer.
        Array.Sort(_runDepths, _runs, 0, runs);
        firstTransparentRun = runs;
        for (var i = 0; i < transparent; i++)
        {
            ref readonly var item = ref _visible[_transparentOrder[i]];
            AddRun(ref runs, _transparentOrder[i]);
            _runs[runs - 1].Count = 1;
            _instances.Add(item.World, item.Renderer.Tint);
        }

        return runs;
    }

    private void AddRun(ref int runs, int visibleIndex)
    {
        if (runs == _runs.Length)
        {
            Array.Resize(ref _runs, runs * 2);
            Array.Resize(ref _runDepths, runs * 2);
        }

        ref readonly var item = ref _visible[visibleIndex];
        _runs[runs++] = new Run(item.Mesh, item.Material, item.Gpu, item.Mirrored, _instances.Count);
    }

    private void BeginSurfaces(LitShader shader, RenderRegistry registry, RenderSettings settings, in Matrix4x4 viewProjection, Vector3 eye)
    {
        var sun = registry.Sun;
        var towardsLight = sun is null ? Vector3.UnitY : -Vector3.Normalize(sun.Direction);
        var lightColor = sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity;
        var fog = new Vector4(Rgb(settings.FogColor), settings.FogEnabled ? 1f : 0f);
        shader.Begin(viewProjection, towardsLight, lightColor, Rgb(settings.AmbientColor), Rgb(settings.AmbientGroundColor), eye, fog, new Vector2(settings.FogStart, settings.FogEnd));
        if (shader == _shadowMap?.Receiver)
        {
            _shadowMap!.Apply();
        }

        // Meshes without vertex colours read this constant instead.
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 1);
    }

    private int DrawRuns(RenderRegistry registry, RenderSettings settings, in Matrix4x4 viewProjection, Vector3 eye, int from, int to)
    {
        if (from >= to || !_lit.IsValid)
        {
            return 0;
        }

        // Without the shadow map, runs of one instance go through the program made for them, after the others.
        var single = _lit == _plainLit && _singleLit.IsValid ? _singleLit : null;
        BeginSurfaces(_lit, registry, settings, viewProjection, eye);
        var calls = 0;
        for (var r = from; r < to; r++)
        {
            if (single is null || _runs[r].Count > 1)
            {
                calls += DrawRun(_lit, _runs[r]);
            }
        }

        _lit.End();
        if (single is not null)
        {
            BeginSurfaces(single, registry, settings, viewProjection, eye);
            for (var r = from; r < to; r++)
            {
                if (_runs[r].Count == 1)
                {
                    calls += DrawRun(single, _runs[r]);
                }
            }

            single.End();
        }

        return calls;
    }

    /// <summary>Soft dark patches on the ground, over the opaque scene and under everything see-through.</summary>
    private void DrawBlobShadows(RenderRegistry registry, in Frustum frustum)
    {
        var shadows = registry.BlobShadows;
        if (shadows.IsEmpty)
        {
            return;
        }

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _particles.Begin(Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY);
        var sun = registry.Sun;
        var lightDirection = sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Direction);
        foreach (var shadow in shadows)
        {
            var opacity = shadow.CurrentOpacity;
            if (opacity <= 0.004f)
            {
                continue;
            }

            shadow.GetQuad(lightDirection, out var center, out var halfRight, out var halfForward);
            // Where the shadow map draws the real shadow, the patch gives way to it.
            opacity *= _lit == _plainLit ? 1f : 1f - _shadowMap!.Coverage(shadow.Transform.Position);
            if (opacity <= 0.004f)
            {
                continue;
            }

            var reach = Vector3.Abs(halfRight) + Vector3.Abs(halfForward);
            if (frustum.Intersects(new Bounds(center, reach * 2f)))
            {
                // Lifted a little so it never fights the ground for depth.
                _particles.AddQuad(center + new Vector3(0f, ShadowLift, 0f), halfRight, halfForward, new EngineColor(0f, 0f, 0f, opacity));
            }
        }

        _particles.Flush();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private int DrawRun(LitShader shader, in Run run)
    {
        var material = run.Material;
        var texture = _textures.Get(material.MainTexture, _frame);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        shader.SetSurface(material.Color.ToVector4(), Rgb(material.Emission), Math.Clamp(material.Smoothness, 0f, 1f), material.Unlit, material.MainTexture is not null, new Vector4(material.TextureScale, material.TextureOffset.X, material.TextureOffset.Y));
        if (run.Mirrored)
        {
            Rlgl.SetCullFace(0); // a mirrored transform turns the triangles round
        }

        var calls = _instances.Draw(run.Gpu, shader.InstanceArrayLocation, run.First, run.Count);
        _triangles += run.Gpu.TriangleCount * run.Count;
        if (run.Mirrored)
        {
            Rlgl.SetCullFace(1);
        }

        return calls;
    }

    private void Grow(int size)
    {
        Array.Resize(ref _visible, size);
        Array.Resize(ref _opaqueKeys, size);
        Array.Resize(ref _opaqueOrder, size);
        Array.Resize(ref _transparentKeys, size);
        Array.Resize(ref _transparentOrder, size);
    }

    private int DrawParticles(RenderRegistry registry, Camera camera, Vector3 right, Vector3 up, Vector3 forward)
    {
        var systems = registry.ParticleSystems;
        if (systems.IsEmpty)
        {
            return 0;
        }

        _particles.ResetCounter();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _particles.Begin(right, up, forward);
        AddParticles(systems, camera, ParticleBlend.Alpha);
        _particles.Flush();
        Rlgl.SetBlendMode(BlendMode.Additive);
        AddParticles(systems, camera, ParticleBlend.Additive);
        _particles.Flush();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return _particles.Drawn;
    }

    private void AddParticles(ReadOnlySpan<ParticleSystem> systems, Camera camera, ParticleBlend blend)
    {
        foreach (var system in systems)
        {
            var settings = system.Settings;
            if (settings.Blend == blend && system.ParticleCount > 0 && camera.DrawsLayer(system.GameObject.Layer))
            {
                _particles.Add(system.Particles, settings.VelocityStretch);
            }
        }
    }

    private RenderStats Stats(int drawn, int culled, int particles, int drawCalls) =>
        new(drawn, culled, particles, drawCalls, _meshes.Count, _textures.Count, _meshes.Uploads, _meshes.StreamUpdates, _textures.Uploads, _triangles);

    /// <summary>A renderer that passed culling this frame, with what drawing it needs.</summary>
    private readonly record struct Visible(MeshRenderer Renderer, EngineMesh Mesh, EngineMaterial Material, RlMesh Gpu, Matrix4x4 World, bool Mirrored, float Depth);

    /// <summary>Consecutive instances drawn with one call.</summary>
    private record struct Run(EngineMesh Mesh, EngineMaterial Material, RlMesh Gpu, bool Mirrored, int First)
    {
        public int Count { get; set; }

        public readonly bool Matches(in Visible item) =>
            ReferenceEquals(Mesh, item.Mesh) && ReferenceEquals(Material, item.Material) && Mirrored == item.Mirrored;
    }
}
