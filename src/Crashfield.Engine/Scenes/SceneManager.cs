using Crashfield.Engine.Hosting;

namespace Crashfield.Engine.Scenes;

/// <summary>
/// Scenes by name. A scene is made by a registered builder; loading one replaces every object
/// not marked to survive loads. Loads take effect at the end of the frame.
/// </summary>
public static class SceneManager
{
    public static Scene ActiveScene => Runtime.Current.Scenes.ActiveScene;

    /// <summary>Registers (or replaces) the builder that creates the scene's objects.</summary>
    public static void Register(string name, Action builder) => Runtime.Current.Scenes.Register(name, builder);

    public static bool IsRegistered(string name) => Runtime.Current.Scenes.IsRegistered(name);

    /// <summary>Replaces the active scene at the end of this frame. An unknown name is logged and ignored.</summary>
    public static void LoadScene(string name) => Runtime.Current.Scenes.RequestLoad(name, null);

    /// <summary>Starts a load that completes at the end of a later frame; an unknown name completes at once as failed.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var operation = new AsyncOperation(name);
        Runtime.Current.Scenes.RequestLoad(name, operation);
        return operation;
    }

    /// <summary>
    /// The scene loaded when a scene fails to build and there is no previous scene to stay in (the
    /// game sets its main menu). A failed build otherwise leaves the previous scene running.
    /// </summary>
    public static string? FallbackScene
    {
        get => Runtime.Current.Scenes.FallbackScene;
        set => Runtime.Current.Scenes.FallbackScene = value;
    }

    /// <summary>Raised after a new scene has been built and activated.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => Runtime.Current.Scenes.SceneLoaded += value;
        remove => Runtime.Current.Scenes.SceneLoaded -= value;
    }
}
