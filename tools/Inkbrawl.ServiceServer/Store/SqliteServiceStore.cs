using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Inkbrawl.ServiceServer;

/// <summary>The store in one SQLite file (the default): writes take turns, reads run beside them (WAL).</summary>
public sealed class SqliteServiceStore : SqlServiceStore
{
    readonly string connectionString;
    readonly SemaphoreSlim writeGate = new(1, 1);

    SqliteServiceStore(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
    }

    public static async Task<SqliteServiceStore> OpenAsync(string path)
    {
        var store = new SqliteServiceStore(path);
        await using (var c = await store.OpenAsync())
        await using (var wal = Command(c, null, "PRAGMA journal_mode=WAL;"))
            await wal.ExecuteNonQueryAsync();
        await store.MigrateAsync();
        return store;
    }

    protected override async ValueTask<DbConnection> OpenAsync()
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync();
        // In WAL mode NORMAL still survives a crash of the server; only a power cut can drop the last commits.
        await using var cmd = Command(c, null, "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;");
        await cmd.ExecuteNonQueryAsync();
        return c;
    }

    protected override string RealType => "REAL";

    protected override string SerialKey => "INTEGER PRIMARY KEY AUTOINCREMENT";

    protected override SemaphoreSlim? WriteGate => writeGate;

    public override ValueTask DisposeAsync()
    {
        writeGate.Dispose();
        // Pooled connections keep the file open; let it go so the folder can be removed.
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
