using System.Numerics;
using Crashfield.Desktop.Rendering;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Crashfield.Engine.Rendering.Color;
using Rect = Crashfield.Engine.UI.Rect;
using RlColor = Raylib_cs.Color;

namespace Crashfield.Desktop.Ui;

/// <summary>
/// Draws a runtime's 2D layers after the 3D pass: first the retained UI's draw list, then the commands recorded by the
/// last GUI pass (so the GUI lies on top). Call between BeginDrawing and EndDrawing, outside any 3D or texture mode, after
/// the GUI pass (the frame driver's DrawOverlay) so the GUI commands are this frame's. Owns its fonts; its GPU textures come from the texture cache it is given (or its own).
/// </summary>
public sealed unsafe class RaylibUiRenderer : IDisposable
{
    private static readonly EngineColor BoxColor = new(0f, 0f, 0f, 0.6f);

    private readonly UiFonts _fonts;
    private readonly GpuTextureCache _textures;
    private readonly bool _ownsTextures;
    private readonly TextLayoutCache _text = new();
    private Rect _screen;
    private Rect? _scissor;
    private bool _disposed;

    /// <summary>
    /// Loads the bundled fonts from <paramref name="assetDirectory"/> (default: Assets beside the executable). Textures
    /// come from <paramref name="textures"/>, the cache the 3D renderer uses too; without one the renderer keeps its own.
    /// </summary>
    public RaylibUiRenderer(string? assetDirectory = null, GpuTextureCache? textures = null)
    {
        _fonts = new UiFonts(assetDirectory ?? Path.Combine(AppContext.BaseDirectory, "Assets"));
        _ownsTextures = textures is null;
        _textures = textures ?? new GpuTextureCache();
    }

    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _screen = new Rect(0, 0, screenWidth, screenHeight);
        if (runtime.GetSystem<UiSystem>() is { } ui)
        {
            DrawList(ui.DrawList);
        }

        if (runtime.GetSystem<GuiSystem>() is { } gui)
        {
            DrawGui(gui.Commands);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_ownsTextures)
        {
            _textures.Dispose();
        }

