using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// Plain HTTP for the service layer: GET, form POST and multipart upload, blocking or on a worker thread of their
/// own. Every failure (no connection, time-out, an error status, a read error, a reply over its size limit, a
/// redirect not followed) answers "" and logs one line, so callers never see an exception. Redirects are followed
/// only for GET and only to the same scheme, host and port. Asynchronous callbacks run on the worker thread,
/// never on the main thread.
/// </summary>
public static class HttpUtils
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The one client of the process. Time-outs are per request, cookies are never kept.</summary>
    internal static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        UseProxy = true,
        Proxy = new LoopbackBypassProxy(HttpClient.DefaultProxy),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>How a request may go: its time-out, the largest reply taken and the redirects followed.</summary>
    internal readonly record struct Limits(int TimeoutMs, long MaxBytes, int MaxRedirects)
    {
        /// <summary>The calling context's settings; a <paramref name="maxBytes"/> of 0 means a service reply.</summary>
        public static Limits Of(int timeoutMs, long maxBytes = 0)
        {
            var s = NetSettings.Current;
            return new Limits(timeoutMs, maxBytes > 0 ? maxBytes : s.MaxServiceReplyBytes, s.MaxRedirects);
        }
    }

    public static string HttpGet(string url, IReadOnlyDictionary<string, string>? paramsDic)
    {
        var address = GetAddress(url, paramsDic);
        Info("HttpGet URL:" + address);
        return Get(address, Limits.Of(NetSettings.Current.DefaultTimeoutMs), out _);
    }

    public static string HttpPost_Dic(string url, IReadOnlyDictionary<string, string>? paramsDic) =>
        Post(url, paramsDic, Limits.Of(NetSettings.Current.DefaultTimeoutMs), out _);

    /// <param name="maxBytes">The largest reply taken; 0 means the limit of a game-service reply.</param>
    public static void AsyncHttpGet(string url, IReadOnlyDictionary<string, string>? paramsDic, Action<string> callback, long maxBytes = 0)
    {
        var address = GetAddress(url, paramsDic);
        var limits = Limits.Of(NetSettings.Current.DefaultTimeoutMs, maxBytes);
        StartWorker(() => callback(Get(address, limits, out _)));
    }

    /// <param name="second">The time-out in milliseconds.</param>
    public static void AsyncHttpGet(string url, IReadOnlyDictionary<string, string>? paramsDic, int second, Action<bool, string> callback)
    {
        var address = GetAddress(url, paramsDic);
        var limits = Limits.Of(second);
        StartWorker(() =>
        {
            var body = Get(address, limits, out bool ok);
            callback(ok, body);
        });
    }

    public static void AsyncHttoPost(string url, IReadOnlyDictionary<string, string>? paramsDic, Action<string> callback)
    {
        var limits = Limits.Of(NetSettings.Current.DefaultTimeoutMs);
        var copy = Snapshot(paramsDic);
        StartWorker(() => callback(Post(url, copy, limits, out _)));
    }

    /// <param name="second">The time-out in milliseconds; it applies to the POST as to the GET.</param>
    public static void AsyncHttoPost(string url, IReadOnlyDictionary<string, string>? paramsDic, int second, Action<bool, string> callback)
    {
        var copy = Snapshot(paramsDic);
        var limits = Limits.Of(second);
        StartWorker(() =>
        {
            var body = Post(url, copy, limits, out bool ok);
            callback(ok, body);
        });
    }

    /// <summary>Posts the file at <paramref name="path"/> as the multipart part "file" named <paramref name="fileName"/>.</summary>
    public static void AsyncUploadFile(string url, string path, string fileName, Action<string> callback)
    {
        var limits = Limits.Of(NetSettings.Current.DefaultTimeoutMs);
        var boundary = Engine.Current.Clock.Now.Ticks.ToString("X", System.Globalization.CultureInfo.InvariantCulture);
        StartWorker(() => callback(Upload(url, path, fileName, boundary, limits)));
    }

    /// <summary>The entries in insertion order as key=value joined by "&amp;", each part form-encoded (UTF-8).</summary>
    public static string GetDicStringFormat(IReadOnlyDictionary<string, string>? paramsDic)
    {
        if (paramsDic is null || paramsDic.Count == 0) return "";
        var sb = new StringBuilder();
        foreach (var (k, v) in paramsDic)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(WebUtility.UrlEncode(k ?? "")).Append('=').Append(WebUtility.UrlEncode(v ?? ""));
        }
        return sb.ToString();
    }

    public static byte[] SaveImage(string path) => File.ReadAllBytes(path);

    static string GetGuid() => Guid.NewGuid().ToString("D");

    /// <summary>A short identifier: the product of a new GUID's bytes (each plus one), less the local time in ticks.</summary>
    public static string GuidTo16String()
    {
        long n = 1;
        foreach (var b in Guid.NewGuid().ToByteArray()) n = unchecked(n * (b + 1));
        n = unchecked(n - Engine.Current.Clock.Now.Ticks);
        return n.ToString("x", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The first 8 bytes of a new GUID as a little-endian signed integer.</summary>
    public static long GuidToLongID() => BitConverter.ToInt64(Guid.NewGuid().ToByteArray(), 0);

    internal static string NewGuidText() => GetGuid();

    internal static string GetAddress(string url, IReadOnlyDictionary<string, string>? paramsDic) =>
        paramsDic is { Count: > 0 } ? url + "?" + GetDicStringFormat(paramsDic) : url;

    // The caller may change its map after the call returns; the worker sends what was there at the call.
    static Dictionary<string, string>? Snapshot(IReadOnlyDictionary<string, string>? d)
    {
        if (d is null) return null;
        var copy = new Dictionary<string, string>(d.Count, StringComparer.Ordinal);
        foreach (var (k, v) in d) copy[k] = v;
        return copy;
    }

    static void StartWorker(Action work)
    {
        // A dedicated thread per request; it carries the caller's engine (log, clock) with it.
        var t = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                // A worker must never take the process down, whatever its callback did.
                Error("HttpUtils callback failed: " + ex.Message);
            }
        })
        {
            IsBackground = true,
            Name = "HttpUtils worker",
        };
        t.Start();
    }

    static string Get(string address, Limits limits, out bool ok)
    {
        int timeoutMs = limits.TimeoutMs;
        ok = false;
        if (!IsAbsolute(address))
        {
            Error("网络异常(HttpGet) no server address set: " + address);
            return "";
        }
        try
        {
            using var cts = NewTimeout(timeoutMs);
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            request.Content = new ByteArrayContent([]);
            request.Content.Headers.TryAddWithoutValidation("Content-Type", "text/html;charset=UTF-8;");
            var body = Send(request, limits, cts.Token);
            ok = true;
            return body;
        }
        catch (Exception ex) when (IsRequestFailure(ex))
        {
            Error("网络异常(HttpGet) " + Reason(ex, timeoutMs));
            return "";
        }
    }

    static string Post(string url, IReadOnlyDictionary<string, string>? paramsDic, Limits limits, out bool ok)
    {
        int timeoutMs = limits.TimeoutMs;
        ok = false;
        var body = GetDicStringFormat(paramsDic);
        Info("发送请求信息:" + Logger.Cap(body, NetSettings.LoggedReplyChars));
        if (!IsAbsolute(url))
        {
            Error("网络异常(HttpPost_Dic) no server address set: " + url);
            return "";
        }
        try
        {
            using var cts = NewTimeout(timeoutMs);
            using var request = new HttpRequestMessage(HttpMethod.Post, url)
            {
                Version = HttpVersion.Version10,
                VersionPolicy = HttpVersionPolicy.RequestVersionExact,
                Content = new ByteArrayContent(Utf8.GetBytes(body)),
            };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
            var reply = Send(request, limits, cts.Token);
            ok = true;
            return reply;
        }
        catch (Exception ex) when (IsRequestFailure(ex))
        {
            Error("网络异常(HttpPost_Dic) " + Reason(ex, timeoutMs));
            return "";
        }
    }

    static string Upload(string url, string path, string fileName, string boundary, Limits limits)
    {
        int timeoutMs = limits.TimeoutMs;
        if (!IsAbsolute(url))
        {
            Error("网络异常(HttpPost_File) no server address set: " + url);
            return "";
        }
        try
        {
            using var cts = NewTimeout(timeoutMs);
            using var ms = new MemoryStream();
            void Text(string s)
            {
                var b = Utf8.GetBytes(s);
                ms.Write(b, 0, b.Length);
            }
            Text("\r\n--" + boundary + "\r\n");
            Text(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Content-Disposition:form-data;name=\"file\";filename=\"{0}\"\r\nContent-Type:application/octet-stream\r\n\r\n", fileName));
            var file = SaveImage(path);
            ms.Write(file, 0, file.Length);
            Text("\r\n--" + boundary + "--\r\n");
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(ms.ToArray()) };
            request.Content.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data;charset=utf-8;boundary=" + boundary);
            return Send(request, limits, cts.Token);
        }
        catch (Exception ex) when (IsRequestFailure(ex))
        {
            Error("网络异常(HttpPost_File) " + Reason(ex, timeoutMs));
            return "";
        }
    }

    static string Send(HttpRequestMessage request, Limits limits, CancellationToken token)
    {
        using var response = Open(request, limits.MaxRedirects, token);
        using var body = new MemoryStream();
        CopyBounded(response, body, limits.MaxBytes, token);
        return Utf8.GetString(body.GetBuffer(), 0, (int)body.Length);
    }

    /// <summary>
    /// Sends the request and answers the response of a success status. A GET follows at most
    /// <paramref name="maxRedirects"/> redirects, each to the same scheme, host and port; any other redirect, and
    /// any status of 400 or more, fails with an <see cref="HttpRequestException"/>.
    /// </summary>
    internal static HttpResponseMessage Open(HttpRequestMessage request, int maxRedirects, CancellationToken token)
    {
        var current = request;
        try
        {
            for (int followed = 0; ; followed++)
            {
                var response = Client.Send(current, HttpCompletionOption.ResponseHeadersRead, token);
                int status = (int)response.StatusCode;
                if (status is >= 200 and < 300) return response;
                var location = response.Headers.Location;
                response.Dispose();
                if (status is < 300 or >= 400) throw new HttpRequestException("status " + status, null, (HttpStatusCode)status);
                var from = current.RequestUri!;
                var target = location is null ? null : location.IsAbsoluteUri ? location : new Uri(from, location);
                string refused =
                    target is null ? "it names no address"
                    : current.Method != HttpMethod.Get ? "only a GET is redirected"
                    : !SameOrigin(from, target) ? "it leads to another host (" + target.GetLeftPart(UriPartial.Authority) + ")"
                    : followed >= maxRedirects ? $"more than {maxRedirects} redirects"
                    : "";
                if (refused != "") throw new HttpRequestException($"status {status} not followed: {refused}", null, (HttpStatusCode)status);
                var next = new HttpRequestMessage(HttpMethod.Get, target) { Version = current.Version, VersionPolicy = current.VersionPolicy };
                if (!ReferenceEquals(current, request)) current.Dispose();
                current = next;
            }
        }
        finally
        {
            if (!ReferenceEquals(current, request)) current.Dispose();
        }
    }

    static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    /// <summary>
    /// Copies the body into <paramref name="destination"/>; fails when it grows past <paramref name="maxBytes"/> or
    /// ends at another length than the one the server stated. Answers the number of bytes copied.
    /// </summary>
    internal static long CopyBounded(HttpResponseMessage response, Stream destination, long maxBytes, CancellationToken token)
    {
        long? stated = response.Content.Headers.ContentLength;
        if (stated > maxBytes) throw new HttpRequestException($"a reply of {stated} bytes, more than the {maxBytes} allowed");
        using var stream = response.Content.ReadAsStream(token);
        // Reading goes on under the same time-out: a server that stalls mid-body fails too.
        using var reg = token.Register(static s => ((Stream)s!).Dispose(), stream);
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            long total = 0;
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += n;
                if (total > maxBytes) throw new HttpRequestException($"a reply longer than the {maxBytes} bytes allowed");
                destination.Write(buffer, 0, n);
            }
            if (stated is { } length && total != length)
                throw new HttpRequestException($"a reply of {total} bytes where {length} were stated");
            return total;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // A request may still be under way when its engine shuts down and closes the log; the line is then dropped.
    static void Info(string line)
    {
        try { Log.Info(LogSecrets.Redact(line)); }
        catch (Exception ex) when (ex is ObjectDisposedException or IOException) { }
    }

    static void Error(string line)
    {
        try { Log.Error(LogSecrets.Redact(line)); }
        catch (Exception ex) when (ex is ObjectDisposedException or IOException) { }
    }

    // A build without a server address gives paths such as "/app/v1/..."; they fail at once.
    internal static bool IsAbsolute(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    internal static CancellationTokenSource NewTimeout(int timeoutMs) =>
        new(timeoutMs > 0 ? TimeSpan.FromMilliseconds(timeoutMs) : Timeout.InfiniteTimeSpan);

    internal static bool IsRequestFailure(Exception ex) =>
        ex is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException
            or UriFormatException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException
            or ArgumentException or System.Net.Sockets.SocketException;

    static string Reason(Exception ex, int timeoutMs) =>
        ex is OperationCanceledException ? $"time-out after {timeoutMs} ms" : ex.Message;

    /// <summary>The system's proxy, except for this machine's own addresses, which are always reached directly.</summary>
    sealed class LoopbackBypassProxy(IWebProxy inner) : IWebProxy
    {
        public ICredentials? Credentials
        {
            get => inner.Credentials;
            set => inner.Credentials = value;
        }

        public Uri? GetProxy(Uri destination) => inner.GetProxy(destination);

        public bool IsBypassed(Uri host) => NetSettings.IsLoopback(host) || inner.IsBypassed(host);
    }
}
