namespace Inkbrawl.Platform;

/// <summary>
/// Scenes by name. A scene is a builder that creates its objects; loading one (at the end of the frame)
/// destroys every object not marked to persist, then builds the new scene with creation hooks held back
/// until the whole scene exists.
/// </summary>
public sealed class SceneManager
{
    readonly Engine engine;
    readonly Dictionary<string, Action<Engine>> builders = new(StringComparer.Ordinal);
    string? pending;

    internal SceneManager(Engine engine) => this.engine = engine;

    public string ActiveScene { get; private set; } = "";

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<Engine> build) => builders[name] = build;

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Loads the scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named \"{name}\".", nameof(name));
        pending = name;
    }

    /// <summary>Loads the scene now (hosts use this for the first scene).</summary>
    public void LoadSceneNow(string name)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene named \"{name}\".", nameof(name));
        pending = null;
        engine.DestroySceneObjects();
        ActiveScene = name;
        using (engine.DeferAwake()) build(engine);
        SceneLoaded?.Invoke(name);
    }

    internal void ProcessPendingLoad()
    {
        if (pending is null) return;
        var name = pending;
        LoadSceneNow(name);
    }
}
