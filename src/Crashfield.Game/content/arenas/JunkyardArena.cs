/*
 * Builds the junkyard arena under a given root transform and describes it to the rest of the game
 * through an ArenaLayout. Build sets the atmosphere, sun and ground, hands the scenery to one
 * private helper per feature, then fills in the layout's name, size, start point, open spots and
 * kill pit volume. The pit's corners and depth are shared: the ground call, the pit's walls and
 * floor, and the layout volume take their measures from the same fields, so the pit moves as one.
 * Placement is by fixed tables and by remainders of loop counters, so each build gives the same
 * yard.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;

namespace Crashfield.Game.Content.Arenas;

/// <summary>
/// Arena 2, the junkyard: oily gravel inside a rusty corrugated fence under a heavy overcast sky,
/// shipping containers stacked into walls and alleys, piles of crushed cars and tyres, a crane, and
/// a fenced kill pit in the east whose floor lies far below the yard.
/// </summary>
internal static class JunkyardArena
{
    /// <summary>
    /// Half the side of the square yard in metres. The fence is placed from it and the layout
    /// reports it, but the container, junk and crane positions are plain numbers and do not follow
    /// a change.
    /// </summary>
    public const float HalfSize = 72f;

    /// <summary>The kill pit: its corners in XZ, and how deep its floor lies.</summary>
    public static readonly Vector2 PitMin = new(28f, 12f);
    /// <summary>
    /// PitMax must be greater than PitMin on both axes, because sizes are taken as max minus min;
    /// here the pit is 16 by 16 m, centred on (36, 20). The Y of these vectors is world Z.
    /// </summary>
    public static readonly Vector2 PitMax = new(44f, 28f);
    /// <summary>
    /// A positive distance below the yard at y = 0; the code negates it wherever it needs a height.
    /// </summary>
    public const float PitDepth = 7f;

    /// <summary>
    /// Expects a root whose GameObject can take the atmosphere component. The layout is only
    /// written to, never read, so its earlier values for these properties do not matter.
    /// </summary>
    public static void Build(Transform root, ArenaLayout layout)
    {
        var atmosphere = root.GameObject.AddComponent<ArenaAtmosphere>();
        atmosphere.Ambient = new Color(0.5f, 0.52f, 0.52f);
        atmosphere.AmbientGround = new Color(0.27f, 0.26f, 0.24f);
        atmosphere.Sky = new Color(0.42f, 0.46f, 0.5f);
        atmosphere.Horizon = new Color(0.66f, 0.66f, 0.62f);
        atmosphere.CloudCover = 0.82f;
        atmosphere.CloudColor = new Color(0.78f, 0.78f, 0.76f);
        atmosphere.SunDisc = 0.25f;
        atmosphere.FogColor = new Color(0.6f, 0.61f, 0.58f);
        atmosphere.FogStart = 30f;
        atmosphere.FogEnd = 210f;
        ArenaScenery.Sun(root, yawDegrees: 150f, pitchDegrees: -60f, new Color(0.92f, 0.93f, 0.95f), 0.8f);

        var gravel = SurfaceTextures.Ground("Junkyard gravel", new Color(0.46f, 0.44f, 0.4f), new Color(0.28f, 0.27f, 0.25f), new Color(0.6f, 0.58f, 0.54f), 71u, ruts: 0.7f);
        // The pit's rectangle goes in as the last argument, which the other arenas leave out. It
        // has to be the same rectangle that KillPit lines with concrete, or the ground and the pit
        // walls no longer line up.
        ArenaKit.Ground(root, 260f, ArenaKit.Tiled("Junkyard gravel", gravel, 8f, 0.12f), Color.White, new Color(0.76f, 0.75f, 0.73f), 72u, (PitMin, PitMax));

        Fence(root);
        Containers(root);
        KillPit(root, layout);
        Junk(root);
        Crane(root);
        Skyline(root);

        layout.DisplayName = "Junkyard";
        layout.HalfSize = HalfSize;
        layout.PlayerStart = new Vector3(-30f, 0f, 55f);
        layout.OpenSpots = new[]
        {
            new Vector3(-50f, 0f, -50f), new Vector3(0f, 0f, 0f), new Vector3(50f, 0f, -45f), new Vector3(-52f, 0f, 20f),
            new Vector3(10f, 0f, 45f), new Vector3(55f, 0f, 55f), new Vector3(-10f, 0f, -55f), new Vector3(15f, 0f, -20f),
        };
        // The volume sits low in the pit: its centre is at -7 + 1 = -6 and it is 3 m high, so it
        // runs from -7.5 to -4.5. That takes in the floor's surface at -7 and stays well below the
        // rim, so a truck merely crossing the kerb is not in it.
        layout.KillPitCentre = new Vector3((PitMin.X + PitMax.X) / 2f, -PitDepth + 1f, (PitMin.Y + PitMax.Y) / 2f);
        layout.KillPitSize = new Vector3(PitMax.X - PitMin.X, 3f, PitMax.Y - PitMin.Y);
    }

    private static void Fence(Transform root)
    {
        var tin = ArenaKit.Tiled("Fence tin", SurfaceTextures.Corrugated("Fence tin", new Color(0.55f, 0.56f, 0.54f), 73u, rust: 1f), 5f, 0.3f);
        var post = ArenaKit.Paint("Fence post", new Color(0.2f, 0.2f, 0.22f), 0.4f);
        const float Height = 6f;
        // Each entry is the middle of one side and its yaw in degrees. The extra 0.5 is half the
        // tin's 1 m thickness, which puts the inner face exactly on HalfSize.
        foreach (var (centre, yaw) in new[] { (new Vector3(0f, 0f, -HalfSize - 0.5f), 0f), (new Vector3(0f, 0f, HalfSize + 0.5f), 0f), (new Vector3(-HalfSize - 0.5f, 0f, 0f), 90f), (new Vector3(HalfSize + 0.5f, 0f, 0f), 90f) })
        {
            // The 2 m added to the length makes each side 146 m, reaching 73 m either way, so that
            // neighbouring sides fill the corners between them.
            ArenaKit.Block(root, "Fence", centre + new Vector3(0f, Height / 2f, 0f), new Vector3((HalfSize * 2f) + 2f, Height, 1f), tin, yaw, 0.05f);
            var yawRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
            // Turns the X axis by the side's yaw, so one loop can space posts along any side: yaw
            // 0 gives +X, yaw 90 gives -Z.
            var along = Vector3.Transform(Vector3.UnitX, yawRotation);
            var posts = new List<Matrix4x4>();
            // Runs from -72 to 72 inclusive in steps of 8, which gives 19 posts a side with one at
            // each end. The end posts depend on the full length being a multiple of 8.
            for (float t = -HalfSize; t <= HalfSize; t += 8f)
            {
                // The posts are 6.6 m tall and centred at 3.3 m, so they stand on the ground and
                // show 0.6 m above the tin.
                posts.Add(Matrix4x4.CreateTranslation(centre + (along * t) + new Vector3(0f, Height / 2f + 0.3f, 0f)));
            }

            // Merging the posts of a side leaves one visual per side instead of 19.
            ArenaKit.Visual(root, ArenaKit.Merge("Fence posts", MeshFactory.Box(new Vector3(0.5f, Height + 0.6f, 1.4f)), posts), post);
        }
    }

    /// <summary>Containers, 12 m and 6 m boxes in five liveries, stacked up to three high into walls and alleys.</summary>
    private static void Containers(Transform root)
    {
        var liveries = new[]
        {
            new Color(0.62f, 0.16f, 0.12f), new Color(0.12f, 0.3f, 0.55f), new Color(0.2f, 0.45f, 0.28f), new Color(0.85f, 0.45f, 0.1f), new Color(0.55f, 0.55f, 0.56f),
        };
        var materials = liveries.Select((c, i) => ArenaKit.Tiled($"Container {i}", SurfaceTextures.Corrugated($"Container {i}", c, 80u + (uint)i, rust: 0.5f), 2.6f, 0.35f)).ToArray();
        // Length, height and depth in metres. Stacks set side by side in the table are 2.6 m
        // apart, which leaves a 0.1 m gap between these 2.5 m depths before any twist.
        var big = new Vector3(12.2f, 2.6f, 2.5f);
        var small = new Vector3(6.1f, 2.6f, 2.5f);

        // (x, z, yaw, stack height, big?)
        var stacks = new (float X, float Z, float Yaw, int High, bool Big)[]
        {
            (-40f, -20f, 0f, 3, true), (-40f, -17.4f, 0f, 2, true), (-27f, -20f, 0f, 1, true),
            (-8f, 20f, 90f, 2, true), (-5.4f, 20f, 90f, 1, true), (-8f, 34f, 90f, 3, true),
            (20f, -40f, 0f, 2, true), (33f, -40f, 0f, 1, true), (20f, -37.4f, 0f, 1, false),
            (-55f, 45f, 30f, 2, true), (-20f, -50f, -20f, 1, false), (10f, 5f, 45f, 1, true),
            (55f, -10f, 90f, 3, true), (57.6f, -10f, 90f, 2, true), (-60f, -60f, 0f, 2, false), (45f, 50f, 70f, 1, true),
            (-30f, 20f, 10f, 1, false), (0f, -25f, 0f, 2, false),
        };
        // Counts containers across the whole yard and is not reset for each stack, so the colours
        // and twists carry on from one stack to the next.
        int n = 0;
        foreach (var (x, z, yaw, high, isBig) in stacks)
        {
            var size = isBig ? big : small;
            for (int level = 0; level < high; level++)
            {
                // Turns the counter into a small yaw in degrees so stacks look roughly placed. For
                // n = 0 to 4 the remainder is 0, 2, 4, 1, 3, giving -2.4, 0, 2.4, -1.2 and 1.2,
                // after which it repeats.
                float twist = ((n * 7) % 5 - 2) * 1.2f;
                // The height is that of the box's centre: levels 0, 1 and 2 lie at 1.3, 3.9 and
                // 6.5 m, so each box rests on the one below.
                var box = ArenaKit.Block(root, "Container", new Vector3(x, (size.Y / 2f) + (level * size.Y), z), size, materials[n % materials.Length], yaw + twist, 0.06f);
                // Only the bottom box touches the ground, so only it gets a ground shadow; one per
                // level would darken the same patch again.
                if (level == 0)
                {
                    ArenaKit.Shadow(box, new Vector2(size.X, size.Z), 0.5f);
                }

                n++;
            }
        }
    }

    /// <summary>The pit: concrete walls down to a floor far below, hazard-striped kerbs and a fence with gaps round the rim.</summary>
    private static void KillPit(Transform root, ArenaLayout layout)
    {
        var concrete = ArenaKit.Tiled("Pit concrete", SurfaceTextures.Concrete("Pit concrete", new Color(0.55f, 0.54f, 0.5f), 91u), 5f, 0.15f);
        var stripes = new Material(Color.White, "Pit kerb") { MainTexture = SurfaceTextures.HazardStripes(92u), TextureScale = new Vector2(0.5f), Smoothness = 0.3f };
        var centre = new Vector3((PitMin.X + PitMax.X) / 2f, 0f, (PitMin.Y + PitMax.Y) / 2f);
        var size = new Vector2(PitMax.X - PitMin.X, PitMax.Y - PitMin.Y);
        // The slab is 1 m thick and its centre is half a metre below PitDepth, so its upper
        // surface lies at exactly -7.
        ArenaKit.Block(root, "Pit floor", centre - new Vector3(0f, PitDepth + 0.5f, 0f), new Vector3(size.X, 1f, size.Y), concrete, 0f, 0.05f);
        for (int side = -1; side <= 1; side += 2)
        {
            // Walls stand outside the pit's rectangle with their inner faces on its edge. This
            // pair is 2 m longer than the pit and closes the corners; the other pair is just the
            // pit's width and fits between them.
            ArenaKit.Block(root, "Pit wall", centre + new Vector3(side * ((size.X / 2f) + 0.5f), -PitDepth / 2f, 0f), new Vector3(1f, PitDepth, size.Y + 2f), concrete, 0f, 0.05f);
            ArenaKit.Block(root, "Pit wall", centre + new Vector3(0f, -PitDepth / 2f, side * ((size.Y / 2f) + 0.5f)), new Vector3(size.X, PitDepth, 1f), concrete, 0f, 0.05f);

            // Low kerbs: a warning, not a wall; trucks can be shoved over them.
            ArenaKit.Visual(root, ArenaKit.BlockMesh(new Vector3(0.6f, 0.25f, size.Y + 2.4f), 0.05f), stripes, centre + new Vector3(side * ((size.X / 2f) + 0.7f), 0.12f, 0f));
            // Both pairs of kerbs are centred 0.7 m beyond the pit's edge and run 1.2 m past it at
            // each end, so they cross at the corners and leave no gap in the striped frame.
            ArenaKit.Visual(root, ArenaKit.BlockMesh(new Vector3(size.X + 2.4f, 0.25f, 0.6f), 0.05f), stripes, centre + new Vector3(0f, 0.12f, side * ((size.Y / 2f) + 0.7f)));
        }

        var lamp = ArenaKit.Glow("Pit warning lamp", new Color(1f, 0.35f, 0.1f));
        var lampMesh = MeshFactory.Sphere(0.3f, 6, 10);
        var pole = ArenaKit.Paint("Pit pole", new Color(0.2f, 0.2f, 0.22f), 0.3f);
        var poleMesh = MeshFactory.Cylinder(0.12f, 3f, 6);
        // One lamp post stands diagonally outside each corner, 1.5 m out on both axes, which keeps
        // it clear of the kerbs that end 1.2 m out.
        foreach (var (x, z) in new[] { (PitMin.X - 1.5f, PitMin.Y - 1.5f), (PitMax.X + 1.5f, PitMin.Y - 1.5f), (PitMin.X - 1.5f, PitMax.Y + 1.5f), (PitMax.X + 1.5f, PitMax.Y + 1.5f) })
        {
            ArenaKit.Post(root, "Pit lamp post", new Vector3(x, 0f, z), 0.2f, 3f, poleMesh, pole);
            ArenaKit.Visual(root, lampMesh, lamp, new Vector3(x, 3.2f, z));
        }
    }

    private static void Junk(Transform root)
    {
        // This mesh is cached and shared with the stadium, so it must not be altered here; colour
        // comes from the material given to each visual.
        var car = StadiumArena.CrushedCar();
        var paints = new[]
        {
            ArenaKit.Paint("Junk rust", new Color(0.45f, 0.24f, 0.14f), 0.2f), ArenaKit.Paint("Junk teal", new Color(0.2f, 0.38f, 0.4f), 0.3f),
            ArenaKit.Paint("Junk cream", new Color(0.7f, 0.66f, 0.55f), 0.3f), ArenaKit.Paint("Junk maroon", new Color(0.4f, 0.12f, 0.14f), 0.3f),
        };
        var piles = new[] { new Vector3(-15f, 0f, -5f), new Vector3(25f, 0f, 0f), new Vector3(-45f, 0f, 5f), new Vector3(0f, 0f, 55f), new Vector3(40f, 0f, -58f), new Vector3(-35f, 0f, -45f), new Vector3(60f, 0f, 25f) };
        for (int p = 0; p < piles.Length; p++)
        {
            var pile = new GameObject("Car pile", root);
            pile.Transform.LocalPosition = piles[p];
            pile.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p * 1.1f);
            var collider = pile.AddComponent<Crashfield.Engine.Physics.BoxCollider>();
            // Piles are two, three or four cars high in turn: p = 0, 1, 2 gives 2, 3, 4, and p = 3
            // starts again at 2.
            int high = 2 + (p % 3);
            // One box covers the whole pile at 1.1 m per car. Its centre is at half that height,
            // so it starts at the ground and must change together with the 1.1 m spacing of the
            // visuals below.
            collider.Size = new Vector3(4.6f, high * 1.1f, 2.4f);
            collider.Center = new Vector3(0f, high * 0.55f, 0f);
            ArenaKit.Shadow(pile, new Vector2(4.6f, 2.4f));
            for (int k = 0; k < high; k++)
            {
                // Turns each car by up to 0.15 radians either way. For p = 1 and k = 1 the
                // remainder is 6, so the turn is 3 * 0.05 = 0.15. The collider does not follow
                // these turns.
                var twist = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ((k * 5 + p) % 7 - 3) * 0.05f);
                // With four paints and at most four cars in a pile, no paint appears twice in one
                // pile.
                ArenaKit.Visual(pile.Transform, car, paints[(p + k) % paints.Length], new Vector3(0f, 0.55f + (k * 1.1f), 0f), twist);
            }
        }

        var rubber = ArenaKit.Paint("Tyre rubber", new Color(0.1f, 0.1f, 0.11f), 0.15f);
        var stack = StadiumArena.TyreStack();
        var spots = new[] { (-5f, -40f), (5f, -42f), (-60f, -10f), (30f, 40f), (-25f, 45f), (55f, -30f), (0f, 15f), (-50f, 60f), (15f, 25f) };
        foreach (var (x, z) in spots)
        {
            ArenaKit.Post(root, "Tyre stack", new Vector3(x, 0f, z), 1.1f, 2.4f, stack, rubber);
        }
    }

    /// <summary>Sheds, tanks and chimneys of the industrial estate beyond the fence, greying into the haze.</summary>
    private static void Skyline(Transform root)
    {
        var brick = ArenaKit.Paint("Far buildings", new Color(0.42f, 0.4f, 0.38f), 0.1f);
        var chimney = MeshFactory.Cylinder(1.6f, 34f, 8);

        // Never touched, never moved: one mesh, one draw call.
        var skyline = new MeshBuilder();
        for (int i = 0; i < 22; i++)
        {
            float angle = (MathF.Tau * i / 22f) + 0.13f;
            // Gives distances of 115 to 151 m in steps of 9. For i = 1, 37 % 5 is 2, so that
            // building stands 133 m out and is 24 m long, 16 m high and 24 m deep.
            float r = 115f + ((i * 37) % 5 * 9f);
            var at = new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
            var size = new Vector3(18f + ((i * 13) % 4 * 6f), 8f + ((i * 7) % 5 * 4f), 12f + ((i * 11) % 3 * 6f));
            // The rotation comes first so each building turns about its own middle before it is
            // moved out; its local X then points away from the yard. Adding half the height sets
            // it on the ground.
            skyline.Append(MeshFactory.BeveledBox(size, 0.3f), Matrix4x4.CreateRotationY(-angle) * Matrix4x4.CreateTranslation(at + new Vector3(0f, size.Y / 2f, 0f)));
            if (i % 4 == 1)
            {
                // The cylinder is 34 m tall and centred on its origin, so 17 m up puts its foot on
                // the ground. Buildings 1, 5, 9, 13, 17 and 21 get one.
                skyline.Append(chimney, Matrix4x4.CreateTranslation(at + new Vector3(4f, 17f, 3f)));
            }
        }

        ArenaKit.Visual(root, skyline.ToMesh("Skyline"), brick);
    }

    /// <summary>A crane in the north-east corner: a lattice tower and jib, counterweight and hook, purely to look at.</summary>
    private static void Crane(Transform root)
    {
        var yellow = ArenaKit.Paint("Crane yellow", new Color(0.92f, 0.7f, 0.12f), 0.45f);
        var builder = new Crashfield.Engine.Rendering.MeshBuilder();
        const float Height = 30f;
        const float W = 1.6f;
        // The counter's low bit picks the side in X and its high bit the side in Z, which gives
        // the four corner legs. W is half the tower's width, so the tower is 3.2 m across.
        for (int c = 0; c < 4; c++)
        {
            float x = (c % 2 == 0 ? -1 : 1) * W;
            float z = (c < 2 ? -1 : 1) * W;
            Models.ModelKit.Tube(builder, new Vector3(x, 0f, z), new Vector3(x, Height, z), 0.18f, smooth: false);
        }

        // Each pass adds one diagonal brace to each of the four faces. The last pass starts at 27
        // and ends at 30, so Height should stay a multiple of 3 or the braces overshoot the legs.
        for (float y = 0f; y < Height; y += 3f)
        {
            Models.ModelKit.Tube(builder, new Vector3(-W, y, -W), new Vector3(W, y + 3f, -W), 0.08f, smooth: false);
            Models.ModelKit.Tube(builder, new Vector3(W, y, W), new Vector3(-W, y + 3f, W), 0.08f, smooth: false);
            Models.ModelKit.Tube(builder, new Vector3(-W, y, W), new Vector3(-W, y + 3f, -W), 0.08f, smooth: false);
            Models.ModelKit.Tube(builder, new Vector3(W, y, -W), new Vector3(W, y + 3f, W), 0.08f, smooth: false);
        }

        Models.ModelKit.RoundedBox(builder, new Vector3(0f, Height + 0.6f, -8f), new Vector3(2.4f, 1.2f, 30f), 0.2f, segments: 1);
        // The builder's colour applies to what is added after it, so the legs, braces and jib must
        // come before this line and the counterweight, cable and hook after it.
        builder.Color = new Color(0.3f, 0.3f, 0.32f);
        Models.ModelKit.RoundedBox(builder, new Vector3(0f, Height - 0.6f, 5.5f), new Vector3(3f, 2.4f, 3f), 0.2f, segments: 1);
        // The cable drops 14 m to y = 16, just where the top of the 1 m hook block below it
        // begins.
        Models.ModelKit.Tube(builder, new Vector3(0f, Height, -20f), new Vector3(0f, Height - 14f, -20f), 0.05f, smooth: false);
        Models.ModelKit.RoundedBox(builder, new Vector3(0f, Height - 14.5f, -20f), new Vector3(1.2f, 1f, 1.2f), 0.2f, segments: 1);
        var crane = new GameObject("Crane", root);
        crane.Transform.LocalPosition = new Vector3(62f, 0f, -62f);
        crane.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        var foot = crane.AddComponent<Crashfield.Engine.Physics.BoxCollider>();
        // Only the lowest 8 m of the tower gets a collider, a little wider than the legs; the jib,
        // cable and hook are visuals alone.
        foot.Size = new Vector3(W * 2.4f, 8f, W * 2.4f);
        foot.Center = new Vector3(0f, 4f, 0f);
        ArenaKit.Shadow(crane, new Vector2(W * 2.6f));
        ArenaKit.Visual(crane.Transform, builder.ToMesh("Crane"), yellow);
    }
}
