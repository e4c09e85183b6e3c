using System.Globalization;
using System.Text;
using System.Xml;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Progress;

public static partial class GameSave
{
    static readonly XmlWriterSettings writerSettings = new()
    {
        Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
        Indent = true,
        IndentChars = "  ",
        NewLineChars = "\n",
        NewLineHandling = NewLineHandling.Replace,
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
    }

    static bool TryParse(string file, out XmlDocument? doc, out string problem)
    {
        doc = null;
        try
        {
            var candidate = new XmlDocument();
            // The reader detects the encoding, with or without a byte-order mark.
            using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
                candidate.Load(stream);
            if (candidate.DocumentElement is not { Name: RootName })
            {
                problem = "no \"root\" element";
                return false;
            }
            doc = candidate;
            problem = "";
            return true;
        }
        catch (XmlException ex)
        {
            problem = ex.Message;
            return false;
        }
        catch (IOException ex)
        {
            problem = ex.Message;
            return false;
        }
        catch (UnauthorizedAccessException ex)
        {
            problem = ex.Message;
            return false;
        }
    }

    static string SetAside(string file)
    {
        var clock = Engine.CurrentOrNull?.Clock;
        var stamp = clock?.Now ?? File.GetLastWriteTime(file);
        string baseName = file + ".corrupt-" + stamp.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = baseName;
        for (int i = 1; File.Exists(target); i++) target = baseName + "-" + i.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(file, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Copy(file, target);
                return target;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // The next write still keeps it, as the backup.
                return file + " (left in place: " + again.Message + ")";
            }
        }
    }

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
                    xml.Save(writer);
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
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Logged once per run of failures; the flush keeps trying on later frames.
            if (!writeFailing) Log.Error($"The save file could not be written: \"{path}\": {ex.Message}");
            writeFailing = true;
            return false;
        }
    }
}
