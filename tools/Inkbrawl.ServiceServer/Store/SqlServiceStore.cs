/*
 * Keeps the service's parameters, devices, accounts, best scores and games in SQL tables. A
 * subclass must let MigrateAsync finish before it hands the store out, because every other method
 * expects the newest tables. After that each public call passes a delegate to Write or Read, which
 * opens a connection for that call alone and disposes it afterwards; Write also holds the
 * subclass's gate, if it has one. The class keeps no data in memory between calls, so consistency
 * rests on the transactions, unique keys and upserts in the statements.
 */
using System.Data.Common;
using System.Globalization;

namespace Inkbrawl.ServiceServer;

/// <summary>
/// The statements both databases share; a subclass opens connections, names its column types and says whether
/// writes must take turns. Values always travel as parameters.
/// </summary>
public abstract class SqlServiceStore : IServiceStore
{
    /// <summary>The layout this code writes; older files are migrated step by step at start.</summary>
    public const int SchemaVersion = 2;

    /// <summary>Ranks are counted exactly this far down; a caller further down is told only that.</summary>
    public const int RankCountLimit = 10_000;

    /// <summary>The day key of a board's all-time rows.</summary>
    const string AllTime = "";

    /// <summary>Opens a new connection (from the driver's pool).</summary>
    protected abstract ValueTask<DbConnection> OpenAsync();

    /// <summary>The column type of a floating-point score.</summary>
    protected abstract string RealType { get; }

    /// <summary>The column definition of an auto-numbered key (the first layout's score rows).</summary>
    protected abstract string SerialKey { get; }

    /// <summary>Held around each write when the database allows one writer at a time; null lets writes overlap.</summary>
    protected virtual SemaphoreSlim? WriteGate => null;

    /// <summary>
    /// Left to the subclass, since what has to be released differs: one holds a data source, the
    /// other a write gate and the driver's pools.
    /// </summary>
    public abstract ValueTask DisposeAsync();

