/*
 * Paints three 128 by 64 frames of spectators when they are first asked for, then returns the same
 * array each time. Frames triggers the lazy value, which calls Frame once per phase. Frame lays
 * out 16 by 4 figures, each in a cell 8 wide and 16 high, and draws their parts through Fill,
 * which clips to the texture and flips the rows.
 */
using Crashfield.Engine.Rendering;

namespace Crashfield.Game.Content.Levels;

/// <summary>
/// Three frames of a cheering crowd: rows of spectators in bright shirts whose arms go up in turn, so
/// cycling the frames makes the stands ripple.
/// </summary>
internal static class CrowdTextures
{
    private const int Width = 128;
    private const int Height = 64;
    private const int Columns = 16;
    private const int Rows = 4;

    private static readonly Color Seat = new(0.2f, 0.21f, 0.26f);
    private static readonly Color Skin = new(0.93f, 0.76f, 0.6f);
    private static readonly Color[] Shirts =
    {
        new(0.9f, 0.2f, 0.15f), new(0.2f, 0.45f, 0.9f), new(0.95f, 0.8f, 0.15f), new(0.25f, 0.75f, 0.3f),
        new(0.95f, 0.95f, 0.95f), new(0.95f, 0.5f, 0.1f), new(0.6f, 0.25f, 0.8f),
    };

    private static readonly Lazy<Texture2D[]> All = new(() => new[] { Frame(0), Frame(1), Frame(2) });

    public static Texture2D[] Frames => All.Value;

    private static Texture2D Frame(int phase)
    {
        var texture = new Texture2D(Width, Height, Seat, $"Crowd {phase}") { Filter = TextureFilter.Bilinear };
        int cellW = Width / Columns;
        int cellH = Height / Rows;
        for (int row = 0; row < Rows; row++)
        {
            for (int col = 0; col < Columns; col++)
            {
                int hash = (col * 7) + (row * 13);
                var shirt = Shirts[hash % Shirts.Length];
                // Each figure has its arms up in exactly one of the three phases: in row 0,
                // columns 0, 3, 6 cheer in phase 0 and columns 2, 5, 8 in phase 1.
                bool cheering = (col + row + phase) % 3 == 0;
                int x0 = (col * cellW) + 1;
                int y0 = row * cellH;
                Fill(texture, x0 + 1, y0 + 4, cellW - 4, cellH - 6, shirt);
                Fill(texture, x0 + 2, y0 + 1, 3, 3, Skin);
                if (cheering)
                {
                    Fill(texture, x0, y0, 1, 5, Skin);
                    Fill(texture, x0 + cellW - 3, y0, 1, 5, Skin);
                }
            }
        }

        return texture;
    }

    private static void Fill(Texture2D texture, int x, int y, int w, int h, Color colour)
    {
        for (int j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
        {
            for (int i = Math.Max(0, x); i < Math.Min(Width, x + w); i++)
            {
                // Figures are laid out with y growing from head to body, so the row is mirrored: j
                // = 0 goes to row 63.
                texture.SetPixel(i, Height - 1 - j, colour);
            }
        }
    }
}
