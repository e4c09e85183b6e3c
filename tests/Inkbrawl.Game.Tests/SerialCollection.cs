namespace Inkbrawl.Game.Tests;

/// <summary>Tests that share process-wide statics (tunables, instances, the save store) run one at a time.</summary>
[CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialCollection;
