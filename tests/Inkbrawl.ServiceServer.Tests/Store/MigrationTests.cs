/*
 * Builds an sqlite file in the older table layout by hand, opens it with SqliteServiceStore and
 * checks what the upgrade made of it. The data is first read through the store over two opens in a
 * row, then changed by new registrations and logins, and at last inspected with plain SQL. All
 * steps work on the same file, so their order matters and each connection is closed before the
 * next opens.
 */
using Microsoft.Data.Sqlite;

namespace Inkbrawl.ServiceServer.Tests;

/// <summary>A database file written by the server before tokens and bounded boards opens and keeps its data.</summary>
public class MigrationTests
{
    /// <summary>
    /// Devices have no token column here, their identifiers are unique within a game, and scores
    /// takes several rows per account and day. The rows force a choice: acc1 has 5 and 8 on one day
    /// and 6 on the next, with a different name and head each time, so the name that survives shows
    /// which row was picked.
    /// </summary>
    const string OldLayout = """
        CREATE TABLE params (
            app_key TEXT NOT NULL, position INTEGER NOT NULL, name TEXT NOT NULL, value TEXT NOT NULL, remark TEXT NOT NULL,
            PRIMARY KEY (app_key, position));
        CREATE TABLE devices (
            udid TEXT PRIMARY KEY, game_code TEXT NOT NULL, imei TEXT NOT NULL, android_id TEXT NOT NULL,
            address TEXT NOT NULL, mobile_type TEXT NOT NULL, created_utc TEXT NOT NULL);
        CREATE UNIQUE INDEX devices_identity ON devices (game_code, imei, android_id, address);
        CREATE TABLE accounts (
            account TEXT PRIMARY KEY, game_code TEXT NOT NULL, udid TEXT NOT NULL, platform_type TEXT NOT NULL,
            platform_account TEXT NOT NULL, nikename TEXT NOT NULL, head TEXT NOT NULL, updated_utc TEXT NOT NULL);
        CREATE UNIQUE INDEX accounts_identity ON accounts (game_code, platform_type, platform_account);
        CREATE TABLE scores (
            id INTEGER PRIMARY KEY AUTOINCREMENT, account TEXT NOT NULL, game_code TEXT NOT NULL, rank_name TEXT NOT NULL,
            user_name TEXT NOT NULL, user_head INTEGER NOT NULL, score REAL NOT NULL, day TEXT NOT NULL, created_utc TEXT NOT NULL);
        CREATE INDEX scores_board ON scores (game_code, rank_name, day);
        CREATE TABLE games (
            platform_id TEXT PRIMARY KEY, platform_url TEXT NOT NULL, platform_version TEXT NOT NULL, name TEXT NOT NULL,
            mobile_type TEXT NOT NULL, updated_utc TEXT NOT NULL);
        INSERT INTO params VALUES ('*', 0, 'InterCount', '3', '');
        INSERT INTO devices VALUES ('dev1', '7', 'i', 'a', 'm', 'android', '2026-04-01T00:00:00Z');
        INSERT INTO accounts VALUES ('acc1', '7', 'dev1', 'gp', 'user1', 'Old', 'h.png', '2026-04-01T00:00:00Z');
        INSERT INTO accounts VALUES ('acc2', '7', 'dev1', 'guest', 'dev1', 'Guest', '', '2026-04-01T00:00:00Z');
        INSERT INTO scores (account, game_code, rank_name, user_name, user_head, score, day, created_utc) VALUES
            ('acc1', '7', 'normal', 'early', 1, 5, '2026-04-01', 't'), ('acc1', '7', 'normal', 'best', 2, 8, '2026-04-01', 't'),
            ('acc1', '7', 'normal', 'later', 3, 6, '2026-04-02', 't'), ('acc2', '7', 'normal', 'guest', 1, 7, '2026-04-02', 't');
        INSERT INTO games VALUES ('p1', 'u', '1.0', 'G', 'android', 't');
        """;

    [Fact]
    public async Task An_old_file_gets_best_rows_hashless_devices_and_a_layout_number_and_reopens_unchanged()
    {
        using var folder = new TempFolder("server");
        var path = folder.File("service.db");
        // Without pooling the file is released when the connection is disposed; a pooled
        // connection would keep it open under the store and the folder's clean-up.
        await using (var c = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = OldLayout;
            await cmd.ExecuteNonQueryAsync();
        }
        // The second pass opens a file that is already converted and expects the same answers, so
        // the upgrade must not run over its own result.
        for (int open = 0; open < 2; open++)
        {
            await using var s = await SqliteServiceStore.OpenAsync(path);
            var total = await s.Ranking("7", "normal", null, "acc2", 100);
            // Of acc1's 5, 8 and 6 the 8 remains, with its own name and head; acc2's 7 comes
            // second.
            Assert.Equal([("best", 2, 8.0), ("guest", 1, 7.0)], total.Top.Select(e => (e.UserName, e.UserHead, e.Score)));
            Assert.Equal(2, total.Self!.Rank);
            // On 2 April acc1 has just the 6, as its 8 belongs to the day before, so the guest's 7
            // leads.
            Assert.Equal([("guest", 7.0), ("later", 6.0)], (await s.Ranking("7", "normal", new DateTime(2026, 4, 2), "acc1", 5)).Top.Select(e => (e.UserName, e.Score)));
            Assert.Equal("3", (await s.GetParams("any")).Single().Value);
            // A device from before tokens has none, so no token opens it.
            Assert.Equal("", await s.DeviceTokenHash("dev1"));
            Assert.Equal("", await s.AccountTokenHash("acc1"));
        }
        await using (var s = await SqliteServiceStore.OpenAsync(path))
        {
            // The same identifiers register again as another device, which may take over the old platform account.
            var (_, hash) = DeviceTokens.Issue();
            var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
            // These identifiers equal those of dev1, which the old unique index devices_identity
            // would reject on insert, so the upgrade must have lifted that rule.
            var fresh = await s.RegisterDevice("7", "i", "a", "m", "android", hash, now);
            var claimed = await s.Login("7", fresh, "gp", "user1", "New", "h2.png", now);
            // The old account is handed over under its own id instead of being created anew, so
            // scores stored for acc1 still belong to it.
            Assert.Equal("acc1", claimed!.Id);
            Assert.Equal(hash, await s.AccountTokenHash("acc1"));
            // The account is now held by a device with a token, so the takeover is closed: another
            // device gets null.
            var other = await s.RegisterDevice("7", "x", "y", "z", "android", DeviceTokens.Issue().Hash, now);
            Assert.Null(await s.Login("7", other, "gp", "user1", "X", "", now));
        }
        await using (var c = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT value FROM schema_meta WHERE name = 'version'; ";
            // The version is stored as text, hence the comparison with a string.
            Assert.Equal(SqlServiceStore.SchemaVersion.ToString(), await cmd.ExecuteScalarAsync());
            // sqlite_master lists the tables, so a count of zero shows that scores was dropped
            // once its best rows were carried over.
            cmd.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE name = 'scores'";
            Assert.Equal(0L, await cmd.ExecuteScalarAsync());
        }
    }
}
