/*
 * Uses Mutations.Of to damage a few valid samples of each format and passes every variant to the
 * matching parser inside CsCheck's Sample, where an exception fails the test. A refused text ends
 * its case early, while an accepted one is walked to show that its parts can be used. The last
 * test also needs a running engine, which its cases share.
 */
using CsCheck;
using Inkbrawl.Platform;

namespace Inkbrawl.Services.Tests.Net;

/// <summary>
/// Every parser of what servers and setting files send, fed damaged copies of good inputs: nothing escapes, and
/// what is accepted is sane.
/// </summary>
public class OutsideInputFuzzTests
{
    [Fact]
    public void Online_parameter_replies()
    {
        var samples = new[]
        {
            """{"code":0,"dataCount":2,"message":"ok","dataList":[{"name":"InterTime","value":"30","remark":""},{"name":"VideoCount","value":"5","remark":"x"}]}""",
            """{"code":0,"dataList":[]}""",
        };
        Mutations.Of(samples).Sample(text =>
        {
            // A parser that accepts the text but yields no record is treated like a refusal.
            if (!VornParamManager.TryParse(text, out var data) || data is null) return;
            // Accepted: a list whose entries can be looked up (null entries and names included).
            foreach (var unit in data.dataList ?? []) _ = unit?.name?.Length;
        }, iter: Mutations.Iterations);
    }

    [Fact]
    public void Game_service_replies()
    {
        // The samples vary in shape on purpose: code is a number or a string, and content is an
        // object, a string, an array or absent.
        var samples = new[]
        {
            """{"code":0,"msg":"","content":{"vornUdid":"0123456789abcdef0123456789abcdef"}}""",
            """{"code":"0","content":{"vornAccount":"a1","nikename":"desk","head":"http://h/1.png"}}""",
            """{"code":2000,"msg":"no such device"}""",
            """{"code":0,"content":"1766570400000"}""",
            """{"code":0,"content":[{"userName":"a","userScore":12.5,"userHead":1}]}""",
        };
        Mutations.Of(samples).Sample(text =>
        {
            if (!SDKService.TryParseReply(text, out var root, out var code)) return;
            Assert.NotNull(code);
            // Every path a handler reads answers "missing" or text, whatever the shape.
            var content = JsonText.Member(root, "content");
            // Content may have become any JSON kind or be missing, so the member lookup has to
            // cope with that instead of throwing.
            foreach (var name in new[] { "vornUdid", "vornAccount", "nikename", "head" })
                if (JsonText.TryText(JsonText.Member(content, name), out var value)) Assert.NotNull(value);
            // The results are dropped because only the absence of an exception matters here.
            JsonText.TryText(content, out _);
            JsonText.TryText(JsonText.Member(root, "msg"), out _);
        }, iter: Mutations.Iterations);
    }

    [Fact]
    public void Bundle_version_documents()
    {
        // The second sample has numeric versions and trailing commas, so the mutations also start
        // from a looser document.
        var samples = new[]
        {
            """{"version":"3","resource":{"Texts/LayoutData/Car01.json":"2","Texts/Localization/English.txt":"5"}}""",
            """{"version":4,"resource":{"a":1,"b/c":"x",},}""",
        };
        Mutations.Of(samples).Sample(text =>
        {
            if (!SDKBundleUpdate.TryParseVersionDocument(text, out var doc, out var problem))
            {
                // A refusal must come with a reason.
                Assert.False(string.IsNullOrEmpty(problem));
                return;
            }
            Assert.NotNull(doc!.Root);
            foreach (var (name, version) in doc.Entries)
            {
                Assert.NotNull(name);
                Assert.NotNull(version);
            }
        }, iter: Mutations.Iterations);
    }

    [Fact]
    public void Build_settings_and_the_service_configuration()
    {
        var settings = new[]
        {
            """{"APP_ID":"1000001","PARAMS_SERVER_URL":"http://127.0.0.1:5080","UPADS_ZONE":3,"APP_NAME":"Inkbrawl"}""",
        };
        var config = new[]
        {
            """{"allState":[{"sdkName":"Ads_Corvel","selected":true,"bannerSelected":true,"interSelected":false,"videoSelected":true},{"sdkName":"Analytics_Umeng","selected":false}]}""",
        };
        using var host = TestEngine.Start();
        Mutations.Of(settings).Sample(text =>
        {
            // The engine is made current within each case, so the case does not rely on what the
            // calling thread had set before.
            host.Engine.MakeCurrent();
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            // A refused text must add nothing, not even the pairs read before the damage.
            if (!SDKData.Merge(values, text, "fuzz")) Assert.Empty(values);
            foreach (var (k, v) in values)
            {
                Assert.NotNull(k);
                Assert.NotNull(v);
            }
        }, iter: Mutations.Iterations, threads: 1);
        // One thread only: the cases share the engine's resources, and a parallel case could
        // replace the text between SetText and ReadConfigData.
        Mutations.Of(config).Sample(text =>
        {
            host.Engine.MakeCurrent();
            host.Engine.Resources.SetText(SDKConfigReader.ConfigResourcePath, text);
            var data = SDKConfigReader.ReadConfigData();
            // Never absent, and always the built-in list of packages, whatever the file said.
            Assert.Equal(SDKConfigReader.GetInitConfigData().allState.Count, data.allState.Count);
        }, iter: Mutations.Iterations, threads: 1);
    }
}
