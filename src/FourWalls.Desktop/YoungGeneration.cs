namespace FourWalls.Desktop;

/// <summary>Keeps the runtime's youngest generation small. The runtime sizes it from the processor's cache (about
/// 26 MB on a 32 MB cache), and every page of it that fills before a collection stays in the working set: a stage's
/// presses and views, a few tens of kilobytes each, filled all of it. A collection of the youngest generation
/// after every few megabytes keeps them to those few; steady frames allocate nothing and never start one.</summary>
internal sealed class YoungGeneration
{
    private const long Budget = 4 << 20;
    private long _allocatedAtLast;
    private int _collections = -1;

    /// <summary>At the end of a frame: collects if that much was allocated since the last collection of any kind.</summary>
    public void EndFrame()
    {
        long allocated = GC.GetTotalAllocatedBytes();
        int collections = GC.CollectionCount(0);
        if (collections != _collections)
        {
            (_collections, _allocatedAtLast) = (collections, allocated);
            return;
        }
        if (allocated - _allocatedAtLast < Budget) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        (_collections, _allocatedAtLast) = (GC.CollectionCount(0), allocated);
    }
}
