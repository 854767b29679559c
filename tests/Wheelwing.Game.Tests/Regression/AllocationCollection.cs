namespace Wheelwing.Game.Tests.Regression;

/// <summary>
/// Tests that count the bytes a frame allocates run by themselves, after the rest: the art and sounds every
/// process makes once on first use are made by then, and no other runtime contends for a lock meanwhile.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Frame allocations";
}
