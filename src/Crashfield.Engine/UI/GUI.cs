using System.Numerics;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Rendering;

namespace Crashfield.Engine.UI;

/// <summary>
/// The immediate-mode GUI, called from <c>OnGUI</c>. Coordinates are screen pixels with the origin at the top-left
/// (<see cref="Screen"/> gives the size). Calls do not draw: they record <see cref="GuiCommand"/>s with the tint, matrix
/// and clip in force, which the backend draws after the pass and tests read from <see cref="Commands"/>.
/// Every pass starts with an identity <see cref="Matrix"/>, a white <see cref="Color"/> and no open group.
/// </summary>
public static class GUI
{
    private const int MaxGroupDepth = 32;

    private static readonly Rect[] GroupRects = new Rect[MaxGroupDepth];
    private static readonly Vector2[] GroupOffsets = new Vector2[MaxGroupDepth];
    private static int _groupDepth;
    private static GuiSystem? _system;
    private static Runtime? _systemRuntime;
    private static bool _warnedDepth;

    private static Color _color = Color.White;
    private static Matrix3x2 _matrix = Matrix3x2.Identity;

    /// <summary>Tint of everything drawn afterwards (multiplies textures and text).</summary>
    public static Color Color
    {
        get
        {
            _ = System;
            return _color;
        }

        set
        {
            _ = System;
            _color = value;
        }
    }

    /// <summary>Takes GUI space to the screen (row vectors: screen = point * Matrix).</summary>
    public static Matrix3x2 Matrix
    {
        get
        {
            _ = System;
            return _matrix;
        }

        set
        {
            _ = System;
            _matrix = value;
        }
    }

    /// <summary>Text size in pixels for <see cref="Label(Rect, string)"/> and <see cref="Box"/>.</summary>
    public static float FontSize { get; set; } = 16f;

    /// <summary>The commands of the current (or, between passes, the last) GUI pass of the current runtime.</summary>
    public static GuiCommandBuffer Commands => System.Commands;

    /// <summary>Where the current group's origin lies in GUI space.</summary>
    internal static Vector2 GroupOffset => _groupDepth > 0 ? GroupOffsets[_groupDepth - 1] : Vector2.Zero;

    private static Rect CurrentClip => _groupDepth > 0 ? GroupRects[_groupDepth - 1] : new Rect(0f, 0f, Screen.Width, Screen.Height);

    private static GuiSystem System
    {
        get
        {
            var runtime = Runtime.Current;
            if (!ReferenceEquals(runtime, _systemRuntime) || _system is null)
            {
                // First call in this runtime, possibly in the middle of its first pass: start from a clean state.
                _systemRuntime = runtime;
                _system = GuiSystem.Of(runtime);
                ResetState();
            }

            return _system;
        }
    }

    /// <summary>Draws <paramref name="image"/> stretched over <paramref name="position"/>; a null image draws nothing.</summary>
    public static void DrawTexture(Rect position, Texture2D? image)
    {
        if (image is null)
        {
            return;
        }

        Record(GuiCommandKind.Texture, position, image, null, TextAnchor.UpperLeft);
    }

    public static void Label(Rect position, string text) => Label(position, text, TextAnchor.UpperLeft);

    public static void Label(Rect position, string text, TextAnchor alignment)
    {
        if (!string.IsNullOrEmpty(text))
        {
            Record(GuiCommandKind.Label, position, null, text, alignment);
        }
    }

    /// <summary>A translucent dark panel with <paramref name="text"/> centred at its top.</summary>
    public static void Box(Rect position, string text = "") => Record(GuiCommandKind.Box, position, null, text, TextAnchor.UpperCenter);

    /// <summary>
    /// Opens a group: later calls are offset by its position and clipped to it (and to every enclosing group) until
    /// <see cref="EndGroup"/>.
    /// </summary>
    public static void BeginGroup(Rect position)
    {
        if (_groupDepth == MaxGroupDepth)
        {
            if (!_warnedDepth)
            {
                _warnedDepth = true;
                Log.Warning($"GUI groups nested deeper than {MaxGroupDepth}; the extra groups are ignored.");
            }

            return;
        }

        _ = System;
        var area = position.Offset(GroupOffset);
        GroupRects[_groupDepth] = area.Intersect(CurrentClip);
        GroupOffsets[_groupDepth] = area.Position;
        _groupDepth++;
    }

    public static void EndGroup()
    {
        if (_groupDepth == 0)
        {
            Log.Warning("GUI.EndGroup called without a matching BeginGroup.");
            return;
        }

        _groupDepth--;
    }

    internal static void BeginPass(GuiSystem system)
    {
        _system = system;
        _systemRuntime = Runtime.Current;
        system.Commands.Clear();
        ResetState();
    }

    internal static void EndPass(GuiSystem system)
    {
        if (_groupDepth > 0)
        {
            Log.Warning($"GUI pass ended with {_groupDepth} group(s) still open; closing them.");
        }

        ResetState();
    }

    /// <summary>Forgets the pass state and the font size of an earlier runtime.</summary>
    internal static void ResetForNewRuntime()
    {
        _system = null;
        _systemRuntime = null;
        _warnedDepth = false;
        FontSize = 16f;
        ResetState();
    }

    private static void ResetState()
    {
        _groupDepth = 0;
        _color = Color.White;
        _matrix = Matrix3x2.Identity;
    }

    private static void Record(GuiCommandKind kind, Rect position, Texture2D? texture, string? text, TextAnchor alignment)
    {
        var commands = System.Commands;
        commands.Add(new GuiCommand
        {
            Kind = kind,
            Rect = position.Offset(GroupOffset),
            Texture = texture,
            Color = _color,
            Matrix = _matrix,
            Clip = CurrentClip,
            Text = text,
            FontSize = FontSize,
            Alignment = alignment,
        });
    }
}
