using Crashfield.Engine.Hosting;

namespace Crashfield.Engine.Objects;

/// <summary>
/// Templates are object trees outside every scene: never updated, never found by lookups, and
/// not destroyed by scene loads. Build one with <see cref="Create"/> and children created under it,
/// then copy it into a scene with <see cref="EngineObject.Instantiate{T}(T)"/>.
/// </summary>
public static class Template
{
    public static GameObject Create(string name)
    {
        var go = new GameObject(name);
        Runtime.Current.Scenes.DetachRoot(go);
        go.RootScene = null;
        return go;
    }
}
