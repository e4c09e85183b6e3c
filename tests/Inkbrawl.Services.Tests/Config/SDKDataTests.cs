/*
 * Checks that SDK settings come from a shipped JSON resource, with a machine file in the engine's
 * data folder laid over it key by key. Tests put both texts in place after the host has started
 * and then call SDKData.Reload, so that the static values reflect them. The last test parses the
 * shipped file itself and needs no host.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Services.Tests.Config;

public class SDKDataTests
{
    [Fact]
    public void Settings_are_empty_without_a_file()
    {
        using var host = ServicesHost.Start();
        Assert.Equal("", SDKData.APP_ID);
        Assert.Equal(0, SDKData.UPADS_ZONE);
    }

    [Fact]
    public void The_machine_file_overrides_the_shipped_settings_key_by_key()
    {
        using var host = ServicesHost.Start();
        // APP_ID is in both texts, so the machine file's "999" replaces "123". APP_CHANNEL and
        // UPADS_ZONE are missing from the machine file and keep "desk" and 4.
        host.Engine.Resources.SetText(SDKData.SettingsResourcePath, "{\"APP_ID\":\"123\",\"APP_CHANNEL\":\"desk\",\"UPADS_ZONE\":4}");
        File.WriteAllText(Path.Combine(host.Engine.DataPath, SDKData.MachineFileName), "{\"APP_ID\":\"999\"}");
        SDKData.Reload();
        Assert.Equal("999", SDKData.APP_ID);
        Assert.Equal("desk", SDKData.APP_CHANNEL);
        Assert.Equal(4, SDKData.UPADS_ZONE);
    }

    [Fact]
    public void A_broken_machine_file_logs_and_keeps_the_shipped_values()
    {
        using var host = ServicesHost.Start();
        host.Engine.Resources.SetText(SDKData.SettingsResourcePath, "{\"APP_NAME\":\"Inkbrawl\"}");
        // This text cannot be parsed, so nothing is taken from it; the failure is logged and
        // Reload still finishes.
        File.WriteAllText(Path.Combine(host.Engine.DataPath, SDKData.MachineFileName), "{oops");
        SDKData.Reload();
        Assert.Equal("Inkbrawl", SDKData.APP_NAME);
        Assert.True(host.Engine.Log.Contains("not valid JSON"));
    }

    [Fact]
    public void The_shipped_settings_file_holds_no_key_or_secret()
    {
        var file = Path.Combine(Repository.Root, "src", "Inkbrawl.Game", "Resources", "Configs", "SDKData.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        string[] secretish = ["KEY", "SECRET", "SECERT", "TOKEN", "APPKEY"];
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (!secretish.Any(w => p.Name.Contains(w, StringComparison.OrdinalIgnoreCase))) continue;
            // A matching key must hold an empty JSON string: a null value fails the comparison and
            // GetString throws for a number. The key name is passed as the message, so a failure
            // says which key it was.
            Assert.True(p.Value.GetString() == "", p.Name);
        }
        Assert.Equal("Inkbrawl", doc.RootElement.GetProperty("APP_NAME").GetString());
    }
}
