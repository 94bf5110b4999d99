using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Combat;
using Crashfield.Game.Opponents;
using Crashfield.Weapons;

namespace Crashfield.Game.Content;

/// <summary>
/// Set pieces of the fight for screenshots and eyeballing, one scene each ("combat-tracers", "combat-missile",
/// "combat-explosion", "combat-smoke", "combat-wreck", "combat-dents", "combat-shield"): the player's truck
/// and an opponent in the first arena under a fixed camera, with the moment staged by a
/// <see cref="CombatShowcaseDirector"/>. Start one with --scene.
/// </summary>
public static class CombatShowcase
{
    public const string Prefix = "combat-";

    /// <summary>The staged moments.</summary>
    public static IReadOnlyList<string> Shots { get; } = new[] { "tracers", "missile", "explosion", "smoke", "wreck", "dents", "shield" };

    public static void RegisterAll()
    {
        foreach (var shot in Shots)
        {
            SceneManager.Register(Prefix + shot, () => Build(shot));
        }
    }

    private static void Build(string shot)
    {
        ProjectileDamageRule.Install();
        ArenaScenery.Build(0);
        var player = EngineObject.Instantiate(TemplateCatalog.Get(TemplateCatalog.PlayerTruck(0)));
        player.Transform.Position = new Vector3(0f, player.Transform.Position.Y, 10f);
        var opponentKind = shot == "wreck" || shot == "smoke" ? TemplateCatalog.Gunner : TemplateCatalog.Rammer;
        var opponent = EngineObject.Instantiate(TemplateCatalog.Get(opponentKind));
        // Out of the missile's way, so it is caught in flight.
        float opponentX = shot == "missile" ? 9f : 0f;
        opponent.Transform.SetPositionAndRotation(new Vector3(opponentX, opponent.Transform.Position.Y, -12f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FieldOfView = 55f;
        var (eye, look) = shot switch
        {
            "tracers" => (new Vector3(6f, 4.5f, 18f), new Vector3(0f, 1.8f, -4f)),
            "missile" => (new Vector3(13f, 4f, 4f), new Vector3(0f, 2f, -10f)),
            "shield" => (new Vector3(7f, 4f, 17f), new Vector3(0f, 1.5f, 10f)),
            _ => (new Vector3(7f, 4.5f, -1f), new Vector3(0f, 1.2f, -12f)),
        };
        camera.Transform.Position = eye;
        camera.Transform.LookAt(look);
        camera.AddComponent<CameraShake>();

        var director = new GameObject("Director").AddComponent<CombatShowcaseDirector>();
        director.shot = shot;
        director.player = player;
        director.opponent = opponent;
    }
}
