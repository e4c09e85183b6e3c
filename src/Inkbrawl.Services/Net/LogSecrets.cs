using System.Text.RegularExpressions;

namespace Inkbrawl.Services;

/// <summary>Hides the device token in log lines: as a form or query field and as a JSON member.</summary>
public static partial class LogSecrets
{
    public const string Hidden = "***";

    [GeneratedRegex(@"(?<=(?:^|[?&\s:])token=)[^&\s]+")]
    private static partial Regex FieldValue();

    [GeneratedRegex(@"(?<=""token""\s*:\s*"")(?:[^""\\]|\\.)*(?="")")]
    private static partial Regex JsonValue();

    public static string Redact(string line) =>
        line.Contains("token", StringComparison.Ordinal) ? JsonValue().Replace(FieldValue().Replace(line, Hidden), Hidden) : line;
}
