using System.Reflection;
using Inkbrawl.ServiceServer.Testing;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Inkbrawl.ServiceServer.Tests.StoreTestFramework", "Inkbrawl.ServiceServer.Tests")]

namespace Inkbrawl.ServiceServer.Tests;

/// <summary>
/// The stores a test runs against: a SQLite file in its own folder, or a new database in the run's one
/// PostgreSQL cluster. Each test takes a fresh store, so classes run side by side without seeing each other's rows.
/// </summary>
public sealed class StoreFixture
{
    /// <summary>Options whose store is empty: a SQLite file in <paramref name="folder"/>, or a new database.</summary>
    public async Task<ServerOptions> Options(string kind, string folder) => kind switch
    {
        "sqlite" => new ServerOptions { DatabasePath = Path.Combine(folder, "service.db") },
        "postgres" => new ServerOptions { PostgresConnection = await (await SharedPostgres.Cluster).CreateDatabaseAsync() },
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

/// <summary>
/// One cluster for the whole run, started by the first test that asks for it (SQLite tests never need PostgreSQL)
/// and stopped once the last test has ended; the cluster's own watch removes it should the run be killed.
/// </summary>
internal static class SharedPostgres
{
    static readonly Lazy<Task<ThrowawayPostgres>> cluster = new(() => ThrowawayPostgres.StartAsync(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static Task<ThrowawayPostgres> Cluster => cluster.Value;

    public static async Task StopAsync()
    {
        if (!cluster.IsValueCreated) return;
        ThrowawayPostgres pg;
        try { pg = await cluster.Value; }
        catch (InvalidOperationException) { return; } // it never started; the tests that needed it have failed
        await pg.DisposeAsync();
    }
}

/// <summary>xunit's own framework, with the shared cluster stopped at the end of the run (before the runner may end the process).</summary>
public sealed class StoreTestFramework(IMessageSink diagnostics) : XunitTestFramework(diagnostics)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    sealed class Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(name, source, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new Runner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    sealed class Runner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, testCases, diagnostics, execution, options)
    {
        protected override async Task BeforeTestAssemblyFinishedAsync()
        {
            await SharedPostgres.StopAsync();
            await base.BeforeTestAssemblyFinishedAsync();
        }
    }
}
