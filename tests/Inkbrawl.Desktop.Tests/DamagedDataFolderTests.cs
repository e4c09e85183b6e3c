/*
 * Writes the files of each case into a fresh temporary folder and runs the headless game on it
 * twice as a child process. What a start printed, together with the files it left behind, decides
 * the result. The table of cases holds the inputs and expectations; a single test walks it in
 * parallel and hands each entry to the checking method, which throws on the first mismatch. The
 * second start uses the folder exactly as the first left it, so the order of the two runs is part
 * of what is tested.
 */
using System.Text;

namespace Inkbrawl.Desktop.Tests;

/// <summary>
/// The real game starts, twice, on data folders holding every local file it reads at start-up damaged in some
/// way: each start ends normally, the damage is logged, and a file that could not be used is moved aside.
/// </summary>
[Trait("Category", "Slow")]
public sealed class DamagedDataFolderTests
{
    /// <summary>
    /// Starts the saves that should be well formed up to the point of damage, so that the reader
    /// reaches the body instead of failing on the first line.
    /// </summary>
    const string Decl = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n";

    /// <summary>A damaged folder: its files, the log text its first start must show, and the file set aside (or null).</summary>
    internal sealed record Case(string Name, Dictionary<string, byte[]> Files, string Logged, string? SetAside, Action<string>? Check = null)
    {
        public override string ToString() => Name;
    }

    static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Builds the file table for a case with a single file. The key is a path relative to the data
    /// folder and may name a subfolder, as "res/bundle_list" does.
    /// </summary>
    static Dictionary<string, byte[]> One(string file, string text) => new() { [file] = Text(text) };

    /// <summary>
    /// Repeats the tags with a counted Insert rather than by recursion, so a depth of 300,000 costs
    /// this test no stack. Nested(2) gives a root holding Coin, then
    /// &lt;a&gt;&lt;a&gt;&lt;/a&gt;&lt;/a&gt;.
    /// </summary>
    static string Nested(int depth) =>
        Decl + "<root><Coin>5</Coin>" + new StringBuilder().Insert(0, "<a>", depth) + new StringBuilder().Insert(0, "</a>", depth) + "</root>";

