using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Storage;

public class PreferencesTests
{
    [Fact]
    public void Preferences_survive_a_restart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "inkbrawl-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = HeadlessHost.Start(dataDir: dir))
            {
                Prefs.SetInt("coins", 42);
                Prefs.SetFloat("volume", 0.25f);
                Prefs.SetString("name", "你好");
                Prefs.Save();
            }
            using (var host = HeadlessHost.Start(dataDir: dir))
            {
                Assert.Equal(42, Prefs.GetInt("coins"));
                Assert.Equal(0.25f, Prefs.GetFloat("volume"));
                Assert.Equal("你好", Prefs.GetString("name"));
                Prefs.DeleteAll();
            }
            using (var host = HeadlessHost.Start(dataDir: dir))
            {
                Assert.False(Prefs.HasKey("coins"));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty()
    {
        var dir = Path.Combine(Path.GetTempPath(), "inkbrawl-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{not json");
        try
        {
            using var host = HeadlessHost.Start(dataDir: dir);
            Assert.False(Prefs.HasKey("x"));
            // Set aside under a name of its own, beside any earlier one.
            Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
            Assert.True(host.Engine.Log.Contains("unreadable"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
