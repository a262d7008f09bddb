namespace Blockhold.Game.Tests;

/// <summary>
/// Tests that count the bytes allocated on their thread run alone, after the others: with tests side by side,
/// other work (a file write's hand-back, a download's continuation) can land on the same thread and be counted.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounting
{
    public const string Name = "allocation counting";
}
