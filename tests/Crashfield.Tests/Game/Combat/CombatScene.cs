using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Game.Combat;
using Crashfield.Game.Content;
using Crashfield.Game.Opponents;

namespace Crashfield.Tests.Game.Combat;

/// <summary>
/// The first level of the first arena, running, with its own opponent groups switched off so a test
/// places exactly what it needs. The player's truck is the level's.
/// </summary>
internal sealed class CombatScene : IDisposable
{
    /// <param name="recordAudio">See <see cref="GameFixture"/>.</param>
    public CombatScene(bool recordAudio = true)
    {
        Game = new GameFixture(recordAudio: recordAudio);
        Game.Boot().Play(0, 0).Start();
        foreach (var group in EngineObject.FindObjectsOfType<AIGroup>())
        {
            group.m_EnableSpawning = false;
        }
    }

    public GameFixture Game { get; }

    public GameObject Player => Game.Registry.playerObject!;

    public HealthScript PlayerHealth => Player.GetComponent<HealthScript>()!;

    /// <summary>An opponent from the catalogue standing at <paramref name="position"/> (ground level), listed in the registry.</summary>
    public GameObject Opponent(string template, Vector3 position, float headingDegrees = 0f)
    {
        var source = TemplateCatalog.Get(template);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);
        var truck = EngineObject.Instantiate(source, position + new Vector3(0f, source.Transform.LocalPosition.Y, 0f), rotation);
        Game.Registry.enemiesCarContainer.Add(truck);
        return truck;
    }

    /// <summary>Moves the player's truck, standing, to <paramref name="position"/> (ground level) facing <paramref name="headingDegrees"/>.</summary>
    public void PlacePlayer(Vector3 position, float headingDegrees = 0f)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);
        Player.Transform.SetPositionAndRotation(position + new Vector3(0f, Player.Transform.Position.Y - GroundUnder(Player), 0f), rotation);
    }

    public void RunSeconds(float seconds) => Game.Host.RunSeconds(seconds);

    public void RunFrames(int frames) => Game.Host.RunFrames(frames);

    public void Dispose() => Game.Dispose();

    private static float GroundUnder(GameObject truck) =>
        Crashfield.Engine.Physics.Physics.Raycast(truck.Transform.Position, -Vector3.UnitY, out var hit, 10f) ? hit.Point.Y : 0f;
}
