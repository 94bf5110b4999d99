using System.Numerics;
using Crashfield.Engine.Navigation;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;

namespace Crashfield.Game.Content.Arenas;

/// <summary>
/// What the rest of the game needs to know about an arena's scenery: its name, the drivable area
/// inside its walls (for the navigation bake), where a player can start, where the kill pit is, and
/// the stands' crowd material and frames for the audience animation.
/// </summary>
public sealed class ArenaLayout : Behaviour
{
    public int Environment { get; set; }

    public string DisplayName { get; set; } = string.Empty;

    /// <summary>Half the side of the square that trucks can drive in, metres, centred on the origin.</summary>
    public float HalfSize { get; set; } = 75f;

    /// <summary>Navigation bake settings covering the drivable ground (and the terraces above it).</summary>
    public NavMeshBakeSettings Navigation { get; set; } = new();

    /// <summary>A good place for the player's truck to start, on open ground facing the middle.</summary>
    public Vector3 PlayerStart { get; set; }

    /// <summary>Open spots spread round the arena where opponents may gather or items may lie.</summary>
    public Vector3[] OpenSpots { get; set; } = Array.Empty<Vector3>();

    /// <summary>Centre of the kill pit's floor, when the arena has one.</summary>
    public Vector3? KillPitCentre { get; set; }

    /// <summary>Size of the kill pit's trigger volume (the level's kill trigger fills it).</summary>
    public Vector3 KillPitSize { get; set; }

    /// <summary>The material that shows the crowd in the stands (its texture is the current frame), when the arena has stands.</summary>
    public Material? AudienceMaterial { get; set; }

    /// <summary>Frames of the crowd animation, cycled on <see cref="AudienceMaterial"/>.</summary>
    public Texture2D[] AudienceTextures { get; set; } = Array.Empty<Texture2D>();
}
