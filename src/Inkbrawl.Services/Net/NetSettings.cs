using System.Net;
using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// Addresses, keys and time-outs of the outside servers. Each build has its own, read from the build's settings
/// (<see cref="SDKData"/>, see <see cref="FromBuild"/>); a test or a tool can put others in place for the calling
/// context with <see cref="Use"/>. An empty base address means "no server": requests to it fail at once and the
/// callers fall back to their defaults.
/// </summary>
public sealed record NetSettings
{
    /// <summary>Base address (scheme, host, port) of the online-parameter server.</summary>
    public string ParamsServerUrl { get; init; } = "";

    /// <summary>Base address of the game-service server.</summary>
    public string GameServiceUrl { get; init; } = "";

    /// <summary>The bundle-update folder: server base address, "/gameupdate/", the game's folder, "/resource/".</summary>
    public string BundleUpdateUrl { get; init; } = "";

    /// <summary>Application key of the online-parameter service (32 lower-case hexadecimal characters).</summary>
    public string HalvekKey { get; init; } = "";

    /// <summary>Store application id, sent as "gameCode".</summary>
    public string AppId { get; init; } = "";

    public string AppPackageName { get; init; } = "";

    public string AppChannel { get; init; } = "";

    public string AppVersion { get; init; } = "";

    /// <summary>Store page address prefix, followed by a package name; empty means the market address.</summary>
    public string StoreUrlPrefix { get; init; } = "";

    /// <summary>The maker's social page: the app's page id and the web address used without the app.</summary>
    public string SocialPageId { get; init; } = "";

    public string SocialPageUrl { get; init; } = "";

    /// <summary>Values of the game record ("platformId", "platformUrl", "name").</summary>
    public string GamePlatformId { get; init; } = "";

    public string GamePlatformUrl { get; init; } = "";

    public string GameName { get; init; } = "";

    /// <summary>Time-out the game-service client gives registration, guest login and the game record.</summary>
    public int ServiceTimeoutMs { get; init; } = 10000;

    /// <summary>Time-out of requests whose caller gives none.</summary>
    public int DefaultTimeoutMs { get; init; } = 30000;

    /// <summary>Largest online-parameter reply taken (a list of a few hundred name-value pairs is a few kilobytes).</summary>
    public long MaxParamsReplyBytes { get; init; } = 1L * 1024 * 1024;

    /// <summary>Largest game-service reply taken (a ranking of a few hundred players is well below it).</summary>
    public long MaxServiceReplyBytes { get; init; } = 1L * 1024 * 1024;

    /// <summary>Largest bundle version document taken (about 200,000 listed files).</summary>
    public long MaxBundleListBytes { get; init; } = 16L * 1024 * 1024;

    /// <summary>Largest bundle file taken; it is streamed to the disk, never held in memory.</summary>
    public long MaxBundleFileBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>Redirects followed per request, each only to the same scheme, host and port.</summary>
    public int MaxRedirects { get; init; } = 5;

    /// <summary>How much of a reply the log shows.</summary>
    public const int LoggedReplyChars = 512;

    /// <summary>Seconds between two runs of the game-service client's retry queue.</summary>
    public float RetryIntervalSeconds { get; init; } = 1.5f;

    /// <summary>The variable that points every server at one address during development.</summary>
    public const string ServerVariable = "INKBRAWL_SERVICE_URL";

    /// <summary>The game's folder on a development server named by <see cref="ServerVariable"/>.</summary>
    public const string DevelopmentGameFolder = "inkbrawl";

    static readonly AsyncLocal<NetSettings?> scoped = new();
    static readonly EngineLocal<NetSettings?> build = new(static () => null);

    /// <summary>The settings of the calling context: a scoped set, or the build's.</summary>
    public static NetSettings Current =>
        scoped.Value ?? (Engine.CurrentOrNull is null ? FromBuild() : build.Value ??= FromBuild());

    /// <summary>
    /// The build's settings: the identity from <see cref="SDKData"/>, the two server base addresses from its
    /// "PARAMS_SERVER_URL" and "GAME_SERVICE_URL" entries. When the development variable is set, it names the one
    /// server that plays all three roles.
    /// </summary>
    public static NetSettings FromBuild()
    {
        string Setting(string key, string fallback = "")
        {
            var v = SDKData.Get(key);
            return string.IsNullOrWhiteSpace(v) ? fallback : v.Trim();
        }
        var s = new NetSettings
        {
            ParamsServerUrl = Setting("PARAMS_SERVER_URL").TrimEnd('/'),
            GameServiceUrl = Setting("GAME_SERVICE_URL").TrimEnd('/'),
            BundleUpdateUrl = Setting(nameof(SDKData.GAME_UPDATE_BOUNDLE)),
            HalvekKey = Setting(nameof(SDKData.HALVEK_KEY)),
            AppId = Setting(nameof(SDKData.APP_ID)),
            AppPackageName = Setting(nameof(SDKData.APP_PACKAGE_NAME)),
            AppChannel = Setting(nameof(SDKData.APP_CHANNEL)),
            AppVersion = Setting(nameof(SDKData.APP_VERSION)),
            StoreUrlPrefix = Setting(nameof(SDKData.APP_URL_ANDROID)),
            SocialPageId = Setting("SOCIAL_PAGE_ID"),
            SocialPageUrl = Setting("SOCIAL_PAGE_URL"),
            GamePlatformId = Setting("GAME_RECORD_ID", Setting(nameof(SDKData.APP_ID))),
            GamePlatformUrl = Setting("GAME_RECORD_URL", Setting(nameof(SDKData.APP_URL_ANDROID)) + Setting(nameof(SDKData.APP_PACKAGE_NAME))),
            GameName = Setting("GAME_RECORD_NAME", Setting(nameof(SDKData.APP_NAME))),
        };
        var dev = Environment.GetEnvironmentVariable(ServerVariable);
        if (!string.IsNullOrWhiteSpace(dev) && Uri.TryCreate(dev.Trim(), UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            s = s.WithServer(uri.GetLeftPart(UriPartial.Authority));
        return s;
    }

    /// <summary>Puts settings in place for the calling context (and the threads it starts) until disposed.</summary>
    public static IDisposable Use(NetSettings settings)
    {
        var before = scoped.Value;
        scoped.Value = settings;
        return new Restore(before);
    }

    /// <summary>The same settings with one server at <paramref name="baseUrl"/> playing all three roles.</summary>
    public NetSettings WithServer(string baseUrl)
    {
        baseUrl = baseUrl.TrimEnd('/');
        return this with
        {
            ParamsServerUrl = baseUrl,
            GameServiceUrl = baseUrl,
            BundleUpdateUrl = baseUrl + "/gameupdate/" + DevelopmentGameFolder + "/resource/",
        };
    }

    sealed class Restore(NetSettings? before) : IDisposable
    {
        public void Dispose() => scoped.Value = before;
    }

    internal static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
