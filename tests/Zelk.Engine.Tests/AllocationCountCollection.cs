namespace Zelk.Engine.Tests;

/// <summary>
/// Tests that count the bytes a stretch of frames allocates run on their own, after the others:
/// the count is exact, and a test beside them growing a pool or cache the whole process shares can
/// make the measured thread pay for that growth.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "Allocation counts";
}
