using System.Numerics;

namespace Crashfield.Game.Content.Levels;

/// <summary>A group of opponents that arrives during play.</summary>
/// <param name="Position">Centre of the group's spawn area.</param>
/// <param name="Radius">Radius of the spawn area, metres.</param>
/// <param name="Templates">Opponent template names (at least one).</param>
/// <param name="Quota">Trucks the group creates over the level.</param>
/// <param name="MostAtOnce">Most trucks of the group alive at once (and its number of spawn points).</param>
/// <param name="Interval">Least seconds between two spawns.</param>
/// <param name="StartDelay">Seconds after the level starts before the first spawn.</param>
/// <param name="Sequential">Take the templates in order instead of at random.</param>
/// <param name="SpawnWhileFacing">Also spawn while the player faces the group.</param>
public sealed record OpponentGroupData(
    Vector3 Position,
    float Radius,
    IReadOnlyList<string> Templates,
    int Quota,
    int MostAtOnce,
    float Interval,
    float StartDelay,
    bool Sequential,
    bool SpawnWhileFacing);
