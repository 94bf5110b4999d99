namespace Crashfield.Game.Content.Levels;

/// <summary>One level as its file describes it: where it is played, where the player starts, what must be destroyed and what the arena holds.</summary>
public sealed record LevelFile
{
    /// <summary>The file it was read from (for messages).</summary>
    public required string FileName { get; init; }

    /// <summary>Arena index, 0-2.</summary>
    public required int Arena { get; init; }

    /// <summary>Level index within the arena, 0-19.</summary>
    public required int Level { get; init; }

    public required SpawnPointData PlayerSpawn { get; init; }

    /// <summary>Opponents to destroy to win.</summary>
    public required int tagetkill { get; init; }

    public required IReadOnlyList<OpponentGroupData> Groups { get; init; }

    public IReadOnlyList<PlacementData> Pickups { get; init; } = Array.Empty<PlacementData>();

    public IReadOnlyList<PlacementData> Hazards { get; init; } = Array.Empty<PlacementData>();

    /// <summary>The finish line of a race level; none on other levels.</summary>
    public RaceFinishData? RaceFinish { get; init; }

    public IReadOnlyList<WaypointChainData> WaypointChains { get; init; } = Array.Empty<WaypointChainData>();

    public IReadOnlyList<AudienceStandData> AudienceStands { get; init; } = Array.Empty<AudienceStandData>();
}
