namespace Inkbrawl.Platform;

public sealed class EngineOptions
{
    /// <summary>Seed of the one random source.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Persistent data folder; null picks the user's data folder (or the INKBRAWL_DATA_DIR variable).</summary>
    public string? DataPath { get; init; }

    /// <summary>Folders searched for text resources, first match wins; empty means "Resources" beside the binaries.</summary>
    public IReadOnlyList<string> ResourceRoots { get; init; } = Array.Empty<string>();

    public IWallClock? Clock { get; init; }

    public bool LogToConsole { get; init; } = true;

    public bool LogToFile { get; init; } = true;

    public bool Headless { get; init; }
}
