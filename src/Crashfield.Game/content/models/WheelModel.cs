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
        builder.Append(MeshFactory.Wheel(carcass, width, 28, 0, Rubber, rim), Matrix4x4.Identity);

        // Chevron tread: two blocks per row, angled into a V, rows offset so the tyre reads as knobbly.
        builder.Color = Rubber;
        int rows = 18;
        var block = MeshFactory.BeveledBox(new Vector3(width * 0.44f, lug * 2f, MathF.Tau * carcass / rows * 0.42f), lug * 0.35f);
        for (int k = 0; k < rows; k++)
        {
            float angle = MathF.Tau * k / rows;
            for (int side = -1; side <= 1; side += 2)
            {
                var place = Matrix4x4.CreateRotationY(side * 0.42f)
                    * Matrix4x4.CreateTranslation(side * width * 0.23f, carcass, side * width * 0.05f)
                    * Matrix4x4.CreateRotationX(angle + (side * 0.08f));
                builder.Append(block, place);
            }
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
                    for (int s = 0; s < 6; s++)
                    {
                        float a = MathF.Tau * s / 6f;
                        var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
                        ModelKit.Tube(builder, (outward * face) + (dir * carcass * 0.2f), (outward * (face - 0.02f)) + (dir * rimRadius * 0.98f), radius * 0.045f, smooth: false);
                    }

                    break;
                case WheelStyle.Dish:
                    builder.Color = ModelKit.Shade(rim, 0.85f);
                    ModelKit.Disc(builder, outward * (face - 0.01f), outward, rimRadius * 0.95f, 0.04f);
                    builder.Color = Bolt;
                    Bolts(builder, outward * face, outward, carcass * 0.38f, 8, radius * 0.035f);
                    break;
                default:
                    builder.Color = rim;
                    ModelKit.Disc(builder, outward * (face + 0.02f), outward, rimRadius * 1.04f, 0.05f);
                    builder.Color = Rubber;
                    ModelKit.Disc(builder, outward * (face + 0.035f), outward, rimRadius * 0.86f, 0.05f);
                    builder.Color = Bolt;
                    Bolts(builder, outward * (face + 0.05f), outward, rimRadius * 0.95f, 16, radius * 0.03f);
                    builder.Color = rim;
                    ModelKit.Disc(builder, outward * (face + 0.03f), outward, carcass * 0.3f, 0.06f);
                    break;
            }
        }

        return builder.ToMesh($"Wheel {style}");
    }

    private static void Bolts(MeshBuilder builder, Vector3 centre, Vector3 facing, float ring, int count, float size)
    {
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            ModelKit.Disc(builder, centre + new Vector3(0f, MathF.Cos(a) * ring, MathF.Sin(a) * ring), facing, size, size * 1.2f);
        }
    }
}
