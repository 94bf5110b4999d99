using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;

namespace Crashfield.Engine.Scenes;

/// <summary>
/// Builds the common scene objects in one call each, for scene builders and model builders (the 3D
/// counterpart of the UI factory): empty objects, drawn meshes and solid blocks. A null parent makes a root.
/// </summary>
public static class SceneFactory
{
    /// <summary>An empty object at <paramref name="localPosition"/>.</summary>
    public static GameObject CreateObject(Transform? parent, string name, Vector3 localPosition = default)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>An object that draws <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static MeshRenderer CreateMesh(Transform? parent, string name, Mesh mesh, Material material, Vector3 localPosition = default) =>
        CreateObject(parent, name, localPosition).AddMesh(mesh, material);

    /// <summary>
    /// A solid block: a box collider of <paramref name="size"/> drawn as a slightly bevelled box in a
    /// material of <paramref name="colour"/> named after the block.
    /// </summary>
    public static MeshRenderer CreateBlock(Transform? parent, string name, Vector3 localPosition, Vector3 size, Color colour)
    {
        var go = CreateObject(parent, name, localPosition);
        go.AddComponent<BoxCollider>().Size = size;
        float bevel = MathF.Min(0.12f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.2f);
        return go.AddMesh(MeshFactory.BeveledBox(size, bevel), new Material(colour, name));
    }

    /// <summary>Gives <paramref name="go"/> a renderer of <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static MeshRenderer AddMesh(this GameObject go, Mesh mesh, Material material)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }
}
