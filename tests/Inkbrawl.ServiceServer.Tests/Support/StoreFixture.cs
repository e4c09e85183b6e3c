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

    /// <summary>The reference server on an empty store of the kind.</summary>
    /// <param name="tune">Changes to the options (clock, limits, parameters); port, folder and store are set first.</param>
    /// <param name="folder">The server's folder, when the test fills it first; it goes with the server.</param>
    public async Task<ReferenceServer> StartServer(string kind, Func<ServerOptions, ServerOptions>? tune = null, TempFolder? folder = null)
    {
        folder ??= new TempFolder("server");
        return await ReferenceServer.StartAsync(await Options(kind, folder.Path), tune, folder);
    }

    public static TheoryData<string> Kinds => new() { "sqlite", "postgres" };
}

[CollectionDefinition(Name)]
public sealed class StoreCollection : ICollectionFixture<StoreFixture>
{
    public const string Name = "stores";
}
