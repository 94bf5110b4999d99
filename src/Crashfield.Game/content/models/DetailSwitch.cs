using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;

namespace Crashfield.Game.Content.Models;

/// <summary>
/// Swaps a model's meshes for plainer ones when the main camera is far away: a truck across the
/// arena shows the same silhouette with a fraction of the vertices (software GL pays per vertex).
/// </summary>
public sealed class DetailSwitch : Behaviour
{
    /// <summary>Renderers that switch, each with its near and its far mesh at the same index.</summary>
    public MeshRenderer[] Renderers { get; set; } = Array.Empty<MeshRenderer>();

    public Mesh[] NearMeshes { get; set; } = Array.Empty<Mesh>();

    public Mesh[] FarMeshes { get; set; } = Array.Empty<Mesh>();

    /// <summary>Distance from the camera, metres, beyond which the far meshes show.</summary>
    public float Distance { get; set; } = 18f;

    [NonCloned]
    private bool _far;

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return;
        }

        // A little hysteresis so a truck at the threshold does not flicker between the two.
        float d2 = System.Numerics.Vector3.DistanceSquared(camera.Transform.Position, Transform.Position);
        float limit = _far ? Distance * 0.9f : Distance;
        bool far = d2 > limit * limit;
        if (far == _far)
        {
            return;
        }

        _far = far;
        int count = Math.Min(Renderers.Length, Math.Min(NearMeshes.Length, FarMeshes.Length));
        for (int i = 0; i < count; i++)
        {
            Renderers[i].Mesh = far ? FarMeshes[i] : NearMeshes[i];
        }
    }
}
