/*
 * Tests the stores directly, without HTTP, so that sqlite and Postgres are held to the same rules
 * for boards, ranks, devices and accounts. Open creates an empty store of the requested kind and
 * returns it with a row counter that uses its own connection, which lets a test compare what the
 * store reports with what is in the tables. Folders made by Open are collected and removed in
 * Dispose, after the test has closed its store. The last test needs no store and checks token
 * matching on random strings.
 */
using System.Data.Common;
using CsCheck;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Inkbrawl.ServiceServer.Tests;

public sealed class StoreTests(StoreFixture stores) : IClassFixture<StoreFixture>, IDisposable
{
    readonly List<TempFolder> folders = new();
    /// <summary>
    /// Set by Open for a test that needs a connection of its own; null after opening sqlite. xunit
    /// builds a new instance per test case, so cases do not overwrite each other's value.
    /// </summary>
    string? lastPostgres;

    public void Dispose()
    {
        foreach (var f in folders) f.Dispose();
    }

    /// <summary>
    /// Day2 is computed from Day1, which works because static initialisers run in the order
    /// written.
    /// </summary>
    static readonly DateTime Day1 = new(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc), Day2 = Day1.AddDays(1);

    /// <summary>An empty store of the kind and a way to count a table's rows behind its back.</summary>
    async Task<(IServiceStore Store, Func<string, Task<long>> Rows, string Folder)> Open(string kind)
    {
        var folder = new TempFolder("store");
        folders.Add(folder);
        var o = await stores.Options(kind, folder.Path);
        IServiceStore store = kind == "sqlite" ? await SqliteServiceStore.OpenAsync(o.DatabasePath) : await PostgresServiceStore.OpenAsync(o.PostgresConnection!);
        lastPostgres = o.PostgresConnection;
        // A separate connection sees committed rows, not state held inside the store. The table
        // name is joined into the SQL because names cannot be parameters, so pass fixed names
        // here.
        async Task<long> Rows(string table)
        {
            await using DbConnection c = kind == "sqlite" ? new SqliteConnection("Data Source=" + o.DatabasePath) : new NpgsqlConnection(o.PostgresConnection);
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM " + table;
            return Convert.ToInt64(await cmd.ExecuteScalarAsync());
        }
        return (store, Rows, folder.Path);
    }

    [Theory]
    [MemberData(nameof(StoreFixture.Kinds), MemberType = typeof(StoreFixture))]
    public async Task A_board_holds_one_row_per_account_and_day_with_the_best_score_and_its_name(string kind)
    {
        var (s, rows, _) = await Open(kind);
        await using var _s = s;
        // The 9 replaces the 5, the 3 is ignored, and the second 9 is a tie that must not replace
        // the name: "nine" stays.
        foreach (var (score, name) in new[] { (5.0, "five"), (9.0, "nine"), (3.0, "three"), (9.0, "nine again") })
            await s.SubmitScore("acc1", "7", "normal", name, 1, score, Day1);
        await s.SubmitScore("acc1", "7", "normal", "day two", 2, 4, Day2);
        await s.SubmitScore("acc2", "7", "normal", "other", 3, 6, Day2);
        await s.SubmitScore("acc1", "7", "hard", "hard", 1, 1, Day2);

        Assert.Equal(2 + 2 + 2 + 1, await rows("best_scores"));     // acc1: day 1, day 2, all time; acc2: day 2, all time; hard: 2
        var total = await s.Ranking("7", "normal", null, "acc2", 100);
        Assert.Equal([("nine", 1, 9.0), ("other", 3, 6.0)], total.Top.Select(e => (e.UserName, e.UserHead, e.Score)));
        Assert.Equal(2, total.Self!.Rank);
        // A day board ignores other days: acc1 counts with its 4 from day two, not its 9 from day
        // one, and so falls behind acc2's 6.
        var day2 = await s.Ranking("7", "normal", Day2.Date, "acc1", 100);
        Assert.Equal([("other", 6.0), ("day two", 4.0)], day2.Top.Select(e => (e.UserName, e.Score)));
        Assert.Equal(2, day2.Self!.Rank);
        Assert.Single((await s.Ranking("7", "hard", null, "acc1", 100)).Top);
        Assert.Empty((await s.Ranking("8", "normal", null, "acc1", 100)).Top);
    }

    [Theory]
    [MemberData(nameof(StoreFixture.Kinds), MemberType = typeof(StoreFixture))]
    public async Task The_callers_rank_past_the_top_counts_better_scores_then_ties_in_board_order(string kind)
    {
        var (s, _, _) = await Open(kind);
        await using var _s = s;
        // Three accounts tie at 8 with the same timestamp, so time cannot settle their order.
        foreach (var (acc, score) in new[] { ("a", 10.0), ("b", 8.0), ("c", 8.0), ("d", 8.0), ("e", 1.0) })
            await s.SubmitScore(acc, "7", "normal", acc.ToUpperInvariant(), 1, score, Day1);
        var top2 = await s.Ranking("7", "normal", null, "c", 2);
        Assert.Equal(["A", "B"], top2.Top.Select(e => e.UserName));
        // C lies outside the top two, so its rank is counted: one better score (a), one tie ahead
        // of it (b), plus one gives 3.
        Assert.Equal(new RankEntry(3, "C", 1, 8), top2.Self);
        Assert.Equal(5, (await s.Ranking("7", "normal", null, "e", 2)).Self!.Rank);
        // The rank must be the same when the caller is inside the returned top: one better score
        // and no tie ahead gives 2.
        Assert.Equal(2, (await s.Ranking("7", "normal", null, "b", 2)).Self!.Rank);
        Assert.Null((await s.Ranking("7", "normal", null, "nobody", 2)).Self);
    }

