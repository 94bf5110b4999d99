using Crashfield.Engine.Scenes;
using Crashfield.Game.Content;

namespace Crashfield.Desktop;

/// <summary>Scenes for looking at the engine and the trucks directly (--scene NAME).</summary>
internal static class DemoScenes
{
    public static void RegisterAll()
    {
        SceneManager.Register(SandboxScene.Name, SandboxScene.Build);
    }
}
