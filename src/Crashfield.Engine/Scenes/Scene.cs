/*
 * Keeps a scene's name and live root list; SceneSet edits Roots directly and clears IsLoaded once
 * a replacement scene has been built.
 */
using Crashfield.Engine.Objects;

namespace Crashfield.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects, in creation order.</summary>
public sealed class Scene
{
    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => Roots.Count;

    internal List<GameObject> Roots { get; } = new();

    /// <summary>
    /// Clears the caller's list, then fills it with a snapshot that later changes to Roots don't
    /// reach.
    /// </summary>
    public void GetRootGameObjects(List<GameObject> into)
    {
        into.Clear();
        foreach (var root in Roots)
        {
            if (!root.IsDestroyed)
            {
                into.Add(root);
            }
        }
    }

    public override string ToString() => Name;
}
