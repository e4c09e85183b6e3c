using System.Numerics;
using CsCheck;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Progress;

/// <summary>
/// The game's parsers of files it did not write itself (the save as found on disk, vehicle layouts, text tables),
/// fed damaged copies of good inputs: nothing escapes, what is read is in range, and nothing grows.
/// </summary>
public sealed class OutsideInputFuzzTests
{
    const string Decl = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n";

    [Fact]
    public void Saves()
    {
        var samples = new[]
        {
            Decl + "<root>\n  <Language>English</Language>\n  <LastDate>3/14/2026 9:30:15 AM</LastDate>\n  <Coin>350</Coin>\n  <Level>4</Level>\n" +
            "  <Lenght>2</Lenght>\n  <Vibrate>False</Vibrate>\n  <BgmVolume>0.5</BgmVolume>\n  <SoundVolume>1</SoundVolume>\n</root>",
            Decl + "<root><Coin>12</Coin><Arsenal a=\"1\"><Item v=\"old\"><Sub s=\"deep\"/></Item></Arsenal><Saw>True</Saw></root>",
        };
        using var folder = new SaveFolder();
        Mutations.Of(samples).Sample(text =>
        {
            folder.Write(text);
            long before = new FileInfo(folder.SaveFile).Length;
            folder.Restart();
            Assert.InRange(GameSave.GetInt("Coin", 0), 0, int.MaxValue);
            Assert.InRange(GameSave.GetInt("Level", 0), 0, int.MaxValue);
            foreach (var key in new[] { "BgmVolume", "SoundVolume" }) Assert.InRange(GameSave.GetFloat(key, 1f), 0f, 1f);
            _ = GameSave.GetBool("Vibrate", true);
            _ = GameSave.GetString("Language", null);
            GameSave.SetInt("Coin", 7);
            GameSave.Save();

            // What was written reads back whole, is no larger than what was read (plus the new key and the
            // line breaks of the flat layout), and a second start finds nothing to complain about.
            long after = new FileInfo(folder.SaveFile).Length;
            Assert.True(after <= Math.Max(before, 0) * 3 / 2 + 200, $"grew from {before} to {after} bytes");
            int setAside = Directory.GetFiles(folder.Path, "save.xml.corrupt-*").Length;
            folder.Restart();
            Assert.Equal(7, GameSave.GetInt("Coin", 0));
            Assert.Equal(setAside, Directory.GetFiles(folder.Path, "save.xml.corrupt-*").Length);
            foreach (var f in Directory.GetFiles(folder.Path, "save.xml*")) File.Delete(f);
        }, iter: Mutations.Iterations, threads: 1);
    }

    [Fact]
    public void Vehicle_layouts()
    {
        var samples = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "Texts", "LayoutData")).Take(3)
            .Select(File.ReadAllText).ToArray();
        Assert.NotEmpty(samples);
        Mutations.Of(samples).Sample(text =>
        {
            if (!LayoutData.TryParse(text, out var data, out var error))
            {
                Assert.False(string.IsNullOrEmpty(error));
                return;
            }
            // An accepted layout places only at finite points the physics can take.
            foreach (var p in data.points.Concat(data.longSharpWeapons).Concat(data.shortSharpWeapons).Concat(data.shootingWeapons)
                         .Concat(data.shields).Append(data.wheel).Append(data.driver))
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"point {p}");
        }, iter: Mutations.Iterations);
    }

    [Fact]
    public void Text_tables()
    {
        var sample = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Texts", "Localization", "English.txt"));
        using var host = TestEngine.Start(seed: 3);
        GameSave.Reset();
        GameSave.SetString("Language", "English");
        Localization.Init();
        Mutations.Of(sample).Sample(text =>
        {
            host.Engine.MakeCurrent();
            host.Engine.Resources.SetText("Texts/Localization/English", text);
            Localization.Refresh();
            foreach (var (key, value) in Localization.uiText)
            {
                Assert.False(string.IsNullOrEmpty(key));
                Assert.NotNull(value);
            }
            Assert.NotNull(Localization.GetText("menu_start"));
        }, iter: Mutations.Iterations, threads: 1);
        GameSave.Reset();
    }
}
