/*
 * Tests the save store against real files: how values are read and written, when the file is
 * touched, and what happens to a damaged one. SaveFolder gives each test a folder and points the
 * static store at it. The store loads its document on first use, so a test can put a file in place
 * with Write and then simply read a key. Set calls change the document in memory and Save writes
 * it out. Restart drops the memory, so that whatever is read next must come from the file.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using CsCheck;
using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Progress;

/// <summary>A fresh data folder with the save store of an engine of its own pointed at it.</summary>
public sealed class SaveFolder : IDisposable
{
    /// <summary>
    /// The engine starts before the store is pointed at the folder in the constructor, so the
    /// folder chosen there is the one that holds.
    /// </summary>
    readonly HeadlessHost host = TestEngine.Start();
    readonly TempFolder folder = new("save");

    public SaveFolder() => GameSave.Reset(Path);

    public string Path => folder.Path;

    /// <summary>
    /// The Path property of this class hides the framework's Path class, hence the full name.
    /// </summary>
    public string SaveFile => System.IO.Path.Combine(Path, GameSave.FileName);

    public void Write(string text, bool bom = false) =>
        File.WriteAllText(SaveFile, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: bom));

    /// <summary>Forgets the document in memory, as a new start of the game would.</summary>
    public void Restart() => GameSave.Reset(Path);

    /// <summary>
    /// Reads the file and not the store's memory, so it shows what was really saved. It gives the
    /// elements directly below the root in file order and skips whitespace and other nodes.
    /// </summary>
    public string[] ElementNames()
    {
        var doc = new XmlDocument();
        doc.Load(SaveFile);
        return doc.DocumentElement!.ChildNodes.OfType<XmlElement>().Select(e => e.Name).ToArray();
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }
}

public sealed class GameSaveTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The body stays on one line without indentation, unlike what the store writes itself.
    /// </summary>
    static string Doc(string body) => "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<root>" + body + "</root>";

    [Fact]
    public void First_start_writes_an_empty_save_with_only_the_declaration_and_root()
    {
        // This first read is what creates the file.
        Assert.Equal(0, GameSave.GetInt("Coin", 0));
        Assert.True(GameSave.GetBool("Tutorial", true));

        // Compares raw bytes, because reading the file as text would silently swallow a byte order
        // mark.
        var bytes = File.ReadAllBytes(folder.SaveFile);
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF);
        Assert.Equal("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<root />", Encoding.UTF8.GetString(bytes));
        Assert.False(GameSave.changed);
    }

    [Fact]
    public void Reading_an_absent_key_adds_nothing()
    {
        Assert.Equal(7, GameSave.GetInt("Level", 7));
        // Asks a second time to see that the first call did not store its default; the empty file
        // after Save confirms it.
        Assert.Equal(7, GameSave.GetInt("Level", 7));
        Assert.Null(GameSave.GetString("LastDate", null));
        Assert.False(GameSave.changed);
        GameSave.Save();
        Assert.Empty(folder.ElementNames());
    }

    /// <summary>
    /// Booleans and numbers may have spaces around them, and the case of a boolean does not matter.
    /// A fraction or a number beyond the int range is no int and gives the default. A comma is
    /// refused in a float, so 0,5 becomes neither 0.5 nor 5. An empty string element is a value of
    /// its own and does not give the default.
    /// </summary>
    [Theory]
    [InlineData("<Vibrate>true</Vibrate>", "Vibrate", "bool", "True")]
    [InlineData("<Vibrate> FALSE </Vibrate>", "Vibrate", "bool", "False")]
    [InlineData("<Vibrate>yes</Vibrate>", "Vibrate", "bool", "default")]
    [InlineData("<Coin>abc</Coin>", "Coin", "int", "default")]
    [InlineData("<Score> -12 </Score>", "Score", "int", "-12")]
    [InlineData("<Coin>12.5</Coin>", "Coin", "int", "default")]
    [InlineData("<Coin>99999999999</Coin>", "Coin", "int", "default")]
    [InlineData("<Volume>0.5</Volume>", "Volume", "float", "0.5")]
    [InlineData("<Volume> -2.5e-1 </Volume>", "Volume", "float", "-0.25")]
    [InlineData("<Volume>0,5</Volume>", "Volume", "float", "default")]
    [InlineData("<Language></Language>", "Language", "string", "")]
    [InlineData("<Language>English</Language>", "Language", "string", "English")]
    public void Values_read_by_their_encoding(string element, string key, string kind, string expected)
    {
        folder.Write(Doc(element));
        // Read twice with different defaults: a value that fails to parse answers each default.
        string Read(bool second) => kind switch
        {
            "bool" => GameSave.GetBool(key, second).ToString(),
            "int" => GameSave.GetInt(key, second ? 1 : 2).ToString(CultureInfo.InvariantCulture),
            "float" => GameSave.GetFloat(key, second ? 1 : 2).ToString(CultureInfo.InvariantCulture),
            _ => GameSave.GetString(key, second ? "1" : "2")!,
        };
        string first = Read(false), other = Read(true);
        // For abc as an int the two reads answer 2 and 1, so differing answers reveal the default,
        // while a value that parses gives the same answer twice.
        if (expected == "default") Assert.NotEqual(first, other);
        else Assert.Equal([expected, expected], new[] { first, other });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Files_with_and_without_byte_order_mark_read(bool bom)
    {
        folder.Write(Doc("<Coin>350</Coin><Language>中文</Language>"), bom);
        Assert.Equal(350, GameSave.GetInt("Coin", 0));
        Assert.Equal("中文", GameSave.GetString("Language", null));
    }

    [Fact]
    public void Values_are_written_in_their_text_forms()
    {
        GameSave.SetInt("Coin", -3);
        GameSave.SetFloat("BgmVolume", 0.5f);
        GameSave.SetFloat("SoundVolume", 1f);
        GameSave.SetBool("Vibrate", false);
        GameSave.SetString("Language", "English");
        GameSave.Save();
        var text = File.ReadAllText(folder.SaveFile);
        // The exact text fixes the format: two spaces of indentation, line feeds, no line break at
        // the end, a whole float without decimals and booleans with a capital letter.
        Assert.Equal(
            "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<root>\n  <Coin>-3</Coin>\n  <BgmVolume>0.5</BgmVolume>\n" +
            "  <SoundVolume>1</SoundVolume>\n  <Vibrate>False</Vibrate>\n  <Language>English</Language>\n</root>", text);
    }

    [Fact]
    public void Floats_use_a_decimal_point_on_every_locale()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes 0,25, so a store that followed the current culture would fail here in
            // writing or in reading.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            GameSave.SetFloat("BgmVolume", 0.25f);
            GameSave.Save();
            Assert.Contains("<BgmVolume>0.25</BgmVolume>", File.ReadAllText(folder.SaveFile));
            folder.Restart();
            Assert.Equal(0.25f, GameSave.GetFloat("BgmVolume", 1f));
        }
        finally
        {
            // Put back even after a failed assertion, so that the culture does not leak into other
            // code on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Every_float_reads_back_unchanged_after_a_restart()
    {
        // NaN is left out because it serves as the default below: NaN equals NaN under Equals, so
        // such a sample would pass even if its text could not be read. One thread is a must, since
        // the samples share the static store and one file.
        Gen.Float.Where(f => !float.IsNaN(f)).Sample(f =>
        {
            GameSave.SetFloat("F", f);
            GameSave.Save();
            folder.Restart();
            return GameSave.GetFloat("F", float.NaN).Equals(f);
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void Key_order_follows_first_write()
    {
        GameSave.SetInt("Level", 1);
        GameSave.SetInt("Coin", 2);
        GameSave.SetInt("Level", 3);
        GameSave.Save();
        // The second write of Level changed its element in place and did not move it behind Coin.
        Assert.Equal(["Level", "Coin"], folder.ElementNames());

        folder.Restart();
        GameSave.SetInt("Coin", 4);
        GameSave.SetBool("Comment", true);
        GameSave.Save();
        // The order also holds for keys loaded from the file: Coin keeps its place and the new key
        // goes to the end.
        Assert.Equal(["Level", "Coin", "Comment"], folder.ElementNames());
        Assert.Equal(3, GameSave.GetInt("Level", 0));
    }

    [Fact]
    public void Writes_are_seen_at_once_and_reach_the_file_on_save()
    {
        GameSave.SetInt("Level", 3);
        Assert.True(GameSave.changed);
        Assert.Equal(3, GameSave.GetInt("Level", 0));
        // The file already exists here, because the first use of the store wrote an empty
        // document; the new value is still in memory alone.
        Assert.DoesNotContain("Level", File.ReadAllText(folder.SaveFile));
        GameSave.Save();
        Assert.False(GameSave.changed);
        folder.Restart();
        Assert.Equal(3, GameSave.GetInt("Level", 0));
    }

    [Fact]
    public void Add_on_an_absent_key_stores_the_addend()
    {
        // An absent key counts as 0, so the sum is the addend itself, and the next call adds to
        // the stored 5.
        Assert.Equal(5, GameSave.AddInt("PlayGame", 5));
        Assert.Equal(6, GameSave.AddInt("PlayGame", 1));
        Assert.Equal(0.5f, GameSave.AddFloat("Volume", 0.5f));
        Assert.True(GameSave.changed);
    }

    [Fact]
    public void An_unparsable_value_is_overwritten_in_place()
    {
        folder.Write(Doc("<Coin>abc</Coin><Level>2</Level>"));
        Assert.Equal(0, GameSave.GetInt("Coin", 0));
        GameSave.SetInt("Coin", 10);
        GameSave.Save();
        // The element with the bad text is reused, so Coin still stands before Level and there is
        // no second Coin.
        Assert.Equal(["Coin", "Level"], folder.ElementNames());
        Assert.Equal(10, GameSave.GetInt("Coin", 0));
    }

    [Fact]
    public void GetNode_creates_without_marking_changed()
    {
        var node = GameSave.GetNode("Items");
        Assert.Same(node, GameSave.GetNode("Items"));
        // Neither creating a node nor adding children sets the flag, so code that edits nodes
        // directly cannot rely on it to get the file written.
        Assert.False(GameSave.changed);
        node.AddChildNode("Item", "a");
        node.AddChildNode("Item", "b");
        Assert.Equal(2, GameSave.GetNodes("Items").Count);
        // With two children of the same name the first one is returned.
        Assert.Equal("a", node.GetChildNode("Item").InnerText);
        var created = node.GetChildNode("Other");
        // Looking up a missing child creates it, which raises the count from 2 to 3.
        Assert.Equal(3, GameSave.GetNodes("Items").Count);
        Assert.Same(created, node.GetChildNode("Other"));
        Assert.False(GameSave.changed);
    }

    [Fact]
    public void Attributes_through_the_extension()
    {
        var node = GameSave.GetNode("Arsenal");
        // The static call makes sure the extension is meant: an XmlElement has a GetAttribute of
        // its own, which answers a missing attribute with an empty string and not with null.
        Assert.Null(XmlNodeExtension.GetAttribute(node, "state"));
        XmlNodeExtension.SetAttribute(node, "state", "on");
        XmlNodeExtension.SetAttribute(node, "state", "off");
        Assert.Equal("off", XmlNodeExtension.GetAttribute(node, "state"));
        // Setting the attribute again replaced its value and added no second one.
        Assert.Single(node.Attributes!);
        GameSave.Save();
        folder.Restart();
        Assert.Equal("off", XmlNodeExtension.GetAttribute(GameSave.GetNode("Arsenal"), "state"));
    }

    [Fact]
    public void Cover_copies_only_attributes_present_on_both_sides()
    {
        var oldXml = new XmlDocument();
        oldXml.LoadXml("<root a=\"1\" gone=\"x\"><Item v=\"old\" w=\"9\"><Sub s=\"deep\"/></Item><Extra e=\"1\"/></root>");
        var newXml = new XmlDocument();
        newXml.LoadXml("<root a=\"0\"><Item v=\"new\"><Sub s=\"\"/></Item><Fresh f=\"2\"/></root>");
        GameSave.CoverXML(oldXml, newXml);
        // The new document decides the structure and the old one supplies values. The attributes
        // a, v and s are in both and take the old values, down to the nested Sub. The attributes
        // gone and w and the element Extra exist only in the old document and are dropped, and
        // Fresh stays as it was.
        Assert.Equal("<root a=\"1\"><Item v=\"old\"><Sub s=\"deep\" /></Item><Fresh f=\"2\" /></root>", newXml.OuterXml);
    }

    [Fact]
    public void Saving_keeps_the_previous_file_as_backup()
    {
        GameSave.SetInt("Coin", 1);
        GameSave.Save();
        GameSave.SetInt("Coin", 2);
        GameSave.Save();
        // The backup is one save behind: the second Save moved the file with 1 aside and wrote the
        // one with 2.
        Assert.Contains("<Coin>1</Coin>", File.ReadAllText(folder.SaveFile + GameSave.BackupSuffix));
        Assert.Contains("<Coin>2</Coin>", File.ReadAllText(folder.SaveFile));
        Assert.False(File.Exists(folder.SaveFile + ".tmp"));
    }

    /// <summary>
    /// Three kinds of damage: XML cut off before its closing tag, sound XML with the wrong root
    /// element, and text that is no XML at all.
    /// </summary>
    [Theory]
    [InlineData("<root><Coin>5</Coin>")]
    [InlineData("<other><Coin>5</Coin></other>")]
    [InlineData("\0\0\0garbage")]
    public void A_damaged_save_falls_back_to_the_backup_and_is_kept_aside(string damaged)
    {
        folder.Write(damaged);
        File.WriteAllText(folder.SaveFile + GameSave.BackupSuffix, Doc("<Coin>40</Coin>"));

        // This one read does the whole recovery; no Save is called before the files are checked
        // below.
        Assert.Equal(40, GameSave.GetInt("Coin", 0));

        var aside = Directory.GetFiles(folder.Path, GameSave.FileName + ".corrupt-*");
        Assert.Single(aside);
        // The damaged text is kept unchanged, so it can still be examined or rescued by hand.
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
        Assert.Contains("<Coin>40</Coin>", File.ReadAllText(folder.SaveFile));
    }

    [Fact]
    public void A_damaged_save_without_backup_starts_over_but_is_kept()
    {
        folder.Write("<root><Coin>5</Coin>");
        Assert.Equal(0, GameSave.GetInt("Coin", 0));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, GameSave.FileName + ".corrupt-*"));
        Assert.Equal("<root><Coin>5</Coin>", File.ReadAllText(aside));
        // A readable empty save has taken the place of the damaged one.
        Assert.Empty(folder.ElementNames());
    }

    [Fact]
    public void An_invalid_key_is_refused_and_changes_nothing()
    {
        // An element name cannot contain spaces. The call neither throws nor stores anything, so
        // the read below gets its default.
        GameSave.SetInt("not a key", 3);
        Assert.Equal(0, GameSave.GetInt("not a key", 0));
        GameSave.Save();
        Assert.Empty(folder.ElementNames());
    }

    [Fact]
    public void Nested_entries_the_store_does_not_know_are_kept_and_written_back_no_larger()
    {
        // Thirty levels are enough to show indentation: line breaks added inside would break the
        // exact match below and make the file grow with each start.
        string nested = string.Concat(Enumerable.Repeat("<a>", 30)) + "x" + string.Concat(Enumerable.Repeat("</a>", 30));
        folder.Write(Doc("<Coin>5</Coin><Arsenal>" + nested + "</Arsenal>"));
        long size = new FileInfo(folder.SaveFile).Length;
        for (int start = 0; start < 3; start++)
        {
            // The values 6, 7 and 8 have one digit like the 5 they replace, so Coin does not
            // affect the size.
            GameSave.SetInt("Coin", 6 + start);
            GameSave.Save();
            folder.Restart();
        }
        // Laid out, the file gains a line break and two spaces before each of the two keys and a
        // line break before the closing tag: 3 + 3 + 1 = 7 bytes, within the 8 allowed.
        Assert.Contains(nested, File.ReadAllText(folder.SaveFile));
        // Only the line breaks before the two keys and before the closing tag are added.
        Assert.InRange(new FileInfo(folder.SaveFile).Length, size, size + 8);
    }

    [Fact]
    public void A_save_nested_deeper_than_any_the_game_writes_is_set_aside_not_followed()
    {
        // Following 200,000 levels by recursion could exhaust the stack, and a .NET process cannot
        // catch that. The file must therefore be refused as a whole: even the sound Coin in front
        // of the nesting reads as its default.
        folder.Write(Doc("<Coin>5</Coin>" + string.Concat(Enumerable.Repeat("<a>", 200_000)) + string.Concat(Enumerable.Repeat("</a>", 200_000))));
        Assert.Equal(0, GameSave.GetInt("Coin", 0));
        Assert.Single(Directory.GetFiles(folder.Path, "save.xml.corrupt-*"));
    }
}
