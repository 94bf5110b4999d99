/*
 * Loads each of three arenas as a scene, then casts rays outward from high up near its edge and
 * checks that something solid stops them close to the boundary. The scene callback passes the half
 * size out through a captured local, so the scene must be loaded before a ray can be placed.
 */
using System.Numerics;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Content;
using Crashfield.Game.Content.Arenas;
using PhysicsQueries = Crashfield.Engine.Physics.Physics;

namespace Crashfield.Tests.Game.Content;

/// <summary>A truck flung high over an arena's edge meets a wall: none can land beyond the walls and cliffs.</summary>
public sealed class SkyFenceTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryWayOutAboveTheWalls_IsClosed(int arena)
    {
        float half = 0f;
        SceneManager.Register("Fence check", () => half = ArenaScenery.Build(arena).GetComponent<ArenaLayout>()!.HalfSize);
        _game.Host.LoadScene("Fence check");
        _game.Host.RunFrames(1);
        foreach (var way in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.Normalize(new Vector3(-1f, 0f, -1f)) })
        {
            foreach (float height in new[] { 12f, 30f })
            {
                var from = (way * (half - 10f)) + (Vector3.UnitY * height);
                Assert.True(PhysicsQueries.Raycast(from, way, out var hit, 60f), $"arena {arena}: open towards {way} at {height} m");
                // The larger of the two axis distances measures how far out a point lies in a
                // square arena, so one limit serves the diagonal as well as the four sides.
                Assert.True(MathF.Max(MathF.Abs(hit.Point.X), MathF.Abs(hit.Point.Z)) <= half + 0.5f, $"arena {arena}: towards {way} at {height} m the way is closed only at {hit.Point}");
            }
        }
    }
}
