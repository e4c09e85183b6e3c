/*
 * Tests the helpers that read loosely typed JSON and write it readably. Member looks up a name and
 * gives null when there is nothing to find, and TryText turns that result into text or reports
 * false with an empty string. Because null passes straight through, the two can be chained without
 * checks.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Storage;

public sealed class JsonTextTests
{
    /// <summary>
    /// Numbers keep their written form: 1.50 does not become 1.5, and -2e3 is not expanded.
    /// </summary>
    [Theory]
    [InlineData("""{"v":"abc"}""", true, "abc")]
    [InlineData("""{"v":"名字"}""", true, "名字")]
    [InlineData("""{"v":12}""", true, "12")]
    [InlineData("""{"v":1.50}""", true, "1.50")]
    [InlineData("""{"v":-2e3}""", true, "-2e3")]
    [InlineData("""{"v":true}""", false, "")]
    [InlineData("""{"v":null}""", false, "")]
    [InlineData("""{"v":{"x":1}}""", false, "")]
    [InlineData("""{"v":[1]}""", false, "")]
    [InlineData("""{"w":"abc"}""", false, "")]
    // Valid JSON whose text is not: reading it throws inside the library.
    [InlineData("""{"v":"\udc00x"}""", false, "")]
    public void A_value_reads_as_text_only_when_it_is_a_string_or_a_number(string json, bool found, string expected)
    {
        var root = JsonNode.Parse(json);
        Assert.Equal(found, JsonText.TryText(JsonText.Member(root, "v"), out var text));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void A_member_of_anything_but_an_object_is_missing()
    {
        Assert.Null(JsonText.Member(null, "v"));
        Assert.Null(JsonText.Member(JsonNode.Parse("[1]"), "v"));
        // The root is a string equal to the member name, which must not be mistaken for a member.
        Assert.Null(JsonText.Member(JsonNode.Parse("\"v\""), "v"));
        Assert.Equal(1, JsonText.Member(JsonNode.Parse("""{"v":1}"""), "v")!.GetValue<int>());
    }

    [Fact]
    public void Relaxed_text_keeps_non_ascii_characters_and_escapes_quotes()
    {
        var written = new JsonObject { ["name"] = "玩家 \"one\"" }.ToJsonString(JsonText.Relaxed);
        Assert.Equal("""{"name":"玩家 \"one\""}""", written);
        // Reading back with the same options shows that the relaxed output is still valid JSON and
        // loses nothing.
        Assert.Equal("玩家 \"one\"", JsonSerializer.Deserialize<Dictionary<string, string>>(written, JsonText.Relaxed)!["name"]);
    }
}
