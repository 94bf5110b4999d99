using Crashfield.Desktop.Rendering;
using Crashfield.Game.Menus;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Crashfield.Desktop;

/// <summary>
/// Puts the player's display settings into effect on the window: multisampling and vsync when it opens, full screen,
/// window size, vsync and the renderer's quality whenever a setting changes. F11 flips the stored full-screen setting.
/// </summary>
internal sealed class DisplaySettings
{
    private const int UncappedFps = 240;

    private readonly RaylibSceneRenderer _renderer;
    private int _applied = -1;
    private bool _fullScreen;
    private int _windowSize = -1;

    public DisplaySettings(RaylibSceneRenderer renderer)
    {
        _renderer = renderer;
    }

    /// <summary>Flags for InitWindow (multisampling is fixed when the window opens).</summary>
    public static ConfigFlags WindowFlags() =>
        ConfigFlags.ResizableWindow
        | (GameSettings.Multisampling ? ConfigFlags.Msaa4xHint : 0)
        | (GameSettings.VSync ? ConfigFlags.VSyncHint : 0);

    /// <summary>The stored window size, unless the command line asked for one.</summary>
    public static (int Width, int Height) WindowSize(LaunchOptions options) =>
        options.Width != 960 || options.Height != 640 ? (options.Width, options.Height) : GameSettings.WindowSizes[GameSettings.WindowSize];

    /// <summary>Once per frame, before the frame runs.</summary>
    public void Update()
    {
        if (IsKeyPressed(KeyboardKey.F11))
        {
            GameSettings.FullScreen = !GameSettings.FullScreen;
        }

        if (_applied == GameSettings.Version)
        {
            return;
        }

        _applied = GameSettings.Version;
        if (GameSettings.FullScreen != _fullScreen)
        {
            _fullScreen = GameSettings.FullScreen;
            ToggleBorderlessWindowed();
        }

        if (!_fullScreen && GameSettings.WindowSize != _windowSize)
        {
            if (_windowSize >= 0)
            {
                var (w, h) = GameSettings.WindowSizes[GameSettings.WindowSize];
                SetWindowSize(w, h);
            }

            _windowSize = GameSettings.WindowSize;
        }

        if (GameSettings.VSync)
        {
            SetWindowState(ConfigFlags.VSyncHint);
            SetTargetFPS(60);
        }
        else
        {
            ClearWindowState(ConfigFlags.VSyncHint);
            SetTargetFPS(UncappedFps);
        }

        _renderer.DrawShadows = GameSettings.SceneEffects;
        _renderer.DrawEffects = GameSettings.SceneEffects;
        _renderer.DrawShadowMap = GameSettings.SunShadowMap;
    }
}
