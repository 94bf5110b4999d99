/*
 * Tests the simulation layer on top of Jitter directly, without game objects or behaviours. Each
 * test takes its own SimulationFixture, adds shapes and calls Run, whose optional callback reads
 * the contact or trigger events of the step just made. Events have to be gathered in that
 * callback, step by step; the tests then check the collected phases (Enter, Stay, Exit) or the
 * final state of the bodies.
 */
using Crashfield.Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crashfield.Tests.Physics;

public sealed class PhysicsSimulationTests
{
    [Theory]
    [InlineData(2f)]
    [InlineData(6f)]
    [InlineData(15f)]
    public void Contact_BoxLandsOnGround_EnterCarriesImpactVelocityAndUpNormal(float speed)
    {
        using var f = new SimulationFixture();
        var (_, ground) = f.Ground();
        // Half a step's travel above rest height: at speed 15 the centre starts at 0.65 and the
        // first 0.3 m step would end 0.15 m deep.
        var (box, boxCollider) = f.Add(new BoxShape(1f), new JVector(0, 0.5f + speed * SimulationFixture.Step * 0.5f, 0), mass: 100f);
        box.Body.Velocity = new JVector(0, -speed, 0);
        box.Body.AffectedByGravity = false;
        ContactPair? enter = null;
        JVector boxNormal = default, relative = default;
        int samples = 0;
        f.Run(3, () =>
        {
            foreach (var pair in f.Simulation.ContactEvents)
            {
                if (pair.Phase == PairPhase.Enter && enter is null)
                {
                    enter = pair;
                    // The values are read out at the moment of Enter, so that later steps have no
                    // say in what is checked.
                    samples = pair.SampleCount;
                    // The box may be either side of the pair, and normal and velocity are given as
                    // seen from A. With the box as B and speed 6, the pair's Y velocity is -6 and
                    // the sign turns it into 6.
                    float sign = ReferenceEquals(pair.A, boxCollider) ? 1f : -1f;
                    boxNormal = sign * pair.Samples[0].Normal;
                    relative = sign * pair.RelativeVelocity;
                }
            }
        });

        Assert.NotNull(enter);
        Assert.Same(ground, enter!.Other(boxCollider));
        Assert.InRange(samples, 1, 8);
        Assert.Equal(1f, boxNormal.Y, 3);

        // Seen from the box: the ground comes up at it with the full impact speed.
        Assert.Equal(speed, relative.Y, 2);
    }

    [Fact]
    public void Contact_RestingBox_StaysAndExitsWhenLifted()
    {
        using var f = new SimulationFixture();
        f.Ground();
        var (box, _) = f.Add(new BoxShape(1f), new JVector(0, 0.5f, 0));
        var phases = new List<PairPhase>();
        // AddRange reads the phases at once, inside the step's callback, so the list holds plain
        // values and not pairs.
        f.Run(10, () => phases.AddRange(f.Simulation.ContactEvents.Select(p => p.Phase)));
        box.Body.Position = new JVector(0, 5, 0);
        f.Run(2, () => phases.AddRange(f.Simulation.ContactEvents.Select(p => p.Phase)));

        Assert.Equal(1, phases.Count(p => p == PairPhase.Enter));
        Assert.Equal(1, phases.Count(p => p == PairPhase.Exit));
        Assert.Equal(PairPhase.Exit, phases[^1]);
        // Ten resting steps make one Enter and about nine Stays.
        Assert.True(phases.Count(p => p == PairPhase.Stay) >= 8);
    }

    [Fact]
    public void Trigger_BallRollsThrough_EntersOnceAndExitsOnce()
    {
        using var f = new SimulationFixture();
        f.Ground();
        // The trigger spans x = -1 to 1, so the ball of radius 0.5 overlaps it from x = -1.5 to
        // 1.5: 3 m, or about 25 steps at 6 m/s.
        var (_, trigger) = f.Add(new BoxShape(2f), new JVector(0, 1, 0), MotionType.Static, trigger: true);
        var (ball, _) = f.Add(new SphereShape(0.5f), new JVector(-4, 0.5f, 0));
        ball.Body.Velocity = new JVector(6, 0, 0);
        int enters = 0, exits = 0, stays = 0;
        f.Run(150, () =>
        {
            foreach (var pair in f.Simulation.TriggerEvents)
            {
                Assert.Same(trigger, pair.A.IsTrigger ? pair.A : pair.B);
                enters += pair.Phase == PairPhase.Enter ? 1 : 0;
                stays += pair.Phase == PairPhase.Stay ? 1 : 0;
                exits += pair.Phase == PairPhase.Exit ? 1 : 0;
            }
        });

        Assert.Equal(1, enters);
        Assert.Equal(1, exits);
        Assert.True(stays > 5);
        Assert.True(ball.Body.Position.X > 2f, "the trigger must not stop the ball");
        Assert.DoesNotContain(ball.Body.Contacts, a => a.Body1 == trigger.Body!.Body || a.Body2 == trigger.Body!.Body);
    }

