using System.Globalization;
using System.Text;
using CsCheck;

namespace Inkbrawl.Testing;

/// <summary>
/// Damaged copies of good inputs for the parsers' property tests: each is a sample with a few edits (a character
/// replaced, a span cut, a span repeated, a hostile fragment put in, the end cut off). CsCheck shrinks a failing
/// case to its fewest and smallest edits.
/// </summary>
public static class Mutations
{
    /// <summary>Inputs per parser; INKBRAWL_FUZZ_ITER sets more for a long local run.</summary>
    public static long Iterations =>
        long.TryParse(Environment.GetEnvironmentVariable("INKBRAWL_FUZZ_ITER"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 2000;

    /// <summary>Fragments that break parsers in the ways damaged files and hostile servers do.</summary>
    static readonly string[] Fragments =
    [
        "{", "}", "[", "]", "\"", ",", ":", "<", ">", "/", "&", ";", "\\", "\\u", "\\ud800", "\0", "\u0001", "\r\n", "\t",
        "null", "true", "-", "-1", "0", "1e400", "-1e400", "1e39", "NaN", "Infinity", "9999999999999999999", "0.5", "-0",
        "{\"a\":1,\"a\":2}", "[[[[[[[[[[[[[[[[", "]]]]]]]]", "{\"content\":5}", "{\"code\":\"0\",\"content\":[1]}",
        "<a>", "</a>", "<root>", "</root>", "<!DOCTYPE root [<!ENTITY e \"x\">]>", "&e;", "&#0;", "<?xml version=\"1.1\"?>",
        "<![CDATA[", "]]>", "<!--", "-->", "xmlns:p=\"u\"", "<p:x/>", "\uFEFF", "\uFFFF", "😀", "中文", "\u0085", "\u2028",
        new string('x', 300), new string('<', 40) + "a", string.Concat(Enumerable.Repeat("<a>", 200)),
        string.Concat(Enumerable.Repeat("<a>", 200)) + string.Concat(Enumerable.Repeat("</a>", 200)),
        string.Concat(Enumerable.Repeat("[", 200)) + string.Concat(Enumerable.Repeat("]", 200)),
    ];

    readonly record struct Edit(int Kind, int Position, int Length, int Fragment);

    static readonly Gen<Edit> AnEdit = Gen.Select(Gen.Int[0, 5], Gen.Int[0, int.MaxValue], Gen.Int[1, 64], Gen.Int[0, Fragments.Length - 1],
        (kind, position, length, fragment) => new Edit(kind, position, length, fragment));

    /// <summary>The samples, each with one to eight edits.</summary>
    public static Gen<string> Of(params string[] samples) =>
        Gen.Select(Gen.Int[0, samples.Length - 1], AnEdit.Array[1, 8], (i, edits) => Apply(samples[i], edits));

    static string Apply(string text, Edit[] edits)
    {
        var sb = new StringBuilder(text);
        foreach (var e in edits)
        {
            int at = sb.Length == 0 ? 0 : e.Position % (sb.Length + 1);
            int span = Math.Min(e.Length, sb.Length - at);
            switch (e.Kind)
            {
                case 0 when sb.Length > 0 && at < sb.Length:
                    sb[at] = (char)(e.Position % 128);
                    break;
                case 1:
                    sb.Remove(at, span);
                    break;
                case 2:
                    sb.Insert(at, sb.ToString(at, span));
                    break;
                case 3:
                    sb.Length = at;
                    break;
                default:
                    sb.Insert(at, Fragments[e.Fragment]);
                    break;
            }
        }
        return sb.ToString();
    }
}
