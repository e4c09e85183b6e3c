namespace Inkbrawl.Testing;

public static class Loopback
{
    /// <summary>An address on this machine where nothing listens: connections are refused at once.</summary>
    /// <remarks>Port 1 is never handed out for port 0, so no server a parallel test starts can take it (a free port
    /// found and closed again could be).</remarks>
    public static string RefusedUrl() => "http://127.0.0.1:1";
}
