using System.Xml;

namespace Inkbrawl.Game.Progress;

/// <summary>
/// Node operations for structured values in the save document. None of them marks the store changed; a caller
/// that changes structure marks it itself. Call them through the class: the element's own GetAttribute and
/// SetAttribute would otherwise be chosen, and those answer "" rather than null for a missing attribute.
/// </summary>
public static class XmlNodeExtension
{
    /// <summary>The attribute's value, or null when the node has none of that name.</summary>
    public static string? GetAttribute(this XmlNode node, string name) => node.Attributes?[name]?.Value;

    public static void SetAttribute(this XmlNode node, string name, string value)
    {
        var attribute = node.Attributes?[name];
        if (attribute is null)
        {
            attribute = GameSave.CreateAttribute(name);
            attribute.Value = value;
            node.Attributes?.Append(attribute);
            return;
        }
        attribute.Value = value;
    }

    /// <summary>Appends a new child element with the given text as the last child of the node.</summary>
    public static void AddChildNode(this XmlNode node, string name, string value)
    {
        var child = GameSave.CreateNode(name);
        child.InnerText = value;
        node.AppendChild(child);
    }

    /// <summary>The first child element of that name, created and appended when there is none.</summary>
    public static XmlElement GetChildNode(this XmlNode node, string name)
    {
        foreach (XmlNode child in node.ChildNodes)
            if (child is XmlElement e && e.Name == name) return e;
        var created = GameSave.CreateNode(name);
        node.AppendChild(created);
        return created;
    }
}
