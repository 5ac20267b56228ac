using System.Runtime.InteropServices;

namespace Amazons.Desktop;

/// <summary>
/// Gives spare memory back to the system now and then. The searches leave tens of megabytes of
/// garbage a turn; the collector keeps what it once needed committed, and the C heap keeps freed
/// pages (the CPU renderer's buffers), so a long match against the computer held 60 to 80 MB it
/// no longer used. Every few seconds, once enough was allocated since the last time, the whole
/// heap is collected and compacted with its spare memory returned, and the C heap trimmed.
/// </summary>
internal sealed class MemoryTrim
{
    /// <summary>Seconds at least between two trims.</summary>
    public const double Every = 5;

    /// <summary>Bytes the game must have allocated since the last trim for another.</summary>
    public const long Allocated = 16L << 20;

    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private double _last;
    private long _allocatedAtLast = GC.GetTotalAllocatedBytes();

    /// <summary>Trims when due (on the frame thread, between frames: a pause of 5 to 50 ms); true when it did.</summary>
    public bool Step()
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (now - _last < Every)
            return false;
        _last = now;
        long allocated = GC.GetTotalAllocatedBytes();
        if (allocated - _allocatedAtLast < Allocated)
            return false;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _allocatedAtLast = GC.GetTotalAllocatedBytes();
        if (OperatingSystem.IsLinux())
        {
            try
            {
                _ = malloc_trim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
        return true;
    }

    /// <summary>
    /// At most two C heaps for the process's threads, set before the threads start: each thread
    /// that allocates otherwise takes a heap of its own (up to eight a core), each holding freed pages.
    /// </summary>
    public static void LimitHeaps()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = mallopt(-8 /* M_ARENA_MAX */, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
