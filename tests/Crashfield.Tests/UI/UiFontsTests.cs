/*
 * Renders a short text with a bundled font and judges the result by counting pixels. `UiFonts`
 * supplies the face for a size and weight, the text is drawn over a known background, and the
 * screenshot is scanned where the text stands. Enough white means the strokes are drawn, and
 * enough background means the glyph cells are transparent. It needs a display and is skipped
 * without one.
 */
using System.Numerics;
using Crashfield.Desktop.Ui;
using Crashfield.Tests.Window;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Crashfield.Tests.UI;

/// <summary>The bundled faces' atlases in a real (hidden) window: one byte a texel, drawn as white glyphs over what is behind.</summary>
public sealed class UiFontsTests
{
    private static readonly Color Background = new(10, 20, 30, 255);

    [SkippableTheory]
    [InlineData(24f, false)]
    [InlineData(24f, true)]
    [InlineData(72f, true)]
    public void Atlas_IsCoverageOnly_AndDrawsWhiteGlyphsWithoutBoxes(float size, bool bold)
    {
        Skip.IfNot(GameWindowFixture.HasDisplay, "No display: run under xvfb-run.");
        SharedTestWindow.Run(() =>
        {
            using var fonts = new UiFonts(Path.Combine(AppContext.BaseDirectory, "Assets"));
            var font = fonts.For(size, bold);
            Assert.Equal(PixelFormat.UncompressedGrayscale, font.Texture.Format);

            BeginDrawing();
            ClearBackground(Background);
            DrawTextEx(font, "HIH", new Vector2(20, 20), size, 0f, Color.White);
            EndDrawing();
            var shot = LoadImageFromScreen();
            try
            {
                int white = 0, untouched = 0, height = (int)size;
                for (var y = 20; y < 20 + height; y++)
                {
                    // The scan is 1.5 times as wide as it is high: 36 x 24 pixels at size 24, 108
                    // x 72 at size 72.
                    for (var x = 20; x < 20 + (3 * height / 2); x++)
                    {
                        var c = GetImageColor(shot, x, y);
                        // The margin below 255 accepts nearly white pixels; blended edge pixels
                        // count neither as white nor as untouched.
                        white += c.R >= 240 && c.G >= 240 && c.B >= 240 ? 1 : 0;
                        untouched += c.R == Background.R && c.G == Background.G && c.B == Background.B ? 1 : 0;
                    }
                }

                // Glyph strokes come out white, and the gaps between them keep the background (no filled glyph boxes).
                Assert.True(white > height, $"{white} white pixels");
                // A third of the scanned area: at size 24 more than 288 of 864 pixels. Solid glyph
                // boxes would cover too much to leave that.
                Assert.True(untouched > height * height / 2, $"{untouched} background pixels");
            }
            finally
            {
                UnloadImage(shot);
            }
        });
    }
}
