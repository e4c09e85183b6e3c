using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Inkbrawl.Platform;

/// <summary>Reading and writing the JSON texts the game exchanges with its files and services.</summary>
public static class JsonText
{
    /// <summary>Writes non-ASCII text as it is (Chinese names stay readable in the files and the log).</summary>
    public static readonly JsonSerializerOptions Relaxed = ReadOnly(new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    static JsonSerializerOptions ReadOnly(JsonSerializerOptions options)
    {
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>A member of an object; null when the node is missing or not an object (a reply of the wrong shape).</summary>
    public static JsonNode? Member(JsonNode? node, string name) =>
        node is JsonObject obj && obj.TryGetPropertyValue(name, out var value) ? value : null;

    /// <summary>
    /// A value as text: a string as its characters, a number in decimal as written. Anything else is missing, and so
    /// is a string whose text is not valid (a lone surrogate escape), so outside input never throws here.
    /// </summary>
    public static bool TryText(JsonNode? node, out string text)
    {
        text = "";
        if (node is not JsonValue v) return false;
        try
        {
            switch (v.GetValueKind())
            {
                case JsonValueKind.String:
                    text = v.GetValue<string>();
                    return true;
                case JsonValueKind.Number:
                    text = v.ToJsonString();
                    return true;
                default:
                    return false;
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            return false;
        }
    }
}
