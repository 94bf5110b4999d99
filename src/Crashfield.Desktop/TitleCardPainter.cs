/*
 * Paints a full-window gradient with a centred title and subtitle while the active scene holds an
 * enabled SceneTitle, and draws nothing otherwise. The constructor picks the font, Draw looks the
 * card up when the scene changes, and DrawCentred places each line. The raylib window must be open
 * from construction through Dispose, since the font's glyphs live in a GPU texture.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Game.Content;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Crashfield.Desktop;

/// <summary>Draws the caption of scenes whose artwork is a title card (boot, loading).</summary>
internal sealed class TitleCardPainter : IDisposable
{
    private static readonly Color Top = new(28, 36, 64, 255);
    private static readonly Color Bottom = new(196, 72, 40, 255);
    private readonly Font _font;
    private readonly bool _ownsFont;
    private Engine.Scenes.Scene? _scene;
    private SceneTitle? _card;

    public TitleCardPainter()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans-Bold.ttf");
        if (File.Exists(path))
        {
            _font = LoadFontEx(path, 96, null!, 0);
            SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            _ownsFont = true;
        }
        else
        {
            _font = GetFontDefault();
        }
    }

    public void Draw(int width, int height)
    {
        // Looked up once per scene, not every frame.
        var scene = Engine.Scenes.SceneManager.ActiveScene;
        // The card has to exist by its scene's first Draw, because a miss is remembered too.
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _card = EngineObject.FindObjectOfType<SceneTitle>();
        }

        if (_card is not { IsActiveAndEnabled: true } card)
        {
            return;
        }

        DrawRectangleGradientV(0, 0, width, height, Top, Bottom);
        // The smaller ratio keeps the text in proportion: 1920 by 1080 gives min(2, 1.6875), so
        // the title is 162 pixels high.
        float scale = MathF.Min(width / 960f, height / 640f);
        DrawCentred(card.Title, height * 0.38f, 96f * scale, Color.RayWhite, width);
        DrawCentred(card.Subtitle, height * 0.56f, 36f * scale, new Color(255, 220, 160, 255), width);
    }

    public void Dispose()
    {
        // The fallback font belongs to raylib, so only a loaded one is unloaded.
        if (_ownsFont)
        {
            UnloadFont(_font);
        }
    }

    private void DrawCentred(string text, float y, float size, Color colour, int width)
    {
        // Measuring and drawing must use the same spacing, or the line drifts off centre.
        var measured = MeasureTextEx(_font, text, size, size / 16f);
        var position = new Vector2((width - measured.X) / 2f, y - (measured.Y / 2f));
        DrawTextEx(_font, text, position + new Vector2(3, 3), size, size / 16f, new Color(0, 0, 0, 120));
        DrawTextEx(_font, text, position, size, size / 16f, colour);
    }
}
