/*
 * Runs the HTTP helpers, the registration call and the bundle updater against small local servers
 * that misbehave on purpose. A test puts a NetSettings value in force and starts a test engine,
 * then triggers a request and waits for its callback, either through a task or by pumping the
 * engine until a condition holds. It then checks the callback's values along with traces such as
 * log lines, stored preferences, files under the data path or requests that reached a server.
 * Engine and settings must both be live while the request runs, so their scopes enclose the wait.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Inkbrawl.Platform;
using Microsoft.AspNetCore.Http;

namespace Inkbrawl.Services.Tests.Net;

/// <summary>
/// Servers that answer too much, send the game elsewhere, or answer in the wrong shape: each request fails
/// cleanly (callbacks still called, nothing written), and the log stays small.
/// </summary>
public class HostileServerTests
{
    const long Mebibyte = 1024 * 1024;

    /// <summary>Answers <paramref name="bytes"/> of 'x' in chunks, without a length, until the reader goes away.</summary>
    static async Task Flood(HttpContext ctx, long bytes)
    {
        // Sending goes in whole 64 KiB chunks, so a size that is not a multiple of that is rounded
        // up. 200 MiB takes 3200 writes and 10 MiB takes 160.
        var chunk = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
        // A client that stops reading at its limit breaks the write under way. That is the
        // expected end of a flood, so those exceptions are swallowed and do not surface as server
        // errors.
        try
        {
            for (long sent = 0; sent < bytes && !ctx.RequestAborted.IsCancellationRequested; sent += chunk.Length)
                await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Turns the callback form of a GET into an awaitable result.
    /// </summary>
    static async Task<(bool Ok, string Text)> Get(string url, NetSettings settings)
    {
        // Held until the method returns, which is after the callback has arrived, so the settings
        // cover the whole request.
        using var _ = NetSettings.Use(settings);
        // SetResult throws on a second call, so a request must answer exactly once.
        var done = new TaskCompletionSource<(bool, string)>();
        HttpUtils.AsyncHttpGet(url, null, settings.DefaultTimeoutMs, (ok, text) => done.SetResult((ok, text)));
        // A callback that never comes turns into a TimeoutException after 20 seconds instead of a
        // hanging test run.
        return await done.Task.WaitAsync(TimeSpan.FromSeconds(20));
    }

    [Fact]
    public async Task A_200_MiB_reply_is_cut_off_at_the_limit_and_the_log_stays_small()
    {
        using var host = TestEngine.Start();
        // No length is stated here, so the client can notice the excess only by counting bytes as
        // they arrive.
        await using var server = await ScriptedServer.StartAsync(ctx => Flood(ctx, 200 * Mebibyte));
        // This server announces 209715200 bytes up front. The log text expected for it names that
        // figure, which tells a refusal based on the header from one based on counting.
        await using var stated = await ScriptedServer.StartAsync(async ctx =>
        {
            ctx.Response.ContentLength = 200 * Mebibyte;
            await Flood(ctx, 200 * Mebibyte);
        });
        var settings = TestSettings.Base(10000);
        Assert.Equal((false, ""), await Get(server.BaseUrl + "/flood", settings));
        Assert.True(host.Engine.Log.Contains($"a reply longer than the {settings.MaxServiceReplyBytes} bytes allowed"));
        Assert.Equal((false, ""), await Get(stated.BaseUrl + "/flood", settings));
        Assert.True(host.Engine.Log.Contains($"a reply of {200 * Mebibyte} bytes, more than the {settings.MaxServiceReplyBytes} allowed"));

        // The whole game path: a registration answered with 200 MiB fails and logs a line, not the reply.
        using (NetSettings.Use(settings.WithServer(server.BaseUrl)))
        {
            var answers = new List<(bool, string)>();
            Singleton<SDKService>.Instance.startRegister((ok, text) => answers.Add((ok, text)));
            Assert.True(EnginePump.Until(host, () => host.Engine.Log.Contains("网络异常(HttpPost_Dic)"), 20));
        }
        // The log as a whole may hold 65536 bytes, 1/3200 of one flooded reply, so copying a reply
        // into it would break the bound. The lower bound of 1 shows that the file was really
        // written.
        var log = new FileInfo(Path.Combine(host.Engine.DataPath, "log.txt"));
        Assert.InRange(log.Length, 1, 64 * 1024);
        Assert.All(host.Engine.Log.Lines, l => Assert.True(l.Length <= Logger.MaxLineChars + 40));
    }

    [Fact]
    public async Task Redirects_stay_on_their_host_and_an_unfollowed_one_is_a_failure()
    {
        using var host = TestEngine.Start();
        await using var elsewhere = await ScriptedServer.StartAsync(ctx => ctx.Response.WriteAsync("elsewhere"));
        // Both names lead to the same listener and port, so only the host name differs. A redirect
        // there would succeed if followed, which makes the refusal a matter of the name and not of
        // reachability.
        var otherHost = elsewhere.BaseUrl.Replace("127.0.0.1", "localhost", StringComparison.Ordinal);
        await using var server = await ScriptedServer.StartAsync(ctx =>
        {
            switch (ctx.Request.Path.Value)
            {
                case "/same":
                    ctx.Response.Redirect("/final");
                    break;
                case "/final":
                    return ctx.Response.WriteAsync("arrived");
                case "/away":
                    ctx.Response.Redirect(otherHost + "/x");
                    break;
                // Points back at itself, so following it can end only through the MaxRedirects
                // count.
                case "/loop":
                    ctx.Response.Redirect("/loop");
                    break;
                // A redirect status without a Location header leaves nothing to follow. It must
                // count as a failure, not as a successful empty reply.
                case "/bare":
                    ctx.Response.StatusCode = 302;
                    break;
                // The POST to /post lands here. A 307 asks the client to repeat the same method
                // and body, and /final would answer "arrived", so a followed redirect would show
                // up as a success.
                default:
                    ctx.Response.StatusCode = 307;
                    ctx.Response.Headers.Location = "/final";
                    break;
            }
            // Cases that only set the status or headers finish here, and the response goes out
            // without a body.
            return Task.CompletedTask;
        });
        var settings = TestSettings.Base();
        Assert.Equal((true, "arrived"), await Get(server.BaseUrl + "/same", settings));
        Assert.Equal((false, ""), await Get(server.BaseUrl + "/away", settings));
        Assert.True(host.Engine.Log.Contains("it leads to another host"));
        // Checked on the target's side too: the redirect was not merely reported as failed, no
        // request was sent to the other name.
        Assert.Empty(elsewhere.Requests);
        Assert.Equal((false, ""), await Get(server.BaseUrl + "/loop", settings));
        Assert.True(host.Engine.Log.Contains($"more than {settings.MaxRedirects} redirects"));
        Assert.Equal((false, ""), await Get(server.BaseUrl + "/bare", settings));

        // Get released its settings when it returned, so they are put in force again for the POST.
        using var _ = NetSettings.Use(settings);
        var posted = new TaskCompletionSource<(bool, string)>();
        HttpUtils.AsyncHttoPost(server.BaseUrl + "/post", null, 3000, (ok, text) => posted.SetResult((ok, text)));
        Assert.Equal((false, ""), await posted.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.True(host.Engine.Log.Contains("only a GET is redirected"));
    }

    /// <summary>
    /// The replies are all valid JSON, but each breaks the expected shape in its own way: content
    /// as a number or an array, a repeated key, code as an object, an array at the top, and an
    /// object where the id should be text. The repeated vornUdid must be rejected, not settled by
    /// taking "a" or "b".
    /// </summary>
    [Theory]
    [InlineData("""{"code":0,"content":5}""")]
    [InlineData("""{"code":0,"content":[{"vornUdid":"x"}]}""")]
    [InlineData("""{"code":0,"content":{"vornUdid":"a","vornUdid":"b"}}""")]
    [InlineData("""{"code":{"x":1},"msg":"?"}""")]
    [InlineData("""[1,2]""")]
    [InlineData("""{"code":0,"content":{"vornUdid":{"deep":["x"]}}}""")]
    public async Task A_reply_of_the_wrong_shape_takes_the_unparsable_path_and_the_caller_hears(string reply)
    {
        await using var server = await ScriptedServer.StartAsync(ctx => ctx.Response.WriteAsync(reply));
        // Disposal runs in reverse order of declaration, so the engine ends first, then the
        // settings, and the server last.
        using var _ = NetSettings.Use(TestSettings.Base().WithServer(server.BaseUrl));
        using var host = TestEngine.Start();
        var answers = new List<(bool, string)>();
        Singleton<SDKService>.Instance.startRegister((ok, text) => answers.Add((ok, text)));
        Assert.True(EnginePump.Until(host, () => answers.Count > 0));
        // Comparing the whole list also checks the count: one failure, with no second answer next
        // to it.
        Assert.Equal([(false, "Halveksdk:注册手机json字符解析异常")], answers);
        // An id found in a malformed reply must not be kept, even where one could be picked out,
        // as in the array case.
        Assert.Equal("", Prefs.GetString(SDKService.UdidKey));
        // The caller's message alone would not show whether an exception also reached the place
        // that logs this text.
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.Contains("UFThreadLoom action failed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_reply_cut_for_the_log_never_shows_part_of_the_token()
    {
        const string head = "{\"code\":0,\"msg\":\"";
        // Token text begins right after this piece, so its offset in the reply is head, filler and
        // middle added together.
        const string middle = "\",\"content\":{\"vornUdid\":\"u1\",\"token\":\"";
        // The token starts a few characters before the cut of the logged text.
        string filler = new('m', NetSettings.LoggedReplyChars - 7 - head.Length - middle.Length);
        // The head has 17 characters and the middle 38, so the filler puts the token at
        // LoggedReplyChars - 7. A plain cut at LoggedReplyChars would leave "SECRETT" in the log,
        // which the search for "SECRET" finds.
        string reply = head + filler + middle + "SECRETTOKEN0123456789\"}}";
        await using var server = await ScriptedServer.StartAsync(ctx => ctx.Response.WriteAsync(reply));
        using var _ = NetSettings.Use(TestSettings.Base().WithServer(server.BaseUrl));
        using var host = TestEngine.Start();
        var answers = new List<(bool, string)>();
        Singleton<SDKService>.Instance.startRegister((ok, text) => answers.Add((ok, text)));
        Assert.True(EnginePump.Until(host, () => answers.Count > 0));
        // Hiding the token concerns the logged text only; the full reply is still parsed and
        // registration succeeds.
        Assert.Equal([(true, "u1")], answers);
        // Proves that the reply was logged at all, without which the next check would pass on an
        // empty log.
        Assert.True(host.Engine.Log.Contains("Halveksdk:注册手机<="));
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.Contains("SECRET", StringComparison.Ordinal));
    }

    /// <summary>A raw server that states one length and sends fewer bytes, then hangs up.</summary>
    sealed class ShortBodyServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port. The number is known only after Start, so
        /// BaseUrl is built after that call.
        /// </summary>
        readonly TcpListener listener = new(IPAddress.Loopback, 0);

        public ShortBodyServer()
        {
            listener.Start();
            BaseUrl = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
            // Runs up to the first accept before the constructor returns, then carries on
            // unawaited. Its expected exceptions are caught inside, as nobody observes the task.
            _ = Serve();
        }

        public string BaseUrl { get; }

        async Task Serve()
        {
            // The try encloses the loop, so an I/O error with one client ends the serving
            // altogether, just as Dispose does.
            try
            {
                while (true)
                {
                    // Disposed at the end of each pass, which closes the connection while the
                    // client still waits for the rest of the body.
                    using var client = await listener.AcceptTcpClientAsync();
                    var stream = client.GetStream();
                    var buffer = new byte[8192];
                    // The request is read but not looked at, so every path gets the same answer.
                    _ = await stream.ReadAsync(buffer);
                    var head = "HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\n";
                    // 40 of the stated 100 bytes are sent, leaving the client 60 short.
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head + new string('y', 40)));
                }
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or IOException)
            {
            }
        }

        /// <summary>
        /// Stopping the listener makes the pending accept fail, and the catch in Serve then ends
        /// the loop.
        /// </summary>
        public void Dispose() => listener.Stop();
    }

    [Fact]
    public async Task Bundle_files_over_their_limit_or_short_of_their_stated_length_are_not_installed()
    {
        await using var server = await ScriptedServer.StartAsync(ctx => ctx.Request.Path.Value switch
        {
            var p when p!.EndsWith("bundle_list.json", StringComparison.Ordinal) =>
                ctx.Response.WriteAsync("""{"version":"2","resource":{"big":"2"}}"""),
            _ => Flood(ctx, 10 * Mebibyte),
        });
        // The limit of 262144 bytes equals four flood chunks, so the fifth goes over it. The list
        // is tiny and passes, which puts the failure on the file "big".
        var settings = TestSettings.Base(10000).WithServer(server.BaseUrl) with { MaxBundleFileBytes = 256 * 1024 };
        using (NetSettings.Use(settings))
        using (var host = TestEngine.Start())
        {
            var finished = new List<(bool, string)>();
            var u = Singleton<SDKBundleUpdate>.Instance;
            u.startLoadBoundle((ok, v) => finished.Add((ok, v)));
            Assert.True(EnginePump.Until(host, () => !u.IsRunning));
            var res = Path.Combine(host.Engine.DataPath, "res");
            Assert.Equal([(false, $"a reply longer than the {256 * 1024} bytes allowed")], finished);
            Assert.False(File.Exists(Path.Combine(res, "big")));
            // A saved list would name "big" at version 2 although that file was never installed.
            Assert.False(File.Exists(Path.Combine(res, "bundle_list")));
            // GetFiles throws on a missing directory, and a failed run need not have created one.
            // No partial download may be left behind.
            Assert.Empty(Directory.Exists(res) ? Directory.GetFiles(res, "*.part", SearchOption.AllDirectories) : []);
        }

        // Here the list request itself gets the short body, so the run ends before any bundle file
        // is asked for.
        using var shortBody = new ShortBodyServer();
        using (NetSettings.Use(TestSettings.Base().WithServer(shortBody.BaseUrl)))
        using (var host = TestEngine.Start())
        {
            var finished = new List<(bool, string)>();
            var u = Singleton<SDKBundleUpdate>.Instance;
            u.startLoadBoundle((ok, v) => finished.Add((ok, v)));
            Assert.True(EnginePump.Until(host, () => !u.IsRunning));
            Assert.Single(finished);
            Assert.False(finished[0].Item1);
            Assert.False(File.Exists(Path.Combine(host.Engine.DataPath, "res", "bundle_list")));
        }
    }

    [Fact]
    public async Task A_bundle_list_of_the_wrong_shape_or_over_its_limit_fails_the_run_and_the_caller_hears()
    {
        // The server's handler captures this variable, not its value, so assigning it in the loop
        // changes what the next list request receives.
        string list = """{"version":"2","resource":{"a":"1","a":"2"}}""";
        await using var server = await ScriptedServer.StartAsync(ctx => ctx.Request.Path.Value!.EndsWith("bundle_list.json", StringComparison.Ordinal)
            ? ctx.Response.WriteAsync(list)
            : ctx.Response.WriteAsync("A"));
        // The first two cases have ample room, so they fail on shape: a repeated key and an array
        // at the top. The third is well formed but 36 bytes long against a limit of 10. Its
        // fragment "than the 10" fits both limit messages, the one for a stated length and the one
        // for counted bytes.
        foreach (var (text, limit, reason) in new[]
                 {
                     (list, 16 * Mebibyte, "the bundle list could not be read"),
                     ("[1,2,3]", 16 * Mebibyte, "the bundle list could not be read"),
                     ("""{"version":"2","resource":{"a":"1"}}""", 10L, "than the 10"),
                 })
        {
            list = text;
            // Settings and engine are scoped to one pass, so each case starts with its own pair.
            using var _ = NetSettings.Use(TestSettings.Base().WithServer(server.BaseUrl) with { MaxBundleListBytes = limit });
            using var host = TestEngine.Start();
            var finished = new List<(bool, string)>();
            var u = Singleton<SDKBundleUpdate>.Instance;
            u.startLoadBoundle((ok, v) => finished.Add((ok, v)));
            Assert.True(EnginePump.Until(host, () => !u.IsRunning));
            Assert.Single(finished);
            Assert.False(finished[0].Item1);
            Assert.Contains(reason, finished[0].Item2, StringComparison.Ordinal);
            // The server would answer "A" for this file, so its absence shows that nothing was
            // installed from a rejected list.
            Assert.False(File.Exists(Path.Combine(host.Engine.DataPath, "res", "a")));
        }
    }
}
