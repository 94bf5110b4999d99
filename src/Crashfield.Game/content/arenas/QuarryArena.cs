/*
 * Builds the desert quarry arena under a given root transform and fills in an ArenaLayout with its
 * name, size, start point and open spots. Build sets the atmosphere, sun and sand, makes the rock,
 * pale rock and dirt materials once, and passes them to the helpers for cliffs, terraces, canyon,
 * jumps and props. The terraces, their ramps and the two raised open spots are separate numbers
 * that have to agree with each other. Sizes and angles that look random come from remainders of
 * loop counters, so each build gives the same quarry.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;

namespace Crashfield.Game.Content.Arenas;

/// <summary>
/// Arena 1, the desert quarry: an orange sand floor ringed by layered cliffs under a hot hazy sky,
/// two levels of terraces cut into the north face with ramps up to them, a narrow canyon between
/// two ridges on the east side, dirt jumps, boulders and a mining shed to hide behind.
/// </summary>
internal static class QuarryArena
{
    /// <summary>
    /// Half the side of the square floor in metres. The cliffs and mesas are placed from it, while
    /// the terraces are fixed numbers that reach the edge at -74 and would not follow a change.
    /// </summary>
    public const float HalfSize = 74f;

    public static void Build(Transform root, ArenaLayout layout)
    {
        var atmosphere = root.GameObject.AddComponent<ArenaAtmosphere>();
        atmosphere.Ambient = new Color(0.58f, 0.52f, 0.46f);
        atmosphere.AmbientGround = new Color(0.5f, 0.34f, 0.2f);
        atmosphere.Sky = new Color(0.36f, 0.55f, 0.8f);
        atmosphere.Horizon = new Color(0.93f, 0.8f, 0.62f);
        atmosphere.CloudCover = 0.18f;
        atmosphere.CloudColor = new Color(1f, 0.93f, 0.82f);
        atmosphere.FogColor = new Color(0.9f, 0.76f, 0.58f);
        atmosphere.FogStart = 50f;
        atmosphere.FogEnd = 300f;
        ArenaScenery.Sun(root, yawDegrees: -60f, pitchDegrees: -38f, new Color(1f, 0.9f, 0.74f), 1.1f);

        var sand = SurfaceTextures.Ground("Quarry sand", new Color(0.84f, 0.68f, 0.5f), new Color(0.66f, 0.5f, 0.36f), new Color(0.5f, 0.42f, 0.36f), 51u, ruts: 0.5f);
        ArenaKit.Ground(root, 260f, ArenaKit.Tiled("Quarry sand", sand, 11f, 0.05f), Color.White, new Color(0.78f, 0.74f, 0.72f), 52u);
        var rock = ArenaKit.Tiled("Quarry rock", SurfaceTextures.Rock("Quarry rock", new Color(0.86f, 0.62f, 0.42f), new Color(0.58f, 0.36f, 0.22f), 53u), 12f, 0.1f);
        var pale = ArenaKit.Tiled("Quarry pale rock", SurfaceTextures.Rock("Quarry pale rock", new Color(0.92f, 0.8f, 0.62f), new Color(0.7f, 0.55f, 0.4f), 54u), 9f, 0.1f);
        // Uses the floor's sand texture again, tiled smaller and tinted darker, so ramps match the
        // ground but still stand out from it.
        var dirt = ArenaKit.Tiled("Ramp dirt", sand, 6f, 0.05f, new Color(0.85f, 0.78f, 0.72f));

        Cliffs(root, rock);
        Terraces(root, pale, dirt);
        Canyon(root, rock);
        Jumps(root, dirt, pale);
        Props(root, rock);

        layout.DisplayName = "Quarry";
        layout.HalfSize = HalfSize;
        layout.PlayerStart = new Vector3(-20f, 0f, 55f);
        // Heights matter here: the spot at y = 3 stands on the low terrace and the one at y = 6 on
        // the high one. Move or resize a terrace and these must move with it.
        layout.OpenSpots = new[]
        {
            new Vector3(-50f, 0f, 40f), new Vector3(10f, 0f, 50f), new Vector3(-20f, 0f, 0f), new Vector3(10f, 0f, -20f),
            new Vector3(-45f, 3f, -52f), new Vector3(-58f, 6f, -64f), new Vector3(40f, 0f, 10f), new Vector3(60f, 0f, -40f),
        };
    }

    /// <summary>Cliffs round the edge: staggered blocks of rock of differing heights, a few degrees off square.</summary>
    private static void Cliffs(Transform root, Material rock)
    {
        const float Step = 16f;
        int i = 0;
        // Ten steps starting at -74, each placing one block on all four sides. The last block is
        // centred at 78, past the corner, so the corners are closed.
        for (float t = -HalfSize; t < HalfSize; t += Step, i++)
        {
            // Heights run from 12 to 22 m, depths from 10 to 16 m and the wobble from -3 to 3. For
            // i = 1 they are 17 m, 16 m and 2, which turns the north block by 1.2 degrees.
            float h = 12f + ((i * 7) % 5 * 2.5f);
            float depth = 10f + ((i * 3) % 4 * 2f);
            float wobble = ((i * 5) % 7) - 3f;
            float along = t + (Step / 2f);
            // The depth is pushed outward, so blocks of any depth keep their front about 1 m
            // inside HalfSize. The extra 2 m of width overlaps neighbours and hides gaps that the
            // turning would open.
            ArenaKit.Block(root, "Cliff", new Vector3(along, h / 2f, -HalfSize - (depth / 2f) + 1f), new Vector3(Step + 2f, h, depth), rock, wobble * 0.6f, 0.8f);
            // The south side is scaled to 0.9 of the height and the west to 1.1, with other
            // wobbles, so that the four sides do not look like copies.
            ArenaKit.Block(root, "Cliff", new Vector3(along, (h * 0.9f) / 2f, HalfSize + (depth / 2f) - 1f), new Vector3(Step + 2f, h * 0.9f, depth), rock, -wobble * 0.6f, 0.8f);
            ArenaKit.Block(root, "Cliff", new Vector3(-HalfSize - (depth / 2f) + 1f, (h * 1.1f) / 2f, along), new Vector3(depth, h * 1.1f, Step + 2f), rock, wobble * 0.5f, 0.8f);
            ArenaKit.Block(root, "Cliff", new Vector3(HalfSize + (depth / 2f) - 1f, h / 2f, along), new Vector3(depth, h, Step + 2f), rock, -wobble * 0.5f, 0.8f);
        }

        // Far rim, beyond the walls: higher mesas fading into the haze, one mesh.
        var mesas = new MeshBuilder();
        for (int k = 0; k < 10; k++)
        {
            float angle = MathF.Tau * k / 10f;
            float r = HalfSize + 48f;
            // Turned so the 46 m side faces the arena and the 30 m depth points outward. Centred
            // at y = 12, the mesas of 26, 32 and 38 m all reach below the ground, so no bottom
            // edge shows.
            var place = Matrix4x4.CreateRotationY(-angle + (MathF.PI / 2f)) * Matrix4x4.CreateTranslation(MathF.Cos(angle) * r, 12f, MathF.Sin(angle) * r);
            mesas.Append(MeshFactory.BeveledBox(new Vector3(46f, 26f + (k % 3 * 6f), 30f), 1.5f), place);
        }

        ArenaKit.Visual(root, mesas.ToMesh("Mesas"), rock);
    }

    /// <summary>Two shelves cut into the north-west: 3 m and 6 m up, each reached by a ramp.</summary>
    private static void Terraces(Transform root, Material pale, Material dirt)
    {
        // Covers x from -74 to -10 and z from -74 to -38, with its top at 3 m. The high terrace
        // stands on it, from 3 to 6 m, over x -74 to -38 and z -74 to -54.
        ArenaKit.Block(root, "Terrace low", new Vector3(-42f, 1.5f, -56f), new Vector3(64f, 3f, 36f), pale, 0f, 0.4f);
        ArenaKit.Block(root, "Terrace high", new Vector3(-56f, 4.5f, -64f), new Vector3(36f, 3f, 20f), pale, 0f, 0.4f);

        // Sand drifts over the shelves' tops: the rock shows only in their faces.
        ArenaKit.Visual(root, ArenaKit.BlockMesh(new Vector3(63f, 0.1f, 35f), 0.04f), dirt, new Vector3(-42f, 3.02f, -56f));
        ArenaKit.Visual(root, ArenaKit.BlockMesh(new Vector3(35f, 0.1f, 19f), 0.04f), dirt, new Vector3(-56f, 6.02f, -64f));
        // The position is the foot of the ramp, and yaw 0 climbs towards -Z: from z = -22 over 16
        // m it ends at -38, the low terrace's front edge, at its height of 3 m.
        ArenaKit.Ramp(root, new Vector3(-20f, 0f, -22f), 0f, 16f, 3f, 10f, dirt, pale);
        // Starts on the low terrace at y = 3 and climbs towards -X, from x = -29 over 9 m to -38,
        // where the high terrace begins.
        ArenaKit.Ramp(root, new Vector3(-29f, 3f, -62f), 90f, 9f, 3f, 8f, dirt, pale);
        ArenaKit.Ramp(root, new Vector3(-60f, 0f, -22f), 0f, 16f, 3f, 8f, dirt, pale);
    }

    /// <summary>A canyon 12 m wide between two long ridges, open at both ends.</summary>
    private static void Canyon(Transform root, Material rock)
    {
        // Side is -1 for the west ridge and 1 for the east. The ridges are centred at x = 29 and
        // 51 and are 10 m wide, which leaves the 12 m between them.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = 40f + (side * 11f);
            for (int k = 0; k < 4; k++)
            {
                // Blocks stand 14 m apart but are 14.5 m long, so they overlap slightly and the
                // ridge has no slits.
                float z = -22f + (k * 14f);
                // The remainder keeps the sign of its left side, so for side = -1 and k = 0 it is
                // -1 and the block is 6.5 m high, the lowest; the highest are 11 m.
                float h = 8f + ((k + side) % 3 * 1.5f);
                // Odd blocks are shifted 0.8 m away from the canyon, never into it. The yaw
                // changes sign with the side, so the ridges mirror each other.
                ArenaKit.Block(root, "Ridge", new Vector3(x + (side * (k % 2) * 0.8f), h / 2f, z), new Vector3(10f, h, 14.5f), rock, side * (k - 1.5f) * 2f, 0.9f);
            }
        }
    }

    /// <summary>
    /// Free-standing ramps that lead to no platform. The first climbs towards -X, from x = -10 to
    /// -22, and ends 2.6 m up.
    /// </summary>
    private static void Jumps(Transform root, Material dirt, Material pale)
    {
        ArenaKit.Ramp(root, new Vector3(-10f, 0f, 30f), 90f, 12f, 2.6f, 9f, dirt, pale);
        ArenaKit.Ramp(root, new Vector3(20f, 0f, -45f), 200f, 10f, 2.2f, 9f, dirt, pale);
        ArenaKit.Ramp(root, new Vector3(-45f, 0f, 15f), 160f, 10f, 2f, 8f, dirt, pale);
    }

    private static void Props(Transform root, Material rock)
    {
        var boulders = new[] { ArenaKit.Boulder(2.2f, 61u), ArenaKit.Boulder(1.6f, 62u), ArenaKit.Boulder(3f, 63u) };
        // Takes the texture from the cliff rock, so the material passed in must have one.
        var stone = ArenaKit.Tiled("Boulder stone", rock.MainTexture!, 5f, 0.12f, new Color(0.78f, 0.72f, 0.68f));
        var spots = new[]
        {
            new Vector3(-5f, 0f, -8f), new Vector3(8f, 0f, 12f), new Vector3(-35f, 0f, 35f), new Vector3(22f, 0f, 45f),
            new Vector3(-58f, 0f, 2f), new Vector3(60f, 0f, 45f), new Vector3(58f, 0f, -58f), new Vector3(5f, 0f, -60f),
            new Vector3(-15f, 0f, 60f), new Vector3(18f, 0f, -10f), new Vector3(-28f, 0f, -8f), new Vector3(62f, 0f, 5f),
        };
        for (int i = 0; i < spots.Length; i++)
        {
            var mesh = boulders[i % boulders.Length];
            // The post's radius is 0.8 of the mesh's half width, because a boulder is not a full
            // cylinder and the whole width would stop trucks in thin air.
            float r = mesh.Bounds.Extents.X * 0.8f;
            // Sunk 0.4 m into the sand so the uneven underside does not show.
            var b = ArenaKit.Post(root, "Boulder", spots[i] - new Vector3(0f, 0.4f, 0f), r, mesh.Bounds.Size.Y, mesh, stone);
            // Three meshes serve twelve spots; a different turn for each shows another side of the
            // same mesh.
            b.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 1.3f);
        }

        // A mining shed and its fuel tank: solid cover in the south-east.
        var tin = ArenaKit.Tiled("Shed tin", SurfaceTextures.Corrugated("Shed tin", new Color(0.7f, 0.7f, 0.68f), 64u, rust: 0.8f), 4f, 0.3f);
        var shed = ArenaKit.Block(root, "Shed", new Vector3(45f, 3f, 55f), new Vector3(16f, 6f, 9f), tin, 8f, 0.1f);
        ArenaKit.Shadow(shed, new Vector2(16f, 9f), 0.5f);
        var tank = ArenaKit.Paint("Tank", new Color(0.82f, 0.76f, 0.6f), 0.4f);
        // The post's radius and height repeat the cylinder's own, 2.2 and 5 m; change them
        // together.
        ArenaKit.Post(root, "Fuel tank", new Vector3(30f, 0f, 58f), 2.2f, 5f, MeshFactory.Cylinder(2.2f, 5f, 20), tank);
    }
}
