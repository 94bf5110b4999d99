using System.Numerics;
using Crashfield.Engine.Rendering;

namespace Crashfield.Game.Radar;

/// <summary>
/// The radar's artwork, painted once per process in the game's colours: a dark glass disc with range rings and an
/// amber bezel, hot red opponent blips, green friend blips, an amber heading arrow and a fading sweep wedge.
/// </summary>
public static class RadarTextures
{
    private static readonly Color Glass = new(0.04f, 0.07f, 0.12f, 0.78f);
    private static readonly Color Grid = new(0.45f, 0.75f, 1f, 0.22f);
    private static readonly Color Bezel = new(1f, 0.62f, 0.12f, 1f);
    private static readonly Color BezelShade = new(0.35f, 0.16f, 0.02f, 1f);

    private static Texture2D? _background;
    private static Texture2D? _enemy;
    private static Texture2D? _friend;
    private static Texture2D? _drum;
    private static Texture2D? _compass;
    private static Texture2D? _sweep;

    public static Texture2D Background => _background ??= PaintBackground(256);

    /// <summary>Odd-sized so the blip has a true centre pixel.</summary>
    public static Texture2D Enemy => _enemy ??= PaintBlip(15, new Color(1f, 0.2f, 0.14f), new Color(1f, 0.85f, 0.75f), "Radar enemy");

    public static Texture2D FriendBlip => _friend ??= PaintBlip(15, new Color(0.2f, 0.95f, 0.35f), new Color(0.85f, 1f, 0.85f), "Radar friend");

    /// <summary>Explosive drums: a smaller amber blip, so hazards never read as opponents.</summary>
    public static Texture2D Drum => _drum ??= PaintBlip(9, new Color(1f, 0.7f, 0.1f), new Color(1f, 0.95f, 0.7f), "Radar drum");

    public static Texture2D Compass => _compass ??= PaintCompass(28);

    public static Texture2D Sweep => _sweep ??= PaintSweep(256);

    private static Texture2D PaintBackground(int size)
    {
        // Cleared pixels are zero, so a fresh buffer is the clear background; painted again if the renderer dropped them.
        return new Texture2D(size, size, "Radar background", pixels =>
        {
            var r = size * 0.5f;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var p = new Vector2(x + 0.5f - r, y + 0.5f - r);
                    var d = p.Length() / r;
                    if (d > 1f)
                    {
                        continue;
                    }

                    Color c;
                    if (d > 0.92f)
                    {
                        // Bezel: bright outer lip shading into a darker inner edge.
                        c = Color.Lerp(BezelShade, Bezel, (d - 0.92f) / 0.08f);
                    }
                    else
                    {
                        var ring = MathF.Abs((d * 3f) - MathF.Round(d * 3f)) < 0.012f * 3f;
                        var cross = MathF.Abs(p.X) < 0.7f || MathF.Abs(p.Y) < 0.7f;
                        var vignette = 1f - (0.35f * d * d);
                        c = new Color(Glass.R * vignette, Glass.G * vignette, Glass.B * vignette, Glass.A);
                        if (ring || cross)
                        {
                            c = Color.Lerp(c, Grid.WithAlpha(1f), Grid.A).WithAlpha(MathF.Max(Glass.A, 0.85f));
                        }
                    }

                    var edge = Math.Clamp((1f - d) * r, 0f, 1f);
                    Put(pixels, size, x, y, c.WithAlpha(c.A * edge));
                }
            }
        });
    }

    private static Texture2D PaintBlip(int size, Color body, Color core, string name)
    {
        var texture = new Texture2D(size, size, Color.Clear, name);
        var pixels = texture.EditPixels();
        var r = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r)) / r;
                if (d > 1f)
                {
                    continue;
                }

                // A bright core, the body colour, then a dark rim that keeps the blip readable on any background.
                var c = d < 0.35f ? core : d < 0.8f ? body : new Color(body.R * 0.3f, body.G * 0.3f, body.B * 0.3f);
                var edge = Math.Clamp((1f - d) * r, 0f, 1f);
                Put(pixels, size, x, y, c.WithAlpha(edge));
            }
        }

        return texture;
    }

    /// <summary>An arrowhead pointing up (north when unturned), amber with a dark outline.</summary>
    private static Texture2D PaintCompass(int size)
    {
        var texture = new Texture2D(size, size, Color.Clear, "Radar compass");
        var pixels = texture.EditPixels();
        var tip = new Vector2(size * 0.5f, 1f);
        var left = new Vector2(3f, size - 3f);
        var right = new Vector2(size - 3f, size - 3f);
        var notch = new Vector2(size * 0.5f, size * 0.66f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var inside = InTriangle(p, tip, left, notch) || InTriangle(p, tip, notch, right);
                if (!inside)
                {
                    continue;
                }

                var edge = MathF.Min(EdgeDistance(p, tip, left), MathF.Min(EdgeDistance(p, tip, right),
                    MathF.Min(EdgeDistance(p, left, notch), EdgeDistance(p, notch, right))));
                var c = edge < 1.6f ? new Color(0.12f, 0.05f, 0f) : p.X < size * 0.5f ? new Color(1f, 0.86f, 0.35f) : Bezel;
                Put(pixels, size, x, y, c);
            }
        }

        return texture;
    }

    /// <summary>A wedge whose leading edge points up from the centre, fading anticlockwise behind it.</summary>
    private static Texture2D PaintSweep(int size)
    {
        // Cleared pixels are zero, so a fresh buffer is the clear background; painted again if the renderer dropped them.
        return new Texture2D(size, size, "Radar sweep", pixels =>
        {
            var c = new Vector2(size * 0.5f);
            const float Span = MathF.PI / 3f;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var v = new Vector2(x + 0.5f, y + 0.5f) - c;
                    var d = v.Length() / (size * 0.5f);
                    if (d > 0.92f)
                    {
                        continue;
                    }

                    // Angle clockwise from up; the wedge trails anticlockwise of the leading edge.
                    var behind = -MathF.Atan2(v.X, -v.Y);
                    if (behind < 0f || behind > Span)
                    {
                        continue;
                    }

                    var fade = 1f - (behind / Span);
                    Put(pixels, size, x, y, new Color(1f, 0.75f, 0.3f, 0.42f * fade * fade));
                }
            }
        });
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(p, a, b);
        var d2 = Cross(p, b, c);
        var d3 = Cross(p, c, a);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    private static float EdgeDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    private static void Put(Span<byte> pixels, int width, int x, int y, Color c)
    {
        var i = ((y * width) + x) * 4;
        pixels[i] = c.RedByte;
        pixels[i + 1] = c.GreenByte;
        pixels[i + 2] = c.BlueByte;
        pixels[i + 3] = c.AlphaByte;
    }
}
