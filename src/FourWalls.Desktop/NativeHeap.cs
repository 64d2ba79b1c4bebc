using System.Runtime.InteropServices;

namespace FourWalls.Desktop;

/// <summary>Hands freed native memory back to the system. Rendering a scene's art on every core leaves each
/// worker's C heap arena holding the peak it reached; glibc keeps that memory, and the process's working set,
/// until asked to trim.</summary>
internal static partial class NativeHeap
{
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (DllNotFoundException) { } // another C library (musl): nothing to trim
        catch (EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
