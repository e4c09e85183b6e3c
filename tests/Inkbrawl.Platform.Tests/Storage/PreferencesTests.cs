/*
 * Checks that the static Prefs store keeps its values from one engine run to the next and starts
 * empty when its file cannot be parsed. Each TestEngine host started on the same data folder acts
 * as one run, so the hosts must be disposed in turn.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Storage;

public class PreferencesTests
{
    [Fact]
    public void Preferences_survive_a_restart()
    {
        using var dir = new TempFolder("prefs");
        using (var host = TestEngine.Start(dataDir: dir.Path))
        {
            Prefs.SetInt("coins", 42);
            Prefs.SetFloat("volume", 0.25f);
            Prefs.SetString("name", "你好");
            Prefs.Save();
        }
        using (var host = TestEngine.Start(dataDir: dir.Path))
        {
            Assert.Equal(42, Prefs.GetInt("coins"));
            Assert.Equal(0.25f, Prefs.GetFloat("volume"));
            Assert.Equal("你好", Prefs.GetString("name"));
            // No Save follows, so the next host shows that the deletion reaches the disk without
            // one.
            Prefs.DeleteAll();
        }
        using (var host = TestEngine.Start(dataDir: dir.Path))
        {
            Assert.False(Prefs.HasKey("coins"));
        }
    }

    [Fact]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty()
    {
        using var dir = new TempFolder("prefs");
        // Written before the host starts, so the engine meets the broken file on its first load.
        File.WriteAllText(dir.File("prefs.json"), "{not json");
        using var host = TestEngine.Start(dataDir: dir.Path);
        Assert.False(Prefs.HasKey("x"));
        // Set aside under a name of its own, beside any earlier one.
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        Assert.True(host.Engine.Log.Contains("unreadable"));
    }
}
