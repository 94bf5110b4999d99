using System.Numerics;
using Crashfield.Engine.Objects;

namespace Crashfield.Game.Content.Models;

/// <summary>
/// Keeps a truck's visible suspension attached: every frame each arm and each shock is stretched
/// from its fixed point on the frame to the hub of its wheel, wherever the suspension has moved it.
/// All transforms are children of the truck (local space), so the work is a few vector operations per wheel.
/// </summary>
public sealed class SuspensionLinks : Behaviour
{
    /// <summary>Wheel pivots that the suspension moves, one per link.</summary>
    public Transform[] Hubs { get; set; } = Array.Empty<Transform>();

    /// <summary>The lower arm of each wheel (a unit tube).</summary>
    public Transform[] Arms { get; set; } = Array.Empty<Transform>();

    /// <summary>The shock absorber of each wheel (a unit tube).</summary>
    public Transform[] Shocks { get; set; } = Array.Empty<Transform>();

    /// <summary>Where each arm is bolted to the frame, truck space.</summary>
    public Vector3[] ArmAnchors { get; set; } = Array.Empty<Vector3>();

    /// <summary>Where each shock is bolted to the frame, truck space.</summary>
    public Vector3[] ShockAnchors { get; set; } = Array.Empty<Vector3>();

    /// <summary>How far inboard of the wheel centre the links meet the hub, metres (towards the truck's centre line).</summary>
    public float HubInset { get; set; } = 0.3f;

    public float ArmRadius { get; set; } = 0.07f;

    public float ShockRadius { get; set; } = 0.11f;

    protected override void LateUpdate()
    {
        int count = Math.Min(Hubs.Length, Math.Min(Arms.Length, Math.Min(Shocks.Length, Math.Min(ArmAnchors.Length, ShockAnchors.Length))));
        for (int i = 0; i < count; i++)
        {
            var hub = Hubs[i].LocalPosition;
            hub.X -= MathF.Sign(hub.X) * HubInset;
            Stretch(Arms[i], ArmAnchors[i], hub, ArmRadius);
            Stretch(Shocks[i], ShockAnchors[i], hub + new Vector3(0f, 0.1f, 0f), ShockRadius);
        }
    }

    private static void Stretch(Transform link, Vector3 from, Vector3 to, float radius)
    {
        var axis = to - from;
        float length = axis.Length();
        if (length < 1e-4f)
        {
            return;
        }

        link.SetLocalPose((from + to) * 0.5f, ModelKit.FromUp(axis / length), new Vector3(radius, length, radius));
    }
}
