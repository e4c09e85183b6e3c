using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// Plain HTTP for the service layer: GET, form POST and multipart upload, blocking or on a worker thread of their
/// own. Every failure (no connection, time-out, an error status, a read error) answers "" and logs one line, so
/// callers never see an exception. Asynchronous callbacks run on the worker thread, never on the main thread.
/// </summary>
public static class HttpUtils
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The one client of the process. Time-outs are per request, cookies are never kept.</summary>
    internal static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        UseCookies = false,
        UseProxy = true,
        Proxy = new LoopbackBypassProxy(HttpClient.DefaultProxy),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public static string HttpGet(string url, IReadOnlyDictionary<string, string>? paramsDic)
    {
        var address = GetAddress(url, paramsDic);
        Info("HttpGet URL:" + address);
        return Get(address, NetSettings.Current.DefaultTimeoutMs, out _);
    }

    public static string HttpPost_Dic(string url, IReadOnlyDictionary<string, string>? paramsDic) =>
        Post(url, paramsDic, NetSettings.Current.DefaultTimeoutMs, out _);

    public static void AsyncHttpGet(string url, IReadOnlyDictionary<string, string>? paramsDic, Action<string> callback)
    {
        var address = GetAddress(url, paramsDic);
        int timeout = NetSettings.Current.DefaultTimeoutMs;
        StartWorker(() => callback(Get(address, timeout, out _)));
    }

    /// <param name="second">The time-out in milliseconds.</param>
    public static void AsyncHttpGet(string url, IReadOnlyDictionary<string, string>? paramsDic, int second, Action<bool, string> callback)
    {
        var address = GetAddress(url, paramsDic);
        StartWorker(() =>
        {
            var body = Get(address, second, out bool ok);
            callback(ok, body);
        });
    }

    public static void AsyncHttoPost(string url, IReadOnlyDictionary<string, string>? paramsDic, Action<string> callback)
    {
        int timeout = NetSettings.Current.DefaultTimeoutMs;
        var copy = Snapshot(paramsDic);
        StartWorker(() => callback(Post(url, copy, timeout, out _)));
    }

    /// <param name="second">The time-out in milliseconds; it applies to the POST as to the GET.</param>
    public static void AsyncHttoPost(string url, IReadOnlyDictionary<string, string>? paramsDic, int second, Action<bool, string> callback)
    {
        var copy = Snapshot(paramsDic);
        StartWorker(() =>
        {
            var body = Post(url, copy, second, out bool ok);
            callback(ok, body);
        });
    }

    /// <summary>Posts the file at <paramref name="path"/> as the multipart part "file" named <paramref name="fileName"/>.</summary>
    public static void AsyncUploadFile(string url, string path, string fileName, Action<string> callback)
    {
        int timeout = NetSettings.Current.DefaultTimeoutMs;
        var boundary = Engine.Current.Clock.Now.Ticks.ToString("X", System.Globalization.CultureInfo.InvariantCulture);
        StartWorker(() => callback(Upload(url, path, fileName, boundary, timeout)));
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

    static string Get(string address, int timeoutMs, out bool ok)
    {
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
            var body = Send(request, cts.Token);
            ok = true;
            return body;
        }
        catch (Exception ex) when (IsRequestFailure(ex))
        {
            Error("网络异常(HttpGet) " + Reason(ex, timeoutMs));
            return "";
        }
    }

    static string Post(string url, IReadOnlyDictionary<string, string>? paramsDic, int timeoutMs, out bool ok)
    {
        ok = false;
        var body = GetDicStringFormat(paramsDic);
        Info("发送请求信息:" + body);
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
            var reply = Send(request, cts.Token);
            ok = true;
            return reply;
        }
        catch (Exception ex) when (IsRequestFailure(ex))
        {
            Error("网络异常(HttpPost_Dic) " + Reason(ex, timeoutMs));
            return "";
        }
    }

    static string Upload(string url, string path, string fileName, string boundary, int timeoutMs)
    {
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
            return Send(request, cts.Token);
        }
        catch (Exception ex) when (IsRequestFailure(ex))
        {
            Error("网络异常(HttpPost_File) " + Reason(ex, timeoutMs));
            return "";
        }
    }

    static string Send(HttpRequestMessage request, CancellationToken token)
    {
        using var response = Client.Send(request, HttpCompletionOption.ResponseHeadersRead, token);
        if ((int)response.StatusCode >= 400)
            throw new HttpRequestException("status " + (int)response.StatusCode, null, response.StatusCode);
        using var stream = response.Content.ReadAsStream(token);
        using var reader = new StreamReader(stream, Utf8, detectEncodingFromByteOrderMarks: false);
        // Reading goes on under the same time-out: a server that stalls mid-body fails too.
        using var reg = token.Register(static s => ((Stream)s!).Dispose(), stream);
        return reader.ReadToEnd();
    }

    // A request may still be under way when its engine shuts down and closes the log; the line is then dropped.
    static void Info(string line)
    {
        try { Log.Info(line); }
        catch (Exception ex) when (ex is ObjectDisposedException or IOException) { }
    }

    static void Error(string line)
    {
        try { Log.Error(line); }
        catch (Exception ex) when (ex is ObjectDisposedException or IOException) { }
    }

    // A build without a server address gives paths such as "/app/v1/..."; they fail at once.
    static bool IsAbsolute(string url) =>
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
