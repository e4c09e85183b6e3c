using Inkbrawl.ServiceServer.Testing;

namespace Inkbrawl.ServiceServer.Tests;

/// <summary>One throwaway PostgreSQL cluster for every test in the collection; each test takes a fresh database.</summary>
public sealed class StoreFixture : IAsyncLifetime
{
    ThrowawayPostgres? postgres;

    public ThrowawayPostgres Postgres => postgres ?? throw new InvalidOperationException("not started");

    public async Task InitializeAsync() => postgres = await ThrowawayPostgres.StartAsync();

    public async Task DisposeAsync()
    {
        if (postgres is not null) await postgres.DisposeAsync();
    }

    /// <summary>Options whose store is empty: a SQLite file in <paramref name="folder"/>, or a new database.</summary>
    public async Task<ServerOptions> Options(string kind, string folder) => kind switch
    {
        "sqlite" => new ServerOptions { DatabasePath = Path.Combine(folder, "service.db") },
        "postgres" => new ServerOptions { PostgresConnection = await Postgres.CreateDatabaseAsync() },
        _ => throw new ArgumentException(kind),
    };

    public static TheoryData<string> Kinds => new() { "sqlite", "postgres" };
}

[CollectionDefinition(Name)]
public sealed class StoreCollection : ICollectionFixture<StoreFixture>
{
    public const string Name = "stores";
}
