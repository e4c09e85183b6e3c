/*
 * Checks SDKService, the game-service client: device registration, guest and platform login, score
 * upload, rankings and server time. Each test installs settings that choose a server (reference,
 * scripted, silent or refusing), starts an engine and pumps frames until the callbacks have been
 * filled in. Requests run alongside the frames, so results can be read after pumping and not right
 * after a call. The device id and its token live in Prefs and decide whether a start registers,
 * while rankings and uploads need the account that a login brings. Log lines with "=>" mark a
 * request and those with "<=" a reply, which is how attempts are counted.
 */
using System.Text;
using Inkbrawl.Platform;
using Inkbrawl.Services.Tests.Net;
using Microsoft.AspNetCore.Http;

namespace Inkbrawl.Services.Tests.GameService;

public class SDKServiceTests
{
    /// <summary>
    /// Collects the replies of a callback in a list, so tests can check how often it ran as well as
    /// what it was given.
    /// </summary>
    sealed class Calls
    {
        public readonly List<(bool Ok, string Text)> List = new();
        public Action<bool, string> Back => (ok, text) => List.Add((ok, text));
    }

    /// <summary>
    /// Counts matching lines where Log.Contains would just say that one exists; the retry limits
    /// are checked with it.
    /// </summary>
    static int Count(HeadlessHost host, string text) => host.Engine.Log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>What the facade does at every start: register (or reuse the id), then log in as a guest.</summary>
    static (Calls Register, Calls Login) StartLikeTheFacade(SDKService s)
    {
        var reg = new Calls();
        var login = new Calls();
        // The login starts inside the registration callback and just on success, so a failed
        // registration leaves the login list empty. Both lists are returned at once and may still
        // be empty; callers pump before reading them.
        s.startRegister((ok, text) =>
        {
            reg.Back(ok, text);
            if (ok) s.loginWithGuest(login.Back);
        });
        return (reg, login);
    }

    [Fact]
    public void An_unreachable_server_gets_twelve_registration_attempts_then_one_failure_and_no_login()
    {
        using var _ = NetSettings.Use(TestSettings.Base().WithServer(Loopback.RefusedUrl()));
        using var host = TestEngine.Start();
        var (reg, login) = StartLikeTheFacade(Singleton<SDKService>.Instance);
        Assert.True(EnginePump.Until(host, () => reg.List.Count > 0, 30));
        // Keeps running after the first failure, so that a second callback or a late login would
        // show up in the checks below.
        EnginePump.For(host, 0.3f);
        Assert.Equal([(false, "Halveksdk:注册手机网络异常")], reg.List);
        // Twelve is the number of attempts sent, while the caller hears of a single failure after
        // the last of them.
        Assert.Equal(12, Count(host, "Halveksdk:注册手机=>"));
        Assert.Equal(0, Count(host, "Halveksdk:游客登录=>"));
        Assert.Empty(login.List);
        Assert.Equal("", Prefs.GetString(SDKService.UdidKey));
    }

    [Fact]
    public async Task With_no_server_address_registration_waits_without_a_request_or_an_allocation_and_goes_ahead_once_one_is_set()
    {
        await using var server = await ReferenceServer.StartAsync();
        // Not a using declaration, because these settings are taken away in the middle of the test
        // to let the waiting service go on.
        var none = NetSettings.Use(TestSettings.Base());
        using var host = TestEngine.Start();
        var (reg, login) = StartLikeTheFacade(Singleton<SDKService>.Instance);
        // Running for a while first gets start-up work and the one-time log line out of the way,
        // so that the measurement covers pure waiting.
        EnginePump.For(host, 20f);

        // The counter covers the current thread, which is the one stepping the frames. Any
        // allocation made per frame while waiting would make the difference non-zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Empty(reg.List);
        Assert.Equal(0, Count(host, "Halveksdk:注册手机=>"));
        // This message must be absent: the service holds back before issuing a request and writes
        // its own line once, not once per frame.
        Assert.Equal(0, Count(host, "no server address set"));
        Assert.Equal(1, Count(host, "Halveksdk:no game-service address set; registration and login wait for one"));

        none.Dispose();
        // The service created above picks up the new address by itself; neither the host nor the
        // registration is started again.
        using var _ = NetSettings.Use(server.Settings());
        Assert.True(EnginePump.Until(host, () => login.List.Count > 0));
        Assert.True(reg.List.Single().Ok);
        Assert.Equal([(true, "")], login.List);
        Assert.Equal(1, Count(host, "Halveksdk:注册手机=>"));
    }

