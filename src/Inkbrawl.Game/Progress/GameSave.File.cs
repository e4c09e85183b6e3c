using System.Globalization;
using System.Text;
using System.Xml;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Progress;

public static partial class GameSave
{
    // Only the children of "root" go on lines of their own; what lies below them is written as it was read, so
    // nested entries the store does not know never gain indentation from one write to the next.
    static readonly XmlWriterSettings writerSettings = new()
    {
        Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
        Indent = false,
        NewLineChars = "\n",
        NewLineHandling = NewLineHandling.Replace,
    };

    // The game writes flat keys; a file far deeper or larger than that was not written by it.
    const int MaxDepth = 32;

    static readonly XmlReaderSettings readerSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = DamagedFile.MaxStoreBytes,
        MaxCharactersFromEntities = 1024,
        IgnoreWhitespace = true,
        CloseInput = false,
    };

    /// <summary>(Re)reads the file. A missing file starts a new document; a damaged one falls back to the backup.</summary>
    public static void LoadXML()
    {
        if (NeedsInit())
        {
            EnsureLoaded(); // the first use reads the file itself
            return;
        }
        xml = new XmlDocument();
        root = null;
        nodeDic.Clear();
        if (!File.Exists(path))
        {
            CreateXML();
            return;
        }
        if (TryParse(path, out var doc, out var problem))
        {
            Adopt(doc!);
            return;
        }

        // Move the damaged file aside before anything replaces it, so nothing the player had is destroyed.
        string aside = SetAside(path);
        Log.Error($"The save file could not be read ({problem}); it was moved to \"{aside}\".");
        string backup = path + BackupSuffix;
        if (File.Exists(backup) && TryParse(backup, out var previous, out _))
        {
            Log.Warning("The save was restored from the backup \"" + backup + "\".");
            Adopt(previous!);
            WriteFile();
            return;
        }
        CreateXML();
    }

    /// <summary>Creates an empty document (declaration and "root") and writes it at once.</summary>
    public static void CreateXML()
    {
        EnsureLoaded();
        xml = new XmlDocument();
        var declaration = xml.CreateXmlDeclaration("1.0", "utf-8", null);
        var element = xml.CreateElement(RootName);
        xml.AppendChild(declaration);
        xml.AppendChild(element);
        root = element;
        nodeDic.Clear();
        WriteFile();
    }

    /// <summary>
    /// Copies attribute values from one document into another: for every element of <paramref name="newXml"/>
    /// that has a counterpart of the same name in <paramref name="oldXml"/>, attributes present on both take
    /// the old value. Nothing is added to the new document.
    /// </summary>
    public static void CoverXML(XmlDocument oldXml, XmlDocument newXml)
    {
        Cover(FirstChildElement(oldXml, RootName), FirstChildElement(newXml, RootName));
    }

    static void Cover(XmlNode? oldNode, XmlNode? newNode)
    {
        if (oldNode is null || newNode is null) return;
        if (oldNode.Attributes is { } oldAttributes && newNode.Attributes is { } newAttributes)
        {
            foreach (XmlAttribute attribute in oldAttributes)
            {
                var target = newAttributes[attribute.Name];
                if (target is not null) target.Value = attribute.Value;
            }
        }
        foreach (XmlNode newChild in newNode.ChildNodes)
            Cover(FirstChildNamed(oldNode, newChild.Name), newChild);
    }

    static XmlNode? FirstChildNamed(XmlNode parent, string name)
    {
        foreach (XmlNode child in parent.ChildNodes)
            if (child.Name == name) return child;
        return null;
    }

    static XmlElement? FirstChildElement(XmlNode parent, string name) => FirstChildNamed(parent, name) as XmlElement;

    static void Adopt(XmlDocument doc)
    {
        xml = doc;
        root = FirstChildElement(doc, RootName);
        nodeDic.Clear();
        ClampValues();
    }

    // Keys the game counts up from zero, and the volumes, which are fractions; a value outside is not the game's.
    static readonly (string Key, int Max)[] Counts =
    [
        ("Coin", 1_000_000_000), ("Level", 1_000_000), ("PlayGame", 1_000_000), ("PlayVideo", 1_000_000),
        ("Lenght", 10_000), ("Equipemnt", 10_000), ("Healty", 10_000), ("Offline", 10_000),
    ];

    static readonly string[] Volumes = ["BgmVolume", "SoundVolume"];

    /// <summary>
    /// Brings saved numbers the game could never have written (negative coins, NaN volumes) into their range in
    /// memory, with a log line; the file is left alone until the next write, which then holds the sane value.
    /// </summary>
    static void ClampValues()
    {
        foreach (var (key, max) in Counts)
        {
            if (Lookup(key, create: false) is not { } node) continue;
            if (!int.TryParse(node.InnerText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) continue;
            int clamped = Math.Clamp(v, 0, max);
            if (clamped != v) Replace(node, key, clamped.ToString(CultureInfo.InvariantCulture));
        }
        foreach (var key in Volumes)
        {
            if (Lookup(key, create: false) is not { } node) continue;
            if (!float.TryParse(node.InnerText, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) continue;
            float clamped = float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
            if (clamped != v) Replace(node, key, FormatFloat(clamped));
        }
    }

    static void Replace(XmlElement node, string key, string value)
    {
        Log.Warning($"The save holds {key} = \"{Shorten(node.InnerText)}\", outside its range; it is read as {value}.");
        node.InnerText = value;
    }

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    static bool TryParse(string file, out XmlDocument? doc, out string problem)
    {
        doc = null;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > DamagedFile.MaxStoreBytes)
            {
                problem = $"it is {stream.Length} bytes, more than the {DamagedFile.MaxStoreBytes} a save may hold";
                return false;
            }
            // A first pass bounds the nesting, so nothing recursive ever walks a document of unbounded depth.
            using (var scan = XmlReader.Create(stream, readerSettings))
            {
                while (scan.Read())
                {
                    if (scan.Depth > MaxDepth)
                    {
                        problem = $"it is nested more than {MaxDepth} elements deep";
                        return false;
                    }
                }
            }
            stream.Position = 0;
            var candidate = new XmlDocument { XmlResolver = null };
            // The reader detects the encoding, with or without a byte-order mark.
            using (var reader = XmlReader.Create(stream, readerSettings))
                candidate.Load(reader);
            if (candidate.DocumentElement is not { Name: RootName })
            {
                problem = "no \"root\" element";
                return false;
            }
            doc = candidate;
            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever the reader makes of the bytes (bad syntax, an unsupported version, a type declaration, a
            // read error), the file is not usable as it stands.
            problem = ex.GetType().Name + ": " + ex.Message;
            return false;
        }
    }

    static string SetAside(string file) => DamagedFile.SetAside(file, DamagedFile.Stamp(file, Engine.CurrentOrNull?.Clock));

    /// <summary>
    /// Replaces the file atomically: the document goes to a temporary file in the same folder, which is flushed
    /// to the disk and renamed over the save file; the previous file is kept as the backup. A crash at any
    /// moment leaves the old or the new document, never a torn one.
    /// </summary>
    static bool WriteFile()
    {
        string tmp = path + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = XmlWriter.Create(stream, writerSettings))
                    WriteDocument(writer);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(path)) File.Replace(tmp, path, path + BackupSuffix, ignoreMetadataErrors: true);
            else File.Move(tmp, path);
            WriteCount++;
            if (writeFailing)
            {
                writeFailing = false;
                Log.Info("The save file is written again: \"" + path + "\".");
            }
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            TryDelete(tmp);
            // Logged once per run of failures; the flush keeps trying on later frames.
            if (!writeFailing) Log.Error($"The save file could not be written: \"{path}\": {ex.Message}");
            writeFailing = true;
            return false;
        }
    }

    /// <summary>The declaration, then every top-level node; each child of "root" on a line of its own, indented by two.</summary>
    static void WriteDocument(XmlWriter writer)
    {
        writer.WriteStartDocument();
        foreach (XmlNode node in xml.ChildNodes)
        {
            if (node is XmlDeclaration or XmlDocumentType) continue;
            writer.WriteWhitespace("\n");
            if (node is not XmlElement top || !ReferenceEquals(top, root))
            {
                node.WriteTo(writer);
                continue;
            }
            writer.WriteStartElement(top.Prefix, top.LocalName, top.NamespaceURI);
            foreach (XmlAttribute attribute in top.Attributes) attribute.WriteTo(writer);
            if (!top.HasChildNodes)
            {
                writer.WriteEndElement();
                continue;
            }
            foreach (XmlNode child in top.ChildNodes)
            {
                writer.WriteWhitespace("\n  ");
                child.WriteTo(writer);
            }
            writer.WriteWhitespace("\n");
            writer.WriteFullEndElement();
        }
        writer.WriteEndDocument();
    }

    static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
