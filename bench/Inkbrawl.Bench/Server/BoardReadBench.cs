/*
 * Measures how the ranking read behaves once the board is large, on either database. Run opens a
 * store, which leaves the best_scores table in place, then fills that table over a plain
 * connection of its own, so seeding bypasses the store. Two accounts picked from the seeded rows
 * are handed to Time, which reads the board through the store and returns percentiles. Cleanup
 * runs from the inside out: the store closes first, then the PostgreSQL cluster goes, then the
 * folder.
 */
using System.Data.Common;
using System.Diagnostics;
using Inkbrawl.ServiceServer;
using Inkbrawl.ServiceServer.Testing;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Inkbrawl.Bench.Server;

/// <summary>
/// A board of a million accounts (one best row each) and the read a ranking request makes: the top 100, for a
/// caller among them and for a caller half-way down (whose rank is counted).
/// </summary>
public static class BoardReadBench
{
    const int Reads = 200;

    public static async Task<int> Run(TextWriter o, string[] args)
    {
        // The word after the command picks the database; a word starting with "--" is taken as an
        // option, so "--accounts 5000" alone still means SQLite.
        string kind = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1] : "sqlite";
        int i = Array.IndexOf(args, "--accounts");
        // Falls back to a million when the option is missing or is the last argument with no
        // number after it.
        int accounts = i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : 1_000_000;
        var folder = Path.Combine(Path.GetTempPath(), "inkbrawl-bench-board-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        ThrowawayPostgres? pg = null;
        try
        {
            IServiceStore store;
            Func<DbConnection> connect;
            string seed;
            if (kind == "postgres")
            {
                pg = await ThrowawayPostgres.StartAsync();
                var cs = await pg.CreateDatabaseAsync();
                store = await PostgresServiceStore.OpenAsync(cs);
                connect = () => new NpgsqlConnection(cs);
                // Scores are scattered so that insert order is not rank order: i = 1 gives 7919, i
                // = 127 gives 1005713 % 1000003 = 5710. The two factors share no divisor, so no
                // score repeats among the first 1000003 accounts. The bigint cast is needed
                // because i * 7919 leaves the 32-bit range from i = 271182 on.
                seed = """
                    INSERT INTO best_scores (game_code, rank_name, day, account, user_name, user_head, score, updated_utc)
                    SELECT '7', 'normal', '', 'acc' || lpad(i::text, 7, '0'), 'player' || i, i % 8, ((i::bigint * 7919) % 1000003)::float8, 't'
                    FROM generate_series(1, @n) AS i;
                    """;
            }
            else
            {
                var path = Path.Combine(folder, "service.db");
                store = await SqliteServiceStore.OpenAsync(path);
                connect = () => new SqliteConnection("Data Source=" + path);
                seed = """
                    WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < @n)
                    INSERT INTO best_scores (game_code, rank_name, day, account, user_name, user_head, score, updated_utc)
                    SELECT '7', 'normal', '', printf('acc%07d', i), 'player' || i, i % 8, (i * 7919) % 1000003, 't' FROM n;
                    """;
            }
            await using (store)
            {
                var sw = Stopwatch.StartNew();
                string top, middle;
                await using (var c = connect())
                {
                    await c.OpenAsync();
                    await Exec(c, seed, accounts);
                    // Planner statistics are refreshed after the bulk insert, so the timed reads
                    // are not planned from figures for an empty table.
                    await Exec(c, "ANALYZE", null);
                    // VACUUM cannot run inside a transaction block, so it goes as a command of its
                    // own.
                    if (kind == "postgres") await Exec(c, "VACUUM best_scores", null);
                    top = await Scalar(c, "SELECT account FROM best_scores ORDER BY score DESC, account LIMIT 1");
                    // With 1,000,000 accounts the offset is 500000, which picks the caller at rank
                    // 500001. The account breaks ties in the order, so the pick is repeatable.
                    middle = await Scalar(c, $"SELECT account FROM best_scores ORDER BY score DESC, account LIMIT 1 OFFSET {accounts / 2}");
                }
                var seeded = sw.Elapsed.TotalSeconds;
                var (topP50, topP99) = await Time(store, top);
                var (midP50, midP99) = await Time(store, middle);
                var own = (await store.Ranking("7", "normal", null, middle, 100)).Self!;
                var rank = own.Beyond ? $"past {SqlServiceStore.RankCountLimit}" : own.Rank.ToString();
                o.WriteLine($"board ({kind}, {accounts} accounts): top 100 p50 {topP50:F2} ms, p99 {topP99:F2} ms; " +
                            $"top 100 and the rank of a caller half-way down ({rank}): p50 {midP50:F2} ms, p99 {midP99:F2} ms (seeded in {seeded:F0} s)");
            }
            return 0;
        }
        finally
        {
            if (pg is not null) await pg.DisposeAsync();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Twenty untimed reads warm the caches and the connection first. Of the 200 sorted times,
    /// index 100 is the median and index 198, the second slowest, is the p99.
    /// </summary>
    static async Task<(double P50, double P99)> Time(IServiceStore store, string caller)
    {
        for (int i = 0; i < 20; i++) await store.Ranking("7", "normal", null, caller, 100);
        var ms = new double[Reads];
        var sw = new Stopwatch();
        for (int i = 0; i < Reads; i++)
        {
            sw.Restart();
            var board = await store.Ranking("7", "normal", null, caller, 100);
            ms[i] = sw.Elapsed.TotalMilliseconds;
            // Checked after the time is taken, so it adds nothing to the figure. It also means the
            // board needs at least 100 accounts.
            if (board.Top.Count != 100 || board.Self is null) throw new InvalidOperationException("the board read came back short");
        }
        Array.Sort(ms);
        return (ms[Reads / 2], ms[(int)(Reads * 0.99)]);
    }

    static async Task Exec(DbConnection c, string sql, int? n)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // Ten minutes, in seconds, because seeding a large board can outlast the providers'
        // default of 30.
        cmd.CommandTimeout = 600;
        if (n is { } v)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = "@n";
            p.Value = v;
            cmd.Parameters.Add(p);
        }
        await cmd.ExecuteNonQueryAsync();
    }

    static async Task<string> Scalar(DbConnection c, string sql)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (string)(await cmd.ExecuteScalarAsync())!;
    }
}