    /// <summary>
    /// To add a case, pick a log text that the first start prints. If a set-aside file is named
    /// too, that text must be missing from the second start, so it has to be specific to the
    /// damage; the general line 输出存储路径 therefore goes only with null. A key such as
    /// "save.xml/inner" makes save.xml itself a directory. The "random" bytes come from a formula,
    /// so each run gets the same ones. In the preferences case, 1e39 is beyond a float (about
    /// 3.4e38) and -1e400 is beyond even a double.
    /// </summary>
    static readonly Case[] Cases =
    [
        new("save with a type declaration", One("save.xml", "<?xml version=\"1.0\"?><!DOCTYPE root [<!ENTITY e \"x\">]><root><Coin>&e;</Coin></root>"),
            "The save file could not be read", "save.xml"),
        new("save with entity expansion", One("save.xml",
            "<?xml version=\"1.0\"?><!DOCTYPE r [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]><root><Coin>&c;</Coin></root>"),
            "The save file could not be read", "save.xml"),
        new("save of XML version 1.1", One("save.xml", "<?xml version=\"1.1\" encoding=\"utf-8\"?><root><Coin>5</Coin></root>"),
            "输出存储路径", null),
        new("save of XML version 2.0", One("save.xml", "<?xml version=\"2.0\"?><root><Coin>5</Coin></root>"),
            "The save file could not be read", "save.xml"),
        new("save nested 300,000 deep", One("save.xml", Nested(300_000)), "nested more than", "save.xml"),
        new("save nested 30 deep (kept, not grown)", One("save.xml", Nested(30)), "输出存储路径", null,
            dir => Assert.InRange(new FileInfo(Path.Combine(dir, "save.xml")).Length, 1, Nested(30).Length + 400)),
        new("empty save", One("save.xml", ""), "The save file could not be read", "save.xml"),
        new("save of random bytes", new() { ["save.xml"] = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray() },
            "The save file could not be read", "save.xml"),
        new("save with a control character", One("save.xml", Decl + "<root><Language>&#1;</Language></root>"),
            "The save file could not be read", "save.xml"),
        new("save of invalid UTF-8", new() { ["save.xml"] = [.. Text(Decl + "<root><Language>"), 0xC3, 0x28, 0xFF, .. Text("</Language></root>")] },
            "The save file could not be read", "save.xml"),
        new("save without root", One("save.xml", Decl + "<top><Coin>5</Coin></top>"), "no \"root\" element", "save.xml"),
        new("save larger than a save can be", One("save.xml", Decl + "<root><Blob>" + new string('x', 9 * 1024 * 1024) + "</Blob></root>"),
            "more than the", "save.xml"),
        new("save with values out of range", One("save.xml", Decl +
            "<root><Coin>-400</Coin><Level>-7</Level><Lenght>2000000000</Lenght><BgmVolume>NaN</BgmVolume><SoundVolume>-Infinity</SoundVolume>" +
            "<Language>Klingon</Language><LastDate>not a date</LastDate><Tutorial>perhaps</Tutorial></root>"),
            "The save holds Coin = \"-400\", outside its range; it is read as 0.", null,
            dir =>
            {
                // Reads the save after both starts, so the damaged values must have gone from the
                // file on disk and not just been corrected in memory.
                var saved = File.ReadAllText(Path.Combine(dir, "save.xml"));
                Assert.DoesNotContain("-400", saved);
                Assert.DoesNotContain("NaN", saved);
                Assert.DoesNotContain("Infinity", saved);
            }),
        new("save and its backup both damaged", new() { ["save.xml"] = Text("<root>"), ["save.xml.bak"] = Text("<root><Coin>") },
            "The save file could not be read", "save.xml"),
        new("save is a folder", new() { ["save.xml/inner"] = Text("x") }, "The save file could not be written", null),
        new("left-over temporary save", new() { ["save.xml.tmp"] = Text("<ro"), ["save.xml"] = Text(Decl + "<root><Coin>9</Coin></root>") },
            "输出存储路径", null),
        new("preferences beyond single precision", One("prefs.json", "{\"BgmVolume\": 1e39, \"x\": -1e400, \"_HALVEK_UDID_\": 12}"),
            "beyond the range of a number", null),
        new("preferences not an object", One("prefs.json", "[1, 2, 3]"), "Preferences file", "prefs.json"),
        new("preferences nested deep", One("prefs.json", new string('[', 100_000) + new string(']', 100_000)), "Preferences file", "prefs.json"),
        new("preferences cut short", One("prefs.json", "{\"VornParams\": \"{\\\"code\\\":0,"), "Preferences file", "prefs.json"),
        new("stored online parameters damaged", One("prefs.json", "{\"VornParams\": \"{\\\"dataList\\\": 5}\"}"), "转换Json格式失败", null),
        new("bundle list naming a file twice", One("res/bundle_list", "{\"version\":\"1\",\"resource\":{\"a\":\"1\",\"a\":\"2\"}}"),
            "The local bundle list", "res/bundle_list"),
        new("bundle list of the wrong shape", One("res/bundle_list", "{\"version\":{\"x\":1},\"resource\":[1,2]}"), "输出存储路径", null),
        new("bundle list not JSON", One("res/bundle_list", "\u0000\u0001garbage"), "The local bundle list", "res/bundle_list"),
        new("bundle folder is a file", One("res", "not a folder"), "输出存储路径", null),
        new("machine settings not an object", One("SDKData.json", "\"PARAMS_SERVER_URL\""), "SDK settings", "SDKData.json"),
        new("machine settings of the wrong types", One("SDKData.json", "{\"PARAMS_SERVER_URL\": [1], \"GAME_SERVICE_URL\": \"not an address\\n\", \"APP_ID\": {}}"),
            "is not a string", null),
        new("log file past its limit", new() { ["log.txt"] = new byte[5 * 1024 * 1024] }, "输出存储路径", null,
            dir => Assert.True(new FileInfo(Path.Combine(dir, "log.txt")).Length < 1024 * 1024, "the log was rotated")),
        new("log file is a folder", new() { ["log.txt/inner"] = Text("x") }, "输出存储路径", null),
        new("stale lock file", One("inkbrawl.lock", "12345"), "输出存储路径", null),
    ];

