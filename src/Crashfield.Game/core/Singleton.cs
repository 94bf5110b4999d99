using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;

namespace Crashfield.Game.Core;

/// <summary>
/// A single instance of T, created on demand (and kept across scene loads) when the scene has none.
/// Once any instance is destroyed the game is taken to be quitting and no new one is created.
/// </summary>
public abstract class Singleton<T> : Behaviour
    where T : Behaviour, new()
{
    private static readonly object _lock = new();
    private static T? _instance;
    private static bool applicationIsQuitting;

    // Each closed type registers once, the first time it is used.
    static Singleton() => ProcessStatics.Register(ResetForNewRuntime);

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning($"[Singleton] Instance '{typeof(T)}' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            lock (_lock)
            {
                if (_instance == null)
                {
                    _instance = FindObjectOfType<T>();
                    if (FindObjectsOfType<T>().Count >= 2)
                    {
                        Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                        return _instance;
                    }

                    if (_instance == null)
                    {
                        var singleton = new GameObject();
                        _instance = singleton.AddComponent<T>();
                        singleton.Name = typeof(T).Name + " (Singleton)";
                        DontDestroyOnLoad(singleton);
                        Log.Info($"[Singleton] An instance of {typeof(T)} is needed in the scene, so '{singleton}' was created with DontDestroyOnLoad.");
                    }
                    else
                    {
                        Log.Info($"[Singleton] Using instance already created: {_instance.GameObject.Name}");
                    }
                }

                return _instance;
            }
        }
    }

    /// <summary>Forgets the instance and the quitting flag; a fresh game (or test) starts clean.</summary>
    internal static void ResetForNewRuntime()
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    }

    protected override void OnDestroy() => applicationIsQuitting = true;
}
