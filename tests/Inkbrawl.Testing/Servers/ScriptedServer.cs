/*
 * Runs an in-process Kestrel server on a free loopback port and hands each request to the test's
 * delegate. StartAsync builds and starts it outside the test's tracked context, so its threads
 * don't hold up BackgroundWork.WaitIdle. A request is first copied into Requests, then answered by
 * the delegate.
 */
using System.Net;
using Inkbrawl.ServiceServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Inkbrawl.Testing;

/// <summary>A small loopback server whose answers a test chooses; it records what it received.</summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    readonly WebApplication app;

    public sealed record Received(string Method, string Protocol, string PathAndQuery, string ContentType, byte[] Body);

    /// <summary>
    /// Handlers add under a lock on this list, so code reading it while requests may still arrive
    /// takes the same lock.
    /// </summary>
    public List<Received> Requests { get; } = new();

    ScriptedServer(WebApplication app)
    {
        this.app = app;
        BaseUrl = ServiceServerApp.BoundAddress(app);
    }

    public string BaseUrl { get; }

    public static Task<ScriptedServer> StartAsync(Func<HttpContext, Task> answer) => BackgroundWork.OutsideTheTest(() => StartHere(answer));

    static async Task<ScriptedServer> StartHere(Func<HttpContext, Task> answer)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        ScriptedServer? self = null;
        app.Run(async ctx =>
        {
            using var ms = new MemoryStream();
            // Reads the body to its end, so the delegate finds the stream already consumed.
            // Recording comes before the answer, so a request is listed even when the delegate
            // throws.
            await ctx.Request.Body.CopyToAsync(ms);
            lock (self!.Requests)
                self.Requests.Add(new Received(ctx.Request.Method, ctx.Request.Protocol,
                    ctx.Request.Path + ctx.Request.QueryString, ctx.Request.ContentType ?? "", ms.ToArray()));
            await answer(ctx);
        });
        await app.StartAsync();
        // Port 0 becomes a real port only on start, so the address is read afterwards.
        self = new ScriptedServer(app);
        return self;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
