/*
 * Serves a folder through the stock file middleware on a free loopback port, outside the test's
 * tracked context. A small middleware ahead of it notes each GET under a lock, then passes the
 * request on. Callers get the server once it listens and BaseUrl is filled in.
 */
using System.Net;
using Inkbrawl.ServiceServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Inkbrawl.Testing;

/// <summary>A plain static file server (the stock file middleware, none of our routes) on a free loopback port,
/// serving one folder; it records the paths asked for.</summary>
public sealed class StaticFileServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly List<string> requests = new();

    StaticFileServer(WebApplication app) => this.app = app;

    public static Task<StaticFileServer> StartAsync(string root) => BackgroundWork.OutsideTheTest(() => StartHere(root));

    static async Task<StaticFileServer> StartHere(string root)
    {
        // PhysicalFileProvider throws on a missing folder, so it is created first.
        Directory.CreateDirectory(root);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        // Created before the start because the recording middleware needs its list; BaseUrl
        // follows once the port is bound.
        var self = new StaticFileServer(app);
        app.Use(async (ctx, next) =>
        {
            // Recorded before the file lookup, so a GET that ends in 404 is listed too, query
            // string included.
            if (HttpMethods.IsGet(ctx.Request.Method))
                lock (self.requests) self.requests.Add(ctx.Request.Path + ctx.Request.QueryString);
            await next(ctx);
        });
        // Without ServeUnknownFileTypes, a file whose extension has no known content type would
        // get 404.
        app.UseStaticFiles(new StaticFileOptions { FileProvider = new PhysicalFileProvider(root), ServeUnknownFileTypes = true });
        await app.StartAsync();
        self.BaseUrl = ServiceServerApp.BoundAddress(app);
        return self;
    }

    public string BaseUrl { get; private set; } = "";

    public List<string> Requests
    {
        // Returns a copy, so a test can enumerate it while requests still arrive.
        get { lock (requests) return requests.ToList(); }
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