        _fonts.Dispose();
    }

    private void DrawList(UiDrawList list)
    {
        var points = list.Points;
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case UiDrawKind.Quad:
                    DrawQuad(c.Rect, c.Uv, c.Texture, c.Color, Matrix3x2.Identity);
                    break;
                case UiDrawKind.Fan:
                    DrawFan(c, points.Slice(c.PointStart, c.PointCount));
                    break;
                case UiDrawKind.Text:
                    DrawText(c.Text!, c.Rect, c.FontSize, c.Alignment, c.Wrap, c.Bold, c.Color, c.Effect, c.EffectColor, c.EffectDistance, Matrix3x2.Identity);
                    break;
            }
        }
    }

    private void DrawGui(GuiCommandBuffer buffer)
    {
        foreach (ref readonly var c in buffer.Commands)
        {
            SetScissor(c.Clip, c.Matrix);
            switch (c.Kind)
            {
                case GuiCommandKind.Texture:
                    DrawQuad(c.Rect, new Rect(0, 0, 1, 1), c.Texture, c.Color, c.Matrix);
                    break;
                case GuiCommandKind.Label:
                    DrawText(c.Text!, c.Rect, c.FontSize, c.Alignment, true, false, c.Color, TextEffect.Shadow, new EngineColor(0, 0, 0, 0.6f), 1f, c.Matrix);
                    break;
                case GuiCommandKind.Box:
                    DrawQuad(c.Rect, default, null, BoxColor * c.Color, c.Matrix);
                    if (!string.IsNullOrEmpty(c.Text))
                    {
                        DrawText(c.Text, c.Rect, c.FontSize, c.Alignment, true, false, c.Color, TextEffect.None, default, 0f, c.Matrix);
                    }

                    break;
            }
        }

        SetScissor(null);
    }

    /// <summary>
    /// A rectangle under a GUI matrix: its top-left corner goes through the matrix, and the matrix's rotation and axis
    /// scales become DrawTexturePro's rotation (about that corner) and size. Exact for rotations and scales; a skew is
    /// approximated.
    /// </summary>
    private void DrawQuad(Rect rect, Rect uv, Engine.Rendering.Texture2D? texture, EngineColor color, Matrix3x2 matrix)
    {
        var corner = Vector2.Transform(rect.Position, matrix);
        var scaleX = new Vector2(matrix.M11, matrix.M12).Length();
        var scaleY = new Vector2(matrix.M21, matrix.M22).Length();
        var degrees = MathF.Atan2(matrix.M12, matrix.M11) * (180f / MathF.PI);
        var dest = new Rectangle(corner.X, corner.Y, rect.Width * scaleX, rect.Height * scaleY);
        var tint = ToRaylib(color);
        if (texture is null)
        {
            DrawRectanglePro(dest, Vector2.Zero, degrees, tint);
            return;
        }

        var gpu = _textures.Get(texture);
        var source = new Rectangle(uv.X * gpu.Width, uv.Y * gpu.Height, uv.Width * gpu.Width, uv.Height * gpu.Height);
        DrawTexturePro(gpu, source, dest, Vector2.Zero, degrees, tint);
    }

    /// <summary>A radial fill: triangles from the centre, textured by where each point lies in the image rectangle.</summary>
    private void DrawFan(in UiDrawCommand c, ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 3)
        {
            return;
        }

        var textureId = c.Texture is null ? Rlgl.GetTextureIdDefault() : _textures.Get(c.Texture).Id;
        var tint = ToRaylib(c.Color);
        Rlgl.CheckRenderBatchLimit((points.Length - 2) * 3);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i < points.Length - 1; i++)
        {
            // raylib culls back faces when the batch is flushed, so every triangle goes out anticlockwise on screen
            // whichever way the fill sweeps.
            var a = points[0];
            var b = points[i];
            var d = points[i + 1];
            var cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
            Vertex(c, a);
            Vertex(c, cross > 0f ? d : b);
            Vertex(c, cross > 0f ? b : d);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in UiDrawCommand c, Vector2 point)
    {
        var uv = ImageFill.UvAt(c.Rect, c.Uv, point);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(point.X, point.Y);
    }

    private void DrawText(string text, Rect box, float size, TextAnchor alignment, bool wrap, bool bold, EngineColor color,
        TextEffect effect, EngineColor effectColor, float effectDistance, Matrix3x2 matrix)
    {
        if (size <= 0.5f)
        {
            return;
        }

        var font = _fonts.For(size, bold);
        var lines = _text.Lines(font, text, size, wrap ? box.Width : 0f);
        var lineHeight = size * TextLayoutCache.LineSpacing;
        var origin = TextLayoutCache.BlockOrigin(box, alignment, lines.Length * lineHeight - (lineHeight - size));
        var degrees = MathF.Atan2(matrix.M12, matrix.M11) * (180f / MathF.PI);
        var scale = new Vector2(matrix.M11, matrix.M12).Length();
        var tint = ToRaylib(color);
        var shade = ToRaylib(effectColor);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var at = new Vector2(TextLayoutCache.LineX(box, alignment, line.Width), origin.Y + i * lineHeight);
            var screen = Vector2.Transform(at, matrix);
            if (degrees == 0f && scale == 1f)
            {
                screen = new Vector2(MathF.Round(screen.X), MathF.Round(screen.Y)); // whole pixels keep glyphs sharp
            }

            fixed (byte* utf8 = line.Utf8)
            {
                var s = (sbyte*)utf8;
                if (effect == TextEffect.Shadow)
                {
                    DrawTextPro(font, s, screen + new Vector2(effectDistance), Vector2.Zero, degrees, size * scale, 0f, shade);
                }
                else if (effect == TextEffect.Outline)
                {
                    for (var k = 0; k < 8; k++)
                    {
                        var angle = k * MathF.PI / 4f;
                        var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * effectDistance;
                        DrawTextPro(font, s, screen + offset, Vector2.Zero, degrees, size * scale, 0f, shade);
                    }
                }

                DrawTextPro(font, s, screen, Vector2.Zero, degrees, size * scale, 0f, tint);
            }
        }
    }

    /// <summary>Clips to the screen box around the (possibly turned) clip area; nothing is set when it covers the screen.</summary>
    private void SetScissor(Rect clip, Matrix3x2 matrix)
    {
        var a = Vector2.Transform(clip.Position, matrix);
        var b = Vector2.Transform(new Vector2(clip.XMax, clip.Y), matrix);
        var c = Vector2.Transform(new Vector2(clip.X, clip.YMax), matrix);
        var d = Vector2.Transform(new Vector2(clip.XMax, clip.YMax), matrix);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        var box = Rect.FromMinMax(min, max);
        var covers = box.X <= _screen.X && box.Y <= _screen.Y && box.XMax >= _screen.XMax && box.YMax >= _screen.YMax;
        SetScissor(covers ? null : box.Intersect(_screen));
    }

    private void SetScissor(Rect? area)
    {
        if (area == _scissor)
        {
            return;
        }

        if (_scissor is not null)
        {
            EndScissorMode();
        }

        _scissor = area;
        if (area is { } r)
        {
            BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
    }

    private static RlColor ToRaylib(EngineColor c) => new(c.RedByte, c.GreenByte, c.BlueByte, c.AlphaByte);
}
