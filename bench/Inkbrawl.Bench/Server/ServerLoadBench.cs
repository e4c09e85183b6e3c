/*
 * Drives a server with concurrent clients, then audits what it stored. Run parses the options,
 * starts a server unless it is given an address, and hands over to Drive, which sets up the
 * clients, loops them until the time is up and prints the figures. Each Client keeps its own
 * record of what the server accepted, and only its own task writes to it during the load, so it
 * needs no locks. Check compares those records with the server's replies after all the loops have
 * ended.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Inkbrawl.ServiceServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Hosting;
using Inkbrawl.ServiceServer.Testing;

namespace Inkbrawl.Bench.Server;

/// <summary>
/// Many game clients at once against the reference server on loopback: registrations, guest and platform logins,
/// rank uploads and rank reads for a bounded time, then a check that every accepted write is stored exactly once.
/// The server runs in this process (SQLite in a temporary file, or a throwaway PostgreSQL cluster), or elsewhere
/// on this machine with --url.
/// </summary>
public static class ServerLoadBench
{
    const string Game = "7";
    const int Boards = 4;     // 50 clients a board, so a board's 100-row reply shows all of them

    /// <param name="run">Tells this run's names apart from an earlier run's against the same server.</param>
    sealed class Client(int id, string run)
    {
        public readonly int Id = id;
        public readonly string Run = run;
        /// <summary>
        /// Seeded with the id, so a client draws the same sequence of requests in each run; how far
        /// it gets depends on the server's speed.
        /// </summary>
        public readonly Random Rng = new(id);
        public string Udid = "", Token = "", Account = "";
        /// <summary>
        /// The account from the first platform login that succeeded; later logins are compared with
        /// it.
        /// </summary>
        public string? PlatformAccount;
        /// <summary>
        /// NaN means no upload has been accepted, which Check treats as "no row may exist".
        /// </summary>
        public double BestAccepted = double.NaN;
        public int Mismatches;
        public readonly List<(string Udid, string Token)> Registered = new();
        /// <summary>
        /// Also the userName on the board, by which Check finds a client's rows, so it must stay
        /// unique within a run.
        /// </summary>
        public string Name => Run + "c" + Id;
        public string Board => Run + "bench" + Id % Boards;
    }

    public static async Task<int> Run(TextWriter o, string[] args)
    {
        // With --url the kind starts nothing and only labels the printed result.
        string kind = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1] : "sqlite";
        string? url = Option(args, "--url");
        int clients = int.Parse(Option(args, "--clients") ?? "200");
        double seconds = double.Parse(Option(args, "--seconds") ?? "10", System.Globalization.CultureInfo.InvariantCulture);
        int pause = int.Parse(Option(args, "--pause") ?? "0");
        if (kind is not ("sqlite" or "postgres")) throw new ArgumentException("server [sqlite|postgres] [--url URL] [--clients N] [--seconds S] [--pause MS]");

        ThrowawayPostgres? pg = null;
        WebApplication? app = null;
        // Only a path at this point; the folder is created when the server runs in this process.
        var folder = Path.Combine(Path.GetTempPath(), "inkbrawl-bench-server-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (url is null)
            {
                Directory.CreateDirectory(folder);
                var options = new ServerOptions
                {
                    Port = 0,
                    Quiet = true,
                    DatabasePath = Path.Combine(folder, "service.db"),
                    BundleRoot = Path.Combine(folder, "bundles"),
                    ParamsFile = null,
                    // Every bench client shares 127.0.0.1 and writes far faster than a player: limits high enough
                    // never to refuse them, still checked on every write.
                    WritesPerDevice = 1_000_000,
                    WritesPerAddress = 100_000_000,
                };
                if (kind == "postgres")
                {
                    // Durable unless BENCH_FAST is set in the environment, to any value.
                    pg = await ThrowawayPostgres.StartAsync(durable: Environment.GetEnvironmentVariable("BENCH_FAST") is null);
                    options = options with { PostgresConnection = await pg.CreateDatabaseAsync() };
                }
                app = await ServiceServerApp.CreateAsync(options);
                await app.StartAsync();
                // Port 0 lets the system pick a free port, so the address is known only after the
                // start.
                url = ServiceServerApp.BoundAddress(app);
            }
            if (!IPAddress.TryParse(new Uri(url).Host, out var host) || !IPAddress.IsLoopback(host))
                throw new ArgumentException("the bench sends traffic to loopback addresses only: " + url);
            await Drive(o, kind, url, clients, TimeSpan.FromSeconds(seconds), pause);
            return 0;
        }
        finally
        {
            // The server is stopped before its database cluster is taken away, and the files go
            // last.
            if (app is not null)
            {
                await app.StopAsync();
                await app.DisposeAsync();
            }
            if (pg is not null) await pg.DisposeAsync();
            // With --url the folder was never created; the resulting DirectoryNotFoundException is
            // an IOException and is swallowed here.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <param name="pause">Milliseconds each client waits after each answer (0: none, the clients only wait for the server).</param>
    static async Task Drive(TextWriter o, string kind, string url, int count, TimeSpan length, int pause)
    {
        // Each client has one request open at a time, so count + 8 connections (208 for 200
        // clients) keep them from queueing inside HttpClient, which would show up as server
        // latency.
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = count + 8, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = new Uri(url),
            Timeout = TimeSpan.FromSeconds(30),
        };
        var run = Guid.NewGuid().ToString("N")[..6];
        // ToArray matters: a lazy query would build new clients at each enumeration and lose their
        // tokens and records.
        var all = Enumerable.Range(0, count).Select(i => new Client(i, run)).ToArray();
        // Every client is registered and logged in before the clock starts.
        int setupErrors = 0;
        await Task.WhenAll(all.Select(async c =>
        {
            // A failed registration leaves empty strings; the guest login is still tried, and the
            // client counts as one setup error if it ends without an account.
            var (udid, token) = await Register(http, c.Name) ?? ("", "");
            c.Udid = udid;
            c.Token = token;
            c.Account = await Guest(http, c.Udid, c.Token, c.Name) ?? "";
            if (c.Account == "") Interlocked.Increment(ref setupErrors);
        }));

        var latencies = new ConcurrentBag<double>();
        // Setup failures are included in the errors, but setup calls are not counted as requests.
        int errors = setupErrors, requests = 0;
        var stop = Stopwatch.StartNew();
        await Task.WhenAll(all.Select(c => Task.Run(async () =>
        {
            double next = 0;
            var sw = new Stopwatch();
            // The time is tested between requests only, so a request under way is finished; the
            // rate is therefore worked out from the elapsed time measured afterwards, not from the
            // length asked for.
            while (stop.Elapsed < length)
            {
                // A draw from 0 to 99 sets the mix: 0-19 total, 20-39 today, 40-74 upload, 75-84
                // guest, 85-94 platform, 95-99 registration. The shares are repeated in the
                // printed summary, so change both together.
                int pick = c.Rng.Next(100);
                sw.Restart();
                bool ok;
                if (pick < 40)
                    ok = await Read(http, c, pick < 20 ? "total" : "today");
                else if (pick < 75)
                {
                    // Scores rise, so the best accepted one is the last accepted one.
                    next += 1 + c.Rng.Next(3);
                    ok = await Upload(http, c, next);
                    // A refused score is skipped, not retried: if 5 is refused and 7 accepted, the
                    // best is 7.
                    if (ok) c.BestAccepted = next;
                }
                else if (pick < 85)
                    ok = await Guest(http, c.Udid, c.Token, c.Name) == c.Account;
                else if (pick < 95)
                {
                    var acc = await Platform(http, c);
                    ok = acc is not null;
                    // The first account is stored and then equals itself; a different one later is
                    // a mismatch, reported as lost and not as an error. Testing ok first keeps a
                    // failed login out of the comparison.
                    if (ok && (c.PlatformAccount ??= acc) != acc) c.Mismatches++;
                }
                else
                {
                    // The suffix grows only on success, so a failed registration is tried again
                    // later under the same name.
                    var reg = await Register(http, c.Name + "-" + c.Registered.Count);
                    ok = reg is not null;
                    if (reg is { } r) c.Registered.Add(r);
                }
                // Taken before the pause, and for failed requests as well.
                latencies.Add(sw.Elapsed.TotalMilliseconds);
                Interlocked.Increment(ref requests);
                if (!ok) Interlocked.Increment(ref errors);
                if (pause > 0) await Task.Delay(pause);
            }
        })));
        var elapsed = stop.Elapsed.TotalSeconds;

        int lost = await Check(http, all);
        var sorted = latencies.Order().ToArray();
        // Picks by position in the sorted times: for 1000 samples, q = 0.99 gives index 990. The
        // Min keeps q near 1 inside the array, and an empty run gives 0.
        double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        o.WriteLine($"server ({kind}): {requests / elapsed:F0} req/s, p50 {P(0.50):F1} ms, p99 {P(0.99):F1} ms, errors {errors}, lost {lost}");
        o.WriteLine($"  {requests} requests from {count} clients in {elapsed:F1} s{(pause > 0 ? $", each pausing {pause} ms after every answer" : "")} (40% rank reads, 35% uploads, 10% guest logins, " +
                    $"10% platform logins, 5% registrations); {url}");
    }

    /// <summary>Lost: an accepted upload whose best is missing, wrong or stored twice; a registration id handed out
    /// twice or that cannot log in; a platform account that changed id.</summary>
    static async Task<int> Check(HttpClient http, Client[] all)
    {
        int lost = 0;
        foreach (var c in all) lost += c.Mismatches;
        // Keeps a list per name so that a row stored twice stays visible instead of overwriting
        // the first.
        var rows = new Dictionary<string, List<double>>();
        foreach (var board in all.GroupBy(c => c.Board))
        {
            var reader = board.First(c => c.Account != "");
            using var doc = JsonDocument.Parse(await http.GetStringAsync(
                $"/app/v1/rank/total?vornUdid={reader.Account}&rankName={board.Key}&mobileType=android&gameCode={Game}&token={Uri.EscapeDataString(reader.Token)}"));
            // The comparison relies on the reply showing the whole board. With 4 boards and 100
            // rows a reply, that holds up to 400 clients; beyond that, rows cut off the end would
            // be counted as lost.
            foreach (var e in doc.RootElement.GetProperty("content").GetProperty("list").EnumerateArray())
            {
                var name = e.GetProperty("userName").GetString()!;
                if (!rows.TryGetValue(name, out var list)) rows[name] = list = new();
                list.Add(e.GetProperty("userScore").GetDouble());
            }
        }
        foreach (var c in all)
        {
            var stored = rows.GetValueOrDefault(c.Name) ?? new();
            // With no accepted upload, each stored row is one too many. Otherwise there must be
            // exactly one row with the best score; scores are small whole numbers, so comparing
            // doubles exactly is sound.
            if (double.IsNaN(c.BestAccepted)) lost += stored.Count;
            else if (stored.Count != 1 || stored[0] != c.BestAccepted) lost++;
        }
        var ids = all.Select(c => c.Udid).Concat(all.SelectMany(c => c.Registered.Select(r => r.Udid))).ToList();
        // Each repeat of an id adds one: 10 ids with 9 distinct add 1.
        lost += ids.Count - ids.Distinct().Count();
        var extra = all.SelectMany(c => c.Registered).ToList();
        var logins = await Task.WhenAll(extra.Select(r => Guest(http, r.Udid, r.Token, "check")));
        lost += logins.Count(a => a is null);
        return lost;
    }

    /// <summary>
    /// Returns the reply only for status 200 with code 0, and null for a refusal, a broken
    /// connection, a timeout or invalid JSON, so callers need a single null test.
    /// </summary>
    static async Task<JsonElement?> Post(HttpClient http, string path, params (string, string)[] form)
    {
        try
        {
            using var r = await http.PostAsync(path, new FormUrlEncodedContent(form.Select(p => new KeyValuePair<string, string>(p.Item1, p.Item2))));
            if (r.StatusCode != HttpStatusCode.OK) return null;
            using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
            // ToString accepts the code as a number or as a string. The clone is needed because
            // the element would otherwise die with the document disposed on return.
            return doc.RootElement.GetProperty("code").ToString() == "0" ? doc.RootElement.Clone() : null;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or JsonException)
        {
            return null;
        }
    }

    static async Task<(string Udid, string Token)?> Register(HttpClient http, string who)
    {
        var r = await Post(http, "/app/v1/mobile/register", ("imei", who), ("androidId", who), ("address", who), ("mobileType", "android"), ("gameCode", Game));
        if (r is not { } reply) return null;
        var c = reply.GetProperty("content");
        // A server from before tokens answers without one.
        return (c.GetProperty("vornUdid").GetString()!, c.TryGetProperty("token", out var t) ? t.GetString()! : "");
    }

    static async Task<string?> Guest(HttpClient http, string udid, string token, string nick)
    {
        var r = await Post(http, "/app/v1/member/register", ("vornUdid", udid), ("platformType", "guest"), ("nikename", nick),
            ("mobileType", "android"), ("gameCode", Game), ("token", token));
        return r?.GetProperty("content").GetProperty("vornAccount").GetString();
    }

    /// <summary>
    /// The platform account name is fixed for each client, so repeated calls are logins to one
    /// account; the mismatch count depends on that.
    /// </summary>
    static async Task<string?> Platform(HttpClient http, Client c)
    {
        var r = await Post(http, "/app/v1/member/register", ("vornUdid", c.Udid), ("platformType", "gp"), ("platformAccount", c.Name + "@bench"),
            ("nikename", c.Name), ("head", "h.png"), ("mobileType", "android"), ("gameCode", Game), ("token", c.Token));
        return r?.GetProperty("content").GetProperty("vornAccount").GetString();
    }

    /// <summary>
    /// The rank calls carry the account in the vornUdid field, whereas the login calls put the
    /// device's id there. The score is written in the invariant culture so that its decimal sign
    /// does not follow the machine's settings.
    /// </summary>
    static async Task<bool> Upload(HttpClient http, Client c, double score) =>
        await Post(http, "/app/v1/rank/upload", ("vornUdid", c.Account), ("userHead", "1"), ("userName", c.Name), ("rankName", c.Board),
            ("userScore", score.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("mobileType", "android"), ("gameCode", Game),
            ("token", c.Token)) is not null;

    static async Task<bool> Read(HttpClient http, Client c, string which)
    {
        try
        {
            // The token is escaped because it travels in the query string here, not in a form
            // body.
            using var r = await http.GetAsync($"/app/v1/rank/{which}?vornUdid={c.Account}&rankName={c.Board}&mobileType=android&gameCode={Game}&token={Uri.EscapeDataString(c.Token)}");
            if (r.StatusCode != HttpStatusCode.OK) return false;
            using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
            return doc.RootElement.GetProperty("code").ToString() == "0";
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or JsonException)
        {
            return false;
        }
    }
}