    [Fact]
    public async Task Registration_then_guest_login_against_the_reference_server_and_a_stored_id_skips_registration()
    {
        await using var server = await ReferenceServer.StartAsync();
        using var _ = NetSettings.Use(server.Settings());
        string udid, token;
        // Three hosts follow one another as three starts of the game. The id and token are kept in
        // locals to be handed to the later ones.
        using (var host = TestEngine.Start())
        {
            host.Engine.Device.deviceName = "desk";
            var s = Singleton<SDKService>.Instance;
            var (reg, login) = StartLikeTheFacade(s);
            Assert.True(EnginePump.Until(host, () => login.List.Count > 0));
            udid = reg.List.Single().Text;
            Assert.True(reg.List.Single().Ok);
            Assert.Matches("^[0-9a-f]{32}$", udid);
            Assert.Equal(udid, Prefs.GetString(SDKService.UdidKey));
            token = Prefs.GetString(SDKService.TokenKey);
            // The token uses letters, digits, "-" and "_" alone, so it needs no escaping in a
            // query or a form body.
            Assert.Matches("^[A-Za-z0-9_-]{43}$", token);
            // The token is sent and stored, never logged.
            Assert.DoesNotContain(host.Engine.Log.Lines, l => l.Contains(token, StringComparison.Ordinal));
            // The masking covers both places where the token appears: the JSON reply to the
            // registration and the form body of the login.
            Assert.True(host.Engine.Log.Contains("\"token\":\"***\""));
            Assert.True(host.Engine.Log.Contains("&token=***"));
            Assert.Equal([(true, "")], login.List);
            Assert.False(string.IsNullOrEmpty(s._vornAccount));
            // No name was passed in, so the nickname comes from the device name set above.
            Assert.Equal("desk", s._vornNikename);
            Assert.True(host.Engine.Log.Contains("Halveksdk:注册手机<={\"code\":0"));
            Assert.True(host.Engine.Log.Contains("Halveksdk:游客登录<={\"code\":0"));
        }
        using (var host = TestEngine.Start())
        {
            // Id and token must both be stored before startRegister is called, as the pair is what
            // lets it skip the request.
            Prefs.SetString(SDKService.UdidKey, udid);
            Prefs.SetString(SDKService.TokenKey, token);
            var s = Singleton<SDKService>.Instance;
            var (reg, login) = StartLikeTheFacade(s);
            // Checked before any pumping: with a stored id and token the callback runs straight
            // away, inside startRegister.
            Assert.Equal([(true, udid)], reg.List);
            Assert.True(EnginePump.Until(host, () => login.List.Count > 0));
            Assert.Equal([(true, "")], login.List);
            Assert.Equal(0, Count(host, "Halveksdk:注册手机=>"));
        }
        // An id kept without a token (a build from before tokens) is registered again, as another device.
        using (var host = TestEngine.Start())
        {
            Prefs.SetString(SDKService.UdidKey, udid);
            var s = Singleton<SDKService>.Instance;
            var (reg, login) = StartLikeTheFacade(s);
            Assert.True(EnginePump.Until(host, () => login.List.Count > 0));
            Assert.Equal([(true, "")], login.List);
            Assert.Equal(1, Count(host, "Halveksdk:注册手机=>"));
            Assert.NotEqual(udid, reg.List.Single().Text);
            Assert.NotEqual(token, Prefs.GetString(SDKService.TokenKey));
        }
    }

