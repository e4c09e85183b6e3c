namespace Inkbrawl.Platform;

/// <summary>
/// Text resources by path without extension ("Texts/LayoutData/Car1"), from the game's "Resources/" folder
/// beside the binaries, or from the roots given. The first root that has the file wins.
/// </summary>
public sealed class ResourceStore
{
    readonly List<string> roots = new();
    readonly Logger log;
    readonly Dictionary<string, string> overrides = new(StringComparer.Ordinal);
    static readonly string[] Extensions = [".txt", ".json", ".xml", ".csv", ".bytes", ""];

    public ResourceStore(IReadOnlyList<string> roots, Logger log)
    {
        this.log = log;
        if (roots.Count == 0) this.roots.Add(AppPaths.DefaultResourceRoot);
        else this.roots.AddRange(roots);
    }

    public IReadOnlyList<string> Roots => roots;

    /// <summary>Adds a root searched before the others (updated bundles, tests).</summary>
    public void AddRootFirst(string root) => roots.Insert(0, root);

    /// <summary>Puts a text in place of a resource, for tests and generated content.</summary>
    public void SetText(string path, string text) => overrides[Normalize(path)] = text;

    public void RemoveText(string path) => overrides.Remove(Normalize(path));

    /// <summary>The text at the path, or null when there is none.</summary>
    public string? LoadText(string path)
    {
        var key = Normalize(path);
        if (overrides.TryGetValue(key, out var o)) return o;
        foreach (var root in roots)
            foreach (var ext in Extensions)
            {
                var file = Path.Combine(root, key + ext);
                if (File.Exists(file))
                {
                    try
                    {
                        return File.ReadAllText(file);
                    }
                    catch (IOException ex)
                    {
                        log.Error($"Resource {path} unreadable: {ex.Message}");
                        return null;
                    }
                }
            }
        return null;
    }

    /// <summary>Every text directly in a folder, with its name (file name without extension), sorted by name.</summary>
    public List<(string Name, string Text)> LoadAllTexts(string folder)
    {
        var key = Normalize(folder);
        var found = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in overrides)
        {
            var slash = k.LastIndexOf('/');
            var dir = slash < 0 ? "" : k[..slash];
            if (dir == key) found.TryAdd(k[(slash + 1)..], v);
        }
        foreach (var root in roots)
        {
            var dir = Path.Combine(root, key);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir))
            {
                if (file.EndsWith(".meta", StringComparison.Ordinal)) continue;
                var name = Path.GetFileNameWithoutExtension(file);
                if (found.ContainsKey(name)) continue;
                try
                {
                    found[name] = File.ReadAllText(file);
                }
                catch (IOException ex)
                {
                    log.Error($"Resource {file} unreadable: {ex.Message}");
                }
            }
        }
        var list = new List<(string, string)>(found.Count);
        foreach (var (n, t) in found) list.Add((n, t));
        return list;
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
