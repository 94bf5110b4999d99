using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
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

    /// <summary>A bare dirt yard under the sun, so nothing of an arena stands in the way.</summary>
    private static void Stage()
    {
        const float Size = 160f;
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(Size, 1f, Size);
        var surface = new GameObject("Surface", ground.Transform);
        surface.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var renderer = surface.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Plane(Size, Size);
        renderer.CastShadows = false;
        var dirt = new Color(0.5f, 0.36f, 0.24f);
        renderer.Material = new Material(Color.White, "Ground")
        {
            MainTexture = ArenaTextures.PackedDirt(dirt, dirt * 0.78f),
            TextureScale = new Vector2(Size / ArenaTextures.DirtTileMetres),
            Smoothness = 0.1f,
        };

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, -0.9f, 0f);
        sun.AddComponent<Light>();
    }

    private static void Build(string shot)
    {
        ProjectileDamageRule.Install();
        Stage();
        var origin = Vector3.Zero;
        var player = EngineObject.Instantiate(TemplateCatalog.Get(TemplateCatalog.PlayerTruck(0)));
        player.Transform.Position = origin + new Vector3(0f, player.Transform.Position.Y, 10f);
        var opponentKind = shot == "wreck" || shot == "smoke" ? TemplateCatalog.Gunner : TemplateCatalog.Rammer;
        var opponent = EngineObject.Instantiate(TemplateCatalog.Get(opponentKind));
        // Out of the missile's way, so it is caught in flight.
        float opponentX = shot == "missile" ? 9f : 0f;
        opponent.Transform.SetPositionAndRotation(origin + new Vector3(opponentX, opponent.Transform.Position.Y, -12f),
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
        camera.Transform.Position = origin + eye;
        camera.Transform.LookAt(origin + look);
        camera.AddComponent<CameraShake>();

        var director = new GameObject("Director").AddComponent<CombatShowcaseDirector>();
        director.shot = shot;
        director.player = player;
        director.opponent = opponent;
    }
}
