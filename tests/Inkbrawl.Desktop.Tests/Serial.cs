namespace Inkbrawl.Desktop.Tests;

/// <summary>Tests that open a window (or start the game process) run one at a time.</summary>
[CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialCollection;