    /// <summary>Creates the tables, or brings an older layout up to <see cref="SchemaVersion"/>.</summary>
    protected async Task MigrateAsync()
    {
        // This does not pass through Write, so no gate is held; the subclasses call it before the
        // store is returned to anyone.
        await using var c = await OpenAsync();
        // Table changes, copied rows and the new version number share one transaction, so a
        // failure part way leaves the earlier layout and its number together, and the next start
        // can try again.
        await using var tx = await c.BeginTransactionAsync();
        // The first layout, as the server wrote it before layouts were numbered.
        await Exec(c, tx, $"""
            CREATE TABLE IF NOT EXISTS params (
                app_key TEXT NOT NULL, position INTEGER NOT NULL, name TEXT NOT NULL, value TEXT NOT NULL, remark TEXT NOT NULL,
                PRIMARY KEY (app_key, position));
            CREATE TABLE IF NOT EXISTS devices (
                udid TEXT PRIMARY KEY, game_code TEXT NOT NULL, imei TEXT NOT NULL, android_id TEXT NOT NULL,
                address TEXT NOT NULL, mobile_type TEXT NOT NULL, created_utc TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS accounts (
                account TEXT PRIMARY KEY, game_code TEXT NOT NULL, udid TEXT NOT NULL, platform_type TEXT NOT NULL,
                platform_account TEXT NOT NULL, nikename TEXT NOT NULL, head TEXT NOT NULL, updated_utc TEXT NOT NULL);
            CREATE UNIQUE INDEX IF NOT EXISTS accounts_identity ON accounts (game_code, platform_type, platform_account);
            CREATE TABLE IF NOT EXISTS games (
                platform_id TEXT PRIMARY KEY, platform_url TEXT NOT NULL, platform_version TEXT NOT NULL, name TEXT NOT NULL,
                mobile_type TEXT NOT NULL, updated_utc TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS schema_meta (name TEXT PRIMARY KEY, value TEXT NOT NULL);
            """);
        // A database without a version row counts as layout 1, and that covers a brand-new one
        // too. A fresh database therefore also runs the step below, which is why that step creates
        // the old scores table if it is missing, only to copy nothing from it and drop it.
        int version;
        await using (var read = Command(c, tx, "SELECT value FROM schema_meta WHERE name = 'version'"))
            version = await read.ExecuteScalarAsync() is string v ? int.Parse(v, CultureInfo.InvariantCulture) : 1;
        // Throwing here leaves the transaction uncommitted, so disposing it also undoes any table
        // the batch above has just created.
        if (version > SchemaVersion)
            throw new InvalidOperationException($"the database has layout {version}, newer than this server's {SchemaVersion}");
        // The statements depend on their order: scores must exist before it is read, best_scores
        // needs its primary key before KeepBest can detect a conflict, and scores is dropped only
        // after both copies. The WHERE true is needed by SQLite, whose parser would otherwise take
        // the ON that follows a SELECT for a join condition.
        if (version < 2)
        {
            // Devices get a token; the same identifiers may now belong to several devices. Scores keep one row per
            // account, board and day (plus an all-time row) instead of one per upload.
            await Exec(c, tx, $"""
                CREATE TABLE IF NOT EXISTS scores (
                    id {SerialKey}, account TEXT NOT NULL, game_code TEXT NOT NULL, rank_name TEXT NOT NULL,
                    user_name TEXT NOT NULL, user_head INTEGER NOT NULL, score {RealType} NOT NULL, day TEXT NOT NULL, created_utc TEXT NOT NULL);
                ALTER TABLE devices ADD COLUMN token_hash TEXT NOT NULL DEFAULT '';
                DROP INDEX IF EXISTS devices_identity;
                CREATE INDEX accounts_device ON accounts (udid);
                CREATE TABLE best_scores (
                    game_code TEXT NOT NULL, rank_name TEXT NOT NULL, day TEXT NOT NULL, account TEXT NOT NULL,
                    user_name TEXT NOT NULL, user_head INTEGER NOT NULL, score {RealType} NOT NULL, updated_utc TEXT NOT NULL,
                    PRIMARY KEY (game_code, rank_name, day, account));
                CREATE INDEX best_scores_order ON best_scores (game_code, rank_name, day, score DESC, account);
                INSERT INTO best_scores (game_code, rank_name, day, account, user_name, user_head, score, updated_utc)
                    SELECT game_code, rank_name, day, account, user_name, user_head, score, created_utc FROM scores WHERE true
                    {KeepBest};
                INSERT INTO best_scores (game_code, rank_name, day, account, user_name, user_head, score, updated_utc)
                    SELECT game_code, rank_name, '', account, user_name, user_head, score, created_utc FROM scores WHERE true
                    {KeepBest};
                DROP TABLE scores;
                """);
        }
        // The number is stored as text, written and parsed with the invariant culture. A database
        // already at the current layout skips this write.
        if (version < SchemaVersion)
        {
            await using var set = Command(c, tx, """
                INSERT INTO schema_meta (name, value) VALUES ('version', @v)
                ON CONFLICT (name) DO UPDATE SET value = excluded.value
                """, ("@v", SchemaVersion.ToString(CultureInfo.InvariantCulture)));
            await set.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
    }

    /// <summary>An upsert tail that keeps a row's best score (and the name and head that came with it).</summary>
    const string KeepBest = """
        ON CONFLICT (game_code, rank_name, day, account) DO UPDATE SET
            user_name = excluded.user_name, user_head = excluded.user_head, score = excluded.score, updated_utc = excluded.updated_utc
        WHERE excluded.score > best_scores.score
        """;

    /// <summary>
    /// Runs a batch of statements and ignores the row count. It takes no parameters, so the text
    /// may be built only from constants and the subclass's column types, never from request values.
    /// </summary>
    static async Task Exec(DbConnection c, DbTransaction? tx, string sql)
    {
        await using var cmd = Command(c, tx, sql);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// The caller owns the returned command and must dispose it. While a transaction is open on the
    /// connection it has to be passed here, as the SQLite driver refuses a command that lacks it.
    /// </summary>
    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (n, v) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = n;
            // ADO.NET expresses SQL NULL as DBNull; a plain null would count as a parameter
            // without a value.
            p.Value = v ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Formats the time as it stands, without converting it, so callers must pass UTC.
    /// </summary>
    static string Stamp(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// SubmitScore and Ranking both build their day key here, so an upload and a query for the same
    /// day meet on identical text. Nothing is converted: a local time near midnight would land on
    /// the wrong day.
    /// </summary>
    static string DayKey(DateTime utc) => utc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs one write on its own connection. It starts no transaction, so work made of several
    /// statements must open one itself, as SetParams does. The gate is not re-entrant: work that
    /// called another writing method would wait forever on a store that has a gate.
    /// </summary>
    async Task<T> Write<T>(Func<DbConnection, Task<T>> work)
    {
        var gate = WriteGate;
        // Waiting stays outside the try, so a failed wait cannot release a turn that was never
        // taken.
        if (gate is not null) await gate.WaitAsync();
        try
        {
            // Opened after the turn is won and disposed before the finally block runs, so queued
            // writers hold no connection and the next one starts only when this one is done.
            await using var c = await OpenAsync();
            return await work(c);
        }
        finally
        {
            gate?.Release();
        }
    }

    /// <summary>
    /// Takes no gate, so reads may overlap a write; work passed here must not change data.
    /// </summary>
    async Task<T> Read<T>(Func<DbConnection, Task<T>> work)
    {
        await using var c = await OpenAsync();
        return await work(c);
    }

    /// <summary>
    /// Replaces the whole list of an app. Delete and inserts commit together, so a reader sees the
    /// old list or the new one, never a mixture. An empty list just removes the rows, after which
    /// GetParams falls back to the shared list.
    /// </summary>
    public Task SetParams(string appKey, IReadOnlyList<Param> list) => Write(async c =>
    {
        await using var tx = await c.BeginTransactionAsync();
        await using (var del = Command(c, tx, "DELETE FROM params WHERE app_key = @k", ("@k", appKey)))
            await del.ExecuteNonQueryAsync();
        // The index is stored as the position, which keeps the caller's order and makes the
        // primary key unique even when two parameters have the same name.
        for (int i = 0; i < list.Count; i++)
        {
            await using var ins = Command(c, tx, "INSERT INTO params (app_key, position, name, value, remark) VALUES (@k, @p, @n, @v, @r)",
                ("@k", appKey), ("@p", i), ("@n", list[i].Name), ("@v", list[i].Value), ("@r", list[i].Remark));
            await ins.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
        // The value only satisfies Write's type parameter; callers see a plain Task.
        return true;
    });

    /// <summary>
    /// The rows under "*" stand in for an app that has none. The lists are not merged: an app with
    /// one row gets that one, even if "*" has five. With neither present the result is an empty
    /// list, not null.
    /// </summary>
    public Task<List<Param>> GetParams(string appKey) => Read(async c =>
    {
        var list = await ReadParams(c, appKey);
        return list.Count > 0 ? list : await ReadParams(c, "*");
    });

    static async Task<List<Param>> ReadParams(DbConnection c, string appKey)
    {
        await using var cmd = Command(c, null, "SELECT name, value, remark FROM params WHERE app_key = @k ORDER BY position", ("@k", appKey));
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<Param>();
        while (await r.ReadAsync()) list.Add(new Param(r.GetString(0), r.GetString(1), r.GetString(2)));
        return list;
    }

    public Task<string> RegisterDevice(string gameCode, string imei, string androidId, string address, string mobileType, string tokenHash, DateTime utc) =>
        Write(async c =>
        {
            // 32 hexadecimal digits without dashes, made here rather than by the database, so the
            // id is known without reading it back.
            var udid = Guid.NewGuid().ToString("N");
            await using var ins = Command(c, null, """
                INSERT INTO devices (udid, game_code, imei, android_id, address, mobile_type, created_utc, token_hash)
                VALUES (@u, @g, @i, @a, @d, @m, @t, @h)
                """,
                ("@u", udid), ("@g", gameCode), ("@i", imei), ("@a", androidId), ("@d", address), ("@m", mobileType), ("@t", Stamp(utc)), ("@h", tokenHash));
            await ins.ExecuteNonQueryAsync();
            return udid;
        });

    /// <summary>
    /// A missing row makes ExecuteScalarAsync return null, which the cast passes on; the column is
    /// NOT NULL, so null can only mean that the device is unknown.
    /// </summary>
    public Task<string?> DeviceTokenHash(string udid) => Read(async c =>
    {
        await using var cmd = Command(c, null, "SELECT token_hash FROM devices WHERE udid = @u", ("@u", udid));
        return await cmd.ExecuteScalarAsync() as string;
    });

    /// <summary>
    /// Follows the account's current binding, so the answer changes once Login moves the account to
    /// another device. Null means that the account is unknown or its device has no row.
    /// </summary>
    public Task<string?> AccountTokenHash(string account) => Read(async c =>
    {
        await using var cmd = Command(c, null,
            "SELECT d.token_hash FROM accounts a JOIN devices d ON d.udid = a.udid WHERE a.account = @a", ("@a", account));
        return await cmd.ExecuteScalarAsync() as string;
    });

    /// <summary>
    /// Tries an upsert, then a claim. If device A holds the account, A's login updates the name and
    /// head. B's login meets the conflict, fails the udid condition and gets no row back, so it
    /// goes on to the claim, which succeeds only if A has no token hash.
    /// </summary>
    public Task<Account?> Login(string gameCode, string udid, string platformType, string platformAccount, string nikename, string head, DateTime utc) =>
        Write(async c =>
        {
            // One statement for the usual case: a new account, or the device's own one renamed. Insert-or-update
            // also makes two first logins of one account at once a single row.
            await using (var upsert = Command(c, null, """
                INSERT INTO accounts (account, game_code, udid, platform_type, platform_account, nikename, head, updated_utc)
                VALUES (@id, @g, @u, @p, @a, @n, @h, @t)
                ON CONFLICT (game_code, platform_type, platform_account) DO UPDATE SET
                    nikename = excluded.nikename, head = excluded.head, updated_utc = excluded.updated_utc
                WHERE accounts.udid = excluded.udid
                RETURNING account
                """,
                ("@id", Guid.NewGuid().ToString("N")[..16]), ("@g", gameCode), ("@u", udid), ("@p", platformType), ("@a", platformAccount),
                ("@n", nikename), ("@h", head), ("@t", Stamp(utc))))
            {
                // After a conflict RETURNING gives the id already stored, so the freshly generated
                // one is dropped and the account keeps its id across logins.
                if (await upsert.ExecuteScalarAsync() is string own) return (Account?)new Account(own, nikename, head);
            }
            // Another device holds it. Only a device from before tokens gives its accounts up: the first verified
            // device takes them.
            await using var claim = Command(c, null, """
                UPDATE accounts SET udid = @u, nikename = @n, head = @h, updated_utc = @t
                WHERE game_code = @g AND platform_type = @p AND platform_account = @a
                    AND NOT EXISTS (SELECT 1 FROM devices WHERE devices.udid = accounts.udid AND token_hash <> '')
                RETURNING account
                """, ("@u", udid), ("@g", gameCode), ("@p", platformType), ("@a", platformAccount), ("@n", nikename), ("@h", head), ("@t", Stamp(utc)));
            // A claim changes the binding but not the account id, so scores stored under that id
            // stay with it.
            return await claim.ExecuteScalarAsync() is string claimed ? new Account(claimed, nikename, head) : null;
        });

    /// <summary>
    /// Writes the day's row and the all-time row in one statement, each judged separately. With an
    /// all-time best of 80 from an earlier day, a first score of 60 today creates today's row and
    /// leaves 80 alone. An equal score changes nothing, because KeepBest demands a strictly higher
    /// one.
    /// </summary>
    public Task SubmitScore(string account, string gameCode, string rankName, string userName, int userHead, double score, DateTime utc) =>
        Write(async c =>
        {
            await using var cmd = Command(c, null, $"""
                INSERT INTO best_scores (game_code, rank_name, day, account, user_name, user_head, score, updated_utc)
                VALUES (@g, @r, @d, @a, @n, @h, @s, @t), (@g, @r, @all, @a, @n, @h, @s, @t)
                {KeepBest}
                """,
                ("@g", gameCode), ("@r", rankName), ("@d", DayKey(utc)), ("@all", AllTime), ("@a", account), ("@n", userName),
                ("@h", userHead), ("@s", score), ("@t", Stamp(utc)));
            await cmd.ExecuteNonQueryAsync();
            return true;
        });

    /// <summary>
    /// Reads the top rows first and looks for the caller among them; only a caller missing from a
    /// full list costs further queries.
    /// </summary>
    public Task<Board> Ranking(string gameCode, string rankName, DateTime? day, string account, int top) => Read(async c =>
    {
        var d = day is { } u ? DayKey(u) : AllTime;
        var list = new List<RankEntry>();
        RankEntry? self = null;
        await using (var cmd = Command(c, null, """
            SELECT account, user_name, user_head, score FROM best_scores
            WHERE game_code = @g AND rank_name = @r AND day = @d
            ORDER BY score DESC, account LIMIT @n
            """, ("@g", gameCode), ("@r", rankName), ("@d", d), ("@n", top)))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            while (await r.ReadAsync())
            {
                // The rank is the place in the list, so equal scores get different ranks, ordered
                // by account id. The count further down must follow the same order.
                var e = new RankEntry(list.Count + 1, r.GetString(1), r.GetInt32(2), r.GetDouble(3));
                list.Add(e);
                if (r.GetString(0) == account) self = e;
            }
        }
        // A list shorter than the limit is the entire board, so a caller not in it has no row:
        // with 3 rows and a top of 10, nothing more is asked.
        if (self is null && list.Count == top)
        {
            string name;
            int head;
            double score;
            await using (var own = Command(c, null, """
                SELECT user_name, user_head, score FROM best_scores WHERE game_code = @g AND rank_name = @r AND day = @d AND account = @a
                """, ("@g", gameCode), ("@r", rankName), ("@d", d), ("@a", account)))
            await using (var r = await own.ExecuteReaderAsync())
            {
                if (!await r.ReadAsync()) return new Board(list, null);
                (name, head, score) = (r.GetString(0), r.GetInt32(1), r.GetDouble(2));
            }
            // Two range counts over the board's order index, better scores then equal scores listed earlier, each
            // stopped at the limit so a read costs the same however far down the caller is.
            await using var above = Command(c, null, """
                SELECT (SELECT COUNT(*) FROM (SELECT 1 FROM best_scores
                            WHERE game_code = @g AND rank_name = @r AND day = @d AND score > @s LIMIT @cap) better)
                     + (SELECT COUNT(*) FROM (SELECT 1 FROM best_scores
                            WHERE game_code = @g AND rank_name = @r AND day = @d AND score = @s AND account < @a LIMIT @cap) tied)
                """, ("@g", gameCode), ("@r", rankName), ("@d", d), ("@s", score), ("@a", account), ("@cap", RankCountLimit));
            // Each count stops at the limit, so the sum can reach 20,000, but below 10,000 neither
            // was cut short and the sum is exact. For example, 9,990 better and 9 tied give rank
            // 10,000, while 6,000 better and 5,000 tied give rank 10,001 marked Beyond.
            var ahead = Convert.ToInt64(await above.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
            self = ahead >= RankCountLimit
                ? new RankEntry(RankCountLimit + 1, name, head, score, Beyond: true)
                : new RankEntry((int)ahead + 1, name, head, score);
        }
        return new Board(list, self);
    });

    /// <summary>
    /// Adding a known platform id again overwrites its other columns, so the last call wins and
    /// there is one row per id.
    /// </summary>
    public Task AddGame(string platformId, string platformUrl, string platformVersion, string name, string mobileType, DateTime utc) =>
        Write(async c =>
        {
            await using var cmd = Command(c, null, """
                INSERT INTO games (platform_id, platform_url, platform_version, name, mobile_type, updated_utc) VALUES (@i, @u, @v, @n, @m, @t)
                ON CONFLICT (platform_id) DO UPDATE SET platform_url = excluded.platform_url, platform_version = excluded.platform_version,
                    name = excluded.name, mobile_type = excluded.mobile_type, updated_utc = excluded.updated_utc
                """,
                ("@i", platformId), ("@u", platformUrl), ("@v", platformVersion), ("@n", name), ("@m", mobileType), ("@t", Stamp(utc)));
            await cmd.ExecuteNonQueryAsync();
            return true;
        });
}
