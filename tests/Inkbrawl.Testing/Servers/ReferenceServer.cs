using System.Net;
using System.Text.Json;
using Inkbrawl.ServiceServer;
using Microsoft.AspNetCore.Builder;

namespace Inkbrawl.Testing;

/// <summary>
/// Our reference service server in the test's process, on a free loopback port, with a folder of its own
/// (bundles, parameter file, SQLite file) that goes when the server does.
/// </summary>
public sealed class ReferenceServer : IAsyncDisposable
{
    static readonly HttpClient Http = new(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false });

    readonly WebApplication app;
    readonly TempFolder folder;

    ReferenceServer(WebApplication app, TempFolder folder)
    {
        this.app = app;
        this.folder = folder;
        BaseUrl = ServiceServerApp.BoundAddress(app);
    }

    public string BaseUrl { get; }

    public string Folder => folder.Path;

    public string BundleRoot => Path.Combine(Folder, "bundles");

    /// <summary>The server folder a game's bundle updater reads.</summary>
    public string BundleFolder(string game = "inkbrawl") => Path.Combine(BundleRoot, game, "resource", "android");

    /// <param name="store">Where the server keeps its data; a SQLite file in its folder unless given.</param>
    /// <param name="tune">Changes to the options (clock, limits, parameter file); port, folder and quiet are set first.</param>
    /// <param name="folder">The server's folder, when the test fills it first; it is removed with the server.</param>
    /// <param name="paramsJson">The online-parameter list the server serves, written to its folder.</param>
    public static Task<ReferenceServer> StartAsync(ServerOptions? store = null, Func<ServerOptions, ServerOptions>? tune = null,
        TempFolder? folder = null, string? paramsJson = null) =>
        BackgroundWork.OutsideTheTest(() => StartHere(store, tune, folder, paramsJson));

    static async Task<ReferenceServer> StartHere(ServerOptions? store, Func<ServerOptions, ServerOptions>? tune, TempFolder? folder, string? paramsJson)
    {
        folder ??= new TempFolder("server");
        string? paramsFile = null;
        if (paramsJson is not null)
        {
            paramsFile = folder.File("params.json");
            await File.WriteAllTextAsync(paramsFile, paramsJson);
        }
        var options = (store ?? new ServerOptions { DatabasePath = folder.File("service.db") }) with
        {
            Port = 0,
            BundleRoot = folder.File("bundles"),
            ParamsFile = paramsFile,
            Quiet = true,
        };
        var app = await ServiceServerApp.CreateAsync(tune is null ? options : tune(options));
        await app.StartAsync();
        return new ReferenceServer(app, folder);
    }

    public async Task<(HttpStatusCode Status, JsonElement Reply)> Send(HttpRequestMessage request)
    {
        using var r = await Http.SendAsync(request);
        var text = await r.Content.ReadAsStringAsync();
        return (r.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>A form POST that must be answered 200.</summary>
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

    /// <summary>A GET that must be answered 200.</summary>
    public async Task<JsonElement> Get(string path, params (string Name, string Value)[] query)
    {
        var q = string.Join('&', query.Select(p => Uri.EscapeDataString(p.Name) + "=" + Uri.EscapeDataString(p.Value)));
        var (status, reply) = await Send(new HttpRequestMessage(HttpMethod.Get, BaseUrl + path + (q.Length > 0 ? "?" + q : "")));
        Assert.Equal(HttpStatusCode.OK, status);
        return reply;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        folder.Dispose();
    }
}
