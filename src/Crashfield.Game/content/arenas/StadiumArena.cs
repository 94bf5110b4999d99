/*
 * Builds the stadium arena under a given root transform and fills in an ArenaLayout with its name,
 * size, start point, open spots and the crowd's material and textures. Sides is the shared plan of
 * the bowl: Walls and Stands both walk its eight sides and build each one in local space, with +Z
 * towards the arena, so they stay in line. Floodlights, the central jump and the obstacles are
 * placed on their own. CrushedCar and TyreStack also serve the junkyard; the car mesh is kept in a
 * static field after its first use, while the tyre mesh is built anew on each call.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Content.Models;
using Crashfield.Game.Opponents;

namespace Crashfield.Game.Content.Arenas;

/// <summary>
/// Arena 0, the stadium: a dirt bowl inside a padded concrete wall hung with sponsor banners,
/// stands full of a cheering crowd (an <see cref="AudienceController"/>) on every side under a clear midday sky, floodlight towers,
/// a big central jump with a table top, kickers, car-crush piles and tyre stacks to hide behind.
/// </summary>
internal static class StadiumArena
{
    /// <summary>
    /// Distance in metres from the centre to the middle of each long wall. Walls, stands and
    /// floodlights follow it, but the jump, the obstacles and the open spots do not.
    /// </summary>
    public const float HalfSize = 72f;
    /// <summary>
    /// How much each corner cuts off along both axes. It must stay below HalfSize, or the long
    /// walls are left with no length.
    /// </summary>
    private const float Corner = 22f;
    private const float WallHeight = 2.4f;
    /// <summary>
    /// Height of the invisible part that holds trucks in, 7 m against a wall of 2.4 m and a catch
    /// fence that ends at about 4.85 m.
    /// </summary>
    private const float ColliderHeight = 7f;

    /// <summary>
    /// The concrete material is made once here and shared by the walls, the stands' back walls and
    /// the ramps.
    /// </summary>
    public static void Build(Transform root, ArenaLayout layout)
    {
        var atmosphere = root.GameObject.AddComponent<ArenaAtmosphere>();
        atmosphere.Ambient = new Color(0.5f, 0.56f, 0.68f);
        atmosphere.AmbientGround = new Color(0.36f, 0.28f, 0.22f);
        atmosphere.Sky = new Color(0.2f, 0.45f, 0.85f);
        atmosphere.Horizon = new Color(0.72f, 0.83f, 0.95f);
        atmosphere.CloudCover = 0.4f;
        atmosphere.CloudColor = new Color(1f, 0.98f, 0.96f);
        atmosphere.FogColor = new Color(0.72f, 0.83f, 0.95f);
        atmosphere.FogStart = 110f;
        atmosphere.FogEnd = 420f;
        ArenaScenery.Sun(root, yawDegrees: 35f, pitchDegrees: -52f, new Color(1f, 0.96f, 0.88f), 1.05f);

        var dirt = SurfaceTextures.Ground("Stadium dirt", new Color(0.6f, 0.42f, 0.3f), new Color(0.42f, 0.28f, 0.2f), new Color(0.75f, 0.68f, 0.6f), 11u, ruts: 0.9f);
        ArenaKit.Ground(root, 260f, ArenaKit.Tiled("Stadium dirt", dirt, 9f, 0.08f), Color.White, new Color(0.78f, 0.74f, 0.7f), 12u);

        var concrete = ArenaKit.Tiled("Stadium concrete", SurfaceTextures.Concrete("Stadium concrete", new Color(0.78f, 0.77f, 0.75f), 13u), 6f, 0.2f);
        Walls(root, concrete);
        Stands(root, layout, concrete);
        Floodlights(root);
        Jump(root, concrete);
        Obstacles(root);

        layout.DisplayName = "Stadium";
        layout.HalfSize = HalfSize;
        layout.PlayerStart = new Vector3(0f, 0f, 52f);
        layout.OpenSpots = new[]
        {
            new Vector3(-45f, 0f, -45f), new Vector3(45f, 0f, -45f), new Vector3(-45f, 0f, 45f), new Vector3(45f, 0f, 45f),
            new Vector3(0f, 0f, -55f), new Vector3(-55f, 0f, 0f), new Vector3(55f, 0f, 0f), new Vector3(0f, 0f, 30f),
        };
    }

    /// <summary>The eight sides of the bowl: four long walls and four cut corners.</summary>
    internal static IEnumerable<(Vector3 Centre, float Length, float Yaw)> Sides()
    {
        // What is left between two cut corners: (72 - 22) * 2 = 100 m.
        float straight = (HalfSize - Corner) * 2f;
        // The yaw, in degrees, turns each side's local +Z towards the centre. Banners, fences and
        // stands rely on this to know inside from outside.
        yield return (new Vector3(0f, 0f, -HalfSize), straight, 0f);
        yield return (new Vector3(0f, 0f, HalfSize), straight, 180f);
        yield return (new Vector3(-HalfSize, 0f, 0f), straight, 90f);
        yield return (new Vector3(HalfSize, 0f, 0f), straight, -90f);
        // A corner wall runs from (50, 72) to (72, 50), the long side of a triangle with two 22 m
        // legs, so it is about 31.1 m long.
        float diagonal = Corner * MathF.Sqrt(2f);
        // The middle of that corner wall lies half of Corner in from HalfSize on both axes, at 72
        // - 11 = 61.
        float c = HalfSize - (Corner / 2f);
        yield return (new Vector3(-c, 0f, -c), diagonal, 45f);
        yield return (new Vector3(c, 0f, -c), diagonal, -45f);
        yield return (new Vector3(-c, 0f, c), diagonal, 135f);
        yield return (new Vector3(c, 0f, c), diagonal, -135f);
    }

    private static void Walls(Transform root, Material concrete)
    {
        var padding = ArenaKit.Paint("Wall padding", new Color(0.12f, 0.3f, 0.7f), 0.4f);
        var fence = ArenaKit.Paint("Fence", new Color(0.2f, 0.21f, 0.23f), 0.5f);
        var banners = new[]
        {
            ArenaKit.Tiled("Banner red", SurfaceTextures.Banner("Banner red", new Color(0.82f, 0.12f, 0.12f), new Color(0.98f, 0.95f, 0.9f), 21u), 1f, 0.3f),
            ArenaKit.Tiled("Banner yellow", SurfaceTextures.Banner("Banner yellow", new Color(0.98f, 0.78f, 0.1f), new Color(0.1f, 0.1f, 0.12f), 22u), 1f, 0.3f),
            ArenaKit.Tiled("Banner blue", SurfaceTextures.Banner("Banner blue", new Color(0.1f, 0.3f, 0.8f), new Color(0.98f, 0.95f, 0.9f), 23u), 1f, 0.3f),
            ArenaKit.Tiled("Banner green", SurfaceTextures.Banner("Banner green", new Color(0.1f, 0.55f, 0.3f), new Color(0.98f, 0.9f, 0.2f), 24u), 1f, 0.3f),
        };
        // One mesh serves every banner; only the material differs.
        var bannerMesh = BannerMesh(8f, 1.2f);
        var post = MeshFactory.Box(new Vector3(0.1f, 2.2f, 0.1f));
        int n = 0;
        foreach (var (centre, length, yaw) in Sides())
        {
            var wall = new GameObject("Wall", root);
            wall.Transform.LocalPosition = centre;
            wall.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));

            // The collider is taller than the wall: a truck flying off a ramp still stays in.
            var collider = wall.AddComponent<BoxCollider>();
            // The added 2 m makes neighbouring walls overlap where they meet, so there is no gap
            // to slip through at the joints. The visible wall and padding use the same length.
            collider.Size = new Vector3(length + 2f, ColliderHeight, 1.2f);
            collider.Center = new Vector3(0f, ColliderHeight / 2f, 0f);
            ArenaKit.Visual(wall.Transform, ArenaKit.BlockMesh(new Vector3(length + 2f, WallHeight, 1.2f), 0.1f), concrete, new Vector3(0f, WallHeight / 2f, 0f));
            ArenaKit.Visual(wall.Transform, ArenaKit.BlockMesh(new Vector3(length + 2f, 0.35f, 1.5f), 0.15f), padding, new Vector3(0f, WallHeight + 0.1f, 0f));

            // Catch fence: posts and rails above the padding.
            var posts = new List<Matrix4x4>();
            // Posts start 1 m in from the end and stand 4 m apart: a 100 m wall gets 25 of them,
            // from -49 to 47.
            for (float x = (-length / 2f) + 1f; x <= length / 2f; x += 4f)
            {
                // The 2.2 m posts are centred at 3.75 m, so they begin at 2.65 m, just inside the
                // padding, and end at 4.85 m. The two rails cross them at 3.6 and 4.7 m.
                posts.Add(Matrix4x4.CreateTranslation(x, WallHeight + 1.35f, 0.3f));
            }

            ArenaKit.Visual(wall.Transform, ArenaKit.Merge("Fence posts", post, posts), fence);
            for (int r = 0; r < 2; r++)
            {
                ArenaKit.Visual(wall.Transform, ArenaKit.BlockMesh(new Vector3(length, 0.08f, 0.08f), 0.02f), fence, new Vector3(0f, WallHeight + 1.2f + (r * 1.1f), 0.3f));
            }

            // Banners on the inner face (+Z of the wall is the arena side).
            int count = (int)(length / 9f);
            // The count is rounded down, so a 100 m wall gets 11 banners and a 31.1 m corner gets
            // 3. Each then has at least 9 m to itself, and the 8 m banners cannot overlap.
            for (int b = 0; b < count; b++)
            {
                // Splits the wall into equal shares and puts a banner in the middle of each. With
                // 11 on 100 m the first is at -50 + 4.55 = -45.45.
                float x = (-length / 2f) + ((b + 0.5f) * length / count);
                // The wall's face is at z = 0.6, so 0.62 holds the flat banner just in front of it
                // and the two surfaces do not flicker. Adding n starts each wall on the next
                // colour.
                ArenaKit.Visual(wall.Transform, bannerMesh, banners[(n + b) % banners.Length], new Vector3(x, 1.25f, 0.62f));
            }

            n++;
        }
    }

    /// <summary>A flat quad facing +Z whose texture spans it once.</summary>
    private static Mesh BannerMesh(float width, float height)
    {
        var builder = new MeshBuilder();
        float w = width / 2f;
        float h = height / 2f;
        // The corners go round from bottom left to bottom right, top right and top left. Their
        // order and the normal belong together, so change both if the quad is to face the other
        // way.
        builder.AddQuad(new Vector3(-w, -h, 0f), new Vector3(w, -h, 0f), new Vector3(w, h, 0f), new Vector3(-w, h, 0f), Vector3.UnitZ);
        return builder.ToMesh("Banner");
    }

    /// <summary>Tiers of seats rising outward behind every wall, the crowd painted on, a roof over the top rows.</summary>
    private static void Stands(Transform root, ArenaLayout layout, Material concrete)
    {
        // The three frames share one seed and differ only in their frame number.
        var frames = new[] { SurfaceTextures.Crowd(0, 31u), SurfaceTextures.Crowd(1, 31u), SurfaceTextures.Crowd(2, 31u) };
        // One material is shared by the tiers of all eight stands, so changing its texture once
        // changes the whole crowd.
        var crowd = new Material(Color.White, "Crowd") { MainTexture = frames[0], TextureScale = new Vector2(1f / 8f), Smoothness = 0.05f };
        var roof = ArenaKit.Paint("Stand roof", new Color(0.85f, 0.86f, 0.88f), 0.5f);
        var steel = ArenaKit.Paint("Stand steel", new Color(0.3f, 0.32f, 0.36f), 0.4f);
        var audience = new GameObject("Audience", root);
        const int Tiers = 9;
        const float Rise = 1.1f;
        const float Depth = 1.8f;
        foreach (var (centre, length, yaw) in Sides())
        {
            var side = new GameObject("Stand", audience.Transform);
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
            side.Transform.LocalRotation = rotation;
            side.Transform.LocalPosition = centre;
            var tiers = new MeshBuilder();
            for (int t = 0; t < Tiers; t++)
            {
                // Each tier is wider than the last so neighbouring stands meet at the corners.
                float w = length + 2f + (t * Depth * 0.83f * 2f);
                // Each tier is 1.1 m higher and 1.8 m further back than the one before, and about
                // 1.49 m longer at each end. Local -Z points away from the arena. Merging the
                // tiers gives one visual per stand.
                tiers.Append(MeshFactory.BeveledBox(new Vector3(w, Rise, Depth), 0.05f),
                    Matrix4x4.CreateTranslation(0f, 1.4f + (t * Rise), -1.6f - (t * Depth)));
            }

            ArenaKit.Visual(side.Transform, tiers.ToMesh("Stand tiers"), crowd);
            // With nine tiers the back wall stands at z = -17.8 and the seating is taken to end at
            // 11.3 m. The back wall, roof and columns are placed from these two values, so they
            // follow a change in the tier constants.
            float back = -1.6f - (Tiers * Depth);
            float top = 1.4f + (Tiers * Rise);
            // The 1.66 is the tiers' 0.83 for both ends, so the back wall and roof are as wide as
            // a tenth tier would be.
            float span = length + 2f + (Tiers * Depth * 1.66f);
            ArenaKit.Visual(side.Transform, ArenaKit.BlockMesh(new Vector3(span, top + 4f, 1f), 0.1f), concrete, new Vector3(0f, (top + 4f) / 2f, back));
            // The small negative turn about X lifts the edge nearest the arena by about half a
            // metre, which opens the view from under the roof.
            ArenaKit.Visual(side.Transform, ArenaKit.BlockMesh(new Vector3(span, 0.4f, 9f), 0.1f), roof, new Vector3(0f, top + 4.2f, back + 4f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f));
            for (float x = -span / 2f + 4f; x < span / 2f; x += 12f)
            {
                ArenaKit.Visual(side.Transform, ArenaKit.BlockMesh(new Vector3(0.4f, 4.2f, 0.4f), 0.05f), steel, new Vector3(x, top + 2f, back + 7.5f));
            }
        }

        // The layout gets the same material and frame array as the controller below, not another
        // set, so both refer to the crowd that is drawn.
        layout.AudienceMaterial = crowd;
        layout.AudienceTextures = frames;

        // The crowd cheers: the stands' texture steps through the frames.
        var cheering = audience.AddComponent<AudienceController>();
        cheering.mAudienceTextures = frames;
        cheering.mAudienceMaterial = crowd;
    }

    private static void Floodlights(Transform root)
    {
        var steel = ArenaKit.Paint("Mast", new Color(0.55f, 0.57f, 0.6f), 0.5f);
        var lamp = ArenaKit.Glow("Flood lamp", new Color(1f, 0.98f, 0.9f));
        var mast = MeshFactory.Cylinder(0.5f, 34f, 10);
        var head = MeshFactory.BeveledBox(new Vector3(7f, 3.5f, 0.8f), 0.2f);
        var lens = new MeshBuilder();
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 2; j++)
            {
                // Three columns by two rows, centred on the lamp head. At z = 0.45 with a depth of
                // 0.2 the lenses reach 0.55, which is 0.15 in front of the head's face at 0.4.
                lens.Append(MeshFactory.BeveledBox(new Vector3(1.8f, 1.3f, 0.2f), 0.05f), Matrix4x4.CreateTranslation((i - 1) * 2.2f, (j - 0.5f) * 1.6f, 0.45f));
            }
        }

        var lenses = lens.ToMesh("Flood lenses");
        // 24 m beyond the walls on both axes puts the towers diagonally outside the bowl's
        // corners.
        float d = HalfSize + 24f;
        foreach (var (x, z) in new[] { (-d, -d), (d, -d), (-d, d), (d, d) })
        {
            var tower = new GameObject("Floodlight", root);
            tower.Transform.LocalPosition = new Vector3(x, 0f, z);
            // Gives the yaw that turns the tower's +Z from (x, z) towards the centre. For (-96,
            // -96) it is 45 degrees.
            tower.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-x, -z));
            ArenaKit.Visual(tower.Transform, mast, steel, new Vector3(0f, 17f, 0f));
            // Tips +Z about 20 degrees downwards, towards the floor. The head and lenses share
            // this turn and the same position, or the lenses would come away from the head.
            var rig = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
            ArenaKit.Visual(tower.Transform, head, steel, new Vector3(0f, 35f, 0f), rig);
            ArenaKit.Visual(tower.Transform, lenses, lamp, new Vector3(0f, 35f, 0f), rig);
        }
    }

    /// <summary>The centre-piece: up a long ramp onto a table top, off the far lip; two kickers across it.</summary>
    private static void Jump(Transform root, Material concrete)
    {
        var deck = ArenaKit.Paint("Ramp deck", new Color(0.55f, 0.42f, 0.3f), 0.1f);
        var stripes = new Material(Color.White, "Hazard") { MainTexture = SurfaceTextures.HazardStripes(41u), TextureScale = new Vector2(0.5f), Smoothness = 0.3f };
        const float Height = 3.2f;
        const float Table = 10f;
        // The position is the ramp's foot. It starts at z = 19 and climbs 14 m towards the centre,
        // ending at z = 5 on the edge of the table; the second ramp mirrors it from the other
        // side.
        ArenaKit.Ramp(root, new Vector3(0f, 0f, Table / 2f + 14f), 0f, 14f, Height, 10f, deck, concrete);
        ArenaKit.Ramp(root, new Vector3(0f, 0f, -(Table / 2f) - 14f), 180f, 14f, Height, 10f, deck, concrete);
        // Shares Height and the 10 m width with the ramps, so trucks cross from ramp to table
        // without a step.
        ArenaKit.Block(root, "Table top", new Vector3(0f, Height / 2f, 0f), new Vector3(10f, Height, Table), stripes);

        // The two kickers face away from each other: this one climbs towards -X from x = -38 to
        // -47, the next towards +X from 38 to 47.
        ArenaKit.Ramp(root, new Vector3(-38f, 0f, 8f), 90f, 9f, 1.8f, 8f, deck, concrete);
        ArenaKit.Ramp(root, new Vector3(38f, 0f, -8f), -90f, 9f, 1.8f, 8f, deck, concrete);
    }

    /// <summary>Crushed cars piled up, tyre stacks and jersey barriers: cover and things to shove.</summary>
    private static void Obstacles(Transform root)
    {
        var carPaints = new[]
        {
            ArenaKit.Paint("Wreck red", new Color(0.62f, 0.16f, 0.12f), 0.35f), ArenaKit.Paint("Wreck blue", new Color(0.18f, 0.28f, 0.5f), 0.35f),
            ArenaKit.Paint("Wreck white", new Color(0.78f, 0.78f, 0.74f), 0.35f), ArenaKit.Paint("Wreck green", new Color(0.24f, 0.42f, 0.24f), 0.35f),
        };
        var flatCar = CrushedCar();
        var piles = new[] { new Vector3(-30f, 0f, -30f), new Vector3(30f, 0f, 30f), new Vector3(-30f, 0f, 32f), new Vector3(32f, 0f, -30f), new Vector3(0f, 0f, -42f), new Vector3(0f, 0f, 42f) };
        for (int p = 0; p < piles.Length; p++)
        {
            var pile = new GameObject("Car pile", root);
            pile.Transform.LocalPosition = piles[p];
            pile.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p * 0.7f);
            var collider = pile.AddComponent<BoxCollider>();
            // One fixed box covers three cars at 1.1 m each, with a little to spare, and its
            // centre at 1.7 sets it on the ground. Change it along with the loop's three cars.
            collider.Size = new Vector3(4.6f, 3.4f, 2.4f);
            collider.Center = new Vector3(0f, 1.7f, 0f);
            ArenaKit.Shadow(pile, new Vector2(4.6f, 2.4f));
            for (int k = 0; k < 3; k++)
            {
                // Turns each car by up to 0.12 radians either way so the pile looks dropped. For p
                // = 1 and k = 1, 48 % 9 is 3, giving -1 * 0.03 = -0.03.
                var twist = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ((k * 37 + p * 11) % 9 - 4) * 0.03f);
                ArenaKit.Visual(pile.Transform, flatCar, carPaints[(p + k) % carPaints.Length], new Vector3(0f, 0.55f + (k * 1.1f), 0f), twist);
            }
        }

        var rubber = ArenaKit.Paint("Tyre rubber", new Color(0.1f, 0.1f, 0.11f), 0.15f);
        var stack = TyreStack();
        for (int i = 0; i < 12; i++)
        {
            float angle = (MathF.Tau * i / 12f) + 0.26f;
            // Even stacks form an outer ring at 52 m and odd ones an inner ring at 22 m, six in
            // each, so the two rings are staggered.
            float r = i % 2 == 0 ? 52f : 22f;
            ArenaKit.Post(root, "Tyre stack", new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r), 1.1f, 2.4f, stack, rubber);
        }

        var barrier = MeshFactory.BeveledBox(new Vector3(4f, 1.1f, 0.8f), 0.2f);
        var barrierPaint = ArenaKit.Paint("Barrier", new Color(0.9f, 0.9f, 0.88f), 0.3f);
        foreach (var (x, z, yaw) in new[] { (-18f, 0f, 90f), (18f, 0f, 90f), (-50f, -20f, 30f), (50f, 20f, 30f), (-50f, 20f, -30f), (50f, -20f, -30f) })
        {
            var b = new GameObject("Barrier", root);
            // The barrier is centred on its origin, so half its 1.1 m height sets it on the
            // ground.
            b.Transform.LocalPosition = new Vector3(x, 0.55f, z);
            b.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
            b.AddComponent<BoxCollider>().Size = new Vector3(4f, 1.1f, 0.8f);
            ArenaKit.Visual(b.Transform, barrier, barrierPaint);
            ArenaKit.Shadow(b, new Vector2(4f, 0.9f), 0.35f);
        }
    }

    /// <summary>The widest rounded edge of a crushed car, metres.</summary>
    private const float CrushedCarEdge = 0.15f;

    /// <summary>Built once for every arena and level load, like the blocks, so its stand-in is registered once.</summary>
    private static Mesh? _crushedCar;

    /// <summary>A flattened car: a squashed body with a crumpled roof line and dark glass, one mesh, with sharp edges from afar.</summary>
    internal static Mesh CrushedCar()
    {
        // Built on first use and kept; later calls return the same mesh, so callers must not
        // change it.
        if (_crushedCar is null)
        {
            _crushedCar = CrushedCar(far: false);
            // Runs only on the first call, so the plain far version is registered once for the
            // shared mesh. The edge passed along is the largest rounding used on the near version.
            ArenaKit.StandInFromAfar(_crushedCar, CrushedCar(far: true), CrushedCarEdge);
        }

        return _crushedCar;
    }

    /// <summary>
    /// Near and far share all sizes and differ only in their edges: zero segments leaves the boxes'
    /// corners sharp.
    /// </summary>
    private static Mesh CrushedCar(bool far)
    {
        var builder = new MeshBuilder();
        int segments = far ? 0 : 1;
        ModelKit.RoundedBox(builder, Vector3.Zero, new Vector3(4.4f, 0.6f, 2f), CrushedCarEdge, segments: segments);
        ModelKit.RoundedBox(builder, new Vector3(0.3f, 0.4f, 0f), new Vector3(2.2f, 0.35f, 1.8f), 0.12f, 0.85f, segments: segments);
        builder.Color = new Color(0.15f, 0.17f, 0.2f);
        // The glass is 1.84 m wide against the cabin's 1.8, so it stands out 0.02 m on each side
        // and can be seen. The darker colour must be set before it, and after the body.
        ModelKit.RoundedBox(builder, new Vector3(0.3f, 0.42f, 0f), new Vector3(2.1f, 0.2f, 1.84f), 0.06f, segments: segments);
        builder.Color = new Color(0.12f, 0.12f, 0.12f);
        for (int i = -1; i <= 1; i += 2)
        {
            // One squashed rod per axle shows a wheel on each side.
            ModelKit.Tube(builder, new Vector3(i * 1.35f, -0.15f, -1.04f), new Vector3(i * 1.35f, -0.15f, 1.04f), 0.32f, smooth: false);
        }

        return builder.ToMesh(far ? "Crushed car far" : "Crushed car");
    }

    internal static Mesh TyreStack()
    {
        var builder = new MeshBuilder();
        // Tyres are 0.56 m high and stacked 0.6 m apart, which leaves a thin gap that marks one
        // from the next.
        var tyre = MeshFactory.Cylinder(1f, 0.56f, 10);
        var bead = MeshFactory.Cylinder(0.55f, 0.58f, 6);
        for (int i = 0; i < 4; i++)
        {
            // Each tyre a little off centre, a darker hole showing in the middle.
            var place = Matrix4x4.CreateTranslation(((i * 7) % 3 - 1) * 0.06f, -1f + 0.3f + (i * 0.6f), ((i * 5) % 3 - 1) * 0.06f);
            // The colour must be set back to white in each pass, since the bead's grey from the
            // pass before would otherwise tint the next tyre.
            builder.Color = Color.White;
            builder.Append(tyre, place);
            builder.Color = new Color(0.4f, 0.4f, 0.4f);
            // The bead is 0.02 m taller than the tyre and lifted a hair more, so its dark top
            // shows above the tyre's flat end instead of flickering with it.
            builder.Append(bead, place * Matrix4x4.CreateTranslation(0f, 0.001f, 0f));
        }

        return builder.ToMesh("Tyre stack");
    }
}
