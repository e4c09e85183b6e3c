using System.Net;
using System.Threading.RateLimiting;

namespace Inkbrawl.ServiceServer;

/// <summary>
/// Limits on the write requests (registration, logins, rank uploads): so many per window for each caller id the
/// request names, and so many for each address. Read through ASP.NET Core's rate-limiting middleware; the windows
/// run on the server's clock so tests can move time.
/// </summary>
public static class WriteLimits
{
    static readonly HashSet<string> WritePaths = new(StringComparer.OrdinalIgnoreCase)
    {
        "/app/v1/mobile/register", "/app/v1/member/register", "/app/v1/rank/upload",
    };

    public static bool IsWrite(HttpContext ctx) =>
        HttpMethods.IsPost(ctx.Request.Method) && WritePaths.Contains(ctx.Request.Path.Value ?? "");

    /// <summary>Device first, so a device over its own limit does not use up its address's share.</summary>
    public static PartitionedRateLimiter<HttpContext> Create(ServerOptions o)
    {
        var perCaller = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            o.WritesPerDevice > 0 && IsWrite(ctx) && CallerId(ctx) is { Length: > 0 } id
                ? RateLimitPartition.Get("d:" + id, _ => new WindowLimiter(o.WritesPerDevice, o.WriteWindow, o.Clock))
                : RateLimitPartition.GetNoLimiter(""));
        var perAddress = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            o.WritesPerAddress > 0 && IsWrite(ctx)
                ? RateLimitPartition.Get("a:" + (ctx.Connection.RemoteIpAddress ?? IPAddress.None), _ => new WindowLimiter(o.WritesPerAddress, o.WriteWindow, o.Clock))
                : RateLimitPartition.GetNoLimiter(""));
        return PartitionedRateLimiter.CreateChained(perCaller, perAddress);
    }

    /// <summary>The device id of a login, the account of an upload; the form was read ahead (see the app).</summary>
    static string? CallerId(HttpContext ctx)
    {
        if (!ctx.Request.HasFormContentType) return null;
        try
        {
            var v = ctx.Request.Form["vornUdid"].ToString();
            return v.Length <= 256 ? v : v[..256];
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or BadHttpRequestException or InvalidOperationException)
        {
            return null;
        }
    }
}

/// <summary>A fixed window of permits timed by a <see cref="TimeProvider"/>; no queue: over the limit fails at once.</summary>
public sealed class WindowLimiter(int permits, TimeSpan window, TimeProvider clock) : RateLimiter
{
    readonly object gate = new();
    long windowStart = clock.GetTimestamp();
    int used;

    /// <summary>Idle only once its window is over, so dropping it never forgives writes inside a window.</summary>
    public override TimeSpan? IdleDuration
    {
        get
        {
            lock (gate)
            {
                var past = clock.GetElapsedTime(windowStart) - window;
                return past > TimeSpan.Zero ? past : null;
            }
        }
    }

    public override RateLimiterStatistics? GetStatistics()
    {
        lock (gate) return new RateLimiterStatistics { CurrentAvailablePermits = Math.Max(0, permits - used) };
    }

    protected override RateLimitLease AttemptAcquireCore(int permitCount)
    {
        lock (gate)
        {
            if (clock.GetElapsedTime(windowStart) >= window)
            {
                windowStart = clock.GetTimestamp();
                used = 0;
            }
            if (used + permitCount <= permits)
            {
                used += permitCount;
                return Lease.Granted;
            }
            return new Lease(false, window - clock.GetElapsedTime(windowStart));
        }
    }

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken) =>
        ValueTask.FromResult(AttemptAcquireCore(permitCount));

    sealed class Lease(bool acquired, TimeSpan retryAfter) : RateLimitLease
    {
        public static readonly Lease Granted = new(true, TimeSpan.Zero);

        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => acquired ? [] : [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = !acquired && metadataName == MetadataName.RetryAfter.Name ? retryAfter : null;
            return metadata is not null;
        }
    }
}
