namespace Inkbrawl.ServiceServer;

/// <summary>
/// The server's records. SQLite and PostgreSQL keep the same tables behind this interface; every statement takes
/// its values as parameters.
/// </summary>
public interface IServiceStore : IAsyncDisposable
{
    Task SetParams(string appKey, IReadOnlyList<Param> list);

    Task<List<Param>> GetParams(string appKey);

    /// <summary>Adds a device and returns its new id; the same identifiers registered again make another device.</summary>
    Task<string> RegisterDevice(string gameCode, string imei, string androidId, string address, string mobileType, string tokenHash, DateTime utc);

    /// <summary>The device's token hash: null for an unknown device, "" for one registered before tokens.</summary>
    Task<string?> DeviceTokenHash(string udid);

    /// <summary>The token hash of the device an account is bound to, as <see cref="DeviceTokenHash"/>.</summary>
    Task<string?> AccountTokenHash(string account);

    /// <summary>Finds or creates the account of a login: a guest by device, a platform user by platform account.
    /// An account stays bound to the device that created it; null when another device holds it.</summary>
    Task<Account?> Login(string gameCode, string udid, string platformType, string platformAccount, string nikename, string head, DateTime utc);

    /// <summary>Keeps the account's best score on the board, for the UTC day and for all time.</summary>
    Task SubmitScore(string account, string gameCode, string rankName, string userName, int userHead, double score, DateTime utc);

    /// <summary>The best <paramref name="top"/> of a board (all time, or one UTC day) and the caller's own row.</summary>
    Task<Board> Ranking(string gameCode, string rankName, DateTime? day, string account, int top);

    Task AddGame(string platformId, string platformUrl, string platformVersion, string name, string mobileType, DateTime utc);
}

public sealed record Param(string Name, string Value, string Remark);

public sealed record Account(string Id, string Nikename, string Head);

/// <param name="Beyond">The row lies past the counted ranks: <paramref name="Rank"/> is one more than the count.</param>
public sealed record RankEntry(int Rank, string UserName, int UserHead, double Score, bool Beyond = false);

public sealed record Board(List<RankEntry> Top, RankEntry? Self);
