/*
 * Runs Preferences over damaged or extreme JSON files and checks what it reads, saves and loads
 * again. One test mutates two sample texts, the other uses a fixed file with numbers no float can
 * hold. Both work on prefs.json inside the class's temp folder and count prefs.json.corrupt-*
 * files to see whether a load had to set the file aside.
 */
using CsCheck;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Storage;

/// <summary>Damaged preference files: loading never throws, what is read is finite, and what is saved loads again cleanly.</summary>
public sealed class PreferencesFuzzTests : IDisposable
{
    readonly TempFolder folder = new("prefs-fuzz");

    string dir => folder.Path;

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Damaged_preference_files()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "prefs.json");
        var samples = new[]
        {
            """{"_HALVEK_UDID_": "0123456789abcdef0123456789abcdef", "BgmVolume": 0.75, "Level": 3, "VornParams": "{\"code\":0,\"dataList\":[]}"}""",
            "{\n  \"a\": 1,\n  \"b\": -2.5e3,\n  \"c\": \"x\"\n}",
        };
        using var log = new Logger(null, toConsole: false);
        // One thread only: the samples share a folder and a file name, so parallel runs would
        // delete and overwrite each other's files.
        Mutations.Of(samples).Sample(text =>
        {
            foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
            File.WriteAllBytes(file, System.Text.Encoding.UTF8.GetBytes(text));
            var prefs = new Preferences(file, log);
            // Keys from both samples, each read as float, int and string, so a value is also asked
            // for as a kind it does not have.
            foreach (var key in new[] { "BgmVolume", "Level", "a", "b", "c", "_HALVEK_UDID_" })
            {
                Assert.True(float.IsFinite(prefs.GetFloat(key, 0.5f)), key);
                _ = prefs.GetInt(key, 1);
                Assert.NotNull(prefs.GetString(key, ""));
            }
            prefs.SetFloat("written", 0.25f);
            prefs.Save();
            // Counted after the first load, which may set the damaged file aside. The second load
            // must add none, which shows that the saved file parses.
            int setAside = Directory.GetFiles(dir, "prefs.json.corrupt-*").Length;
            var again = new Preferences(file, log);
            Assert.Equal(0.25f, again.GetFloat("written"));
            Assert.Equal(setAside, Directory.GetFiles(dir, "prefs.json.corrupt-*").Length);
        }, iter: Mutations.Iterations, threads: 1);
    }

    [Fact]
    public void A_number_beyond_single_precision_is_dropped_with_a_line_and_the_file_still_saves()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "prefs.json");
        // 1e39 fits a double but not a float, whose limit is about 3.4e38; -1e400 is beyond a
        // double too.
        File.WriteAllText(file, """{"BgmVolume": 1e39, "Deep": -1e400, "Level": 3, "AsText": "NaN", "Huge": "1e39"}""");
        using var log = new Logger(null, toConsole: false);
        var prefs = new Preferences(file, log);
        Assert.False(prefs.HasKey("BgmVolume"));
        Assert.False(prefs.HasKey("Deep"));
        Assert.Equal(3, prefs.GetInt("Level"));
        // Numbers held as text get the same check: the fallback comes back, not NaN or infinity.
        Assert.Equal(0.5f, prefs.GetFloat("AsText", 0.5f));
        Assert.Equal(0.5f, prefs.GetFloat("Huge", 0.5f));
        Assert.True(log.Contains("Preference BgmVolume"));
        // JSON has no literal for NaN, yet the save must go through; reading Level back as 4
        // proves that it did.
        prefs.SetFloat("NotANumber", float.NaN);
        prefs.SetInt("Level", 4);
        prefs.Save();
        Assert.Equal(4, new Preferences(file, log).GetInt("Level"));
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
    }
}
