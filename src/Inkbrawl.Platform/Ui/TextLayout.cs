namespace Inkbrawl.Platform;

/// <summary>Measures text in a font; the window's backend supplies the real font, headless runs estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text at a line height of <paramref name="fontSize"/>.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize);
}

/// <summary>
/// An estimate good enough for layout without a font: full-width (CJK) characters are one line height wide,
/// others a little over half.
/// </summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        foreach (var c in text) w += (TextLayout.IsWide(c) ? 1f : c == ' ' ? 0.3f : 0.55f) * fontSize;
        return w;
    }
}

/// <summary>Breaks text into lines that fit a width.</summary>
public static class TextLayout
{
    /// <summary>CJK ideographs, kana, hangul and full-width forms: a line may break on either side of them.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u11FF'
          or >= '\u2E80' and <= '\u9FFF'
          or >= '\uAC00' and <= '\uD7AF'
          or >= '\uF900' and <= '\uFAFF'
          or >= '\uFE30' and <= '\uFE4F'
          or >= '\uFF00' and <= '\uFFEF';

    /// <summary>
    /// Fills <paramref name="lines"/> with the lines of the text: explicit line breaks, then breaks between
    /// words or wide characters wherever the next piece would pass <paramref name="maxWidth"/>. A word longer
    /// than the width is broken between characters.
    /// </summary>
    public static void Wrap(string text, float fontSize, float maxWidth, ITextMeasurer measurer, List<string> lines)
    {
        lines.Clear();
        if (text.Length == 0) return;
        int start = 0;
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            WrapParagraph(text, start, end, fontSize, maxWidth, measurer, lines);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    static void WrapParagraph(string text, int start, int end, float size, float maxWidth, ITextMeasurer m, List<string> lines)
    {
        if (float.IsInfinity(maxWidth) || maxWidth <= 0 || m.Measure(text.AsSpan(start, end - start), size) <= maxWidth)
        {
            lines.Add(text[start..end].TrimEnd('\r'));
            return;
        }
        int lineStart = start;
        int lastBreak = -1; // index where the line may end (exclusive)
        int i = start;
        while (i < end)
        {
            char c = text[i];
            if (c == ' ') lastBreak = i;
            else if (IsWide(c) && i > lineStart) lastBreak = i;
            float w = m.Measure(text.AsSpan(lineStart, i - lineStart + 1), size);
            if (w > maxWidth && i > lineStart)
            {
                int cut = lastBreak > lineStart ? lastBreak : i;
                lines.Add(text[lineStart..cut].TrimEnd());
                lineStart = cut;
                while (lineStart < end && text[lineStart] == ' ') lineStart++;
                lastBreak = -1;
                i = lineStart;
                continue;
            }
            i++;
        }
        if (lineStart < end) lines.Add(text[lineStart..end].TrimEnd('\r', ' '));
    }
}

/// <summary>A label's lines, kept until its text, size, width or font change (so drawing allocates nothing).</summary>
internal sealed class TextLayoutCache
{
    string? text;
    float size = -1, width = -1, height = -1;
    ITextMeasurer? measurer;
    bool wrap, bestFit;
    public readonly List<string> Lines = new();
    public float FontSize;

    public void Update(Text label, float boxWidth, float boxHeight, ITextMeasurer m)
    {
        if (string.Equals(text, label.text, StringComparison.Ordinal) && size == label.fontSize && width == boxWidth && height == boxHeight
            && ReferenceEquals(measurer, m) && wrap == label.wrap && bestFit == label.bestFit) return;
        text = label.text;
        size = label.fontSize;
        width = boxWidth;
        height = boxHeight;
        measurer = m;
        wrap = label.wrap;
        bestFit = label.bestFit;
        float fs = label.fontSize;
        while (true)
        {
            TextLayout.Wrap(label.text, fs, wrap ? boxWidth : float.PositiveInfinity, m, Lines);
            if (!bestFit || fs <= label.minFontSize || Fits(label, fs, boxWidth, boxHeight, m)) break;
            fs = MathF.Max(label.minFontSize, fs - 1);
        }
        FontSize = fs;
    }

    bool Fits(Text label, float fs, float w, float h, ITextMeasurer m)
    {
        if (Lines.Count * fs * label.lineSpacing > h) return false;
        foreach (var l in Lines) if (m.Measure(l, fs) > w) return false;
        return true;
    }
}
