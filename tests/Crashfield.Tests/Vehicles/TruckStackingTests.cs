using System.Numerics;
using Crashfield.Engine.Navigation;
using Crashfield.Engine.Physics;
using Crashfield.Vehicles;
using Xunit.Abstractions;

namespace Crashfield.Tests.Vehicles;

/// <summary>A truck that lands on another one's roof never stays there: the two part within a few seconds.</summary>
public sealed class TruckStackingTests : IDisposable
{
    private readonly TruckScene _scene = new();
    private readonly ITestOutputHelper _output;

    public TruckStackingTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The top truck is dropped square onto the roof of the one below, across it or along it. Drivers: none (both
    /// parked, as a player who lets go of the pedals), or computer drivers chasing a point beyond the pair.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(false, false, 90f)]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, 90f)]
    [InlineData(true, true, 0f)]
    [InlineData(true, true, 90f)]
    public void TruckDroppedOnARoof_TheTwoPartWithinAFewSeconds(bool topDriven, bool bottomDriven, float topYaw)
    {
        _scene.Ground();
        _scene.Run(1);
        NavigationSystem.Current.SetNavMesh(NavMesh.Bake(new PhysicsNavigationSource(), new NavMeshBakeSettings { AgentRadius = 2.5f }));
        var bottom = _scene.Truck(Vector3.Zero);
        float roof = bottom.Design.HullBoxes().Roof;
        var top = _scene.Truck(Vector3.Zero, topYaw, lift: roof + 0.6f);
        var goal = new Vector3(0f, 0f, -80f);
        if (topDriven)
        {
            top.GameObject.AddComponent<AiTruckDriver>().SetDestination(goal);
        }

        if (bottomDriven)
        {
            bottom.GameObject.AddComponent<AiTruckDriver>().SetDestination(goal);
        }

        _scene.RunSeconds(0.5f);
        Assert.True(Stacked(top, bottom), "the top truck first lands on the roof");

        float? parted = _scene.SecondsUntil(() => !Stacked(top, bottom) && !Stacked(bottom, top), 4f);
        _output.WriteLine($"parted after {parted:0.00} s; top at {top.Transform.Position}, bottom at {bottom.Transform.Position}");

        Assert.NotNull(parted);
        _scene.RunSeconds(2f);
        Assert.False(Stacked(top, bottom) || Stacked(bottom, top), "they stay apart");
        float standing = TruckRig.RideHeight(top.Design) + 0.5f;
        _output.WriteLine($"then top at {top.Transform.Position} up {TruckScene.UpDot(top):0.00}, bottom at {bottom.Transform.Position} up {TruckScene.UpDot(bottom):0.00}");
        Assert.True(top.Transform.Position.Y < standing && bottom.Transform.Position.Y < standing, "both back on the ground");
    }

    /// <summary>True while <paramref name="upper"/> stands higher than a truck on the ground and over <paramref name="lower"/>'s body.</summary>
    private static bool Stacked(TruckController upper, TruckController lower)
    {
        var offset = upper.Transform.Position - lower.Transform.Position;
        float across = new Vector2(offset.X, offset.Z).Length();
        return offset.Y > 1f && across < 3f;
    }
}
