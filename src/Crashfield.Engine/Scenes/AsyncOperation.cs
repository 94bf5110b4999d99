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

    /// <summary>
    /// True when the scene could not be loaded (no scene of that name, or its builder failed);
    /// <see cref="IsDone"/> is then true as well.
    /// </summary>
    public bool Failed { get; internal set; }

    /// <summary>True when a later load request took this one's place before it happened; not a failure.</summary>
    public bool Replaced { get; internal set; }

    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once when the operation is done, successful or not.</summary>
    public event Action<AsyncOperation>? Completed;

    internal void Complete(bool failed, bool replaced = false)
    {
        Failed = failed;
        Replaced = replaced;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
