using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;

namespace Crashfield.Game.Core;

/// <summary>Loads the scene named in <see cref="scenename"/> two seconds after it starts.</summary>
#pragma warning disable CS8981 // the designers named it in lower case; scenes refer to it by this name
public class changescene : Behaviour
{
    public string scenename = string.Empty;

    public void wait() => SceneManager.LoadScene(scenename);

    protected override void Start() => Invoke(nameof(wait), 2f);
}
#pragma warning restore CS8981