    [Fact]
    public async Task A_registration_reply_without_a_token_still_registers_and_later_requests_send_none()
    {
        // The registration path gets an id without a token, and other paths get an account, so the
        // login can complete without one.
        await using var server = await ScriptedServer.StartAsync(ctx => ctx.Response.WriteAsync(
            ctx.Request.Path.Value!.EndsWith("/mobile/register", StringComparison.Ordinal)
                ? """{"code":0,"content":{"vornUdid":"d1"},"msg":""}"""
                : """{"code":0,"content":{"vornAccount":"a1","nikename":"n"},"msg":""}"""));
        using var _ = NetSettings.Use(TestSettings.Base().WithServer(server.BaseUrl));
        using var host = TestEngine.Start();
        var (reg, login) = StartLikeTheFacade(Singleton<SDKService>.Instance);
        Assert.True(EnginePump.Until(host, () => login.List.Count > 0));
        Assert.Equal([(true, "d1")], reg.List);
        Assert.Equal([(true, "")], login.List);
        // The missing token reads back as an empty text, and registration counts as successful all
        // the same.
        Assert.Equal(("d1", ""), (Prefs.GetString(SDKService.UdidKey), Prefs.GetString(SDKService.TokenKey)));
        Assert.All(server.Requests, r => Assert.DoesNotContain("token=", Encoding.UTF8.GetString(r.Body), StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("/app/v1/member/register")]
    [InlineData("/app/v1/rank/upload")]
    [InlineData("/app/v1/rank/total")]
    [InlineData("/app/v1/rank/today")]
    [InlineData("/app/v1/mobile/register")]
    public async Task Every_request_after_registration_carries_the_stored_token(string path)
    {
        // One reply serves every path. It carries no device id, which does no harm because the id
        // and token stored below make the start skip registration.
        await using var server = await ScriptedServer.StartAsync(ctx => ctx.Response.WriteAsync(
            """{"code":0,"content":{"vornAccount":"a1","nikename":"n","head":"h"},"msg":""}"""));
        using var _ = NetSettings.Use(TestSettings.Base().WithServer(server.BaseUrl));
        using var host = TestEngine.Start();
        Prefs.SetString(SDKService.UdidKey, "d1");
        Prefs.SetString(SDKService.TokenKey, "tok-1");
        var s = Singleton<SDKService>.Instance;
        var (_, login) = StartLikeTheFacade(s);
        // The login has to finish first, because rankings and uploads are dropped while there is
        // no account.
        Assert.True(EnginePump.Until(host, () => login.List.Count > 0));
        var done = new Calls();
        s.loginWithPlatform("gp", "u1", "N", "h", done.Back);
        s.uploadRankInfo("me", 1, 2f, "normal");
        s.TotalRank(done.Back, "normal");
        s.TodayRank(done.Back, "normal");
        s.AddGame();
        // Six is the guest login plus the five calls above.
        Assert.True(EnginePump.Until(host, () => server.Requests.Count >= 6));
        var sent = server.Requests.Where(r => r.PathAndQuery.StartsWith(path, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(sent);
        // The token travels in the query of a GET and in the body of a POST. EndsWith also fixes
        // it as the last parameter.
        Assert.All(sent, r => Assert.EndsWith("token=tok-1", r.Method == "GET" ? r.PathAndQuery : Encoding.UTF8.GetString(r.Body)));
    }

    [Fact]
    public async Task A_guest_login_answered_2000_clears_the_stored_id_so_the_next_start_registers()
    {
        await using var server = await ReferenceServer.StartAsync();
        using var _ = NetSettings.Use(server.Settings());
        using var host = TestEngine.Start();
        // This server has not issued the id or the token. startRegister accepts the stored pair
        // without asking, so the refusal comes with the login.
        Prefs.SetString(SDKService.UdidKey, "0000aaaa0000aaaa0000aaaa0000aaaa");
        Prefs.SetString(SDKService.TokenKey, "not-this-servers");
        var s = Singleton<SDKService>.Instance;
        var (reg, login) = StartLikeTheFacade(s);
        Assert.True(EnginePump.Until(host, () => login.List.Count > 0));
        Assert.Equal([(false, "device not registered")], login.List);
        // Both values must go. Otherwise the next start would skip registration again and meet the
        // same refusal.
        Assert.Equal("", Prefs.GetString(SDKService.UdidKey));
        Assert.False(Prefs.HasKey(SDKService.TokenKey));
        Assert.True(host.Engine.Log.Contains("Halveksdk:游客登录－ device not registered"));
        Assert.True(string.IsNullOrEmpty(s._vornAccount));

        var again = new Calls();
        s.startRegister(again.Back);
        Assert.True(EnginePump.Until(host, () => again.List.Count > 0));
        Assert.True(again.List.Single().Ok);
        // The count covers the whole test: the first start sent no registration, so the single
        // request belongs to the second.
        Assert.Equal(1, Count(host, "Halveksdk:注册手机=>"));
    }

    [Fact]
    public void Rankings_and_uploads_before_login_only_log()
    {
        // The address refuses connections, so any request sent by mistake would leave a network
        // error in the log, which the last check rules out.
        using var _ = NetSettings.Use(TestSettings.Base().WithServer(Loopback.RefusedUrl()));
        using var host = TestEngine.Start();
        var s = Singleton<SDKService>.Instance;
        var calls = new Calls();
        s.TotalRank(calls.Back, "normal");
        s.TodayRank(calls.Back, "normal");
        s.uploadRankInfo("me", 1, 2f, "normal");
        EnginePump.For(host, 0.2f);
        // The ranking callbacks are not called at all, not even with a failure, so a caller cannot
        // rely on an answer before login.
        Assert.Empty(calls.List);
        Assert.Equal(3, Count(host, "登录不成功，account不存在"));
        Assert.False(host.Engine.Log.Contains("网络异常"));
    }

    [Fact]
    public async Task Scores_go_up_under_the_account_id_and_come_back_in_the_rankings()
    {
        await using var server = await ReferenceServer.StartAsync();
        using var _ = NetSettings.Use(server.Settings());
        using var host = TestEngine.Start();
        var s = Singleton<SDKService>.Instance;
        var (_, login) = StartLikeTheFacade(s);
        Assert.True(EnginePump.Until(host, () => login.List.Count > 0));

        s.uploadRankInfo("墨者", 3, 11.2f, "normal");
        // The upload has to be confirmed before the rankings are asked for, or they could be
        // answered without the new score.
        Assert.True(EnginePump.Until(host, () => host.Engine.Log.Contains("Halveksdk:上传排行信息成功")));
        // In this request the vornUdid field carries the account id, not the device id. The name
        // is percent-encoded as UTF-8, and the score is written with a point as "11.2".
        Assert.True(host.Engine.Log.Contains("发送请求信息:vornUdid=" + s._vornAccount + "&userHead=3&userName=%E5%A2%A8%E8%80%85&rankName=normal&userScore=11.2&mobileType=android&gameCode=1000001"));

        var total = new Calls();
        var today = new Calls();
        s.TotalRank(total.Back, "normal");
        s.TodayRank(today.Back, "normal");
        Assert.True(EnginePump.Until(host, () => total.List.Count > 0 && today.List.Count > 0));
        foreach (var (ok, text) in total.List.Concat(today.List))
        {
            Assert.True(ok);
            Assert.Contains("\"userScore\":11.2", text, StringComparison.Ordinal);
            // Rankings go to other players, so the account id that scores are uploaded under must
            // not appear in them.
            Assert.DoesNotContain(s._vornAccount!, text, StringComparison.Ordinal);
        }
        Assert.True(host.Engine.Log.Contains("Halveksdk:获取总排行=>" + server.BaseUrl + "/app/v1/rank/total?System.Collections.Generic.Dictionary"));

        var time = new Calls();
        s.getServerTime(time.Back);
        Assert.True(EnginePump.Until(host, () => time.List.Count > 0));
        Assert.True(time.List[0].Ok);
        Assert.True(long.Parse(time.List[0].Text) > 1_700_000_000_000);

        // AddGame is given no callback, so the reply line in the log is what tells the test that
        // it finished.
        s.AddGame();
        Assert.True(EnginePump.Until(host, () => host.Engine.Log.Contains("Halveksdk:注册游戏<={\"code\":0")));
    }

    [Fact]
    public async Task A_platform_login_keeps_the_account_nickname_and_head()
    {
        await using var server = await ReferenceServer.StartAsync();
        using var _ = NetSettings.Use(server.Settings());
        using var host = TestEngine.Start();
        var s = Singleton<SDKService>.Instance;
        var reg = new Calls();
        // Registers without the guest login that StartLikeTheFacade would add, so the account
        // checked below can have come from the platform login alone.
        s.startRegister(reg.Back);
        Assert.True(EnginePump.Until(host, () => reg.List.Count > 0));
        var login = new Calls();
        s.loginWithPlatform("gp", "user-1", "Ink", "https://img.example/1.png", login.Back);
        Assert.True(EnginePump.Until(host, () => login.List.Count > 0));
        Assert.Equal([(true, "")], login.List);
        Assert.Equal(("Ink", "https://img.example/1.png"), (s._vornNikename, s._vornHeadUrl));
        Assert.False(string.IsNullOrEmpty(s._vornAccount));
        Assert.True(host.Engine.Log.Contains("Halveksdk:平台登录=>" + server.BaseUrl + "/app/v1/member/register"));
    }

    /// <summary>
    /// The rows are text that is not JSON, content without the id, a code given as a string, an
    /// error code without content or message, and a reply without a code. All end as a parse
    /// failure, including code 1, since its message is missing.
    /// </summary>
    [Theory]
    [InlineData("<html>busy</html>")]
    [InlineData("""{"code":0,"content":{}}""")]
    [InlineData("""{"code":"0"}""")]
    [InlineData("""{"code":1}""")]
    [InlineData("""{"content":{"vornUdid":"x"}}""")]
    public async Task A_reply_that_does_not_parse_or_lacks_a_member_takes_the_unparsable_path(string reply)
    {
        await using var server = await ScriptedServer.StartAsync(ctx => ctx.Response.WriteAsync(reply));
        using var _ = NetSettings.Use(TestSettings.Base().WithServer(server.BaseUrl));
        using var host = TestEngine.Start();
        var s = Singleton<SDKService>.Instance;
        var reg = new Calls();
        var time = new Calls();
        s.startRegister(reg.Back);
        s.getServerTime(time.Back);
        Assert.True(EnginePump.Until(host, () => reg.List.Count > 0 && time.List.Count > 0));
        // The caller gets a fixed text while the raw reply goes to the error log. Nothing is
        // stored, so a later start will register again.
        Assert.Equal([(false, "Halveksdk:注册手机json字符解析异常")], reg.List);
        Assert.True(host.Engine.Log.Contains("[error] Halveksdk:注册手机转换Json格式失败:" + reply));
        Assert.False(time.List[0].Ok);
        Assert.Equal("", Prefs.GetString(SDKService.UdidKey));
    }

    [Fact]
    public async Task A_server_error_code_is_reported_with_its_message()
    {
        // A null content is accepted here because the code is not zero: the message alone is
        // passed to the callback. Compare the reply with code 1 and no message above, which counts
        // as unparsable.
        await using var server = await ScriptedServer.StartAsync(ctx => ctx.Response.WriteAsync("""{"code":7,"content":null,"msg":"closed"}"""));
        using var _ = NetSettings.Use(TestSettings.Base().WithServer(server.BaseUrl));
        using var host = TestEngine.Start();
        var s = Singleton<SDKService>.Instance;
        var time = new Calls();
        var platform = new Calls();
        s.getServerTime(time.Back);
        s.loginWithPlatform("gp", "u1", "Name", "http://h/1.png", platform.Back);
        Assert.True(EnginePump.Until(host, () => time.List.Count > 0 && platform.List.Count > 0));
        Assert.Equal([(false, "closed")], time.List);
        Assert.Equal([(false, "closed")], platform.List);
        Assert.True(host.Engine.Log.Contains("Halveksdk:平台登录－ closed"));
        // Two requests were made, and the login is picked out by its method; Single would throw if
        // the time request were a POST as well.
        var login = server.Requests.Single(r => r.Method == "POST");
        // vornUdid is empty because no registration ran. The head address is escaped, ":" as %3A
        // and "/" as %2F, so it cannot break up the form body.
        Assert.Equal("vornUdid=&platformType=gp&platformAccount=u1&nikename=Name&head=http%3A%2F%2Fh%2F1.png&mobileType=android&gameCode=1000001",
            Encoding.UTF8.GetString(login.Body));
    }

    [Fact]
    public void A_guest_login_that_times_out_gets_seven_attempts_then_one_failure()
    {
        using var silent = new SilentServer();
        // Short times keep the test quick: seven timeouts of 0.15 s and six pauses of 0.1 s make
        // about 1.65 s, well inside the 20 s limit.
        using var _ = NetSettings.Use(TestSettings.Base(timeoutMs: 150).WithServer(silent.BaseUrl) with { RetryIntervalSeconds = 0.1f });
        using var host = TestEngine.Start();
        var calls = new Calls();
        Singleton<SDKService>.Instance.loginWithGuest(calls.Back);
        Assert.True(EnginePump.Until(host, () => calls.List.Count > 0, 20));
        Assert.Equal([(false, "Halveksdk:游客登录网络异常")], calls.List);
        // Guest login has its own limit of seven attempts, against twelve for registration. Each
        // attempt logs one request and one timeout, and the caller hears once.
        Assert.Equal(7, Count(host, "Halveksdk:游客登录=>"));
        Assert.Equal(7, Count(host, "网络异常(HttpPost_Dic) time-out after 150 ms"));
    }

    [Fact]
    public void The_version_code_is_the_build_number()
    {
        // Called before a host exists, so the number must be available without a running engine.
        Assert.True(SDKService.GetVersionCode() > 0);
        using var host = TestEngine.Start();
        using var _ = NetSettings.Use(TestSettings.Base());
        // The request parameters carry the same number as text under "build", so the two have to
        // change together.
        Assert.Equal(SDKService.GetVersionCode().ToString(), SDKService.uploadGameinfoToService()["build"]);
    }
}
