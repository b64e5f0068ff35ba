namespace Ropeway.Tests;

/// <summary>Tests that touch the game's static registration fields run one at a time in this collection.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection;
