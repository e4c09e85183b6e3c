using Microsoft.Extensions.Caching.Memory;

namespace Inkbrawl.ServiceServer;

/// <summary>
/// The token hashes of recently seen devices and accounts, so a verified request costs no extra query. Only
/// non-empty hashes are kept: a device's hash never changes, and an account bound to a device with a token is
/// never handed to another device.
/// </summary>
public sealed class TokenHashCache(IServiceStore store, int capacity = 100_000) : IDisposable
{
    static readonly TimeSpan Keep = TimeSpan.FromMinutes(5);
    readonly MemoryCache cache = new(new MemoryCacheOptions { SizeLimit = capacity });

    public Task<string?> Device(string udid) => Lookup("d:" + udid, () => store.DeviceTokenHash(udid));

    public Task<string?> Account(string account) => Lookup("a:" + account, () => store.AccountTokenHash(account));

    async Task<string?> Lookup(string key, Func<Task<string?>> load)
    {
        if (cache.TryGetValue(key, out string? hit)) return hit;
        var hash = await load();
        if (!string.IsNullOrEmpty(hash))
            cache.Set(key, hash, new MemoryCacheEntryOptions { Size = 1, SlidingExpiration = Keep });
        return hash;
    }

    public void Dispose() => cache.Dispose();
}
