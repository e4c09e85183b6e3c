using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Inkbrawl.ServiceServer.Testing;

/// <summary>
/// A PostgreSQL cluster of its own in a temporary folder, on a free loopback port, removed on dispose. The server
/// tools refuse to run as root, so as root they run as the "postgres" user, who then owns the folder.
/// </summary>
public sealed class ThrowawayPostgres : IAsyncDisposable
{
    readonly string folder, bin;
    readonly bool asPostgresUser;
    int databases;
    Process? watch;

    ThrowawayPostgres(string folder, string bin, bool asPostgresUser, int port)
    {
        this.folder = folder;
        this.bin = bin;
        this.asPostgresUser = asPostgresUser;
        Port = port;
    }

    public int Port { get; }

    string Data => Path.Combine(folder, "data");

    /// <summary>The connection string of the cluster's maintenance database.</summary>
    public string AdminConnection => Connection("postgres");

    public string Connection(string database) =>
        new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = Port, Username = "postgres", Database = database, Pooling = true, MaxPoolSize = 200 }.ToString();

    /// <summary>The folder holding initdb and pg_ctl: PG_BIN, then the newest under /usr/lib/postgresql.</summary>
    public static string? FindBin()
    {
        if (Environment.GetEnvironmentVariable("PG_BIN") is { Length: > 0 } env && File.Exists(Path.Combine(env, "initdb"))) return env;
        const string debian = "/usr/lib/postgresql";
        if (!Directory.Exists(debian)) return null;
        return Directory.GetDirectories(debian)
            .Select(d => (Dir: Path.Combine(d, "bin"), Version: int.TryParse(Path.GetFileName(d), out var v) ? v : 0))
            .Where(d => File.Exists(Path.Combine(d.Dir, "initdb")))
            .OrderByDescending(d => d.Version)
            .Select(d => d.Dir)
            .FirstOrDefault();
    }

    /// <param name="durable">false turns fsync off: fine for tests, whose cluster is gone afterwards.</param>
    public static async Task<ThrowawayPostgres> StartAsync(bool durable = false)
    {
        var bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL's server programs were not found (scripts/setup.sh --tests installs Debian's postgresql package)");
        bool asPostgres = Environment.IsPrivilegedProcess;
        // The postgres user must be able to reach the folder: root's own temporary folder may be closed to it.
        var parent = asPostgres && Directory.Exists("/tmp") ? "/tmp" : Path.GetTempPath();
        var folder = Path.Combine(parent, "inkbrawl-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (asPostgres) await Run("chown", "postgres:postgres", folder);
        var port = FreePort();
        var pg = new ThrowawayPostgres(folder, bin, asPostgres, port);
        try
        {
            pg.watch = pg.StartWatch();
            await pg.Tool("initdb", "-D", pg.Data, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--locale=C", "--no-sync");
            var settings = $"-c listen_addresses=127.0.0.1 -p {port} -k {folder} -c max_connections=300 -c shared_buffers=128MB"
                + (durable ? "" : " -c fsync=off -c synchronous_commit=off -c full_page_writes=off");
            await pg.Tool("pg_ctl", "-D", pg.Data, "-l", Path.Combine(folder, "log"), "-o", settings, "-w", "-t", "60", "start");
        }
        catch
        {
            await pg.DisposeAsync();
            throw;
        }
        return pg;
    }

    /// <summary>A new empty database in the cluster; its connection string.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        var name = "db" + Interlocked.Increment(ref databases);
        await using var c = new NpgsqlConnection(AdminConnection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
        await cmd.ExecuteNonQueryAsync();
        return Connection(name);
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        if (File.Exists(Path.Combine(Data, "postmaster.pid")))
        {
            try { await Tool("pg_ctl", "-D", Data, "-m", "immediate", "-w", "stop"); }
            catch (InvalidOperationException) { }
        }
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (watch is not null)
        {
            watch.StandardInput.Close();
            await watch.WaitForExitAsync();
            watch.Dispose();
            watch = null;
        }
    }

    /// <summary>
    /// Removes the cluster once this process has ended, however it ends (a killed test run included): a shell that
    /// waits for the end of a pipe only this process writes to. A normal dispose has done the work already.
    /// </summary>
    Process StartWatch()
    {
        const string script = "exec >/dev/null 2>&1; cat; \"$0\" -D \"$1\" -m immediate -w stop; rm -rf \"$2\"";
        var psi = new ProcessStartInfo(asPostgresUser ? "runuser" : "sh")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in (string[])[.. asPostgresUser ? ["-u", "postgres", "--", "sh"] : Array.Empty<string>(), "-c", script, Path.Combine(bin, "pg_ctl"), Data, folder])
            psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start the cluster's watch");
    }

    Task Tool(string name, params string[] args)
    {
        var path = Path.Combine(bin, name);
        return asPostgresUser ? Run("runuser", ["-u", "postgres", "--", path, .. args]) : Run(path, args);
    }

    static async Task Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + file);
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(file)} {string.Join(' ', args)} failed ({p.ExitCode}): {await errors}{await output}");
    }

    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
