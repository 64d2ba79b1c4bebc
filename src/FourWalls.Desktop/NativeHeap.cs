using System.Runtime.InteropServices;

namespace FourWalls.Desktop;

/// <summary>Hands freed native memory back to the system. Rendering a scene's art on every core leaves each
/// worker's C heap arena holding the peak it reached; glibc keeps that memory, and the process's working set,
/// until asked to trim.</summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int ArenaMax = -8; // M_ARENA_MAX
    // A first start renders a stage's art on several threads, and glibc gives each rendering thread a heap arena
    // of its own, each keeping the peak it reached: two arenas shared by all held some 16 MB less, for a load
    // within a few per cent of the time.
    private const int Arenas = 2;

    /// <summary>Blocks of a megabyte or more (a texture's pixels in the GL driver, a picture's buffers) get pages
    /// of their own that go back to the system when freed. By default glibc raises that bound to the largest
    /// block freed so far, after which such blocks come from the heap and its peak stays in the working set
    /// until a trim: a stage's close-ups, shown and let go, held about twenty megabytes that way. And the
    /// threads share two heap arenas.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MmapThreshold, 1 << 20);
            MallOpt(ArenaMax, Arenas);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (DllNotFoundException) { } // another C library (musl): nothing to trim
        catch (EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
