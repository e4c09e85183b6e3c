/*
 * Checks how VornParamManager answers lookups from a served parameter list, from the copy cached
 * under VornParams, or from the caller's default. Each test puts server settings in use, starts an
 * engine, and only then touches the singleton, so the fetch sees both. FetchAndWait runs frames
 * until the fetch has ended one way or another. The defaults passed in differ from the served and
 * cached values, so each result shows which source answered.
 */
using Inkbrawl.Platform;
using Inkbrawl.Services.Tests.Net;
using Microsoft.AspNetCore.Http;

namespace Inkbrawl.Services.Tests.Params;

public class VornParamManagerTests
{
    const string InterCount3 = """{ "*": [ { "name": "InterCount", "value": "3", "remark": "r" } ] }""";

    /// <summary>
    /// The fetch can end in three ways: data is present, the reply could not be parsed, or the
    /// network failed. The last two are recognised by their log text, so changing those messages
    /// would make this wait run out.
    /// </summary>
    static VornParamManager FetchAndWait(HeadlessHost host)
    {
        var m = Singleton<VornParamManager>.Instance;
        Assert.True(EnginePump.Until(host, () => m.paramsData is not null || host.Engine.Log.Contains("转换Json格式失败")
            || host.Engine.Log.Contains("网络异常(HttpGet)")));
        host.Step();
        return m;
    }

    [Fact]
    public async Task A_served_value_is_answered_and_cached_and_the_first_lookup_gets_the_default()
    {
        await using var server = await ReferenceServer.StartAsync(paramsJson: InterCount3);
        using var _ = NetSettings.Use(server.Settings());
        using var host = TestEngine.Start();

        // No frame has run since the engine started, so the reply cannot have been applied yet and
        // the default 7 is returned, not the served 3.
        Assert.Equal(7, Singleton<VornParamManager>.Instance.GetParam_Int(VornParamsType.InterCount, 7));
        Assert.True(host.Engine.Log.Contains("在线参数列表中无该值=>InterCount 使用默认值:7"));

        var m = FetchAndWait(host);
        Assert.Equal(3, m.GetParam_Int(VornParamsType.InterCount, 1));
        Assert.Equal("3", m.GetParam(VornParamsType.InterCount, "x"));
        Assert.Equal(1, m.GetParam_Int("ShowBanner", 1));
        Assert.True(host.Engine.Log.Contains("在线参数列表中无该值=>ShowBanner 使用默认值:1"));
        Assert.True(host.Engine.Log.Contains("获取在线参数: || InterCount : 3"));
        // The cache holds the whole reply text, not just the values.
        Assert.Equal("""{"code":0,"dataCount":1,"message":"ok","dataList":[{"name":"InterCount","value":"3","remark":"r"}]}""",
            Prefs.GetString("VornParams"));
        // The cached copy must also have reached the preferences file, not only memory.
        Assert.Contains("VornParams", File.ReadAllText(host.Engine.Preferences.FilePath));
    }

    [Fact]
    public async Task A_value_that_is_not_a_number_falls_back_and_the_first_of_two_names_wins()
    {
        await using var server = await ReferenceServer.StartAsync(paramsJson: """
            { "*": [ { "name": "InterCount", "value": "yes", "remark": "" }, { "name": "InterCount", "value": "5", "remark": "" },
                     { "name": "Pad", "value": " -12 ", "remark": "" } ] }
            """);
        using var _ = NetSettings.Use(server.Settings());
        using var host = TestEngine.Start();
        var m = FetchAndWait(host);
        // The first entry, yes, wins and is no number, so the default 4 is returned. The valid 5
        // in the second entry is not tried.
        Assert.Equal(4, m.GetParam_Int(VornParamsType.InterCount, 4));
        Assert.True(host.Engine.Log.Contains("在线参数格式错误=>InterCount:yes 使用默认值:4"));
        Assert.Equal("yes", m.GetParam(VornParamsType.InterCount, "d"));
        // Spaces around the number and a minus sign are accepted.
        Assert.Equal(-12, m.GetParam_Int("Pad", 0));
    }

    /// <summary>
    /// The second reply is valid JSON, but its value is a number where a string is expected, and
    /// that refuses the whole reply.
    /// </summary>
    [Theory]
    [InlineData("<html>not json</html>")]
    [InlineData("""{"code":0,"dataList":[{"name":"InterCount","value":3,"remark":""}]}""")]
    public async Task An_unparsable_reply_is_logged_and_the_cache_is_used_and_kept(string reply)
    {
        await using var server = await ScriptedServer.StartAsync(ctx => ctx.Response.WriteAsync(reply));
        using var _ = NetSettings.Use(TestSettings.Base().WithServer(server.BaseUrl));
        using var host = TestEngine.Start();
        const string cached = """{"code":0,"dataCount":1,"message":"old","dataList":[{"name":"InterCount","value":"9","remark":""}]}""";
        // Stored before the manager is first used, so it is there when the fetch fails.
        Prefs.SetString("VornParams", cached);

        var m = FetchAndWait(host);
        Assert.True(host.Engine.Log.Contains("转换Json格式失败:" + reply));
        Assert.Equal(9, m.GetParam_Int(VornParamsType.InterCount, 1));
        // A reply that cannot be parsed must not overwrite the last good copy.
        Assert.Equal(cached, Prefs.GetString("VornParams"));
    }

    [Fact]
    public void Without_network_the_cached_copy_applies_and_without_one_every_default()
    {
        using (NetSettings.Use(TestSettings.Base().WithServer(Loopback.RefusedUrl())))
        {
            using var host = TestEngine.Start();
            Prefs.SetString("VornParams", """{"code":0,"dataCount":1,"message":"","dataList":[{"name":"ShowBanner","value":"0","remark":""}]}""");
            var m = FetchAndWait(host);
            // The cached 0 is a real value and wins over the default 1.
            Assert.Equal(0, m.GetParam_Int(VornParamsType.ShowBanner, 1));
        }
        using (NetSettings.Use(TestSettings.Base()))
        {
            // No address at all: the request fails at once.
            using var host = TestEngine.Start();
            var m = FetchAndWait(host);
            // This new engine has no cached copy, so nothing is loaded and each lookup gives its
            // default.
            Assert.Null(m.paramsData);
            Assert.Equal(1, m.GetParam_Int(VornParamsType.ShowBanner, 1));
            Assert.Equal("d", m.GetParam(VornParamsType.VerifyMode, "d"));
        }
    }

    [Fact]
    public async Task A_record_without_a_list_counts_as_empty()
    {
        await using var server = await ScriptedServer.StartAsync(ctx => ctx.Response.WriteAsync("""{"code":0,"dataList":null}"""));
        using var _ = NetSettings.Use(TestSettings.Base().WithServer(server.BaseUrl));
        using var host = TestEngine.Start();
        var m = FetchAndWait(host);
        // The record itself is accepted although its list is null, and the lookup below finds no
        // entry and returns 2.
        Assert.NotNull(m.paramsData);
        Assert.Equal(2, m.GetParam_Int(VornParamsType.InterCount, 2));
    }
}
