using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Vehicles;

namespace Crashfield.Tests.Vehicles;

/// <summary>A headless host stepping one 0.02 s physics step per frame, with ground and trucks.</summary>
internal sealed class TruckScene : IDisposable
{
    public const float Step = 0.02f;

    public HeadlessHost Host { get; } = new(frameSeconds: Step);

    public GameObject Ground(float size = 2000f)
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    public GameObject Block(string name, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var block = new GameObject(name);
        block.Transform.Position = centre;
        block.Transform.Rotation = rotation ?? Quaternion.Identity;
        block.AddComponent<BoxCollider>().Size = size;
        return block;
    }

    /// <summary>A truck standing at its ride height (plus <paramref name="lift"/>) at <paramref name="position"/> on the ground.</summary>
    public TruckController Truck(Vector3 position, float yawDegrees = 0f, float lift = 0f, TruckDesign? design = null)
    {
        design ??= TruckDesign.MonsterTruck;
        var at = position + (Vector3.UnitY * (TruckRig.RideHeight(design) + lift));
        return TruckRig.Create("truck", at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f), design);
    }

    public void Run(int frames) => Host.RunFrames(frames);

    public void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Step));

    /// <summary>Steps until <paramref name="condition"/> holds; returns the seconds it took or null if it never did.</summary>
    public float? SecondsUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = 0;
        int max = (int)MathF.Round(maxSeconds / Step);
        while (frames < max)
        {
            Host.RunFrames(1);
            frames++;
            if (condition())
            {
                return frames * Step;
            }
        }

        return null;
    }

    public static float UpDot(TruckController truck) => Vector3.Transform(Vector3.UnitY, truck.Transform.Rotation).Y;

    public void Dispose() => Host.Dispose();
}
