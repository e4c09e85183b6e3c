namespace Inkbrawl.Services.Tests.Net;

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

    /// <summary>The base settings with the reference server playing every server role.</summary>
    public static NetSettings Settings(this ReferenceServer server, int timeoutMs = 3000) => Base(timeoutMs).WithServer(server.BaseUrl);
}