    [Fact]
    public void Trigger_BodySleepsInside_NoExitWhileAsleep()
    {
        using var f = new SimulationFixture();
        f.Ground();
        f.Add(new BoxShape(4f), new JVector(0, 1, 0), MotionType.Static, trigger: true);
        var (box, _) = f.Add(new BoxShape(1f), new JVector(0, 0.5f, 0));
        int exits = 0;
        f.Run(400, () => exits += f.Simulation.TriggerEvents.Count(p => p.Phase == PairPhase.Exit));

        // If the box were still awake, the exit count would say nothing about a sleeping body.
        Assert.False(box.Body.IsActive);
        Assert.Equal(0, exits);
        Assert.Equal(1, f.Simulation.Triggers.Count);
    }

    [Fact]
    public void PairTable_StaysSmallWithFewPairs_GrowsForAPileAndShrinksWhenItIsGone()
    {
        using var f = new SimulationFixture();
        f.Ground();
        f.Run(1);
        Assert.Equal(PairTableTrim.TrimmedSlots, Slots(f));

        // A pile of 400 boxes in one spot makes far more pairs than the small table holds.
        var pile = new List<BodyBinding>();
        for (int i = 0; i < 400; i++)
        {
            // At 1 cm spacing each 1 m box overlaps the 99 above it, where the pile reaches that
            // far: about 35,000 pairs in all.
            pile.Add(f.Add(new BoxShape(1f), new JVector(0, 0.5f + (i * 0.01f), 0)).Body);
        }

        f.Run(1);
        Assert.True(Pairs(f) > PairTableTrim.TrimmedSlots / 2);
        Assert.True(Slots(f) > PairTableTrim.TrimmedSlots);

        foreach (var body in pile)
        {
            f.Simulation.RemoveBody(body);
        }

        // Jitter prunes the pairs of removed shapes a slice of the table per step.
        f.Run(200);
        Assert.Equal(PairTableTrim.TrimmedSlots, Slots(f));
    }

    /// <summary>
    /// Jitter returns the pair table's slot count first and the pairs in use second.
    /// </summary>
    private static int Slots(SimulationFixture f) => f.Simulation.World.DynamicTree.HashSetInfo.Item1;

    private static int Pairs(SimulationFixture f) => f.Simulation.World.DynamicTree.HashSetInfo.Item2;

    [Fact]
    public void Layers_IgnoredPair_BoxFallsThroughGround()
    {
        using var f = new SimulationFixture();
        f.Ground();
        var (box, _) = f.Add(new BoxShape(1f), new JVector(0, 2, 0), layer: 3);
        f.Simulation.Rules.Layers.Ignore(0, 3, true);
        f.Run(100);

        Assert.True(box.Body.Position.Y < -5f);
        // The rule was set as (0, 3) and holds in either order, while layer 3 still collides with
        // itself.
        Assert.False(f.Simulation.Rules.Layers.Collides(3, 0));
        Assert.True(f.Simulation.Rules.Layers.Collides(3, 3));
    }

    [Fact]
    public void Forces_AddedBeforeStep_ActInThatStep()
    {
        using var f = new SimulationFixture();
        var (body, _) = f.Add(new BoxShape(1f), new JVector(0, 10, 0), mass: 2f);
        body.Body.AffectedByGravity = false;
        // The force waits in Pending until the next step takes it up.
        body.Pending.Add(new JVector(10, 0, 0), ForceMode.Force, angular: false);
        f.Run(1);

        // 10 N on 2 kg for 0.02 s.
        Assert.Equal(0.1f, body.Body.Velocity.X, 4);
        Assert.True(body.Body.Position.X > 0f);
    }

    [Fact]
    public void Forces_OnSleepingBody_WakeItAndMoveIt()
    {
        using var f = new SimulationFixture();
        f.Ground();
        var (body, _) = f.Add(new BoxShape(1f), new JVector(0, 0.5f, 0));
        f.Run(300);
        Assert.False(body.Body.IsActive);
        body.Pending.Add(new JVector(0, 5, 0), ForceMode.Impulse, angular: false);
        float before = body.Body.Position.Y;
        f.Run(1);

        // Rising 0.05 m in one 0.02 s step needs an average speed of over 2.5 m/s, so the impulse
        // acted in the very step that woke the body.
        Assert.True(body.Body.Position.Y > before + 0.05f);
    }
}
