using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Particle = Crashfield.Engine.Rendering.Particle;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Crashfield.Desktop.Rendering;

/// <summary>
/// Draws particles as camera-facing quads: one dynamic mesh of <see cref="Capacity"/> quads is
/// refilled from the CPU and drawn in as few calls as the particle count needs, with raylib's
/// default shader (texture * vertex colour) and a soft round sprite made at start-up. Owns the
/// mesh, the sprite texture and the material.
/// </summary>
internal sealed unsafe class ParticleBatch : IDisposable
{
    public const int Capacity = 1024;
    private const int SpriteSize = 64;

    private readonly Vector3[] _positions = new Vector3[Capacity * 4];
    private readonly byte[] _colors = new byte[Capacity * 16];
    private RlMesh _mesh;
    private RlMaterial _material;
    private readonly RlTexture _sprite;
    private int _count;
    private Vector3 _right;
    private Vector3 _up;
    private Vector3 _forward;

    public ParticleBatch()
    {
        _mesh = new RlMesh(Capacity * 4, Capacity * 2);
        _mesh.AllocVertices();
        _mesh.AllocTexCoords();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        var uvs = new Span<Vector2>(_mesh.TexCoords, Capacity * 4);
        var indices = new Span<ushort>(_mesh.Indices, Capacity * 6);
        for (var q = 0; q < Capacity; q++)
        {
            uvs[q * 4] = new Vector2(0f, 1f);
            uvs[(q * 4) + 1] = new Vector2(1f, 1f);
            uvs[(q * 4) + 2] = new Vector2(1f, 0f);
            uvs[(q * 4) + 3] = new Vector2(0f, 0f);
            var v = (ushort)(q * 4);
            indices[q * 6] = v;
            indices[(q * 6) + 1] = (ushort)(v + 1);
            indices[(q * 6) + 2] = (ushort)(v + 2);
            indices[(q * 6) + 3] = v;
            indices[(q * 6) + 4] = (ushort)(v + 2);
            indices[(q * 6) + 5] = (ushort)(v + 3);
        }

        UploadMesh(ref _mesh, true);
        _sprite = CreateSprite();
        _material = LoadMaterialDefault();
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _sprite;
    }

    /// <summary>Particles drawn since the last <see cref="ResetCounter"/>.</summary>
    public int Drawn { get; private set; }

    public void ResetCounter() => Drawn = 0;

    /// <summary>Starts a run of particles facing a camera with these world axes.</summary>
    public void Begin(Vector3 cameraRight, Vector3 cameraUp, Vector3 cameraForward)
    {
        _right = cameraRight;
        _up = cameraUp;
        _forward = cameraForward;
        _count = 0;
    }

    /// <summary>Adds every live particle of one effect; <paramref name="stretch"/> seconds of travel lengthen each quad along its motion.</summary>
    public void Add(ReadOnlySpan<Particle> particles, float stretch)
    {
        foreach (ref readonly var p in particles)
        {
            if (_count == Capacity)
            {
                Flush();
            }

            var half = p.Size * 0.5f;
            Vector3 axisA;
            Vector3 axisB;
            var screenVelocity = p.Velocity - (Vector3.Dot(p.Velocity, _forward) * _forward);
            var speed = screenVelocity.Length();
            if (stretch > 0f && speed > 1e-3f)
            {
                var along = screenVelocity / speed;
                axisA = along * (half + (speed * stretch * 0.5f));
                axisB = Vector3.Cross(along, _forward) * half;
            }
            else
            {
                var (sin, cos) = MathF.SinCos(p.Rotation);
                axisA = ((_right * cos) + (_up * sin)) * half;
                axisB = ((_up * cos) - (_right * sin)) * half;
            }

            var v = _count * 4;
            _positions[v] = p.Position - axisA - axisB;
            _positions[v + 1] = p.Position + axisA - axisB;
            _positions[v + 2] = p.Position + axisA + axisB;
            _positions[v + 3] = p.Position - axisA + axisB;
            byte r = p.Color.RedByte, g = p.Color.GreenByte, b = p.Color.BlueByte, a = p.Color.AlphaByte;
            var c = _count * 16;
            for (var k = 0; k < 16; k += 4)
            {
                _colors[c + k] = r;
                _colors[c + k + 1] = g;
                _colors[c + k + 2] = b;
                _colors[c + k + 3] = a;
            }

            _count++;
        }
    }

    /// <summary>Draws what was added since the last flush (blend mode and depth state are the caller's).</summary>
    public void Flush()
    {
        if (_count == 0)
        {
            return;
        }

        UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexVertices, new ReadOnlySpan<Vector3>(_positions, 0, _count * 4), 0);
        UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexColors, new ReadOnlySpan<byte>(_colors, 0, _count * 16), 0);
        var part = _mesh;
        part.TriangleCount = _count * 2;
        DrawMesh(part, _material, Matrix4x4.Identity);
        Drawn += _count;
        _count = 0;
    }

    public void Dispose()
    {
        // The material's map points at our sprite: give it back raylib's white texture so
        // UnloadMaterial frees only the material, and unload the sprite ourselves.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuTextureCache.White;
        UnloadMaterial(_material);
        UnloadTexture(_sprite);
        UnloadMesh(_mesh);
    }

    private static RlTexture CreateSprite()
    {
        var pixels = new byte[SpriteSize * SpriteSize * 4];
        for (var y = 0; y < SpriteSize; y++)
        {
            for (var x = 0; x < SpriteSize; x++)
            {
                var dx = ((x + 0.5f) / SpriteSize * 2f) - 1f;
                var dy = ((y + 0.5f) / SpriteSize * 2f) - 1f;
                var falloff = Math.Clamp(1f - ((dx * dx) + (dy * dy)), 0f, 1f);
                var i = ((y * SpriteSize) + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(falloff * falloff * 255f);
            }
        }

        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = SpriteSize, Height = SpriteSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = LoadTextureFromImage(image);
            SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }
}
