using System.Runtime.InteropServices;

namespace MapleLane.Engine.Rendering;

/// <summary>
/// Large native buffers and the C heap on Linux: buffers of pages mapped for themselves, and a trim that hands the C
/// heap's free pages back to the system (graphics drivers keep textures there, and a freed texture otherwise leaves
/// its pages counted against the process). Everything here does nothing where it is not available.
/// </summary>
public static unsafe partial class NativeHeap
{
    const int ProtRead = 1, ProtWrite = 2, MapPrivate = 2, MapAnonymous = 0x20;
    static bool trimMissing;

    [LibraryImport("libc", EntryPoint = "mmap", SetLastError = true)]
    private static partial void* mmap(void* addr, nuint length, int prot, int flags, int fd, nint offset);

    [LibraryImport("libc", EntryPoint = "munmap", SetLastError = true)]
    private static partial int munmap(void* addr, nuint length);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);

    /// <summary>Zeroed pages of their own for <paramref name="length"/> bytes; null when they cannot be had.</summary>
    internal static void* Map(nuint length)
    {
        try
        {
            var p = mmap(null, length, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
            return p == (void*)-1 ? null : p;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    internal static void Unmap(void* p, nuint length) => _ = munmap(p, length);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    const int MallocMmapThreshold = -3;

    /// <summary>
    /// Makes the C heap (glibc) give every block of 256 KB or more pages of its own, returned to the system when freed.
    /// The graphics driver keeps its copies of textures there; by default the heap raises this threshold each time such
    /// a block is freed, after which textures of places left behind stay resident as free space in the heap.
    /// </summary>
    public static void KeepLargeBlocksMapped()
    {
        if (trimMissing || !OperatingSystem.IsLinux()) return;
        try { _ = mallopt(MallocMmapThreshold, 256 * 1024); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { trimMissing = true; }
    }

    /// <summary>Gives the C heap's free pages back to the system (glibc); a no-op elsewhere.</summary>
    public static void Trim()
    {
        if (trimMissing || !OperatingSystem.IsLinux()) return;
        try { _ = malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { trimMissing = true; }
    }
}
