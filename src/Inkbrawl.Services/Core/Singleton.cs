using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// One scene-persistent instance per class T: found in the scene or created on first read of <see cref="Instance"/>,
/// carried by an object named after the short class name. A destroyed carrier counts as absent. The instance is kept
/// per running engine (see <see cref="EngineLocal{TValue}"/>), so engines side by side never share one.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    // Per class T: guards creation so two first reads cannot make two instances.
    static readonly object _lock = new();
    static readonly EngineLocal<T?> _Instance = new(static () => null);

    public static T Instance
    {
        get
        {
            // The engine's == treats a destroyed carrier as absent.
            var present = _Instance.Value;
            if (present != null) return present;
            lock (_lock)
            {
                present = _Instance.Value;
                if (present == null)
                {
                    var found = Engine.Current.FindObjectOfType<T>();
                    if (found is not null)
                    {
                        present = found;
                    }
                    else
                    {
                        var go = new GameObject(ShortName(typeof(T)));
                        // The creation hook may set the instance itself (the facade does).
                        var created = go.AddComponent<T>();
                        var set = _Instance.Value;
                        present = set != null ? set : created;
                    }
                    _Instance.Value = present;
                    DontDestroyOnLoad(present.gameObject);
                }
                return present;
            }
        }
    }

    /// <summary>True when an instance is present, without finding or creating one.</summary>
    public static bool HasInstance => Engine.CurrentOrNull is not null && _Instance.Value != null;

    /// <summary>Lets a derived class adopt itself as the instance from its own creation hook.</summary>
    protected static void SetInstance(T instance) => _Instance.Value = instance;

    /// <summary>The instance if present, without finding or creating one.</summary>
    protected static T? CurrentInstance
    {
        get
        {
            var v = _Instance.Value;
            return v != null ? v : null;
        }
    }

    /// <summary>The type's full name after its last ".", or the whole name when there is none.</summary>
    internal static string ShortName(Type type)
    {
        string fullName = type.FullName ?? type.Name;
        int dot = fullName.LastIndexOf('.');
        return dot < 0 ? fullName : fullName[(dot + 1)..];
    }
}
