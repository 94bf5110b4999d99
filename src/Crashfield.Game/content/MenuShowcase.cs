/*
 * Build does the main work: it overwrites the shared render settings, raises the stadium, then
 * creates the trucks, the camera that follows them and the garage, and hands back the references
 * the menu needs as Parts. CutSceneCameras and GarageCamera are separate calls that hang cameras
 * under a parent the caller owns. They share only fixed coordinates with Build, chiefly
 * GaragePosition. The class keeps no record of what it creates, so a second Build would add a
 * second set of objects. PrepareModels and Build read the same two line-up indices, which keeps
 * the models prepared ahead matched to the trucks used.
 */
using System.Numerics;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Content.Models;
using Crashfield.Game.Menus;
using Crashfield.Game.Services;
using Crashfield.Vehicles;

namespace Crashfield.Game.Content;

/// <summary>
/// The live 3D scene behind the main menu: a floodlit dirt stadium where the showcase truck bursts through a wall of
/// crates while a second truck laps the arena, the cycling follow camera, an orbit point for after the intro, three
/// cut-scene cameras, and the garage podium with the truck turntable that the truck selection looks at.
/// </summary>
public static class MenuShowcase
{
    /// <summary>Where the garage podium stands, outside the stadium walls.</summary>
    public static readonly Vector3 GaragePosition = new(0f, 0f, 150f);

    /// <summary>
    /// Distance from the centre to the inner wall faces. Walls, stands and towers are derived from
    /// it, but trucks, waypoints, cameras, ramps and crates use literal positions and must be moved
    /// by hand if it changes.
    /// </summary>
    private const float HalfSize = 48f;

    /// <summary>Line-up entries of the intro's two trucks: the one that crashes and the one that laps.</summary>
    private const int StarTruck = 0;

    private const int LapTruck = 3;
    private static readonly Color Dirt = new(0.5f, 0.38f, 0.26f);
    private static readonly Color Wall = new(0.2f, 0.24f, 0.34f);
    /// <summary>
    /// Shared with the garage, where it colours the podium rim and the backdrop lights.
    /// </summary>
    private static readonly Color WallStripe = new(1f, 0.56f, 0.1f);
    private static readonly Color Crate = new(0.72f, 0.5f, 0.24f);

    /// <summary>The showcase's parts the menu wires up.</summary>
    public sealed record Parts(
        MainMenu3D Showcase,
        GameObject AnotherCar,
        SmoothFollowMainMenu Follow,
        GameObject Vehicles,
        CameraRotate Turntable);

    /// <summary>
    /// Builds the models of the intro's trucks ahead, on any thread: a launch does it on the thread pool while its window
    /// opens, so the menu scene only dresses them.
    /// </summary>
    public static void PrepareModels()
    {
        foreach (var index in new[] { StarTruck, LapTruck })
        {
            var entry = MenuTruckLineup.Entry(index);
            TruckModel.Prepare(entry.ToDesign(), entry.Look);
        }
    }

    /// <summary>
    /// Order matters here: the follow camera takes the transforms of both trucks and of the orbit
    /// point, so all three must exist before it is configured.
    /// </summary>
    public static Parts Build()
    {
        // These writes change the current settings object in place, and nothing in this class puts
        // the earlier values back.
        var settings = RenderSettings.Current;
        settings.SkyColor = new Color(0.22f, 0.42f, 0.78f);
        settings.HorizonColor = new Color(0.95f, 0.72f, 0.5f);
        settings.AmbientColor = new Color(0.52f, 0.54f, 0.66f);
        settings.FogEnabled = true;
        settings.FogColor = new Color(0.86f, 0.72f, 0.6f);
        // The garage camera stands about 14 units from its subject, well short of the distance
        // where fog starts, so the podium stays clear.
        settings.FogStart = 70f;
        settings.FogEnd = 260f;

        var sun = new GameObject("Sun");
        // Negative pitch tips the forward direction (-Z) downward, here by 0.75 radians or about
        // 43 degrees.
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.9f, -0.75f, 0f);
        sun.AddComponent<Light>().Color = new Color(1f, 0.9f, 0.76f);

