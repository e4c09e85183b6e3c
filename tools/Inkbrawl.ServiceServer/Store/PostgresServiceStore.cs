using System.Data.Common;
using Npgsql;

namespace Inkbrawl.ServiceServer;

/// <summary>The store in a PostgreSQL database, for when one machine is not enough; writes run side by side.</summary>
public sealed class PostgresServiceStore : SqlServiceStore
{
    readonly NpgsqlDataSource source;

    PostgresServiceStore(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        // The store keeps no session state, so a pooled connection needs no reset, and its few statements are
        // worth preparing once per connection. A connection string that says otherwise wins.
        if (!HasKey(connectionString, "No Reset On Close", "NoResetOnClose")) b.NoResetOnClose = true;
        if (!HasKey(connectionString, "Max Auto Prepare", "MaxAutoPrepare")) b.MaxAutoPrepare = 32;
        source = NpgsqlDataSource.Create(b.ConnectionString);
    }

    static bool HasKey(string connectionString, params string[] names) =>
        connectionString.Split(';').Select(p => p.Split('=')[0].Trim()).Any(k => names.Contains(k, StringComparer.OrdinalIgnoreCase));

    public static async Task<PostgresServiceStore> OpenAsync(string connectionString)
    {
        var store = new PostgresServiceStore(connectionString);
        try
        {
            await store.MigrateAsync();
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
        return store;
    }

    protected override async ValueTask<DbConnection> OpenAsync() => await source.OpenConnectionAsync();

    protected override string RealType => "DOUBLE PRECISION";

    protected override string SerialKey => "BIGSERIAL PRIMARY KEY";

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
