/*
 * Sends moving bodies through a trigger box and counts the enter, stay and exit calls that
 * PhysicsRecorder logs. FinishLine makes the trigger and Slider a body that coasts along X without
 * gravity. Recorders are attached before the scene runs, so the counts take in the first contact.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;

namespace Crashfield.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The trigger fills x from -0.5 to 0.5 and y from 0 to 2, so a unit box sliding at y = 1
    /// overlaps it while its centre is between x = -1 and 1.
    /// </summary>
    private GameObject FinishLine()
    {
        var finish = new GameObject("finish");
        finish.Transform.Position = new Vector3(0, 1, 0);
        var box = finish.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 2, 10);
        box.IsTrigger = true;
        return finish;
    }

    private Rigidbody Slider(string name, Vector3 position, float speed)
    {
        var go = _scene.Box(name, position);
        var body = go.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Velocity = new Vector3(speed, 0, 0);
        return body;
    }

    [Fact]
    public void OnTriggerEnter_BodyPassesThrough_OnceEachWayOnBothSides()
    {
        var finishLog = FinishLine().AddComponent<PhysicsRecorder>();
        var body = Slider("car", new Vector3(-3, 1, 0), 10f);
        var carLog = body.GameObject.AddComponent<PhysicsRecorder>();
        // Thirty steps at 10 m/s cover 6 m, from x = -3 to 3. The overlap lasts about 2 m, or ten
        // steps, which leaves room for more than three stays.
        _scene.Run(30);

        Assert.Equal(1, finishLog.Count("TriggerEnter"));
        Assert.Equal(1, finishLog.Count("TriggerExit"));
        Assert.True(finishLog.Count("TriggerStay") > 3);
        Assert.Equal("car", finishLog.First("TriggerEnter").Other);
        Assert.Equal(1, carLog.Count("TriggerEnter"));
        Assert.Equal("finish", carLog.First("TriggerEnter").Other);
        Assert.Equal(1, carLog.Count("TriggerExit"));
        Assert.Equal(0, carLog.Count("CollisionEnter"));
        // A trigger must not push back, so the speed is unchanged after the crossing.
        Assert.Equal(10f, body.Velocity.X, 3);
    }

    [Fact]
    public void OnTriggerEnter_ComeBack_EntersAgain()
    {
        var finishLog = FinishLine().AddComponent<PhysicsRecorder>();
        var body = Slider("car", new Vector3(-3, 1, 0), 10f);
        _scene.Run(30);
        body.Velocity = new Vector3(-10, 0, 0);
        _scene.Run(30);

        Assert.Equal(2, finishLog.Count("TriggerEnter"));
        Assert.Equal(2, finishLog.Count("TriggerExit"));
    }

    /// <summary>
    /// The root has no collider of its own, yet its recorder must hear one enter for each of the
    /// three parts. The trigger's side sees the part as the other object and the parent's Rigidbody
    /// as its body.
    /// </summary>
    [Fact]
    public void OnTriggerEnter_CompoundBody_OncePerColliderAndRootHearsEach()
    {
        var finishLog = FinishLine().AddComponent<PhysicsRecorder>();
        var truck = new GameObject("truck") { Tag = "Enemy" };
        truck.Transform.Position = new Vector3(-4, 1, 0);
        var body = truck.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var rootLog = truck.AddComponent<PhysicsRecorder>();
        foreach (var z in new[] { -1f, 0f, 1f })
        {
            var part = new GameObject("part", truck.Transform);
            part.Transform.LocalPosition = new Vector3(0, 0, z * 1.2f);
            part.AddComponent<BoxCollider>();
        }

        body.Velocity = new Vector3(10, 0, 0);
        _scene.Run(40);

        Assert.Equal(3, finishLog.Count("TriggerEnter"));
        Assert.All(finishLog.Entries.Where(e => e.Kind == "TriggerEnter"), e =>
        {
            Assert.Equal("part", e.Other);
            Assert.Same(body, e.OtherBody);
            Assert.True(e.OtherCollider.Transform.Parent!.CompareTag("Enemy"));
        });
        Assert.Equal(3, rootLog.Count("TriggerEnter"));
        Assert.Equal(3, finishLog.Count("TriggerExit"));
    }

    [Fact]
    public void OnTriggerExit_ColliderDisabledInside_NoExitAndNoFurtherStay()
    {
        var finishLog = FinishLine().AddComponent<PhysicsRecorder>();
        var body = Slider("car", new Vector3(-1.2f, 1, 0), 1f);
        // The box's front starts at x = -0.7 and needs 0.2 m to touch. Fifteen steps at 1 m/s
        // cover 0.3 m, so it is 0.1 m inside when its collider is disabled.
        _scene.Run(15);
        Assert.Equal(1, finishLog.Count("TriggerEnter"));
        body.GetComponent<BoxCollider>()!.Enabled = false;
        int stays = finishLog.Count("TriggerStay");
        _scene.Run(5);

        // Disabling a collider inside the trigger ends the contact silently: the stays stop and no
        // exit is sent.
        Assert.Equal(0, finishLog.Count("TriggerExit"));
        Assert.Equal(stays, finishLog.Count("TriggerStay"));
    }
}
