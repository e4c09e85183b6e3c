using System.Globalization;

namespace Inkbrawl.ServiceServer;

public sealed record ServerOptions
{
    public const string GameVariable = "INKBRAWL_SERVICE_URL";

    public const string Usage =
        "options: --host ADDRESS (127.0.0.1) --port N (5080, 0 = any free port) --db FILE | --postgres \"CONNECTION STRING\" " +
        "--bundles DIR --params FILE --device-writes N (30) --address-writes N (300) --write-window SECONDS (60) --quiet";

    /// <summary>The address to listen on; this machine only unless asked otherwise.</summary>
    public string Host { get; init; } = "127.0.0.1";

    public int Port { get; init; } = 5080;

    public string DatabasePath { get; init; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
        "Inkbrawl.ServiceServer", "service.db");

    /// <summary>A PostgreSQL connection string; when set, the store lives there instead of in <see cref="DatabasePath"/>.</summary>
    public string? PostgresConnection { get; init; }

    /// <summary>Write requests allowed per caller id in each <see cref="WriteWindow"/>; 0 for no limit.</summary>
    public int WritesPerDevice { get; init; } = 30;

    /// <summary>Write requests allowed per client address in each <see cref="WriteWindow"/>; 0 for no limit.</summary>
    public int WritesPerAddress { get; init; } = 300;

    public TimeSpan WriteWindow { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>The server's clock: days of the boards, stamps, the time reply and the write windows.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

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
                case "--postgres": o = o with { PostgresConnection = Next() }; break;
                case "--device-writes": o = o with { WritesPerDevice = Count(args[i], Next()) }; break;
                case "--address-writes": o = o with { WritesPerAddress = Count(args[i], Next()) }; break;
                case "--write-window":
                    var w = Count(args[i], Next());
                    if (w == 0) throw new ArgumentException("--write-window must be at least 1 second");
                    o = o with { WriteWindow = TimeSpan.FromSeconds(w) };
                    break;
                case "--bundles": o = o with { BundleRoot = Next() }; break;
                case "--params": o = o with { ParamsFile = Next() }; break;
                case "--quiet": o = o with { Quiet = true }; break;
                default: throw new ArgumentException($"unknown option: {args[i]}");
            }
        }
        return o;
    }

    static int Count(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n : throw new ArgumentException($"{option} needs a whole number, not {text}");
}
