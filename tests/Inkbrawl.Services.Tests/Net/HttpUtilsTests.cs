/*
 * Checks HttpUtils: how parameters are encoded, what the blocking and callback requests return or
 * log, what goes over the wire, and the generated identifiers. Tests that send or log start a test
 * engine first, since its log, clock and data path are what they inspect. Blocking calls return
 * the text directly, while callback calls are bridged to a task whose wait has an upper bound.
 */
using System.Text;
using Inkbrawl.Platform;
using Microsoft.AspNetCore.Http;

namespace Inkbrawl.Services.Tests.Net;

public class HttpUtilsTests
{
    /// <summary>
    /// Adds pairs one by one and removes none, so enumeration follows the argument order that the
    /// encoding tests rely on. A repeated key would overwrite the earlier value instead of
    /// throwing.
    /// </summary>
    static Dictionary<string, string> Map(params (string K, string V)[] pairs)
    {
        var d = new Dictionary<string, string>();
        foreach (var (k, v) in pairs) d[k] = v;
        return d;
    }

    [Fact]
    public void Parameter_string_keeps_insertion_order_and_form_encodes()
    {
        Assert.Equal("a=1&b=2", HttpUtils.GetDicStringFormat(Map(("a", "1"), ("b", "2"))));
        Assert.Equal("b=2&a=1", HttpUtils.GetDicStringFormat(Map(("b", "2"), ("a", "1"))));
        Assert.Equal("", HttpUtils.GetDicStringFormat(Map()));
        Assert.Equal("", HttpUtils.GetDicStringFormat(null));
        // A space becomes "+", and ä becomes its two UTF-8 bytes C3 A4. Escaping & and = keeps a
        // value from being read as a further pair.
        Assert.Equal("k+y=%C3%A4%26%3D", HttpUtils.GetDicStringFormat(Map(("k y", "ä&="))));
    }

    [Fact]
    public async Task Refused_get_answers_false_and_empty_on_a_worker_thread()
    {
        using var host = TestEngine.Start();
        var done = new TaskCompletionSource<(bool, string, int)>();
        // The thread id is read inside the callback, because that is the only place where the
        // answering thread can be observed.
        HttpUtils.AsyncHttpGet(Loopback.RefusedUrl() + "/x", null, 2000, (ok, text) => done.SetResult((ok, text, Environment.CurrentManagedThreadId)));
        var (ok, text, thread) = await done.Task.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.False(ok);
        Assert.Equal("", text);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.True(host.Engine.Log.Contains("网络异常(HttpGet)"));
    }

    [Fact]
    public async Task Get_and_post_to_a_server_that_never_answers_time_out()
    {
        using var host = TestEngine.Start();
        using var silent = new SilentServer();
        var get = new TaskCompletionSource<(bool, string)>();
        var post = new TaskCompletionSource<(bool, string)>();
        HttpUtils.AsyncHttpGet(silent.BaseUrl + "/slow", null, 300, (ok, t) => get.SetResult((ok, t)));
        HttpUtils.AsyncHttoPost(silent.BaseUrl + "/slow", Map(("a", "1")), 300, (ok, t) => post.SetResult((ok, t)));
        // The 60 seconds only guard against a hang. Once both tasks are done, the awaits below
        // return at once.
        await Task.WhenAll(get.Task, post.Task).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal((false, ""), await get.Task);
        Assert.Equal((false, ""), await post.Task);
        // Each request gave up on its own time-out, not on a later one.
        Assert.True(host.Engine.Log.Contains("网络异常(HttpGet) time-out after 300 ms"));
        // The callback POST logs under the same label as the blocking HttpPost_Dic.
        Assert.True(host.Engine.Log.Contains("网络异常(HttpPost_Dic) time-out after 300 ms"));
    }

