/*
 * Checks what surrounds an opponent's death and the moving scenery: the dropped reward, body
 * dents, a rider following markers and the crowd's changing textures. Tests that need the level,
 * its registry or real opponents use a CombatScene; the others build a few objects in a bare
 * HeadlessHost, sometimes with a chosen frame length so that distances and times come out exact.
 * The dent tests on a synthetic body share Plate, which returns the mesh together with its rest
 * positions for comparison.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Content;
using Crashfield.Game.Opponents;
using Crashfield.Tests.Game.Combat;

namespace Crashfield.Tests.Game.Opponents;

public sealed class DeathAndFurnitureTests
{
    /// <summary>
    /// The flat case starts 1.2 above ground at height 0 and drops the reward onto it. In the air
    /// the truck is at 7.2, so the reward appears at 6.7. On its roof it is again at 1.2, yet the
    /// reward appears at 0.7: the roll alone changes the outcome.
    /// </summary>
    [Theory]
    [InlineData("flat", 0f, 0f, true)]
    [InlineData("air", 6f, 0f, false)]
    [InlineData("roof", 0f, 180f, false)]
    public void TheReward_LandsUnderTheWreck_OrHalfAUnitBelowIt(string where, float height, float roll, bool onGround)
    {
        using var scene = new CombatScene();
        // The label only names the case in the test results; the discard marks it as used.
        _ = where;
        scene.Game.Registry.rewardsOnKill = new[] { TemplateCatalog.Get(TemplateCatalog.HealthPickUp) };
        var holder = new GameObject("Dead Truck");
        holder.Transform.SetPositionAndRotation(new Vector3(45f, 1.2f + height, -20f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f));
        var reward = holder.AddComponent<RewardOnDeath>();
        reward.GiveReward();
        var dropped = reward.rewardInstantiated!;
        if (onGround)
        {
            Assert.Equal(0f, dropped.Transform.Position.Y, 0.05f);
            Assert.True(Vector3.Dot(dropped.Transform.Forward, Vector3.UnitY) > 0.99f, "faces along the ground normal");
        }
        else
        {
            Assert.Equal(holder.Transform.Position.Y - 0.5f, dropped.Transform.Position.Y, 0.01f);
        }

        Assert.Equal(45f, dropped.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void TheKillThatMeetsTheTarget_OpensTheDialogBeforeThePickupAppears()
    {
        using var scene = new CombatScene();
        // With a target of one, this single kill completes the level.
        scene.Game.Registry.totalEnimiesToKill = 1;
        var truck = scene.Opponent(TemplateCatalog.Rammer, new Vector3(45f, 0f, -20f));
        scene.RunFrames(2);
        bool dialogFirst = false;
        // Samples the dialog at the moment the death event fires. Looking only after the run below
        // could not show which came first, as both dialog and pickup exist by then.
        truck.GetComponent<Crashfield.Game.Combat.HealthScript>()!.onDeathEvent.AddListener(() => dialogFirst = scene.Game.Hud.LevelComplete!.ActiveSelf);
        truck.GetComponent<Crashfield.Game.Combat.HealthScript>()!.Damage(1000f);
        scene.RunSeconds(0.2f);
        Assert.True(dialogFirst);
        Assert.NotNull(truck.GetComponent<RewardOnDeath>()!.rewardInstantiated);
    }

    /// <summary>Dents a bare plate with a synthetic impact: a unit-normal contact at the plate's centre.</summary>
    private static (EnemyDamage Dents, Mesh Mesh, Vector3[] RestPositions) Plate()
    {
        var truck = new GameObject("Plate Truck");
        var part = new GameObject("Body", truck.Transform);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Plane(2f, 2f, 10, 10);
        // The bar and the tyre both carry meshes that must not dent. One is recognised by its tag,
        // the other by sitting under a wheel transform, which is why the check below expects a
        // single deformable mesh.
        var bar = new GameObject("Health Bar", truck.Transform) { Tag = EnemyDamage.HealthBarTag };
        bar.AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(Vector3.One);
        var wheel = new GameObject("Wheel", truck.Transform);
        new GameObject("Tyre", wheel.Transform).AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(Vector3.One);
        var dents = truck.AddComponent<EnemyDamage>();
        dents.useDamage = true;
        dents.FrontLeftWheelTransform = wheel.Transform;
        // DamageInit has to come first: it fills the list of deformable meshes, and
        // LoadOriginalMeshData then records their rest positions.
        dents.DamageInit();
        Assert.Single(dents.deformableMeshFilters);
        dents.LoadOriginalMeshData();
        // Read from the renderer only now, so the tests look at the mesh in use after set-up.
        var mesh = renderer.Mesh!;
        return (dents, mesh, mesh.GetVertices());
    }

    [Fact]
    public void TwoTrucksOfAKind_EachGetTheirOwnSplitBody_FromOneSplit_AndTheTemplateKeepsItsMesh()
    {
        using var scene = new CombatScene();
        var template = TemplateCatalog.Get(TemplateCatalog.Gunner);
        // Taken from the template before any truck is made, as the reference for what must stay
        // unsplit and unedited.
        var templateBody = template.GetComponent<EnemyDamage>()!.deformableMeshFilters[0].Mesh!;
        var a = scene.Opponent(TemplateCatalog.Gunner, new Vector3(45f, 0f, -20f)).GetComponent<EnemyDamage>()!;
        var b = scene.Opponent(TemplateCatalog.Gunner, new Vector3(30f, 0f, -20f)).GetComponent<EnemyDamage>()!;
        scene.RunFrames(1);

        var meshA = a.deformableMeshFilters[0].Mesh!;
        var meshB = b.deformableMeshFilters[0].Mesh!;
        Assert.NotSame(meshA, meshB);
        Assert.NotSame(templateBody, meshA);
        Assert.False(templateBody.ExpectsEdits);
        Assert.True(meshA.VertexCount > templateBody.VertexCount, "split finely enough to dent");
        Assert.Equal(meshA.VertexCount, meshB.VertexCount);
        // The same array, not merely equal contents: both trucks share one set of rest positions,
        // so writing to it would affect each of them.
        Assert.Same(a.originalMeshData[0].meshVerts, b.originalMeshData[0].meshVerts);
        Assert.True(meshA.Vertices.SequenceEqual(a.originalMeshData[0].meshVerts));

        // A dent in one leaves the other and the shared rest positions alone.
        var side = a.Transform.Right;
        // The contact lies exactly on vertex 0 and the velocity runs against the normal at 9 units
        // per second, so at least that vertex is within reach of the dent.
        Assert.True(a.Dent(side * -9f, side, new[] { a.deformableMeshFilters[0].Transform.TransformPoint(meshA.Vertices[0]) }));
        Assert.False(meshA.Vertices.SequenceEqual(a.originalMeshData[0].meshVerts));
        Assert.True(meshB.Vertices.SequenceEqual(b.originalMeshData[0].meshVerts));
    }

    [Fact]
    public void Dents_SkipTheWheelsAndTheBar_AndNeverMoveAVertexMoreThanHalfAUnit()
    {
        using var host = new HeadlessHost();
        var (dents, mesh, rest) = Plate();
        // The multiplier and vector are far larger than a normal hit needs, and the dent is
        // repeated five times. The limit therefore has to hold against the rest position, not per
        // hit.
        dents.damageMultiplier = 500f;
        dents.damageRadius = 2f;
        dents.localVector = new Vector3(0f, -50f, 0f);
        for (int i = 0; i < 5; i++)
        {
            dents.DeformMesh(dents.deformableMeshFilters[0], dents.originalMeshData[0].meshVerts, new[] { Vector3.Zero }, 1f);
        }

        float furthest = 0f;
        for (int i = 0; i < rest.Length; i++)
        {
            furthest = MathF.Max(furthest, Vector3.Distance(rest[i], mesh.Vertices[i]));
        }

        // The lower bound proves that the vertices really moved close to the limit; the extra
        // 0.0001 allows for rounding.
        Assert.InRange(furthest, 0.45f, 0.5001f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, true)] // side impact at 6 m/s
    [InlineData(0f, 1f, 0f, false)] // landing straight along the up axis
    public void ASideImpactDents_ALandingAtTheSameSpeedDoesNot(float nx, float ny, float nz, bool dented)
    {
        using var host = new HeadlessHost();
        var (dents, mesh, rest) = Plate();
        var normal = new Vector3(nx, ny, nz);
        // Both cases hit at 6 m/s straight against their normal, so only the direction of the
        // contact differs.
        bool moved = dents.Dent(-normal * 6f, normal, new[] { Vector3.Zero });
        Assert.Equal(dented, moved);
        Assert.Equal(dented, !mesh.Vertices.SequenceEqual(rest));
    }

    [Fact]
    public void ARider_CloseToItsMarker_AdvancesWithoutMoving_ThenMoves006PerStep()
    {
        // Marker A is 0.05 away, close enough to count as reached, so the first frame only
        // advances the target to index 1. After that each 0.02 s frame moves the rider 0.06, or 3
        // units per second.
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        var path = new GameObject(WaypointRider.PathName);
        new GameObject("A", path.Transform).Transform.Position = new Vector3(0.05f, 0f, 0f);
        new GameObject("B", path.Transform).Transform.Position = new Vector3(10f, 0f, 0f);
        var rider = new GameObject("Rider").AddComponent<WaypointRider>();
        host.RunFrames(1);
        Assert.Equal(1, rider._targetWaypoint);
        Assert.Equal(Vector3.Zero, rider.Transform.Position);
        host.RunFrames(1);
        Assert.Equal(0.06f, rider.Transform.Position.X, 4);
        host.RunFrames(1);
        Assert.Equal(0.12f, rider.Transform.Position.X, 4);
    }

    [Fact]
    public void TheCrowd_ShowsTextures1Then2Then0_EveryHalfSecond()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var frames = new[] { new Texture2D(2, 2), new Texture2D(2, 2), new Texture2D(2, 2) };
        var material = new Material();
        var crowd = new GameObject("Stand").AddComponent<AudienceController>();
        crowd.mAudienceTextures = frames;
        crowd.mAudienceMaterial = material;
        var shown = new List<int>();
        // 40 frames of 0.05 s make 2 s, room for four textures at half a second each.
        for (int i = 0; i < 40; i++)
        {
            host.RunFrames(1);
            // A texture outside the array gives -1, which would become the first entry and fail
            // the check, so texture 1 must be up after the first frame.
            int index = Array.IndexOf(frames, material.MainTexture);
            // Notes changes only, so the list holds the order of the textures and not one entry
            // per frame.
            if (shown.Count == 0 || shown[^1] != index)
            {
                shown.Add(index);
            }
        }

        Assert.Equal(new[] { 1, 2, 0, 1 }, shown.Take(4));
    }
}
