using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Inkbrawl.ServiceServer;

/// <summary>
/// The per-device secret handed out at registration. Only its SHA-256 is stored: a token carries 256 random bits,
/// so a fast hash is as safe as a slow one and keeps every verified request cheap.
/// </summary>
public static class DeviceTokens
{
    /// <summary>A new token (43 characters, URL-safe) and the hash to store for it.</summary>
    public static (string Token, string Hash) Issue()
    {
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        return (token, Hash(token));
    }

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>Whether the token belongs to the stored hash; a device without a hash accepts no token.</summary>
    public static bool Matches(string? storedHash, string token)
    {
        if (string.IsNullOrEmpty(storedHash) || token.Length == 0) return false;
        var given = SHA256.HashData(Encoding.UTF8.GetBytes(token));
        Span<byte> stored = stackalloc byte[SHA256.HashSizeInBytes];
        if (Convert.FromHexString(storedHash, stored, out _, out int written) != System.Buffers.OperationStatus.Done
            || written != stored.Length) return false;
        return CryptographicOperations.FixedTimeEquals(given, stored);
    }
}
