namespace Lumora.Tests;

/// <summary>
/// What test code allocates on its own thread. The first run of a code path in the process makes
/// the runtime compile it, load its types and make their statics, and the runtime grows its own
/// shared tables for that on whichever thread needs the next block first: with test classes running
/// in parallel that is sometimes the measuring thread, a few kilobytes at a time, and sometimes
/// another. Played twice from scratch, a scenario leaves that work in the first play at most, while
/// whatever the code under test allocates shows in both. While other classes run beside it, the
/// measuring thread is also charged now and then with a block of about 8 KB it did not use (with
/// or without a collection in between), so classes that measure run in <see cref="AloneCollection"/>.
/// </summary>
public static class Allocated
{
    /// <summary>Bytes the calling thread allocates in <paramref name="part"/>.</summary>
    public static long During(Action part)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        part();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The bytes each play of a scenario allocates: <paramref name="play"/> builds everything it
    /// measures afresh (its own host, its own warm-up) and returns what its measured part allocated.
    /// </summary>
    public static long InEachPlay(Func<long> play) => Math.Min(play(), play());
}

/// <summary>
/// Test classes that measure allocations: run one at a time once the parallel classes are done, so
/// no other test's threads are busy while they measure.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Run alone";
}
