using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// Turns package names into provider class names and creates providers. Classes are found in a registry of the
/// program's own provider classes by name, never by loading a type the configuration names, so a configuration
/// can only pick among classes built into the program.
/// </summary>
public static class SDKFactory
{
    static readonly object gate = new();
    static readonly Dictionary<string, Func<object>> registry = new(StringComparer.Ordinal);

    static SDKFactory() => BuiltInProviders.RegisterAll();

    /// <summary>Registers a provider class under its short class name.</summary>
    public static void Register<TProvider>() where TProvider : class, new() =>
        Register(typeof(TProvider).Name, static () => new TProvider());

    /// <summary>Registers a provider class under a class name; a later registration of the name replaces it.</summary>
    public static void Register(string className, Func<object> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(create);
        lock (gate) registry[className] = create;
    }

    public static bool IsRegistered(string className)
    {
        lock (gate) return registry.ContainsKey(className);
    }

    /// <summary>The provider class name of a package (or of one of an ad package's three providers).</summary>
    public static string GetSDKClassName(string sdkType) => sdkType + SDKDefine.SDK_SCRIPT_SUFFIX;

    /// <summary>
    /// Creates a scene object named after the class with a new provider component on it. Absent, with no log line,
    /// when no such class exists; absent with an error line when the class does not provide T (the object stays).
    /// </summary>
    public static T? CreateCorvelInstance<T>(string className, bool dontDestroy) where T : class
    {
        Func<object>? create;
        lock (gate) registry.TryGetValue(className, out create);
        if (create is null) return null;
        var made = create();
        if (made is not Component component)
        {
            Log.Error("创建Corvel实例失败，请检查脚本名:" + className);
            return null;
        }
        var go = new GameObject(className);
        go.AddComponent(component);
        if (dontDestroy) EngineObject.DontDestroyOnLoad(go);
        Log.Info("创建Corvel实例：" + className);
        if (component is T t) return t;
        Log.Error("创建Corvel实例失败，请检查脚本名:" + className);
        return null;
    }

    /// <summary>A plain instance of the class, absent when no such class exists.</summary>
    /// <exception cref="InvalidCastException">The class does not provide T.</exception>
    public static T? CreateInstance<T>(string className) where T : class
    {
        Func<object>? create;
        lock (gate) registry.TryGetValue(className, out create);
        if (create is null) return null;
        var made = create();
        return made as T ?? throw new InvalidCastException($"{className} is not a {typeof(T).Name}.");
    }
}