    /// <summary>
    /// Gathers the failures of the cases and asserts once at the end, so that one run names each
    /// broken case with its message.
    /// </summary>
    [Fact]
    public void Every_damaged_folder_starts_twice_and_its_damage_is_logged_and_set_aside()
    {
        // Cases finish on several threads at once, which a plain List would not withstand.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // At most four cases run at a time, and so at most four games, since each case runs its
        // two starts one after the other.
        Parallel.ForEach(Cases, new ParallelOptions { MaxDegreeOfParallelism = 4 }, c =>
        {
            // An exception that left the loop body would keep Parallel.ForEach from starting
            // further cases, and their results would be lost.
            try
            {
                Check(c);
            }
            catch (Exception ex)
            {
                failures.Add(c.Name + ": " + ex.Message);
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }

    /// <summary>
    /// Runs one case from start to end and reports a mismatch by throwing; the caller adds the name
    /// of the case.
    /// </summary>
    static void Check(Case c)
    {
        using var dir = new TempFolder("desktop-test");
        foreach (var (name, bytes) in c.Files)
        {
            // The parent folder is made first because a name may hold a subfolder. For a plain
            // name this is the data folder itself, where CreateDirectory changes nothing.
            var path = Path.Combine(dir, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        // The files are not written again between the starts: the second must cope with whatever
        // the first moved, rewrote or left alone.
        for (int start = 1; start <= 2; start++)
        {
            var run = GameProcess.Run(["--headless", "--frames", "150", "--data-dir", dir], needsDisplay: false);
            Assert.True(run.ExitCode == 0, $"start {start} ended with {run.ExitCode}: {Tail(run.Error)}");
            Assert.DoesNotContain("Unhandled exception", run.Error, StringComparison.Ordinal);
            // The services start with the game scene: the game got past its start-up.
            Assert.Contains("Halveksdk:", run.Output, StringComparison.Ordinal);
            if (start == 1)
            {
                // Both streams are searched, so a case need not say whether its line goes to
                // output or error.
                Assert.True((run.Output + run.Error).Contains(c.Logged, StringComparison.Ordinal), $"no line with \"{c.Logged}\"");
                // Looks beside the damaged file for its name followed by ".corrupt-" and any
                // ending: for "res/bundle_list" that is bundle_list.corrupt-* inside res. Exactly
                // one match is required, so a file set aside twice fails as well as one left in
                // place.
                if (c.SetAside is { } aside)
                    Assert.True(Directory.GetFiles(Path.GetDirectoryName(Path.Combine(dir, aside))!, Path.GetFileName(aside) + ".corrupt-*").Length == 1,
                        $"{aside} was not set aside");
            }
            else if (c.SetAside is not null)
            {
                // Once set aside, the damage is gone: the second start has nothing to complain about.
                Assert.DoesNotContain(c.Logged, run.Output + run.Error, StringComparison.Ordinal);
            }
        }
        // Runs after the second start, so a case's own check sees the combined result of both,
        // such as a log that must still be under 1 MiB.
        c.Check?.Invoke(dir);
    }

    /// <summary>
    /// Keeps the end of a long error text: of 2,500 characters the first 500 are dropped, while
    /// 2,000 or fewer come back whole.
    /// </summary>
    static string Tail(string text) => text.Length <= 2000 ? text : text[^2000..];
}
