using System.Numerics;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Content.Trucks;

namespace Crashfield.Game.Content.Models;

/// <summary>
/// A monster-truck wheel turning about X: a fat tyre with chevron tread blocks that stand proud of
/// the carcass, a recessed rim in the trim colour in one of three styles, and a hub. One
/// vertex-coloured mesh, so every wheel of a truck draws in one instanced call.
/// </summary>
public static class WheelModel
{
    private static readonly Color Rubber = new(0.11f, 0.11f, 0.12f);
    private static readonly Color Bolt = new(0.75f, 0.76f, 0.78f);

    public static Mesh Build(float radius, WheelStyle style, Color rim)
    {
        float width = radius * 0.95f;
        float lug = radius * 0.075f;
        float carcass = radius - lug;
        var builder = new MeshBuilder();
        builder.Append(MeshFactory.Wheel(carcass, width, 12, 0, Rubber, rim), Matrix4x4.Identity);

        // Tread: staggered blocks angled into a chevron, alternate rows leaning the other way.
        builder.Color = Rubber;
        const int Rows = 12;
        var block = MeshFactory.Box(new Vector3(width * 0.62f, lug * 2f, MathF.Tau * carcass / Rows * 0.45f));
        for (int k = 0; k < Rows; k++)
        {
            float angle = MathF.Tau * k / Rows;
            float side = k % 2 == 0 ? -1f : 1f;
            var place = Matrix4x4.CreateRotationY(side * 0.35f)
                * Matrix4x4.CreateTranslation(side * width * 0.17f, carcass, 0f)
                * Matrix4x4.CreateRotationX(angle);
            builder.Append(block, place);
        }

        float face = (width * 0.5f) - (width * 0.2f);
        float rimRadius = carcass * 0.62f;
        for (int side = -1; side <= 1; side += 2)
        {
            var outward = new Vector3(side, 0f, 0f);
            switch (style)
            {
                case WheelStyle.Spoked:
                    builder.Color = rim;
                    for (int s = 0; s < 5; s++)
                    {
                        float a = MathF.Tau * s / 5f;
                        var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
                        var spoke = MeshFactory.Box(new Vector3(radius * 0.06f, rimRadius * 0.8f, radius * 0.09f));
                        builder.Append(spoke, Matrix4x4.CreateTranslation(0f, rimRadius * 0.58f, 0f) * Matrix4x4.CreateRotationX(a) * Matrix4x4.CreateTranslation(outward * (face - 0.01f)));
                    }

                    break;
                case WheelStyle.Dish:
                    builder.Color = ModelKit.Shade(rim, 0.85f);
                    ModelKit.Disc(builder, outward * (face - 0.01f), outward, rimRadius * 0.95f, 0.04f);
                    builder.Color = Bolt;
                    Bolts(builder, outward * face, outward, carcass * 0.38f, 5, radius * 0.035f);
                    break;
                default:
                    builder.Color = rim;
                    ModelKit.Disc(builder, outward * (face + 0.02f), outward, rimRadius * 1.04f, 0.05f);
                    builder.Color = Bolt;
                    Bolts(builder, outward * (face + 0.05f), outward, rimRadius * 0.9f, 6, radius * 0.035f);
                    builder.Color = rim;
                    ModelKit.Disc(builder, outward * (face + 0.03f), outward, carcass * 0.3f, 0.06f);
                    break;
            }
        }

        return builder.ToMesh($"Wheel {style}");
    }

    /// <summary>The wheel as seen from afar: tyre and rim, no tread blocks or bolts.</summary>
    public static Mesh Plain(float radius, Color rim) =>
        MeshFactory.Wheel(radius, radius * 0.95f, 10, 0, Rubber, rim);

    private static void Bolts(MeshBuilder builder, Vector3 centre, Vector3 facing, float ring, int count, float size)
    {
        var bolt = MeshFactory.Box(new Vector3(size * 1.2f, size * 1.6f, size * 1.6f));
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            builder.Append(bolt, Matrix4x4.CreateTranslation(centre + new Vector3(0f, MathF.Cos(a) * ring, MathF.Sin(a) * ring)));
        }
    }
}
