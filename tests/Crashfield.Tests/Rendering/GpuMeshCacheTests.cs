using System.Numerics;
using Crashfield.Desktop.Rendering;
using Crashfield.Engine.Rendering;
using Crashfield.Tests.Window;

namespace Crashfield.Tests.Rendering;

public sealed class GpuMeshCacheTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [SkippableTheory]
    [InlineData(true, 0)] // a dent-able body: streaming buffers from the first upload
    [InlineData(false, 1)] // any other mesh moves to them at its first edit (one rebuild)
    public void ADent_StreamsOnlyTheVerticesItMoved(bool expectsEdits, int rebuilds)
    {
        Skip.IfNot(HasDisplay, "No display: run under xvfb-run.");
        SharedTestWindow.Run(() =>
        {
            using var cache = new GpuMeshCache();
            var mesh = MeshFactory.Plane(2f, 2f, 10, 10);
            mesh.ExpectsEdits = expectsEdits;
            Assert.True(cache.TryGet(mesh, 1, out _));
            Assert.Equal(1, cache.Uploads);

            // Two dents, each moving a handful of neighbouring vertices (positions and their normals).
            for (int dent = 0; dent < 2; dent++)
            {
                for (int i = 50; i < 54; i++)
                {
                    mesh.SetVertex(i, mesh.Vertices[i] + new Vector3(0f, -0.05f, 0f));
                }

                mesh.RecalculateNormals(50, 4);
                mesh.RecalculateBounds();
                Assert.True(cache.TryGet(mesh, 2 + dent, out _));
            }

            Assert.Equal(1 + rebuilds, cache.Uploads);
            Assert.Equal(2 * (2 - rebuilds), cache.StreamUpdates);
            Assert.Equal(2 * 4 * (2 - rebuilds), cache.StreamedVertices);
        });
    }
}
