using System.Text;

namespace Inkbrawl.Game.Ui;

/// <summary>
/// Reads the small line-and-cell table format of the game's text tables: one row per line, cells separated by
/// blanks, double quotes keep blanks inside a cell, a backslash escapes a quote, a backslash or "n" (a line
/// break), and a line whose first non-blank character is "#" is a comment.
/// </summary>
public static class ConciseTextReader
{
    /// <summary>The rows of the text, each a list of cells; comment and empty lines give no row.</summary>
    public static List<List<string>> Parse(string? text)
    {
        var rows = new List<List<string>>();
        if (string.IsNullOrEmpty(text)) return rows;
        var cell = new StringBuilder();
        int start = 0;
        while (start <= text.Length)
        {
            int end = start;
            while (end < text.Length && text[end] != '\n' && text[end] != '\r') end++;
            var row = ParseLine(text.AsSpan(start, end - start), cell);
            if (row is not null) rows.Add(row);
            if (end >= text.Length) break;
            // A carriage return followed by a line feed is one line break.
            start = end + (text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? 2 : 1);
        }
        return rows;
    }

    static List<string>? ParseLine(ReadOnlySpan<char> line, StringBuilder cell)
    {
        bool atLineStart = true, escape = false, quoted = false;
        List<string>? cells = null;
        cell.Clear();
        foreach (char c in line)
        {
            bool blank = c == ' ' || c == '\t';
            if (atLineStart)
            {
                if (blank) continue;
                if (c == '#') return null;
                atLineStart = false;
            }
            switch (c)
            {
                case ' ' or '\t':
                    if (quoted) cell.Append(c);
                    else if (cell.Length > 0) Flush(ref cells, cell);
                    break;
                case '"':
                    if (escape)
                    {
                        cell.Append('"');
                        escape = false;
                    }
                    else
                    {
                        quoted = !quoted;
                        // An empty quoted part is an empty cell, which blanks alone never make.
                        if (!quoted && cell.Length == 0) (cells ??= new()).Add("");
                    }
                    break;
                case '\\':
                    if (escape) cell.Append('\\');
                    escape = !escape;
                    break;
                case 'n':
                    cell.Append(escape ? '\n' : 'n');
                    escape = false;
                    break;
                default:
                    cell.Append(c);
                    break;
            }
        }
        if (cell.Length > 0) Flush(ref cells, cell);
        return cells;
    }

    static void Flush(ref List<string>? cells, StringBuilder cell)
    {
        (cells ??= new()).Add(cell.ToString());
        cell.Clear();
    }
}
