using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;

namespace Crashfield.Game.Core;

/// <summary>Loads the scene named in <see cref="scenename"/> as soon as it starts.</summary>
public class SceneLoader : Behaviour
{
    public string scenename = string.Empty;

    protected override void Start() => SceneManager.LoadScene(scenename);
}
