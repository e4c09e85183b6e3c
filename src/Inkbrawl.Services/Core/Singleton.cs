using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// One scene-persistent instance per class T: found in the scene or created on first read of <see cref="Instance"/>,
/// carried by an object named after the short class name. A destroyed carrier counts as absent.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    static readonly object _lock = new();
    static T? _Instance;

    public static T Instance
    {
        get
        {
            // The engine's == treats a destroyed carrier as absent.
            if (_Instance != null && IsOfCurrentEngine(_Instance)) return _Instance;
            lock (_lock)
            {
                if (_Instance == null || !IsOfCurrentEngine(_Instance))
                {
                    _Instance = null;
                    var found = Engine.Current.FindObjectOfType<T>();
                    if (found is not null)
                    {
                        _Instance = found;
                    }
                    else
                    {
                        string fullName = typeof(T).FullName ?? typeof(T).Name;
                        int dot = fullName.LastIndexOf('.');
                        string shortName = dot < 0 ? fullName : fullName[(dot + 1)..];
                        var go = new GameObject(shortName);
                        // The creation hook may set the instance itself (the facade does).
                        var created = go.AddComponent<T>();
                        _Instance ??= created;
                    }
                    DontDestroyOnLoad(_Instance.gameObject);
                }
                return _Instance;
            }
        }
    }

    /// <summary>True when an instance is present without creating one.</summary>
    public static bool HasInstance => _Instance != null && IsOfCurrentEngine(_Instance);

    /// <summary>Lets a derived class adopt itself as the instance from its own creation hook.</summary>
    protected static void SetInstance(T instance) => _Instance = instance;

    /// <summary>The raw instance field, for a derived class that checks for a duplicate of itself.</summary>
    protected static T? CurrentInstance => _Instance != null && IsOfCurrentEngine(_Instance) ? _Instance : null;

    // An instance left over from an engine that has been disposed (an earlier test) counts as absent.
    static bool IsOfCurrentEngine(T instance) =>
        Engine.CurrentOrNull is { } e && ReferenceEquals(instance.gameObject.Engine, e);
}
