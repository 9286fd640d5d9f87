namespace PowerRace.Tests.Shared;

/// <summary>
/// Classes that count allocated bytes run alone, after the parallel tests: the physics library keeps some pools
/// (islands among them) for the whole process, so a world in a test running beside them can empty a pool and make
/// a measured frame allocate what it would not on its own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Counts allocations";
}
