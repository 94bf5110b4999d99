using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Content.Trucks;
using Crashfield.Vehicles;

namespace Crashfield.Game.Content.Arenas;

/// <summary>
/// Scenes for looking at an arena in action ("arena0", "arena1", "arena2"): the arena's scenery, a
/// line-up truck touring the open spots under the chase camera, and a pack of other line-up trucks
/// chasing it on the navigation mesh. Used for screenshots, the render benchmark and by hand.
/// </summary>
public static class ArenaShowcase
{
    /// <summary>Opponents in the showcase: a busy fight's worth.</summary>
    public const int Chasers = 7;

    /// <summary>The scene that parks the whole line-up in the stadium for a look at every truck.</summary>
    public const string LineupScene = "trucks";

    public static string SceneName(int environment) => $"arena{environment}";

    public static void RegisterAll()
    {
        for (int e = 0; e < ArenaScenery.Count; e++)
        {
            int environment = e;
            SceneManager.Register(SceneName(e), () => Build(environment));
        }

        SceneManager.Register(LineupScene, BuildLineup);
    }

    /// <summary>Every truck of the line-up parked in two rows facing a fixed camera, in the stadium.</summary>
    public static void BuildLineup()
    {
        ArenaScenery.Build(0);
        var lineup = TruckLineup.Shipped;
        int perRow = (lineup.Count + 1) / 2;
        for (int i = 0; i < lineup.Count; i++)
        {
            var entry = lineup.Get(i);
            int row = i / perRow;
            float x = ((i % perRow) - ((perRow - 1) / 2f)) * 5.6f;
            var at = new Vector3(x + (row * 2.8f), TruckRig.RideHeight(entry.ToDesign()), 55f + (row * 7f));
            TruckFactory.Build(entry.Name, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.12f), entry);
        }

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FieldOfView = 72f;
        camera.Transform.Position = new Vector3(2f, 5f, 45.5f);
        camera.Transform.LookAt(new Vector3(2f, 1f, 58f));
    }

    public static void Build(int environment)
    {
        var arena = ArenaScenery.Build(environment);
        var layout = arena.GetComponent<ArenaLayout>()!;

        var lineup = TruckLineup.Shipped;
        var start = layout.PlayerStart;
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(start.X, start.Z));
        var hero = lineup.Get(environment % lineup.Count);
        var player = TruckFactory.Build(hero.Name, start + (Vector3.UnitY * TruckRig.RideHeight(hero.ToDesign())), heading, hero);
        player.GameObject.Tag = Core.Constant.Playertag;
        var tour = player.GameObject.AddComponent<AiTruckDriver>();
        tour.StopAtDestination = false;
        var spots = layout.OpenSpots;
        int next = 0;
        tour.ChaseHook = d =>
        {
            if (Vector3.Distance(d.Transform.Position, spots[next]) < 12f)
            {
                next = (next + 1) % spots.Length;
            }

            d.SetDestination(spots[next]);
            return false;
        };

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FieldOfView = 65f;
        var chase = camera.AddComponent<ChaseCamera>();
        chase.Target = player.Transform;
        chase.Rig.Height = 4.6f;
        chase.Rig.LookHeight = 2f;

        // The pack waits in an arc ahead of the player and closes in.
        var forward = Vector3.Transform(-Vector3.UnitZ, heading);
        var right = Vector3.Transform(Vector3.UnitX, heading);
        for (int i = 0; i < Chasers; i++)
        {
            var entry = lineup.Get(1 + (i % (lineup.Count - 1)));
            var design = entry.ToDesign();
            float across = (i - ((Chasers - 1) / 2f)) * 7f;
            var at = start + (forward * (26f + (MathF.Abs(across) * 0.6f))) + (right * across);
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(start.X - at.X, start.Z - at.Z) + MathF.PI);
            var chaser = TruckFactory.Build(entry.Name, at + (Vector3.UnitY * TruckRig.RideHeight(design)), facing, entry);
            chaser.GameObject.Tag = Core.Constant.Enemytag;
            var driver = chaser.GameObject.AddComponent<AiTruckDriver>();
            driver.StopAtDestination = false;
            var target = player.Transform;
            driver.ChaseHook = d =>
            {
                d.SetDestination(target.Position);
                return false;
            };
        }
    }
}
