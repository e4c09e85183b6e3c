using System.Net;

namespace Inkbrawl.Services;

/// <summary>
/// Addresses, keys and time-outs of the outside servers. Each build has its own (<see cref="FromBuild"/>);
/// a test or a tool can put others in place for the calling context with <see cref="Use"/>.
/// An empty base address means "no server": requests to it fail at once and the callers fall back to defaults.
/// </summary>
public sealed record NetSettings
{
    /// <summary>Base address (scheme, host, port) of the online-parameter server.</summary>
    public string ParamsServerUrl { get; init; } = "";

    /// <summary>Base address of the game-service server.</summary>
    public string GameServiceUrl { get; init; } = "";

    /// <summary>Base address of the bundle-update server.</summary>
    public string BundleServerUrl { get; init; } = "";

    /// <summary>The game's own folder name on the bundle-update server.</summary>
    public string BundleGameFolder { get; init; } = "inkbrawl";

    /// <summary>Application key of the online-parameter service (32 lower-case hexadecimal characters).</summary>
    public string HalvekKey { get; init; } = "6b1c0e2f9a4d4c3e8f7a5b2d1c0e9f8a";

    /// <summary>Store application id, sent as "gameCode".</summary>
    public string AppId { get; init; } = "1000001";

    public string AppPackageName { get; init; } = "com.inkbrawl.game";

    public string AppChannel { get; init; } = "desktop";

    public string AppVersion { get; init; } = "1.0.0";

    /// <summary>Store page address prefix, followed by a package name; empty means the market address.</summary>
    public string StoreUrlPrefix { get; init; } = "";

    /// <summary>The maker's social page: the app's page id and the web address used without the app.</summary>
    public string SocialPageId { get; init; } = "";

    public string SocialPageUrl { get; init; } = "";

    /// <summary>Values of the game record ("platformId", "platformUrl", "name").</summary>
    public string GamePlatformId { get; init; } = "1000001";

    public string GamePlatformUrl { get; init; } = "";

    public string GameName { get; init; } = "Inkbrawl";

    /// <summary>Time-out the game-service client gives registration, guest login and the game record.</summary>
    public int ServiceTimeoutMs { get; init; } = 10000;

    /// <summary>Time-out of requests whose caller gives none.</summary>
    public int DefaultTimeoutMs { get; init; } = 30000;

    /// <summary>Seconds between two runs of the game-service client's retry queue.</summary>
    public float RetryIntervalSeconds { get; init; } = 1.5f;

    /// <summary>The variable that points every server at one address during development.</summary>
    public const string ServerVariable = "INKBRAWL_SERVICE_URL";

    static readonly AsyncLocal<NetSettings?> scoped = new();
    static NetSettings? build;

    /// <summary>The settings of the calling context: a scoped set, or the build's.</summary>
    public static NetSettings Current => scoped.Value ?? (build ??= FromBuild());

    /// <summary>The build's settings; the development variable, when set, names the one server for all three roles.</summary>
    public static NetSettings FromBuild()
    {
        var s = new NetSettings();
        var dev = Environment.GetEnvironmentVariable(ServerVariable);
        if (!string.IsNullOrWhiteSpace(dev) && Uri.TryCreate(dev.Trim().TrimEnd('/'), UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            var baseUrl = uri.GetLeftPart(UriPartial.Authority);
            s = s with { ParamsServerUrl = baseUrl, GameServiceUrl = baseUrl, BundleServerUrl = baseUrl };
        }
        return s;
    }

    /// <summary>Puts settings in place for the calling context (and the threads it starts) until disposed.</summary>
    public static IDisposable Use(NetSettings settings)
    {
        var before = scoped.Value;
        scoped.Value = settings;
        return new Restore(before);
    }

    /// <summary>The same settings with every server at one base address.</summary>
    public NetSettings WithServer(string baseUrl) =>
        this with { ParamsServerUrl = baseUrl, GameServiceUrl = baseUrl, BundleServerUrl = baseUrl };

    sealed class Restore(NetSettings? before) : IDisposable
    {
        public void Dispose() => scoped.Value = before;
    }

    internal static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
