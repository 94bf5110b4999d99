using System.Numerics;

namespace Crashfield.Engine.UI;

/// <summary>
/// The size of the game's window in pixels. The host sets it at the start of every frame (headless runs keep the
/// 960 x 640 default); UI layout, the GUI pass and cameras read it.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 960;
    public const int DefaultHeight = 640;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    public static Vector2 Size => new(Width, Height);

    /// <summary>Sets the window size; sizes below 1 pixel are raised to 1.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
