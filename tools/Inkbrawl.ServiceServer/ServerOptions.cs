using System.Globalization;

namespace Inkbrawl.ServiceServer;

public sealed record ServerOptions
{
    public const string GameVariable = "INKBRAWL_SERVICE_URL";

    public const string Usage =
        "options: --host ADDRESS (127.0.0.1) --port N (5080, 0 = any free port) --db FILE --bundles DIR --params FILE --quiet";

    /// <summary>The address to listen on; this machine only unless asked otherwise.</summary>
    public string Host { get; init; } = "127.0.0.1";

    public int Port { get; init; } = 5080;

    public string DatabasePath { get; init; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
        "Inkbrawl.ServiceServer", "service.db");

    /// <summary>Folder served under "/gameupdate/".</summary>
    public string BundleRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "bundles");

    /// <summary>Online parameters loaded at start: application key (or "*" for every key) → list of parameters.</summary>
    public string? ParamsFile { get; init; } = Path.Combine(AppContext.BaseDirectory, "params.json");

    /// <summary>Largest request body accepted, in bytes.</summary>
    public long MaxRequestBodyBytes { get; init; } = 64 * 1024;

    /// <summary>Only warnings and errors are logged.</summary>
    public bool Quiet { get; init; }

    public static ServerOptions Parse(string[] args)
    {
        var o = new ServerOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--host": o = o with { Host = Next() }; break;
                case "--port":
                    var p = Next();
                    if (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
                        throw new ArgumentException($"bad port: {p}");
                    o = o with { Port = port };
                    break;
                case "--db": o = o with { DatabasePath = Next() }; break;
                case "--bundles": o = o with { BundleRoot = Next() }; break;
                case "--params": o = o with { ParamsFile = Next() }; break;
                case "--quiet": o = o with { Quiet = true }; break;
                default: throw new ArgumentException($"unknown option: {args[i]}");
            }
        }
        return o;
    }
}
