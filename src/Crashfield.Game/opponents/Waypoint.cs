using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;

namespace Crashfield.Game.Opponents;

/// <summary>A point of a path; a marker that shows in the editor is switched off in play.</summary>
public sealed class Waypoint : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Enabled = false;
        }
    }
}
