namespace Blockhold.Engine.Tests;

/// <summary>
/// Tests that count the bytes a steady frame allocates on their thread run alone, after the others: with tests
/// side by side, other work (a download's continuation, say) can land on the same thread and be counted.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounting
{
    public const string Name = "allocation counting";
}