    [Fact]
    public async Task Requests_carry_the_expected_method_headers_and_body()
    {
        using var host = TestEngine.Start();
        // The same reply serves all three requests. Its non-ASCII characters show that the body is
        // decoded as UTF-8.
        await using var server = await ScriptedServer.StartAsync(ctx => ctx.Response.WriteAsync("答复 ok"));

        // Each request finishes before the next starts, which is why Requests[0], [1] and [2]
        // below are the GET, the POST and the upload.
        var blocking = HttpUtils.HttpGet(server.BaseUrl + "/get", Map(("a", "1"), ("b", "x y")));
        Assert.Equal("答复 ok", blocking);
        Assert.True(host.Engine.Log.Contains("HttpGet URL:" + server.BaseUrl + "/get?a=1&b=x+y"));

        var posted = HttpUtils.HttpPost_Dic(server.BaseUrl + "/post", Map(("name", "墨"), ("n", "2")));
        Assert.Equal("答复 ok", posted);
        Assert.True(host.Engine.Log.Contains("发送请求信息:name=%E5%A2%A8&n=2"));

        var file = Path.Combine(host.Engine.DataPath, "shot.png");
        File.WriteAllBytes(file, [1, 2, 3]);
        var uploaded = new TaskCompletionSource<string>();
        // The upload callback receives only the text, with no success flag, so SetResult can be
        // passed directly.
        HttpUtils.AsyncUploadFile(server.BaseUrl + "/up", file, "shot.png", uploaded.SetResult);
        Assert.Equal("答复 ok", await uploaded.Task.WaitAsync(TimeSpan.FromSeconds(5)));

        var get = server.Requests[0];
        Assert.Equal(("GET", "/get?a=1&b=x+y"), (get.Method, get.PathAndQuery));
        Assert.Equal("text/html;charset=UTF-8;", get.ContentType);

        var post = server.Requests[1];
        Assert.Equal(("POST", "HTTP/1.0", "application/x-www-form-urlencoded"), (post.Method, post.Protocol, post.ContentType));
        // 墨 is E5 A2 A8 in UTF-8, hence the three escapes.
        Assert.Equal("name=%E5%A2%A8&n=2", Encoding.UTF8.GetString(post.Body));

        var up = server.Requests[2];
        // 9 is the length of "boundary=". The slice runs to the end of the header, so the boundary
        // has to be its last parameter.
        var boundary = up.ContentType[(up.ContentType.IndexOf("boundary=", StringComparison.Ordinal) + 9)..];
        Assert.StartsWith("multipart/form-data;charset=utf-8;boundary=", up.ContentType);
        // The boundary is the engine clock's tick count in hexadecimal. The comparison holds only
        // while that clock reads the same as it did during the upload.
        Assert.Equal(host.Engine.Clock.Now.Ticks.ToString("X"), boundary);
        // Compared byte for byte: line break and "--" before the boundary, the part headers, a
        // blank line, the raw file bytes, then the closing boundary with "--" on both sides.
        var expected = Encoding.UTF8.GetBytes("\r\n--" + boundary + "\r\nContent-Disposition:form-data;name=\"file\";filename=\"shot.png\"\r\nContent-Type:application/octet-stream\r\n\r\n")
            .Concat(new byte[] { 1, 2, 3 }).Concat(Encoding.UTF8.GetBytes("\r\n--" + boundary + "--\r\n")).ToArray();
        Assert.Equal(expected, up.Body);
    }

    [Fact]
    public async Task An_error_status_is_a_failure()
    {
        using var host = TestEngine.Start();
        await using var server = await ScriptedServer.StartAsync(ctx =>
        {
            // The body looks like a successful answer, so the test shows that the status decides
            // and the body is dropped.
            ctx.Response.StatusCode = 500;
            return ctx.Response.WriteAsync("{\"code\":0}");
        });
        var got = new TaskCompletionSource<(bool, string)>();
        HttpUtils.AsyncHttpGet(server.BaseUrl + "/x", null, 2000, (ok, t) => got.SetResult((ok, t)));
        Assert.Equal((false, ""), await got.Task.WaitAsync(TimeSpan.FromSeconds(5)));
        // The blocking form has no success flag; a failure shows only as an empty string.
        Assert.Equal("", HttpUtils.HttpPost_Dic(server.BaseUrl + "/x", null));
        Assert.True(host.Engine.Log.Contains("网络异常(HttpPost_Dic)"));
    }

    [Fact]
    public void No_address_fails_at_once_with_the_log_line()
    {
        using var host = TestEngine.Start();
        // The address is a bare path without a host. The call returns an empty string instead of
        // throwing, and the log line ends with the path that was asked for.
        Assert.Equal("", HttpUtils.HttpGet("/app/v1/game/gettime", null));
        Assert.Equal("", HttpUtils.HttpPost_Dic("/app/v1/mobile/register", Map(("a", "1"))));
        Assert.True(host.Engine.Log.Contains("网络异常(HttpGet) no server address set: /app/v1/game/gettime"));
        Assert.True(host.Engine.Log.Contains("网络异常(HttpPost_Dic) no server address set: /app/v1/mobile/register"));
    }

    [Fact]
    public void Identifiers_are_fresh_and_well_formed()
    {
        using var host = TestEngine.Start();
        var a = HttpUtils.GuidTo16String();
        // The pattern accepts fewer than 16 digits, so the text must not be treated as fixed in
        // width.
        Assert.Matches("^[0-9a-f]{1,16}$", a);
        Assert.NotEqual(a, HttpUtils.GuidTo16String());
        Assert.NotEqual(HttpUtils.GuidToLongID(), HttpUtils.GuidToLongID());
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", HttpUtils.NewGuidText());
    }
}
