using Crashfield.Desktop.Rendering;
using Crashfield.Desktop.Ui;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Content;
using Crashfield.Game.Content.Arenas;

namespace Crashfield.Desktop;

/// <summary>Scenes for looking at the engine and the trucks directly (--scene NAME); the game and the render benchmark register them here.</summary>
internal static class DemoScenes
{
    public const string Showroom = "showroom";

    public static void RegisterAll()
    {
        SceneManager.Register(Showroom, () =>
        {
            ShowroomScene.Build();
            ShowroomUi.Build();
        });
        SceneManager.Register(SandboxScene.Name, SandboxScene.Build);
        ArenaShowcase.RegisterAll();
    }
}
