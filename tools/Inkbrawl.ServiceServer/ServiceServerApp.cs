using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.FileProviders;

namespace Inkbrawl.ServiceServer;

/// <summary>
/// The server's routes. Game-service replies are {"code", "content", "msg"} with code 0 for success; an unknown
/// device id answers 2000, an unknown account 2001, a missing or malformed field 1001.
/// </summary>
public static partial class ServiceServerApp
{
    public const int Ok = 0, BadRequest = 1001, UnknownDevice = 2000, UnknownAccount = 2001;

    const int MaxField = 256;

    static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = null };

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex AppKeyPattern();

    /// <summary>Builds the server; <c>StartAsync</c> starts it and <see cref="BoundAddress"/> tells where it listens.</summary>
    public static WebApplication Create(ServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.SetMinimumLevel(options.Quiet ? LogLevel.Warning : LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddSimpleConsole(c =>
        {
            c.SingleLine = true;
            c.TimestampFormat = "HH:mm:ss ";
        });
        if (!IPAddress.TryParse(options.Host, out var ip)) throw new ArgumentException($"bad host address: {options.Host}");
        builder.WebHost.ConfigureKestrel(k =>
        {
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
            f.ValueCountLimit = 32;
            f.KeyLengthLimit = 64;
            f.ValueLengthLimit = 4 * 1024;
            f.MultipartBodyLengthLimit = options.MaxRequestBodyBytes;
        });
        var store = new ServiceStore(options.DatabasePath);
        if (options.ParamsFile is { } pf && File.Exists(pf)) LoadParams(store, pf);
        builder.Services.AddSingleton(store);

        var app = builder.Build();
        if (!IPAddress.IsLoopback(ip))
            app.Logger.LogWarning("Listening on {Host}, which other machines can reach.", options.Host);

        if (!options.Quiet)
        {
            var requests = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("requests");
            app.Use(async (ctx, next) =>
            {
                await next(ctx);
                requests.LogInformation("{Method} {Path} -> {Status}", ctx.Request.Method, ctx.Request.Path, ctx.Response.StatusCode);
            });
        }

        Directory.CreateDirectory(options.BundleRoot);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(Path.GetFullPath(options.BundleRoot)),
            RequestPath = "/gameupdate",
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });

        // A build without an application key asks for the bare path; it gets the shared list.
        app.MapGet("/gameserver/app/v1/gameParam/", (ServiceStore s) => Params(s, "*"));
        app.MapGet("/gameserver/app/v1/gameParam/{key}", (string key, ServiceStore s) =>
        {
            if (!AppKeyPattern().IsMatch(key))
                return Results.Json(new { code = BadRequest, dataCount = 0, message = "unknown application key", dataList = Array.Empty<object>() }, Json);
            return Params(s, key);
        });

        app.MapGet("/app/v1/game/gettime", () => Reply(Ok, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));

        // Device registration and the game record share one address; the fields tell them apart.
        app.MapPost("/app/v1/mobile/register", async (HttpRequest req, ServiceStore s) =>
        {
            var (f, refused) = await ReadForm(req);
            if (f is null) return refused!;
            if (f.Has("platformId"))
            {
                if (!f.Take("platformId", out var pid) || pid.Length == 0) return Fail(BadRequest, "platformId missing");
                s.AddGame(pid, f.Get("platformUrl"), f.Get("platformVersion"), f.Get("name"), f.Get("mobileType"), DateTime.UtcNow);
                return Reply(Ok, new { platformId = pid });
            }
            if (!f.Take("gameCode", out var game)) return Fail(BadRequest, "gameCode missing");
            if (!f.Take("imei", out var imei) || !f.Take("androidId", out var android) || !f.Take("address", out var address))
                return Fail(BadRequest, "device identifiers missing");
            var udid = s.RegisterDevice(game, imei, android, address, f.Get("mobileType"), DateTime.UtcNow);
            return Reply(Ok, new { vornUdid = udid });
        });

        app.MapPost("/app/v1/member/register", async (HttpRequest req, ServiceStore s) =>
        {
            var (f, refused) = await ReadForm(req);
            if (f is null) return refused!;
            if (!f.Take("gameCode", out var game)) return Fail(BadRequest, "gameCode missing");
            if (!f.Take("vornUdid", out var udid) || udid.Length == 0 || !s.DeviceExists(udid))
                return Fail(UnknownDevice, "device not registered");
            var platform = f.Get("platformType");
            if (platform.Length == 0) return Fail(BadRequest, "platformType missing");
            var nick = f.Get("nikename");
            if (platform == "guest")
            {
                if (nick.Length == 0) nick = "Player";
                var guest = s.Login(game, udid, "guest", udid, nick, "", DateTime.UtcNow);
                return Reply(Ok, new { vornAccount = guest.Id, nikename = guest.Nikename });
            }
            if (!f.Take("platformAccount", out var user) || user.Length == 0) return Fail(BadRequest, "platformAccount missing");
            var acc = s.Login(game, udid, platform, user, nick, f.Get("head"), DateTime.UtcNow);
            return Reply(Ok, new { vornAccount = acc.Id, nikename = acc.Nikename, head = acc.Head });
        });

        app.MapPost("/app/v1/rank/upload", async (HttpRequest req, ServiceStore s) =>
        {
            var (f, refused) = await ReadForm(req);
            if (f is null) return refused!;
            if (!f.Take("gameCode", out var game)) return Fail(BadRequest, "gameCode missing");
            if (!f.Take("vornUdid", out var account) || !s.AccountExists(account)) return Fail(UnknownAccount, "account not found");
            if (!f.Take("rankName", out var board) || board.Length == 0) return Fail(BadRequest, "rankName missing");
            if (!int.TryParse(f.Get("userHead"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var head))
                return Fail(BadRequest, "userHead must be an integer");
            if (!double.TryParse(f.Get("userScore"), NumberStyles.Float, CultureInfo.InvariantCulture, out var score) || !double.IsFinite(score))
                return Fail(BadRequest, "userScore must be a number");
            s.AddScore(account, game, board, f.Get("userName"), head, score, DateTime.UtcNow);
            return Reply(Ok, "");
        });

        app.MapGet("/app/v1/rank/total", (HttpRequest req, ServiceStore s) => Rank(req, s, day: null));
        app.MapGet("/app/v1/rank/today", (HttpRequest req, ServiceStore s) => Rank(req, s, day: DateTime.UtcNow.Date));
        return app;
    }

    /// <summary>The address the started server listens on, such as "http://127.0.0.1:5080".</summary>
    public static string BoundAddress(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("the server is not started");
        return first.TrimEnd('/');
    }

    static IResult Rank(HttpRequest req, ServiceStore s, DateTime? day)
    {
        var q = req.Query;
        string game = q["gameCode"].ToString(), account = q["vornUdid"].ToString(), board = q["rankName"].ToString();
        if (!q.ContainsKey("gameCode") || game.Length > MaxField) return Fail(BadRequest, "gameCode missing");
        if (account.Length == 0 || account.Length > MaxField || !s.AccountExists(account)) return Fail(UnknownAccount, "account not found");
        if (board.Length == 0 || board.Length > MaxField) return Fail(BadRequest, "rankName missing");
        var all = s.Ranking(game, board, day);
        var self = all.FirstOrDefault(e => e.Account == account);
        static object Row(ServiceStore.RankEntry e) =>
            new { rank = e.Rank, vornAccount = e.Account, userName = e.UserName, userHead = e.UserHead, userScore = e.Score };
        return Reply(Ok, new
        {
            rankName = board,
            list = all.Take(100).Select(Row),
            self = self is null ? null : Row(self),
        });
    }

    static IResult Params(ServiceStore s, string key)
    {
        var list = s.GetParams(key);
        return Results.Json(new
        {
            code = Ok,
            dataCount = list.Count,
            message = "ok",
            dataList = list.Select(p => new { name = p.Name, value = p.Value, remark = p.Remark }),
        }, Json);
    }

    static IResult Reply(int code, object? content) => Results.Json(new { code, content, msg = "" }, Json);

    static IResult Fail(int code, string msg) => Results.Json(new { code, content = (object?)null, msg }, Json);

    sealed class Form(IFormCollection form)
    {
        public bool Has(string key) => form.ContainsKey(key);

        public bool Take(string key, out string value)
        {
            value = form.TryGetValue(key, out var v) ? v.ToString() : "";
            return form.ContainsKey(key) && value.Length <= MaxField;
        }

        public string Get(string key)
        {
            var v = form.TryGetValue(key, out var sv) ? sv.ToString() : "";
            return v.Length <= MaxField ? v : v[..MaxField];
        }
    }

    static async Task<(Form? Form, IResult? Refused)> ReadForm(HttpRequest req)
    {
        if (!req.HasFormContentType) return (null, Fail(BadRequest, "form body expected"));
        try
        {
            return (new Form(await req.ReadFormAsync()), null);
        }
        catch (BadHttpRequestException ex)
        {
            return (null, Results.StatusCode(ex.StatusCode));
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            return (null, Fail(BadRequest, "form body unreadable"));
        }
    }

    static void LoadParams(ServiceStore store, string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var app in doc.RootElement.EnumerateObject())
        {
            var list = new List<ServiceStore.Param>();
            foreach (var p in app.Value.EnumerateArray())
                list.Add(new ServiceStore.Param(
                    p.GetProperty("name").GetString() ?? "",
                    p.GetProperty("value").GetString() ?? "",
                    p.TryGetProperty("remark", out var r) ? r.GetString() ?? "" : ""));
            store.SetParams(app.Name, list);
        }
    }
}
