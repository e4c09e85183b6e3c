/*
 * Keeps parameters, devices, accounts, scores and game records in a SQLite file. The constructor
 * creates the folder, file and tables, so an instance is ready once built. Each public method
 * opens its own connection and closes it before returning, which lets requests on different
 * threads share one instance. Writers also take writeGate, so a lookup and the insert that depends
 * on it cannot interleave with another writer here. Scores are stored as plain rows, and ranks are
 * worked out when a board is read.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Inkbrawl.ServiceServer;

/// <summary>The server's records in one SQLite file. Every statement takes its values as parameters.</summary>
public sealed class ServiceStore
{
    readonly string connectionString;
    /// <summary>
    /// Held by the methods that change data, for the whole of their work. Readers do not take it.
    /// It covers this instance, not another process that has the same file open.
    /// </summary>
    readonly object writeGate = new();

    public ServiceStore(string path)
    {
        // Resolved once, so a later change of working directory cannot point new connections at
        // another file.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
        }.ToString();
        using var c = Open();
        // In write-ahead logging, readers carry on while a write is in progress, which suits reads
        // made outside writeGate. The mode is stored in the database file.
        Exec(c, "PRAGMA journal_mode=WAL;");
        // IF NOT EXISTS makes this harmless on every start, but it also leaves existing tables as
        // they are: a column added here does not reach an older database file. The two unique
        // indexes back the find-or-create steps in RegisterDevice and Login.
        Exec(c, """
            CREATE TABLE IF NOT EXISTS params (
                app_key TEXT NOT NULL, position INTEGER NOT NULL, name TEXT NOT NULL, value TEXT NOT NULL, remark TEXT NOT NULL,
                PRIMARY KEY (app_key, position));
            CREATE TABLE IF NOT EXISTS devices (
                udid TEXT PRIMARY KEY, game_code TEXT NOT NULL, imei TEXT NOT NULL, android_id TEXT NOT NULL,
                address TEXT NOT NULL, mobile_type TEXT NOT NULL, created_utc TEXT NOT NULL);
            CREATE UNIQUE INDEX IF NOT EXISTS devices_identity ON devices (game_code, imei, android_id, address);
            CREATE TABLE IF NOT EXISTS accounts (
                account TEXT PRIMARY KEY, game_code TEXT NOT NULL, udid TEXT NOT NULL, platform_type TEXT NOT NULL,
                platform_account TEXT NOT NULL, nikename TEXT NOT NULL, head TEXT NOT NULL, updated_utc TEXT NOT NULL);
            CREATE UNIQUE INDEX IF NOT EXISTS accounts_identity ON accounts (game_code, platform_type, platform_account);
            CREATE TABLE IF NOT EXISTS scores (
                id INTEGER PRIMARY KEY AUTOINCREMENT, account TEXT NOT NULL, game_code TEXT NOT NULL, rank_name TEXT NOT NULL,
                user_name TEXT NOT NULL, user_head INTEGER NOT NULL, score REAL NOT NULL, day TEXT NOT NULL, created_utc TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS scores_board ON scores (game_code, rank_name, day);
            CREATE TABLE IF NOT EXISTS games (
                platform_id TEXT PRIMARY KEY, platform_url TEXT NOT NULL, platform_version TEXT NOT NULL, name TEXT NOT NULL,
                mobile_type TEXT NOT NULL, updated_utc TEXT NOT NULL);
            """);
    }

    /// <summary>
    /// The caller owns the returned connection and must dispose it.
    /// </summary>
    SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        return c;
    }

    /// <summary>
    /// Takes no parameters, so it suits fixed statements such as the schema above; anything with
    /// values goes through Command.
    /// </summary>
    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static SqliteCommand Command(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // A null has to be sent as DBNull, because the SQLite provider refuses a parameter whose
        // value is a plain null. Ranking relies on this for its optional day.
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// The round-trip format has a fixed width and ignores the machine's culture, so for UTC times
    /// text order is also time order.
    /// </summary>
    static string Stamp(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);

    public sealed record Param(string Name, string Value, string Remark);

    /// <summary>Replaces the parameter list of one application key ("*" serves every key without its own).</summary>
    public void SetParams(string appKey, IReadOnlyList<Param> list)
    {
        // The delete and the inserts share one transaction, so a reader sees the old list or the
        // new one, not a mixture. If an insert fails, disposing the uncommitted transaction
        // restores the old list. An empty list leaves the key with no rows, and GetParams then
        // falls back to "*".
        lock (writeGate)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            using (var del = Command(c, "DELETE FROM params WHERE app_key = $k", ("$k", appKey))) { del.Transaction = tx; del.ExecuteNonQuery(); }
            for (int i = 0; i < list.Count; i++)
            {
                // The list index becomes position, which is how ReadParams returns the same order.
                // The delete above has already freed these primary keys.
                using var ins = Command(c, "INSERT INTO params (app_key, position, name, value, remark) VALUES ($k, $p, $n, $v, $r)",
                    ("$k", appKey), ("$p", i), ("$n", list[i].Name), ("$v", list[i].Value), ("$r", list[i].Remark));
                ins.Transaction = tx;
                ins.ExecuteNonQuery();
            }
            tx.Commit();
        }
    }

    public List<Param> GetParams(string appKey)
    {
        using var c = Open();
        var list = ReadParams(c, appKey);
        // The fallback replaces the whole list and does not merge: a key with one parameter of its
        // own gets that one and nothing from "*". If both are empty the result is an empty list,
        // not null.
        return list.Count > 0 ? list : ReadParams(c, "*");
    }

    static List<Param> ReadParams(SqliteConnection c, string appKey)
    {
        using var cmd = Command(c, "SELECT name, value, remark FROM params WHERE app_key = $k ORDER BY position", ("$k", appKey));
        using var r = cmd.ExecuteReader();
        var list = new List<Param>();
        while (r.Read()) list.Add(new Param(r.GetString(0), r.GetString(1), r.GetString(2)));
        return list;
    }

    /// <summary>The device id of a device, issuing a new one the first time it registers.</summary>
    public string RegisterDevice(string gameCode, string imei, string androidId, string address, string mobileType, DateTime utc)
    {
        // The search and the insert stay under one lock; otherwise two equal registrations could
        // both find nothing, and the second insert would fail on devices_identity.
        lock (writeGate)
        {
            using var c = Open();
            using (var find = Command(c, "SELECT udid FROM devices WHERE game_code = $g AND imei = $i AND android_id = $a AND address = $d",
                       ("$g", gameCode), ("$i", imei), ("$a", androidId), ("$d", address)))
            {
                // A device is the same when all four values match. It then gets its earlier id
                // back, and the stored mobile type and creation time stay as they were.
                if (find.ExecuteScalar() is string existing) return existing;
            }
            // 32 hex digits without dashes.
            var udid = Guid.NewGuid().ToString("N");
            using var ins = Command(c, "INSERT INTO devices (udid, game_code, imei, android_id, address, mobile_type, created_utc) VALUES ($u, $g, $i, $a, $d, $m, $t)",
                ("$u", udid), ("$g", gameCode), ("$i", imei), ("$a", androidId), ("$d", address), ("$m", mobileType), ("$t", Stamp(utc)));
            ins.ExecuteNonQuery();
            return udid;
        }
    }

    public bool DeviceExists(string udid)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT 1 FROM devices WHERE udid = $u", ("$u", udid));
        // The query returns a constant 1 for a match and no row otherwise, which ExecuteScalar
        // reports as null.
        return cmd.ExecuteScalar() is not null;
    }

    public sealed record Account(string Id, string Nikename, string Head);

    /// <summary>Finds or creates the account of a login: a guest by device, a platform user by platform account.</summary>
    public Account Login(string gameCode, string udid, string platformType, string platformAccount, string nikename, string head, DateTime utc)
    {
        // Held across search and write, so two first logins of one platform user end up with the
        // same account and do not collide on accounts_identity.
        lock (writeGate)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            string? id;
            // The identity is game, platform type and platform account. The device is not part of
            // it, so a platform user is found again from another device.
            using (var find = Command(c, "SELECT account FROM accounts WHERE game_code = $g AND platform_type = $p AND platform_account = $a",
                       ("$g", gameCode), ("$p", platformType), ("$a", platformAccount)))
            {
                find.Transaction = tx;
                id = find.ExecuteScalar() as string;
            }
            if (id is null)
            {
                // The first 16 of the 32 hex digits. Should two ids ever clash, the primary key
                // rejects the insert and the transaction is rolled back.
                id = Guid.NewGuid().ToString("N")[..16];
                using var ins = Command(c, "INSERT INTO accounts (account, game_code, udid, platform_type, platform_account, nikename, head, updated_utc) VALUES ($id, $g, $u, $p, $a, $n, $h, $t)",
                    ("$id", id), ("$g", gameCode), ("$u", udid), ("$p", platformType), ("$a", platformAccount), ("$n", nikename), ("$h", head), ("$t", Stamp(utc)));
                ins.Transaction = tx;
                ins.ExecuteNonQuery();
            }
            else
            {
                // The account id stays, while device, name and head take this login's values,
                // empty ones included.
                using var upd = Command(c, "UPDATE accounts SET udid = $u, nikename = $n, head = $h, updated_utc = $t WHERE account = $id",
                    ("$id", id), ("$u", udid), ("$n", nikename), ("$h", head), ("$t", Stamp(utc)));
                upd.Transaction = tx;
                upd.ExecuteNonQuery();
            }
            tx.Commit();
            // Built from the arguments, which equal the row just committed, so no second read is
            // needed.
            return new Account(id, nikename, head);
        }
    }

    public bool AccountExists(string account)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT 1 FROM accounts WHERE account = $a", ("$a", account));
        return cmd.ExecuteScalar() is not null;
    }

    /// <summary>
    /// Adds a row per call and compares nothing: a lower score is stored too, and Ranking picks the
    /// best. That is what lets one table serve both the daily and the overall board.
    /// </summary>
    public void AddScore(string account, string gameCode, string rankName, string userName, int userHead, double score, DateTime utc)
    {
        lock (writeGate)
        {
            using var c = Open();
            // The day is cut from the same UTC time as the stamp. Its text format must stay equal
            // to the one in Ranking, which compares the two as strings.
            using var cmd = Command(c, "INSERT INTO scores (account, game_code, rank_name, user_name, user_head, score, day, created_utc) VALUES ($a, $g, $r, $n, $h, $s, $d, $t)",
                ("$a", account), ("$g", gameCode), ("$r", rankName), ("$n", userName), ("$h", userHead), ("$s", score),
                ("$d", utc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)), ("$t", Stamp(utc)));
            cmd.ExecuteNonQuery();
        }
    }

    public sealed record RankEntry(int Rank, string Account, string UserName, int UserHead, double Score);

    /// <summary>Each account's best score on one board, best first; <paramref name="day"/> limits it to one UTC day.</summary>
    public List<RankEntry> Ranking(string gameCode, string rankName, DateTime? day)
    {
        // A null day makes the $d IS NULL test true, so the filter drops out and all days count.
        using var c = Open();
        // SQLite takes the bare columns from the row that holds the MAX.
        using var cmd = Command(c, """
            SELECT account, user_name, user_head, MAX(score) AS best FROM scores
            WHERE game_code = $g AND rank_name = $r AND ($d IS NULL OR day = $d)
            GROUP BY account ORDER BY best DESC, account
            """,
            ("$g", gameCode), ("$r", rankName), ("$d", day?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));
        using var r = cmd.ExecuteReader();
        // The rank is the row's place in the sorted result, so equal scores get different ranks,
        // ordered by account id: 50, 50 and 30 become ranks 1, 2 and 3. The list holds every
        // account on the board; a caller that wants fewer has to cut it.
        var list = new List<RankEntry>();
        while (r.Read()) list.Add(new RankEntry(list.Count + 1, r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetDouble(3)));
        return list;
    }

    public void AddGame(string platformId, string platformUrl, string platformVersion, string name, string mobileType, DateTime utc)
    {
        lock (writeGate)
        {
            using var c = Open();
            // Inserts or overwrites in one statement, so a platform id keeps a single row holding
            // the latest values, and no search is needed first.
            using var cmd = Command(c, """
                INSERT INTO games (platform_id, platform_url, platform_version, name, mobile_type, updated_utc) VALUES ($i, $u, $v, $n, $m, $t)
                ON CONFLICT (platform_id) DO UPDATE SET platform_url = $u, platform_version = $v, name = $n, mobile_type = $m, updated_utc = $t
                """,
                ("$i", platformId), ("$u", platformUrl), ("$v", platformVersion), ("$n", name), ("$m", mobileType), ("$t", Stamp(utc)));
            cmd.ExecuteNonQuery();
        }
    }
}
