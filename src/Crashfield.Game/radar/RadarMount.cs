using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Game.Core;

namespace Crashfield.Game.Radar;

/// <summary>
/// Puts the HUD's radar on the player's truck (the radar turns with the object that carries it). The truck is spawned
/// after the scene is built and replaced when it respawns, so the mount looks for it until it has a radar on it.
/// </summary>
public class RadarMount : Behaviour
{
    /// <summary>The tag of the arenas' explosive drums.</summary>
    public const string DrumTag = "Drum";

    /// <summary>Side of the square at the 960 x 640 reference.</summary>
    public float Size = 176f;

    public AlignmentOfRadar Alignment = AlignmentOfRadar.LeftBot;

    /// <summary>From the aligned corner, at the 960 x 640 reference.</summary>
    public Vector2 Offset = new(14f, -14f);

    /// <summary>World metres from the centre to the rim.</summary>
    public float RangeMetres = 90f;

    public bool MapRotation = true;

    /// <summary>The radar on the current truck; none until the truck exists.</summary>
    public RadarSystem? Radar { get; private set; }

    /// <summary>Configures a radar of the game's look on <paramref name="carrier"/>.</summary>
    public static RadarSystem Attach(GameObject carrier, float size, AlignmentOfRadar alignment, Vector2 offset, float rangeMetres, bool mapRotation)
    {
        var radar = carrier.AddComponent<RadarSystem>();
        radar.Size = size;
        radar.PositionAlignment = alignment;
        radar.PositionOffset = offset;

        // The rim is half the square away: Scale (metres per pixel) makes that distance the range. The range test
        // shrinks on screens wider than the reference (Scale is rescaled at start), so it is set well beyond the rim
        // and the circular clip decides up to four times the reference width.
        radar.Scale = rangeMetres / (size * 0.5f);
        radar.Distance = size * 2f;
        radar.MapRotation = mapRotation;
        radar.EnemyTag = new[] { DrumTag, Constant.Enemytag };
        radar.Navtexture = new[] { RadarTextures.Drum, RadarTextures.Enemy };
        radar.Friend = RadarTextures.FriendBlip;
        radar.NavBG = RadarTextures.Background;
        radar.NavCompass = RadarTextures.Compass;
        radar.radarRotate = RadarTextures.Sweep;
        return radar;
    }

    protected override void Update()
    {
        if (Radar != null)
        {
            return;
        }

        var player = GameObject.FindWithTag(Constant.Playertag);
        if (player is not null)
        {
            Radar = Attach(player, Size, Alignment, Offset, RangeMetres, MapRotation);
        }
    }
}