        BuildStadium();
        // The star of the intro heads for the crate wall with its eyes shut (no obstacle feelers), so it crashes.
        var starEntry = MenuTruckLineup.Entry(StarTruck);
        // Identity rotation faces -Z, straight down the line x = -6 to the crates at z = 8, a
        // run-up of about 30 units. The ride height lifts the truck from the ground, whose top is
        // y = 0.
        var star = TruckFactory.Build("Showcase truck", new Vector3(-6f, TruckRig.RideHeight(starEntry.ToDesign()), 38f), Quaternion.Identity, starEntry);
        var starDriver = star.GameObject.AddComponent<AiTruckDriver>();
        starDriver.ObstacleLayers = 0;
        // The only waypoint lies beyond the crates on the same x, so the straight path to it
        // passes through them.
        starDriver.Waypoints = new Transform?[] { Marker("Crash line", new Vector3(-6f, 0f, -40f)) };
        var showcase = star.GameObject.AddComponent<MainMenu3D>();
        EngineSound(star, 0.35f);

        var lapEntry = MenuTruckLineup.Entry(LapTruck);
        // A quarter turn about Y swings forward from -Z to -X, so the truck starts near Lap 4
        // already pointing at Lap 1. The markers form a square at 32, which leaves 16 units to the
        // walls.
        var lapper = TruckFactory.Build("Another car", new Vector3(30f, TruckRig.RideHeight(lapEntry.ToDesign()), -30f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f), lapEntry);
        var lapDriver = lapper.GameObject.AddComponent<AiTruckDriver>();
        lapDriver.Waypoints = new Transform?[]
        {
            Marker("Lap 1", new Vector3(-32f, 0f, -32f)), Marker("Lap 2", new Vector3(-32f, 0f, 32f)),
            Marker("Lap 3", new Vector3(32f, 0f, 32f)), Marker("Lap 4", new Vector3(32f, 0f, -32f)),
        };
        showcase.AnotherCar = lapper.GameObject;

        var orbit = new GameObject("Orbit point");
        orbit.Transform.Position = new Vector3(0f, 1f, 0f);
        orbit.AddComponent<SimpleRotate>();

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Starts 20 units behind the star truck, outside the wall but above its top at y = 5. The
        // position has to be set before LookAt, which works out the direction from it.
        camera.Transform.Position = new Vector3(-6f, 8f, 58f);
        camera.Transform.LookAt(star.Transform.Position);
        camera.AddComponent<Camera>().FieldOfView = 55f;
        var follow = camera.AddComponent<SmoothFollowMainMenu>();
        follow.target = new Transform?[] { star.Transform, lapper.Transform };
        follow.extraTarget = orbit.Transform;
        follow.distance = 16f;
        follow.height = 6.5f;
        follow.targetSwitchTime = 7f;

