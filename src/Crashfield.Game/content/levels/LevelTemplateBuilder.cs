/*
 * Assembles one parsed level into a tree of game objects under a single root.
 * LevelLibrary.Template calls Build when it has no live template for a level and caches the
 * returned root. Build works through the level's lists in turn, passing the root's transform and
 * one data record to the private helpers. Pickups and hazards share Place, which hands an optional
 * value on to ApplySetting. Headings arrive in degrees and become radians about the up axis.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Combat;
using Crashfield.Game.Content.Templates;
using Crashfield.Game.Opponents;
using Crashfield.Game.Play;

namespace Crashfield.Game.Content.Levels;

/// <summary>
/// Turns a level file into the level template the level loader instantiates: a root carrying the
/// objective checker, the player's spawn point, the opponent groups, the pickups and hazards from the
/// catalogue, the race finish, the waypoint chains and the audience stands.
/// </summary>
public static class LevelTemplateBuilder
{
    public const string SpawnPointName = "Player Spawn";

    private static readonly Color StandColour = new(0.35f, 0.36f, 0.42f);

    public static GameObject Build(LevelFile level)
    {
        // Only the level number is shifted to count from 1: arena 0, level 0 is named "Level 0-1".
        var root = Template.Create($"Level {level.Arena}-{level.Level + 1}");
        var spawn = new GameObject(SpawnPointName, root.Transform);
        spawn.Transform.LocalPosition = level.PlayerSpawn.Position;
        spawn.Transform.LocalRotation = level.PlayerSpawn.Rotation;

        var task = root.AddComponent<LevelBaseTask>();
        task.tagetkill = level.tagetkill;
        // The task holds the spawn object's transform, not a copied position, so the spawn has to
        // exist first.
        task.playerPosition = spawn.Transform;

        for (int i = 0; i < level.Groups.Count; i++)
        {
            AddGroup(root.Transform, i, level.Groups[i]);
        }

        foreach (var pickup in level.Pickups)
        {
            Place(root.Transform, pickup);
        }

        foreach (var hazard in level.Hazards)
        {
            Place(root.Transform, hazard);
        }

        if (level.RaceFinish is { } finish)
        {
            var line = new GameObject("Race Finish", root.Transform);
            line.Transform.LocalPosition = finish.Position;
            // RaceFinishData.Contains turns points back by the negated heading, so axis and sign
            // here must stay matched with it for the trigger and that test to cover the same
            // ground.
            line.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, finish.Heading * (MathF.PI / 180f));
            var trigger = line.AddComponent<BoxCollider>();
            trigger.Size = finish.Size;
            trigger.IsTrigger = true;
            // The gate spans the line's local Z, hence Size.Z as its width: 12 metres puts the
            // posts at Z -6 and 6.
            RaceGateModel.Build(line.Transform, finish.Size.Z);
            // The beacon hangs under the root, not the line, so the finish's position and heading
            // do not carry over to it.
            line.AddComponent<RaceLevelEnd>().Beacon = RaceGateModel.Beacon(root.Transform);
        }

        foreach (var chain in level.WaypointChains)
        {
            var holder = new GameObject(chain.Name, root.Transform);
            holder.AddComponent<WaypointPace>().pace = chain.Pace;
            for (int i = 0; i < chain.Points.Count; i++)
            {
                // The holder is given no position of its own, so the points count from the level
                // root. Markers are created in chain order, numbered from 0.
                var marker = new GameObject($"Waypoint {i}", holder.Transform);
                marker.Transform.LocalPosition = chain.Points[i];
                marker.AddComponent<Waypoint>();
            }
        }

        foreach (var stand in level.AudienceStands)
        {
            AddStand(root.Transform, stand);
        }

        return root;
    }

    /// <summary>An opponent group of the level, spawning from the catalogue's opponent templates.</summary>
    private static void AddGroup(Transform parent, int index, OpponentGroupData data)
    {
        var group = new GameObject($"Group {index + 1}", parent);
        group.Transform.LocalPosition = data.Position;
        var spawner = group.AddComponent<AIGroup>();
        // Names become templates here, once, in file order, which the sequential setting depends
        // on.
        spawner.m_Templates = data.Templates.Select(TemplateCatalog.Get).ToArray();
        spawner.m_GroupRadius = data.Radius;
        spawner.maxObjectsToInstantiate = data.Quota;
        spawner.m_MaxCountAtATime = data.MostAtOnce;
        spawner.m_SpawnInterval = data.Interval;
        spawner.initialWaitTimeToStart = data.StartDelay;
        spawner.m_IsSequntial = data.Sequential;
        spawner.instantiateOnFacingPlayerFlag = data.SpawnWhileFacing;
    }

    private static void Place(Transform parent, PlacementData placement)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, placement.Heading * (MathF.PI / 180f));
        var placed = EngineObject.Instantiate(TemplateCatalog.Get(placement.Template), placement.Position, rotation, parent);
        // Only null keeps the template's own setting; a value of 0 is applied like any other.
        if (placement.Value is float value)
        {
            ApplySetting(placed, value);
        }
    }

    /// <summary>A placement's own setting: a probe's or drum's damage, a blade's or cutter's speed, a self-hiding prop's delay.</summary>
    private static void ApplySetting(GameObject placed, float value)
    {
        // The four checks are independent, so an object carrying several of these components gets
        // the same number in each, and one with none ignores it. Inactive children are searched
        // too.
        if (placed.GetComponentInChildren<ProbesDamage>(includeInactive: true) is { } probe)
        {
            probe.damage = value;
        }

        if (placed.GetComponentInChildren<BladeCutter>(includeInactive: true) is { } blade)
        {
            // Speed is whole here, and halves round to the even neighbour: 2.5 gives 2, 3.5 gives
            // 4.
            blade.speed = (int)MathF.Round(value);
        }

        if (placed.GetComponentInChildren<Cutter_1>(includeInactive: true) is { } cutter)
        {
            cutter.speed = value;
        }

        if (placed.GetComponentInChildren<DisableAfterTime>(includeInactive: true) is { } hider)
        {
            hider.waitTime = value;
        }
    }

    private static void AddStand(Transform parent, AudienceStandData stand)
    {
        const float Depth = 6f;
        const float Height = 3f;
        var block = new GameObject("Audience Stand", parent);
        // Lifts the centre by half the height, so a stand placed at Y 0 has its centre at 1.5.
        block.Transform.LocalPosition = stand.Position + new Vector3(0f, Height / 2f, 0f);
        block.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, stand.Heading * (MathF.PI / 180f));
        var size = new Vector3(stand.Length, Height, Depth);
        block.AddComponent<BoxCollider>().Size = size;
        var renderer = block.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Wedge(size);
        renderer.Material = new Material(StandColour, "Stand");

        // The crowd: a sloped sheet over the seats whose texture cycles through the crowd frames.
        var crowd = new GameObject("Crowd", block.Transform);
        crowd.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        // Tilts the sheet to the slope of a 3 by 6 metre wedge, about 26.6 degrees.
        crowd.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(Height, Depth));
        var sheet = crowd.AddComponent<MeshRenderer>();
        // The sheet's depth follows the slope, not the floor: the root of 9 + 36 is about 6.71,
        // and 0.9 of it about 6.04 metres.
        sheet.Mesh = MeshFactory.Plane(stand.Length * 0.96f, MathF.Sqrt((Height * Height) + (Depth * Depth)) * 0.9f);
        var frames = CrowdTextures.Frames;
        // One texture repeat covers 6 metres of stand, so 24 metres shows four. The frame list
        // must not be empty.
        var material = new Material(Color.White, "Crowd") { MainTexture = frames[0], TextureScale = new Vector2(stand.Length / 6f, 1f) };
        sheet.Material = material;
        var audience = block.AddComponent<AudienceController>();
        audience.mAudienceTextures = frames;
        // This has to be the same material object the sheet was given; with a separate one,
        // texture changes would not reach the crowd.
        audience.mAudienceMaterial = material;
    }
}
