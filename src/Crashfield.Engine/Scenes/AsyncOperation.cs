namespace Crashfield.Engine.Scenes;

/// <summary>
/// A scene load in progress. It completes at the end of a frame after it was asked for, once
/// activation is allowed; progress stops at 0.9 while activation is held back.
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; internal set; }

    /// <summary>True when the load could not happen (no scene of that name); <see cref="IsDone"/> is then true as well.</summary>
    public bool Failed { get; internal set; }

    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once when the operation is done, successful or not.</summary>
    public event Action<AsyncOperation>? Completed;

    internal void Complete(bool failed)
    {
        Failed = failed;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
