namespace Crashfield.Engine.Objects;

/// <summary>A part of a game object. Its name and tag are the object's.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    // The throw lives in its own method so that these two, read all over every frame, stay small enough to inline.
    public GameObject GameObject => _gameObject ?? NotAttached();

    public Transform Transform => (_gameObject ?? NotAttached()).Transform;

    /// <summary>A component is named after its object.</summary>
    public override string Name
    {
        get => _gameObject?.Name ?? string.Empty;
        set
        {
            if (_gameObject is not null)
            {
                _gameObject.Name = value;
            }
        }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public void SendMessage(string methodName, object? argument = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        GameObject.SendMessage(methodName, argument, options);

    public override string ToString() => _gameObject is null ? base.ToString() : $"{_gameObject.Name} ({GetType().Name})";

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
    }

    /// <summary>Creates the copy used by instantiate; the cloner then remaps references inside the copied tree.</summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();
}
