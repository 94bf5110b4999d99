using Crashfield.Engine.Objects;

namespace Crashfield.Game.Content;

/// <summary>A full-screen title card for scenes whose artwork is just a caption (boot, loading).</summary>
public class SceneTitle : Behaviour
{
    public string Title = string.Empty;

    public string Subtitle = string.Empty;
}
