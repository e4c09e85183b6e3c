/*
 * Assembles a Kestrel web server that answers a game's requests for online parameters,
 * registration, score boards and bundle files. CreateAsync opens the store, loads the parameter
 * file and lays out a pipeline whose order matters: request log, bundle files, form reading, write
 * limiter, routes. A client registers a device for an id and token, logs in with both for an
 * account id, then sends that account id with the same token to upload scores or read boards.
 * Handlers compare tokens with hashes from TokenHashCache and answer through Reply or Fail. The
 * app must be started before BoundAddress can be asked.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace Inkbrawl.ServiceServer;

/// <summary>
/// The server's routes. Game-service replies are {"code", "content", "msg"} with code 0 for success; an unknown
/// device id (or a login without a token) answers 2000, an unknown account 2001, a token that is not the caller's
/// 2002, a platform account bound to another device 2003, a missing or malformed field 1001, too many writes 1002.
/// </summary>
public static partial class ServiceServerApp
{
    public const int Ok = 0, BadRequest = 1001, TooManyWrites = 1002, UnknownDevice = 2000, UnknownAccount = 2001,
        WrongToken = 2002, AccountTaken = 2003;

    /// <summary>Board rows in a ranking reply.</summary>
    const int BoardSize = 100;

    /// <summary>
    /// Longest field value in characters. Form.Take and Rank refuse longer identifiers, while
    /// Form.Get cuts descriptive text to this length.
    /// </summary>
    const int MaxField = 256;

    /// <summary>
    /// With no naming policy, property names go out exactly as the anonymous types spell them, so
    /// renaming a member there changes what the client receives.
    /// </summary>
    static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = null };

    /// <summary>
    /// Lowercase hex digits: a key holding A to F in capitals does not match and is answered as
    /// unknown.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex AppKeyPattern();

    /// <summary>Builds the server and opens (or migrates) its store; <c>StartAsync</c> starts it and
    /// <see cref="BoundAddress"/> tells where it listens.</summary>
    public static async Task<WebApplication> CreateAsync(ServerOptions options)
    {
        // The content root is the program's own folder, so the working directory of whoever starts
        // it does not matter.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.SetMinimumLevel(options.Quiet ? LogLevel.Warning : LogLevel.Information);
        // Holds back the framework's informational lines even when Quiet is off; the "requests"
        // logger below has its own category and still gets through.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddSimpleConsole(c =>
        {
            c.SingleLine = true;
            c.TimestampFormat = "HH:mm:ss ";
        });
        // Takes a literal address, so a name such as "localhost" is refused. The check comes
        // before the store is opened, so a bad host leaves no database behind.
        if (!IPAddress.TryParse(options.Host, out var ip)) throw new ArgumentException($"bad host address: {options.Host}");
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Port 0 lets the system pick a free port; BoundAddress reports the one chosen.
            k.Listen(ip, options.Port);
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 8 * 1024;
            k.Limits.MaxRequestHeaderCount = 50;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            // These limits apply while a form is parsed. Passing one raises InvalidDataException,
            // which ReadForm turns into a BadRequest reply. A value between 257 and 4096
            // characters gets through here and meets MaxField in Form.
            f.ValueCountLimit = 32;
            f.KeyLengthLimit = 64;
            f.ValueLengthLimit = 4 * 1024;
            f.MultipartBodyLengthLimit = options.MaxRequestBodyBytes;
        });
        // A connection string selects PostgreSQL, and DatabasePath is then not used. Everything
        // after this line works through IServiceStore.
        IServiceStore store = options.PostgresConnection is { } pg
            ? await PostgresServiceStore.OpenAsync(pg)
            : await SqliteServiceStore.OpenAsync(options.DatabasePath);
        // A missing file is skipped and the store keeps the parameters it has. Loading ends before
        // the app is built, so no request arrives halfway through it.
        if (options.ParamsFile is { } pf && File.Exists(pf)) await LoadParams(store, pf);
        // Made by factories so the container disposes them with the app.
        builder.Services.AddSingleton(_ => store);
        builder.Services.AddSingleton(_ => new TokenHashCache(store));
        var clock = options.Clock;
        builder.Services.AddRateLimiter(r =>
        {
            r.GlobalLimiter = WriteLimits.Create(options);
            r.OnRejected = async (ctx, cancel) =>
            {
                // Rounds up to whole seconds and to at least 1, so a client that obeys does not
                // return early: 12.3 s becomes 13, 0.2 s becomes 1. Without retry metadata the
                // answer is 1.
                var wait = ctx.Lease.TryGetMetadata(System.Threading.RateLimiting.MetadataName.RetryAfter, out var after)
                    ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)) : 1;
                var http = ctx.HttpContext;
                http.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                http.Response.Headers.RetryAfter = wait.ToString(CultureInfo.InvariantCulture);
                await http.Response.WriteAsJsonAsync(
                    new { code = TooManyWrites, content = (object?)null, msg = $"too many writes: try again in {wait} s" }, Json, cancel);
            };
        });

        var app = builder.Build();
        // Made now, so the container owns them (and disposes them) even if no request ever asks for them.
        app.Services.GetRequiredService<IServiceStore>();
        app.Services.GetRequiredService<TokenHashCache>();
        if (!IPAddress.IsLoopback(ip))
            app.Logger.LogWarning("Listening on {Host}, which other machines can reach.", options.Host);

        // Added first, so it wraps bundle files, limiter refusals and routes alike. The line is
        // written after next returns because the status is not settled before; an exception from
        // further in skips it.
        if (!options.Quiet)
        {
            var requests = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("requests");
            app.Use(async (ctx, next) =>
            {
                await next(ctx);
                requests.LogInformation("{Method} {Path} -> {Status}", ctx.Request.Method, ctx.Request.Path, ctx.Response.StatusCode);
            });
        }

        // Creates the folder when absent, so a first run without bundles still has a root to
        // serve.
        Directory.CreateDirectory(options.BundleRoot);
        // Sits ahead of the limiter, so a bundle that is found is sent without passing it. Files
        // whose extension has no known content type would answer 404 without
        // ServeUnknownFileTypes; they go out as plain bytes.
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new BundleFiles(options.BundleRoot),
            RequestPath = "/gameupdate",
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });

        // The write limits key on a form field, so the form is read before the limiter looks (the handler then
        // finds it read); a body that cannot be read is left for the handler to refuse.
        app.Use(async (ctx, next) =>
        {
            if (WriteLimits.IsWrite(ctx) && ctx.Request.HasFormContentType)
            {
                // A form read successfully stays cached on the request, so the limiter and the
                // handler see the same fields without reading the body twice. The failures named
                // in the filter are swallowed here because ReadForm meets them again and picks the
                // reply.
                try
                {
                    await ctx.Request.ReadFormAsync(ctx.RequestAborted);
                }
                catch (Exception ex) when (ex is BadHttpRequestException or InvalidDataException or IOException)
                {
                }
            }
            await next(ctx);
        });
        // Must come after the form reading above, or the limiter would look for its key in a form
        // not yet read.
        app.UseRateLimiter();

        // A build without an application key asks for the bare path; it gets the shared list.
        app.MapGet("/gameserver/app/v1/gameParam/", (IServiceStore s) => Params(s, "*"));
        app.MapGet("/gameserver/app/v1/gameParam/{key}", async (string key, IServiceStore s) =>
        {
            // Refused before the store is asked. Parameter replies have their own shape, with
            // dataCount, message and dataList in place of content and msg.
            if (!AppKeyPattern().IsMatch(key))
                return Results.Json(new { code = BadRequest, dataCount = 0, message = "unknown application key", dataList = Array.Empty<object>() }, Json);
            return await Params(s, key);
        });

        // The content is the server clock in Unix milliseconds, UTC.
        app.MapGet("/app/v1/game/gettime", () => Reply(Ok, clock.GetUtcNow().ToUnixTimeMilliseconds()));

        // Device registration and the game record share one address; the fields tell them apart.
        app.MapPost("/app/v1/mobile/register", async (HttpRequest req, IServiceStore s) =>
        {
            var (f, refused) = await ReadForm(req);
            if (f is null) return refused!;
            var now = clock.GetUtcNow().UtcDateTime;
            // The mere presence of platformId selects the game record, so an empty one is refused
            // below and does not fall through to device registration.
            if (f.Has("platformId"))
            {
                if (!f.Take("platformId", out var pid) || pid.Length == 0) return Fail(BadRequest, "platformId missing");
                await s.AddGame(pid, f.Get("platformUrl"), f.Get("platformVersion"), f.Get("name"), f.Get("mobileType"), now);
                return Reply(Ok, new { platformId = pid });
            }
            if (!f.Take("gameCode", out var game)) return Fail(BadRequest, "gameCode missing");
            // These must be present and within MaxField but may be empty, unlike platformId above.
            if (!f.Take("imei", out var imei) || !f.Take("androidId", out var android) || !f.Take("address", out var address))
                return Fail(BadRequest, "device identifiers missing");
            // Identifiers are no proof of anything: each registration is a new device with its own token.
            var (token, hash) = DeviceTokens.Issue();
            // The store receives the hash; the token itself goes out in the reply below, and the
            // client must keep it for login, uploads and rankings.
            var udid = await s.RegisterDevice(game, imei, android, address, f.Get("mobileType"), hash, now);
            return Reply(Ok, new { vornUdid = udid, token });
        });

        app.MapPost("/app/v1/member/register", async (HttpRequest req, IServiceStore s, TokenHashCache hashes) =>
        {
            var (f, refused) = await ReadForm(req);
            if (f is null) return refused!;
            if (!f.Take("gameCode", out var game)) return Fail(BadRequest, "gameCode missing");
            if (!f.Take("vornUdid", out var udid) || udid.Length == 0) return Fail(UnknownDevice, "device not registered");
            // The lookup comes before the token checks, so an unknown id answers UnknownDevice
            // whatever token came with it.
            var stored = await hashes.Device(udid);
            if (stored is null) return Fail(UnknownDevice, "device not registered");
            // Answered as an unknown device so a client without a token registers again.
            if (f.Get("token").Length == 0) return Fail(UnknownDevice, "no token sent: register the device again");
            if (!DeviceTokens.Matches(stored, f.Get("token"))) return Fail(WrongToken, "token does not belong to this device");
            var platform = f.Get("platformType");
            if (platform.Length == 0) return Fail(BadRequest, "platformType missing");
            var nick = f.Get("nikename");
            var now = clock.GetUtcNow().UtcDateTime;
            // A guest has no outside account, so the device id serves as the platform account: one
            // device gets one guest account per game. The head stays empty and a missing name
            // becomes "Player".
            if (platform == "guest")
            {
                if (nick.Length == 0) nick = "Player";
                var guest = await s.Login(game, udid, "guest", udid, nick, "", now);
                return guest is null ? Fail(AccountTaken, "account belongs to another device")
                    : Reply(Ok, new { vornAccount = guest.Id, nikename = guest.Nikename });
            }
            if (!f.Take("platformAccount", out var user) || user.Length == 0) return Fail(BadRequest, "platformAccount missing");
            // Login returns null when the store refuses the binding, which is reported as
            // AccountTaken; otherwise the reply carries the name and head the store returned.
            var acc = await s.Login(game, udid, platform, user, nick, f.Get("head"), now);
            if (acc is null) return Fail(AccountTaken, "platform account is bound to another device");
            return Reply(Ok, new { vornAccount = acc.Id, nikename = acc.Nikename, head = acc.Head });
        });

        app.MapPost("/app/v1/rank/upload", async (HttpRequest req, IServiceStore s, TokenHashCache hashes) =>
        {
            var (f, refused) = await ReadForm(req);
            if (f is null) return refused!;
            if (!f.Take("gameCode", out var game)) return Fail(BadRequest, "gameCode missing");
            // In score requests vornUdid carries the account id that login returned as
            // vornAccount, not the device id, hence the account check and its error code.
            if (!f.Take("vornUdid", out var account) || account.Length == 0) return Fail(UnknownAccount, "account not found");
            if (await CheckAccount(hashes, account, f.Get("token")) is { } denied) return denied;
            if (!f.Take("rankName", out var board) || board.Length == 0) return Fail(BadRequest, "rankName missing");
            if (!int.TryParse(f.Get("userHead"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var head))
                return Fail(BadRequest, "userHead must be an integer");
            // Accepts forms such as "1.5e3" for 1500, always with a point as decimal mark. The
            // parser also takes "NaN" and turns 1e400 into infinity, so IsFinite keeps values that
            // cannot be ranked sensibly off the boards.
            if (!double.TryParse(f.Get("userScore"), NumberStyles.Float, CultureInfo.InvariantCulture, out var score) || !double.IsFinite(score))
                return Fail(BadRequest, "userScore must be a number");
            await s.SubmitScore(account, game, board, f.Get("userName"), head, score, clock.GetUtcNow().UtcDateTime);
            return Reply(Ok, "");
        });

        // A null day means the board over all days.
        app.MapGet("/app/v1/rank/total", (HttpRequest req, IServiceStore s, TokenHashCache hashes) => Rank(req, s, hashes, day: null));
        // The day is worked out per request from the server clock, so today's board changes at UTC
        // midnight whatever the player's time zone.
        app.MapGet("/app/v1/rank/today", (HttpRequest req, IServiceStore s, TokenHashCache hashes) =>
            Rank(req, s, hashes, day: clock.GetUtcNow().UtcDateTime.Date));
        return app;
    }

    /// <summary>The address the started server listens on, such as "http://127.0.0.1:5080".</summary>
    public static string BoundAddress(WebApplication app)
    {
        // Kestrel fills this list when it starts. Before that it is empty and the next line
        // throws.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("the server is not started");
        // Without the trailing slash, callers can append a path that begins with one.
        return first.TrimEnd('/');
    }

    /// <summary>Null when the token belongs to the device the account is bound to; otherwise the refusal.</summary>
    static async Task<IResult?> CheckAccount(TokenHashCache hashes, string account, string token)
    {
        // Fetches the token hash of the device bound to the account. Callers return a non-null
        // result as it stands and go on when it is null.
        var stored = await hashes.Account(account);
        if (stored is null) return Fail(UnknownAccount, "account not found");
        if (token.Length == 0) return Fail(WrongToken, "token missing");
        return DeviceTokens.Matches(stored, token) ? null : Fail(WrongToken, "token does not belong to this account");
    }

    /// <summary>
    /// Serves both boards. Fields come from the query string, so the length checks that Form makes
    /// for posts are repeated by hand.
    /// </summary>
    static async Task<IResult> Rank(HttpRequest req, IServiceStore s, TokenHashCache hashes, DateTime? day)
    {
        var q = req.Query;
        // A missing field reads as an empty string, and a repeated one is joined with commas:
        // rankName=a&rankName=b gives "a,b".
        string game = q["gameCode"].ToString(), account = q["vornUdid"].ToString(), board = q["rankName"].ToString();
        string token = q["token"].ToString();
        if (!q.ContainsKey("gameCode") || game.Length > MaxField) return Fail(BadRequest, "gameCode missing");
        if (account.Length == 0 || account.Length > MaxField) return Fail(UnknownAccount, "account not found");
        // An overlong token is passed as empty and answered as missing; it is not cut and
        // compared.
        if (await CheckAccount(hashes, account, token.Length <= MaxField ? token : "") is { } denied) return denied;
        if (board.Length == 0 || board.Length > MaxField) return Fail(BadRequest, "rankName missing");
        // The account goes along so the store can return the caller's own row in Self beside the
        // top BoardSize rows; a null Self is sent as a null self.
        var ranking = await s.Ranking(game, board, day, account, BoardSize);
        // Names, heads and scores only: no account or device id leaves the server.
        static object Row(RankEntry e) => new { rank = e.Rank, userName = e.UserName, userHead = e.UserHead, userScore = e.Score };
        // A caller past the counted ranks gets "rank" one past the count and "beyond": true.
        static object Own(RankEntry e) => e.Beyond
            ? new { rank = e.Rank, userName = e.UserName, userHead = e.UserHead, userScore = e.Score, beyond = true }
            : Row(e);
        return Reply(Ok, new
        {
            rankName = board,
            list = ranking.Top.Select(Row),
            self = ranking.Self is null ? null : Own(ranking.Self),
        });
    }

    /// <summary>
    /// The key "*" names the shared list. Rows keep the order in which the store returns them.
    /// </summary>
    static async Task<IResult> Params(IServiceStore s, string key)
    {
        var list = await s.GetParams(key);
        return Results.Json(new
        {
            code = Ok,
            dataCount = list.Count,
            message = "ok",
            dataList = list.Select(p => new { name = p.Name, value = p.Value, remark = p.Remark }),
        }, Json);
    }

    static IResult Reply(int code, object? content) => Results.Json(new { code, content, msg = "" }, Json);

    /// <summary>
    /// Refusals travel with HTTP status 200, so a client has to look at code. The cast gives the
    /// anonymous type a type for its null.
    /// </summary>
    static IResult Fail(int code, string msg) => Results.Json(new { code, content = (object?)null, msg }, Json);

    /// <summary>
    /// Wraps a parsed form with two ways to read: Take for fields a request depends on, Get for
    /// text that may be missing or shortened.
    /// </summary>
    sealed class Form(IFormCollection form)
    {
        public bool Has(string key) => form.ContainsKey(key);

        /// <summary>
        /// True when the field is present and within MaxField, even if empty, so callers that need
        /// text also test the length. On false the value can still hold the overlong text and must
        /// not be used.
        /// </summary>
        public bool Take(string key, out string value)
        {
            value = form.TryGetValue(key, out var v) ? v.ToString() : "";
            return form.ContainsKey(key) && value.Length <= MaxField;
        }

        /// <summary>
        /// Gives an empty string for a missing field and cuts a long one: 300 characters come back
        /// as the first 256.
        /// </summary>
        public string Get(string key)
        {
            var v = form.TryGetValue(key, out var sv) ? sv.ToString() : "";
            return v.Length <= MaxField ? v : v[..MaxField];
        }
    }

    /// <summary>
    /// Exactly one half of the pair is set: the form, or the refusal the handler should return.
    /// </summary>
    static async Task<(Form? Form, IResult? Refused)> ReadForm(HttpRequest req)
    {
        if (!req.HasFormContentType) return (null, Fail(BadRequest, "form body expected"));
        try
        {
            return (new Form(await req.ReadFormAsync()), null);
        }
        catch (BadHttpRequestException ex)
        {
            // BadHttpRequestException derives from IOException, so it has to be caught ahead of
            // the general case to keep its own status, such as 413 for a body over the size limit.
            return (null, Results.StatusCode(ex.StatusCode));
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            return (null, Fail(BadRequest, "form body unreadable"));
        }
    }

    static async Task LoadParams(IServiceStore store, string path)
    {
        // Expects an object of arrays, such as {"*": [{"name": "a", "value": "1"}]}. A missing
        // name or value, or one that is a number, throws and stops CreateAsync; remark may be left
        // out.
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var app in doc.RootElement.EnumerateObject())
        {
            var list = new List<Param>();
            foreach (var p in app.Value.EnumerateArray())
                list.Add(new Param(
                    p.GetProperty("name").GetString() ?? "",
                    p.GetProperty("value").GetString() ?? "",
                    p.TryGetProperty("remark", out var r) ? r.GetString() ?? "" : ""));
            // Replaces one key's list per call, so a failure at a later key leaves the earlier
            // ones already stored.
            await store.SetParams(app.Name, list);
        }
    }
}
