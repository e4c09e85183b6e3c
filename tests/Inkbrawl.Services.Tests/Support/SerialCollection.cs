namespace Inkbrawl.Services.Tests;

/// <summary>Tests that share process-wide state run one after the other.</summary>
[CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialCollection;