    [Theory]
    [MemberData(nameof(StoreFixture.Kinds), MemberType = typeof(StoreFixture))]
    public async Task Ranks_are_counted_only_so_far_down(string kind)
    {
        var (s, _, folder) = await Open(kind);
        await using var _s = s;
        // One account more than the limit puts the last one exactly past the counted range. With a
        // limit of 10, n would be 11: a2 has 9 better scores and rank 10, a1 has 10 better and
        // rank 11, marked Beyond.
        int n = SqlServiceStore.RankCountLimit + 1;
        var kindFolder = folder;
        // Seeded in one go: every account but the last scores better than it.
        await using (var c = kind == "sqlite"
                         ? (DbConnection)new SqliteConnection("Data Source=" + Path.Combine(kindFolder, "service.db"))
                         : new NpgsqlConnection(lastPostgres))
        {
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            // Account 'a' followed by i gets score i, so a1 is the worst. The insert names no
            // columns, so the values must follow the column order of best_scores.
            cmd.CommandText = kind == "sqlite"
                ? $"WITH RECURSIVE k(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM k WHERE i < {n}) INSERT INTO best_scores SELECT '7', 'normal', '', 'a' || i, 'n', 1, i, 't' FROM k"
                : $"INSERT INTO best_scores SELECT '7', 'normal', '', 'a' || i, 'n', 1, i, 't' FROM generate_series(1, {n}) i";
            await cmd.ExecuteNonQueryAsync();
        }
        Assert.Equal(new RankEntry(n - 1, "n", 1, 2), (await s.Ranking("7", "normal", null, "a2", 1)).Self);
        Assert.Equal(new RankEntry(n, "n", 1, 1, Beyond: true), (await s.Ranking("7", "normal", null, "a1", 1)).Self);
    }

    [Theory]
    [MemberData(nameof(StoreFixture.Kinds), MemberType = typeof(StoreFixture))]
    public async Task A_platform_account_stays_with_the_first_device_and_devices_keep_only_token_hashes(string kind)
    {
        var (s, _, _) = await Open(kind);
        await using var _s = s;
        var (token1, hash1) = DeviceTokens.Issue();
        var d1 = await s.RegisterDevice("7", "i", "a", "m", "android", hash1, Day1);
        // Identical identifiers still make a second device, since identifiers can be copied and
        // prove nothing.
        var d2 = await s.RegisterDevice("7", "i", "a", "m", "android", DeviceTokens.Issue().Hash, Day1);
        Assert.NotEqual(d1, d2);
        Assert.Equal(hash1, await s.DeviceTokenHash(d1));
        Assert.True(DeviceTokens.Matches(await s.DeviceTokenHash(d1), token1));
        Assert.False(DeviceTokens.Matches(await s.DeviceTokenHash(d2), token1));
        // Null tells an unknown device apart from a registered one.
        Assert.Null(await s.DeviceTokenHash("ghost"));

        var first = await s.Login("7", d1, "gp", "u1", "N", "h", Day1);
        Assert.NotNull(first);
        Assert.Null(await s.Login("7", d2, "gp", "u1", "X", "x", Day1));
        // The whole result is compared, so the holder's repeated login must return the same
        // account with the same details.
        Assert.Equal(first, await s.Login("7", d1, "gp", "u1", "N", "h", Day1));
        Assert.Equal(hash1, await s.AccountTokenHash(first!.Id));
        Assert.Null(await s.AccountTokenHash("ghost"));
    }

    [Theory]
    [MemberData(nameof(StoreFixture.Kinds), MemberType = typeof(StoreFixture))]
    public async Task First_logins_of_one_account_at_once_make_one_account(string kind)
    {
        var (s, rows, _) = await Open(kind);
        await using var _s = s;
        var d = await s.RegisterDevice("7", "i", "a", "m", "android", DeviceTokens.Issue().Hash, Day1);
        // Task.Run puts the logins on pool threads so that they overlap; Microsoft.Data.Sqlite
        // does its async work synchronously, so plain calls could run one after another.
        var ids = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() => s.Login("7", d, "gp", "same", "N", "h", Day1))));
        // A login that loses the race must find the winner's account: a null result would throw
        // here, and a second id would fail Single.
        Assert.Single(ids.Select(a => a!.Id).Distinct());
        Assert.Equal(1, await rows("accounts"));
    }

    [Fact]
    public void A_token_matches_only_its_own_hash()
    {
        var (token, hash) = DeviceTokens.Issue();
        Assert.True(DeviceTokens.Matches(hash, token));
        Assert.False(DeviceTokens.Matches("", token));
        // Null is what DeviceTokenHash gives for an unknown device, so the answer must be false
        // and not an exception.
        Assert.False(DeviceTokens.Matches(null, token));
        Assert.False(DeviceTokens.Matches(hash, ""));
        // Comparing with other == token keeps the check right even if the generator should hit the
        // token.
        Gen.String.Sample(other => Assert.Equal(other == token, DeviceTokens.Matches(hash, other)));
        // Random stored text is rarely a well-formed hash, so Matches must answer false for it
        // without throwing.
        Gen.String.Sample(stored => Assert.False(DeviceTokens.Matches(stored, token)));
    }
}
