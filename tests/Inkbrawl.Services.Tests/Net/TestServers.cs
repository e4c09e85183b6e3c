using System.Net;
using System.Net.Sockets;
using Inkbrawl.Platform;
using Inkbrawl.ServiceServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Inkbrawl.Services.Tests.Net;

/// <summary>The reference server on a free loopback port, with its own database and bundle folder.</summary>
public sealed class ReferenceServer : IAsyncDisposable
{
    readonly WebApplication app;

    ReferenceServer(WebApplication app, string folder)
    {
        this.app = app;
        Folder = folder;
        BaseUrl = ServiceServerApp.BoundAddress(app);
    }

    public string BaseUrl { get; }

    public string Folder { get; }

    public string BundleRoot => Path.Combine(Folder, "bundles");

    /// <summary>The server folder the updater of the default settings reads.</summary>
    public string BundleFolder(string game = "inkbrawl") => Path.Combine(BundleRoot, game, "resource", "android");

    public static async Task<ReferenceServer> StartAsync(string? paramsJson = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "inkbrawl-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string? paramsFile = null;
        if (paramsJson is not null)
        {
            paramsFile = Path.Combine(folder, "params.json");
            File.WriteAllText(paramsFile, paramsJson);
        }
        var app = await ServiceServerApp.CreateAsync(new ServerOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(folder, "service.db"),
            BundleRoot = Path.Combine(folder, "bundles"),
            ParamsFile = paramsFile,
            Quiet = true,
        });
        await app.StartAsync();
        return new ReferenceServer(app, folder);
    }

    public NetSettings Settings(int timeoutMs = 3000) =>
        TestSettings.Base(timeoutMs).WithServer(BaseUrl);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A small loopback server whose answers a test chooses; it records what it received.</summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    readonly WebApplication app;

    public sealed record Received(string Method, string Protocol, string PathAndQuery, string ContentType, byte[] Body);

    public List<Received> Requests { get; } = new();

    ScriptedServer(WebApplication app)
    {
        this.app = app;
        BaseUrl = ServiceServerApp.BoundAddress(app);
    }

    public string BaseUrl { get; }

    public static async Task<ScriptedServer> StartAsync(Func<HttpContext, Task> answer)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        ScriptedServer? self = null;
        app.Run(async ctx =>
        {
            using var ms = new MemoryStream();
            await ctx.Request.Body.CopyToAsync(ms);
            lock (self!.Requests)
                self.Requests.Add(new Received(ctx.Request.Method, ctx.Request.Protocol,
                    ctx.Request.Path + ctx.Request.QueryString, ctx.Request.ContentType ?? "", ms.ToArray()));
            await answer(ctx);
        });
        await app.StartAsync();
        self = new ScriptedServer(app);
        return self;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

/// <summary>Accepts connections and never answers, so every request to it times out.</summary>
public sealed class SilentServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly List<TcpClient> held = new();
    readonly CancellationTokenSource stop = new();

    public SilentServer()
    {
        listener.Start();
        BaseUrl = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public string BaseUrl { get; }

    async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var c = await listener.AcceptTcpClientAsync(stop.Token);
                lock (held) held.Add(c);
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}

public static class Loopback
{
    /// <summary>An address on this machine where nothing listens: connections are refused at once.</summary>
    public static string RefusedUrl()
    {
        // Port 1 is never handed out for port 0, so no server a parallel test starts can take it
        // (a free port found and closed again could be).
        return "http://127.0.0.1:1";
    }

    /// <summary>Runs frames until the condition holds, giving worker threads real time between frames.</summary>
    public static bool Pump(HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var until = System.Diagnostics.Stopwatch.StartNew();
        while (until.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Runs frames for a stretch of real time.</summary>
    public static void PumpFor(HeadlessHost host, double seconds) => Pump(host, () => false, seconds);
}

public static class TestSettings
{
    /// <summary>A build identity like the game's, short time-outs and no server.</summary>
    public static NetSettings Base(int timeoutMs = 3000) => new()
    {
        AppId = "1000001",
        HalvekKey = "0123456789abcdef0123456789abcdef",
        AppPackageName = "com.inkbrawl.game",
        AppChannel = "desktop",
        AppVersion = "1.0.0",
        GamePlatformId = "1000001",
        GameName = "Inkbrawl",
        ServiceTimeoutMs = timeoutMs,
        DefaultTimeoutMs = timeoutMs,
    };
}