        var (vehicles, turntable) = BuildGarage();
        return new Parts(showcase, lapper.GameObject, follow, vehicles, turntable);
    }

    /// <summary>Three fixed cameras round the stadium for the cut-scene loop, children of <paramref name="parent"/>, switched off.</summary>
    public static GameObject?[] CutSceneCameras(Transform parent)
    {
        // The last view looks down steeply, but its 24-unit offset along Z keeps the direction
        // from running parallel to the up axis, where LookAt would have no clear roll.
        var views = new (Vector3 At, Vector3 LookAt)[]
        {
            (new Vector3(-44f, 22f, 44f), new Vector3(0f, 0f, 0f)),
            (new Vector3(40f, 5f, 8f), new Vector3(-10f, 1f, -6f)),
            (new Vector3(0f, 46f, -20f), new Vector3(0f, 0f, 4f)),
        };
        var cameras = new GameObject?[views.Length];
        for (var i = 0; i < views.Length; i++)
        {
            var go = new GameObject($"Cut-scene camera {i + 1}", parent);
            // World position, so the parent's placement at this moment does not shift the view.
            go.Transform.Position = views[i].At;
            go.Transform.LookAt(views[i].LookAt);
            var cam = go.AddComponent<Camera>();
            // Lower than the garage camera's depth of 10.
            cam.Depth = 5f;
            cam.FieldOfView = 50f;
            // Every camera is returned inactive, so the caller has to switch on the one it wants.
            go.SetActive(false);
            cameras[i] = go;
        }

        return cameras;
    }

    /// <summary>The camera that frames the turntable, as a child of <paramref name="parent"/> (so it shows while that does).</summary>
    public static Camera GarageCamera(Transform parent)
    {
        var go = new GameObject("Garage camera", parent);
        go.Transform.Position = GaragePosition + new Vector3(-7.5f, 3.8f, -9.8f);
        // Aims 2 units to the side of the podium's centre, which places the truck off-centre in
        // the frame.
        go.Transform.LookAt(GaragePosition + new Vector3(2f, 1.3f, 0f));
        var cam = go.AddComponent<Camera>();
        cam.Depth = 10f;
        cam.FieldOfView = 42f;
        return cam;
    }

    private static (GameObject Vehicles, CameraRotate Turntable) BuildGarage()
    {
        var garage = new GameObject("Garage");
        garage.Transform.Position = GaragePosition;
        // Positions from here on are relative to the garage object. The podium's top comes out at
        // 0.2 + 0.4 / 2 = 0.4, the height the Vehicles object is given below.
        SceneFactory.CreateBlock(garage.Transform, "Podium", new Vector3(0f, 0.2f, 0f), new Vector3(9f, 0.4f, 9f), new Color(0.16f, 0.18f, 0.24f));
        // A glowing rim round a dark turntable top.
        SceneFactory.CreateMesh(garage.Transform, "Podium rim", MeshFactory.Cylinder(4.2f, 0.1f, 40),
            new Material(WallStripe, "Podium rim") { Emission = WallStripe * 0.5f }, new Vector3(0f, 0.42f, 0f));
        // Narrower than the rim, and both thicker and set 0.02 higher, so the rim shows as a ring
        // and the two top faces do not coincide.
        SceneFactory.CreateMesh(garage.Transform, "Turntable", MeshFactory.Cylinder(3.9f, 0.12f, 40),
            new Material(new Color(0.12f, 0.13f, 0.17f), "Turntable") { Smoothness = 0.6f }, new Vector3(0f, 0.44f, 0f));
        SceneFactory.CreateMesh(garage.Transform, "Backdrop", MeshFactory.Box(30f, 14f, 0.5f), new Material(new Color(0.08f, 0.1f, 0.16f), "Backdrop"),
            new Vector3(0f, 7f, 9f));
        for (var i = -2; i <= 2; i++)
        {
            // The five strips form a shallow V: x runs -11, -5.5, 0, 5.5, 11 while y runs 3, 2.1,
            // 1.2, 2.1, 3. Their z of 8.6 keeps them just in front of the backdrop's face at 8.75.
            SceneFactory.CreateMesh(garage.Transform, "Backdrop light", MeshFactory.Box(4.2f, 0.35f, 0.2f),
                new Material(WallStripe, "Backdrop light") { Emission = WallStripe }, new Vector3(i * 5.5f, 1.2f + (MathF.Abs(i) * 0.9f), 8.6f));
        }

        var vehicles = new GameObject("Vehicles", garage.Transform);
        vehicles.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        var pivot = new GameObject("Turntable pivot", garage.Transform);
        var turntable = garage.AddComponent<CameraRotate>();
        turntable.MonsterObj = vehicles.Transform;
        // This receives an empty pivot at the garage's origin, not a camera; the real one comes
        // from GarageCamera.
        turntable.targetcamera = pivot.Transform;
        turntable.speed = 14f;
        return (vehicles, turntable);
    }

    private static void BuildStadium()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // One unit thick and centred at -0.5, so the top is y = 0. It reaches 210 units each way
        // and therefore also lies under the garage at z = 150.
        ground.AddComponent<BoxCollider>().Size = new Vector3(420f, 1f, 420f);
        var dark = new Color(Dirt.R * 0.75f, Dirt.G * 0.75f, Dirt.B * 0.75f);
        // The plane is raised 0.5 to meet the collider's top. White leaves the texture's colours
        // untinted, and the scale repeats it once per DirtTileMetres.
        SceneFactory.CreateMesh(ground.Transform, "Surface", MeshFactory.Plane(420f, 420f), new Material(Color.White, "Dirt")
        {
            MainTexture = ArenaTextures.PackedDirt(Dirt, dark),
            TextureScale = new Vector2(420f / ArenaTextures.DirtTileMetres),
            Smoothness = 0.08f,
        }, new Vector3(0f, 0.5f, 0f)).CastShadows = false;

        // 96 + 4 = 100, which adds the 2-unit thickness of the wall at each end so the corners
        // close.
        var size = (HalfSize * 2f) + 4f;
        foreach (var (centre, extent) in new (Vector3, Vector3)[]
        {
            (new Vector3(0f, 2.5f, -HalfSize - 1f), new Vector3(size, 5f, 2f)),
            (new Vector3(0f, 2.5f, HalfSize + 1f), new Vector3(size, 5f, 2f)),
            (new Vector3(-HalfSize - 1f, 2.5f, 0f), new Vector3(2f, 5f, size)),
            (new Vector3(HalfSize + 1f, 2.5f, 0f), new Vector3(2f, 5f, size)),
        })
        {
            SceneFactory.CreateBlock(null, "Wall", centre, extent, Wall);
            // Leaves a band 5 - 4.4 = 0.6 high, from y = 4.1 to 4.7, standing 0.05 proud of each
            // face so it does not flicker against the wall.
            SceneFactory.CreateMesh(null, "Wall stripe", MeshFactory.Box(extent + new Vector3(0.1f, -4.4f, 0.1f)),
                new Material(WallStripe, "Wall stripe") { Emission = WallStripe * 0.25f }, centre + new Vector3(0f, 1.9f, 0f));
        }

        // Stands behind the walls: stepped tiers that read as a crowd-filled bowl from the arena floor.
        for (var tier = 0; tier < 4; tier++)
        {
            var shade = new Color(0.28f + (tier * 0.05f), 0.3f + (tier * 0.04f), 0.42f + (tier * 0.03f));
            // The 3-unit step equals each tier's depth, so tiers touch without gaps. The first
            // spans 50.5 to 53.5, just behind the wall's outer face at 50.
            var offset = HalfSize + 4f + (tier * 3f);
            var height = 4f + (tier * 2.2f);
            // Reaches the outer edges of the side stands: for the first tier 2 * 52 + 3 = 107, or
            // 53.5 each way.
            var length = (offset * 2f) + 3f;
            // There is no matching stand at +Z, where the main camera starts. A third tier there
            // would span z = 56.5 to 59.5 up to y = 8.4 and enclose it.
            SceneFactory.CreateMesh(null, "Stand", MeshFactory.Box(length, height, 3f), new Material(shade, "Stand"), new Vector3(0f, height / 2f, -offset));
            SceneFactory.CreateMesh(null, "Stand", MeshFactory.Box(3f, height, length), new Material(shade, "Stand"), new Vector3(-offset, height / 2f, 0f));
            SceneFactory.CreateMesh(null, "Stand", MeshFactory.Box(3f, height, length), new Material(shade, "Stand"), new Vector3(offset, height / 2f, 0f));
        }

        // Floodlight towers at the corners.
        foreach (var corner in new[] { new Vector3(-1f, 0f, -1f), new Vector3(1f, 0f, -1f), new Vector3(-1f, 0f, 1f), new Vector3(1f, 0f, 1f) })
        {
            var at = corner * (HalfSize + 10f);
            SceneFactory.CreateMesh(null, "Light tower", MeshFactory.Box(1.2f, 26f, 1.2f), new Material(new Color(0.3f, 0.3f, 0.34f), "Tower"), at + new Vector3(0f, 13f, 0f));
            // The lamps glow through Emission only; no Light component is added to them.
            SceneFactory.CreateMesh(null, "Floodlight", MeshFactory.Box(5f, 2.2f, 1f), new Material(Color.White, "Floodlight") { Emission = new Color(1f, 0.95f, 0.8f) },
                at + new Vector3(0f, 26.5f, 0f));
        }

        // Ramps and a container for the lapping truck to swerve round.
        SceneFactory.CreateBlock(null, "Ramp", new Vector3(26f, 0.9f, 6f), new Vector3(8f, 1f, 12f), new Color(0.78f, 0.56f, 0.2f)).Transform.Rotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.16f);
        SceneFactory.CreateBlock(null, "Container", new Vector3(14f, 1.5f, -16f), new Vector3(3f, 3f, 12f), new Color(0.8f, 0.2f, 0.18f));
        SceneFactory.CreateBlock(null, "Container", new Vector3(-24f, 1.5f, 18f), new Vector3(12f, 3f, 3f), new Color(0.18f, 0.5f, 0.8f));

        // The crate wall the showcase truck smashes through.
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                // Spacing slightly above the 2-unit crate size leaves gaps of 0.1 sideways and
                // 0.02 upward, so the bodies do not start overlapped. The middle row shifts by
                // 0.5. The wall spans about x = -10.6 to -2.3, which covers the star truck's line
                // at -6.
                var crate = SceneFactory.CreateBlock(null, "Crate", new Vector3(-9.6f + (column * 2.1f) + (row % 2 * 0.5f), 1f + (row * 2.02f), 8f),
                    new Vector3(2f, 2f, 2f), Crate);
                // The rigidbody is what lets a crate be knocked away.
                crate.GameObject.AddComponent<Rigidbody>().Mass = 60f;
            }
        }
    }

    /// <summary>
    /// Waypoints are transforms, so each point needs an object of its own.
    /// </summary>
    private static Transform Marker(string name, Vector3 at) => SceneFactory.CreateObject(null, name, at).Transform;

    /// <summary>
    /// Build calls this for the star truck alone; the lapping truck gets no engine sound here.
    /// </summary>
    private static void EngineSound(TruckController truck, float volume)
    {
        var sound = truck.GameObject.AddComponent<AudioSource>();
        sound.Clip = GameSounds.EngineHum;
        sound.Loop = true;
        sound.Volume = volume;
    }
}
