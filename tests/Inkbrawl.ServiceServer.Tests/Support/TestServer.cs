/*
 * Runs the service in the test's own process and talks to it over real HTTP on a loopback port.
 * StartAsync builds the options, starts the app and only then constructs the object, because the
 * address is known once the port is bound. Requests go through Send: PostRaw hands back whatever
 * status came, while Post and Get insist on 200. Player sits on top of these: Register yields a
 * device id and token, a login turns them into an account, and the record carries the three into
 * score uploads and board reads.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;

namespace Inkbrawl.ServiceServer.Tests;

/// <summary>The server on a free loopback port, with its own folder (bundles, SQLite file) and store.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// Shared by the servers of the run, as requests carry full addresses. The proxy is off so
    /// loopback calls go straight to the server, and redirects are not followed, so a test sees the
    /// 3xx status itself.
    /// </summary>
    static readonly HttpClient Http = new(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false });

    readonly WebApplication app;

    TestServer(WebApplication app, string folder)
    {
        this.app = app;
        Folder = folder;
        // Needs a started app: with port 0 there is no real port to read until the server has
        // bound one.
        BaseUrl = ServiceServerApp.BoundAddress(app);
    }

    public string BaseUrl { get; }

    public string Folder { get; }

    public string BundleRoot => Path.Combine(Folder, "bundles");

    public static string NewFolder()
    {
        // The random part keeps servers of test classes that run side by side out of each other's
        // files.
        var folder = Path.Combine(Path.GetTempPath(), "inkbrawl-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <param name="tune">Changes to the options (clock, limits, parameters); the port, folder and store are set here.</param>
    public static async Task<TestServer> StartAsync(StoreFixture stores, string kind, Func<ServerOptions, ServerOptions>? tune = null, string? folder = null)
    {
        // A folder passed in is taken over: DisposeAsync deletes it just like one made here.
        folder ??= NewFolder();
        // The await binds tighter than "with", so the finished options are copied and the store
        // chosen by the fixture is kept. Port 0 lets the system pick a free port, so parallel
        // servers do not collide.
        var o = await stores.Options(kind, folder) with
        {
            Port = 0,
            BundleRoot = Path.Combine(folder, "bundles"),
            ParamsFile = null,
            Quiet = true,
        };
        // The tune runs last and its result is used as it is, so it can override even the values
        // set above. The BundleRoot property is computed from Folder and would not follow a
        // changed option.
        var app = await ServiceServerApp.CreateAsync(tune is null ? o : tune(o));
        await app.StartAsync();
        return new TestServer(app, folder);
    }

    public async Task<(HttpStatusCode Status, JsonElement Reply)> Send(HttpRequestMessage request)
    {
        using var r = await Http.SendAsync(request);
        var text = await r.Content.ReadAsStringAsync();
        // An empty body gives a default element, on which GetProperty throws, so check the status
        // first when a reply may be empty. A body that is not JSON throws here. Clone detaches the
        // element from its parsed document.
        return (r.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>
    /// Checks the HTTP status alone; the service's own result is the "code" in the reply, which the
    /// caller has to check.
    /// </summary>
    public async Task<JsonElement> Post(string path, params (string Name, string Value)[] form)
    {
        var (status, reply) = await PostRaw(path, form);
        Assert.Equal(HttpStatusCode.OK, status);
        return reply;
    }

    public Task<(HttpStatusCode Status, JsonElement Reply)> PostRaw(string path, params (string Name, string Value)[] form) =>
        Send(new HttpRequestMessage(HttpMethod.Post, BaseUrl + path)
        {
            Content = new FormUrlEncodedContent(form.Select(p => new KeyValuePair<string, string>(p.Name, p.Value))),
        });

    public async Task<JsonElement> Get(string path, params (string Name, string Value)[] query)
    {
        // Names and values are escaped one by one, so a value such as "a&b" travels as "a%26b" and
        // does not split into two parameters.
        var q = string.Join('&', query.Select(p => Uri.EscapeDataString(p.Name) + "=" + Uri.EscapeDataString(p.Value)));
        var (status, reply) = await Send(new HttpRequestMessage(HttpMethod.Get, BaseUrl + path + (q.Length > 0 ? "?" + q : "")));
        Assert.Equal(HttpStatusCode.OK, status);
        return reply;
    }

    public async ValueTask DisposeAsync()
    {
        // The app is stopped and disposed before the folder goes, since it may still hold files
        // there. A folder that cannot be deleted is left behind rather than failing the test.
        await app.StopAsync();
        await app.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A game client's identity on the server: its device, token and guest account.</summary>
public sealed record Player(string Udid, string Token, string Account)
{
    public const string Game = "7";

    public static async Task<(string Udid, string Token)> Register(TestServer s, string identifiers)
    {
        // One text serves as all three identifiers, so a test can name a device with a single
        // word.
        var reg = await s.Post("/app/v1/mobile/register", ("imei", identifiers), ("androidId", identifiers), ("address", identifiers),
            ("mobileType", "android"), ("gameCode", Game));
        Assert.Equal(0, reg.GetProperty("code").GetInt32());
        var c = reg.GetProperty("content");
        return (c.GetProperty("vornUdid").GetString()!, c.GetProperty("token").GetString()!);
    }

    /// <summary>
    /// The reply's code is left unchecked here, so tests can also use this for logins they expect
    /// to be refused.
    /// </summary>
    public static Task<JsonElement> Guest(TestServer s, string udid, string token, string nick = "pc") =>
        s.Post("/app/v1/member/register", ("vornUdid", udid), ("platformType", "guest"), ("nikename", nick),
            ("mobileType", "android"), ("gameCode", Game), ("token", token));

    /// <summary>
    /// Same endpoint as Guest; the platform type and the platformAccount field make it a login with
    /// a platform user.
    /// </summary>
    public static Task<JsonElement> Platform(TestServer s, string udid, string token, string user, string nick = "N", string head = "h.png") =>
        s.Post("/app/v1/member/register", ("vornUdid", udid), ("platformType", "gp"), ("platformAccount", user), ("nikename", nick),
            ("head", head), ("mobileType", "android"), ("gameCode", Game), ("token", token));

    /// <summary>
    /// Costs two writes, the registration and the login, which tests that add up write limits have
    /// to count. The identifiers double as the guest's nickname.
    /// </summary>
    public static async Task<Player> Join(TestServer s, string identifiers)
    {
        var (udid, token) = await Register(s, identifiers);
        var login = await Guest(s, udid, token, identifiers);
        Assert.Equal(0, login.GetProperty("code").GetInt32());
        return new Player(udid, token, login.GetProperty("content").GetProperty("vornAccount").GetString()!);
    }

    public async Task<JsonElement> Upload(TestServer s, string score, string name = "me", string board = "normal", string? token = null, string? account = null)
    {
        var (status, reply) = await UploadRaw(s, score, name, board, token, account);
        Assert.Equal(HttpStatusCode.OK, status);
        return reply;
    }

    /// <summary>
    /// The vornUdid field carries the account here, whereas the logins above put the device id in
    /// it. The token and account arguments replace the player's own, for requests that mix
    /// identities.
    /// </summary>
    public Task<(HttpStatusCode Status, JsonElement Reply)> UploadRaw(TestServer s, string score, string name = "me", string board = "normal",
        string? token = null, string? account = null) =>
        s.PostRaw("/app/v1/rank/upload", ("vornUdid", account ?? Account), ("userHead", "1"), ("userName", name), ("rankName", board),
            ("userScore", score), ("mobileType", "android"), ("gameCode", Game), ("token", token ?? Token));

    /// <summary>
    /// The value of "which" becomes the last part of the path, so it selects the endpoint and not a
    /// parameter.
    /// </summary>
    public Task<JsonElement> Board(TestServer s, string which = "total", string board = "normal", string? token = null) =>
        s.Get("/app/v1/rank/" + which, ("vornUdid", Account), ("rankName", board), ("mobileType", "android"), ("gameCode", Game), ("token", token ?? Token));
}
