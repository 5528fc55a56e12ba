namespace Engine.Tests.Hosting;

/// <summary>Measures what a steady loop allocates on the test's own thread.</summary>
internal static class Allocations
{
    private const int Windows = 3;

    /// <summary>
    /// The bytes this thread allocates while <paramref name="step"/> runs <paramref name="count"/> times, measured in
    /// up to three windows one after the other; the least is returned, at once when a window reads 0. The step gets
    /// the running call number (0, 1, ... across windows). With other tests running alongside, the per-thread counter
    /// now and then reports a few kilobytes the runtime hands out in one window; an allocation the loop itself makes
    /// shows in every window, so taking the least keeps the check as strict.
    /// </summary>
    public static long Least(int count, Action<int> step)
    {
        long least = long.MaxValue;
        int call = 0;
        for (int w = 0; w < Windows && least > 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < count; i++)
            {
                step(call++);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
