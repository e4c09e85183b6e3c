/*
 * Pins down how ConciseTextReader.Parse turns text into rows of cells: blanks separate cells,
 * quotes hold them together, backslash escapes are resolved, and blank or comment lines give no
 * row.
 */
using Inkbrawl.Game.Ui;

namespace Inkbrawl.Game.Tests.Ui;

public class ConciseTextReaderTests
{
    /// <summary>
    /// A quote may open in the middle of a cell and joins what touches it, so pre"fix and"post is
    /// one cell. A # starts a comment only as the first visible character of a line.
    /// </summary>
    [Theory]
    [InlineData("title \"three quoted words\"", new[] { "title", "three quoted words" })]
    [InlineData("word \"\"", new[] { "word", "" })]
    [InlineData("a\\nb c", new[] { "a\nb", "c" })]
    [InlineData("key \"line one\\nline two\"", new[] { "key", "line one\nline two" })]
    [InlineData("   \t indented   spaced\tcells  ", new[] { "indented", "spaced", "cells" })]
    [InlineData("say \"\\\"hi\\\"\"", new[] { "say", "\"hi\"" })]
    [InlineData("path a\\\\b", new[] { "path", "a\\b" })]
    [InlineData("pre\"fix and\"post", new[] { "prefix andpost" })]
    [InlineData("n \"\" \"\" x", new[] { "n", "", "", "x" })]
    [InlineData("key \"has # inside\"", new[] { "key", "has # inside" })]
    [InlineData("value#notcomment x", new[] { "value#notcomment", "x" })]
    public void A_line_gives_its_cells(string line, string[] cells)
    {
        var rows = ConciseTextReader.Parse(line);
        Assert.Single(rows);
        Assert.Equal(cells, rows[0]);
    }

    [Theory]
    [InlineData("# a comment \"with quotes\"")]
    [InlineData("   \t# indented comment")]
    [InlineData("")]
    [InlineData("   \t  ")]
    public void Comment_and_blank_lines_give_no_row(string line) => Assert.Empty(ConciseTextReader.Parse(line));

    [Fact]
    public void Every_line_break_form_splits_rows()
    {
        var rows = ConciseTextReader.Parse("a 1\nb 2\rc 3\r\nd 4\r\n\r\n# note\ne 5");
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, rows.Select(r => r[0]));
        Assert.All(rows, r => Assert.Equal(2, r.Count));
    }

    [Fact]
    public void Quotes_do_not_carry_over_to_the_next_line()
    {
        // The unclosed quote ends with its line; if it carried over, the second row would be
        // swallowed into the cell "open".
        var rows = ConciseTextReader.Parse("a \"open\nb c");
        Assert.Equal(new[] { "a", "open" }, rows[0]);
        Assert.Equal(new[] { "b", "c" }, rows[1]);
    }
}
