/*
 * Builds a caption-only screen: Build creates a canvas, stretches a newly generated gradient
 * across it, then has Caption place the title and subtitle at fixed fractions of its height.
 */
using System.Numerics;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Content;

/// <summary>A full-screen title card for scenes whose artwork is just a caption (boot, loading), built from UI.</summary>
public static class TitleCard
{
    private static readonly Color Top = new(28 / 255f, 36 / 255f, 64 / 255f);
    private static readonly Color Bottom = new(196 / 255f, 72 / 255f, 40 / 255f);
    private static readonly Color SubtitleColour = new(1f, 220 / 255f, 160 / 255f);

    /// <summary>Builds the card on its own canvas; returns the canvas.</summary>
    public static Canvas Build(string title, string subtitle)
    {
        var canvas = UiFactory.CreateCanvas("Title", sortOrder: -100);
        UiFactory.CreateImage(canvas, "Backdrop", Color.White, Gradient()).RectTransform.Stretch();
        Caption(canvas, "Caption", title, 96f, Color.White, 0.38f);
        Caption(canvas, "Subtitle", subtitle, 36f, SubtitleColour, 0.56f);
        return canvas;
    }

    private static void Caption(Canvas canvas, string name, string value, float size, Color colour, float heightFraction)
    {
        var text = UiFactory.CreateText(canvas, name, value, size);
        text.Color = colour;
        text.Bold = true;
        text.Effect = TextEffect.Shadow;
        // Shadow offset grows with the text: 3 at size 96, 1.125 at size 36.
        text.EffectDistance = size / 32f;
        // Only the height follows the font size (134.4 for size 96); the width stays 940 however
        // long the text is.
        text.RectTransform.Place(new Vector2(0.5f, heightFraction), Vector2.Zero, new Vector2(940f, size * 1.4f));
    }

    private static Texture2D Gradient()
    {
        const int Height = 256;
        // One column is enough, since colour varies only by row and the backdrop is stretched.
        var texture = new Texture2D(1, Height, "Title Gradient");
        for (var y = 0; y < Height; y++)
        {
            // Dividing by 255f makes the last row exactly Bottom; integer division would leave
            // every earlier row at Top.
            texture.SetPixel(0, y, Color.Lerp(Top, Bottom, y / (Height - 1f)));
        }

        return texture;
    }
}
