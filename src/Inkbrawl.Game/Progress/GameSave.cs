using System.Globalization;
using System.Text;
using System.Xml;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Progress;

/// <summary>
/// The game's one store of progress and settings: a small XML document ("save.xml" in the data folder) with one
/// child of "root" per key, held in memory for the whole run; each engine has its own. Writes only mark the store
/// changed; the game data manager flushes it at the end of the frame.
/// </summary>
public static partial class GameSave
{
    public const string FileName = "save.xml";
    public const string BackupSuffix = ".bak";
    const string RootName = "root";

    // The document of one engine, read from its data folder at the first use.
    sealed class Store
    {
        public string path = "";
        public XmlDocument xml = new();
        public XmlElement? root;
        public Dictionary<string, XmlElement> nodeDic = new(StringComparer.Ordinal);

        // The folder tests or tools chose; null is the engine's data folder.
        public string? folderOverride;
        public bool loaded;
        public bool writeFailing;
        public bool changed;
        public int writeCount;
    }

    static readonly EngineLocal<Store> store = new(static () => new Store());

    static Store S => store.Value;

    static string path { get => S.path; set => S.path = value; }
    static XmlDocument xml { get => S.xml; set => S.xml = value; }
    static XmlElement? root { get => S.root; set => S.root = value; }
    static Dictionary<string, XmlElement> nodeDic { get => S.nodeDic; set => S.nodeDic = value; }
    static bool writeFailing { get => S.writeFailing; set => S.writeFailing = value; }

    /// <summary>True when the document holds values not yet written to the file.</summary>
    public static bool changed { get => S.changed; private set => S.changed = value; }

    /// <summary>Full path of the save file.</summary>
    public static string FilePath
    {
        get
        {
            EnsureLoaded();
            return path;
        }
    }

    /// <summary>How many times this engine's file has been written (the once-per-frame flush is checked with it).</summary>
    public static int WriteCount { get => S.writeCount; private set => S.writeCount = value; }

    /// <summary>
    /// Forgets the current engine's document in memory; the next use loads the file from
    /// <paramref name="dataFolder"/>, or from the engine's data folder when none is given. Tests and tools point
    /// the store with this. With no engine running there is no store to forget.
    /// </summary>
    public static void Reset(string? dataFolder = null)
    {
        if (dataFolder is null && Engine.CurrentOrNull is null) return;
        store.Value = new Store { folderOverride = dataFolder };
    }

    static bool NeedsInit() => !S.loaded;

    static void EnsureLoaded()
    {
        var s = S;
        if (s.loaded) return;
        string folder = s.folderOverride ?? Engine.Current.DataPath;
        s.loaded = true;
        s.changed = false;
        s.writeFailing = false;
        s.nodeDic = new Dictionary<string, XmlElement>(StringComparer.Ordinal);
        s.path = folder.TrimEnd('/', '\\') + "/" + FileName;
        Log.Info("输出存储路径：" + s.path);
        LoadXML();
    }

    public static int GetInt(string key, int defaultValue) =>
        TryRead(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value) => Write(key, value.ToString(CultureInfo.InvariantCulture));

    public static int AddInt(string key, int add)
    {
        EnsureLoaded();
        changed = true;
        int sum = GetInt(key, 0) + add;
        SetInt(key, sum);
        return sum;
    }

    public static float GetFloat(string key, float defaultValue) =>
        TryRead(key, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>Floats are written with a decimal point whatever the device's number format, in the shortest form that reads back unchanged.</summary>
    public static void SetFloat(string key, float value) => Write(key, FormatFloat(value));

    public static float AddFloat(string key, float add)
    {
        EnsureLoaded();
        changed = true;
        float sum = GetFloat(key, 0f) + add;
        SetFloat(key, sum);
        return sum;
    }

    public static string? GetString(string key, string? defaultValue) => TryRead(key, out var text) ? text : defaultValue;

    /// <summary>Characters XML cannot hold (control characters, lone surrogates) are dropped, so the file stays writable.</summary>
    public static void SetString(string key, string? value) => Write(key, XmlText(value ?? ""));

    static string XmlText(string text)
    {
        try
        {
            XmlConvert.VerifyXmlChars(text);
            return text;
        }
        catch (XmlException)
        {
        }
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            if (XmlConvert.IsXmlChar(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    public static bool GetBool(string key, bool defaultValue) =>
        TryRead(key, out var text) && bool.TryParse(text, out var v) ? v : defaultValue;

    public static void SetBool(string key, bool value) => Write(key, value ? "True" : "False");

    /// <summary>The key's element, created empty when absent. Does not mark the store changed.</summary>
    public static XmlElement GetNode(string key)
    {
        EnsureLoaded();
        return Lookup(key, create: true)!;
    }

    public static List<XmlNode> GetNodes(string key)
    {
        var list = new List<XmlNode>();
        foreach (XmlNode child in GetNode(key).ChildNodes) list.Add(child);
        return list;
    }

    /// <summary>A new element of the save document, not yet attached.</summary>
    public static XmlElement CreateNode(string nodeName)
    {
        EnsureLoaded();
        return xml.CreateElement(nodeName);
    }

    /// <summary>A new attribute of the save document, not yet attached.</summary>
    public static XmlAttribute CreateAttribute(string attributeName)
    {
        EnsureLoaded();
        return xml.CreateAttribute(attributeName);
    }

    /// <summary>Marks the document as holding unwritten values; the next flush writes it.</summary>
    public static void MarkChanged()
    {
        EnsureLoaded();
        changed = true;
    }

    /// <summary>Writes the whole document now and clears <see cref="changed"/>.</summary>
    public static void Save()
    {
        EnsureLoaded();
        changed = false;
        if (!WriteFile())
            changed = true; // keep it pending so a later flush retries
    }

    static bool TryRead(string key, out string text)
    {
        EnsureLoaded();
        var node = Lookup(key, create: false);
        text = node?.InnerText ?? "";
        return node is not null;
    }

    static void Write(string key, string text)
    {
        EnsureLoaded();
        changed = true;
        var node = Lookup(key, create: true);
        if (node is null) return;
        node.InnerText = text;
    }

    static XmlElement? Lookup(string key, bool create)
    {
        if (nodeDic.TryGetValue(key, out var cached)) return cached;
        var rootElement = root!;
        foreach (XmlNode child in rootElement.ChildNodes)
        {
            if (child is XmlElement e && e.Name == key)
            {
                nodeDic[key] = e;
                return e;
            }
        }
        if (!create) return null;
        XmlElement created;
        try
        {
            created = xml.CreateElement(key);
        }
        catch (XmlException)
        {
            Log.Error("Not a valid save key (it must be an XML element name): \"" + key + "\"");
            return null;
        }
        rootElement.AppendChild(created);
        nodeDic[key] = created;
        return created;
    }

    internal static string FormatFloat(float value) => value.ToString(CultureInfo.InvariantCulture);
}
