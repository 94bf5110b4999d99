namespace Crashfield.Desktop.Rendering;

/// <summary>What the scene renderer did in its last frame, plus running totals of GPU traffic.</summary>
/// <param name="DrawnMeshes">Renderers drawn this frame.</param>
/// <param name="CulledMeshes">Renderers skipped this frame because they were outside the view or on a hidden layer.</param>
/// <param name="DrawnParticles">Particle quads drawn this frame.</param>
/// <param name="DrawCalls">Mesh draw calls this frame (instanced batches; particles not counted).</param>
/// <param name="GpuMeshes">Meshes resident on the GPU.</param>
/// <param name="GpuTextures">Textures resident on the GPU.</param>
/// <param name="MeshUploads">Whole-mesh uploads since start.</param>
/// <param name="MeshStreamUpdates">Single-stream mesh re-uploads (dents) since start.</param>
/// <param name="TextureUploads">Texture uploads and re-uploads since start.</param>
/// <param name="DrawnTriangles">Mesh triangles sent this frame, every instance counted.</param>
public readonly record struct RenderStats(
    int DrawnMeshes,
    int CulledMeshes,
    int DrawnParticles,
    int DrawCalls,
    int GpuMeshes,
    int GpuTextures,
    int MeshUploads,
    int MeshStreamUpdates,
    int TextureUploads,
    int DrawnTriangles);
