using System.Runtime.InteropServices;

namespace FourWalls.Desktop;

/// <summary>Hands freed native memory back to the system. Rendering a scene's art on every core leaves each
/// worker's C heap arena holding the peak it reached; glibc keeps that memory, and the process's working set,
/// until asked to trim.</summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    /// <summary>Blocks of a megabyte or more (a texture's pixels in the GL driver, a picture's buffers) get pages
    /// of their own that go back to the system when freed. By default glibc raises that bound to the largest
    /// block freed so far, after which such blocks come from the heap and its peak stays in the working set
    /// until a trim: a stage's close-ups, shown and let go, held about twenty megabytes that way.</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(MmapThreshold, 1 << 20); }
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
