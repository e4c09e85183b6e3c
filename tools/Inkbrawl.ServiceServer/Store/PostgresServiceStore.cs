using System.Data.Common;
using Npgsql;

namespace Inkbrawl.ServiceServer;

/// <summary>The store in a PostgreSQL database, for when one machine is not enough; writes run side by side.</summary>
public sealed class PostgresServiceStore : SqlServiceStore
{
    readonly NpgsqlDataSource source;

    PostgresServiceStore(string connectionString) => source = NpgsqlDataSource.Create(connectionString);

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
