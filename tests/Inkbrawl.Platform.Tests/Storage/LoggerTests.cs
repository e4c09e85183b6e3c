/*
 * Tests the limits and output of the log writer, which keeps lines in memory and writes them to a
 * file. Long lines are cut with a note of the missing length, and a file past its limit is moved
 * to a second one ending in .1. Loggers are disposed before their files are read.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Storage;

public sealed class LoggerTests : IDisposable
{
    readonly TempFolder folder = new("log");

    string dir => folder.Path;

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_huge_line_is_cut_and_says_how_much_was_left_out()
    {
        using var log = new Logger(Path.Combine(dir, "log.txt"), toConsole: false);
        log.Info(new string('x', 5_000_000));
        var line = Assert.Single(log.Lines);
        // The ellipsis sits right after the kept text, so its index equals the number of
        // characters kept.
        Assert.Equal(Logger.MaxLineChars, line.IndexOf('…'));
        Assert.EndsWith($"… ({5_000_000 - Logger.MaxLineChars} more characters)", line);
        // Two of five characters are kept, so three are reported missing. A text exactly at the
        // limit is left unchanged.
        Assert.Equal("ab… (3 more characters)", Logger.Cap("abcde", 2));
        Assert.Equal("abc", Logger.Cap("abc", 3));
    }

    [Fact]
    public void A_line_that_is_not_valid_text_is_written_with_a_replacement_character()
    {
        var file = Path.Combine(dir, "log.txt");
        // A lone surrogate half has no UTF-8 form, so it must be replaced and not make the write
        // fail.
        using (var log = new Logger(file, toConsole: true)) log.Error("broken \ud800 reply");
        Assert.Equal("[error] broken \uFFFD reply\n", File.ReadAllText(file).Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    [Fact]
    public void The_file_is_rotated_past_its_limit_so_the_two_never_take_more_than_twice_it()
    {
        var file = Path.Combine(dir, "log.txt");
        var line = new string('y', Logger.MaxLineChars);
        // Writes about three times the limit, so the file is rotated more than once and the older
        // .1 file has to be replaced.
        using (var log = new Logger(file, toConsole: false))
            for (int i = 0; i < 3 * Logger.MaxFileBytes / line.Length; i++) log.Info(line);
        Assert.True(File.Exists(file + ".1"));
        Assert.InRange(new FileInfo(file).Length, 1, Logger.MaxFileBytes + line.Length + 2);
        // The limit may be passed by the one line that crosses it, plus up to two characters for
        // the line ending.
        Assert.InRange(new FileInfo(file + ".1").Length, Logger.MaxFileBytes, Logger.MaxFileBytes + line.Length + 2);

        // A file already past the limit at start-up is rotated before the first line.
        File.WriteAllBytes(file, new byte[Logger.MaxFileBytes + 10]);
        using (var log = new Logger(file, toConsole: false)) log.Info("first");
        // Only the new line is left, so the oversized contents were moved away. Info lines carry
        // no prefix, unlike error lines.
        Assert.Equal("first\n", File.ReadAllText(file).Replace("\r\n", "\n", StringComparison.Ordinal));
    }
}
