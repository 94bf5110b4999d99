using System.Numerics;
using Crashfield.Engine.Rendering;

namespace Crashfield.Engine.UI;

/// <summary>
/// One call of the immediate-mode GUI, as recorded. <see cref="Rect"/> and <see cref="Clip"/> are in GUI space (screen
/// pixels, origin top-left, group offsets already applied); <see cref="Matrix"/> then takes GUI space to the screen
/// (row vectors: screen = point * Matrix), so a rotated matrix turns the clip area with the drawing.
/// </summary>
public readonly struct GuiCommand
{
    public GuiCommandKind Kind { get; init; }

    public Rect Rect { get; init; }

    public Texture2D? Texture { get; init; }

    /// <summary>The tint in force (<see cref="GUI.Color"/>).</summary>
    public Color Color { get; init; }

    public Matrix3x2 Matrix { get; init; }

    /// <summary>The innermost group's area, intersected with every enclosing group; the whole screen outside groups.</summary>
    public Rect Clip { get; init; }

    public string? Text { get; init; }

    /// <summary>Text size in GUI pixels.</summary>
    public float FontSize { get; init; }

    public TextAnchor Alignment { get; init; }

    /// <summary>A point of GUI space taken to the screen by <see cref="Matrix"/>.</summary>
    public Vector2 ToScreen(Vector2 guiPoint) => Vector2.Transform(guiPoint, Matrix);
}
