using System.Numerics;

namespace Crashfield.Engine.Rendering;

/// <summary>
/// Splits a mesh's long edges until none is longer than a given length, so a flat panel gets vertices to
/// move (dents, ripples) while it looks exactly as before. Each edge is split at its middle by every
/// triangle that shares it, so no cracks open; vertices split along hard edges stay split.
/// </summary>
public static class MeshSubdivision
{
    /// <summary>Splits <paramref name="mesh"/> in place until no edge is longer than <paramref name="maxEdge"/> (or the vertex limit is near).</summary>
    public static void Subdivide(Mesh mesh, float maxEdge)
    {
        if (maxEdge <= 0f || mesh.IndexCount == 0)
        {
            return;
        }

        var positions = new List<Vector3>(mesh.Vertices.ToArray());
        var normals = new List<Vector3>(mesh.Normals.ToArray());
        var uvs = new List<Vector2>(mesh.Uvs.ToArray());
        var colors = mesh.HasColors ? new List<Color>(mesh.Colors.ToArray()) : null;
        var triangles = new List<int>(mesh.IndexCount);
        foreach (var index in mesh.Indices)
        {
            triangles.Add(index);
        }

        bool split = true;
        while (split && positions.Count < Mesh.MaxVertices / 2)
        {
            split = false;
            var middles = new Dictionary<(int, int), int>();
            var next = new List<int>(triangles.Count * 2);
            for (int t = 0; t + 2 < triangles.Count; t += 3)
            {
                int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
                int ab = Long(a, b) ? Middle(a, b) : -1;
                int bc = Long(b, c) ? Middle(b, c) : -1;
                int ca = Long(c, a) ? Middle(c, a) : -1;
                int count = (ab >= 0 ? 1 : 0) + (bc >= 0 ? 1 : 0) + (ca >= 0 ? 1 : 0);
                split |= count > 0;

                // Turn the triangle so its split edges come first: (a, b) then (b, c).
                for (int turn = 0; turn < 3 && count is 1 or 2 && !(ab >= 0 && (count == 1 || bc >= 0)); turn++)
                {
                    (a, b, c, ab, bc, ca) = (b, c, a, bc, ca, ab);
                }

                switch (count)
                {
                    case 0:
                        next.AddRange(new[] { a, b, c });
                        break;
                    case 1:
                        next.AddRange(new[] { a, ab, c, ab, b, c });
                        break;
                    case 2:
                        next.AddRange(new[] { ab, b, bc, a, ab, bc, a, bc, c });
                        break;
                    default:
                        next.AddRange(new[] { a, ab, ca, ab, b, bc, ca, bc, c, ab, bc, ca });
                        break;
                }
            }

            triangles = next;

            int Middle(int i, int j)
            {
                var key = i < j ? (i, j) : (j, i);
                if (!middles.TryGetValue(key, out int m))
                {
                    m = positions.Count;
                    positions.Add((positions[i] + positions[j]) * 0.5f);
                    normals.Add(Vector3.Normalize(normals[i] + normals[j] + new Vector3(0f, 1e-9f, 0f)));
                    uvs.Add((uvs[i] + uvs[j]) * 0.5f);
                    colors?.Add(Color.Lerp(colors[i], colors[j], 0.5f));
                    middles.Add(key, m);
                }

                return m;
            }
        }

        mesh.SetVertices(positions.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetUvs(uvs.ToArray());
        if (colors is not null)
        {
            mesh.SetColors(colors.ToArray());
        }

        mesh.SetTriangles(triangles.ToArray());

        bool Long(int i, int j) => Vector3.Distance(positions[i], positions[j]) > maxEdge;
    }
}
