/*
 * Checks that LogSecrets.Redact puts *** in place of a token's value in form, query and JSON text
 * and leaves the rest of the line as it was. A table of exact lines pins the formats, then a
 * CsCheck property repeats the check with generated secrets and surroundings.
 */
using CsCheck;

namespace Inkbrawl.Services.Tests.Net;

public class LogSecretsTests
{
    /// <summary>
    /// The rows include an escaped quote inside the JSON value, which must not end the mask early,
    /// and names such as mytoken that only contain the word.
    /// </summary>
    [Theory]
    [InlineData("发送请求信息:vornUdid=d1&token=abc-_9&mobileType=android", "发送请求信息:vornUdid=d1&token=***&mobileType=android")]
    [InlineData("发送请求信息:token=abc", "发送请求信息:token=***")]
    [InlineData("HttpGet URL:http://h/app/v1/rank/total?vornUdid=a&token=x%2By&gameCode=7", "HttpGet URL:http://h/app/v1/rank/total?vornUdid=a&token=***&gameCode=7")]
    [InlineData("""<={"code":0,"content":{"vornUdid":"d","token":"s\"ec"},"msg":""}""", """<={"code":0,"content":{"vornUdid":"d","token":"***"},"msg":""}""")]
    [InlineData("""{"token" : "abc"}""", """{"token" : "***"}""")]
    [InlineData("no secrets here: mytoken=1&tokens=2", "no secrets here: mytoken=1&tokens=2")]
    public void The_token_is_hidden_in_form_query_and_json_text(string line, string logged) =>
        Assert.Equal(logged, LogSecrets.Redact(line));

    [Fact]
    public void Any_token_value_is_hidden_and_nothing_else_changes()
    {
        var value = Gen.String[Gen.Char.AlphaNumeric, 1, 60];
        Gen.Select(Gen.String, value, Gen.String).Sample((before, secret, after) =>
        {
            var form = "x=" + before.Replace("&", "") + "&token=" + secret + "&y=" + after;
            Assert.DoesNotContain("token=" + secret, LogSecrets.Redact(form), StringComparison.Ordinal);
            var json = "{\"token\":\"" + secret + "\"}";
            Assert.Equal("{\"token\":\"***\"}", LogSecrets.Redact(json));
            // A prefix that happens to contain the word could rightly be masked, so it is left out
            // here.
            if (!before.Contains("token", StringComparison.Ordinal)) Assert.Equal(before, LogSecrets.Redact(before));
        });
    }
}
